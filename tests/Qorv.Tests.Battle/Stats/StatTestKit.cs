using Qorv.Engine.Diagnostics;
using Qorv.App;
using Qorv.Battle.Units;

namespace Qorv.Tests.Stats;

/// <summary>Helpers shared by the stat tests: modifier lists written as text, and a captured log.</summary>
internal static class StatTestKit
{
    /// <summary>
    /// "BP10 BA20n TP50 TA-7": base percent, base add, total percent, total add; a trailing n means not stacking.
    /// </summary>
    public static StatModifier[] Mods(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var mods = new StatModifier[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            bool stacks = !p.EndsWith('n');
            var number = float.Parse(p[2..].TrimEnd('n'), System.Globalization.CultureInfo.InvariantCulture);
            mods[i] = p[..2] switch
            {
                "BP" => new StatModBasePercent(number, stacks),
                "BA" => new StatModBaseAdd(number, stacks),
                "TP" => new StatModTotalPercent(number, stacks),
                "TA" => new StatModTotalAdd(number, stacks),
                _ => throw new ArgumentException(p),
            };
        }
        return mods;
    }

    public static Dictionary<StatType, float> Defaults(float value = 0f)
    {
        var defaults = new Dictionary<StatType, float>();
        foreach (var type in Enum.GetValues<StatType>()) defaults[type] = value;
        return defaults;
    }
}

/// <summary>Collects log lines and leaves the caps and the log as they were found.</summary>
public abstract class StatFixture : IDisposable
{
    private readonly Action<LogLevel, string> oldSink = Log.Sink;
    private readonly LogLevel oldLevel = Log.MinLevel;
    protected readonly List<string> LogLines = new();

    protected StatFixture()
    {
        StatConfigs.Reset();
        Log.MinLevel = LogLevel.Debug;
        Log.Sink = (_, line) => LogLines.Add(line);
    }

    public void Dispose()
    {
        StatConfigs.Reset();
        Log.Sink = oldSink;
        Log.MinLevel = oldLevel;
        GC.SuppressFinalize(this);
    }

    protected sealed record Cap(StatType statType, float minValue, float maxValue) : IStatsCapConfig;
}
