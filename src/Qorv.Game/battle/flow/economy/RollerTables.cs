using Qorv.App;
using Qorv.Data;

namespace Qorv.Battle.Flow;

public enum RateType { LevelUp = 0, Shop = 1, Crate = 2 }

/// <summary>What the item roller reads of the battle's tables; the map's tables in a battle, small rows in tests.</summary>
public interface IRollerTables
{
    ItemRarityRateData? ItemRarity(int wave);
    ItemRarityRateData? CrateRarity(int wave);
    /// <summary>A copy of the wave's item rates for the offer kind (bonuses added to them never reach the table).</summary>
    ItemRate[] ItemRates(RateType type, int wave);
    /// <summary>The table an offer kind draws from, named in data messages.</summary>
    string ItemTableName(RateType type);
    IReadOnlyList<GroupData> Groups { get; }
    ItemBonusData? ItemBonus(int weaponId);
    CharacterBonusRateData? CharacterBonus(int heroId);
    IEnumerable<int> WeaponPriceIds { get; }
    bool HasStats(ResourceType type, int id, Rarity rarity);
    /// <summary>An artifact's own rarity: its first stats entry.</summary>
    Rarity ArtifactRarity(int id);
    /// <summary>Whether the market has a price for the item at the rarity.</summary>
    bool HasPrice(ResourceType type, int id, Rarity rarity);
}

/// <summary>The roller's tables of the current map (its own folder first, then its world's).</summary>
public sealed class MapRollerTables : IRollerTables
{
    private readonly Func<MapModelData?> map;

    public MapRollerTables(Func<MapModelData?> map) => this.map = map;

    private MapModelData? Map => map();

    public ItemRarityRateData? ItemRarity(int wave) => Map?.ItemRarity?.GetRateByWave(wave);

    public ItemRarityRateData? CrateRarity(int wave) => Map?.CrateRarity?.GetRateByWave(wave);

    public ItemRate[] ItemRates(RateType type, int wave)
    {
        var table = type switch
        {
            RateType.LevelUp => Map?.LevelUpItemRate,
            RateType.Shop => Map?.ShopItemRate,
            _ => Map?.CrateItemRate,
        };
        return table?.GetRateByWave(wave)?.GetItemRates() ?? Array.Empty<ItemRate>();
    }

    public string ItemTableName(RateType type) => type switch
    {
        RateType.LevelUp => "level_up_item_base_rate",
        RateType.Shop => "shop_item_base_rate",
        _ => "crate_item_base_rate",
    };

    public IReadOnlyList<GroupData> Groups => Map?.GroupItem?.dataGroups ?? Array.Empty<GroupData>();

    public ItemBonusData? ItemBonus(int weaponId) => Map?.ItemBonus?.GetItemBonus(weaponId);

    public CharacterBonusRateData? CharacterBonus(int heroId) => Map?.CharacterBonusRate?.GetCharacterBonusRate(heroId);

    public IEnumerable<int> WeaponPriceIds
    {
        get
        {
            var table = Map?.WeaponPrice;
            if (table is null) yield break;
            foreach (var row in table.dataGroups) yield return row.itemId;
        }
    }

    public bool HasStats(ResourceType type, int id, Rarity rarity) => type switch
    {
        ResourceType.Weapon => WeaponRarityCheck.HasStats(id, rarity),
        ResourceType.Artifact => LoadResourceController.GetArtifactStatsCollection()?.GetData(id)?.GetData(rarity) is not null,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "The roller offers weapons and artifacts only"),
    };

    public Rarity ArtifactRarity(int id)
    {
        var row = LoadResourceController.GetArtifactStatsCollection()?.GetData(id);
        return row is { rarityDatas.Length: > 0 } ? row.rarityDatas[0].rarity : Rarity.Common;
    }

    public bool HasPrice(ResourceType type, int id, Rarity rarity)
    {
        ItemPriceCollection? table = type switch
        {
            ResourceType.Weapon => Map?.WeaponPrice,
            ResourceType.Artifact => Map?.ArtifactPrice,
            ResourceType.Item => Map?.CratePrice,
            _ => null,
        };
        return table?.GetData(id)?.GetRarityData(rarity) is not null;
    }
}
