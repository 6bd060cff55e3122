using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Battle.Abilities;

// The active skills of the hero's relic and the pet's skill. All but the dash end the cast at once while their
// effect goes on; the damage buff and the time stop count real time.

/// <summary>What the relic skills share: the visual "fx_" + the action in snake case, shown as a child of the caster.</summary>
public abstract class RelicAction : CharacterAction
{
    public GameObject? visual;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        var path = SkillObjectTemplates.RelicFolder + SkillObjectTemplates.RelicName(type);
        visual = Templates.Exists(path) ? Templates.Load(path) : null;
    }

    /// <summary>A pooled copy of the visual on the caster; nothing without a template.</summary>
    protected Transform? ShowVisual()
    {
        if (visual is null || Unit is not { } unit) return null;
        var copy = PoolManager.Spawn(visual);
        copy.transform.SetParent(unit.transform, false);
        copy.transform.localPosition = Vector3.Zero;
        copy.SetActive(true);
        return copy.transform;
    }
}

/// <summary>A dash of <see cref="distance"/> units the way the hero steers (else faces), kept on the floor,
/// untouchable on the way. A second cast during a dash redirects it.</summary>
public sealed class DashAction : RelicAction
{
    public float force, distance;
    public Vector3 destination;
    public bool isDashing;
    private Vector3 start;
    private float dashTime, elapsed;

    public DashAction() => type = ActionType.Dash;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        force = GetParamValue(EnumBase.ActionParam.Force);
        distance = GetParamValue(EnumBase.ActionParam.Distance);
    }

    /// <summary>The dash's end: position + direction x distance, x and y each kept on the floor.</summary>
    public static Vector3 Destination(Vector3 position, Vector3 direction, float distance)
    {
        float half = Generator.SizeMap / 2f;
        var d = position + direction * distance;
        return new Vector3(Math.Clamp(d.X, -half, half), Math.Clamp(d.Y, -half, half), position.Z + direction.Z * distance);
    }

    public override void DoAction()
    {
        if (Unit is not { } unit) return;
        var direction = unit.CharacterMoveController.GetDirection();
        if (direction.LengthSquared() < 1e-10f)
        {
            var model = unit.CharacterTransformContainer?.directionModel;
            direction = model?.TransformDirection(Vector3.UnitX) ?? Vector3.UnitX;
        }
        direction = direction.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(direction);
        destination = Destination(unit.Position, direction, distance);
        // A dash without force or distance would leave the hero untouchable for nothing: it ends at once.
        if (force <= 0f || distance <= 0f || direction == Vector3.Zero)
        {
            EndAction();
            return;
        }
        unit.CharacterMoveController.IsLockMove = true;
        if (myCharacter is not null) myCharacter.HitBoxEnabled = false;
        unit.CharacterTransformContainer?.SetActiveGhost(true);
        if (ShowVisual() is { } fx) fx.angleZ = ShootMath.Degrees(direction);
        if (isDashing) return;
        isDashing = true;
        start = unit.Position;
        dashTime = Vector3.Distance(start, destination) / force;
        elapsed = 0f;
    }

    public override void Step(float scaledDelta)
    {
        if (!isDashing || Unit is not { } unit) return;
        if (elapsed < dashTime)
        {
            if (unit.state.isDead) EndAction();
            unit.transform.position = start + (destination - start) * Math.Clamp(elapsed / dashTime, 0f, 1f);
            elapsed += scaledDelta;
            return;
        }
        unit.transform.position = destination;
        EndAction();
    }

    public override void EndAction()
    {
        isDashing = false;
        if (Unit is { } unit)
        {
            unit.CharacterTransformContainer?.SetActiveGhost(false);
            unit.CharacterTargetController.isLockRotate = false;
            unit.CharacterMoveController.IsLockMove = false;
        }
        if (myCharacter is not null) myCharacter.HitBoxEnabled = true;
        base.EndAction();
    }

    public override void StopRoutines() => isDashing = false;
}

/// <summary>Heals the whole part of max health x <see cref="percent"/> / 100.</summary>
public sealed class HealingAction : RelicAction
{
    public float percent;

    public HealingAction() => type = ActionType.Healing;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        percent = GetParamValue(EnumBase.ActionParam.Percent);
    }

    public static int HealOf(float maxHealth, float percent) => (int)(maxHealth * percent / 100f);

    public override void DoAction()
    {
        if (Unit is { } unit)
        {
            int heal = HealOf(unit.CharacterStatController.GetCacheStat(StatType.Hp), percent);
            unit.CharacterStatController.AddHealth(heal);
            if (ModeBaseManager.Instance?.modeBaseTracking is { } tracking) tracking.countHpAchieve += heal;
            ShowVisual();
        }
        EndAction();
    }
}

/// <summary>The caster is immortal until it has been hit <see cref="number"/> times: the shield absorbs
/// number - 1 hits (every hit counts, dodged ones too; the last is taken in full).</summary>
public sealed class BlockShieldAction : RelicAction
{
    public int number;
    public int currentHit;
    public GameObject? fxShield;
    private Action? takeDamage;
    private bool holding;

    public BlockShieldAction() => type = ActionType.BlockShield;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        number = GetParamInt(EnumBase.ActionParam.Number);
    }

    public bool IsHolding => holding;

    public override void DoAction()
    {
        Cancel();
        if (Unit is { } unit)
        {
            currentHit = 0;
            unit.state.isImmortal = true;
            holding = true;
            takeDamage ??= TakeDamage;
            unit.CharacterEventController.OnTakeDamage += takeDamage;
            ActionVisuals.ShowShield(ref fxShield, unit);
            if (fxShield is not null) Grow(fxShield.transform);
        }
        EndAction();
    }

    public void Cancel()
    {
        if (!holding) return;
        holding = false;
        if (Unit is { } unit)
        {
            unit.state.isImmortal = false;
            if (takeDamage is not null) unit.CharacterEventController.OnTakeDamage -= takeDamage;
        }
        fxShield?.SetActive(false);
    }

    private void TakeDamage()
    {
        currentHit++;
        if (currentHit >= number) Cancel();
    }

    // The shield pops up from nothing over 0.3 s of real time.
    public const float GrowSeconds = 0.3f;
    private Transform? growing;
    private float growTime = -1f;

    private void Grow(Transform shield)
    {
        growing = shield;
        growTime = 0f;
        shield.localScale = new Vector3(0f, 0f, 1f);
    }

    public override void Step(float scaledDelta, float unscaledDelta)
    {
        if (growTime < 0f || growing is null) return;
        growTime += unscaledDelta;
        float k = MathF.Min(1f, growTime / GrowSeconds);
        growing.localScale = new Vector3(k, k, 1f);
        if (k >= 1f) growTime = -1f;
    }

    public override void StopRoutines() => Cancel();
}

/// <summary>Knocks back every unit of the other side within <see cref="radius"/>, stunning each when its knock-back ends.</summary>
public sealed class KnockBackAction : RelicAction
{
    public const float KnockSeconds = 0.3f;
    public const int MaxTargets = 300;

    public float radius, force, time;
    public EffectData stunEffect = new();
    private readonly List<Character> found = new(16);

    public KnockBackAction() => type = ActionType.KnockBack;

    public override EffectID? LandsOnOthers => EffectID.Stun;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        radius = GetParamValue(EnumBase.ActionParam.Radius);
        force = GetParamValue(EnumBase.ActionParam.Force);
        time = GetParamValue(EnumBase.ActionParam.Time);
        stunEffect = RelicEffects.Stun(time);
    }

    public override void DoAction()
    {
        if (Unit is { } unit)
        {
            Utils.GetTargets(unit.Position, radius, unit.CharacterTargetController.LayerTarget, MaxTargets, found);
            foreach (var target in found)
            {
                var victim = target;
                victim.CharacterMoveController.KnockBack(force, false, KnockSeconds,
                    () => victim.CharacterEffectController.Execute(stunEffect, unit, false));
            }
            found.Clear();
            ShowVisual();
        }
        EndAction();
    }
}

/// <summary>Adds <see cref="number"/> base damage for <see cref="duration"/> real seconds; a cast while it lasts
/// extends it to <see cref="duration"/> after the latest cast without adding it twice.</summary>
public sealed class BuffStatBaseDamageAction : RelicAction
{
    public float number, duration;
    public StatModifier? mod;
    public SkillCooldown ITimer;

    public BuffStatBaseDamageAction() => type = ActionType.BuffStatBaseDamage;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        number = GetParamValue(EnumBase.ActionParam.Number);
        duration = GetParamValue(EnumBase.ActionParam.Duration);
    }

    public override void DoAction()
    {
        if (Unit is { } unit)
        {
            if (mod is null)
            {
                mod = new StatModTotalAdd(number);
                unit.CharacterStatController.AddStatModifier(StatType.BaseDamage, mod, true, true);
            }
            ITimer.Stop();
            ITimer.Start(duration);
        }
        EndAction();
    }

    public override void Step(float scaledDelta, float unscaledDelta)
    {
        if (ITimer.Step(unscaledDelta)) Remove();
    }

    private void Remove()
    {
        if (Unit is { } unit && mod is not null) unit.CharacterStatController.RemoveStatModifier(StatType.BaseDamage, mod, true);
        mod = null;
    }

    public override void StopRoutines()
    {
        ITimer.Stop();
        Remove();
    }
}

/// <summary>Every pickup within <see cref="radius"/> flies to the caster (the pet's magnet leaves hearts lying).</summary>
public class MagnetAction : RelicAction
{
    public const int MaxPickups = 1000;

    public float radius;
    private static Collider2D?[] buffer = new Collider2D?[64];

    public MagnetAction() => type = ActionType.Magnet;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        radius = GetParamValue(EnumBase.ActionParam.Radius);
    }

    protected virtual bool Takes(ItemDropComponent pickup) => true;

    public override void DoAction()
    {
        if (Unit is { } unit)
        {
            if (buffer.Length < MaxPickups) buffer = new Collider2D?[MaxPickups];
            int n = Physics2D.OverlapCircle(new Vector2(unit.Position.X, unit.Position.Y), radius, 1 << Layers.ItemDrop, buffer);
            for (int i = 0; i < n; i++)
            {
                var hit = buffer[i]!;
                buffer[i] = null;
                var pickup = hit.GetComponent<ItemDropComponent>() ?? hit.transform.parent?.gameObject.GetComponent<ItemDropComponent>();
                if (pickup is not null && Takes(pickup)) pickup.SetCharacter(unit);
            }
            ShowVisual();
        }
        EndAction();
    }
}

public sealed class MagnetPetAction : MagnetAction
{
    public MagnetPetAction() => type = ActionType.MagnetPet;

    protected override bool Takes(ItemDropComponent pickup) => pickup.type != EnumBase.ItemDropType.Heart;
}

/// <summary>The battle's hero earns <see cref="number"/> crystals (its crystal gain applies), no experience.</summary>
public sealed class ClaimCrystalAction : RelicAction
{
    public int number;

    public ClaimCrystalAction() => type = ActionType.ClaimCrystal;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        number = GetParamInt(EnumBase.ActionParam.Number);
    }

    public override void DoAction()
    {
        ModeBaseManager.Instance?.HeroMain?.EarnCandy(number);
        ShowVisual();
        EndAction();
    }
}

/// <summary>Every enemy stands still for <see cref="duration"/> real seconds: no step, and those present now
/// stop animating. A cast while it lasts extends it.</summary>
public sealed class TimeStopAction : RelicAction
{
    public float duration;
    public SkillCooldown ITimer;
    private readonly List<Enemy> frozen = new(32);

    public TimeStopAction() => type = ActionType.TimeStop;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        duration = GetParamValue(EnumBase.ActionParam.Duration);
    }

    public override void DoAction()
    {
        if (ModeBaseManager.Instance is { } battle)
        {
            battle.isPauseAllEnemy = true;
            Unfreeze();
            foreach (var enemy in battle.enemies)
            {
                enemy.CharacterAnimationControllerBase.SetActiveFreeze(true);
                frozen.Add(enemy);
            }
            ShowVisual();
            ITimer.Stop();
            ITimer.Start(duration);
        }
        EndAction();
    }

    public override void Step(float scaledDelta, float unscaledDelta)
    {
        if (!ITimer.Step(unscaledDelta)) return;
        if (ModeBaseManager.Instance is { } battle) battle.isPauseAllEnemy = false;
        Unfreeze();
    }

    private void Unfreeze()
    {
        foreach (var enemy in frozen)
            if (enemy.IsLive()) enemy.CharacterAnimationControllerBase.SetActiveFreeze(false);
        frozen.Clear();
    }

    public override void StopRoutines()
    {
        if (!ITimer.running) return;
        ITimer.Stop();
        if (ModeBaseManager.Instance is { } battle) battle.isPauseAllEnemy = false;
        Unfreeze();
    }
}
