/*
 * Turns the levels of the owned weapons into stat bonuses and serves them to callers as arrays.
 * InitAscend fills two shared dictionaries, one keyed by weapon id and one by weapon type, from
 * the inventory and the ascension table. The two bonus getters first compare the inventory's
 * weapon version with the one last built from, so a rebuild happens on the next read after a
 * change. GetStatWeaponAscend layers both kinds of bonus over a weapon's base stats.
 */
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Inventory;

namespace Qorv.Battle.Units;

public static partial class StatManager
{
    // The inventory's weapon count at the last rebuild: a weapon gained, lost or upgraded since then rebuilds first.
    private static int ascendVersion;

    private static void RebuildAscendIfStale()
    {
        EnsureStarted();
        if (ascendVersion != InventoryService.WeaponVersion) InitAscend();
    }

    private static WeaponAscendCollection? AscendTable => LoadResourceController.GetWeaponAscendCollection<WeaponAscendCollection>();

    /// <summary>
    /// Rebuilds the ascension bonuses of the owned weapons: every reached row adds its stat to the weapon's
    /// own list or to its weapon type's list, summed per stat type.
    /// </summary>
    public static void InitAscend()
    {
        // Recorded before the table check, so with no table the bonuses stay empty and reads don't
        // retry until the version moves.
        ascendVersion = InventoryService.WeaponVersion;
        ascendWeaponIdDict.Clear();
        ascendWeaponTypeDict.Clear();
        var table = AscendTable;
        if (table is null) return;
        foreach (var weapon in InventoryService.GetItemInventory())
        {
            var config = table.GetWeapon(weapon.id);
            if (config is null) continue;
            foreach (var row in config.levelConfigs)
            {
                // Rows are cumulative: a level 3 weapon with rows at levels 1, 3 and 5 gets the
                // first two.
                if (row.level > weapon.level) continue;
                // A fresh object per row, because AddAscend keeps it and may add later rows into
                // it.
                var stat = new Stat
                {
                    valueType = StatValueType.Raw,
                    statType = (StatType)(int)row.GetParamValue(ParamWeaponAscendType.StatType),
                    baseValue = row.GetParamValue(ParamWeaponAscendType.StatValue),
                };
                switch (row.weaponAscendType)
                {
                    case WeaponAscendType.BonusStat:
                        AddAscend(ascendWeaponIdDict, weapon.id, stat);
                        break;
                    case WeaponAscendType.BonusStatWeaponType:
                        AddAscend(ascendWeaponTypeDict, (WeaponType)(int)row.GetParamValue(ParamWeaponAscendType.WeaponType), stat);
                        break;
                    default:
                        throw new ArgumentOutOfRangeException(nameof(row.weaponAscendType), row.weaponAscendType, "Unknown ascension kind");
                }
            }
        }
    }

    /// <summary>
    /// Keeps one entry per stat type under a key: raw bonuses of 5 and 10 to the same stat become a
    /// single 15.
    /// </summary>
    private static void AddAscend<TKey>(Dictionary<TKey, List<Stat>> map, TKey key, Stat stat) where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list))
        {
            map[key] = new List<Stat> { stat };
            return;
        }
        foreach (var held in list)
        {
            if (held.statType != stat.statType) continue;
            held.baseValue += stat.baseValue;
            return;
        }
        list.Add(stat);
    }

    /// <summary>
    /// Null, not an empty array, when no reached row gives this weapon a bonus.
    /// </summary>
    public static Stat[]? GetStatAscendWeapon(int weaponId)
    {
        RebuildAscendIfStale();
        return ascendWeaponIdDict.TryGetValue(weaponId, out var list) ? CopyList(list) : null;
    }

    public static Stat[]? GetStatAscendWeaponType(WeaponType weaponType)
    {
        RebuildAscendIfStale();
        return ascendWeaponTypeDict.TryGetValue(weaponType, out var list) ? CopyList(list) : null;
    }

    private static Stat[] CopyList(List<Stat> list)
    {
        var copy = new Stat[list.Count];
        // Cloned so that a caller changing its result can't alter the cached sums.
        for (int i = 0; i < copy.Length; i++) copy[i] = list[i].Clone();
        return copy;
    }

    /// <summary>The weapon's first rarity stats with its own and its type's ascension bonuses merged in.</summary>
    public static Stat[]? GetStatWeaponAscend(int weaponId)
    {
        var row = WeaponStats?.Peek(weaponId)?.stats;
        if (row is null || row.rarityDatas.Length == 0) return null;
        // The base stats are cloned first, which keeps the merge off the loaded table's own row.
        var stats = MergeStats(CloneStat(row.rarityDatas[0].stats), GetStatAscendWeapon(weaponId));
        return MergeStats(stats, GetStatAscendWeaponType(InfoManager.GetWeaponType(weaponId)));
    }
}
