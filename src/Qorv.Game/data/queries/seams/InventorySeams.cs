namespace Qorv;

// Stand-ins for the inventory: the tables and services the stat queries read. Each does the least
// its callers need; the inventory issue replaces them.

/// <summary>Upgrade bonus of one weapon or artifact level.</summary>
public class ItemLevelConfigData
{
    public int level;
    public int fragmentRequire;
    public MoneyType moneyType;
    public int moneyValue;
    public Stat[] stats = Array.Empty<Stat>();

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

/// <summary>Describer of one ascension row. No describer exists yet, so the registry hands out nothing.</summary>
public abstract class BaseWeaponAscend : DataWithOption<WeaponAscendType>
{
    public WeaponAscendLevelConfig? AscendConfig { get; set; }

    public abstract string GetLocalize();
}

public sealed class WeaponAscendFactory : FactoryGeneric<WeaponAscendType, BaseWeaponAscend> { }

/// <summary>One taken talent node.</summary>
public class TalentTreeNodeData
{
    public int nodeId;
    public int numberUpgrade;
}

public class TalentTreeConfigData
{
    public int id;
    public Stat[] stats = Array.Empty<Stat>();
    public EffectData[] effectData = Array.Empty<EffectData>();
}

/// <summary>The talent tree as the stat queries see it: no node taken until the tree is built.</summary>
public static class TalentTreeService
{
    /// <summary>Stand-in source of the taken nodes and their rows; tests install their own.</summary>
    public static Func<IReadOnlyList<TalentTreeNodeData>?> MileStones { get; set; } = static () => null;
    public static Func<int, TalentTreeConfigData?> NodeConfigs { get; set; } = static _ => null;

    public static IReadOnlyList<TalentTreeNodeData>? GetAllMileStone() => MileStones();

    public static TalentTreeConfigData? GetNodeConfig(int nodeId) => NodeConfigs(nodeId);
}

/// <summary>One line of a skill description.</summary>
public class StatSkill
{
    public EnumBase.ActionParam actionParam;
    public float currentStat;
    public float nextStat;
}

public class SkillActionConfig
{
    public int id;
    public string sprite = "";
    public string name = "";
    public string desc = "";
}

/// <summary>The relic action table; only the names are read here.</summary>
public class SkillActionCollection : IdCollection<SkillActionConfig>
{
    protected override int KeyOf(SkillActionConfig row) => row.id;
}

/// <summary>The owned items as the stat queries need them, read from the inventory record.</summary>
public static class InventoryService
{
    public const string SourceFree = "free";

    /// <summary>
    /// The starting items: every hero, weapon and artifact whose unlock type is free and that is not owned yet,
    /// heroes with one copy, weapons and artifacts with none, at their lowest rarity.
    /// </summary>
    public static void AddItemNewbie()
    {
        var inventory = InfoManager.PlayerInventory;
        foreach (var row in Required(LoadResourceController.GetCharacterPurchaseCollection(), "Configs/character_purchase_collection").dataGroups)
            if (row.unlockType == UnlockType.Free) GrantFree(inventory, ResourceType.Character, row.id, 1);
        foreach (var row in Required(LoadResourceController.GetWeaponPurchaseCollection(), "Configs/weapon_purchase_collection").dataGroups)
            if (row.unlockType == UnlockType.Free) GrantFree(inventory, ResourceType.Weapon, row.id, 0);
        foreach (var row in Required(LoadResourceController.GetArtifactManagementCollection(), "Configs/artifact_management").dataGroups)
            if (row.unlockType == UnlockType.Free) GrantFree(inventory, ResourceType.Artifact, row.id, 0);
    }

    // A missing table fails the start instead of granting part of the starting items.
    private static T Required<T>(T? table, string path) where T : class =>
        table ?? throw new Qorv.CsvTools.CsvException(new Qorv.CsvTools.CsvError(path + ".csv", 1, 1, "the table is missing"));

    /// <summary>Grants, one copy at <see cref="Rarity.Common"/>, every unowned hero unlocked by that map id.</summary>
    public static void CheckUnlockCharacterByMap(int mapId)
    {
        var inventory = InfoManager.PlayerInventory;
        foreach (var row in LoadResourceController.GetCharacterPurchaseCollection()?.dataGroups ?? [])
        {
            if (row.unlockType != UnlockType.Map || row.unlockValue != mapId) continue;
            if (inventory.GetItem(ResourceType.Character, row.id) != null) continue;
            inventory.AddItem(ResourceType.Character, row.id, 1, Rarity.Common, "campaign", "unlock_by_map", false);
        }
    }

    public static bool IsOwnerItem(ResourceType resourceType, int id) => InfoManager.PlayerInventory.GetItem(resourceType, id) != null;

    private static void GrantFree(PlayerInventory inventory, ResourceType type, int id, long count)
    {
        if (inventory.GetItem(type, id) != null) return;
        inventory.AddItem(type, id, count, InfoManager.GetLowestRarity(type, id), SourceFree, SourceFree, false);
    }

    /// <summary>
    /// Every owned weapon entry, as a new list. The record keeps no listing of its entries, so they are walked
    /// by instance number; only the ascension rebuild asks, never a frame.
    /// </summary>
    public static List<ItemResource> GetItemInventory()
    {
        var inventory = InfoManager.PlayerInventory;
        var list = new List<ItemResource>();
        long count = inventory.GetCountIdInventory();
        for (long n = 1; n <= count; n++)
            if (inventory.GetItem(n) is { type: ResourceType.Weapon } item) list.Add(item);
        return list;
    }
}
