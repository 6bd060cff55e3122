using System.Numerics;
using Qorv.Engine.Scene;

namespace Qorv.Engine.World;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>Axes a body may not move or turn on; the bit values are the ones unit set-ups store (6: no y, no turning).</summary>
[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Moves its object by <see cref="velocity"/> and <see cref="angularVelocity"/> on each physics step.
/// A dynamic body with a solid circle collider is pushed out of the solid colliders on the "Wall" layer, and one
/// with a circle on a crowd layer ("Enemy") out of the other bodies' circles there and out of the walls, trigger or
/// not; frozen axes hold against both. Nothing else is solved. Kinematic bodies move only by velocity or by their object being placed.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private Vector2 _velocity;
    private RigidbodyConstraints2D _constraints;
    internal int slot = -1;
    private Vector2? _pendingMove;
    private float _angularVelocity;
    private KeptComponent<CircleCollider2D> _circle;

    /// <summary>The object's first circle, as <c>GetComponent</c> finds it, looked up again only after its components changed.</summary>
    internal CircleCollider2D? Circle() => _circle.Get(gameObject);

    /// <summary>The circle <see cref="Circle"/> would answer, when it needs no look-up: a read alone, so the
    /// pool's threads may ask it.</summary>
    internal bool KnownCircle(out CircleCollider2D? circle) => _circle.Known(gameObject, out circle);

    public RigidbodyType2D bodyType { get; set; } = RigidbodyType2D.Dynamic;
    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>World units per second; frozen axes read and stay 0.</summary>
    public Vector2 velocity
    {
        get => _velocity;
        set
        {
            _velocity = Mask(value);
            Stirred();
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            Stirred();
        }
    }

    internal Vector2? pendingMove
    {
        get => _pendingMove;
        set
        {
            _pendingMove = value;
            Stirred();
        }
    }

    /// <summary>Whether a step has anything to move it by: the world counts such bodies, and a step without any
    /// looks at none of them (the battle's units move their objects themselves).</summary>
    internal bool stirs { get; private set; }

    private void Stirred()
    {
        var now = _pendingMove.HasValue || _velocity != Vector2.Zero || _angularVelocity != 0f;
        if (now == stirs) return;
        stirs = now;
        if (slot >= 0) Physics2D.world.BodyStirred(now);
    }

    public RigidbodyConstraints2D constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            _velocity = Mask(_velocity);
            if ((value & RigidbodyConstraints2D.FreezeRotation) != 0) _angularVelocity = 0f;
            Stirred();
        }
    }

    public Vector2 position
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Place the body at the next physics step (frozen axes keep their value).</summary>
    public void MovePosition(Vector2 target) => pendingMove = target;

    internal Vector2 Mask(Vector2 v)
    {
        if ((_constraints & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0f;
        if ((_constraints & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0f;
        return v;
    }

    protected override void OnEnable()
    {
        Physics2D.world.AddBody(this);
        RefreshColliders();
    }

    protected override void OnDisable()
    {
        Physics2D.world.RemoveBody(this);
        RefreshColliders();
    }

    // Colliders on this object find their body whichever of the two was added first.
    private void RefreshColliders()
    {
        var components = gameObject.components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider2D { proxy: >= 0 } c) c.RefreshBody();
    }

    protected internal override void OnCloned(CloneContext context)
    {
        slot = -1;
        pendingMove = null;
        // The original's circle is not the copy's.
        _circle = default;
    }
}
