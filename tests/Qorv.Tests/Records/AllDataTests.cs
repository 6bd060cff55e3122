/*
 * Tests the aggregate that carries a player's records as one JSON object, in which each value is
 * the JSON text of one record. GetJson builds it; SetJson and LoadDataFromServer apply one,
 * replacing the records in memory and their stored texts. Applying is all or nothing: a bad entry
 * anywhere leaves memory and store as they were. Keys whose record class is still to come travel
 * along as plain text, so their data is not lost.
 */
using System.Text.Json;
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Records;

public class AllDataTests : RecordsTestBase
{
    /// <summary>
    /// Values are read as strings, so a record's content needs a second parse, as with PlayerMoney
    /// further down.
    /// </summary>
    private static Dictionary<string, string> Parse(string allData) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(allData)!;

    private Dictionary<string, string> Snapshot() => Store.AllKeys.ToDictionary(k => k, k => Store.GetString(k));

    [Fact]
    public void AggregateEmbedsEveryRecordAsTextAndKeepsRecordsStillToCome()
    {
        // PlayerAchievement is a pending key, with no registered module, so its stored text has to
        // reach the aggregate unchanged.
        Prefs.SetString("PlayerAchievement", """{"worlds":[1,2]}""");
        Money.AddOne(MoneyType.Gem, 3, "a", "b", false);

        var all = Parse(DataPlayer.GetJson());

        foreach (var key in DataPlayer.GetRegisteredModules().Keys)
            Assert.Equal(DataPlayer.GetModule(key).GetDataJson(), all[key.ToString()]);
        Assert.Equal("""{"worlds":[1,2]}""", all["PlayerAchievement"]);
        Assert.DoesNotContain("PlayerPowerChest", all.Keys);
        // The first pending key other than the one stored above; it has no text, so it must be
        // left out instead of being written as an empty entry. First throws if no such key
        // remains.
        var pending = DataPlayer.PendingKeys().First(k => k != DataPlayerType.PlayerAchievement).ToString();
        Assert.DoesNotContain(pending, all.Keys); // a record still to come with nothing stored
        // GetAllData is evaluated before the second GetJson, so the text kept by then must already
        // match a newly built one.
        Assert.Equal(DataPlayer.GetAllData(), DataPlayer.GetJson());
        Assert.Equal(3, JsonDocument.Parse(all["PlayerMoney"]).RootElement.GetProperty("0")[0].GetProperty("number").GetInt64());
    }

    [Fact]
    public void AppliedAggregateReplacesRecordsAndStoresTheirTexts()
    {
        Money.AddOne(MoneyType.Gold, 1, "a", "b", false);
        var source = Parse(DataPlayer.GetJson());
        source["PlayerMoney"] = """{"0":[{"type":0,"id":0,"number":777}]}""";
        source["PlayerLogin"] = "";
        source["PlayerTracking"] = """{"sessions":4}""";
        // Comes after the aggregate was taken, so the live login record differs from it. The empty
        // PlayerLogin entry must leave this newer state alone, hence one login day at the end.
        Record<PlayerLogin>().AddNewDayLogin();
        var loginBefore = Prefs.GetString("PlayerLogin");

        var result = DataPlayer.SetJson(JsonSerializer.Serialize(source));

        Assert.True(result.Success, result.Error);
        Assert.Equal(777, Money.GetMoney(MoneyType.Gold).number);
        Assert.Equal("""{"0":[{"type":0,"id":0,"number":777}]}""", Prefs.GetString("PlayerMoney"));
        Assert.Equal(loginBefore, Prefs.GetString("PlayerLogin")); // an empty entry leaves the record alone
        Assert.Equal(1, Record<PlayerLogin>().GetTotalDayLogin());
        Assert.Equal("""{"sessions":4}""", Prefs.GetString("PlayerTracking"));
        // The kept aggregate is the applied text itself, with its empty PlayerLogin entry, and not
        // one rebuilt from the records.
        Assert.Equal(JsonSerializer.Serialize(source), DataPlayer.GetAllData());
    }

    /// <summary>
    /// The first string only labels the case in failure messages. Several cases put a valid
    /// PlayerMoney before the bad entry: an implementation that applied entries as it went would
    /// empty the money and be caught by the test below.
    /// </summary>
    public static TheoryData<string, string> BadAggregates => new()
    {
        { "not json", "{\"PlayerMoney\":\"{}\"" },
        { "a record of a later version", """{"PlayerMoney":"{}","PlayerHoverboard":"{}"}""" },
        { "a key that never has a record", """{"PlayerMoney":"{\"0\":[]}","PlayerPowerChest":"{}","PlayerLogin":"{}"}""" },
        { "a record nested as an object", """{"PlayerMoney":{"0":[]}}""" },
        { "damaged last record", """{"PlayerMoney":"{\"0\":[]}","PlayerLogin":"{\"totalDayLogin\":\"many\"}"}""" },
        { "damaged record still to come", """{"PlayerMoney":"{\"0\":[]}","PlayerShop":"{oops"}""" },
        { "an array", "[]" },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(BadAggregates))]
    public void BadAggregateChangesNothingAndTellsTheCaller(string why, string aggregate)
    {
        Money.AddOne(MoneyType.Gold, 40, "a", "b", false);
        // Called before the snapshot, so that whatever it writes belongs to the baseline and is
        // not mistaken for an effect of the bad aggregate.
        DataPlayer.UpdateAllDataToSave();
        var before = Snapshot();
        string? told = null;
        // ApplyFailed is static, so the listener is kept in a variable and the same delegate can
        // be removed in the finally.
        Action<string> listener = e => told = e;
        DataPlayer.ApplyFailed += listener;
        try
        {
            var viaServer = DataPlayer.LoadDataFromServer(aggregate);
            var viaSetJson = DataPlayer.SetJson(aggregate);

            Assert.False(viaServer.Success, why);
            Assert.False(viaSetJson.Success, why);
            Assert.NotNull(told);
            // Compares the whole store, while the next line checks the record in memory; a
            // half-applied aggregate could disturb either one.
            Assert.Equal(before, Snapshot());
            Assert.Equal(40, Money.GetMoney(MoneyType.Gold).number);
        }
        finally { DataPlayer.ApplyFailed -= listener; }
    }

    [Fact]
    public void OneEntryCanBeAppliedAlone()
    {
        // Keys may be names or numbers: "1" resolves to PlayerMoney. ConvertToDataDict only splits
        // the text, and GetDataFromJson then builds the single record asked for, where field "3"
        // is the save count and "4" the first-save flag.
        var dict = DataPlayer.ConvertToDataDict("""{"PlayerSaveLoad":"{\"3\":2,\"4\":true}","1":"{\"0\":[]}"}""");
        Assert.Equal("{\"0\":[]}", dict[DataPlayerType.PlayerMoney]);

        var record = (PlayerSaveLoad)DataPlayer.GetDataFromJson(dict, DataPlayerType.PlayerSaveLoad)!;

        Assert.Equal(2, record.playerSaveLoadData.requestSaveCountInDay);
        Assert.True(record.playerSaveLoadData.fisrtTimeSavedInDay);
        // PlayerLogin is not in the dictionary, so the answer is null and not a default record.
        Assert.Null(DataPlayer.GetDataFromJson(dict, DataPlayerType.PlayerLogin));
    }

    [Fact]
    public void FreshInstallStoresOnlyTheRecordsThatSaveAtOnce()
    {
        // No aggregate is kept on a fresh install, although some records have already been stored
        // under their own keys.
        Assert.Equal("", DataPlayer.GetAllData());
        // Compared as a sequence, so a record that starts or stops saving on creation changes this
        // list, and so does a change in key order.
        Assert.Equal(
            new[] { "PlayerAccount", "PlayerCampaign", "PlayerCountItemAds", "PlayerInventory", "PlayerInventoryBattle", "PlayerLevelBattle", "PlayerLogin",
                "PlayerResultMap", "PlayerSaveMap", "PlayerTowerMode", "PlayerTracking", "PlayerTrialMode", "PlayerUnlockFeature", "PlayerWeaponAscend" },
            Store.AllKeys);
    }

    /// <summary>
    /// Building must not alter what it reads, and the key order must be stable, or the two texts
    /// would differ.
    /// </summary>
    [Fact]
    public void AggregateBuiltTwiceIsTheSameText() => Assert.Equal(DataPlayer.GetJson(), DataPlayer.GetJson());
}
