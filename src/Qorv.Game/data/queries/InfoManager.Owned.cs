using Qorv.App;
using Qorv.Meta.Inventory;

namespace Qorv.Data;

public static partial class InfoManager
{
    public static PlayerInventory PlayerInventory => DataPlayer.GetModule<PlayerInventory>();
    public static PlayerEquipment PlayerEquipment => DataPlayer.GetModule<PlayerEquipment>();

    /// <summary>
    /// A copy of the owned weapon's or artifact's rank stats at its upgrade level; nothing when not owned,
    /// for other kinds, or at the first missing row.
    /// </summary>
    public static Stat[]? GetStatUpgrade(ResourceType type, int id) => UpgradeOf(PlayerInventory.GetItem(type, id));

    /// <summary>The same for the owned entry of the item's type and id.</summary>
    public static Stat[]? GetStatUpgrade(ItemResource item) => GetStatUpgrade(item.type, item.id);

    public static Stat[]? GetStatUpgrade(long idInventory) => UpgradeOf(PlayerInventory.GetItem(idInventory));

    private static Stat[]? UpgradeOf(ItemResource? owned)
    {
        if (owned is null) return null;
        var ranks = owned.type switch
        {
            ResourceType.Artifact => ArtifactRankConfig,
            ResourceType.Weapon => WeaponRankConfig,
            _ => null,
        };
        return CopyStats(ranks?.GetData(owned.id)?.GetData(owned.level)?.stats);
    }

    /// <summary>A new entry of the item at its lowest rarity (weapons and artifacts; others at 0).</summary>
    public static ItemResource GetLowestRarity(ItemResource item)
    {
        var rarity = item.type is ResourceType.Weapon or ResourceType.Artifact ? GetLowestRarity(item.type, item.id) : 0;
        return new ItemResource(item.type, item.id, item.number, rarity);
    }

    public static string GetClassItem(ItemResource item) => GetClassItem(item.type, item.id);

    /// <summary>Each ascension row of the weapon: its level, its text and whether the weapon has reached it.</summary>
    public static List<(int level, string text, bool reached)> GetWeaponAscend(ItemResource weapon)
    {
        var result = new List<(int, string, bool)>();
        var config = LoadResourceController.GetWeaponAscendCollection<WeaponAscendCollection>()?.GetWeapon(weapon.id);
        if (config is null) return result;
        foreach (var row in config.levelConfigs)
        {
            var describer = WeaponAscendFactory.Get(row.weaponAscendType);
            string text = string.Empty;
            if (describer is not null)
            {
                describer.AscendConfig = row;
                text = describer.GetLocalize();
            }
            result.Add((row.level, text, weapon.level >= row.level));
        }
        return result;
    }
}
