/*
 * Answers questions about weapons, artifacts, items, talent nodes and battle drops from the config
 * tables, and converts between resource kinds and unit kinds. Plain lookups run through
 * null-conditional chains, so a missing table or row ends as null or as rarity 0. The drop methods
 * are stricter and throw for a kind or type they do not serve; GetItemDropNumberOrNone wraps the
 * amount query for callers that must not be interrupted. Both talent methods gather their entries
 * through CollectTalent, merge them and return a copy of the result.
 */
using Qorv.Engine.Diagnostics;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Meta.Inventory;
using Qorv.Meta.Modes;

namespace Qorv.Data;

public static partial class InfoManager
{
    // ---- Weapons, artifacts and items ----

    public static WeaponType GetWeaponType(int weaponId) => RequireWeaponRow(weaponId).weaponTypes;

    public static WeaponClass GetWeaponClass(int weaponId) => RequireWeaponRow(weaponId).classType;

    /// <summary>
    /// A weapon without a rank row gets rarity 0 here, whereas the type and class queries above go
    /// through RequireWeaponRow.
    /// </summary>
    public static Rarity GetRankWeapon(int weaponId) => WeaponRankConfig?.GetData(weaponId)?.rank ?? 0;

    /// <summary>Heroes start at Unique; weapons, artifacts and pets at the first rarity of their stats row.</summary>
    public static Rarity GetLowestRarity(ResourceType type, int id) => type switch
    {
        ResourceType.Character => Rarity.Unique,
        ResourceType.Weapon => FirstRarity(LoadResourceController.GetWeaponStatsCollection()?.Peek(id)?.stats),
        ResourceType.Artifact => FirstRarity(LoadResourceController.GetArtifactStatsCollection()?.GetData(id)),
        ResourceType.Pet => FirstRarity(LoadResourceController.GetPetStatsCollection()?.GetData(id)),
        _ => 0,
    };

    /// <summary>
    /// Takes the first entry as it stands in the table and compares nothing, so the lowest rarity
    /// must be listed first in each stats row. A missing or empty row gives 0.
    /// </summary>
    private static Rarity FirstRarity(CharacterStatsData? row) =>
        row is not null && row.rarityDatas.Length > 0 ? row.rarityDatas[0].rarity : 0;

    public static Rarity GetRarityItem(ResourceType resourceType, int id) => ItemRarity?.GetData(resourceType, id)?.rarity ?? 0;

    /// <summary>The weapon upgrade row's stats at that rarity and level (the table's own array), or nothing.</summary>
    public static Stat[]? GetStat(Rarity rarity, int weaponId, int level) =>
        WeaponUpgradeConfig?.GetDataById(weaponId)?.GetRarityData(rarity)?.GetLevelData(level)?.stats;

    /// <summary>The hero's item row, else the table's last row.</summary>
    public static CharacterItemData? GetCharacterItemData(int characterId) =>
        LoadResourceController.GetCharacterItemCollection()?.GetData(characterId);

    public static CharacterPurchaseData? GetCharacterPurchaseData(int characterId) =>
        LoadResourceController.GetCharacterPurchaseCollection()?.GetData(characterId);

    /// <summary>The merged effects of every talent node taken, each counted once per upgrade; a copy.</summary>
    public static EffectData[]? GetEffectTalentTree()
    {
        // Null covers two cases here: no node is taken, or the taken nodes carry no effects. The
        // stats version below returns null itself just for the first and passes an empty list on
        // to the merge.
        var collected = CollectTalent(static c => c.effectData, EffectManager.GetCloneEffectData);
        return collected is null || collected.Count == 0 ? null : CopyEffects(EffectManager.MergeEffects(collected));
    }

    /// <summary>The merged stats of every talent node taken, each counted once per upgrade; a copy.</summary>
    public static Stat[]? GetStatTalentTree()
    {
        // Builds a new Stat from the three fields, so the merge never receives the objects that
        // belong to the config table. A field added to Stat has to be copied here too, or it is
        // lost from the talent totals.
        var collected = CollectTalent(static c => c.stats,
            static s => new Stat { statType = s.statType, valueType = s.valueType, baseValue = s.baseValue });
        return collected is null ? null : CopyStats(StatManager.MergeStats(collected));
    }

    // Fresh copies of one part of every taken node's row, numberUpgrade times each; nothing when no node is taken.
    private static List<T>? CollectTalent<T>(Func<TalentTreeConfigData, T[]> part, Func<T, T> copy)
    {
        var nodes = TalentTreeService.GetAllMileStone();
        if (nodes is null || nodes.Count == 0) return null;
        var collected = new List<T>();
        foreach (var node in nodes)
        {
            var config = TalentTreeService.GetNodeConfig(node.nodeId);
            // A taken node without a config row is skipped, and the other nodes still count.
            if (config is null) continue;
            // Repeating the entries is how upgrades add up: a node with numberUpgrade 3 and two
            // entries adds six copies, which the caller then merges. A node at 0 adds none.
            for (int n = 0; n < node.numberUpgrade; n++)
                foreach (var entry in part(config)) collected.Add(copy(entry));
        }
        return collected;
    }

    // ---- Drops (battle only) ----

    private static int HeartValue => ModeBaseManager.Instance?.numberHeart ?? 0;

    /// <summary>How many of a drop a unit gives. For a mini challenge the id is the challenge.</summary>
    public static int GetItemDropNumber(CharacterType characterType, EnumBase.ItemDropType type, int enemyId)
    {
        switch (characterType)
        {
            case CharacterType.Enemy:
                // Hearts are answered before the map table is touched, so an enemy without a drop
                // row can still give them. Outside a running mode HeartValue is 0.
                if (type == EnumBase.ItemDropType.Heart) return HeartValue;
                // The range test relies on the numeric order of the enum: a new drop type placed
                // between Candy and Gold is accepted here without further change.
                if (type is < EnumBase.ItemDropType.Candy or > EnumBase.ItemDropType.Gold)
                    throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown drop type");
                var row = RequireMapTable(CurrentMap()?.EnemyDropValue, "enemy_drop_value").GetData(enemyId)
                          ?? throw new InvalidOperationException($"Data error: enemy {enemyId} has no drop row");
                // An enemy row that does not list the type still yields 1; a missing row has
                // already thrown above.
                return row.GetItemConfig(type)?.number ?? 1;
            case CharacterType.Tree:
                return type switch
                {
                    EnumBase.ItemDropType.Candy or EnumBase.ItemDropType.Crate or EnumBase.ItemDropType.Fragment => 1,
                    EnumBase.ItemDropType.Heart => HeartValue,
                    EnumBase.ItemDropType.Gold => FirstTreeDrop().goldValue,
                    _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown drop type"),
                };
            case CharacterType.SummonUnit:
                return type switch
                {
                    EnumBase.ItemDropType.Candy or EnumBase.ItemDropType.Crate => 1,
                    EnumBase.ItemDropType.Heart => HeartValue,
                    _ => throw new ArgumentOutOfRangeException(nameof(type), type, "A summoned unit drops no such item"),
                };
            case CharacterType.MiniChallenge:
                return MiniChallengeService.GetDropValue((EnumBase.MiniChallenge)enemyId, type);
            default:
                throw new ArgumentOutOfRangeException(nameof(characterType), characterType, "This kind drops nothing");
        }
    }

    /// <summary>The drop amount as a death may ask it: a source or kind the tables do not serve drops nothing
    /// and is logged as a data error, never thrown into the death handling.</summary>
    public static int GetItemDropNumberOrNone(CharacterType characterType, EnumBase.ItemDropType type, int sourceId)
    {
        // Catches the two exception types that GetItemDropNumber throws for unserved kinds, types
        // and rows. Any other exception still reaches the caller.
        try { return GetItemDropNumber(characterType, type, sourceId); }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or InvalidOperationException)
        {
            Log.Error($"Data error: {characterType} {sourceId} has no {type} drop amount ({ex.Message}); it drops nothing");
            return 0;
        }
    }

    /// <summary>
    /// An enemy without a table or row gives rarity 0, but a row that lacks the asked type throws,
    /// unlike the amount query, which answers 1 there. For trees the type is ignored and the
    /// fragment rarity is returned.
    /// </summary>
    public static Rarity GetItemDropRarity(CharacterType characterType, EnumBase.ItemDropType type, int enemyId)
    {
        switch (characterType)
        {
            case CharacterType.Tree:
                return FirstTreeDrop().fragmentRarity;
            case CharacterType.Enemy:
                var row = CurrentMap()?.EnemyDropValue?.GetData(enemyId);
                if (row is null) return 0;
                return (row.GetItemConfig(type)
                        ?? throw new InvalidOperationException($"Data error: enemy {enemyId} has no {type} drop")).rarity;
            default:
                throw new ArgumentOutOfRangeException(nameof(characterType), characterType, "This kind has no drop rarity");
        }
    }

    /// <summary>
    /// Row 0 stands for all trees of the map; later rows are not read. An empty table throws
    /// InvalidOperationException, which GetItemDropNumberOrNone turns into a logged 0.
    /// </summary>
    private static TreeDropData FirstTreeDrop()
    {
        var table = RequireMapTable(CurrentMap()?.TreeDrop, "tree_drop");
        return table.dataGroups.Length > 0
            ? table.dataGroups[0]
            : throw new InvalidOperationException($"Data error: {table.TableName} has no rows");
    }

    // ---- Kinds ----

    public static CharacterType ConvertFromResource(ResourceType resourceType) => resourceType switch
    {
        ResourceType.Character => CharacterType.Hero,
        ResourceType.Weapon => CharacterType.Weapon,
        ResourceType.Item => CharacterType.Crate,
        ResourceType.Artifact => CharacterType.Artifact,
        ResourceType.Skill => CharacterType.Skill,
        _ => throw new ArgumentOutOfRangeException(nameof(resourceType), resourceType, "No unit kind for this resource"),
    };

    /// <summary>
    /// Not a full inverse of ConvertFromResource: that one throws for kinds it does not list, such
    /// as Pet, while this one answers Character for every kind not named, so Enemy and Pet come
    /// back as Character too.
    /// </summary>
    public static ResourceType ConvertFromCharacterType(CharacterType characterType) => characterType switch
    {
        CharacterType.Weapon => ResourceType.Weapon,
        CharacterType.Artifact => ResourceType.Artifact,
        CharacterType.Skill => ResourceType.Skill,
        CharacterType.Crate => ResourceType.Item,
        _ => ResourceType.Character,
    };
}
