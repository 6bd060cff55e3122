using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;

namespace Qorv.Battle.Units;

/// <summary>
/// The straight bullets' motion: one batched mover per flying bullet, stepped in one loop at the start of the
/// battle's frame (scaled time, so bullets stop while the battle is paused).
/// </summary>
public static class BulletFlight
{
    /// <summary>The running battle's movers; a battle left takes its movers with it.</summary>
    public static MoverBatch Movers => GameServices.Current.Battle.Movers;

    public static void Step(float scaledDelta) => Movers.Step(scaledDelta);
}

/// <summary>
/// The motion part of a pooled bullet. The battle steps it while it is live; it reports contacts to the hit
/// callback its user gave it and returns to its pool through its auto-disable component.
/// </summary>
public abstract class BaseBulletMovement : Component, ILiveBullet
{
    public float speed = 12f;
    public AutoDisableObject? autoDisableObject;
    public bool isDisableFinishMove;
    public Action<Collider2D?, BaseBulletMovement>? callBack;

    public abstract void BatchUpdate();

    protected override void Awake() => autoDisableObject ??= GetComponent<AutoDisableObject>();

    protected override void OnEnable() => GamePlayControllerExtension.AddBullet(this);

    protected override void OnDisable()
    {
        isDisableFinishMove = false;
        GamePlayControllerExtension.RemoveBullet(this);
    }

    public void ResetTime() => autoDisableObject?.ResetTime();

    public void SetDisableFinishMove(bool on) => isDisableFinishMove = on;

    /// <summary>Runs the hit callback, then ends the flight when the bullet is set to end on a hit.</summary>
    public virtual void FinishMove(Collider2D? contact)
    {
        callBack?.Invoke(contact, this);
        if (isDisableFinishMove) EndNow();
    }

    /// <summary>Back to the pool at once.</summary>
    public void EndNow()
    {
        if (!gameObject.activeSelf) return;
        if (autoDisableObject is not null) autoDisableObject.AutoDisable();
        else PoolManager.Despawn(gameObject, 0f);
    }

    /// <summary>The unit a contact belongs to, or none.</summary>
    public static Character? UnitOf(Collider2D? contact) => contact is null ? null : EnginePhysicsQuery.UnitOf(contact) as Character;

    // A bullet that has left every camera's view gets half a second before it returns to its pool.
    private const float OffScreenSeconds = 0.5f;
    private float templateTime = -1f;
    private bool offScreen;

    /// <summary>A trap laid anywhere in the arena waits out of view too.</summary>
    public bool staysOutOfView;

    protected void CheckView()
    {
        if (staysOutOfView) return;
        var camera = Camera2D.main;
        if (camera is null || autoDisableObject is null) return;
        bool seen = camera.Sees(transform.position, 0.5f);
        if (seen || offScreen)
        {
            offScreen = !seen && offScreen;
            return;
        }
        offScreen = true;
        if (templateTime < 0f) templateTime = autoDisableObject.time;
        autoDisableObject.SetTime(OffScreenSeconds);
    }

    protected void RestoreViewTimer()
    {
        offScreen = false;
        if (templateTime >= 0f && autoDisableObject is not null) autoDisableObject.time = templateTime;
    }
}

/// <summary>
/// A straight bullet: flies along its direction at <see cref="BaseBulletMovement.speed"/> (the direction's
/// length does not count), turns to face it, and hands every contact to its hit callback. Also the bullet the
/// skills and weapons fire (<see cref="IAbilityBullet"/>).
/// </summary>
public sealed class BulletLinearMovement : BaseBulletMovement, IAbilityBullet, ITriggerListener2D
{
    public Vector3 direction;
    public Character? source;
    public bool isRotate = true;
    public Collider2D? hitBox;
    public float timeDelayOffHitBox;
    public bool isTurnOffBoxByTime;
    public bool isFade;
    public float timeDelayFade, timFade;
    public SpriteRenderer? sprite;
    public float timeCount;
    public Action? onUpdate;

    private long mover = -1;
    private float fadeAt = -1f;
    private Action<IAbilityUnit?, IAbilityBullet>? abilityContact;
    private Action<Collider2D?, BaseBulletMovement>? abilityRelay;
    // The staged shot this bullet flies; kept, since a pooled bullet flies one shot at a time.
    private AttackBase? attack;
    private BulletFacing facing;

    protected override void Awake()
    {
        base.Awake();
        hitBox ??= GetComponent<Collider2D>();
        sprite ??= GetComponent<SpriteRenderer>();
    }

    protected override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        attack = null;
        abilityContact = null;
        // Made with the copy, not at its first shot mid-wave.
        abilityRelay = RelayContact;
    }

    public void SetData(float x, float y, float z, Character? shooter, Action<Collider2D?, BaseBulletMovement>? hit, Action? perFrame = null)
    {
        callBack = hit;
        direction = new Vector3(x, y, 0f);
        source = shooter;
        onUpdate = perFrame;
        timeCount = 0f;
        if (sprite is not null)
        {
            var c = sprite.color;
            sprite.color = c with { A = 255 };
            fadeAt = isFade ? timeDelayFade : -1f;
        }
        var velocity = Velocity();
        if (BulletFlight.Movers.Contains(mover)) BulletFlight.Movers.SetVelocity(mover, velocity);
        else if (source is not null) mover = BulletFlight.Movers.Add(transform, velocity);
    }

    public void SetData(Vector3 towards, Character? shooter, Action<Collider2D?, BaseBulletMovement>? hit, Action? perFrame = null) =>
        SetData(towards.X, towards.Y, towards.Z, shooter, hit, perFrame);

    private Vector2 Velocity()
    {
        var d = new Vector2(direction.X, direction.Y);
        float length = d.Length();
        return length <= 0.00001f ? Vector2.Zero : d * (speed / length);
    }

    public override void BatchUpdate()
    {
        onUpdate?.Invoke();
        if (source is null) return;
        if (isTurnOffBoxByTime)
        {
            if (timeCount >= timeDelayOffHitBox)
            {
                if (hitBox is not null) hitBox.enabled = false;
            }
            else timeCount += Time.deltaTime;
        }
        if (fadeAt >= 0f && sprite is not null) Fade();
        if (isRotate && (direction.X != 0f || direction.Y != 0f)) facing.Face(transform, direction.X, direction.Y);
        CheckView();
    }

    private void Fade()
    {
        fadeAt -= Time.deltaTime;
        if (fadeAt > 0f) return;
        float t = timFade <= 0f ? 1f : MathF.Min(1f, -fadeAt / timFade);
        var c = sprite!.color;
        sprite.color = c with { A = (byte)(255 * (1f - t)) };
        if (t >= 1f) fadeAt = -1f;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (source is not null) FinishMove(other);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        BulletFlight.Movers.Remove(mover);
        mover = -1;
        source = null;
        if (hitBox is not null) hitBox.enabled = true;
        onUpdate = null;
        callBack = null;
        RestoreViewTimer();
    }

    // ---- as the skills see it ----

    public Vector3 Position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public float RotationDegrees { set => transform.angleZ = value; }

    public bool IsActive => gameObject.activeSelf;

    public void Launch(Vector3 towards, IAbilityUnit shooter, Action<IAbilityUnit?, IAbilityBullet> onContact)
    {
        abilityContact = onContact;
        abilityRelay ??= RelayContact;
        SetData(towards, Unwrap(shooter), abilityRelay);
    }

    private void RelayContact(Collider2D? contact, BaseBulletMovement bullet) =>
        abilityContact?.Invoke(UnitOf(contact) is { } unit ? CharacterAbilityUnit.Of(unit) : null, this);

    public void LaunchProjectile(IAbilityUnit target, IAbilityUnit shooter, Vector3 towards, int ricochet, int bouncing, int piercing)
    {
        attack ??= AttackTypeFactory.Get(AttackID.Normal);
        if (attack is null) return;
        attack.SetData(this, Unwrap(target), Unwrap(shooter), towards, ricochet, bouncing, piercing);
        attack.Execute();
    }

    public void Dispose() => EndNow();

    private static Character? Unwrap(IAbilityUnit unit) => (unit as CharacterAbilityUnit)?.character;
}

/// <summary>
/// A lob from one object to another along a quadratic curve whose control point is the midpoint raised by a
/// fifth of the distance; it reports its end (with no contact) once the flight time is up.
/// </summary>
public sealed class BulletBezierMovement : BaseBulletMovement
{
    public Transform? targetTransform, startTransform;
    public float totalTime;

    private Vector2 p0, p1, p2;
    private float elapsed;
    private bool flying;
    private BulletFacing facing;

    public void SetData(Transform? start, Transform? target, float flightSpeed, Action<Collider2D?, BaseBulletMovement>? hit)
    {
        speed = flightSpeed;
        startTransform = start;
        targetTransform = target;
        callBack = hit;
        flying = false;
        if (start is null || target is null) return;
        p0 = new Vector2(start.position.X, start.position.Y);
        p2 = new Vector2(target.position.X, target.position.Y);
        float dist = Vector2.Distance(p0, p2);
        var u = dist <= 0.00001f ? Vector2.Zero : (p2 - p0) / dist;
        p1 = p0 + u * dist * 0.5f + new Vector2(0f, 1f) * dist / 5f;
        // A lob without speed would never arrive: it lands at once.
        totalTime = speed > 0f ? dist / speed : 0f;
        elapsed = 0f;
        flying = true;
    }

    /// <summary>One frame of the flight (game time).</summary>
    public override void BatchUpdate()
    {
        if (!flying) return;
        elapsed += Time.deltaTime;
        if (totalTime > elapsed)
        {
            float t = elapsed / totalTime, s = 1f - t;
            var p = s * s * p0 + 2f * s * t * p1 + t * t * p2;
            transform.position = new Vector3(p.X, p.Y, 0f);
            facing.Face(transform, p2.X - p1.X, p2.Y - p1.Y);
            return;
        }
        flying = false;
        FinishMove(null);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        flying = false;
    }
}

/// <summary>
/// A homing bullet that hops from unit to unit: n hops touch n different units, the last one ending the flight.
/// It loses its flight when its target dies or leaves.
/// </summary>
public sealed class BulletRicochetMovement : BaseBulletMovement, IAbilityRicochet, ITriggerListener2D
{
    public Character? source;
    public int numberRicochet;
    public float radius = 50f;
    public Character? target;
    public List<Character> listRicocheted = new();

    private List<Character> found = new(10);

    // Each flight hops over units of its own.
    protected override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        listRicocheted = new List<Character>();
        found = new List<Character>(10);
    }

    public void SetData(Character shooter, int hops, Action<Collider2D?, BaseBulletMovement>? hit)
    {
        source = shooter;
        callBack = hit;
        if (hops <= 0) return;
        numberRicochet = hops - 1;
        FindTarget();
    }

    public void AddListRicocheted(Character unit) => listRicocheted.Add(unit);

    // ---- as the effects see it ----

    public Vector3 Position
    {
        get => transform.position;
        set => transform.position = value;
    }

    private Action<IAbilityUnit?>? abilityHop;
    private Action<Collider2D?, BaseBulletMovement>? abilityRelay;

    public void AddListRicocheted(IAbilityUnit unit)
    {
        if (unit is CharacterAbilityUnit u) listRicocheted.Add(u.character);
    }

    public void SetData(IAbilityUnit shooter, int hops, Action<IAbilityUnit?> onHop)
    {
        if (shooter is not CharacterAbilityUnit s) return;
        abilityHop = onHop;
        abilityRelay ??= (contact, _) => abilityHop?.Invoke(UnitOf(contact) is { } unit ? CharacterAbilityUnit.Of(unit) : null);
        SetData(s.character, hops, abilityRelay);
    }

    public void FindTarget()
    {
        if (source is null) return;
        Utils.GetTargets(transform.position, radius, source.CharacterTargetController.LayerTarget, 10, found);
        for (int i = found.Count - 1; i >= 0; i--)
            if (listRicocheted.Contains(found[i])) found.RemoveAt(i);
        if (found.Count > 0) target = Utils.GetClosestTarget(transform.position, found);
        found.Clear();
    }

    public override void BatchUpdate()
    {
        if (source is null) return;
        var t = target;
        if (t is null || t.state.isDead || !t.gameObject.activeSelf)
        {
            EndNow();
            return;
        }
        var d = t.Position - transform.position;
        float angle = MathF.Atan2(d.Y, d.X);
        transform.angleZ = angle * (180f / MathF.PI);
        float step = speed * Time.deltaTime;
        var p = transform.position;
        transform.position = new Vector3(p.X + MathF.Cos(angle) * step, p.Y + MathF.Sin(angle) * step, p.Z);
        CheckView();
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (source is null) return;
        var unit = UnitOf(other);
        // It hops between its shooter's foes only and flies on through its own side.
        if (unit is null || listRicocheted.Contains(unit) || !source.CharacterTargetController.IsEnemy(unit)) return;
        if (numberRicochet <= 0)
        {
            FinishMove(other);
            return;
        }
        numberRicochet--;
        callBack?.Invoke(other, this);
        listRicocheted.Add(unit);
        FindTarget();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        listRicocheted.Clear();
        source = null;
        target = null;
        callBack = null;
        abilityHop = null;
        RestoreViewTimer();
    }
}

/// <summary>A bullet with no motion of its own: it stays where it was spawned unless something moves it.</summary>
public sealed class BulletParabolaMovement : BaseBulletMovement
{
    public override void BatchUpdate() { }
}

/// <summary>
/// A bullet's turn to face its flight, worked out again only when the way changes or something else turned it:
/// the angle's arc tangent and the rotation's sine and cosine, every frame for every bullet, were a few percent of a
/// crowded frame, and setting the same rotation again changes nothing but marks the move once more.
/// </summary>
internal struct BulletFacing
{
    private Vector2 way;
    // The transform's own rotation right after it last faced the way.
    private Quaternion faced;

    public void Face(Transform t, float x, float y)
    {
        // Compared bit for bit: a signed zero changes the arc tangent, and a rotation turned by anyone else, even
        // to a signed zero, is faced again.
        var at = new Vector2(x, y);
        if (Unsafe.BitCast<Vector2, ulong>(at) == Unsafe.BitCast<Vector2, ulong>(way) && t.parent is null
            && t.localRotation.AsVector128().AsInt32() == faced.AsVector128().AsInt32()) return;
        t.angleZ = MathF.Atan2(y, x) * (180f / MathF.PI);
        way = at;
        faced = t.localRotation;
    }
}
