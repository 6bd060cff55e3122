/*
 * Times recomputing, changing and reading one stat table that the global setup builds once and the
 * benchmarks share. Setup installs the caps through the static StatConfigs, fills the table with
 * 20 modifiers and recomputes it, so measuring starts from a settled table. Cleanup replaces the
 * static caps with an empty set.
 */
using BenchmarkDotNet.Attributes;
using Qorv.App;
using Qorv.Battle.Units;

namespace Qorv.Benchmarks;

/// <summary>A unit's stat table with 20 live modifiers, as a hero carries mid-battle.</summary>
[MemoryDiagnoser]
public class StatsBenchmarks
{
    private sealed record Cap(StatType statType, float minValue, float maxValue) : IStatsCapConfig;

    private InitializeStats table = null!;
    private StatModifier churned = null!;
    private float sink;

    [GlobalSetup]
    public void Setup()
    {
        StatConfigs.InitStatLimit(new[]
        {
            new Cap(StatType.Dodge, 0f, 60f), new Cap(StatType.CriticalChance, 0f, 100f),
            new Cap(StatType.Cooldown, -80f, 100f), new Cap(StatType.AttackSpeed, -50f, 300f),
        });
        var defaults = new Dictionary<StatType, float>();
        foreach (var type in Enum.GetValues<StatType>()) defaults[type] = 10f;
        defaults[StatType.Hp] = 500f;
        table = new InitializeStats(defaults, stat => sink += stat.StatBaseValue);

        // 20 modifiers over 8 stats, every kind, some not stacking
        StatType[] targets =
        {
            StatType.BaseDamage, StatType.Hp, StatType.AttackSpeed, StatType.CriticalChance,
            StatType.MoveSpeed, StatType.Dodge, StatType.Cooldown, StatType.Range,
        };
        for (int i = 0; i < 20; i++)
        {
            // With eight targets and four kinds, each stat gets a single kind: Range is index 7,
            // and 7 % 4 = 3 makes its modifiers StatModTotalAdd.
            StatModifier mod = (i % 4) switch
            {
                0 => new StatModBasePercent(5f + i, i % 3 != 0),
                1 => new StatModBaseAdd(2f + i, i % 3 != 0),
                2 => new StatModTotalPercent(10f, i % 3 != 0),
                _ => new StatModTotalAdd(-1f - i),
            };
            var target = targets[i % targets.Length];
            table.AddStatModifier(target, mod);
            // Range comes up at i = 7 and i = 15, so the field ends on the second one, built with
            // -16.
            if (target == StatType.Range) churned = mod;
        }
        table.UpdateStatModifiers();
    }

    [GlobalCleanup]
    public void Cleanup() => StatConfigs.InitStatLimit(Array.Empty<IStatsCapConfig>());

    [Benchmark]
    public void RecomputeFullTable() => table.UpdateStatModifiers();

    /// <summary>An effect ending and starting again: one modifier out and back in, recomputing each time.</summary>
    [Benchmark]
    public void RemoveAndAddModifier()
    {
        // The same instance goes out and back in, so each call leaves the table with the modifiers
        // it started with.
        table.RemoveStatModifier(StatType.Range, churned, update: true);
        table.AddStatModifier(StatType.Range, churned, update: true);
    }

    [Benchmark]
    public float ReadFullTable()
    {
        float total = 0f;
        var all = StatTypeSet.All;
        for (int i = 0; i < all.Length; i++) total += table.GetStat(all[i])!.StatValue;
        // Returning the sum keeps the compiler from discarding the reads.
        return total;
    }
}
