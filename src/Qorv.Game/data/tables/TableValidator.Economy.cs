/*
 * Checks that a map's in-battle offers can be filled and priced in its waves. CheckEconomy takes
 * the shared stats tables from _read and the map's own tables from its argument, then makes two
 * passes over each item rate table: one over its rows, one over the waves. Distinct counts the
 * items that have stats at a rarity, and CheckDistinct and the level-up branch compare that count
 * with OfferSize. Duplicate ids, the reroll table and crate prices come last. Problems go to Error
 * or RowError, so one run can report many.
 */
using System.Globalization;
using Qorv.App;
using Qorv.Battle.Flow;

namespace Qorv.Data;

// The in-battle economy's rules over a map's tables: what the item roller, the prices and the crate windows need.
public sealed partial class TableValidator
{
    /// <summary>
    /// The fewest different items a crate rarity, or a wave's level-up cards over all rarities
    /// together, must be able to supply.
    /// </summary>
    public const int OfferSize = 4;

    /// <summary>
    /// The keys of tables are short names such as "shop_item_base_rate", while _read is keyed by
    /// asset path. totalWave sets how many waves are tried, counted from 0, and folder only appears
    /// in messages.
    /// </summary>
    private void CheckEconomy(Dictionary<string, TableAsset> tables, int totalWave, string folder)
    {
        // A table that is missing or of another type becomes null through these casts, and the
        // checks that need it are mostly skipped. HasStats is the exception: without a stats table
        // it answers false for that kind of item, which lowers the counts below.
        var weaponStats = _read.GetValueOrDefault("Configs/weapon_stats_collection") as WeaponStatsCollection;
        var artifactStats = _read.GetValueOrDefault("Configs/artifact_stats") as ArtifactStatsCollection;
        var weaponPrices = tables.GetValueOrDefault("weapon_price") as ItemPriceCollection;
        var artifactPrices = tables.GetValueOrDefault("artifact_price") as ItemPriceCollection;
        var cratePrices = tables.GetValueOrDefault("crate_price") as ItemPriceCollection;
        var crateRarity = tables.GetValueOrDefault("crate_rarity_rate") as ItemRarityRateCollection;
        var itemRarity = tables.GetValueOrDefault("item_rarity_rate") as ItemRarityRateCollection;

        bool HasStats(ResourceType type, int id, Rarity rarity) => type switch
        {
            ResourceType.Weapon => weaponStats?.Peek(id)?.stats.GetData(rarity) is not null,
            ResourceType.Artifact => artifactStats?.GetData(id)?.GetData(rarity) is not null,
            _ => false,
        };
        // An artifact is priced at the first rarity its stats row lists; with no row or an empty
        // list, Common is used.
        Rarity ArtifactRarity(int id) => artifactStats?.GetData(id) is { rarityDatas.Length: > 0 } row ? row.rarityDatas[0].rarity : Rarity.Common;

        foreach (var (name, kind) in new[] { ("level_up_item_base_rate", RateType.LevelUp), ("shop_item_base_rate", RateType.Shop), ("crate_item_base_rate", RateType.Crate) })
        {
            if (tables.GetValueOrDefault(name) is not LevelUpBaseRateCollection rates) continue;
            for (int i = 0; i < rates.dataGroups.Length; i++)
                foreach (var rate in rates.dataGroups[i].itemRates)
                {
                    // The order of this chain matters: once other types are ruled out, the later
                    // branches deal with weapons and artifacts only. A rate gets at most one
                    // error, the first that applies.
                    if (rate.itemType is not (ResourceType.Weapon or ResourceType.Artifact))
                        RowError(rates, i, "itemType", $"{name} offers weapons and artifacts only, not {rate.itemType} {rate.itemId}");
                    else if (kind == RateType.LevelUp && rate.itemType == ResourceType.Weapon)
                        RowError(rates, i, "itemType", $"level-up cards change stats and effects only: weapon {rate.itemId} would give nothing");
                    else if (rate.itemType == ResourceType.Weapon && weaponStats is not null && weaponStats.Peek(rate.itemId) is null)
                        RowError(rates, i, "itemId", $"weapon {rate.itemId} of {name} has no row in the weapon stats");
                    else if (kind == RateType.Shop && rate.itemType == ResourceType.Weapon && weaponPrices is not null && weaponPrices.GetData(rate.itemId) is null)
                        RowError(rates, i, "itemId", $"weapon {rate.itemId} is offered in the market but has no weapon_price row");
                    else if (kind == RateType.Shop && rate.itemType == ResourceType.Artifact && artifactPrices is not null
                             && artifactPrices.GetData(rate.itemId)?.GetRarityData(ArtifactRarity(rate.itemId)) is null)
                        RowError(rates, i, "itemId", $"artifact {rate.itemId} is offered in the market but has no artifact_price row at its rarity");
                }
            // The wave pass acts on crate and level-up rates; market rates get the row checks
            // alone.
            for (int wave = 0; wave < totalWave; wave++)
            {
                var row = rates.FindOrLastQuiet(wave);
                if (row is null) continue;
                // A crate has one rarity, so each rarity listed for the wave must fill an offer by
                // itself. Only the rarity is read here, not its odds.
                if (kind == RateType.Crate && crateRarity?.FindOrLastQuiet(wave) is { } crates)
                    foreach (var config in crates.configs)
                        CheckDistinct(rates, name, wave, row, config.rarity, HasStats, $"a {config.rarity} crate");
                if (kind == RateType.LevelUp && itemRarity?.FindOrLastQuiet(wave) is { } odds)
                {
                    // Level-up cards may mix rarities, so the counts are added up: three items at
                    // one rarity and one at another make 4, which is enough. An item with stats at
                    // two rarities counts twice.
                    int distinct = 0;
                    foreach (var config in odds.configs)
                        distinct += Distinct(row, config.rarity, HasStats).Count();
                    if (distinct < OfferSize) Error(rates.Source!.File, 1, 1, $"wave {Num(wave)} of {folder} gives {distinct} level-up cards over its rarities, {OfferSize} are shown");
                }
            }
        }

        CheckUniqueIds(tables.GetValueOrDefault("group_items_collection") as GroupItemCollection is { } g ? (g, g.dataGroups.Select(r => r.groupId)) : null, "group");
        foreach (var prices in new[] { weaponPrices, artifactPrices, cratePrices })
            if (prices is not null) CheckUniqueIds((prices, prices.dataGroups.Select(r => r.itemId)), "price");
        // Matches only a table that was read but has no rows; an absent one does not match.
        if (tables.GetValueOrDefault("reroll_price") is RerollPriceCollection { RowCount: 0 } reroll)
            Error(reroll.Source!.File, 1, 1, "the rerolls need a reroll_price row");
        if (cratePrices is not null && crateRarity is not null)
        {
            // If the crate has no price row at all, row is null and each rarity listed below is
            // reported.
            var row = cratePrices.GetData(TradeItemInBattle.CrateId);
            foreach (var odds in crateRarity.dataGroups)
                foreach (var config in odds.configs)
                    if (row?.GetRarityData(config.rarity) is null)
                        Error(cratePrices.Source!.File, 1, 1, $"the market's {config.rarity} crate (item {TradeItemInBattle.CrateId}) has no price, so it would be free");
        }
    }

    /// <summary>
    /// Packs type and id into one number so that a weapon and an artifact with the same id stay
    /// apart: type number 2 with id 5 gives 131072 + 5 = 131077. This holds for ids from 0 to
    /// 65535. Repeated rates for one item count once.
    /// </summary>
    private static IEnumerable<int> Distinct(LevelUpBaseRateData row, Rarity rarity, Func<ResourceType, int, Rarity, bool> hasStats) =>
        row.itemRates.Where(r => hasStats(r.itemType, r.itemId, rarity)).Select(r => ((int)r.itemType << 16) ^ r.itemId).Distinct();

    private void CheckDistinct(LevelUpBaseRateCollection rates, string name, int wave, LevelUpBaseRateData row, Rarity rarity,
        Func<ResourceType, int, Rarity, bool> hasStats, string what)
    {
        // The shortage belongs to a wave and a rarity rather than to one row, so the error points
        // at the top of the file.
        int distinct = Distinct(row, rarity, hasStats).Count();
        if (distinct < OfferSize)
            Error(rates.Source!.File, 1, 1, string.Format(CultureInfo.InvariantCulture, "{0} at wave {1} has {2} items with {3} stats; {4} shows {5}",
                name, wave, distinct, rarity, what, OfferSize));
    }

    /// <summary>
    /// Ids must come in row order, one for each row, because the position in the sequence is used
    /// as the row index. A null pair means the table is absent and nothing is checked.
    /// </summary>
    private void CheckUniqueIds((TableAsset Table, IEnumerable<int> Ids)? table, string what)
    {
        if (table is not { } t) return;
        var seen = new HashSet<int>();
        int i = 0;
        foreach (var id in t.Ids)
        {
            // The first use of an id is accepted and later ones are reported: ids 3, 5, 3 give one
            // error, at index 2.
            if (!seen.Add(id)) RowError(t.Table, i, what == "group" ? "groupId" : "itemId", $"duplicate {what} id {id} in {t.Table.TableName}");
            i++;
        }
    }
}
