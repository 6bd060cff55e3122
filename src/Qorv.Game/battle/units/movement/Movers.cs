/*
 * Steers units across the battle arena, with one mover class for each way of walking.
 * CharacterMoveController gets a mover from MoveFactory by the unit's move type and hands it the
 * unit through SetCharacter, which also ties the mover to the unit's enable and disable events. A
 * step takes two calls: CanMove decides and in some movers stores the heading or distance, then
 * Move runs OnMove, which uses those stored values. Move does not ask CanMove itself, so callers
 * must keep that order. Subclasses share the arena helpers, the movement lock and moveDirection,
 * which GetDirection reports.
 */
using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Tasks;
using Qorv.Engine.Timing;
using EngineInput = Qorv.Engine.Input.Input;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.Battle.Units;

/// <summary>
/// A mover: decides whether its unit moves this frame and performs one step. While its unit is enabled it
/// hears "InitializeMap" (the arena's width).
/// </summary>
public abstract class MoveBase : DataWithOption<MoveType>, IMove
{
    public Character? myCharacter;
    public Vector3 moveDirection;
    /// <summary>
    /// Written by SetArena; the bounds below read Generator.SizeMap through FinalSize instead.
    /// </summary>
    public float mapSize;
    /// <summary>
    /// Margin kept from the arena edge by ClampedStep. The controller's SetOffset replaces this
    /// default with its own value, 0.5 unless changed, when the unit loads.
    /// </summary>
    public float offsetSize = 0.02f;

    private Action? onEnable;
    private Action? onDisable;
    private Action<object?>? onInitializeMap;
    /// <summary>
    /// Guards the event bus registration. It outlives an emptied unit hub, so a repeated enable
    /// cannot add the listener twice.
    /// </summary>
    private bool listening;

    public virtual Vector3 Forward => myCharacter is null ? Vector3.Zero : CharacterMoveController.ForwardOf(myCharacter);

    public virtual void SetCharacter(Character unit)
    {
        myCharacter = unit;
        BindHub();
    }

    /// <summary>Follows the unit's enable and disable; safe to call again after the unit's hub was emptied.</summary>
    public void BindHub()
    {
        if (myCharacter is null) return;
        onEnable ??= OnCharacterEnable;
        onDisable ??= OnCharacterDisable;
        // Each handler is removed before it is added, so a hub that was not emptied still holds it
        // once. The delegates point at virtual methods, so a subclass's overrides run although the
        // subscription is made here.
        var hub = myCharacter.CharacterEventController;
        hub.OnCharacterEnable -= onEnable;
        hub.OnCharacterEnable += onEnable;
        hub.OnCharacterDisable -= onDisable;
        hub.OnCharacterDisable += onDisable;
    }

    protected virtual void OnCharacterEnable()
    {
        if (listening) return;
        listening = true;
        // Kept in a field because RemoveListener must be given the same delegate instance that was
        // added.
        onInitializeMap ??= data => SetArena(data);
        EventBus.AddListener(GameEvents.InitializeMap, onInitializeMap);
    }

    protected virtual void OnCharacterDisable()
    {
        if (!listening) return;
        listening = false;
        EventBus.RemoveListener(GameEvents.InitializeMap, onInitializeMap!);
    }

    public virtual void SetArena(object? data)
    {
        // A payload that is not a float, null included, leaves the width as it was.
        if (data is float size) mapSize = size;
    }

    public void Move()
    {
        if (Time.timeScale > 0f) OnMove();
    }

    public Vector3 GetDirection() => moveDirection;

    public virtual bool CanMove() => false;

    public void SetOffsetSize(float offset) => offsetSize = offset;

    /// <summary>
    /// Half the map width, read afresh on each use, so a changed map size applies from the next
    /// step. The arena runs from minus this value to plus this value on both axes.
    /// </summary>
    protected static float FinalSize => Generator.SizeMap * 0.5f;

    /// <summary>Stops the direction on an axis whose next step would leave the arena.</summary>
    public virtual void CheckArena()
    {
        // The look-ahead uses moveDirection times the frame time, without the unit's speed, and
        // the full half-width without the margin. The position itself is held by ClampedStep,
        // which callers run afterwards.
        if (myCharacter is null || moveDirection.LengthSquared() < 1e-10f) return;
        float dt = Time.deltaTime;
        float h = FinalSize;
        var p = myCharacter.Placement.position;
        if (MathF.Abs(p.X + moveDirection.X * dt) > h) moveDirection.X = 0f;
        if (MathF.Abs(p.Y + moveDirection.Y * dt) > h) moveDirection.Y = 0f;
    }

    /// <summary>One step along <see cref="Forward"/> at the unit's speed, held inside the arena less the margin.</summary>
    protected void ClampedStep() => ClampedStep(Forward);

    /// <summary>One step along that direction at the unit's speed, held inside the arena less the margin.</summary>
    protected void ClampedStep(Vector3 forward)
    {
        // Expects a direction of length 1, since any other length scales the speed. With a map 50
        // wide and a margin of 0.5, X and Y are held to -24.5 to 24.5, and a unit pressed against
        // one side still slides along the other axis. The margin must not exceed half the map:
        // Math.Clamp throws when its minimum is above its maximum.
        var unit = myCharacter!;
        var t = unit.Placement;
        var p = t.position + forward * (unit.CharacterStatController.MoveSpeed * Time.deltaTime);
        float h = FinalSize - offsetSize;
        p.X = Math.Clamp(p.X, -h, h);
        p.Y = Math.Clamp(p.Y, -h, h);
        t.position = p;
    }

    /// <summary>
    /// Without an override a step changes no position, because LockVelocity is empty here.
    /// </summary>
    protected virtual void OnMove() => LockVelocity();

    protected virtual void LockVelocity() { }

    /// <summary>
    /// Set by the controller for the length of a knock-back, so that the mover does not walk
    /// against the push. Needs a unit to be set.
    /// </summary>
    protected bool IsLocked => myCharacter!.state.isLockMove;

    protected Character? FirstTarget => myCharacter?.CharacterTargetController.GetFirstTarget();
}

public sealed class MoveNone : MoveBase
{
    public MoveNone() => type = MoveType.None;
}

/// <summary>The hero: the "Horizontal" and "Vertical" axes (keys and the on-screen stick feed them), full speed whatever the deflection.</summary>
public sealed class MoveJoystick : MoveBase
{
    public MoveJoystick() => type = MoveType.Joystick;

    /// <summary>
    /// Normalised, so a half-deflected stick and a diagonal key press both give the unit's full
    /// speed.
    /// </summary>
    public override Vector3 Forward => CharacterTargetController.Normalized(moveDirection);

    public override bool CanMove()
    {
        // Stores the heading that OnMove walks along, so it must run before each Move. It is read
        // even while the unit is locked, which keeps GetDirection up to date during a knock-back.
        moveDirection = new Vector3(EngineInput.GetAxis("Horizontal"), EngineInput.GetAxis("Vertical"), 0f);
        // Keys win; without them the on-screen stick steers.
        if (moveDirection.LengthSquared() < 1e-10f) moveDirection = JoystickInput.Direction;
        return moveDirection.LengthSquared() >= 1e-10f && !IsLocked;
    }

    protected override void OnMove()
    {
        var unit = myCharacter!;
        if (moveDirection.LengthSquared() >= 1e-10f)
        {
            unit.CharacterAnimationControllerBase.Move();
            // Turns before CheckArena, which may zero an axis, so the unit faces where the player
            // steers even against the edge.
            unit.CharacterTargetController.SetRotate(moveDirection);
            CheckArena();
            ClampedStep();
        }
        LockVelocity();
    }
}

/// <summary>Always "moving" in place: plays its run animation and keeps its position.</summary>
public sealed class MoveLinear : MoveBase
{
    public MoveLinear() => type = MoveType.Linear;

    /// <summary>
    /// Stays true under a movement lock, which has nothing to stop here: the inherited OnMove
    /// leaves the position alone.
    /// </summary>
    public override bool CanMove() => true;
}

/// <summary>Curves towards its target at its turn rate, walking along its facing.</summary>
public sealed class MoveFollowTarget : MoveBase
{
    public MoveFollowTarget() => type = MoveType.FollowTarget;

    public override bool CanMove()
    {
        var target = FirstTarget;
        // Stops within 1 world unit of the target, whatever the unit's range.
        return target is not null
               && Vector3.Distance(target.Placement.position, myCharacter!.Placement.position) >= 1f
               && !IsLocked;
    }

    protected override void OnMove()
    {
        LockVelocity();
        if (FirstTarget is null) return;
        ClampedStep(myCharacter!.CharacterTargetController.TurnToTarget());
    }
}

/// <summary>Walks towards its target until it is within the unit's range.</summary>
public sealed class MoveChasing : MoveBase
{
    public MoveChasing() => type = MoveType.Chasing;

    public override bool CanMove()
    {
        var unit = myCharacter!;
        var target = FirstTarget;
        // A missing target counts as distance 0, which fails the test for any positive range.
        // OnMove checks the target again for the cases that get through.
        float distance = target is null ? 0f : Vector3.Distance(target.Placement.position, unit.Placement.position);
        return distance >= unit.CharacterStatController.Range && !IsLocked;
    }

    protected override void OnMove()
    {
        LockVelocity();
        var target = FirstTarget;
        if (target is null) return;
        var unit = myCharacter!;
        unit.CharacterAnimationControllerBase.Move();
        var forward = unit.CharacterTargetController.TurnToTarget();
        var t = unit.Placement;
        // Records the straight line to the target, not normalised, for GetDirection. The step
        // below follows the facing returned by TurnToTarget and is not clamped to the arena.
        moveDirection = target.Placement.position - t.position;
        t.position += forward * (unit.CharacterStatController.MoveSpeed * Time.deltaTime);
    }
}

/// <summary>Keeps the hero within a distance band: flees through bodies when too near, closes in as a body when too far.</summary>
public sealed class MoveEscape : MoveBase
{
    public float offset = 2f;
    /// <summary>
    /// Measured in CanMove and compared again in OnMove, so both judge the same distance.
    /// </summary>
    public float distance;

    public MoveEscape() => type = MoveType.Escape;

    /// <summary>
    /// Near and far edge of the resting band. With a range of 6 and an offset of 2 the unit flees
    /// at 4 or less, rests between 4 and 5, and closes in beyond 5.
    /// </summary>
    public float RangeStopPositive => myCharacter!.CharacterStatController.Range - offset;
    public float RangeStopNegative => myCharacter!.CharacterStatController.Range - 0.5f * offset;

    private static Character? Hero => ModeBaseManager.Instance?.mainCharacter;

    public override Vector3 Forward => CharacterTargetController.Normalized(moveDirection);

    public override bool CanMove()
    {
        var hero = Hero;
        if (hero is null) return false;
        distance = Vector3.Distance(hero.Placement.position, myCharacter!.Placement.position);
        if (distance > RangeStopPositive && distance < RangeStopNegative) return false;
        return !IsLocked;
    }

    protected override void OnMove()
    {
        LockVelocity();
        var hero = Hero;
        if (hero is null) return;
        var unit = myCharacter!;
        unit.CharacterAnimationControllerBase.Move();
        var hitBox = unit.CharacterTransformContainer?.hitBox;
        // At exactly the far edge neither branch runs, and the unit goes on along its last
        // direction with its hit box unchanged. A positive offset keeps the two branches
        // exclusive.
        if (distance <= RangeStopPositive)
        {
            moveDirection = CharacterTargetController.BodyOf(unit) - CharacterTargetController.BodyOf(hero);
            if (hitBox is not null) hitBox.isTrigger = true;
        }
        if (distance > RangeStopNegative)
        {
            moveDirection = CharacterTargetController.BodyOf(hero) - CharacterTargetController.BodyOf(unit);
            if (hitBox is not null) hitBox.isTrigger = false;
        }
        unit.CharacterTargetController.SetRotate(moveDirection);
        CheckArena();
        ClampedStep();
    }
}

/// <summary>Wanders the arena from one random destination to the next.</summary>
public sealed class MoveScouting : MoveBase
{
    public Vector3 destination;
    private Action<object?>? onRandomDestination;
    /// <summary>
    /// Separate from the base class's flag, because this second bus registration is added and
    /// removed on its own.
    /// </summary>
    private bool listeningRandom;

    public MoveScouting() => type = MoveType.Scouting;

    protected override void OnCharacterEnable()
    {
        base.OnCharacterEnable();
        if (listeningRandom) return;
        listeningRandom = true;
        onRandomDestination ??= _ => RandomDestination();
        EventBus.AddListener(GameEvents.RandomDestination, onRandomDestination);
    }

    protected override void OnCharacterDisable()
    {
        base.OnCharacterDisable();
        if (!listeningRandom) return;
        listeningRandom = false;
        EventBus.RemoveListener(GameEvents.RandomDestination, onRandomDestination!);
    }

    public void RandomDestination()
    {
        float half = Generator.SizeMap / 2f;
        var random = Utils.RandomSource;
        destination = new Vector3(random.Range(-half, half), random.Range(-half, half), 0f);
    }

    public override void SetArena(object? data)
    {
        base.SetArena(data);
        // Picks again because the old destination may lie outside the new arena.
        RandomDestination();
    }

    public override bool CanMove()
    {
        // Arriving within 1 unit picks the next destination and reports no movement for this
        // check, so walking resumes at the next one.
        if (Vector3.Distance(myCharacter!.Placement.position, destination) < 1f)
        {
            RandomDestination();
            return false;
        }
        return !IsLocked;
    }

    protected override void OnMove()
    {
        var unit = myCharacter!;
        unit.CharacterAnimationControllerBase.Move();
        var t = unit.Placement;
        moveDirection = destination - t.position;
        unit.CharacterTargetController.SetRotate(moveDirection);
        // Not clamped: the destination is drawn from within half the map width on each axis, and
        // that keeps the walk in the arena.
        t.position += CharacterTargetController.Normalized(moveDirection) * (unit.CharacterStatController.MoveSpeed * Time.deltaTime);
        LockVelocity();
    }
}

/// <summary>
/// Orbits its first target at its own speed, changing the orbit's direction now and then and speeding up when
/// left behind. Its routines run on the unit and are started again in every life of a pooled unit, which also
/// picks its target anew.
/// </summary>
public sealed class MoveFollowTargetKeepDistanceRotation : MoveBase
{
    public float MoveSpeed;
    public float distance;
    public float rotation;
    public bool changeDirection;
    public Vector3 initialDirection;
    public float crossProduct;
    /// <summary>
    /// 1 turns counter-clockwise, -1 clockwise, and 0 holds the orbit point still until the first
    /// direction change of this life.
    /// </summary>
    public int rotationDirection;
    public float moveSpeedOriginal;
    public Character? target;
    public bool isInit;

    // The running speed tween: from, to, and the game time it started.
    private float tweenFrom, tweenTo;
    /// <summary>
    /// Negative infinity means that no tween is running.
    /// </summary>
    private double tweenStart = double.NegativeInfinity;
    private const float TweenTime = 1f;
    // Direction changes and speed checks on kept timers of the unit's routine pass.
    private RoutineTimer? directionTimer, speedTimer;
    private float longWait, shortWait, speedWait;

    public MoveFollowTargetKeepDistanceRotation() => type = MoveType.FollowTargetKeepDistanceRotation;

    public override void SetCharacter(Character unit)
    {
        base.SetCharacter(unit);
        // The timers were built for the previous unit, so they are dropped and StartRoutines
        // builds new ones for this unit.
        directionTimer?.Stop();
        speedTimer?.Stop();
        directionTimer = speedTimer = null;
        var random = Utils.RandomSource;
        moveSpeedOriginal = MoveSpeed = random.Range(5.4f, 6.6f);
        distance = random.Range(1.8f, 2.2f);
        rotation = CalculateRotationalSpeed(distance, MoveSpeed);
    }

    /// <summary>Degrees per second that run a circle of that radius at that speed.</summary>
    public static float CalculateRotationalSpeed(float radius, float speed) => 360f / (2f * MathF.PI * radius / speed);

    protected override void OnCharacterEnable()
    {
        base.OnCharacterEnable();
        // Clears what the last life left behind; the orbit's distance, turn rate and base speed
        // stay as SetCharacter rolled them.
        isInit = false;
        target = null;
        rotationDirection = 0;
        MoveSpeed = moveSpeedOriginal;
        tweenStart = double.NegativeInfinity;
        StartRoutines();
    }

    private void StartRoutines()
    {
        var unit = myCharacter!;
        directionTimer?.Stop();
        speedTimer?.Stop();
        // Checked after the stops, so an inactive unit is left with no timer running.
        if (!unit.isActiveAndEnabled) return;
        var random = Utils.RandomSource;
        longWait = random.Range(3f, 5f);
        shortWait = random.Range(0.1f, 0.5f);
        changeDirection = false;
        (directionTimer ??= new RoutineTimer(unit, ToggleDirection)).Start(longWait);
        speedWait = random.Range(0.5f, 1f);
        CheckSpeed();
        (speedTimer ??= new RoutineTimer(unit, NextSpeedCheck)).Start(speedWait);
    }

    // A long stretch on its course, then a short one turning.
    private void ToggleDirection()
    {
        changeDirection = !changeDirection;
        directionTimer!.Start(changeDirection ? shortWait : longWait);
    }

    private void NextSpeedCheck()
    {
        CheckSpeed();
        speedTimer!.Start(speedWait);
    }

    private void CheckSpeed()
    {
        if (target is null || myCharacter is null) return;
        var d = target.Placement.position - myCharacter.Placement.position;
        float planar = new Vector2(d.X, d.Y).Length();
        // With a distance of 2 and a base speed of 6, a gap above 4 aims for speed 12 and a
        // smaller one for 6. The turn rate stays the same, so the extra speed goes into catching
        // up with the orbit point.
        StartSpeedTween(planar > 2f * distance ? 2f * moveSpeedOriginal : moveSpeedOriginal);
    }

    private void StartSpeedTween(float to)
    {
        // Starts from the current speed, so a check during a running tween bends it without a
        // jump. With checks 0.5 seconds apart, a climb from 6 to 12 has reached about 9 when the
        // next tween starts from there.
        tweenFrom = MoveSpeed;
        tweenTo = to;
        tweenStart = Time.timeAsDouble;
    }

    private void StepSpeedTween()
    {
        if (double.IsNegativeInfinity(tweenStart)) return;
        float k = (float)((Time.timeAsDouble - tweenStart) / TweenTime);
        if (k >= 1f)
        {
            MoveSpeed = tweenTo;
            tweenStart = double.NegativeInfinity;
            return;
        }
        MoveSpeed = tweenFrom + (tweenTo - tweenFrom) * k;
    }

    public override bool CanMove() => true;

    protected override void OnMove()
    {
        LockVelocity();
        var unit = myCharacter!;
        if (!isInit)
        {
            target = FirstTarget;
            initialDirection = target is null
                ? Vector3.Zero
                : CharacterTargetController.Normalized(target.Placement.position - unit.Placement.position);
            // Set even when no target was found, so the choice is made once per life and a unit
            // without a target stays where it is.
            isInit = true;
        }
        if (target is null || !target.gameObject.activeInHierarchy) return;
        StepSpeedTween();
        var t = unit.Placement;
        var toTarget = target.Placement.position - t.position;
        unit.CharacterTargetController.SetRotate(toTarget);
        if (changeDirection)
        {
            // The sign tells on which side of the stored direction the target lies. It is taken
            // again on each step of the short turning stretch, then held through the long one;
            // zero counts as clockwise.
            crossProduct = toTarget.Y * initialDirection.X - toTarget.X * initialDirection.Y;
            rotationDirection = crossProduct > 0f ? 1 : -1;
        }
        float dt = Time.deltaTime;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation * rotationDirection * dt * (MathF.PI / 180f));
        var rotated = Vector3.Transform(initialDirection, turn);
        // The orbit point advances from the stored direction, not from the unit's position, so it
        // keeps circling even when the unit lags behind.
        var desired = target.Placement.position + rotated * distance;
        t.position = MoveTowards(t.position, desired, MoveSpeed * dt);
        initialDirection = CharacterTargetController.Normalized(desired - target.Placement.position);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float length = d.Length();
        // Lands exactly on the goal once it is within one step, so the unit does not overshoot and
        // jitter around the orbit point.
        return length <= maxStep || length == 0f ? to : from + d / length * maxStep;
    }
}
