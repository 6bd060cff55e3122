using Qorv.App;
using Qorv.Data;

namespace Qorv.Battle.Flow;

/// <summary>A map's current streak: wins in a row or losses in a row (one of them is 0 once it has a result).</summary>
public class BestBuildMapModelData
{
    public int mapId;
    public int numberWin;
    public int numberLose;
}

public class BestBuildMapSaveLoad : System.Text.Json.Serialization.IJsonOnDeserialized
{
    public List<BestBuildMapModelData> dataList = new();

    public BestBuildMapModelData? GetElement(int mapId)
    {
        foreach (var entry in dataList)
            if (entry.mapId == mapId) return entry;
        return null;
    }

    public void OnDeserialized()
    {
        dataList ??= new();
        dataList.RemoveAll(static e => e is null);
    }
}

/// <summary>
/// The win and lose streaks per map that the best build reads at a map's start. Entries are keyed by map id
/// alone: there is one world. A second world needs a world id in the entry before it ships.
/// </summary>
public sealed class PlayerResultMap : DataPlayerBase<BestBuildMapSaveLoad>
{
    public PlayerResultMap() => type = DataPlayerType.PlayerResultMap;

    protected override bool SaveDefaultsAtOnce => true;

    public (int wins, int losses) GetNumber(int mapId) => data.GetElement(mapId) is { } entry ? (entry.numberWin, entry.numberLose) : (0, 0);

    /// <summary>A win lengthens the win streak and ends the lose streak, a loss the other way round. A map
    /// without an entry gets one, so its first result counts.</summary>
    public void CountResult(ResultType resultType, int mapId)
    {
        if (resultType is not (ResultType.Win or ResultType.Lose))
            throw new ArgumentOutOfRangeException(nameof(resultType), resultType, "a map result is a win or a loss");
        var entry = data.GetElement(mapId);
        if (entry is null)
        {
            entry = new BestBuildMapModelData { mapId = mapId };
            data.dataList.Add(entry);
        }
        if (resultType == ResultType.Win)
        {
            entry.numberWin++;
            entry.numberLose = 0;
        }
        else
        {
            entry.numberLose++;
            entry.numberWin = 0;
        }
        Save();
    }
}
