using System.Numerics;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using P = Qorv.Data.EnumBase.EffectParam;

namespace Qorv.Battle.Abilities;

// What a weapon's shots do beyond the hit: more bounces or pierces, a lightning that hops on, spikes thrown from
// the hit, health back. Extra projectiles come from the battle's bullet source and live on their own after.

/// <summary>
/// A flat bonus on a weapon's bounce or pierce count, on the weapon itself or (global) on its hero, from whom every
/// weapon mirrors it. Selling a weapon of the owner's id takes the bonus back, and so does the owner leaving the
/// battle (a sale or merge disables the weapon before the sale is told).
/// </summary>
public abstract class WeaponShotBonus : EffectBase
{
    public bool isGlobal;
    public bool isInit;
    public StatModTotalAdd? mod;

    private readonly StatType stat;
    private IAbilityUnit? holder;
    private readonly Action<object?> onRecycle;

    protected WeaponShotBonus(EffectID id, StatType stat)
    {
        type = id;
        this.stat = stat;
        // Made with the instance, not at its first use mid-battle.
        onRecycle = Recycled;
    }

    protected int Number { get; private set; }

    protected override void OnSetEffectData()
    {
        Number = GetParamInt(P.Number);
        isGlobal = GetParamInt(P.Global) == 1;
        if (isInit) return;
        isInit = true;
        ListenBus(GameEvents.RecycleWeapon, onRecycle);
    }

    /// <summary>Adds one more modifier each run; only a weapon (a unit with a hero) takes it.</summary>
    protected void AddMod()
    {
        var parent = owner?.Parent;
        if (owner is null || parent is null) return;
        mod = new StatModTotalAdd(Number);
        holder = isGlobal ? parent : owner;
        holder.AddStatModifier(stat, mod, true, true);
    }

    private void Recycled(object? soldId)
    {
        if (soldId is int id && owner is not null && id == owner.UnitId) TakeBack();
    }

    private void TakeBack()
    {
        if (mod is null || holder is null) return;
        holder.RemoveStatModifier(stat, mod, true);
        mod = null;
        holder = null;
    }

    protected override void OnListenersDropped()
    {
        TakeBack();
        isInit = false;
    }
}

public sealed class EffectBouncing : WeaponShotBonus
{
    public EffectBouncing() : base(EffectID.Bouncing, StatType.Bouncing) { }

    public int numberBonusBounce => Number;

    public override void Execute() => AddMod();
}

public sealed class EffectPiercing : WeaponShotBonus
{
    public EffectPiercing() : base(EffectID.Piercing, StatType.Piercing) { }

    public int numberAdditionalPiercing => Number;

    public override void Execute() => AddMod();
}

/// <summary>A marker for the describers: no rule reads it.</summary>
public sealed class EffectRicochet : EffectBase { public EffectRicochet() => type = EffectID.Ricochet; }

/// <summary>A marker for the describers: no rule reads it.</summary>
public sealed class EffectOneHitTree : EffectBase { public EffectOneHitTree() => type = EffectID.OneHitTree; }

/// <summary>From the unit struck, a lightning hops on to other units of the attacker's foes: Number - 1 of them at most.</summary>
public sealed class EffectChainLightning : EffectBase
{
    public int numberBounceTarget;
    public StatType statType;
    public float damage;
    public float percent;

    private IAbilityUnit? striker;
    private readonly Action<IAbilityUnit?> onHop;

    public EffectChainLightning()
    {
        type = EffectID.ChainLightning;
        // Made with the instance, not at its first use mid-battle.
        onHop = HandleCallBack;
    }

    protected override void OnSetEffectData()
    {
        numberBounceTarget = GetParamInt(P.Number);
        statType = (StatType)GetParamInt(P.StatType);
        percent = GetParamValue(P.Percent);
        damage = GetParamValue(P.Damage);
    }

    public override void Execute(IAbilityUnit? source)
    {
        // The melee first-contact road runs it without a unit: nothing to chain from.
        if (source is null || owner is null) return;
        if (CharacterAction.BulletSource?.GenBulletSpecial(EnumBase.BulletSpecial.Lightning, owner.UnitType, owner.UnitId) is not IAbilityRicochet chain)
            return;
        striker = source;
        chain.Position = source.Position;
        chain.AddListRicocheted(owner);
        chain.SetDisableFinishMove(true);
        chain.SetData(source, numberBounceTarget, onHop);
    }

    private void HandleCallBack(IAbilityUnit? unit)
    {
        if (unit is null || striker is null) return;
        unit.TakeDame(damage + striker.GetCacheStat(statType) * percent / 100f);
    }
}

/// <summary>Spikes thrown from the attacker toward random points around the unit struck, each worth the thrower's (or its hero's) stat.</summary>
public sealed class EffectThrowSpike : EffectBase
{
    public const float AimRadius = 2f;
    public int number;
    public StatType damageType;

    private float spikeDamage;
    private readonly Action<IAbilityUnit?, IAbilityBullet> onContact;

    public EffectThrowSpike()
    {
        type = EffectID.ThrowSpike;
        // Made with the instance, not at its first use mid-battle.
        onContact = OnContact;
    }

    protected override void OnSetEffectData()
    {
        number = GetParamInt(P.Number);
        damageType = (StatType)GetParamInt(P.StatType);
    }

    public override void Execute(IAbilityUnit? source)
    {
        base.Execute(source);
        myAttacker = source;
        Execute();
    }

    public override void Execute()
    {
        // Without an attacker (the melee first-contact road) nothing is thrown; the contact's own hit stands.
        var thrower = myAttacker;
        if (thrower is null || owner is null || number <= 0) return;
        var bullets = CharacterAction.BulletSource;
        if (bullets is null) return;
        spikeDamage = (thrower.Parent ?? thrower).GetCacheStat(damageType);
        var start = thrower.Position;
        for (int i = 0; i < number; i++)
        {
            var aim = GetPosition();
            if (bullets.GenBulletSpecial(EnumBase.BulletSpecial.Spike, thrower.UnitType, thrower.UnitId) is not IAbilityBullet spike) continue;
            spike.Position = start;
            spike.SetDisableFinishMove(true);
            var d = aim - start;
            spike.Launch(d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero, thrower, onContact);
        }
    }

    // A spike flies through its own side: the hero it was thrown for is never hurt by it.
    private void OnContact(IAbilityUnit? unit, IAbilityBullet bullet)
    {
        if (unit is not null && myAttacker is { } thrower && thrower.IsEnemy(unit)) unit.TakeDame(spikeDamage);
    }

    /// <summary>A point on the circle around the unit struck, at a whole angle drawn from 0 to 359 degrees.</summary>
    public Vector3 GetPosition()
    {
        var center = owner?.Position ?? Vector3.Zero;
        return Utils.GetPositionInCircle(center, Utils.RandomSource.Range(0, 360), AimRadius);
    }
}

/// <summary>Health back for the hero whose weapon landed the hit (the attacker's hero, or the attacker itself).</summary>
public sealed class EffectLifeSteal : EffectBase
{
    public float numberHpRegen;

    public EffectLifeSteal() => type = EffectID.LifeSteal;

    protected override void OnSetEffectData() => numberHpRegen = GetParamValue(P.Number);

    public override void Execute(IAbilityUnit? source)
    {
        base.Execute(source);
        if (source is null) return;
        var healed = source.Parent ?? (source.UnitType == CharacterType.Hero ? source : null);
        healed?.AddHealth(numberHpRegen);
    }
}
