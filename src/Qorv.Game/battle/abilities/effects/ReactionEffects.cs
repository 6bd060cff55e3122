using System.Numerics;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using P = Qorv.Data.EnumBase.EffectParam;

namespace Qorv.Battle.Abilities;

// Reactions to hits and kills: a blast around the unit struck, a short stop, a hit passed on when an enemy
// dies, a bullet out of the dead.

/// <summary>A blast around the unit struck: it and the attacker's other foes near it take a flat amount plus a share of the attacker's stat.</summary>
public sealed class EffectExplode : EffectBase
{
    public float radius;
    public float damage;
    public float percent;
    public StatType damageType;

    private static readonly List<IAbilityUnit> around = new(Spread.MaxNeighbours);

    public EffectExplode() => type = EffectID.Explode;

    protected override void OnSetEffectData()
    {
        radius = GetParamValue(P.Radius);
        damage = GetParamValue(P.Damage);
        percent = GetParamValue(P.Percent);
        damageType = (StatType)GetParamInt(P.StatType);
    }

    public override void Execute(IAbilityUnit? source)
    {
        base.Execute(source);
        if (source is null || owner is null) return;
        float blast = damage + source.GetCacheStat(damageType) * percent / 100f;
        source.GetTargets(owner.Position, radius, Spread.MaxNeighbours, around);
        for (int i = 0; i < around.Count; i++) around[i].TakeDame(blast);
        around.Clear();
    }
}

/// <summary>Each hit stops the unit for a fifth of a second, counted again from the last hit.</summary>
public sealed class EffectKnockBack : EffectBase
{
    public const float StopSeconds = 0.2f;

    public EffectKnockBack() => type = EffectID.KnockBack;

    protected override void OnSetEffectData() => duration = StopSeconds;

    public override void RunFirstTimeBuffWithDuration(IAbilityUnit unit) => unit.IsLockMove = true;

    public override void Reset(IAbilityUnit unit)
    {
        unit.IsLockMove = false;
        base.Reset(unit);
    }
}

/// <summary>At a kill, the first enemy still standing takes a hit worth the hero's stat.</summary>
public sealed class EffectDealDamageEnemyDie : EffectBase
{
    public StatType damageType;

    public EffectDealDamageEnemyDie() => type = EffectID.DealDamageEnemyDie;

    protected override void OnSetEffectData() => damageType = (StatType)GetParamInt(P.StatType);

    public override void Execute()
    {
        var enemies = RunOf.Battle?.enemies;
        if (owner is null || enemies is null) return;
        foreach (var enemy in enemies)
        {
            if (enemy.state.isDead) continue;
            CharacterAbilityUnit.Of(enemy).TakeDame(owner, damageType);
            return;
        }
    }
}

/// <summary>At a kill, a bullet flies out of the dead enemy in a random direction and strikes the first unit it touches.</summary>
public sealed class EffectFireBulletWhenEnemyDie : EffectBase
{
    public const float AimSpread = 2f;
    public StatType statType;

    private readonly Action<IAbilityUnit?, IAbilityBullet> onContact;

    public EffectFireBulletWhenEnemyDie()
    {
        type = EffectID.FireBulletWhenEnemyDie;
        // Made with the instance, not at its first use mid-battle.
        onContact = HandleCallBack;
    }

    protected override void OnSetEffectData() => statType = (StatType)GetParamInt(P.StatType);

    public override void Execute()
    {
        if (owner?.EffectController is HeroEffectController { killedEnemy: Enemy dead }) Fire(dead.Position);
    }

    public void Fire(Vector3 from)
    {
        if (owner is null) return;
        if (CharacterAction.BulletSource?.GenBulletLinear(CharacterType.Weapon, 0) is not { } bullet) return;
        var aim = new Vector3(from.X + Utils.RandomSource.Range(-AimSpread, AimSpread), from.Y + Utils.RandomSource.Range(-AimSpread, AimSpread), 0f);
        var d = aim - from;
        bullet.Position = from;
        bullet.SetDisableFinishMove(true);
        bullet.Launch(d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero, owner, onContact);
    }

    private void HandleCallBack(IAbilityUnit? unit, IAbilityBullet bullet)
    {
        if (unit is not null && owner is not null && owner.IsEnemy(unit)) unit.TakeDame(owner, statType);
    }
}
