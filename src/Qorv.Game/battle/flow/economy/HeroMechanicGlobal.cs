using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Data;

namespace Qorv.Battle.Flow;

/// <summary>Weapon-class rules of the hero's effects, asked by the market before a weapon is sold.</summary>
public sealed class HeroMechanicGlobal : Component
{
    /// <summary>The hero's effects; the battle hero's unless a test sets its own.</summary>
    public Func<CharacterEffectController?>? effects;

    private CharacterEffectController? Effects => effects is not null ? effects() : ModeBaseManager.Instance?.mainCharacter?.CharacterEffectController;

    public bool CanEquipWeapon(WeaponClass weaponClass)
    {
        var record = Effects?.IsContainEffect(EffectID.CantNotEquipWeapon);
        return record is null || weaponClass != (WeaponClass)(int)Param(record, EnumBase.EffectParam.WeaponClass);
    }

    /// <summary>True when the battle inventory already holds as many weapons of the class as the hero allows.
    /// The first limit always counts melee weapons, the second ranged ones.</summary>
    public bool IsLimitWeapon(WeaponClass weaponClass)
    {
        var record = Effects?.IsContainEffect(EffectID.OnlyEquipWeapon);
        if (record is null) return false;
        int melee = 0, range = 0;
        foreach (var weapon in DataPlayer.GetModule<PlayerInventoryBattle>().GetItems())
        {
            if (weapon.type != ResourceType.Weapon) continue;
            switch (InfoManager.GetWeaponClass(weapon.id))
            {
                case WeaponClass.Melee: melee++; break;
                case WeaponClass.Range: range++; break;
            }
        }
        if (weaponClass == (WeaponClass)(int)Param(record, EnumBase.EffectParam.WeaponClassFirst)
            && melee < (int)Param(record, EnumBase.EffectParam.NumberLimitFirst)) return false;
        if (weaponClass == (WeaponClass)(int)Param(record, EnumBase.EffectParam.WeaponClassSecond)
            && range < (int)Param(record, EnumBase.EffectParam.NumberLimitSecond)) return false;
        return true;
    }

    private static float Param(EffectData record, EnumBase.EffectParam param) => record.GetEffectParam(param)?.value ?? 0f;
}
