/*
 * Connects the cloud copy to the DataPlayer registry: it packs the records into one text for
 * upload and takes such a text back in. TryRead parses the text and lifts out the device id
 * without changing a record, so a copy can be inspected before TrySyncBook loads its bookkeeping
 * entry or TryApplyAll hands over the whole text. These three report failure as false with an
 * error text. The book and the account calls work on the registry's live modules, so no player
 * data is kept here.
 */
using System.Text.Json;
using Qorv.Engine.Storage;

namespace Qorv.Data;

/// <summary>The cloud copy's view of the player records: the registry, "ALL_DATA" and the bookkeeping record.</summary>
public sealed class PlayerRecordsForCloud : ICloudRecords
{
    private readonly SaveLoadBook book = new();

    public ICloudSaveBook Book => book;

    public long Now() => DataPlayer.GetModule<PlayerTime>().GetCurrentTime();

    /// <summary>
    /// A clock reading equal to the floor still counts as unknown; it has to be past it.
    /// </summary>
    public bool IsTimeKnown() => RecordClock.GetCurrentTime() > PlayerTime.KnownTimeFloor;

    public string DeviceId => RecordPlatform.DeviceUniqueIdentifier;

    public string AppId => RecordPlatform.ApplicationIdentifier;

    public string BuildAllData()
    {
        DataPlayer.UpdateAllDataToSave();
        return DataPlayer.GetAllData();
    }

    public bool TryRead(string allData, out CloudCopy? copy, out string? error)
    {
        copy = null;
        error = null;
        try
        {
            var entries = DataPlayer.ConvertToDataDict(allData);
            string? device = null;
            // A missing or empty entry is no error: the copy is still made, with a null device and
            // hasBook false.
            var hasBook = entries.TryGetValue(DataPlayerType.PlayerSaveLoad, out var bookText) && bookText.Length != 0;
            // An entry that deserializes to null is raised as a JsonException, so it leaves
            // through the same catch as malformed JSON, with copy still null.
            if (hasBook)
                device = (RecordJson.Deserialize<PlayerSaveLoadData>(bookText!)
                    ?? throw new JsonException("The bookkeeping entry holds no data")).lastDeviceId;
            copy = new CloudCopy(allData, device, hasBook);
            return true;
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return false;
        }
    }

    public bool TrySyncBook(CloudCopy copy, out string? error)
    {
        error = null;
        try
        {
            DataPlayer.GetDataFromJson(DataPlayer.ConvertToDataDict(copy.AllData), DataPlayerType.PlayerSaveLoad);
            return true;
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return false;
        }
    }

    public bool TryApplyAll(CloudCopy copy, out string? error)
    {
        var result = DataPlayer.SetJson(copy.AllData);
        error = result.Error;
        return result.Success;
    }

    public void SetAccount(string id, string email, string name)
    {
        // The full name is needed: in this namespace a bare PlayerAccount means Qorv.Data's own
        // class, which is a different object.
        var account = DataPlayer.GetModule<Qorv.Meta.Inventory.PlayerAccount>();
        account.SetAccountId(id);
        account.SetEmail(email);
        account.SetAccountName(name);
    }

    public void ResetToDefaults()
    {
        // The wipe comes before ReInit; the other way round, DeleteAll would also remove whatever
        // ReInit had put into Prefs.
        Prefs.DeleteAll();
        Prefs.Save();
        DataPlayer.ReInit();
        DataPlayer.UpdateAllDataToSave();
    }

    /// <summary>Reads the live record each time: a restore or a reset replaces it.</summary>
    private sealed class SaveLoadBook : ICloudSaveBook
    {
        private static PlayerSaveLoad Record => DataPlayer.GetModule<PlayerSaveLoad>();
        private static PlayerSaveLoadData Data => Record.playerSaveLoadData;

        /// <summary>
        /// The setters change the record's data object; a caller who wants the change stored calls
        /// Save afterwards.
        /// </summary>
        public long LastManualSaveTime { get => Data.lastMausualSaveTime; set => Data.lastMausualSaveTime = value; }
        public int RequestSaveCountInDay { get => Data.requestSaveCountInDay; set => Data.requestSaveCountInDay = value; }
        public bool FirstTimeSavedInDay { get => Data.fisrtTimeSavedInDay; set => Data.fisrtTimeSavedInDay = value; }
        public long LastLoadTime { get => Data.lastLoadTime; set => Data.lastLoadTime = value; }
        public string? LastDeviceId { get => Data.lastDeviceId; set => Data.lastDeviceId = value; }
        public string? PackageName { get => Data.packageName; set => Data.packageName = value; }

        public void Save() => Record.Save();
    }
}
