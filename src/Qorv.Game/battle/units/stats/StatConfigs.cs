using Qorv.App;

namespace Qorv.Battle.Units;

/// <summary>A row of the stats cap table.</summary>
public interface IStatsCapConfig
{
    StatType statType { get; }
    float minValue { get; }
    float maxValue { get; }
}

/// <summary>The process-wide caps that every modifiable stat's final value is held within.</summary>
public static class StatConfigs
{
    private sealed class Limits(Dictionary<StatType, IStatsCapConfig> rows)
    {
        public readonly Dictionary<StatType, IStatsCapConfig> Rows = rows;
        // Copies of the rows by stat type, read on every stat value.
        public readonly bool[] Has = new bool[StatTypeSet.Count];
        public readonly float[] Min = new float[StatTypeSet.Count];
        public readonly float[] Max = new float[StatTypeSet.Count];
    }

    private static Limits? limits;

    public static bool isForceLimitStat { get; private set; } = true;

    /// <summary>The cap rows by stat type; null until <see cref="InitStatLimit"/> has run.</summary>
    public static IReadOnlyDictionary<StatType, IStatsCapConfig>? StatLimitData => limits?.Rows;

    /// <summary>Turns capping on and replaces the caps with these rows. A repeated stat type throws.</summary>
    public static void InitStatLimit(IEnumerable<IStatsCapConfig> rows)
    {
        isForceLimitStat = true;
        var rowsByType = new Dictionary<StatType, IStatsCapConfig>();
        foreach (var row in rows) rowsByType.Add(row.statType, row);
        var next = new Limits(rowsByType);
        foreach (var row in rowsByType.Values)
        {
            if (!StatTypeSet.IsIndex(row.statType)) continue;
            int i = (int)row.statType;
            next.Has[i] = true;
            next.Min[i] = row.minValue;
            next.Max[i] = row.maxValue;
        }
        limits = next;
    }

    public static void EnableStatsLimit(bool state) => isForceLimitStat = state;

    public static float ValidStat(StatType type, float value)
    {
        var current = limits;
        if (!isForceLimitStat || current == null || !StatTypeSet.IsIndex(type)) return value;
        int i = (int)type;
        if (!current.Has[i]) return value;
        if (value < current.Min[i]) return current.Min[i];
        if (value > current.Max[i]) return current.Max[i];
        return value;
    }

    /// <summary>Back to the start-up state: capping on, no caps loaded.</summary>
    internal static void Reset()
    {
        isForceLimitStat = true;
        limits = null;
    }
}
