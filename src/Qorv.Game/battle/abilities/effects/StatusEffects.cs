using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using P = Qorv.Data.EnumBase.EffectParam;

namespace Qorv.Battle.Abilities;

// Damage over time, slows and holds. They act through the timed run of the engine: a hit applies them to the
// unit struck with the attacker as the run's source. Their fields live as long as the unit's instance table,
// so a countdown left over from one run carries into the next.

/// <summary>Ticks of fixed damage plus the run's attacker's stat (divided, rounded down). Hits while it runs stack.</summary>
public sealed class EffectBleed : EffectBase
{
    public float damage;
    public float numberDealDamage;
    public float tick;
    public StatType damageType;
    public float timeTick;
    public int numberStatDiv;
    public bool isComplete = true;

    public EffectBleed() => type = EffectID.Bleed;

    protected override void OnSetEffectData()
    {
        if (isComplete)
        {
            damage = GetParamValue(P.Damage);
            numberDealDamage = GetParamValue(P.Number);
            tick = GetParamValue(P.Tick);
            damageType = (StatType)GetParamInt(P.StatType);
            numberStatDiv = DamageTicks.Divisor(GetParamInt(P.NumberStatDiv));
            duration = tick * numberDealDamage;
            return;
        }
        // A running bleed grows, before the chance roll, and keeps its rhythm and end.
        damage += GetParamValue(P.Damage);
        numberDealDamage += GetParamValue(P.Number);
    }

    public override void Execute(IAbilityUnit? source)
    {
        base.Execute(source);
        // Only a run that actually started stacks later hits.
        isComplete = !update;
    }

    public override void DoSomething(IAbilityUnit unit, ref float time, ref IAbilityUnit? attacker)
    {
        base.DoSomething(unit, ref time, ref attacker);
        DamageTicks.Step(unit, attacker, ref timeTick, tick, frameDelta, damage, damageType, numberStatDiv, divide: true);
    }

    public override void Reset(IAbilityUnit unit)
    {
        base.Reset(unit);
        isComplete = true;
    }
}

/// <summary>Ticks like a bleed but restarts whole on each hit; an attacker holding BurningFast halves the tick for good.</summary>
public sealed class EffectBurning : EffectBase
{
    public float damage;
    public float numberDealDamage;
    public float tick;
    public StatType damageType;
    public float timeTick;
    public int tickDiv = 1;
    public int numberStatDiv;

    public EffectBurning() => type = EffectID.Burning;

    public override void SetEffectData(IAbilityUnit unit, EffectData effectData, IAbilityUnit? attacker)
    {
        base.SetEffectData(unit, effectData, attacker);
        if (attacker is null) return;
        if (attacker.EffectController.IsContainEffect(EffectID.BurningFast) is not null) tickDiv = 2;
        damage = GetParamValue(P.Damage);
        numberDealDamage = GetParamValue(P.Number);
        tick = GetParamValue(P.Tick) / tickDiv;
        damageType = (StatType)GetParamInt(P.StatType);
        numberStatDiv = DamageTicks.Divisor(GetParamInt(P.NumberStatDiv));
        duration = tick * numberDealDamage;
    }

    public override void DoSomething(IAbilityUnit unit, ref float time, ref IAbilityUnit? attacker)
    {
        base.DoSomething(unit, ref time, ref attacker);
        DamageTicks.Step(unit, attacker, ref timeTick, tick, frameDelta, damage, damageType, numberStatDiv, divide: true);
    }
}

/// <summary>Ticks of fixed damage plus the attacker's whole stat; each hit restarts it.</summary>
public sealed class EffectPoison : EffectBase
{
    public float damage;
    public float numberDealDamage;
    public float tick;
    public StatType statType;
    public float timeTick;

    public EffectPoison() => type = EffectID.Poison;

    protected override void OnSetEffectData()
    {
        damage = GetParamValue(P.Damage);
        numberDealDamage = GetParamValue(P.Number);
        tick = GetParamValue(P.Tick);
        statType = (StatType)GetParamInt(P.StatType);
        duration = tick * numberDealDamage;
    }

    public override void DoSomething(IAbilityUnit unit, ref float time, ref IAbilityUnit? attacker)
    {
        base.DoSomething(unit, ref time, ref attacker);
        DamageTicks.Step(unit, attacker, ref timeTick, tick, frameDelta, damage, statType, 1, divide: false);
    }
}

internal static class DamageTicks
{
    /// <summary>A stat divisor of 0 or less divides by 1.</summary>
    public static int Divisor(int value) => value <= 0 ? 1 : value;

    /// <summary>Counts the frame off the countdown; when it runs out, one tick of damage and the countdown anew.</summary>
    public static void Step(IAbilityUnit unit, IAbilityUnit? attacker, ref float timeTick, float tick, float delta,
        float damage, StatType stat, int divisor, bool divide)
    {
        timeTick -= delta;
        if (timeTick > 0f) return;
        timeTick = tick;
        float bonus = 0f;
        if (attacker is not null)
        {
            var total = attacker.GetTotalValue(stat);
            bonus = divide ? MathF.Floor(total / divisor) : total;
        }
        unit.TakeDame(damage + bonus);
    }
}

/// <summary>A marker: burns lit by a unit holding it tick twice as fast.</summary>
public sealed class EffectBurningFast : EffectBase { public EffectBurningFast() => type = EffectID.BurningFast; }

/// <summary>
/// For a moment after each hit, the burn of the unit that last hit the owner spreads to the units around the
/// owner (on that unit's target layer), each through its own chance roll.
/// </summary>
public sealed class EffectBurningSpread : EffectBase
{
    public const float SpreadSeconds = 0.03f;
    public float radius;

    private static readonly List<IAbilityUnit> around = new(10);

    public EffectBurningSpread() => type = EffectID.BurningSpread;

    protected override void OnSetEffectData()
    {
        radius = GetParamValue(P.Radius);
        duration = SpreadSeconds;
    }

    public override void RunFirstTimeBuffWithDuration(IAbilityUnit unit)
    {
        var spreader = unit.LastAttacker;
        if (spreader is null) return;
        var burn = spreader.EffectController.IsContainEffect(EffectID.Burning);
        if (burn is null) return;
        Spread.ToNeighbours(unit, spreader, burn, radius, around);
    }
}

/// <summary>Every frame of a moment after each hit, the attacker's slow goes to the units around the owner.</summary>
public sealed class EffectSlowSpread : EffectBase
{
    public float radius;

    private static readonly List<IAbilityUnit> around = new(10);

    public EffectSlowSpread() => type = EffectID.SlowSpread;

    protected override void OnSetEffectData()
    {
        radius = GetParamValue(P.Radius);
        duration = EffectBurningSpread.SpreadSeconds;
    }

    public override void DoSomething(IAbilityUnit unit, ref float time, ref IAbilityUnit? attacker)
    {
        base.DoSomething(unit, ref time, ref attacker);
        if (attacker is null) return;
        var slow = attacker.EffectController.IsContainEffect(EffectID.Slow);
        if (slow is null) return;
        Spread.ToNeighbours(unit, attacker, slow, radius, around);
    }
}

internal static class Spread
{
    public const int MaxNeighbours = 10;

    /// <summary>The record applied from <paramref name="source"/> to each unit it targets near <paramref name="owner"/>, the owner left out.</summary>
    public static void ToNeighbours(IAbilityUnit owner, IAbilityUnit source, EffectData record, float radius, List<IAbilityUnit> buffer)
    {
        source.GetTargets(owner.Position, radius, MaxNeighbours, buffer);
        for (int i = 0; i < buffer.Count; i++)
        {
            var unit = buffer[i];
            if (ReferenceEquals(unit, owner)) continue;
            unit.EffectController.Execute(record, source, false);
        }
        buffer.Clear();
    }
}

/// <summary>
/// A flat change of move speed that deepens with each hit while it runs, until it has passed its cap (by at most
/// one step); it goes when the run ends, and the next hit starts again from one step.
/// </summary>
public sealed class EffectSlow : EffectBase
{
    public StatModTotalAdd? mod;
    public float speedReduction;
    public float capReduceMoveSpeed;

    public EffectSlow() => type = EffectID.Slow;

    protected override void OnSetEffectData()
    {
        speedReduction = GetParamValue(P.Number);
        capReduceMoveSpeed = GetParamValue(P.Cap);
    }

    public override void Execute(IAbilityUnit? source)
    {
        base.Execute(source);
        if (owner is null) return;
        if (mod is null)
        {
            mod = new StatModTotalAdd(speedReduction);
            owner.AddStatModifier(StatType.MoveSpeed, mod, true, true);
            return;
        }
        if (!(mod.Value > capReduceMoveSpeed)) return;
        mod.Value += speedReduction;
        owner.UpdateStatModifiers();
        owner.ApplyCacheSingleStat(StatType.MoveSpeed);
    }

    public override void RemoveEffect()
    {
        if (mod is null) return;
        owner?.RemoveStatModifier(StatType.MoveSpeed, mod, true);
        mod = null;
    }
}

/// <summary>Holds the unit for the record's duration: its skill cancelled, body, animation and movement held.</summary>
public abstract class HoldEffect : EffectBase
{
    private readonly bool lockRotate;

    protected HoldEffect(EffectID id, bool lockRotate)
    {
        type = id;
        this.lockRotate = lockRotate;
    }

    public override void RunFirstTimeBuffWithDuration(IAbilityUnit unit)
    {
        unit.SkillController.CancelAction();
        unit.SetHeld(true, lockRotate);
    }

    public override void Reset(IAbilityUnit unit)
    {
        base.Reset(unit);
        unit.SetHeld(false, lockRotate);
    }

    // Taken off with the unit's other effects (its disable): let go as at the end of the run.
    public override void RemoveEffect(IAbilityUnit unit)
    {
        bool held = update;
        base.RemoveEffect(unit);
        if (held) unit.SetHeld(false, lockRotate);
    }
}

/// <summary>A hold that also stops the unit turning, shown over its head.</summary>
public sealed class EffectStun() : HoldEffect(EffectID.Stun, lockRotate: true);

/// <summary>A hold that leaves the unit's turning alone and shows no visual.</summary>
public sealed class EffectFreeze() : HoldEffect(EffectID.Freeze, lockRotate: false);
