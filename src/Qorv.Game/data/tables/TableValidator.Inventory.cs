/*
 * Checks the tables behind ranks and account levels. CheckRanks draws the ids that can be owned
 * from the weapon and artifact tables in _read, passes them with the matching rank table to
 * CheckRankTable, then runs CheckAccountLevels. Rank levels must count from 0 and account levels
 * from 1.
 */
using System.Globalization;
using Qorv.App;
using Qorv.Meta.Inventory;

namespace Qorv.Data;

// The collection's rules: every weapon and artifact that can be owned has a rank row whose levels count from 0.
public sealed partial class TableValidator
{
    private void CheckRanks()
    {
        // When one of these tables is missing its ids become null, and CheckRankTable then skips
        // that kind.
        var weapons = _read.GetValueOrDefault("Configs/weapon_purchase_collection") as WeaponPurchaseCollection;
        var artifacts = _read.GetValueOrDefault("Configs/artifact_management") as ArtifactManagementCollection;
        CheckRankTable(_read.GetValueOrDefault("Configs/feature/upgrade/weapon_rank_collection") as ItemRankCollection,
            "weapon", weapons?.dataGroups.Select(w => w.id));
        CheckRankTable(_read.GetValueOrDefault("Configs/feature/upgrade/artifact_rank_collection") as ItemRankCollection,
            "artifact", artifacts?.dataGroups.Select(a => a.id));
        CheckAccountLevels();
    }

    // Every account level from 1 to the last row's has its row, in order: the level-up grants read each.
    private void CheckAccountLevels()
    {
        if (_read.GetValueOrDefault("Configs/feature/account/level_account_collection") is not LevelAccountCollection levels) return;
        for (int i = 0; i < levels.dataGroups.Length; i++)
            if (levels.dataGroups[i].level != i + 1)
            {
                // Stops at the first mismatch, since one skipped level shifts the rest: levels 1,
                // 2, 4, 5 give a single error, at row 3.
                RowError(levels, i, "level", $"account level rows must count 1, 2, 3... (row {(i + 1).ToString(CultureInfo.InvariantCulture)} says {levels.dataGroups[i].level.ToString(CultureInfo.InvariantCulture)})");
                return;
            }
    }

    private void CheckRankTable(ItemRankCollection? ranks, string kind, IEnumerable<int>? ids)
    {
        // Without the ids the level order is not checked either, even if the rank table was read.
        if (ranks is null || ids is null) return;
        foreach (var id in ids)
            if (ranks.GetData(id) is null)
                Error(ranks.Source?.File ?? ranks.TableName + ".csv", 1, 1, $"{kind} {id.ToString(CultureInfo.InvariantCulture)} can be owned but has no rank row");
        // Goes over the rank rows themselves, so rows for items outside ids are checked too.
        for (int i = 0; i < ranks.dataGroups.Length; i++)
        {
            var row = ranks.dataGroups[i];
            for (int level = 0; level < row.datas.Length; level++)
                if (row.datas[level].level != level)
                {
                    RowError(ranks, i, "level", $"{kind} {row.id.ToString(CultureInfo.InvariantCulture)}: level rows must count 0, 1, 2... (row {level + 1} says {row.datas[level].level.ToString(CultureInfo.InvariantCulture)})");
                    // Leaves only this item's levels; the next rank row is still checked.
                    break;
                }
        }
    }
}
