using System.Numerics;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Battle.Abilities;

// Actions by which weapons and enemies fire straight bullets, and the three that fire nothing.

/// <summary>
/// A weapon's main attack from its cached stats: volleys of bullet fans at the first target, each bullet a
/// projectile with the weapon's ricochets, bounces and pierces. The cast ends at once; the volleys go on
/// (0.05 s of game time apart), and several casts may overlap.
/// </summary>
public sealed class ShootAction : CharacterAction
{
    public const float VolleyInterval = 0.05f;

    public float timeIntervalMultiShoot = VolleyInterval;
    public int finalNumber;
    public float bulletOffset;
    public float bulletSpread;
    public int numberMultiShoot;
    public int numberRicochet;
    public int numberBouncing;
    public int numberPiercing;

    // One entry per running volley routine: volleys left and the wait before the next one.
    private readonly List<(int Left, float Wait)> routines = new(2);

    public ShootAction() => type = ActionType.Shoot;

    public override void DoAction()
    {
        if (myCharacter is null) return;
        finalNumber = (int)MathF.Max(1, myCharacter.GetCacheStat(StatType.NumberBullet));
        bulletOffset = myCharacter.GetCacheStat(StatType.BulletOffset);
        bulletSpread = myCharacter.GetCacheStat(StatType.BulletSpread);
        numberMultiShoot = (int)myCharacter.GetCacheStat(StatType.MultiShoot);
        numberRicochet = (int)myCharacter.GetCacheStat(StatType.Ricochet);
        numberBouncing = (int)myCharacter.GetCacheStat(StatType.Bouncing);
        numberPiercing = (int)myCharacter.GetCacheStat(StatType.Piercing);
        ShootMulti();
        EndAction();
    }

    /// <summary>The volley routine: the first volley now, the others one interval apart.</summary>
    public void ShootMulti()
    {
        if (numberMultiShoot <= 0) return;
        Shoot();
        if (numberMultiShoot > 1) routines.Add((numberMultiShoot - 1, timeIntervalMultiShoot));
    }

    public override void Step(float scaledDelta)
    {
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            var (left, wait) = routines[i];
            wait -= scaledDelta;
            if (wait > 1e-5f)
            {
                routines[i] = (left, wait);
                continue;
            }
            Shoot();
            if (--left > 0) routines[i] = (left, wait + timeIntervalMultiShoot);
            else routines.RemoveAt(i);
        }
    }

    public override void StopRoutines() => routines.Clear();

    /// <summary>Volleys still to come, over every running routine.</summary>
    public int PendingVolleys
    {
        get
        {
            int n = 0;
            foreach (var r in routines) n += r.Left;
            return n;
        }
    }

    /// <summary>One volley: a fan of <see cref="finalNumber"/> bullets centred on the facing direction.</summary>
    public void Shoot()
    {
        var owner = myCharacter;
        if (owner is null) return;
        var muzzle = owner.MuzzlePosition;
        for (int i = 0; i < finalNumber; i++)
        {
            var target = owner.GetFirstTarget();
            if (target is null) continue;
            var bullet = GetVfxMainAttack();
            if (bullet is null) continue;
            float angle = bulletSpread * i - bulletSpread * (finalNumber - 1) / 2f;
            var direction = ShootMath.Rotate(owner.FacingDirection, angle);
            bullet.RotationDegrees = ShootMath.Degrees(direction);
            var random = Utils.RandomSource;
            bullet.Position = muzzle + new Vector3(random.Range(-bulletOffset, bulletOffset), 0, random.Range(-bulletOffset, bulletOffset));
            SetupProjectile(bullet, target, owner, direction, numberRicochet, numberBouncing, numberPiercing);
        }
    }

    public static void SetupProjectile(IAbilityBullet bullet, IAbilityUnit target, IAbilityUnit source, Vector3 direction, int ricochet, int bouncing, int piercing) =>
        bullet.LaunchProjectile(target, source, direction, ricochet, bouncing, piercing);

    public override void EndAction()
    {
        base.EndAction();
        myCharacter?.PlayIdle();
    }
}

/// <summary>A sweep: Count bullets one after another across a fan of (Count - 1) x Number degrees, Time seconds apart.</summary>
public sealed class ShootAroundAction : CharacterAction
{
    public int numberBullet;
    public float timeDelay;
    public float bulletSpread;
    public int count;

    // Waits of the running sweeps; a new cast starts another, and all step the same count.
    private readonly List<float> routines = new(2);
    private readonly Action<IAbilityUnit?, IAbilityBullet> onContact;

    public ShootAroundAction()
    {
        type = ActionType.ShootAround;
        // Made with the instance, not at its first use mid-battle.
        onContact = OnContact;
    }

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        numberBullet = GetParamInt(EnumBase.ActionParam.Count);
        timeDelay = GetParamValue(EnumBase.ActionParam.Time);
        bulletSpread = GetParamValue(EnumBase.ActionParam.Number);
    }

    public override void DoAction()
    {
        count = 0;
        routines.Add(0f);
        Step(0f);
    }

    public override void Step(float scaledDelta)
    {
        for (int i = routines.Count - 1; i >= 0 && i < routines.Count; i--)
        {
            float wait = routines[i] - scaledDelta;
            while (wait <= 1e-5f)
            {
                if (count >= numberBullet)
                {
                    // The wait after the last bullet has run out.
                    routines.RemoveAt(i);
                    EndAction();
                    goto next;
                }
                FireOne();
                count++;
                wait += timeDelay;
                if (timeDelay <= 0f) wait = 1e-5f + 1e-6f;
            }
            routines[i] = wait;
            next:;
        }
    }

    private void FireOne()
    {
        var owner = myCharacter;
        if (owner is null) return;
        var bullet = GetVfxMainAttack();
        if (bullet is null) return;
        float start = -bulletSpread * (numberBullet - 1) / 2f;
        var direction = ShootMath.Rotate(owner.RootRight, start + bulletSpread * count);
        bullet.Launch(direction, owner, onContact);
    }

    private void OnContact(IAbilityUnit? unit, IAbilityBullet bullet)
    {
        if (unit is null || myCharacter is null || !myCharacter.IsEnemy(unit)) return;
        unit.TakeDameNoHitEffects(myCharacter, 1f);
        bullet.Dispose();
    }

    public override void StopRoutines() => routines.Clear();
}

/// <summary>A shot at the first target for fixed damage: floor(Damage + the owner's stat x Percent / 100).</summary>
public sealed class ShootDamageFilterAction : CharacterAction
{
    public StatType damageFilter;
    public float percent;
    public float damage;
    public IAbilityBullet? currentBullet;

    private readonly Action<IAbilityUnit?, IAbilityBullet> onContact;

    public ShootDamageFilterAction()
    {
        type = ActionType.ShootDamageFilter;
        // Made with the instance, not at its first use mid-battle.
        onContact = OnContact;
    }

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        damageFilter = (StatType)GetParamInt(EnumBase.ActionParam.StatDamageAffect);
        percent = GetParamValue(EnumBase.ActionParam.Percent);
        damage = GetParamValue(EnumBase.ActionParam.Damage);
    }

    public int HitDamage => myCharacter is null ? 0 : (int)MathF.Floor(damage + myCharacter.GetCacheStat(damageFilter) * percent / 100f);

    public override void DoAction()
    {
        var owner = myCharacter;
        if (owner is not null)
        {
            var bullet = GetVfxMainAttack();
            if (bullet is not null)
            {
                currentBullet = bullet;
                var target = owner.GetFirstTarget();
                // Without a target the forward (depth) axis: no planar motion.
                var direction = target is null ? Vector3.UnitZ : ShootMath.Toward(owner.Position, target.Position);
                bullet.Launch(direction, owner, onContact);
            }
        }
        EndAction();
    }

    private void OnContact(IAbilityUnit? unit, IAbilityBullet bullet)
    {
        if (unit is null || myCharacter is null || !myCharacter.IsEnemy(unit)) return;
        unit.TakeDame(HitDamage);
        if (bullet.IsActive) bullet.Dispose();
    }
}

/// <summary>A shot at the first target that deals the owner's stat damage plus Damage and silences the victim for Duration (real) seconds.</summary>
public sealed class SilenceAction : CharacterAction
{
    public float duration;
    public float damage;
    public StatType statDamageAffect;

    private readonly Action<IAbilityUnit?, IAbilityBullet> onContact;

    public SilenceAction()
    {
        type = ActionType.Silence;
        // Made with the instance, not at its first use mid-battle.
        onContact = OnContact;
    }

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        duration = GetParamValue(EnumBase.ActionParam.Duration);
        damage = GetParamValue(EnumBase.ActionParam.Damage);
        statDamageAffect = (StatType)GetParamInt(EnumBase.ActionParam.StatDamageAffect);
    }

    public override void DoAction()
    {
        var owner = myCharacter;
        var target = owner?.GetFirstTarget();
        if (owner is not null && target is not null && GetVfxMainAttack() is { } bullet)
        {
            bullet.Launch(ShootMath.Toward(owner.Position, target.Position), owner, onContact);
        }
        EndAction();
    }

    private void OnContact(IAbilityUnit? unit, IAbilityBullet bullet)
    {
        if (unit is null || myCharacter is null || !myCharacter.IsEnemy(unit)) return;
        unit.TakeDame(myCharacter, damage, statDamageAffect);
        unit.SkillController.ApplySilence(duration);
        bullet.Dispose();
    }
}

/// <summary>Fires nothing and does not end the cast: the attack animation's end or the unit's reset frees the unit.</summary>
public sealed class ShootAoeSkillAction : CharacterAction
{
    public ShootAoeSkillAction() => type = ActionType.ShootAoeSkill;
}

/// <summary>A plain melee hit: the unit's own attack does the damage; the action only frees the unit.</summary>
public sealed class NormalAttackAction : CharacterAction
{
    public NormalAttackAction() => type = ActionType.NormalAttack;

    public override void DoAction()
    {
        if (myCharacter is not null) myCharacter.IsBlockKnockBack = false;
        EndAction();
    }
}

public sealed class NoneAction : CharacterAction
{
    public NoneAction() => type = ActionType.None;
}

internal static class ShootMath
{
    /// <summary>The direction turned by that many degrees about the depth axis.</summary>
    public static Vector3 Rotate(Vector3 direction, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(direction.X * c - direction.Y * s, direction.X * s + direction.Y * c, direction.Z);
    }

    public static float Degrees(Vector3 direction) => MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI);

    public static Vector3 Toward(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
    }
}
