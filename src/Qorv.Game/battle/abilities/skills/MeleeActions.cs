using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Battle.Abilities;

// The melee actions of weapons carried by the hero: the weapon's own blade hurts what it touches.

/// <summary>What the stab and the orbit share: the contact handler on the weapon's blade, and the two
/// on-contact effects of the owner (throw spike, chain lightning).</summary>
public abstract class MeleeContactAction : CharacterAction
{
    public bool isInit;
    public bool isThrowSpike;
    public bool isChainLightning;

    private Action<object>? dealDamage;
    private Action? clearInit;

    public EffectData? throwSpike => Unit?.CharacterEffectController.IsContainEffect(EffectID.ThrowSpike);
    public EffectData? chainLightning => Unit?.CharacterEffectController.IsContainEffect(EffectID.ChainLightning);

    /// <summary>Registers the contact handler once per life of the weapon (its events are emptied when it loads again).</summary>
    public void CreateEvent()
    {
        if (isInit || Unit is not { } unit) return;
        isInit = true;
        dealDamage ??= other => { if (other is Collider2D c) DealDamage(c); };
        clearInit ??= () => isInit = false;
        unit.CharacterEventController.OnContactEnter += dealDamage;
        unit.CharacterEventController.OnCharacterDisable += clearInit;
    }

    /// <summary>Stops hearing the blade. A unit whose rows are replaced lives on with its events (the arena's
    /// picker swaps them), so the action it lets go of must not go on hurting what the blade touches.</summary>
    protected void DropEvent()
    {
        if (!isInit || Unit is not { } unit) return;
        isInit = false;
        unit.CharacterEventController.OnContactEnter -= dealDamage;
        unit.CharacterEventController.OnCharacterDisable -= clearInit;
    }

    public void DealDamage(Collider2D other)
    {
        var unit = Unit;
        if (unit is null || BaseBulletMovement.UnitOf(other) is not { } victim) return;
        // Every layer meets every other here, so the blade also touches its own hero on the way out.
        if (!unit.CharacterTargetController.IsEnemy(victim)) return;
        var effects = unit.CharacterEffectController;
        if (!isThrowSpike)
        {
            isThrowSpike = true;
            if (throwSpike is { } spike) effects.Execute(spike, false);
        }
        if (!isChainLightning)
        {
            isChainLightning = true;
            if (chainLightning is { } chain) effects.Execute(chain, false);
        }
        victim.TakeDame(unit, 1f);
    }

    protected void HitBox(bool on)
    {
        if (myCharacter is not null) myCharacter.HitBoxEnabled = on;
    }
}

/// <summary>
/// The weapon leaves its slot, flies out along the line to its target until it is its range from the slot,
/// pauses 0.08 s and comes back; it hurts on the way out (and on the way back with the deal-damage-return effect).
/// </summary>
public sealed class MeleeStabAction : MeleeContactAction
{
    public const float OutSpeed = 80f, BackSpeed = 100f, ArrivalRange = 0.5f;

    public bool canStab = true;
    public Transform? parent;
    public Vector3 offset;
    public float range;
    public Vector3 direction;
    public float timeHold = 0.08f;
    public float countTimeHold;
    public bool isHold;
    private bool throwing, returning, heldOnce;

    public MeleeStabAction() => type = ActionType.MeleeStab;

    public EffectData? dealDamageReturn => Unit?.CharacterEffectController.IsContainEffect(EffectID.DealDamageReturn);

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        HitBox(false);
        CreateEvent();
    }

    public override void DoAction()
    {
        CreateEvent();
        var unit = Unit;
        var target = unit?.CharacterTargetController.GetFirstTarget();
        if (unit is null || target is null || !canStab) return;
        canStab = false;
        isThrowSpike = false;
        parent = unit.transform.parent;
        offset = unit.transform.localPosition;
        unit.transform.SetParent(null, true);
        range = unit.CharacterStatController.GetCacheStat(StatType.Range);
        var d = CharacterTargetController.BodyOf(target) - CharacterTargetController.BodyOf(unit);
        direction = d.LengthSquared() <= 1e-10f ? Vector3.Zero : Vector3.Normalize(d);
        unit.CharacterTargetController.isLockRotate = true;
        HitBox(true);
        throwing = true;
        heldOnce = false;
    }

    private Vector3 RestPoint => (parent?.position ?? Vector3.Zero) + offset;

    public override void Step(float scaledDelta)
    {
        var unit = Unit;
        if (unit is null) return;
        if (throwing) Throw(unit, scaledDelta);
        else if (returning) BackToPlayer(unit, scaledDelta);
    }

    private void Throw(Character unit, float dt)
    {
        if (Vector3.Distance(unit.transform.position, RestPoint) < range)
        {
            if (unit.CharacterTargetController is WeaponTargetController aim) aim.Rotation(direction);
            unit.transform.position += direction * OutSpeed * dt;
            return;
        }
        HitBox(false);
        if (!heldOnce)
        {
            heldOnce = true;
            countTimeHold = timeHold;
            isHold = true;
            return;
        }
        countTimeHold -= dt;
        if (countTimeHold > 0f) return;
        isHold = false;
        throwing = false;
        returning = true;
    }

    private void BackToPlayer(Character unit, float dt)
    {
        var rest = RestPoint;
        float before = Vector3.Distance(unit.transform.position, rest);
        var moved = SkillMath.MoveTowards(new Vector2(unit.transform.position.X, unit.transform.position.Y), new Vector2(rest.X, rest.Y), BackSpeed * dt);
        unit.transform.position = new Vector3(moved, rest.Z);
        if (dealDamageReturn is not null) HitBox(true);
        if (before >= ArrivalRange) return;
        returning = false;
        if (parent is not null) unit.transform.SetParent(parent, false);
        unit.transform.localPosition = offset;
        canStab = true;
        unit.CharacterTargetController.isLockRotate = false;
        EndAction();
    }

    public override void EndAction()
    {
        base.EndAction();
        HitBox(false);
    }

    // A weapon that leaves play mid-stab is ready again in its next life, back in its slot.
    public override void StopRoutines()
    {
        if ((throwing || returning) && Unit is { } unit && parent is not null)
        {
            unit.transform.SetParent(parent, false);
            unit.transform.localPosition = offset;
        }
        throwing = returning = isHold = false;
        canStab = true;
        DropEvent();
    }
}

/// <summary>The weapon circles the hero <see cref="number"/> laps (at least one) at <see cref="speed"/> radians a second, hurting what it touches.</summary>
public sealed class CircularAttackAction : MeleeContactAction
{
    public const float FullTurn = 6.2831855f;

    public bool isAttack;
    public float radius = 1f;
    public float speed = 1f;
    public float number;
    public float angle;
    public int lapCount;

    public CircularAttackAction() => type = ActionType.CircularAttack;

    public override void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        base.SetupInfo(owner, paramConfigs);
        radius = GetParamValue(EnumBase.ActionParam.Radius);
        speed = GetParamValue(EnumBase.ActionParam.Speed);
        number = GetParamValue(EnumBase.ActionParam.Number);
        CreateEvent();
        HitBox(false);
    }

    public override void DoAction()
    {
        CreateEvent();
        if (isAttack || Unit is not { } unit) return;
        // An orbit that cannot turn would never end: it ends at once (the validator refuses such rows).
        if (speed <= 0f)
        {
            EndAction();
            return;
        }
        isAttack = true;
        unit.CharacterTargetController.isLockRotate = true;
        HitBox(true);
    }

    public override void Step(float scaledDelta)
    {
        if (!isAttack || Unit is not { } unit) return;
        var hero = unit.CharacterParent;
        var centre = hero is null ? unit.transform.position : CharacterTargetController.BodyOf(hero);
        var outward = CharacterTargetController.BodyOf(unit) - centre;
        if (outward.LengthSquared() > 1e-10f && unit.CharacterTargetController is WeaponTargetController aim) aim.Rotation(Vector3.Normalize(outward));
        var z = unit.transform.position.Z;
        unit.transform.position = new Vector3(centre.X + MathF.Cos(angle) * radius, centre.Y + MathF.Sin(angle) * radius, z);
        angle += speed * scaledDelta;
        if (angle < FullTurn) return;
        angle = 0f;
        lapCount++;
        if (number <= lapCount) EndAction();
    }

    public override void EndAction()
    {
        base.EndAction();
        isAttack = false;
        lapCount = 0;
        HitBox(false);
        if (Unit is not { } unit) return;
        unit.transform.localRotation = System.Numerics.Quaternion.Identity;
        unit.CharacterAnimationControllerBase.Idle();
        unit.CharacterTargetController.isLockRotate = false;
        unit.transform.localPosition = Vector3.Zero;
    }

    public override void StopRoutines()
    {
        isAttack = false;
        lapCount = 0;
        angle = 0f;
        DropEvent();
    }
}

/// <summary>What the slash and the smash share: one cast per attack animation, ended by the attack's end.</summary>
public abstract class LungeAction : CharacterAction
{
    public const float DeltaRange = 5f;

    public bool isAttack, isInit, isInitEventAttack;
    public float deltaRange = DeltaRange;
    private Action? onEndAttack, clearInit;
    private Action<IAbilityUnit?, IAbilityBullet>? onContact;

    /// <summary>The subscriptions of this life: the attack's end ends the cast.</summary>
    protected void Subscribe(Character unit)
    {
        var hub = unit.CharacterEventController;
        if (!isInit)
        {
            isInit = true;
            clearInit ??= () => isInit = isInitEventAttack = false;
            hub.OnCharacterDisable += clearInit;
        }
        if (!isInitEventAttack)
        {
            isInitEventAttack = true;
            onEndAttack ??= EndAction;
            hub.OnEndAttack += onEndAttack;
        }
    }

    protected static Vector3 Facing(Character unit)
    {
        var model = unit.CharacterTransformContainer?.directionModel;
        return model?.TransformDirection(Vector3.UnitX) ?? unit.transform.TransformDirection(Vector3.UnitX);
    }

    /// <summary>Moves the unit a fifth of its range along the direction and turns it to face it.</summary>
    protected void Lunge(Character unit, Vector3 direction)
    {
        unit.transform.position += direction * (unit.CharacterStatController.GetCacheStat(StatType.Range) / deltaRange);
        float a = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI);
        const float r = MathF.PI / 180f;
        // Pointing left flips the unit about its x axis, so the art stays upright.
        if (direction.X > 0f) unit.transform.localRotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(0f, 0f, a * r);
        else if (direction.X < 0f) unit.transform.localRotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(0f, 0f, a * r) * System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var sprite = unit.CharacterTransformContainer?.model;
        if (sprite is not null) sprite.localScale = Vector3.One;
        unit.CharacterTargetController.isLockRotate = true;
    }

    protected Action<IAbilityUnit?, IAbilityBullet> OnContact => onContact ??= (victim, _) =>
    {
        if (victim is not null && myCharacter is not null) victim.TakeDame(myCharacter, 1f);
    };

    protected void Settle(Character unit)
    {
        unit.transform.localRotation = System.Numerics.Quaternion.Identity;
        unit.CharacterAnimationControllerBase.Idle();
        unit.CharacterTargetController.isLockRotate = false;
        isAttack = false;
    }

    public override void StopRoutines() => isAttack = false;
}

/// <summary>A lunging cut: a fifth of the range toward the target (or along the facing), and a cut sent that way.</summary>
public sealed class SlashAction : LungeAction
{
    public SlashAction() => type = ActionType.Slash;

    public override void DoAction()
    {
        if (isAttack || Unit is not { } unit || myCharacter is null) return;
        isAttack = true;
        Subscribe(unit);
        var target = unit.CharacterTargetController.GetFirstTarget();
        var direction = target is null ? Facing(unit) : ShootMath.Toward(CharacterTargetController.BodyOf(unit), CharacterTargetController.BodyOf(target));
        Lunge(unit, direction);
        myCharacter.HitBoxEnabled = false;
        GetVfxMainAttack()?.Launch(direction, myCharacter, OnContact);
    }

    public override void EndAction()
    {
        base.EndAction();
        if (Unit is not { } unit) return;
        Settle(unit);
        unit.transform.localPosition = Vector3.Zero;
    }
}

/// <summary>A lunge at the target and a blow that stands where the target stood; without a target it only lunges.</summary>
public sealed class SmashAction : LungeAction
{
    public Vector3 previousPosition;

    public SmashAction() => type = ActionType.Smash;

    public override void DoAction()
    {
        if (isAttack || Unit is not { } unit || myCharacter is null) return;
        isAttack = true;
        Subscribe(unit);
        previousPosition = unit.transform.localPosition;
        var target = unit.CharacterTargetController.GetFirstTarget();
        // A target gone before the blow: the smash lunges along the facing and strikes nothing.
        var direction = target is null ? Facing(unit) : ShootMath.Toward(CharacterTargetController.BodyOf(unit), CharacterTargetController.BodyOf(target));
        Lunge(unit, direction);
        if (target is null || GetVfxMainAttack() is not { } blow) return;
        blow.Position = target.Position;
        blow.Launch(Vector3.Zero, myCharacter, OnContact);
    }

    public override void EndAction()
    {
        base.EndAction();
        if (Unit is not { } unit) return;
        Settle(unit);
        unit.transform.localPosition = previousPosition;
    }
}
