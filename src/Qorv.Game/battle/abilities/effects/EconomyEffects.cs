using System.Globalization;
using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;
using P = Qorv.Data.EnumBase.EffectParam;

namespace Qorv.Battle.Abilities;

// Effects on the wave rhythm and the run's crystals. The run's hero and wallet belong to the running battle;
// outside a battle these effects do nothing. Weapons carry copies of the hero's records, so what belongs to the
// hero alone does nothing on a weapon.

internal static class RunOf
{
    public static ModeBaseManager? Battle => ModeBaseManager.Instance;
    public static Hero? Hero => Battle?.HeroMain;
    public static TradeItemInBattle? Wallet => Battle?.tradeItem;

    public static bool IsWeapon(IAbilityUnit? unit) => unit?.UnitType == CharacterType.Weapon;
}

/// <summary>At a wave's clear, crystals and experience for each enemy still standing.</summary>
public sealed class EffectGainCandyEndWave : EffectBase
{
    public float numberCandy;

    public EffectGainCandyEndWave() => type = EffectID.GainCandyEndWave;

    protected override void OnSetEffectData() => numberCandy = GetParamValue(P.Number);

    public int FinalValue => (int)(numberCandy * (RunOf.Battle?.enemies.Count ?? 0));

    public override void Execute()
    {
        var hero = RunOf.Hero;
        if (hero is null) return;
        int value = FinalValue;
        hero.EarnExp(value);
        hero.EarnCandy(value);
    }
}

/// <summary>At a wave's start, interest on the crystals held (halves to even).</summary>
public sealed class EffectGainCandyStartWave : EffectBase
{
    public float percent;

    public EffectGainCandyStartWave() => type = EffectID.GainCandyStartWave;

    protected override void OnSetEffectData() => percent = GetParamValue(P.Number) / 100f;

    // In decimal: a tenth as a float times 125 must give the half that goes to the even 12.
    public static int Interest(float percent, long crystals) => (int)Math.Round((decimal)percent * crystals, MidpointRounding.ToEven);

    public override void Execute()
    {
        var hero = RunOf.Hero;
        var wallet = RunOf.Wallet;
        if (hero is null || wallet is null) return;
        hero.EarnCandy(Interest(percent, wallet.numberCrystal));
    }
}

/// <summary>Crystals per kill, straight into the wallet: no crystal gain stat, no experience.</summary>
public sealed class EffectBonusWhenKill : EffectBase
{
    public int numberCandy;

    public EffectBonusWhenKill() => type = EffectID.BonusCandyWhenKill;

    protected override void OnSetEffectData() => numberCandy = GetParamInt(P.Number);

    public override void Execute() => RunOf.Wallet?.AddCrystal(numberCandy);
}

/// <summary>Crystals each time the record runs.</summary>
public sealed class EffectBonusCandy : EffectBase
{
    public int numberCandy;

    public EffectBonusCandy() => type = EffectID.BonusCandy;

    protected override void OnSetEffectData() => numberCandy = GetParamInt(P.Number);

    // Only the hero's own record pays: its weapons' copies would pay once more each.
    public override void Execute()
    {
        if (!RunOf.IsWeapon(owner)) RunOf.Wallet?.AddCrystal(numberCandy);
    }
}

/// <summary>Crystals for every merge of two weapons; only the hero's own object pays.</summary>
public sealed class EffectCombineEarnCrystal : EffectBase
{
    public int number;
    public bool isInit;

    private Action<object?>? onCombine;

    public EffectCombineEarnCrystal() => type = EffectID.CombineEarnCrystal;

    public override void SetupParam()
    {
        base.SetupParam();
        number = GetParamInt(P.Number);
    }

    protected override void OnSetEffectData()
    {
        if (isInit) return;
        isInit = true;
        onCombine ??= _ => Combined();
        ListenBus(GameEvents.CombineWeapon, onCombine);
    }

    private void Combined()
    {
        if (owner is null || RunOf.IsWeapon(owner)) return;
        RunOf.Wallet?.AddCrystal(number);
    }

    protected override void OnListenersDropped() => isInit = false;
}

/// <summary>Health for a picked crystal.</summary>
public sealed class EffectHealingWhenPickCandy : EffectBase
{
    public float numberRegen;

    public EffectHealingWhenPickCandy() => type = EffectID.HealingWhenPickCandy;

    protected override void OnSetEffectData() => numberRegen = GetParamValue(P.Number);

    // A weapon's copy would heal the weapon (and float a number over it).
    public override void Execute()
    {
        if (!RunOf.IsWeapon(owner)) owner?.AddHealth(numberRegen);
    }
}

/// <summary>A pickup strikes one unit drawn among those near the owner for a killing amount (dodge and reduction still apply).</summary>
public sealed class EffectInstantKillWhenPickCandy : EffectBase
{
    public const float Radius = 50f;
    public const float Damage = 9999f;

    private static readonly List<IAbilityUnit> around = new(Spread.MaxNeighbours);

    public EffectInstantKillWhenPickCandy() => type = EffectID.InstantKillWhenPickCandy;

    public override void Execute()
    {
        if (owner is null) return;
        owner.GetTargets(owner.Position, Radius, Spread.MaxNeighbours, around);
        if (around.Count > 0) around[Utils.RandomSource.Range(0, around.Count)].TakeDame(Damage);
        around.Clear();
    }
}

/// <summary>For each wave, from its start to its clear, the owner's maximum health changes by a percentage.</summary>
public sealed class EffectStartWaveHp : EffectBase
{
    public float percentHp;
    public StatModTotalPercent? mod;
    public bool isInit;

    private Action<object?>? startWave, endWave;

    public EffectStartWaveHp() => type = EffectID.StartWaveWithHp;

    protected override void OnSetEffectData()
    {
        percentHp = GetParamValue(P.Number);
        if (isInit) return;
        isInit = true;
        startWave ??= _ => StartWave();
        endWave ??= _ => EndWave();
        ListenBus(GameEvents.CreateWave, startWave);
        ListenBus(GameEvents.WaveClear, endWave);
        StartWave();
    }

    private void StartWave()
    {
        // A wave start without a clear before it (the first after set-up) must not leave two modifiers on.
        EndWave();
        mod = new StatModTotalPercent(percentHp);
        if (owner is null) return;
        owner.AddStatModifier(StatType.Hp, mod, true, true);
        owner.UpdateStatModifiers();
    }

    private void EndWave()
    {
        if (mod is null || owner is null) return;
        owner.RemoveStatModifier(StatType.Hp, mod, true);
        owner.UpdateStatModifiers();
        mod = null;
    }

    protected override void OnListenersDropped()
    {
        EndWave();
        isInit = false;
    }
}

/// <summary>At each wave start, a share of the owner's current health lost (negative) or gained (positive).</summary>
public sealed class EffectStartWaveWithCurrentHp : EffectBase
{
    public float percentHp;
    public bool isInit;

    private Action<object?>? startWave;

    public EffectStartWaveWithCurrentHp() => type = EffectID.StartWaveWithCurrentHp;

    protected override void OnSetEffectData()
    {
        percentHp = GetParamValue(P.Number);
        if (isInit) return;
        isInit = true;
        startWave ??= _ => StartWave();
        ListenBus(GameEvents.CreateWave, startWave);
        StartWave();
    }

    private void StartWave()
    {
        if (owner is null) return;
        float h = owner.CurrentHealth;
        owner.SubHealth(h - h * (percentHp / 100f + 1f));
    }

    protected override void OnListenersDropped() => isInit = false;
}

/// <summary>A steady health loss on the physics step, shown as a falling number; every run restarts the rhythm.</summary>
public sealed class EffectTakeDamagePerSecond : EffectBase
{
    public int numberDamage;
    public float timeInterval;
    public bool isInit;
    public EffectTimer? ITakeDamage;

    private string damageText = "";

    public EffectTakeDamagePerSecond() => type = EffectID.TakeDamagePerSecond;

    protected override void OnSetEffectData()
    {
        numberDamage = GetParamInt(P.Number);
        damageText = numberDamage.ToString(CultureInfo.InvariantCulture);
        var time = GetParamValue(P.Time);
        timeInterval = time > 0f ? time : 1f;
        if (RunOf.IsWeapon(owner) || isInit) return;
        isInit = true;
        Restart();
        WatchOwnerDisable();
    }

    public override void Execute()
    {
        if (RunOf.IsWeapon(owner)) return;
        Restart();
    }

    private void Restart()
    {
        ITakeDamage ??= new EffectTimer(TimerClock.FixedStep, SubHealth);
        ITakeDamage.Stop();
        ITakeDamage.StartEvery(timeInterval);
    }

    private void SubHealth()
    {
        if (owner is null) return;
        owner.VisualEffect.ShowTextEffect(damageText, RequireViewType.Sub, TextColor.SubHealth, false);
        owner.SubHealth(numberDamage);
    }

    public override void RemoveEffect() => ITakeDamage?.Stop();

    protected override void OnListenersDropped()
    {
        ITakeDamage?.Stop();
        isInit = false;
    }
}
