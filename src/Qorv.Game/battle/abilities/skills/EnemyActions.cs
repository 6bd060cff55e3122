using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Events;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Battle.Abilities;

// Enemy actions that act with the enemy's own body or around it: charges, the chase, the self-destruct, the
// shield, the dashes with marks, the bomb and the material throw. Every wait and movement here counts game
// time, so nothing moves or goes off while a window holds the battle.

/// <summary>The arena square the charges stay inside: half the arena less a margin, on both axes.</summary>
internal static class Floor
{
    public const float Margin = 0.02f;

    public static float Half => Generator.SizeMap / 2f - Margin;

    public static Vector3 Clamp(Vector3 p, float half) =>
        new(Math.Clamp(p.X, -half, half), Math.Clamp(p.Y, -half, half), p.Z);
}

/// <summary>Dashes through the target to a point 10 units behind it (on the floor), passing through units.</summary>
public sealed class ChargerAction : CharacterAction
{
    public const float Overshoot = 10f, DetectLockSeconds = 3f;

    public Vector3 destination;
    public Vector3 direction;
    public float distance;
    public float offsetSize = Floor.Margin;
    public float floorSize;
    public float force;
    public Transform? fxDash;
    private bool dashing;
    private SkillCooldown detectLock;

    public ChargerAction()
    {
        type = ActionType.Charger;
        floorSize = Generator.SizeMap / 2f - offsetSize;
    }

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        force = GetParamValue(EnumBase.ActionParam.Force);
        ActionVisuals.ReserveDash(Unit);
    }

    public override void DoAction()
    {
        var unit = Unit;
        var target = unit?.CharacterTargetController.GetFirstTarget();
        // A charge without a target, or without force to move, ends at once.
        if (unit is null || target is null || force <= 0f)
        {
            EndAction();
            return;
        }
        unit.CharacterMoveController.IsLockMove = true;
        direction = ShootMath.Toward(unit.Position, target.Position);
        destination = Floor.Clamp(target.Position + direction * Overshoot, floorSize);
        unit.CharacterDetectedController.IsLockDetected = true;
        distance = float.MaxValue;
        dashing = true;
        ActionVisuals.ShowDash(ref fxDash, unit, direction);
        detectLock.Start(DetectLockSeconds);
    }

    public override void Step(float scaledDelta)
    {
        var unit = Unit;
        if (unit is null) return;
        if (detectLock.Step(scaledDelta)) unit.CharacterDetectedController.IsLockDetected = false;
        if (!dashing) return;
        var p = unit.Position;
        if (MathF.Abs(p.X) > floorSize || MathF.Abs(p.Y) > floorSize || unit.state.isDead || distance <= 1f)
        {
            EndAction();
            return;
        }
        var toward = ShootMath.Toward(p, destination);
        unit.CharacterTargetController.SetRotate(toward);
        distance = Vector3.Distance(p, destination);
        unit.transform.position = p + toward * force * scaledDelta;
    }

    public override void EndAction()
    {
        base.EndAction();
        bool was = dashing;
        dashing = false;
        if (fxDash is not null) fxDash.gameObject.SetActive(false);
        if (was) EventBus.Emit(GameEvents.RandomDestination, null);
    }

    public override void StopRoutines()
    {
        dashing = false;
        detectLock.Stop();
        if (Unit is { } unit) unit.CharacterDetectedController.IsLockDetected = false;
    }
}

/// <summary>From its first cast on, the unit chases its target for the rest of its life, always in attack range.</summary>
public sealed class KnockerAction : CharacterAction
{
    public const float AlwaysInRange = 9999f;

    public float speed;
    public Character? target;
    public StatModifier? mod;
    public bool isRunning;
    // Ran in this life: the end joined at the unit's load acts only then, so a life without a run passes through it.
    private bool ranThisLife;
    private readonly Action end;
    // The one modifier of every run: a run's end takes it back out.
    private readonly StatModTotalAdd inRange = new(AlwaysInRange);

    public KnockerAction()
    {
        type = ActionType.Knocker;
        // Made with the instance, not at its first use mid-battle.
        end = EndLife;
    }

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        speed = owner.GetCacheStat(StatType.MoveSpeed);
        isRunning = false;
        Unit?.CharacterStatController.ReserveStatModifier(StatType.Range);
    }

    // Joined once a life as the unit loads, not at its first run mid-wave.
    public override void LoadLife()
    {
        ranThisLife = false;
        if (Unit is not { } unit) return;
        var hub = unit.CharacterEventController;
        hub.OnDie -= end;
        hub.OnDie += end;
        hub.OnCharacterDisable -= end;
        hub.OnCharacterDisable += end;
    }

    public override void DoAction()
    {
        if (Unit is not { } unit) return;
        ranThisLife = true;
        if (isRunning) return;
        isRunning = true;
        mod = inRange;
        unit.CharacterStatController.AddStatModifier(StatType.Range, mod, false, true);
    }

    public override void Step(float scaledDelta)
    {
        if (!isRunning || Unit is not { } unit) return;
        unit.CharacterAnimationControllerBase.Attack();
        target = unit.CharacterTargetController.GetFirstTarget();
        if (target is null) return;
        unit.CharacterTargetController.SetRotate(ShootMath.Toward(unit.Position, target.Position));
        var moved = SkillMath.MoveTowards(new Vector2(unit.Position.X, unit.Position.Y), new Vector2(target.Position.X, target.Position.Y), speed * scaledDelta);
        unit.transform.position = new Vector3(moved, 0f);
    }

    public override void EndAction()
    {
        base.EndAction();
        if (Unit is { } unit && mod is not null) unit.CharacterStatController.RemoveStatModifier(StatType.Range, mod, true);
        mod = null;
        isRunning = false;
    }

    // A death after a run ends it, and the disable after that ends it again, as when the end was joined at the
    // life's first run.
    private void EndLife()
    {
        if (ranThisLife) EndAction();
    }

    public override void StopRoutines() => isRunning = false;
}

/// <summary>Flashes red and white for its fuse, then blows up: fixed damage to everything of the other side in
/// its radius, and its own death. The fuse counts game time; a cast ended early (a stun) calls it off.</summary>
public sealed class ExploderAction : CharacterAction
{
    public const float FlickSeconds = 0.1f;
    public const int MaxTargets = 10;

    public float indicatorTime, radius, damage;
    public Renderer2D? spriteRenderer;
    private SkillCooldown fuse;
    private float flick;
    private bool red;
    private readonly List<Character> found = new(MaxTargets);

    public ExploderAction() => type = ActionType.Exploder;

    public bool IsLit => fuse.running;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        indicatorTime = GetParamValue(EnumBase.ActionParam.IndicatorTime);
        radius = GetParamValue(EnumBase.ActionParam.Radius);
        damage = GetParamValue(EnumBase.ActionParam.Damage);
    }

    public override void DoAction()
    {
        if (Unit is not { } unit) return;
        spriteRenderer = unit.CharacterTransformContainer?.spriteCharacter;
        red = false;
        flick = 0f;
        Flick();
        if (myCharacter is not null) myCharacter.HitBoxEnabled = false;
        fuse.Start(MathF.Max(indicatorTime, 1e-4f));
    }

    private void Flick()
    {
        red = !red;
        if (spriteRenderer is not null) spriteRenderer.color = red ? new Color32(255, 0, 0, 255) : Color32.White;
    }

    public override void Step(float scaledDelta)
    {
        if (!fuse.running) return;
        flick += scaledDelta;
        if (flick >= FlickSeconds)
        {
            flick -= FlickSeconds;
            Flick();
        }
        if (fuse.Step(scaledDelta)) Explode();
    }

    private void Explode()
    {
        if (Unit is not { } unit) return;
        if (GetSkillSpecial(EnumBase.BulletSpecial.Exploder) is { } blast)
        {
            blast.transform.position = unit.Position;
            Utils.GetTargets(unit.Position, radius, unit.CharacterTargetController.LayerTarget, MaxTargets, found);
            foreach (var victim in found) victim.CharacterTakeDamageController.TakeDame(damage);
            found.Clear();
        }
        var stats = unit.CharacterStatController;
        if (stats.statsCollectionRuntime is not null) stats.SubHealth(stats.Health.StatCurrentValue);
        EndAction();
    }

    public override void EndAction()
    {
        base.EndAction();
        if (myCharacter is not null) myCharacter.HitBoxEnabled = true;
        fuse.Stop();
        if (spriteRenderer is not null) spriteRenderer.color = Color32.White;
    }

    public override void StopRoutines()
    {
        fuse.Stop();
        if (spriteRenderer is not null) spriteRenderer.color = Color32.White;
    }
}

/// <summary>Half a second after the cast, allies of other kinds around the unit take less damage for a while.</summary>
public sealed class BuffShieldAoeAction : CharacterAction
{
    public const float Delay = 0.5f;
    public const int MaxTargets = 999;

    public float duration, radius, percent, time, tick;
    public EffectData reduceDamage = new();
    public IAbilityBullet? bullet;
    private SkillCooldown delay;
    // One list for every caster, sized once: the pass steps one action at a time and the list is emptied after.
    private static readonly List<Character> Found = new(MaxTargets);

    public BuffShieldAoeAction() => type = ActionType.BuffShieldAoe;

    public override EffectID? LandsOnOthers => EffectID.ReduceDamage;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        duration = GetParamValue(EnumBase.ActionParam.Duration);
        radius = GetParamValue(EnumBase.ActionParam.Radius);
        percent = GetParamValue(EnumBase.ActionParam.Percent);
        time = GetParamValue(EnumBase.ActionParam.Time);
        tick = GetParamValue(EnumBase.ActionParam.Tick);
        reduceDamage = RelicEffects.ForVictims(new EffectData
        {
            effectId = EffectID.ReduceDamage,
            triggerType = TriggerType.Start,
            isIndependent = false,
            effectParamConfigs =
            [
                new EffectParamConfig { param = EnumBase.EffectParam.Duration, value = duration },
                new EffectParamConfig { param = EnumBase.EffectParam.Percent, value = percent },
            ],
        });
    }

    public override void DoAction()
    {
        bullet = GetVfxMainAttack();
        if (bullet is BulletLinearMovement standing) standing.transform.localScale = new Vector3(radius, radius, 1f);
        EndAction();
        delay.Start(Delay);
    }

    public override void Step(float scaledDelta, float unscaledDelta)
    {
        if (!delay.Step(unscaledDelta) || Unit is not { } unit) return;
        var centre = bullet?.Position ?? unit.Position;
        Utils.GetTargets(centre, radius, unit.CharacterTargetController.Layer, MaxTargets, Found);
        foreach (var ally in Found)
        {
            if (ally.id == unit.id || ally is Tree) continue;
            ally.CharacterEffectController.Execute(reduceDamage, unit, true);
        }
        Found.Clear();
    }

    public override void StopRoutines() => delay.Stop();
}

/// <summary>
/// <see cref="numberTap"/> dashes in a row, each aimed anew 7 units past the target (on the floor), each after
/// a growing mark when <see cref="indicatorTime"/> is above 0.
/// </summary>
public class TapAction : CharacterAction
{
    public const float Overshoot = 7f, MarkGrowSeconds = 0.2f;

    public float indicatorTime;
    public int numberTap;
    public float force = 20f;
    public Vector3 destination, direction;
    public int currentNumberTap;
    public float offsetSize = Floor.Margin;
    public float floorSize;
    public float threshold = 0.5f;
    public Transform? fxDash;
    private bool dashing;
    private Indicator? mark;
    private readonly Action startDash;

    public TapAction()
    {
        type = ActionType.Tap;
        floorSize = Generator.SizeMap / 2f - offsetSize;
        // Made with the instance, not at its first use mid-battle.
        startDash = StartDash;
    }

    public bool IsDashing => dashing;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        ActionVisuals.ReserveDash(Unit);
        indicatorTime = GetParamValue(EnumBase.ActionParam.IndicatorTime);
        numberTap = GetParamInt(EnumBase.ActionParam.Number);
        force = GetParamValue(EnumBase.ActionParam.Force);
    }

    public override void DoAction()
    {
        currentNumberTap = 0;
        Run();
    }

    private void Run()
    {
        var unit = Unit;
        var target = unit?.CharacterTargetController.GetFirstTarget();
        // A target gone before a later dash, or no force to dash with: the charge ends where it is.
        if (unit is null || target is null || force <= 0f)
        {
            EndAction();
            return;
        }
        var toward = ShootMath.Toward(unit.Position, target.Position);
        destination = Floor.Clamp(target.Position + toward * Overshoot, floorSize);
        destination.Z = target.Position.Z + Overshoot * toward.Z;
        unit.CharacterMoveController.IsLockMove = true;
        unit.CharacterTargetController.isLockRotate = true;
        direction = destination - unit.Position;
        unit.CharacterTargetController.SetRotate(direction);
        if (indicatorTime > 0f && Spawner?.GenIndicator(EnumBase.BulletSpecial.Tap, unit.type, unit.id) is { } indicator)
        {
            mark = indicator;
            indicator.transform.position = unit.Position;
            indicator.transform.angleZ = ShootMath.Degrees(direction);
            if (indicator.lerpSprite is LerpSizeSprite line) line.SetDistance(new Vector2(direction.X, direction.Y).Length(), MarkGrowSeconds);
            indicator.SetData(indicatorTime, startDash);
            return;
        }
        StartDash();
    }

    private void StartDash()
    {
        mark = null;
        if (Unit is not { } unit) return;
        currentNumberTap++;
        ActionVisuals.ShowDash(ref fxDash, unit, direction);
        dashing = true;
    }

    public override void Step(float scaledDelta)
    {
        if (!dashing || Unit is not { } unit) return;
        if (unit.state.isDead)
        {
            EndAction();
            return;
        }
        var p = unit.Position;
        var d = new Vector2(destination.X - p.X, destination.Y - p.Y);
        if (d.Length() > threshold)
        {
            direction = destination - p;
            unit.transform.position = p + Vector3.Normalize(direction) * force * scaledDelta;
            return;
        }
        if (currentNumberTap >= numberTap)
        {
            EndAction();
            return;
        }
        Cancel();
        Run();
    }

    private void Cancel()
    {
        dashing = false;
        if (fxDash is not null) fxDash.gameObject.SetActive(false);
    }

    public override void EndAction()
    {
        Cancel();
        mark?.StopThread();
        mark = null;
        if (Unit is { } unit) unit.CharacterTargetController.isLockRotate = false;
        base.EndAction();
    }

    public override void StopRoutines()
    {
        dashing = false;
        mark = null;
    }
}

/// <summary>The charge, ending with a blow around the unit that hurts the first unit of the other side within 5.</summary>
public sealed class TapAoeAction : TapAction
{
    public const float BlowRadius = 5f;
    private readonly List<Character> found = new(10);

    public TapAoeAction() => type = ActionType.TapAoe;

    public override void EndAction()
    {
        base.EndAction();
        if (Unit is not { } unit) return;
        if (Spawner?.GetCommon(SkillObjectTemplates.TapAoe) is { } blow)
        {
            blow.position = unit.Position;
            blow.localScale = new Vector3(BlowRadius, BlowRadius, 1f);
        }
        Utils.GetTargets(unit.Position, BlowRadius, unit.CharacterTargetController.LayerTarget, 10, found);
        if (found.Count > 0) found[0].TakeDame(unit, 1f);
        found.Clear();
    }
}

/// <summary>A bomb lobbed at the target: where it lands it hurts and stuns the other side around it.</summary>
public sealed class ThrowBombAction : CharacterAction
{
    public const int MaxTargets = 10;

    public float radius, speed, duration;
    public EffectData stunEffect = new();
    public Indicator? indicator;
    public BulletBezierMovement? bullet;
    private readonly Action<Collider2D?, BaseBulletMovement> explode;
    private readonly List<Character> found = new(MaxTargets);

    public ThrowBombAction()
    {
        type = ActionType.ThrowBomb;
        // Made with the instance, not at its first use mid-battle.
        explode = Explode;
    }

    public override EffectID? LandsOnOthers => EffectID.Stun;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        radius = GetParamValue(EnumBase.ActionParam.Radius);
        speed = GetParamValue(EnumBase.ActionParam.Speed);
        duration = GetParamValue(EnumBase.ActionParam.Duration);
        stunEffect = RelicEffects.Stun(duration);
    }

    public override void DoAction()
    {
        var unit = Unit;
        var target = unit?.CharacterTargetController.GetFirstTarget();
        if (unit is not null && target is not null && GetBulletBezier() is { } bomb)
        {
            bullet = bomb;
            bomb.gameObject.layer = Layers.NameToLayer(unit.CharacterTargetController.MyLayerAttack);
            indicator = Spawner?.GenIndicator(EnumBase.BulletSpecial.ThrowBomb, unit.type, unit.id);
            if (indicator is not null) indicator.transform.position = target.Position;
            var from = unit.CharacterTransformContainer?.muzzle ?? unit.transform;
            bomb.transform.position = from.position;
            bomb.SetData(from, target.transform, speed, explode);
        }
        EndAction();
    }

    private void Explode(Collider2D? contact, BaseBulletMovement bomb)
    {
        var at = bomb.transform.position;
        bomb.EndNow();
        indicator?.StopThread();
        indicator = null;
        if (Unit is not { } unit || GetSkillSpecial(EnumBase.BulletSpecial.ThrowBomb) is not { } blast) return;
        blast.transform.position = at;
        Utils.GetTargets(at, radius, unit.CharacterTargetController.LayerTarget, MaxTargets, found);
        foreach (var victim in found)
        {
            victim.CharacterTakeDamageController.TakeDame(unit, 1f);
            victim.CharacterEffectController.Execute(stunEffect, unit, false);
        }
        found.Clear();
    }
}

/// <summary>Throws one pickup of a kind onto the floor at <see cref="radius"/> from the unit, like a kill drop.</summary>
public sealed class ThrowMaterialAction : CharacterAction
{
    public float radius;
    public EnumBase.ItemDropType itemDrop;
    public float height = 2f;

    public ThrowMaterialAction() => type = ActionType.ThrowMaterial;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        radius = GetParamValue(EnumBase.ActionParam.Radius);
        itemDrop = (EnumBase.ItemDropType)GetParamInt(EnumBase.ActionParam.Id);
    }

    public override void DoAction()
    {
        if (Unit is { } unit && ModeBaseManager.Instance is { } battle && battle.generator?.GetItemDrop(itemDrop) is { } pickup)
        {
            var random = Utils.RandomSource;
            float a = random.Range(0, 360) * (MathF.PI / 180f);
            height = random.Range(1f, 2f);
            var start = unit.Position;
            var target = new Vector3(start.X + radius * MathF.Cos(a), start.Y + radius * MathF.Sin(a), 0f);
            pickup.transform.position = start;
            pickup.SetSource(unit.type, unit.id, battle.rateCalculator?.RandomCrateRarity() ?? Rarity.Common);
            pickup.Throw(start, target, height);
        }
        EndAction();
    }
}

/// <summary>The visuals actions keep on their unit, made on first use and shown again at each cast.</summary>
internal static class ActionVisuals
{
    /// <summary>The unit's dash effect on its body, turned to the dash.</summary>
    /// <summary>Room on the unit's body, made as the unit loads, for the dash visual its first dash puts there.</summary>
    public static void ReserveDash(Character? unit)
    {
        if (unit is null) return;
        var body = unit.CharacterTransformContainer?.body ?? unit.transform;
        body.ReserveChildren(body.childCount + 1);
    }

    public static void ShowDash(ref Transform? fx, Character unit, Vector3 direction)
    {
        if (fx is null && ModeBaseManager.Instance?.generator?.GenFxCharger(unit.type, unit.id) is { } made)
        {
            fx = made;
            made.SetParent(unit.CharacterTransformContainer?.body ?? unit.transform, false);
            made.localPosition = Vector3.Zero;
        }
        if (fx is null) return;
        fx.angleZ = ShootMath.Degrees(direction);
        fx.gameObject.SetActive(true);
        fx.localScale = Vector3.One;
    }

    /// <summary>The shield ("fx_lantern_protection_shield") around the unit; nothing without its template.</summary>
    public static void ShowShield(ref GameObject? fx, Character unit)
    {
        if (fx is null && Templates.Exists(SkillObjectTemplates.ShieldPath))
        {
            fx = PoolManager.Spawn(Templates.Load(SkillObjectTemplates.ShieldPath)!);
            // Around the unit's body, not its feet.
            fx.transform.SetParent(unit.CharacterTransformContainer?.body ?? unit.transform, false);
            fx.transform.localPosition = Vector3.Zero;
        }
        fx?.SetActive(true);
    }
}

/// <summary>The effect records the actions build for their victims.</summary>
internal static class RelicEffects
{
    public static EffectData Stun(float seconds) => ForVictims(new()
    {
        effectId = EffectID.Stun,
        triggerType = TriggerType.Start,
        isIndependent = true,
        effectParamConfigs = [new EffectParamConfig { param = EnumBase.EffectParam.Duration, value = seconds }],
    });

    /// <summary>
    /// A record a skill applies to other units: the battle makes its instances ahead as the skill is set up (the
    /// unit's first load), not at its first landing, when every live unit would make its own in that frame.
    /// </summary>
    public static EffectData ForVictims(EffectData record)
    {
        GameServices.Current.Battle.EffectTaken(record.effectId);
        return record;
    }
}
