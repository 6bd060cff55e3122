using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Battle.Abilities;

// Stat bonuses under a condition or for a time. Bus listeners go through ListenBus, so they leave with the
// unit's disable; timers are EffectTimers, stopped on the same disable.

/// <summary>A bonus present exactly while the hero stands still: added on Standing, taken off when it moves.</summary>
public sealed class EffectBonusStatWhileStanding : EffectBase
{
    public StatType targetStat;
    public int statValueType;
    public float statValue;
    public StatModifier? mod;
    public bool canAdd = true;

    public EffectBonusStatWhileStanding() => type = EffectID.BonusStatWhileStanding;

    protected override void OnSetEffectData()
    {
        targetStat = (StatType)GetParamInt(EnumBase.EffectParam.StatType);
        statValueType = GetParamInt(EnumBase.EffectParam.StatValueType);
        statValue = GetParamValue(EnumBase.EffectParam.StatValue);
        if (mod is not null) mod.Value = statValue;
        else mod = statValueType == 0 ? new StatModTotalAdd(statValue) : new StatModTotalPercent(statValue);
    }

    public override void Execute()
    {
        if (!canAdd || owner is null || mod is null) return;
        canAdd = false;
        owner.AddStatModifier(targetStat, mod, true, true);
    }

    public override void RemoveEffect()
    {
        if (canAdd || owner is null || mod is null) return;
        canAdd = true;
        owner.RemoveStatModifier(targetStat, mod, true);
    }
}

/// <summary>
/// A total-percent bonus for <c>time</c> seconds (physics step) when a hit finds the hero at or below
/// <c>hpCheck</c> health. It fires once per stretch of low health: a running bonus is not stacked again, and
/// it can fire anew after it has run out.
/// </summary>
public sealed class EffectBonusStatWhenHpBelow : EffectBase
{
    public float hpCheck;
    public StatType statType;
    public float statValue;
    public float time;
    public bool isTrigger;
    public EffectTimer? IBuffStat;
    public StatModifier? mod;

    public EffectBonusStatWhenHpBelow() => type = EffectID.BonusStatWhenHpBelow;

    protected override void OnSetEffectData()
    {
        isTrigger = false;
        hpCheck = GetParamValue(EnumBase.EffectParam.Number);
        statType = (StatType)GetParamInt(EnumBase.EffectParam.StatType);
        statValue = GetParamValue(EnumBase.EffectParam.StatValue);
        time = GetParamValue(EnumBase.EffectParam.Duration);
    }

    public override void Execute()
    {
        if (owner is null || owner.CurrentHealth > hpCheck) return;
        // One bonus at a time, so repeated hits never leave earlier modifiers behind.
        if (mod is not null) return;
        isTrigger = true;
        mod = new StatModTotalPercent(statValue);
        owner.AddStatModifier(statType, mod, true, true);
        IBuffStat ??= new EffectTimer(TimerClock.FixedStep, RemoveMod);
        IBuffStat.Stop();
        IBuffStat.StartEvery(time);
        if (!IBuffStat.IsRunning) RemoveMod();
    }

    private void RemoveMod()
    {
        IBuffStat?.Stop();
        if (mod is null) return;
        owner?.RemoveStatModifier(statType, mod, true);
        mod = null;
    }

    public override void RemoveEffect() => RemoveMod();

    protected override void OnListenersDropped() => RemoveMod();
}

/// <summary>A total-add bonus that grows by <c>percent</c> per run of hits (0.3 s real time apart) and resets at wave clear.</summary>
public sealed class EffectBonusWhenTakeDamage : EffectBase
{
    public const float ApplyDelay = 0.3f;

    public StatType targetStat;
    public float percent;
    public StatModifier? mod;
    public float totalValue;
    public bool isInit;
    public EffectTimer? IApplyStat;

    private Action<object?>? clearMod;

    public EffectBonusWhenTakeDamage() => type = EffectID.BonusStatWhenTakeDamage;

    protected override void OnSetEffectData()
    {
        targetStat = (StatType)GetParamInt(EnumBase.EffectParam.StatType);
        percent = GetParamValue(EnumBase.EffectParam.Number);
        if (!isInit)
        {
            isInit = true;
            clearMod ??= _ => ClearMod();
            ListenBus(HeroEffectController.EventWaveClear, clearMod);
        }
        IApplyStat ??= new EffectTimer(TimerClock.Unscaled, ApplyStat);
        IApplyStat.Stop();
        IApplyStat.StartOnce(ApplyDelay);
    }

    public override void Execute()
    {
        if (mod is null)
        {
            mod = new StatModTotalAdd(0);
            ApplyStat();
        }
        else
        {
            totalValue = mod.Value + percent;
        }
    }

    private void ApplyStat()
    {
        if (owner is null) return;
        mod ??= new StatModTotalAdd(0);
        mod.Value = totalValue;
        owner.RemoveStatModifier(targetStat, mod, true);
        owner.AddStatModifier(targetStat, mod, true, true);
    }

    private void ClearMod()
    {
        if (mod is null || owner is null) return;
        owner.RemoveStatModifier(targetStat, mod, true);
        mod = null;
        totalValue = 0;
    }

    protected override void OnListenersDropped()
    {
        IApplyStat?.Stop();
        isInit = false;
    }
}

/// <summary>A total-add bonus for <c>duration</c> real seconds after the effect loads and after each wave start.</summary>
public sealed class EffectBonusStatInDuration : EffectBase
{
    public float statValue;
    public StatType statType;
    public float bonusDuration;
    public StatModifier? mod;
    public EffectTimer? ITimer;
    public bool isInit;

    private Action<object?>? startWave;

    public EffectBonusStatInDuration() => type = EffectID.BonusStatInDuration;

    protected override void OnSetEffectData()
    {
        statValue = GetParamValue(EnumBase.EffectParam.StatValue);
        statType = (StatType)GetParamInt(EnumBase.EffectParam.StatType);
        bonusDuration = GetParamValue(EnumBase.EffectParam.Duration);
        // The base duration would make this a frame-hook timed run; this effect keeps its own timer.
        duration = 0;
        if (isInit) return;
        isInit = true;
        startWave ??= _ => StartWave();
        ListenBus(HeroEffectController.EventCreateWave, startWave);
        StartWave();
    }

    private void StartWave()
    {
        if (owner is null) return;
        // A bonus still running from the last start leaves first, so one start never doubles it.
        RemoveBonus();
        mod = new StatModTotalAdd(statValue);
        owner.AddStatModifier(statType, mod, true, true);
        owner.UpdateStatModifiers();
        ITimer ??= new EffectTimer(TimerClock.Unscaled, RemoveBonus);
        ITimer.Stop();
        ITimer.StartOnce(bonusDuration);
    }

    private void RemoveBonus()
    {
        ITimer?.Stop();
        if (mod is null || owner is null) return;
        owner.RemoveStatModifier(statType, mod, true);
        owner.UpdateStatModifiers();
        mod = null;
    }

    protected override void OnListenersDropped()
    {
        RemoveBonus();
        isInit = false;
    }
}

/// <summary>During a wave the stat grows by <c>statValue</c> every <c>time</c> seconds (physics step); wave clear takes it all off.</summary>
public sealed class EffectBonusStatPerSecond : EffectBase
{
    public StatType targetStat;
    public int statValueType;
    public float statValue;
    public float time;
    public bool isInit;
    public readonly List<StatModifier> mods = new();
    public EffectTimer? IBonusDamage;

    private Action<object?>? startWave;
    private Action<object?>? endWave;

    public EffectBonusStatPerSecond() => type = EffectID.BonusStatPerSecond;

    protected override void OnSetEffectData()
    {
        statValueType = GetParamInt(EnumBase.EffectParam.StatValueType);
        targetStat = (StatType)GetParamInt(EnumBase.EffectParam.StatType);
        statValue = GetParamValue(EnumBase.EffectParam.StatValue);
        time = GetParamValue(EnumBase.EffectParam.Time);
        if (isInit) return;
        isInit = true;
        startWave ??= _ => StartWave();
        endWave ??= _ => EndWave();
        ListenBus(HeroEffectController.EventCreateWave, startWave);
        ListenBus(HeroEffectController.EventWaveClear, endWave);
        StartWave();
    }

    private void StartWave()
    {
        IBonusDamage ??= new EffectTimer(TimerClock.FixedStep, BonusStats);
        IBonusDamage.Stop();
        IBonusDamage.StartEvery(time);
    }

    private void BonusStats()
    {
        if (owner is null) return;
        StatModifier? mod = statValueType switch
        {
            0 => new StatModBaseAdd(statValue),
            1 => new StatModTotalPercent(statValue),
            _ => null,
        };
        if (mod is null) return;
        mods.Add(mod);
        owner.AddStatModifier(targetStat, mod, true, true);
    }

    private void EndWave()
    {
        if (owner is not null)
            foreach (var mod in mods) owner.RemoveStatModifier(targetStat, mod, true);
        mods.Clear();
        IBonusDamage?.Stop();
    }

    protected override void OnListenersDropped()
    {
        EndWave();
        isInit = false;
    }
}

/// <summary>Once per wave, the first hit taken at or below <c>hpCheck</c> health makes the unit untouchable for <c>time</c> seconds (physics step).</summary>
public sealed class EffectInvincible : EffectBase
{
    public const string UntouchableTag = "Untagged";
    public const int DefaultLayer = Qorv.Engine.Scene.Layers.Default;

    public bool canTrigger = true;
    public float time;
    public float hpCheck;
    public string preTag = "";
    public int preLayer;
    public EffectTimer? IInvincible;

    private Action<object?>? resetTrigger;
    private bool untouchable;

    public EffectInvincible() => type = EffectID.Invincible;

    protected override void OnSetEffectData()
    {
        time = GetParamValue(EnumBase.EffectParam.Duration);
        hpCheck = GetParamValue(EnumBase.EffectParam.Number);
        // The base duration would start a frame-hook run; the untouchable time is this effect's own timer.
        duration = 0;
        resetTrigger ??= _ => canTrigger = true;
        ListenBus(HeroEffectController.EventWaveClear, resetTrigger);
    }

    public override void Execute()
    {
        if (owner is null || owner.CurrentHealth > hpCheck || !canTrigger) return;
        canTrigger = false;
        owner.HitBoxEnabled = false;
        if (!untouchable)
        {
            preTag = owner.Tag;
            preLayer = owner.Layer;
        }
        untouchable = true;
        owner.Tag = UntouchableTag;
        owner.Layer = DefaultLayer;
        IInvincible ??= new EffectTimer(TimerClock.FixedStep, ReturnNormalState);
        IInvincible.Stop();
        IInvincible.StartOnce(time);
    }

    private void ReturnNormalState()
    {
        IInvincible?.Stop();
        if (!untouchable || owner is null) return;
        untouchable = false;
        owner.Tag = preTag;
        owner.Layer = preLayer;
        owner.HitBoxEnabled = true;
    }

    protected override void OnListenersDropped()
    {
        ReturnNormalState();
        canTrigger = true;
    }
}
