using System.Numerics;
using Qorv.Engine.Scene;

namespace Qorv.Engine.World;

/// <summary>
/// A shape in the physics grid on its object's layer. While enabled on an active object it is found by
/// overlap queries and ray casts and, when it or the other collider is a trigger, reports contacts to the
/// <see cref="ITriggerListener2D"/> components of its object (and of its rigid body's object).
/// Size and offset are world units before the object's scale.
/// </summary>
public abstract class Collider2D : Component, ITransformWatcher
{
    private bool _isTrigger;
    private Vector2 _offset;
    internal int proxy = -1;
    internal Collider2D? nextWatcher;

    /// <summary>Triggers report contacts and are not pushed, but for a crowd's circles (they part and keep out of
    /// walls either way); switching the flag starts its contacts anew.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (proxy < 0) return;
            Physics2D.world.Recreate(this);
            TellTransform(transform);
        }
    }

    public Vector2 offset
    {
        get => _offset;
        set { if (_offset != value) { _offset = value; ShapeChanged(); } }
    }

    /// <summary>What this collider stands for in the game (its unit), set by whoever builds the object;
    /// the game's lookup fills it on first use when left empty.</summary>
    public object? unit { get; set; }

    /// <summary>The rigid body on this object or the nearest parent, found when the collider is enabled.</summary>
    public Rigidbody2D? attachedRigidbody { get; private set; }

    public int layer => gameObject.layer;

    /// <summary>Centre of the shape in the world, as of the physics grid's last look at the object.</summary>
    public Vector2 worldCenter => proxy >= 0 ? Physics2D.world.CenterOf(proxy) : Center();

    internal abstract bool isCircle { get; }

    /// <summary>Radius (circle) or half extents (box) in world units, scale applied.</summary>
    internal abstract Vector2 WorldExtents(Vector3 lossyScale);

    internal Vector2 Center()
    {
        var t = transform;
        var p = t.position;
        if (_offset == Vector2.Zero) return new Vector2(p.X, p.Y);
        var s = t.lossyScale;
        return new Vector2(p.X + _offset.X * s.X, p.Y + _offset.Y * s.Y);
    }

    private protected void ShapeChanged()
    {
        if (proxy >= 0) Physics2D.world.MarkChanged(proxy);
    }

    void ITransformWatcher.TransformChanged()
    {
        for (var c = this; c is not null; c = c.nextWatcher)
            if (c.proxy >= 0) Physics2D.world.MarkMoved(c.proxy);
    }

    void ITransformWatcher.LayerChanged()
    {
        for (var c = this; c is not null; c = c.nextWatcher)
            if (c.proxy >= 0) Physics2D.world.MarkChanged(c.proxy);
    }

    void ITransformWatcher.HierarchyChanged()
    {
        for (var c = this; c is not null; c = c.nextWatcher)
            if (c.proxy >= 0) c.RefreshBody();
    }

    protected override void OnEnable()
    {
        attachedRigidbody = FindBody();
        var t = transform;
        nextWatcher = t.watcher as Collider2D;
        t.watcher = this;
        Physics2D.world.Add(this);
        TellTransform(t);
    }

    protected override void OnDisable()
    {
        Physics2D.world.Remove(this);
        var t = transform;
        if (t.watcher == this) t.watcher = nextWatcher;
        else
        {
            for (var c = t.watcher as Collider2D; c is not null; c = c.nextWatcher)
            {
                if (c.nextWatcher != this) continue;
                c.nextWatcher = nextWatcher;
                break;
            }
        }
        nextWatcher = null;
        TellTransform(t);
    }

    // The transform marks a lone collider's slot itself; a second collider (or none) sends it back to the watchers.
    private static void TellTransform(Transform t)
        => t.colliderSlot = t.watcher is Collider2D { nextWatcher: null } only ? only.proxy : -1;

    protected internal override void OnCloned(CloneContext context)
    {
        proxy = -1;
        nextWatcher = null;
        attachedRigidbody = null;
        _ownBody = default;
        unit = null;
    }

    internal void RefreshBody()
    {
        var had = attachedRigidbody;
        attachedRigidbody = FindBody();
        // Its side's listeners include its body's object: enters queued for it as it was go to both sides' lists.
        if (had != attachedRigidbody) Physics2D.world.ListenersChanged();
        // The grid keeps which body a collider belongs to.
        if (proxy >= 0) Physics2D.world.MarkChanged(proxy);
    }

    private Rigidbody2D? FindBody()
    {
        var own = _ownBody.Get(gameObject);
        if (own is not null && own.isActiveAndEnabled) return own;
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var body = t.gameObject.GetComponent<Rigidbody2D>();
            if (body is not null && body.isActiveAndEnabled) return body;
        }
        return null;
    }

    // The body on this object, kept: a pooled bullet or unit asks at every enable.
    private KeptComponent<Rigidbody2D> _ownBody;
}

/// <summary>A circle; its radius scales with the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = MathF.Max(0f, value); ShapeChanged(); } }
    }

    internal override bool isCircle => true;

    internal override Vector2 WorldExtents(Vector3 s)
    {
        var r = _radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        return new Vector2(r, r);
    }
}

/// <summary>An axis-aligned box (the object's rotation does not turn it: walls and floors are upright).</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 size
    {
        get => _size;
        set { if (_size != value) { _size = Vector2.Max(Vector2.Zero, value); ShapeChanged(); } }
    }

    internal override bool isCircle => false;

    internal override Vector2 WorldExtents(Vector3 s) => new(_size.X * MathF.Abs(s.X) * 0.5f, _size.Y * MathF.Abs(s.Y) * 0.5f);
}

/// <summary>Receives trigger contacts of the colliders on its object; implement only what you need.</summary>
public interface ITriggerListener2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}

/// <summary>
/// On an <see cref="ITriggerListener2D.OnTriggerStay2D"/>: the layers whose colliders' stays it hears. A stay with
/// anything else is never queued for it, which spares a crowd touching a crowd the calls it would ignore.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StaysFromAttribute(params int[] layers) : Attribute
{
    internal int mask { get; } = layers.Aggregate(0, static (m, layer) => m | 1 << layer);
}

/// <summary>
/// On an <see cref="ITriggerListener2D.OnTriggerEnter2D"/>: the layers whose colliders' enters it hears. A side none
/// of whose listeners hears the other's layer is left out of that enter's delivery, so bullets crossing a crowd do
/// not load each enemy they pass to be told of it.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class EntersFromAttribute(params int[] layers) : Attribute
{
    internal int mask { get; } = layers.Aggregate(0, static (m, layer) => m | 1 << layer);
}

/// <summary>The first thing a ray met.</summary>
public readonly record struct RaycastHit2D(Collider2D? collider, Vector2 point, Vector2 normal, float distance)
{
    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
