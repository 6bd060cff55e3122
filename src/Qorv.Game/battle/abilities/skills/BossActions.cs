using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Battle.Abilities;

// The bosses' skills: missiles, fireballs, ghost balls, pillars, summons, thunder lines, barrages, the flame
// and the lanterns. Every fuse and volley that can hurt the hero waits on game time: while a window holds the
// battle nothing goes off.

/// <summary>What the boss skills share: a hit of the owner's stat damage plus a fixed part on the other side
/// only, and a fan of straight bullets around the owner's x axis.</summary>
public abstract class BossAction : CharacterAction
{
    public int damage;
    public StatType statDamageAffect;
    private Action<Collider2D, BaseSkillActive>? onSkillContact;
    private Action<IAbilityUnit?, IAbilityBullet>? onBulletContact;

    protected void ReadDamage()
    {
        damage = GetParamInt(EnumBase.ActionParam.Damage);
        statDamageAffect = (StatType)GetParamInt(EnumBase.ActionParam.StatDamageAffect);
    }

    /// <summary>A skill object's contact: the other side's unit takes the hit, the object stays.</summary>
    protected Action<Collider2D, BaseSkillActive> SkillContact => onSkillContact ??= (other, _) => HitEnemy(other);

    /// <summary>A fan bullet's contact: the other side's unit takes the hit and the bullet ends.</summary>
    protected Action<IAbilityUnit?, IAbilityBullet> BulletContact => onBulletContact ??= (victim, bullet) =>
    {
        if (victim is null || myCharacter is null || !myCharacter.IsEnemy(victim)) return;
        victim.TakeDame(myCharacter, damage, statDamageAffect);
        bullet.Dispose();
    };

    protected bool HitEnemy(Collider2D other)
    {
        var unit = Unit;
        if (unit is null || BaseBulletMovement.UnitOf(other) is not { } victim || !unit.CharacterTargetController.IsEnemy(victim)) return false;
        victim.CharacterTakeDamageController.TakeDame(unit, damage, statDamageAffect);
        return true;
    }

    /// <summary>Degrees of bullet i of a fan of n, centred: spread x i - spread x (n - 1) / 2.</summary>
    public static float FanAngle(int i, int number, float spread) => spread * i - spread * (number - 1) / 2f;

    protected void FireFan(Vector3 origin, int number, float spread, float speed = 0f)
    {
        var owner = myCharacter;
        if (owner is null) return;
        for (int i = 0; i < number; i++)
        {
            if (GetVfxMainAttack() is not { } bullet) continue;
            bullet.Position = origin;
            if (speed > 0f && bullet is BaseBulletMovement moving) moving.speed = speed;
            bullet.Launch(ShootMath.Rotate(owner.RootRight, FanAngle(i, number, spread)), owner, BulletContact);
        }
    }

    protected static void Shake(int preset) => Camera2D.main?.gameObject.GetComponent<CameraFollow2D>()?.Shake(preset);
}

/// <summary>Leaves a missile at the boss for <see cref="duration"/> seconds; it hurts what touches it and breaks
/// into a fan of bullets when it leaves play. The cast ends at once.</summary>
public sealed class DeathMissileAction : BossAction
{
    public int number;
    public float duration;
    public float angleSpread;
    private Action<Vector3>? fireBullet;

    public DeathMissileAction() => type = ActionType.DeathMissile;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        number = GetParamInt(EnumBase.ActionParam.Number);
        duration = GetParamValue(EnumBase.ActionParam.Duration);
        angleSpread = GetParamValue(EnumBase.ActionParam.AngleSpread);
        ReadDamage();
    }

    public override void DoAction()
    {
        if (Unit is { } unit && GetSkillSpecial(EnumBase.BulletSpecial.DeathMissile) is DeathMissile missile)
        {
            missile.transform.position = unit.Position;
            fireBullet ??= at => FireFan(at, number, angleSpread);
            missile.onTimeOut = fireBullet;
            missile.SetData(unit, SkillContact);
            missile.SetTimeDisable(duration);
        }
        EndAction();
    }
}

/// <summary>After its warning (game time) a fireball flies to a random point near the boss and breaks into a fan
/// there; the cast lasts until then. Without a fireball the cast ends at once.</summary>
public sealed class HellFireAction : BossAction
{
    public int number;
    public float angleSpread, indicatorTime, radius, speed;
    public SkillCooldown IIndicator;
    private Action<Vector3>? fireBullet;

    public HellFireAction() => type = ActionType.HellFire;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        number = GetParamInt(EnumBase.ActionParam.Number);
        angleSpread = GetParamValue(EnumBase.ActionParam.AngleSpread);
        indicatorTime = GetParamValue(EnumBase.ActionParam.IndicatorTime);
        radius = GetParamValue(EnumBase.ActionParam.Radius);
        speed = GetParamValue(EnumBase.ActionParam.Speed);
        ReadDamage();
    }

    public override void DoAction()
    {
        IIndicator.Stop();
        IIndicator.Start(MathF.Max(indicatorTime, 1e-4f));
    }

    public override void Step(float scaledDelta)
    {
        if (IIndicator.Step(scaledDelta)) Throw();
    }

    private void Throw()
    {
        if (Unit is not { } unit || GetSkillSpecial(EnumBase.BulletSpecial.HellFire) is not HellFire fireball)
        {
            EndAction();
            return;
        }
        var random = Utils.RandomSource;
        // A uniform point in the disc: the square root keeps the centre from crowding.
        float a = random.Range(0f, MathF.PI * 2f), r = MathF.Sqrt(random.Value) * radius;
        var landing = unit.Position + new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
        fireball.transform.position = unit.Position;
        fireBullet ??= at =>
        {
            FireFan(at, number, angleSpread);
            EndAction();
        };
        fireball.SetData(unit, SkillContact);
        fireball.SetTarget(landing, speed, fireBullet);
    }

    public override void EndAction()
    {
        IIndicator.Stop();
        base.EndAction();
    }

    public override void StopRoutines() => IIndicator.Stop();
}

/// <summary>Summons one ghost ball per life of the boss that chases the hero and hurts on contact; it vanishes with the boss.</summary>
public sealed class SummonGhostBallAction : BossAction
{
    public int speed;
    public bool isSummon, isInitEvent;
    public GhostBall? ghostBall;
    private Action? removal, die;

    public SummonGhostBallAction() => type = ActionType.SummonGhostBall;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        speed = GetParamInt(EnumBase.ActionParam.Speed);
        ReadDamage();
    }

    public override void DoAction()
    {
        if (!isSummon && Unit is { } unit)
        {
            isSummon = true;
            if (!isInitEvent)
            {
                isInitEvent = true;
                removal ??= RemoveBall;
                unit.CharacterEventController.OnCharacterDisable += removal;
            }
            if (GetSkillSpecial(EnumBase.BulletSpecial.GhostBall) is GhostBall ball)
            {
                ghostBall = ball;
                ball.transform.position = unit.Position;
                ball.SetTarget(ModeBaseManager.Instance?.mainCharacter?.transform, speed);
                ball.SetData(unit, SkillContact);
                die ??= () => ghostBall?.Die();
                unit.CharacterEventController.OnDie += die;
            }
        }
        EndAction();
    }

    private void RemoveBall()
    {
        ghostBall?.Release();
        ghostBall = null;
        isInitEvent = false;
        isSummon = false;
    }
}

/// <summary>
/// Raises pillars at random places on the floor (after their marks); they hurt the hero, and a boss that dashes
/// into its own pillar is stopped, knocked toward it and stunned. The cast ends when the first pillar rises.
/// </summary>
public sealed class SummonPillarAction : BossAction
{
    public const float KnockForce = 10f, KnockSeconds = 0.3f;

    public int number, indicatorTime, duration;
    public float time;
    public EffectData stunEffect = new();
    public List<EarthPillar> pillars = new();
    public bool isInitEvent;
    private Action? removal;
    private Action<Collider2D, BaseSkillActive>? onPillarContact;

    public SummonPillarAction() => type = ActionType.SummonPillar;

    public override EffectID? LandsOnOthers => EffectID.Stun;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        number = GetParamInt(EnumBase.ActionParam.Number);
        indicatorTime = GetParamInt(EnumBase.ActionParam.IndicatorTime);
        duration = GetParamInt(EnumBase.ActionParam.Duration);
        time = GetParamValue(EnumBase.ActionParam.Time);
        ReadDamage();
        stunEffect = RelicEffects.Stun(time);
    }

    /// <summary>A point at least 1 unit inside the floor's edge.</summary>
    public static Vector3 RandomPoint()
    {
        float half = (Generator.SizeMap - 2f) / 2f;
        var random = Utils.RandomSource;
        return new Vector3(random.Range(-half, half), random.Range(-half, half), 0f);
    }

    public override void DoAction()
    {
        if (Unit is not { } unit) return;
        if (!isInitEvent)
        {
            isInitEvent = true;
            removal ??= RemovePillars;
            unit.CharacterEventController.OnCharacterDisable += removal;
        }
        pillars = new List<EarthPillar>(number);
        for (int i = 0; i < number; i++)
        {
            var point = RandomPoint();
            if (indicatorTime > 0 && Spawner?.GenIndicator(EnumBase.BulletSpecial.Pillar, unit.type, unit.id) is { } mark)
            {
                mark.transform.position = point;
                mark.SetData(indicatorTime, () => Rise(point));
            }
            else Rise(point);
        }
        Shake(1);
        // Nothing could rise: the cast must not hold the boss.
        if (number <= 0) EndAction();
    }

    private void Rise(Vector3 point)
    {
        if (Unit is { } unit && GetSkillSpecial(EnumBase.BulletSpecial.Pillar) is EarthPillar pillar)
        {
            pillar.transform.position = point;
            onPillarContact ??= OnPillarContact;
            pillar.SetData(unit, onPillarContact);
            pillar.SetTimeDisable(duration);
            pillars.Add(pillar);
        }
        EndAction();
    }

    private void OnPillarContact(Collider2D other, BaseSkillActive skill)
    {
        if (HitEnemy(other) || Unit is not { } boss || BaseBulletMovement.UnitOf(other) is not { } unit) return;
        if (!ReferenceEquals(unit, boss) || boss.CharacterSkillController.currentExecuteAction != ActionType.Tap) return;
        if (boss.CharacterSkillController.currentSkillActive?.action is not TapAction { IsDashing: true }) return;
        boss.CharacterSkillController.CancelAction();
        if (skill is EarthPillar pillar) pillar.Crack();
        boss.CharacterMoveController.KnockBack(KnockForce, ShootMath.Toward(boss.Position, skill.transform.position), KnockSeconds, null);
        boss.CharacterEffectController.Execute(stunEffect, boss, false);
    }

    private void RemovePillars()
    {
        foreach (var pillar in pillars)
            if (pillar.gameObject.activeSelf) pillar.SetTimeDisable(0f);
        isInitEvent = false;
    }
}

/// <summary>Puts extra enemies on a circle around the boss, after their marks. The cast ends at once.</summary>
public sealed class SummonUnitAction : CharacterAction
{
    public int enemyId, rarity, number;
    public float indicatorTime, radius;

    public SummonUnitAction() => type = ActionType.SummonUnit;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        enemyId = GetParamInt(EnumBase.ActionParam.Id);
        rarity = GetParamInt(EnumBase.ActionParam.Rarity);
        indicatorTime = GetParamValue(EnumBase.ActionParam.IndicatorTime);
        number = GetParamInt(EnumBase.ActionParam.Number);
        radius = GetParamValue(EnumBase.ActionParam.Radius);
    }

    public override void DoAction()
    {
        if (Unit is { } unit && Spawner is { } spawner)
        {
            for (int i = 0; i < number; i++)
            {
                var point = Utils.GetPositionInCircle(unit.Position, Utils.RandomSource.Range(0, 360), radius);
                if (indicatorTime > 0f && spawner.GenIndicator(EnumBase.BulletSpecial.None, unit.type, unit.id) is { } mark)
                {
                    mark.transform.position = point;
                    mark.SetData(indicatorTime, () => spawner.GenEnemy(enemyId, (Rarity)rarity, point, false));
                }
                else spawner.GenEnemy(enemyId, (Rarity)rarity, point, false);
            }
        }
        EndAction();
    }
}

/// <summary>A fan of thunder lines sweeping out from the boss across the whole arena, centred on the screen's
/// +x axis; the cast ends when a line has grown.</summary>
public sealed class ThunderQuakeAction : BossAction
{
    public const float MarkGrowSeconds = 2f;

    public int number;
    public float indicatorTime, duration, angleSpread;
    public float distance;
    private Action? end;

    public ThunderQuakeAction() => type = ActionType.ThunderQuake;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        number = GetParamInt(EnumBase.ActionParam.Number);
        indicatorTime = GetParamValue(EnumBase.ActionParam.IndicatorTime);
        duration = GetParamValue(EnumBase.ActionParam.Duration);
        damage = GetParamInt(EnumBase.ActionParam.Damage);
        statDamageAffect = (StatType)GetParamInt(EnumBase.ActionParam.StatDamageAffect);
        angleSpread = GetParamValue(EnumBase.ActionParam.AngleSpread);
        distance = Generator.SizeMap;
    }

    public override void DoAction()
    {
        if (Unit is not { } unit) return;
        var origin = unit.Position;
        for (int i = 0; i < number; i++)
        {
            float angle = FanAngle(i, number, angleSpread);
            if (indicatorTime > 0f && Spawner?.GenIndicator(EnumBase.BulletSpecial.ThunderQuake, unit.type, unit.id) is { } mark)
            {
                mark.transform.position = origin;
                mark.transform.angleZ = angle;
                if (mark.lerpSprite is LerpSizeSprite line) line.SetDistance(distance, MarkGrowSeconds);
                mark.SetData(indicatorTime, () => Summon(origin, angle));
            }
            else Summon(origin, angle);
        }
        Shake(1);
        if (number <= 0) EndAction();
    }

    private void Summon(Vector3 origin, float angle)
    {
        if (Unit is not { } unit || GetSkillSpecial(EnumBase.BulletSpecial.ThunderQuake) is not ThunderQuake line)
        {
            EndAction();
            return;
        }
        line.transform.position = origin;
        line.transform.angleZ = angle;
        line.SetData(unit, SkillContact);
        line.SetTimeDisable(duration);
        line.SetDistance(distance);
        end ??= EndOwnCast;
        line.onComplete += end;
    }

    // A grown line frees its own cast only: a later skill of the boss is not cut short by it.
    private void EndOwnCast()
    {
        var skills = Unit?.CharacterSkillController;
        if (skills is null || !skills.isCastSkill || !ReferenceEquals(skills.currentSkillActive?.action, this)) return;
        EndAction();
    }
}

/// <summary>
/// <see cref="count"/> volleys of <see cref="number"/> bullets, <see cref="time"/> seconds of game time apart;
/// each volley's fan is one spread past a centred fan (i + 1) and turns <see cref="delta"/> degrees from the last.
/// </summary>
public sealed class BulletHellAction : BossAction
{
    public int number, count;
    public float speed, angleSpread, delta, time;
    public int countShoot;
    public SkillCooldown IDelayShoot;

    public BulletHellAction() => type = ActionType.BulletHell;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        number = GetParamInt(EnumBase.ActionParam.Number);
        count = GetParamInt(EnumBase.ActionParam.Count);
        speed = GetParamValue(EnumBase.ActionParam.Speed);
        angleSpread = GetParamValue(EnumBase.ActionParam.AngleSpread);
        delta = GetParamValue(EnumBase.ActionParam.Delta);
        time = GetParamValue(EnumBase.ActionParam.Time);
        ReadDamage();
    }

    /// <summary>Degrees from the boss's right of bullet i in volley v.</summary>
    public static float VolleyAngle(int i, int v, int number, float spread, float delta) =>
        spread * (i + 1) + delta * v - spread * (number - 1) / 2f;

    public override void DoAction()
    {
        Shake(1);
        Volley();
    }

    private void Volley()
    {
        var owner = myCharacter;
        if (owner is null) return;
        int v = countShoot++;
        for (int i = 0; i < number; i++)
        {
            if (GetVfxMainAttack() is not { } bullet) continue;
            if (speed > 0f && bullet is BaseBulletMovement moving) moving.speed = speed;
            bullet.Launch(ShootMath.Rotate(owner.RootRight, VolleyAngle(i, v, number, angleSpread, delta)), owner, BulletContact);
        }
        IDelayShoot.Stop();
        if (countShoot >= count)
        {
            countShoot = 0;
            EndAction();
            return;
        }
        IDelayShoot.Start(MathF.Max(time, 1e-4f));
    }

    public override void Step(float scaledDelta)
    {
        if (IDelayShoot.Step(scaledDelta)) Volley();
    }

    public override void StopRoutines()
    {
        IDelayShoot.Stop();
        countShoot = 0;
    }
}

/// <summary>A flame held from the boss's muzzle while its target stays in range; a unit in it is hit again every cooldown.</summary>
public sealed class FlameAction : CharacterAction
{
    public static readonly Vector3 PositionDisable = new(999f, 999f, 999f);

    public WeaponFlame? weaponFlame;
    public Vector3 positionDisable = PositionDisable;
    public bool isFlame, isThrowFlame;
    private Action? end;

    public FlameAction() => type = ActionType.Flame;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        if (Unit is not { } unit || weaponFlame is not null) return;
        var flame = Spawner?.GenBulletSpecialObj(EnumBase.BulletSpecial.Flame, unit.type, unit.id)?.GetComponent<WeaponFlame>();
        if (flame is null) return;
        weaponFlame = flame;
        flame.myCharacter = unit;
        flame.gameObject.layer = Layers.NameToLayer(unit.CharacterTargetController.MyLayerAttack);
        float scale = flame.transform.localScale.X + unit.CharacterStatController.GetCacheStat(StatType.Range) / 10f;
        flame.transform.localScale = new Vector3(scale, scale, 1f);
        flame.transform.SetParent(unit.CharacterTransformContainer?.muzzle ?? unit.transform, false);
        flame.transform.localPosition = Vector3.Zero;
        flame.transform.localRotation = System.Numerics.Quaternion.Identity;
        flame.StopFlame();
        end ??= EndAction;
        unit.CharacterEventController.OnDie += end;
    }

    public override void DoAction()
    {
        if (isFlame || Unit is not { } unit) return;
        isFlame = true;
        if (weaponFlame?.hitBoxFlicker is { } flicker) flicker.timeFlicker = unit.CharacterStatController.GetCacheStat(StatType.Cooldown);
    }

    public override void Step(float scaledDelta)
    {
        if (!isFlame || Unit is not { } unit) return;
        var targeting = unit.CharacterTargetController;
        if (targeting.GetFirstTarget() is null || !targeting.IsInRangeAttack())
        {
            EndAction();
            return;
        }
        if (!isThrowFlame)
        {
            isThrowFlame = true;
            weaponFlame?.StartFlame();
        }
        if (weaponFlame is not null) weaponFlame.transform.localPosition = Vector3.Zero;
    }

    public override void EndAction()
    {
        base.EndAction();
        if (weaponFlame is not null)
        {
            weaponFlame.StopFlame();
            weaponFlame.transform.localPosition = positionDisable;
        }
        isFlame = false;
        isThrowFlame = false;
    }

    public override void StopRoutines()
    {
        isFlame = false;
        isThrowFlame = false;
    }
}

/// <summary>A ghost lantern placed on the hero (after its mark): entering hurts, and one unit at a time is
/// slowed while it stays inside. The cast ends at once.</summary>
public sealed class GhostLanternAction : BossAction
{
    public float duration, percent, radius, indicatorTime;
    public StatModifier mod = new StatModTotalAdd(0f);
    public bool isApply;
    private Character? slowed;
    private Action<Collider2D, BaseSkillActive>? onEnter, onExit;

    public GhostLanternAction() => type = ActionType.GhostLantern;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        duration = GetParamValue(EnumBase.ActionParam.Duration);
        percent = GetParamValue(EnumBase.ActionParam.Percent);
        radius = GetParamValue(EnumBase.ActionParam.Radius);
        indicatorTime = GetParamValue(EnumBase.ActionParam.IndicatorTime);
        ReadDamage();
        mod = new StatModTotalAdd(percent);
        isApply = false;
    }

    public override void DoAction()
    {
        if (Unit is { } unit)
        {
            var at = unit.CharacterTargetController.GetFirstTarget()?.Position ?? unit.Position;
            if (indicatorTime > 0f && Spawner?.GenIndicator(EnumBase.BulletSpecial.GhostLantern, unit.type, unit.id) is { } mark)
            {
                mark.transform.position = at;
                mark.SetData(indicatorTime, () => Place(at));
            }
            else Place(at);
        }
        EndAction();
    }

    private void Place(Vector3 at)
    {
        if (Unit is not { } unit || GetSkillSpecial(EnumBase.BulletSpecial.GhostLantern) is not GhostLantern lantern) return;
        onEnter ??= Enter;
        onExit ??= Exit;
        lantern.SetData(unit, onEnter);
        lantern.SetActionTriggerExit(onExit);
        lantern.SetScale(radius);
        lantern.SetTimeDisable(duration);
        lantern.transform.position = at;
    }

    private void Enter(Collider2D other, BaseSkillActive _)
    {
        if (!HitEnemy(other) || isApply || BaseBulletMovement.UnitOf(other) is not { } victim) return;
        isApply = true;
        slowed = victim;
        victim.CharacterStatController.AddStatModifier(StatType.MoveSpeed, mod, true, true);
    }

    private void Exit(Collider2D other, BaseSkillActive _)
    {
        if (!isApply || BaseBulletMovement.UnitOf(other) is not { } victim || !ReferenceEquals(victim, slowed)) return;
        isApply = false;
        slowed = null;
        victim.CharacterStatController.RemoveStatModifier(StatType.MoveSpeed, mod, true);
    }
}

/// <summary>
/// Lanterns around the boss that make it immortal and lend it bonus stats until the hero has broken them all;
/// each lantern unit has <see cref="count"/> extra health.
/// </summary>
public sealed class LanternProtectionAction : CharacterAction
{
    public int number, count;
    public float angleSpread, radius;
    public StatType bonusStatTypeFirst, bonusStatTypeSecond;
    public float statValueFirst, statValueSecond;
    public readonly List<LanternProtection> listLantern = new();
    public GameObject? fxShield;
    private Action<LanternProtection>? destroyed;

    public LanternProtectionAction() => type = ActionType.LanternProtection;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        number = GetParamInt(EnumBase.ActionParam.Number);
        angleSpread = GetParamValue(EnumBase.ActionParam.AngleSpread);
        count = GetParamInt(EnumBase.ActionParam.Count);
        radius = GetParamValue(EnumBase.ActionParam.Radius);
        bonusStatTypeFirst = (StatType)GetParamInt(EnumBase.ActionParam.BonusStatTypeFirst);
        statValueFirst = GetParamValue(EnumBase.ActionParam.StatValueFirst);
        bonusStatTypeSecond = (StatType)GetParamInt(EnumBase.ActionParam.BonusStatTypeSecond);
        statValueSecond = GetParamValue(EnumBase.ActionParam.StatValueSecond);
    }

    /// <summary>Where lantern i stands: on the circle at spread x i degrees from the boss's right, kept on the floor.</summary>
    public static Vector3 LanternPoint(Vector3 boss, float radius, float spread, int i)
    {
        float half = Generator.SizeMap / 2f;
        float a = spread * i * (MathF.PI / 180f);
        return new Vector3(Math.Clamp(boss.X + radius * MathF.Cos(a), -half, half), Math.Clamp(boss.Y + radius * MathF.Sin(a), -half, half), 0f);
    }

    public override void DoAction()
    {
        if (Unit is not { } unit)
        {
            EndAction();
            return;
        }
        destroyed ??= OnDestroyed;
        for (int i = 0; i < number; i++)
        {
            if (GetSkillSpecial(EnumBase.BulletSpecial.LanternProtection) is not LanternProtection lantern) continue;
            lantern.transform.position = LanternPoint(unit.Position, radius, angleSpread, i);
            lantern.onDestroyLantern = destroyed;
            lantern.SetData(unit, null);
            lantern.SetData(count, bonusStatTypeFirst, statValueFirst, bonusStatTypeSecond, statValueSecond);
            listLantern.Add(lantern);
        }
        if (listLantern.Count > 0)
        {
            unit.state.isImmortal = true;
            ActionVisuals.ShowShield(ref fxShield, unit);
        }
        EndAction();
    }

    private void OnDestroyed(LanternProtection lantern)
    {
        if (!listLantern.Remove(lantern) || listLantern.Count > 0) return;
        if (Unit is { } unit) unit.state.isImmortal = false;
        fxShield?.SetActive(false);
    }
}
