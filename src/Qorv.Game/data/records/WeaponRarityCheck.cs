namespace Qorv;

/// <summary>Whether the weapon stat table has a row for a weapon at a rarity (merging needs the next one).</summary>
internal static class WeaponRarityCheck
{
    public static Func<int, Rarity, bool>? Source { get; set; }

    public static bool HasStats(int weaponId, Rarity rarity) => Source?.Invoke(weaponId, rarity) ?? false;
}
