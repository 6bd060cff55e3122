using BenchmarkDotNet.Attributes;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Meta.Inventory;

namespace Qorv.Benchmarks;

/// <summary>
/// Stat assembly and the table queries over the shipped tables: a hero's whole table as a battle start builds
/// it, the recompute of that table with 20 live modifiers, and cached query hits.
/// </summary>
[MemoryDiagnoser]
public class StatAssemblyBenchmarks
{
    private StatsCollectionRuntime hero = null!;

    [GlobalSetup]
    public void Setup()
    {
        InfoManager.ClearCaches();
        StatManager.Reset();
        ModeManager.Reset();
        ModeManager.SetMode(GameMode.Campaign);
        // Every source of a hero in play: the hidden buff and two talent nodes.
        GameServices.Current.PremiumCard.HiddenBuff = static () => true;
        var nodes = new[] { new TalentTreeNodeData { nodeId = 1, numberUpgrade = 3 }, new TalentTreeNodeData { nodeId = 2, numberUpgrade = 1 } };
        var rows = new Dictionary<int, TalentTreeConfigData>
        {
            [1] = new() { stats = new[] { new Stat { statType = StatType.Hp, valueType = StatValueType.Raw, baseValue = 5 } } },
            [2] = new() { stats = new[] { new Stat { statType = StatType.BaseDamage, valueType = StatValueType.Percent, baseValue = 3 } } },
        };
        GameServices.Current.TalentTree.MileStones = () => nodes;
        GameServices.Current.TalentTree.NodeConfigs = id => rows.GetValueOrDefault(id);

        hero = StatManager.InitStatCharacter(CharacterType.Hero, 0, Rarity.Common, false, null);
        // 20 live modifiers over eight stats: every order, some not stacking.
        StatType[] targets = { StatType.BaseDamage, StatType.Hp, StatType.AttackSpeed, StatType.CriticalChance, StatType.MoveSpeed, StatType.Dodge, StatType.Cooldown, StatType.Range };
        for (int i = 0; i < 20; i++)
        {
            bool stacks = i % 5 != 4;
            float value = i + 1;
            StatModifier mod = i < 5 ? new StatModBasePercent(value, stacks)
                : i < 10 ? new StatModBaseAdd(value, stacks)
                : i < 15 ? new StatModTotalPercent(value, stacks)
                : new StatModTotalAdd(-value, stacks);
            hero.AddStatModifier(targets[(i * 3) % targets.Length], mod);
        }
        hero.UpdateStatModifiers();
        _ = InfoManager.GetMainStatCharacter(CharacterType.Hero, 0, Rarity.Common);
        _ = InfoManager.GetMoveType(CharacterType.Hero, 0);
        _ = InfoManager.GetActionConfig(CharacterType.Hero, 0, GameMode.Campaign);
    }

    [GlobalCleanup]
    public void Cleanup() => GameServices.Reset();

    [Benchmark]
    public StatsCollectionRuntime AssembleHero() => StatManager.InitStatCharacter(CharacterType.Hero, 0, Rarity.Common, false, null);

    [Benchmark]
    public void RecomputeAssembledHeroWith20Modifiers() => hero.UpdateStatModifiers();

    /// <summary>A hit hands out a copy (one array and one row per stat), as callers may change it.</summary>
    [Benchmark]
    public Stat[]? CachedMainStatHit() => InfoManager.GetMainStatCharacter(CharacterType.Hero, 0, Rarity.Common);

    [Benchmark]
    public MoveType CachedMoveTypeHit() => InfoManager.GetMoveType(CharacterType.Hero, 0);

    [Benchmark]
    public ActionCharacterElementConfig[] CachedActionConfigHit() => InfoManager.GetActionConfig(CharacterType.Hero, 0, GameMode.Campaign);
}
