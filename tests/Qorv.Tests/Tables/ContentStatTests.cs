/*
 * Loads the packaged stat tables through the game's own loaders and replays the stat arithmetic on
 * them to find rows that have no effect or an implausible one. Each test opens a ShippedScope
 * first, because the loader's source and the stat caches are static and must point at the packaged
 * assets before anything is read. MainStatRows flattens the unit tables into one list and Defaults
 * supplies the values each unit starts from. The tests on percents and caps gather offending rows
 * in a list and assert that it is empty, so one failure names them all.
 */
using Qorv.Engine.Assets;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Tables;

/// <summary>
/// The shipped stat rows must mean something once assembled: a percent main stat scales the base built so far,
/// an item's percent stat becomes a total percent on the hero, and caps clip the final value, so a percent on a
/// zero base or a value outside its cap silently does nothing.
/// </summary>
public class ContentStatTests
{
    private sealed record Unit(string Name, CharacterType Kind, Stat[] Stats);

    private sealed class ShippedScope : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the table scope is already open
        /// when the asset source is replaced.
        /// </summary>
        private readonly TableScope tables = new();

        public ShippedScope()
        {
            LoadResourceController.Source = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "assets"));
            Clear();
        }

        private static void Clear()
        {
            // These calls act on static state that outlives a test, so values worked out from
            // other tables would otherwise be reused here.
            InfoManager.ClearCaches();
            StatManager.Reset();
            StatConfigs.Reset();
        }

        public void Dispose()
        {
            // Runs on the way out too, so that a later test does not read values cached from the
            // shipped tables.
            Clear();
            tables.Dispose();
        }
    }

    private static ShippedScope Shipped() => new();

    /// <summary>
    /// Yields one unit per id and rarity: a hero with two rarities gives two units, and the name
    /// carries both parts so a failure points at its row.
    /// </summary>
    private static IEnumerable<Unit> Rows(string name, CharacterType kind, IEnumerable<CharacterStatsData> rows) =>
        rows.SelectMany(r => r.rarityDatas.Select(d => new Unit($"{name} {r.id} {d.rarity}", kind, d.stats)));

    private static List<Unit> MainStatRows()
    {
        var units = new List<Unit>();
        units.AddRange(Rows("hero", CharacterType.Hero, LoadResourceController.GetCharacterStatsCollection()!.dataGroups));
        // A weapon row wraps its character stats in a field of its own, so that is unwrapped to
        // fit Rows.
        units.AddRange(Rows("weapon", CharacterType.Weapon, LoadResourceController.GetWeaponStatsCollection()!.dataGroups.Select(w => w.stats)));
        units.AddRange(Rows("pet", CharacterType.Pet, LoadResourceController.GetPetStatsCollection()!.dataGroups));
        units.AddRange(Rows("npc", CharacterType.Npc, LoadResourceController.GetNpcStatsCollection()!.dataGroups));
        // Enemy tables belong to a map, so the same enemy id can return once per map; the map id
        // in the name tells them apart.
        foreach (var map in ModeManager.GetAllMap(0))
            units.AddRange(Rows($"map {map.mapId} enemy", CharacterType.Enemy, map.EnemyStats!.dataGroups));
        return units;
    }

    private static Dictionary<StatType, float> Defaults(CharacterType kind)
    {
        // Starting each type at 0 lets the tests add to a stat that has no default without a
        // missing-key error.
        var values = StatTypeSet.All.ToDictionary(t => t, _ => 0f);
        foreach (var s in InfoManager.GetDefaultStatCharacter(kind) ?? Array.Empty<Stat>()) values[s.statType] = s.baseValue;
        return values;
    }

    [Fact]
    public void EveryPercentMainStatScalesANonZeroBase()
    {
        using var scope = Shipped();
        var dead = new List<string>();
        foreach (var unit in MainStatRows())
        {
            var values = Defaults(unit.Kind);
            foreach (var s in unit.Stats)
            {
                // Tested before the row is added, so row order counts: a Percent row placed ahead
                // of the Raw row that fills its stat is reported.
                if (s.valueType == StatValueType.Percent && values[s.statType] == 0f) dead.Add($"{unit.Name}: {s.statType} Percent {s.baseValue}");
                // From a base of 50, Raw 10 gives 60, and Percent 20 then gives 60 + 60 * 20 / 100
                // = 72.
                values[s.statType] += s.valueType == StatValueType.Raw ? s.baseValue : values[s.statType] * s.baseValue / 100f;
            }
        }
        Assert.Empty(dead);
    }

    [Fact]
    public void EveryArtifactPercentStatMeetsANonZeroHeroStat()
    {
        using var scope = Shipped();
        var heroes = LoadResourceController.GetCharacterStatsCollection()!.dataGroups.Select(h => h.id).ToArray();
        // One table per hero at Common rarity, in the same order as the ids, so index h below
        // addresses both arrays.
        var tables = heroes.Select(id => StatManager.InitStatCharacter(CharacterType.Hero, id, Rarity.Common, true, null)).ToArray();
        var dead = new List<string>();
        // Each percent row is tried on every hero, so a single hero with a zero in that stat is
        // enough to fail it.
        foreach (var unit in Rows("artifact", CharacterType.Artifact, LoadResourceController.GetArtifactStatsCollection()!.dataGroups))
            foreach (var s in unit.Stats.Where(s => s.valueType == StatValueType.Percent))
                for (int h = 0; h < heroes.Length; h++)
                    if (tables[h].GetStat(s.statType)!.StatValue == 0f) dead.Add($"{unit.Name}: {s.statType} Percent {s.baseValue} on hero {heroes[h]}");
        Assert.Empty(dead);
    }

    [Fact]
    public void NoAuthoredMainStatIsClippedByItsCap()
    {
        using var scope = Shipped();
        var caps = LoadResourceController.GetStatsCapCollection()!;
        var clipped = new List<string>();
        foreach (var unit in MainStatRows())
        {
            var values = Defaults(unit.Kind);
            foreach (var s in unit.Stats)
                values[s.statType] += s.valueType == StatValueType.Raw ? s.baseValue : values[s.statType] * s.baseValue / 100f;
            // Caps are compared after all rows are summed, so a value may pass outside its cap
            // midway. Types the unit has no row for are skipped, even if their default lies
            // outside.
            foreach (var type in unit.Stats.Select(s => s.statType).Distinct())
            {
                var cap = caps.GetData(type)!;
                // Both bounds are inclusive: a value equal to the minimum or maximum passes.
                if (values[type] < cap.minValue || values[type] > cap.maxValue) clipped.Add($"{unit.Name}: {type} {values[type]} outside [{cap.minValue}, {cap.maxValue}]");
            }
        }
        Assert.Empty(clipped);
    }

    // The unit cache reads Range as hundredths of a unit floored at 1 and MoveSpeed as a percent over a base speed.
    private static float CachedRange(float v) => MathF.Max(1, v / 100);
    /// <summary>
    /// A stat of 0 gives 10, 20 gives 12 and -100 gives 0. For the range above, 450 gives 4.5 and
    /// 40 is lifted to 1.
    /// </summary>
    private static float CachedSpeed(float v) => v * 10 / 100 + 10;

    /// <summary>
    /// Adds base values without looking at their value type; a stat with no row gives 0.
    /// </summary>
    private static float Value(Stat[] stats, StatType type) => stats.Where(s => s.statType == type).Sum(s => s.baseValue);

    [Fact]
    public void RangesAndSpeedsReadSensiblyThroughTheUnitCache()
    {
        using var scope = Shipped();
        var weapons = LoadResourceController.GetWeaponStatsCollection()!.dataGroups;
        foreach (var w in weapons)
        {
            // Reads the first rarity entry alone. A weapon without a Range row comes out as 1,
            // which fails both branches below.
            float range = CachedRange(Value(w.stats.rarityDatas[0].stats, StatType.Range));
            if (w.classType == WeaponClass.Range) Assert.True(range >= 4, $"ranged weapon {w.stats.id} reaches only {range}");
            else Assert.True(range is >= 1.5f and < 4, $"melee weapon {w.stats.id} reaches {range}");
        }
        var heroSpeeds = LoadResourceController.GetCharacterStatsCollection()!.dataGroups
            .Select(h => CachedSpeed(Value(h.rarityDatas[0].stats, StatType.MoveSpeed))).ToArray();
        // Map indexes start at 0, so this is the last map of world 0.
        var map = ModeManager.GetMapData(0, ModeManager.GetAllMap(0).Count - 1)!;
        foreach (var e in map.EnemyStats!.dataGroups)
        {
            float speed = CachedSpeed(Value(e.rarityDatas[0].stats, StatType.MoveSpeed));
            // The comparison is strict: an enemy that merely matches the slowest hero fails.
            Assert.True(speed > 0 && speed < heroSpeeds.Min(), $"enemy {e.id} runs at {speed}, the slowest hero at {heroSpeeds.Min()}");
        }
    }
}
