using System.Globalization;
using Qorv.Engine.Diagnostics;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Inventory;
using Qorv.Meta.Shop;

namespace Qorv.Battle.Units;

/// <summary>
/// Builds each unit's stat table from the balance tables and answers the stat questions of the screens.
/// A unit starts from its kind's defaults; main stats change the base (percent entries scale the base built
/// so far, in array order); the hero's hidden and talent stats come on top as modifiers. Main thread only.
/// </summary>
public static partial class StatManager
{
    /// <summary>The hero's table of the current battle, replaced by every hero assembly.</summary>
    public static StatsCollectionRuntime? PlayerStatBattle { get; private set; }

    private static StatsCollection? statsCollection;
    private static StatsCapCollection? configCap;
    private static WeaponStatsCollection? weaponStats;
    private static ItemRankCollection? weaponRank;
    private static bool started;

    private static readonly Dictionary<int, List<Stat>> ascendWeaponIdDict = new();
    private static readonly Dictionary<WeaponType, List<Stat>> ascendWeaponTypeDict = new();
    private static readonly Dictionary<StatType, int> cacheOrder = new();

    private static StatsCollection? StatsCollection => statsCollection ??= LoadResourceController.GetStatsCollection();
    private static StatsCapCollection? ConfigCap => configCap ??= LoadResourceController.GetStatsCapCollection();
    internal static WeaponStatsCollection? WeaponStats => weaponStats ??= LoadResourceController.GetWeaponStatsCollection();
    internal static ItemRankCollection? WeaponRank => weaponRank ??= LoadResourceController.GetWeaponRankCollection<ItemRankCollection>();

    // First use: the caps of every modifiable stat, then the ascension bonuses of the owned weapons.
    private static void EnsureStarted()
    {
        if (started) return;
        started = true;
        StatConfigs.InitStatLimit(CapRows(ConfigCap));
        InitAscend();
    }

    private static IEnumerable<IStatsCapConfig> CapRows(StatsCapCollection? table)
    {
        if (table is null) yield break;
        foreach (var row in table.dataGroups) yield return new CapRow(row.statType, row.minValue, row.maxValue);
    }

    private sealed record CapRow(StatType statType, float minValue, float maxValue) : IStatsCapConfig;

    /// <summary>Back to the state before first use; only for a new asset store (tests, tools).</summary>
    public static void Reset()
    {
        started = false;
        PlayerStatBattle = null;
        statsCollection = null;
        configCap = null;
        weaponStats = null;
        weaponRank = null;
        ascendWeaponIdDict.Clear();
        ascendWeaponTypeDict.Clear();
        cacheOrder.Clear();
    }

    // ---- Assembly ----

    /// <summary>
    /// A new stat table for the unit. The callback reaches every stat but health. With isRawStat the hero gets
    /// no talent stats and a weapon no upgrade stats.
    /// </summary>
    public static StatsCollectionRuntime InitStatCharacter(CharacterType type, int id, Rarity rarity, bool isRawStat,
        Action<StatAttribute>? callback) => InitStatCharacter(type, id, rarity, isRawStat, callback, null);

    /// <summary>As above, telling each step to the trace (the developer command prints it).</summary>
    public static StatsCollectionRuntime InitStatCharacter(CharacterType type, int id, Rarity rarity, bool isRawStat,
        Action<StatAttribute>? callback, IStatAssemblyTrace? trace)
    {
        EnsureStarted();
        var defaults = DefaultsOf(type);
        trace?.Step("defaults", defaults.Source, null);
        var main = InfoManager.GetMainStatCharacter(type, id, rarity);
        StatsCollectionRuntime table = type == CharacterType.Hero
            ? new HeroInitializeStats(defaults.Values, callback)
            : new InitializeStats(defaults.Values, callback);
        trace?.Table(table);

        switch (type)
        {
            case CharacterType.Hero:
                PlayerStatBattle = table;
                ModifierMainStat(table, main);
                trace?.Step("main stats (base)", main, table);
                if (PremiumCardService.CanUnlockHiddenBuff())
                {
                    var hidden = InfoManager.GetHiddenStatCharacter(CharacterType.Hero, id, rarity);
                    ModifierStat(table, hidden);
                    trace?.Step("hidden stats (modifiers)", hidden, table);
                }
                else trace?.Step("hidden stats: locked (no premium card buff)", null, null);
                if (!isRawStat)
                {
                    var talent = InfoManager.GetStatTalentTree();
                    ModifierStat(table, talent);
                    trace?.Step("talent tree (modifiers)", talent, table);
                }
                else trace?.Step("talent tree: skipped (raw stats)", null, null);
                return table;

            case CharacterType.Weapon:
                var stats = main;
                if (!isRawStat)
                {
                    var upgrade = InfoManager.GetStatUpgrade(ResourceType.Weapon, id);
                    trace?.Step("upgrade stats (merged)", upgrade, null);
                    stats = MergeStats(stats, upgrade);
                }
                else trace?.Step("upgrade stats: skipped (raw stats)", null, null);
                var byId = GetStatAscendWeapon(id);
                trace?.Step("ascension of this weapon (merged)", byId, null);
                stats = MergeStats(stats, byId);
                var weaponType = InfoManager.GetWeaponType(id);
                var byType = GetStatAscendWeaponType(weaponType);
                trace?.Step("ascension of " + weaponType + " weapons (merged)", byType, null);
                stats = MergeStats(stats, byType);
                ModifierMainStat(table, stats);
                trace?.Step("main stats (base)", stats, table);
                return table;

            case CharacterType.Enemy:
            case CharacterType.Tree:
            case CharacterType.SummonUnit:
            case CharacterType.Pet:
            case CharacterType.Npc:
                ModifierMainStat(table, main);
                trace?.Step("main stats (base)", main, table);
                return table;

            default:
                trace?.Step("no main stats for this kind", null, null);
                return table;
        }
    }

    private readonly record struct Defaults(Dictionary<StatType, float> Values, Stat[]? Source);

    // Every type starts at 0; the kind's default row sets those it lists. A type listed twice is a data error.
    // Kept per kind while its table row stays the same object (a reload of the tables brings a new row): every
    // spawn of a unit reads the same defaults, which its table only reads.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<CharacterType, (object Row, Defaults Defaults)> KindDefaults = new();

    private static Defaults DefaultsOf(CharacterType type)
    {
        var row = LoadResourceController.GetCharacterDefaultStatsCollection(type)?.GetData();
        if (row is null) return BuildDefaults(type, null);
        if (KindDefaults.TryGetValue(type, out var kept) && ReferenceEquals(kept.Row, row)) return kept.Defaults;
        var made = BuildDefaults(type, InfoManager.GetDefaultStatCharacter(type));
        KindDefaults[type] = (row, made);
        return made;
    }

    private static Defaults BuildDefaults(CharacterType type, Stat[]? row)
    {
        var values = new Dictionary<StatType, float>(StatTypeSet.Count);
        foreach (var t in StatTypeSet.All) values[t] = 0f;
        if (row is null) return new Defaults(values, null);
        var seen = new HashSet<StatType>();
        foreach (var s in row)
        {
            if (!seen.Add(s.statType))
                throw new ArgumentException($"Data error: the {type} default stats list {s.statType} twice");
            values[s.statType] = s.baseValue;
        }
        return new Defaults(values, row);
    }

    /// <summary>
    /// Changes base values: a Raw entry adds its value, a Percent entry adds that share of the base so far.
    /// Nothing is recomputed or raised; a missing array does nothing.
    /// </summary>
    public static void ModifierMainStat(StatsCollectionRuntime table, Stat[]? stats)
    {
        if (stats is null) return;
        foreach (var entry in stats)
        {
            var stat = table.GetStat(entry.statType);
            if (stat is null)
            {
                Log.Warning("[StatManager] No stat " + entry.statType + " to change");
                continue;
            }
            float current = stat.StatBaseValue;
            stat.StatBaseValue = entry.valueType == StatValueType.Raw
                ? current + entry.baseValue
                : current + current * entry.baseValue / 100f;
        }
    }

    /// <summary>Adds modifiers: a Raw entry as a base add, any other as a total percent; each stat recomputes.</summary>
    public static void ModifierStat(StatsCollectionRuntime table, Stat[]? stats)
    {
        if (stats is null) return;
        foreach (var entry in stats) ModifierStat(table, entry.statType, entry.valueType, entry.baseValue);
    }

    public static void ModifierStat(StatsCollectionRuntime table, Stat? stat)
    {
        if (stat is null) return;
        ModifierStat(table, stat.statType, stat.valueType, stat.baseValue);
    }

    public static void ModifierStat(StatsCollectionRuntime table, StatType statType, StatValueType valueType, float value)
    {
        StatModifier mod = valueType == StatValueType.Raw ? new StatModBaseAdd(value) : new StatModTotalPercent(value);
        table.AddStatModifier(statType, mod, true);
    }

    /// <summary>An item whose id is the stat type and whose number is the value, as a base add.</summary>
    public static void ModifierStat(StatsCollectionRuntime table, ItemResource? item)
    {
        if (item is null) return;
        table.AddStatModifier((StatType)item.id, new StatModBaseAdd(item.number), true);
    }

    public static void ModifierStat(StatsCollectionRuntime table, IEnumerable<ItemResource>? items)
    {
        if (items is null) return;
        foreach (var item in items) ModifierStat(table, item);
    }

    /// <summary>Adds the other table's value of every stat as a base add.</summary>
    public static void ModifierStat(StatsCollectionRuntime table, StatsCollectionRuntime other)
    {
        foreach (var t in StatTypeSet.All)
        {
            var stat = other.GetStat(t);
            if (stat is not null) table.AddStatModifier(t, new StatModBaseAdd(stat.StatValue), true);
        }
    }

    // ---- Merging stat arrays ----

    /// <summary>
    /// Entries of a, then of b, summed per stat type into the first entry of that type (whose value type
    /// wins), in first-seen order. A missing side gives the other array itself.
    /// </summary>
    public static Stat[]? MergeStats(Stat[]? a, Stat[]? b)
    {
        if (a is null) return b;
        if (b is null) return a;
        var result = new List<Stat>(a.Length + b.Length);
        Span<int> slot = stackalloc int[StatTypeSet.Count];
        slot.Fill(-1);
        Fold(a, result, slot);
        Fold(b, result, slot);
        return result.ToArray();
    }

    private static void Fold(Stat[] source, List<Stat> result, Span<int> slot)
    {
        foreach (var s in source)
        {
            int i = StatTypeSet.IsIndex(s.statType) ? slot[(int)s.statType] : FindIndex(result, s.statType);
            if (i >= 0)
            {
                result[i].baseValue += s.baseValue;
                continue;
            }
            if (StatTypeSet.IsIndex(s.statType)) slot[(int)s.statType] = result.Count;
            result.Add(s.Clone());
        }
    }

    private static int FindIndex(List<Stat> list, StatType type)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].statType == type) return i;
        return -1;
    }

    /// <summary>Folds entries of one type into the earliest, removing the later ones from the list itself.</summary>
    public static Stat[] MergeStats(List<Stat> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            for (int j = list.Count - 1; j > i; j--)
            {
                if (list[j].statType != list[i].statType) continue;
                list[i].baseValue += list[j].baseValue;
                list.RemoveAt(j);
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// A copy of a in which entry i gains b[i]'s value when type and value type agree. Entries of a past the
    /// end of b stay as they are (a relic stat without a level row makes b shorter).
    /// </summary>
    public static Stat[]? MergeStatsByIndex(Stat[]? a, Stat[]? b)
    {
        if (a is null) return b;
        if (b is null) return a;
        var result = CloneStat(a)!;
        int n = Math.Min(result.Length, b.Length);
        for (int i = 0; i < n; i++)
        {
            if (result[i].statType == b[i].statType && result[i].valueType == b[i].valueType)
                result[i].baseValue += b[i].baseValue;
        }
        return result;
    }

    public static Stat[]? CloneStat(Stat[]? stats) => InfoManager.CopyStats(stats);

    /// <summary>The value of the first entry of that type; 0 when none.</summary>
    public static float GetStatUpgrade(Stat[]? stats, StatType statType)
    {
        if (stats is null) return 0f;
        foreach (var s in stats) if (s.statType == statType) return s.baseValue;
        return 0f;
    }

    // ---- Stat definitions for screens ----

    private static StatsData Definition(StatType statType) =>
        FindDefinition(statType) ?? throw new InvalidOperationException($"Data error: no stats_collection row for {statType}");

    /// <summary>The stat's definition row; null without one (or without the table).</summary>
    public static StatsData? FindDefinition(StatType statType) => StatsCollection?.GetStat(statType);

    public static string GetLocalizeStat(StatType statType) => InfoManager.Text("localize", Definition(statType).keyLocalize);

    public static string GetLocalizeTooltipStat(StatType statType) => InfoManager.Text("localize", Definition(statType).keyToolTip);

    /// <summary>The stats table shows this stat with "%".</summary>
    public static bool IsPercent(StatType statType) => FindDefinition(statType) is { statValueType: StatValueType.Percent };

    public static bool IsStatRisk(StatType statType) => Definition(statType).isStatRisk;

    public static bool IsShowUser(StatType statType) => Definition(statType).isShowToUser;

    public static int GetOrderStat(StatType statType)
    {
        if (cacheOrder.TryGetValue(statType, out var order)) return order;
        order = Definition(statType).order;
        cacheOrder[statType] = order;
        return order;
    }

    /// <summary>A copy ordered by stat type value, highest first.</summary>
    public static Stat[]? SortStats(Stat[]? stats)
    {
        var copy = CloneStat(stats);
        if (copy is null) return null;
        var sorted = copy.Order(Comparer<Stat>.Create(Compare)).ToArray();
        return sorted;
    }

    public static int Compare(Stat a, Stat b) => ((int)b.statType).CompareTo((int)a.statType);

    /// <summary>The key an item's modifiers are filed under: skill_57 for relic 57.</summary>
    public static string GetKeyCacheStatItem(ResourceType resourceType, long inventoryId) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", Utils.ToUnderScoreCase(resourceType.ToString()), inventoryId);
}

/// <summary>Told each step of an assembly: what the step applied and the table after it (when it changed).</summary>
public interface IStatAssemblyTrace
{
    void Table(StatsCollectionRuntime table);
    void Step(string name, Stat[]? applied, StatsCollectionRuntime? after);
}
