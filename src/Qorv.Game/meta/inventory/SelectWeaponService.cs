using Qorv.App;
using Qorv.Data;

namespace Qorv.Meta.Inventory;

/// <summary>The hero's weapon rules before a battle, read from the hero's item effects.</summary>
public static class SelectWeaponService
{
    /// <summary>
    /// True when the hero may not take the weapon: the first weapon-class ban among the hero's main effects (at
    /// the lowest rarity), then its hidden effects, names the weapon's class.
    /// </summary>
    public static bool IsLockWeapon(int heroId, int weaponId)
    {
        var ban = FirstBan(InfoManager.GetMainEffectCharacter(CharacterType.Hero, heroId, Rarity.Common))
            ?? FirstBan(InfoManager.GetHiddenEffectCharacter(CharacterType.Hero, heroId, Rarity.Common));
        if (ban is null) return false;
        var banned = (WeaponClass)(int)(ban.GetEffectParam(EnumBase.EffectParam.WeaponClass)?.value ?? 0f);
        return banned == InfoManager.GetWeaponClass(weaponId);
    }

    private static EffectData? FirstBan(EffectData[]? effects)
    {
        if (effects is null) return null;
        foreach (var effect in effects)
            if (effect.effectId == EffectID.CantNotEquipWeapon) return effect;
        return null;
    }
}
