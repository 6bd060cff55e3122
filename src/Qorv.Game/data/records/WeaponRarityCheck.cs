using Qorv.App;

namespace Qorv.Data;

/// <summary>Whether the weapon stat table has stats for a weapon at a rarity (merging needs the next one).</summary>
internal static class WeaponRarityCheck
{
    public static bool HasStats(int weaponId, Rarity rarity)
    {
        var row = LoadResourceController.GetWeaponStatsCollection()?.Peek(weaponId);
        if (row == null) return false;
        foreach (var entry in row.stats.rarityDatas)
            if (entry.rarity == rarity) return true;
        return false;
    }
}
