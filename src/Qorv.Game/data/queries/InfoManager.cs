using Qorv.App;
using Qorv.Meta.Inventory;

namespace Qorv.Data;

/// <summary>
/// The query layer over the balance tables for one unit, item, pet, tree or crate. Hero and weapon stats and
/// effects and action configurations are cached for the process; every stat and effect array handed out is a
/// fresh copy, so callers may change what they get. Enemy and tree rows come from the current map, uncached.
/// Main thread only.
/// </summary>
public static partial class InfoManager
{
    private static Dictionary<InfoKey, Stat[]?> cacheStat = new();
    private static Dictionary<InfoKey, Stat[]?> cacheHiddenStat = new();
    private static Dictionary<InfoKey, EffectData[]?> cacheEffect = new();
    private static Dictionary<InfoKey, EffectData[]?> cacheHiddenEffect = new();
    private static Dictionary<InfoKey, MoveType> cacheMoveType = new();
    private static Dictionary<InfoKey, DetectedType> cacheDetectedType = new();
    private static Dictionary<InfoKey, TargetType> cacheTargetType = new();
    private static Dictionary<InfoKey, ActionCharacterElementConfig[]> cacheActionType = new();

    private static StatsCollection? _statsCollection;
    private static WeaponUpgradeConfigCollection? weaponUpgradeConfig;
    private static ItemRankCollection? weaponRankConfig;
    private static ItemRankCollection? artifactRankConfig;
    private static ItemRarityCollection? itemRarity;

    public static StatsCollection? StatsCollection => _statsCollection ??= LoadResourceController.GetStatsCollection();
    public static WeaponUpgradeConfigCollection? WeaponUpgradeConfig =>
        weaponUpgradeConfig ??= LoadResourceController.GetWeaponUpgradeConfigCollection<WeaponUpgradeConfigCollection>();
    public static ItemRankCollection? WeaponRankConfig =>
        weaponRankConfig ??= LoadResourceController.GetWeaponRankCollection<ItemRankCollection>();
    public static ItemRankCollection? ArtifactRankConfig =>
        artifactRankConfig ??= LoadResourceController.GetArtifactRankCollection<ItemRankCollection>();
    public static ItemRarityCollection? ItemRarity => itemRarity ??= LoadResourceController.GetItemRarityCollection();

    /// <summary>Forgets every cached answer and table; only for a new asset store (tests, tools).</summary>
    public static void ClearCaches()
    {
        cacheStat = new();
        cacheHiddenStat = new();
        cacheEffect = new();
        cacheHiddenEffect = new();
        cacheMoveType = new();
        cacheDetectedType = new();
        cacheTargetType = new();
        cacheActionType = new();
        _statsCollection = null;
        weaponUpgradeConfig = null;
        weaponRankConfig = null;
        artifactRankConfig = null;
        itemRarity = null;
    }

    /// <summary>The kept key of a hero or weapon answer.</summary>
    public static InfoKey GetFullKey(CharacterType type, int id, Rarity rarity) => InfoKey.Full(type, id, rarity);

    /// <summary>The selected map of the current mode, or nothing when the mode has no such world or map.</summary>
    public static MapModelData? CurrentMap()
    {
        var world = ModeManager.CurrentModeData.GetWorldMap(ModeManager.worldId);
        return world?.WorldData is null ? null : world.GetDataMap(ModeManager.mapId);
    }

    // ---- Stats and effects of a unit ----

    public static Stat[]? GetMainStatCharacter(CharacterType type, int id, Rarity rarity)
    {
        switch (type)
        {
            case CharacterType.Hero:
            {
                var key = InfoKey.Full(type, id, rarity);
                if (cacheStat.TryGetValue(key, out var held)) return CopyStats(held);
                var table = LoadResourceController.GetCharacterStatsCollection();
                if (table is null) return null;
                var stats = CopyStats(FindRarity(table.GetData(id), rarity)?.stats);
                cacheStat[key] = stats;
                return CopyStats(stats);
            }
            case CharacterType.Weapon:
            {
                var key = InfoKey.Full(type, id, rarity);
                if (cacheStat.TryGetValue(key, out var held)) return CopyStats(held);
                var row = RequireWeaponRow(id).stats;
                var rarityRow = FindRarity(row, rarity)
                                ?? throw new InvalidOperationException($"Data error: weapon {id} has no {rarity} stats");
                var stats = CopyStats(rarityRow.stats);
                cacheStat[key] = stats;
                return CopyStats(stats);
            }
            case CharacterType.Enemy:
            {
                var table = CurrentMap()?.EnemyStats;
                if (table is null || table.dataGroups.Length == 0) return null;
                var row = table.GetData(id) ?? table.dataGroups[^1];
                var rarityRow = FindRarity(row, rarity) ?? (row.rarityDatas.Length > 0 ? row.rarityDatas[^1] : null);
                return CopyStats(rarityRow?.stats);
            }
            case CharacterType.Tree:
                return CopyStats(FindRarity(CurrentMap()?.TreeStats?.GetData(id), rarity)?.stats);
            case CharacterType.Artifact:
                return CopyStats(FindRarity(LoadResourceController.GetArtifactStatsCollection()?.GetData(id), rarity)?.stats);
            case CharacterType.Pet:
                return CopyStats(FindRarity(LoadResourceController.GetPetStatsCollection()?.GetData(id), rarity)?.stats);
            case CharacterType.Npc:
                return CopyStats(FindRarity(LoadResourceController.GetNpcStatsCollection()?.GetData(id), rarity)?.stats);
            default:
                return null;
        }
    }

    /// <summary>The hero's hidden stats; the rarity only enters the key.</summary>
    public static Stat[]? GetHiddenStatCharacter(CharacterType type, int id, Rarity rarity)
    {
        if (type != CharacterType.Hero) return null;
        var key = InfoKey.Full(type, id, rarity);
        if (cacheHiddenStat.TryGetValue(key, out var held)) return CopyStats(held);
        var table = LoadResourceController.GetCharacterHiddenStatsCollection();
        if (table is null) return null;
        var stats = CopyStats(table.GetData(id)?.stats);
        cacheHiddenStat[key] = stats;
        return CopyStats(stats);
    }

    public static EffectData[]? GetMainEffectCharacter(CharacterType type, int id, Rarity rarity)
    {
        CharacterEffectCollection? table;
        switch (type)
        {
            case CharacterType.Hero: table = LoadResourceController.GetCharacterEffectCollection(); break;
            case CharacterType.Weapon: table = LoadResourceController.GetWeaponEffectCollection(); break;
            case CharacterType.Artifact: table = LoadResourceController.GetArtifactEffectCollection(); break;
            case CharacterType.Enemy: return CopyEffects(FindRarity(CurrentMap()?.EnemyEffect?.GetData(id), rarity)?.effectDatas);
            default: return null;
        }
        return CachedEffects(cacheEffect, InfoKey.Full(type, id, rarity), table, id, rarity);
    }

    public static EffectData[]? GetHiddenEffectCharacter(CharacterType type, int id, Rarity rarity)
    {
        if (type != CharacterType.Hero) return null;
        return CachedEffects(cacheHiddenEffect, InfoKey.Full(type, id, rarity),
            LoadResourceController.GetCharacterHiddenEffectCollection(), id, rarity);
    }

    private static EffectData[]? CachedEffects(Dictionary<InfoKey, EffectData[]?> cache, InfoKey key,
        CharacterEffectCollection? table, int id, Rarity rarity)
    {
        if (cache.TryGetValue(key, out var held)) return CopyEffects(held);
        if (table is null) return null;
        var effects = CopyEffects(FindRarity(table.GetData(id), rarity)?.effectDatas);
        cache[key] = effects;
        return CopyEffects(effects);
    }

    /// <summary>A copy of the first row of the kind's default-stats table, or nothing without that table.</summary>
    public static Stat[]? GetDefaultStatCharacter(CharacterType type)
    {
        var row = LoadResourceController.GetCharacterDefaultStatsCollection(type)?.GetData();
        return row is null ? null : CopyStats(row.stats);
    }

    /// <summary>The damage shares of the unit at that rarity (the table's own array); the row must exist.</summary>
    public static DamageTypeData[] GetDamageType(CharacterType type, int id, Rarity rarity)
    {
        CharacterStatsData? row = type switch
        {
            CharacterType.Hero => LoadResourceController.GetCharacterStatsCollection()?.GetData(id),
            CharacterType.Enemy => RequireMapTable(CurrentMap()?.EnemyStats, "enemy_stats").GetData(id),
            CharacterType.Weapon => RequireWeaponRow(id).stats,
            CharacterType.Tree => RequireMapTable(CurrentMap()?.TreeStats, "tree_stats").GetData(id),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No damage types for this kind"),
        };
        if (row is null) throw new InvalidOperationException($"Data error: {type} {id} has no stats row");
        var rarityRow = FindRarity(row, rarity)
                        ?? throw new InvalidOperationException($"Data error: {type} {id} has no {rarity} stats");
        return rarityRow.damageTypeDatas;
    }

    // ---- Actions, movement, detection, targeting ----

    /// <summary>
    /// The unit's action elements (the table's own array). An enemy's come from the current map's enemy action
    /// table when it has one, else from the general table; the key holds the map, so each map keeps its own.
    /// </summary>
    public static ActionCharacterElementConfig[] GetActionConfig(CharacterType type, int id, GameMode mode)
    {
        InfoKey key;
        MapModelData? map = null;
        if (type == CharacterType.Enemy)
        {
            map = CurrentMap();
            key = map is null
                ? InfoKey.Action(type, id, mode, -1, -1)
                : InfoKey.Action(type, id, mode, ModeManager.worldId, ModeManager.mapId);
        }
        else key = InfoKey.Action(type, id, mode, -1, -1);
        if (cacheActionType.TryGetValue(key, out var held)) return held;

        var table = (type == CharacterType.Enemy ? map?.EnemyActionCollection : null)
                    ?? LoadResourceController.GetCharacterActionCollection(type);
        var row = table?.GetData(id)
                  ?? throw new InvalidOperationException($"Data error: {type} {id} has no action row ({table?.TableName ?? "no action table"})");
        cacheActionType[key] = row.actionCharacterElementConfigs;
        return row.actionCharacterElementConfigs;
    }

    public static MoveType GetMoveType(CharacterType type, int id) => ActionRowValue(cacheMoveType, type, id, static r => r.moveType);

    public static DetectedType GetDetectedType(CharacterType type, int id) => ActionRowValue(cacheDetectedType, type, id, static r => r.detectedType);

    public static TargetType GetTargetType(CharacterType type, int id) => ActionRowValue(cacheTargetType, type, id, static r => r.targetType);

    // 0 of the kind when the table or row is missing; only found values are kept, so a table that appears later is read.
    private static T ActionRowValue<T>(Dictionary<InfoKey, T> cache, CharacterType type, int id, Func<CharacterActionData, T> read)
        where T : struct, Enum
    {
        var key = InfoKey.Short(type, id);
        if (cache.TryGetValue(key, out var held)) return held;
        var row = LoadResourceController.GetCharacterActionCollection(type)?.GetData(id);
        if (row is null) return default;
        var value = read(row);
        cache[key] = value;
        return value;
    }

    /// <summary>The kind of the weapon's first action; <see cref="ActionType.Shoot"/> without a weapon action table.</summary>
    public static ActionType GetActionWeapon(int weaponId)
    {
        var table = LoadResourceController.GetCharacterActionCollection(CharacterType.Weapon);
        if (table is null) return ActionType.Shoot;
        var row = table.GetData(weaponId)
                  ?? throw new InvalidOperationException($"Data error: weapon {weaponId} has no action row");
        return row.actionCharacterElementConfigs.Length > 0 ? row.actionCharacterElementConfigs[0].actionType : ActionType.None;
    }

    /// <summary>The parameters of the pet's first action as skill lines; empty when it has none.</summary>
    public static List<StatSkill> GetActionParamPet(int petId)
    {
        var result = new List<StatSkill>();
        var elements = GetActionConfig(CharacterType.Pet, petId, GameMode.Campaign);
        if (elements.Length == 0) return result;
        foreach (var p in elements[0].actionParamConfigs)
            result.Add(new StatSkill { actionParam = p.param, currentStat = p.value });
        return result;
    }

    // ---- Helpers ----

    internal static RarityData? FindRarity(CharacterStatsData? row, Rarity rarity)
    {
        if (row is null) return null;
        foreach (var r in row.rarityDatas) if (r.rarity == rarity) return r;
        return null;
    }

    private static RarityEffectData? FindRarity(CharacterEffectData? row, Rarity rarity)
    {
        if (row is null) return null;
        foreach (var r in row.rarityEffectDatas) if (r.rarity == rarity) return r;
        return null;
    }

    internal static WeaponStatsData RequireWeaponRow(int weaponId)
    {
        var table = LoadResourceController.GetWeaponStatsCollection()
                    ?? throw new InvalidOperationException("Data error: no weapon stats table");
        return table.Peek(weaponId) ?? throw new InvalidOperationException($"Data error: weapon {weaponId} has no stats row");
    }

    private static T RequireMapTable<T>(T? table, string name) where T : class =>
        table ?? throw new InvalidOperationException($"Data error: the current map has no {name} table");

    /// <summary>A new array with a copy of each entry; nothing stays nothing.</summary>
    public static Stat[]? CopyStats(Stat[]? source)
    {
        if (source is null) return null;
        var copy = new Stat[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            var s = source[i];
            // Plain rows are copied field by field: much cheaper than a member-wise clone on every cache hit.
            copy[i] = s.GetType() == typeof(Stat)
                ? new Stat { statType = s.statType, valueType = s.valueType, baseValue = s.baseValue }
                : s.Clone();
        }
        return copy;
    }

    public static EffectData[]? CopyEffects(EffectData[]? source)
    {
        if (source is null) return null;
        var copy = new EffectData[source.Length];
        for (int i = 0; i < source.Length; i++) copy[i] = source[i].Clone();
        return copy;
    }
}
