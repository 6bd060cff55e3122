using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Battle.Abilities;

// Effects that change a unit's stats for as long as it lives. Weapons carry copies of the hero's records;
// a bonus that belongs to the hero does nothing on a weapon.

/// <summary>A flat (StatValueType 0) or total-percent bonus on one stat, never taken off by the effect.</summary>
public sealed class EffectBonusStat : EffectBase
{
    public StatType targetStat;
    public int statValueType;
    public float statValue;

    public EffectBonusStat() => type = EffectID.BonusStats;

    protected override void OnSetEffectData()
    {
        statValueType = GetParamInt(EnumBase.EffectParam.StatValueType);
        targetStat = (StatType)GetParamInt(EnumBase.EffectParam.StatType);
        statValue = GetParamValue(EnumBase.EffectParam.StatValue);
    }

    public override void Execute()
    {
        if (owner is null || owner.UnitType == CharacterType.Weapon) return;
        StatModifier mod = statValueType == 0 ? new StatModBaseAdd(statValue) : new StatModTotalPercent(statValue);
        owner.AddStatModifier(targetStat, mod, true, true);
    }
}

/// <summary>A total-percent bonus on one stat of any unit (weapons included), taken off when the effect is removed.</summary>
public sealed class EffectBonusStatPercent : EffectBase
{
    public StatType statType;
    public float statValue;
    public StatModifier? mod;

    public EffectBonusStatPercent() => type = EffectID.BonusStatPercent;

    public override void SetupParam()
    {
        base.SetupParam();
        statType = (StatType)GetParamInt(EnumBase.EffectParam.StatType);
        statValue = GetParamValue(EnumBase.EffectParam.StatValue);
    }

    public override void Execute()
    {
        if (owner is null) return;
        mod = new StatModTotalPercent(statValue);
        owner.AddStatModifier(statType, mod, true, true);
    }

    public override void RemoveEffect()
    {
        if (mod is null || owner is null) return;
        owner.RemoveStatModifier(statType, mod, true);
        mod = null;
    }
}

/// <summary>Extra piercing damage (a total-add on PiercingDamage) for a unit that is not a weapon.</summary>
public sealed class EffectBonusPiercingDamage : EffectBase
{
    public float bonusDamagePiercing;

    public EffectBonusPiercingDamage() => type = EffectID.BonusPiercingDamage;

    protected override void OnSetEffectData() => bonusDamagePiercing = GetParamValue(EnumBase.EffectParam.Number);

    public override void Execute()
    {
        if (owner is null || owner.UnitType == CharacterType.Weapon) return;
        owner.AddStatModifier(StatType.PiercingDamage, new StatModTotalAdd(bonusDamagePiercing), true, true);
    }
}

/// <summary>
/// One stat grows with another: valueStatEarn points of the earning stat per valueStatLink points of the linked
/// stat, re-evaluated whenever the linked stat changes.
/// </summary>
public sealed class EffectLinkStat : EffectBase
{
    public StatType statEarn;
    public float valueStatEarn;
    public StatType statLink;
    public float valueStatLink;
    public int valueType;

    private Action<StatAttribute>? onUpdateLinker;

    public EffectLinkStat() => type = EffectID.LinkStat;

    protected override void OnSetEffectData()
    {
        valueType = GetParamInt(EnumBase.EffectParam.StatValueType);
        statEarn = (StatType)GetParamInt(EnumBase.EffectParam.StatTypeFirst);
        valueStatEarn = GetParamValue(EnumBase.EffectParam.StatValueFirst);
        statLink = (StatType)GetParamInt(EnumBase.EffectParam.StatTypeSecond);
        valueStatLink = GetParamValue(EnumBase.EffectParam.StatValueSecond);
    }

    public StatAttribute? GetStat(StatType stat) => owner?.GetStat(stat);

    public override void Execute()
    {
        if (owner is null || owner.UnitType == CharacterType.Weapon) return;
        var earn = GetStat(statEarn);
        var link = GetStat(statLink);
        // A zero step would divide by zero; the validator refuses such rows.
        if (earn is null || link is null || valueStatLink == 0f) return;
        earn.AddLinker(new StatLinkerRaw(link, valueStatLink, valueStatEarn));
        onUpdateLinker ??= OnUpdateLinker;
        earn.OnUpdateLinker -= onUpdateLinker;
        earn.OnUpdateLinker += onUpdateLinker;
        earn.UpdateLinkers();
        OnUpdateLinker(earn);
    }

    public void OnUpdateLinker(StatAttribute stat) => owner?.ApplyCacheSingleStat(stat.type);
}

/// <summary>Scales every later modifier of one stat by (1 + percent / 100) before it is added.</summary>
public sealed class EffectModifierStat : EffectBase
{
    public StatType targetStat;
    public float percent;

    public EffectModifierStat() => type = EffectID.AllModifierStat;

    protected override void OnSetEffectData()
    {
        targetStat = (StatType)GetParamInt(EnumBase.EffectParam.StatType);
        percent = GetParamValue(EnumBase.EffectParam.Number);
    }

    public override void Execute(StatType target, ref StatModifier mod)
    {
        if (target == targetStat) mod.Value *= 1 + percent / 100f;
    }
}
