namespace Qorv;

public static partial class InfoManager
{
    /// <summary>
    /// A copy of the owned weapon's or artifact's rank stats at its upgrade level; nothing when not owned,
    /// for other kinds, or at the first missing row.
    /// </summary>
    public static Stat[]? GetStatUpgrade(ResourceType type, int id)
    {
        var owned = InventoryService.GetItem(type, id);
        return owned is null ? null : GetStatUpgrade(owned.Value);
    }

    public static Stat[]? GetStatUpgrade(OwnedItemLevel item)
    {
        var ranks = item.Type switch
        {
            ResourceType.Artifact => ArtifactRankConfig,
            ResourceType.Weapon => WeaponRankConfig,
            _ => null,
        };
        return CopyStats(ranks?.GetData(item.Id)?.GetData(item.Level)?.stats);
    }

    /// <summary>Each ascension row of the weapon: its level, its text and whether the weapon has reached it.</summary>
    public static List<(int level, string text, bool reached)> GetWeaponAscend(OwnedItemLevel weapon)
    {
        var result = new List<(int, string, bool)>();
        var config = LoadResourceController.GetWeaponAscendCollection<WeaponAscendCollection>()?.GetWeapon(weapon.Id);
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
            result.Add((row.level, text, weapon.Level >= row.level));
        }
        return result;
    }
}
