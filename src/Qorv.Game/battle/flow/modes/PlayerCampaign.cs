using System.Text.Json.Serialization;
using Qorv.App;
using Qorv.Data;
using Qorv.Services;

namespace Qorv.Battle.Flow;

/// <summary>One unlocked campaign map; <c>wave</c> is kept in the stored format and never used.</summary>
public class PlayerCampaignModelData
{
    public int worldId;
    public int mapId;
    public int wave;
    public bool isComplete;
    public bool isClaimFirstClear;

    public PlayerCampaignModelData() { }

    public PlayerCampaignModelData(int worldId, int mapId, bool isComplete = false, bool isClaimFirstClear = false)
    {
        this.worldId = worldId;
        this.mapId = mapId;
        this.isComplete = isComplete;
        this.isClaimFirstClear = isClaimFirstClear;
    }
}

/// <summary>
/// The campaign's stored progress: one entry per unlocked map in unlocking order, and a battle counter.
/// The list is stored under "dataList" (not the "0" of the other list records): the campaign format names it so.
/// </summary>
public class PlayerCampaignSaveLoad : IJsonOnDeserialized
{
    public List<PlayerCampaignModelData> dataList = new();
    public int battleCount;

    public PlayerCampaignModelData? GetElement(int worldId, int mapId)
    {
        foreach (var entry in dataList)
            if (entry.worldId == worldId && entry.mapId == mapId) return entry;
        return null;
    }

    public bool HasWorld(int worldId)
    {
        foreach (var entry in dataList)
            if (entry.worldId == worldId) return true;
        return false;
    }

    public virtual void OnDeserialized()
    {
        dataList ??= new();
        dataList.RemoveAll(static e => e is null);
    }
}

/// <summary>
/// Progress over a mode's maps (the campaign's maps, the tower's floors): a map is unlocked exactly when it has
/// an entry; entries are only appended, one per map, and their two flags only ever turn on. Every change saves
/// at once. A missing value is a new player: the first map is opened through the same path a win takes.
/// </summary>
public abstract class MapProgressRecord<TData> : DataPlayerBase<TData> where TData : PlayerCampaignSaveLoad, new()
{
    public bool IsLockWorld(int worldId) => !data.HasWorld(worldId);

    public bool IsLockMap(int worldId, int mapId) => data.GetElement(worldId, mapId) is null;

    public bool IsCompleteMap(int worldId, int mapId) => data.GetElement(worldId, mapId) is { isComplete: true };

    public bool IsClaimFirstClear(int worldId, int mapId) => data.GetElement(worldId, mapId) is { isClaimFirstClear: true };

    /// <summary>The earliest-appended entry of the highest world; an empty list gets world 0 map 0 in memory.</summary>
    public PlayerCampaignModelData GetHighestWorld()
    {
        if (data.dataList.Count == 0) return AddDefaultInMemory();
        var best = data.dataList[0];
        foreach (var entry in data.dataList)
            if (entry.worldId > best.worldId) best = entry;
        return best;
    }

    /// <summary>The highest map of a world, nothing for a world without entries; an empty list gets world 0 map 0 in memory.</summary>
    public PlayerCampaignModelData? GetHighestMap(int worldId)
    {
        if (data.dataList.Count == 0) return AddDefaultInMemory();
        PlayerCampaignModelData? best = null;
        foreach (var entry in data.dataList)
            if (entry.worldId == worldId && (best is null || entry.mapId > best.mapId)) best = entry;
        return best;
    }

    public void SaveCompleteMap(int worldId, int mapId)
    {
        if (data.GetElement(worldId, mapId) is { } entry) entry.isComplete = true;
        else data.dataList.Add(new PlayerCampaignModelData(worldId, mapId, isComplete: true));
        Save();
    }

    public void SaveFirstClear(int worldId, int mapId)
    {
        if (data.GetElement(worldId, mapId) is { } entry) entry.isClaimFirstClear = true;
        else data.dataList.Add(new PlayerCampaignModelData(worldId, mapId, isComplete: true, isClaimFirstClear: true));
        Save();
    }

    /// <summary>Unlocks the map after (w, m): the next map of the world, else the first map of the next world.
    /// Past the last world only the record is saved; an already unlocked map changes nothing.</summary>
    public void UnlockNextMap(int worldId, int mapId, int numberMapMax, int numberWorldMax)
    {
        var nextMap = mapId + 1;
        if (nextMap < numberMapMax)
        {
            if (!IsLockMap(worldId, nextMap)) return;
            Unlock(worldId, nextMap);
            return;
        }
        var nextWorld = worldId + 1;
        if (nextWorld >= numberWorldMax)
        {
            Save();
            return;
        }
        if (!IsLockWorld(nextWorld)) return;
        Unlock(nextWorld, 0);
    }

    public int GetBattleCount() => data.battleCount;

    // A damaged record starts again from the first map (its text is kept aside by the loader).
    protected override TData CreateLoadDefaults()
    {
        var fresh = new TData();
        fresh.dataList.Add(new PlayerCampaignModelData(0, 0));
        return fresh;
    }

    public override void Load()
    {
        if (Qorv.Engine.Storage.Prefs.GetString(StorageKey).Length == 0)
        {
            data = new TData();
            UnlockNextMap(0, -1, 1, 1);
            return;
        }
        base.Load();
    }

    /// <summary>A map was just unlocked and saved.</summary>
    protected virtual void OnUnlocked(int worldId, int mapId) { }

    private void Unlock(int worldId, int mapId)
    {
        data.dataList.Add(new PlayerCampaignModelData(worldId, mapId));
        OnUnlocked(worldId, mapId);
        Save();
    }

    private PlayerCampaignModelData AddDefaultInMemory()
    {
        var entry = new PlayerCampaignModelData(0, 0);
        data.dataList.Add(entry);
        return entry;
    }
}

/// <summary>Campaign progress, with a battle counter; each newly opened map is the player's highest stage.</summary>
public sealed class PlayerCampaign : MapProgressRecord<PlayerCampaignSaveLoad>
{
    public PlayerCampaign() => type = DataPlayerType.PlayerCampaign;

    public void SetBattleCount()
    {
        data.battleCount++;
        Save();
    }

    protected override void OnUnlocked(int worldId, int mapId) => TrackingManager.SetMaxStage(Utils.GetStageId(worldId, mapId));

    // Entries of maps the tables do not have would open nothing; they go as the record is read.
    protected override void OnDataReplaced()
    {
        if (SavedRecordChecks.Clean(data)) Save();
    }
}
