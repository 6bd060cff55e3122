/*
 * Holds the rows of the rank, upgrade and ascension tables and the lookups that walk them. Each
 * collection tells its base class which id keys a row; from that row a caller steps down by rarity
 * and then level for upgrades, or by level alone for ranks and ascension. The array lookups scan
 * in stored order, so the first match wins when a key is repeated. A missing rank level falls back
 * to another row, while a missing upgrade or ascension level gives null.
 */
using Qorv.App;
using Qorv.Data;

namespace Qorv.Meta.Inventory;

// The weapon and artifact tables the stat queries read: ranks, upgrade levels and ascension.

/// <summary>Upgrade bonus of one weapon or artifact level.</summary>
public class ItemLevelConfigData
{
    public int level;
    public int fragmentRequire;
    public MoneyType moneyType;
    public int moneyValue;
    public Stat[] stats = Array.Empty<Stat>();

    /// <summary>
    /// The copy is shallow: its number fields can change freely, but stats is the same array as in
    /// the source row, so writing an element changes the table too.
    /// </summary>
    public ItemLevelConfigData Clone() => (ItemLevelConfigData)MemberwiseClone();
}

public class ItemRankConfigData
{
    public int id;
    public Rarity rank;
    public ItemLevelConfigData[] datas = Array.Empty<ItemLevelConfigData>();

    /// <summary>A copy of the level's row; the last row's copy when no row has that level.</summary>
    public ItemLevelConfigData? GetData(int level)
    {
        foreach (var row in datas) if (row.level == level) return row.Clone();
        // Last means last in stored order, not highest level: with rows 1, 2, 3, both level 5 and
        // level 0 give row 3, whose level field still says 3. Only an empty table gives null.
        return datas.Length > 0 ? datas[^1].Clone() : null;
    }
}

/// <summary>The weapon and the artifact rank tables.</summary>
public class ItemRankCollection : IdCollection<ItemRankConfigData>
{
    protected override int KeyOf(ItemRankConfigData row) => row.id;
}

public class WeaponUpgradeLevelData
{
    public int level;
    public Stat[] stats = Array.Empty<Stat>();
}

public class WeaponUpgradeRarityData
{
    public Rarity rarity;
    public WeaponUpgradeLevelData[] levelDatas = Array.Empty<WeaponUpgradeLevelData>();

    /// <summary>
    /// Returns the stored row itself, not a copy, so a change to it stays in the table.
    /// </summary>
    public WeaponUpgradeLevelData? GetLevelData(int level)
    {
        foreach (var row in levelDatas) if (row.level == level) return row;
        return null;
    }
}

public class WeaponUpgradeConfigData
{
    public int id;
    public WeaponUpgradeRarityData[] rarityDatas = Array.Empty<WeaponUpgradeRarityData>();

    public WeaponUpgradeRarityData? GetRarityData(Rarity rarity)
    {
        foreach (var row in rarityDatas) if (row.rarity == rarity) return row;
        return null;
    }
}

public class WeaponUpgradeConfigCollection : IdCollection<WeaponUpgradeConfigData>
{
    protected override int KeyOf(WeaponUpgradeConfigData row) => row.id;

    public WeaponUpgradeConfigData? GetDataById(int weaponId) => GetData(weaponId);
}

public enum WeaponAscendType { BonusStat = 0, BonusStatWeaponType = 1 }

public enum ParamWeaponAscendType { StatType = 0, StatValue = 1, WeaponType = 2 }

public class WeaponAscendParamConfig
{
    public ParamWeaponAscendType param;
    public float value;
}

public class WeaponAscendLevelConfig
{
    public int level;
    public WeaponAscendType weaponAscendType;
    public WeaponAscendParamConfig[] weaponAscendParams = Array.Empty<WeaponAscendParamConfig>();

    public float GetParamValue(ParamWeaponAscendType param)
    {
        foreach (var p in weaponAscendParams) if (p.param == param) return p.value;
        // An absent parameter reads the same as a stored 0, so callers can't tell them apart.
        return 0f;
    }
}

public class WeaponAscendConfig
{
    public int id;
    public WeaponAscendLevelConfig[] levelConfigs = Array.Empty<WeaponAscendLevelConfig>();

    public WeaponAscendLevelConfig? GetLevel(int level)
    {
        foreach (var row in levelConfigs) if (row.level == level) return row;
        return null;
    }
}

/// <summary>"Configs/weapon_ascend_collection".</summary>
public class WeaponAscendCollection : IdCollection<WeaponAscendConfig>
{
    protected override int KeyOf(WeaponAscendConfig row) => row.id;

    public WeaponAscendConfig? GetWeapon(int weaponId) => GetData(weaponId);
}

/// <summary>Describer of one ascension row: the registry makes one per kind, the caller sets its row.</summary>
public abstract class BaseWeaponAscend : DataWithOption<WeaponAscendType>
{
    public WeaponAscendLevelConfig? AscendConfig { get; set; }

    public virtual string GetLocalize() => string.Empty;

    /// <summary>
    /// Reads 0 for every parameter until AscendConfig is set, so set the row first.
    /// </summary>
    public float GetParamValue(ParamWeaponAscendType param) => AscendConfig?.GetParamValue(param) ?? 0f;
}

public sealed class WeaponAscendFactory : FactoryGeneric<WeaponAscendType, BaseWeaponAscend> { }
