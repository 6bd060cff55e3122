using System.Numerics;
using System.Runtime.CompilerServices;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;

namespace Qorv.Engine.World;

/// <summary>
/// The physics grid: live colliders hashed into square cells, circle queries, ray casts, trigger contacts
/// and rigid-body steps. A collider is looked at again only after its object moved, scaled, changed layer or
/// shape (its transform says so), and changes cells only when its bounds cross a cell edge. Colliders wider
/// than <see cref="LargeCells"/> cells (arena walls) sit in a short list every query checks instead.
/// <para>Contacts are kept by pair and delivered after the step's bookkeeping, in this order: exits of
/// colliders disabled or destroyed since the last step, then enters and stays in grid order, then exits of
/// pairs that stopped touching. Callbacks may add, remove, enable or disable colliders: a removal queues
/// its exits for the next step; anything added joins the next step.</para>
/// </summary>
public sealed class PhysicsWorld2D
{
    /// <summary>About twice a common enemy's radius.</summary>
    public const float DefaultCellSize = 1.5f;
    /// <summary>Colliders covering more cells than this are kept out of the grid.</summary>
    public const int LargeCells = 256;

    private const byte Enter = 0, Stay = 1, Exit = 2;

    private readonly float _cellSize;
    private readonly float _inverseCell;
    private readonly int[] _layerMasks = new int[32];

    private Proxy[] _proxies = new Proxy[256];
    private int _proxyHighWater;
    private int[] _free = new int[64];
    private int _freeCount;
    private int[] _live = new int[256];
    private int _liveCount;
    private int[] _large = new int[16];
    private int _largeCount;
    private int[] _moved = new int[256];
    private int _movedCount;
    private int _serial;
    private int _visit;
    // Cells ever used, grown and never shrunk: a ray stops stepping once it leaves them.
    private int _usedMinX = int.MaxValue, _usedMinY = int.MaxValue, _usedMaxX = int.MinValue, _usedMaxY = int.MinValue;

    private readonly CellTable _cells = new();

    private Contact[] _contacts = new Contact[256];
    private int _contactCount;
    private readonly Dictionary<ulong, int> _contactIndex = new();
    private int _stepStamp;

    private Event[] _events = new Event[256];
    private int _eventCount;
    private bool _dispatching;

    private Rigidbody2D?[] _bodies = new Rigidbody2D?[64];
    private int _bodyCount;

    public PhysicsWorld2D(float cellSize = DefaultCellSize)
    {
        _cellSize = cellSize > 0 ? cellSize : DefaultCellSize;
        _inverseCell = 1f / _cellSize;
        Array.Fill(_layerMasks, -1);
    }

    public float cellSize => _cellSize;
    /// <summary>Colliders in the grid and the large list.</summary>
    public int colliderCount => _liveCount;
    /// <summary>Pairs touching after the last step.</summary>
    public int contactCount => _contactCount;
    /// <summary>Layers colliding with "Wall" a dynamic body is pushed out of.</summary>
    public int solidMask { get; set; } = Layers.GetMask("Wall");

    // ---- layers ----------------------------------------------------------------------------------

    /// <summary>Whether colliders on the two layers touch (every pair does by default).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0 to 31");
        if (collide)
        {
            _layerMasks[a] |= 1 << b;
            _layerMasks[b] |= 1 << a;
        }
        else
        {
            _layerMasks[a] &= ~(1 << b);
            _layerMasks[b] &= ~(1 << a);
        }
    }

    public bool GetLayerCollision(int a, int b) => (uint)a < 32 && (uint)b < 32 && (_layerMasks[a] & (1 << b)) != 0;

    /// <summary>The layers that touch <paramref name="layer"/>, as a mask.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer < 32 ? _layerMasks[layer] : 0;

    // ---- colliders -------------------------------------------------------------------------------

    internal void Add(Collider2D collider)
    {
        if (collider.proxy >= 0) return;
        int slot;
        if (_freeCount > 0) slot = _free[--_freeCount];
        else
        {
            if (_proxyHighWater == _proxies.Length) Array.Resize(ref _proxies, _proxies.Length * 2);
            slot = _proxyHighWater++;
        }
        ref var p = ref _proxies[slot];
        p = default;
        p.collider = collider;
        p.serial = ++_serial;
        p.livePos = _liveCount;
        p.largePos = -1;
        Push(ref _live, ref _liveCount, slot);
        collider.proxy = slot;
        Refresh(slot);
    }

    internal void Remove(Collider2D collider)
    {
        var slot = collider.proxy;
        if (slot < 0) return;
        collider.proxy = -1;
        ref var p = ref _proxies[slot];
        Unplace(slot, ref p);
        var last = _live[--_liveCount];
        _live[p.livePos] = last;
        _proxies[last].livePos = p.livePos;
        // Contacts see the serial gone and exit at the next step.
        p.collider = null;
        p.serial = 0;
        p.queued = false;
        Push(ref _free, ref _freeCount, slot);
    }

    /// <summary>A switch of the trigger flag: the collider leaves its contacts and starts over.</summary>
    internal void Recreate(Collider2D collider)
    {
        Remove(collider);
        Add(collider);
    }

    internal void MarkMoved(int slot)
    {
        ref var p = ref _proxies[slot];
        if (p.queued || p.collider is null) return;
        p.queued = true;
        Push(ref _moved, ref _movedCount, slot);
    }

    internal Vector2 CenterOf(int slot)
    {
        SyncTransforms();
        return _proxies[slot].center;
    }

    /// <summary>Bring every moved collider up to date (queries and steps do it themselves).</summary>
    public void SyncTransforms()
    {
        // Index loop: refreshing reads transforms, which never queue more.
        for (var i = 0; i < _movedCount; i++)
        {
            var slot = _moved[i];
            ref var p = ref _proxies[slot];
            if (!p.queued) continue;
            p.queued = false;
            Refresh(slot);
        }
        _movedCount = 0;
    }

    private void Refresh(int slot)
    {
        ref var p = ref _proxies[slot];
        var c = p.collider!;
        var t = c.transform;
        var pos = t.position;
        var s = t.lossyScale;
        var off = c.offset;
        p.center = new Vector2(pos.X + off.X * s.X, pos.Y + off.Y * s.Y);
        p.extents = c.WorldExtents(s);
        p.circle = c.isCircle;
        p.trigger = c.isTrigger;
        // The cells keep their items' layers: a new layer is placed again.
        var layer = c.gameObject.layer;
        if (layer != p.layer && p.placed) Unplace(slot, ref p);
        p.layer = layer;
        var minX = Floor(p.center.X - p.extents.X);
        var minY = Floor(p.center.Y - p.extents.Y);
        var maxX = Floor(p.center.X + p.extents.X);
        var maxY = Floor(p.center.Y + p.extents.Y);
        var large = (long)(maxX - minX + 1) * (maxY - minY + 1) > LargeCells;
        if (p.placed && !p.large && !large && minX == p.minX && minY == p.minY && maxX == p.maxX && maxY == p.maxY) return;
        if (p.placed && p.large && large) return;
        Unplace(slot, ref p);
        p.minX = minX;
        p.minY = minY;
        p.maxX = maxX;
        p.maxY = maxY;
        p.large = large;
        p.placed = true;
        if (large)
        {
            p.largePos = _largeCount;
            Push(ref _large, ref _largeCount, slot);
            return;
        }
        if (minX < _usedMinX) _usedMinX = minX;
        if (minY < _usedMinY) _usedMinY = minY;
        if (maxX > _usedMaxX) _usedMaxX = maxX;
        if (maxY > _usedMaxY) _usedMaxY = maxY;
        for (var y = minY; y <= maxY; y++)
        for (var x = minX; x <= maxX; x++)
            _cells.Add(x, y, slot, 1 << p.layer);
    }

    private void Unplace(int slot, ref Proxy p)
    {
        if (!p.placed) return;
        p.placed = false;
        if (p.large)
        {
            var last = _large[--_largeCount];
            _large[p.largePos] = last;
            _proxies[last].largePos = p.largePos;
            p.largePos = -1;
            return;
        }
        for (var y = p.minY; y <= p.maxY; y++)
        for (var x = p.minX; x <= p.maxX; x++)
            _cells.Find(x, y)?.Remove(slot);
    }

    /// <summary>
    /// Makes the grid's cells inside the walls (the bounds of the large colliders) now, so units first reaching
    /// a corner of the arena mid-battle find their cells made.
    /// </summary>
    public void PrewarmCells()
    {
        SyncTransforms();
        if (_largeCount == 0) return;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        for (var k = 0; k < _largeCount; k++)
        {
            ref var p = ref _proxies[_large[k]];
            minX = Math.Min(minX, p.minX);
            minY = Math.Min(minY, p.minY);
            maxX = Math.Max(maxX, p.maxX);
            maxY = Math.Max(maxY, p.maxY);
        }
        _cells.Prewarm(minX, minY, maxX, maxY);
    }

    // ---- queries ---------------------------------------------------------------------------------

    /// <summary>
    /// The colliders overlapping the circle on the layers of <paramref name="layerMask"/>, written into
    /// <paramref name="results"/> up to its length; returns how many were written. The order is the grid's
    /// (row by row from the bottom left), not by distance.
    /// </summary>
    public int OverlapCircle(Vector2 center, float radius, int layerMask, Span<Collider2D?> results)
    {
        if (results.Length == 0 || radius < 0f) return 0;
        SyncTransforms();
        var found = 0;
        var visit = ++_visit;
        for (var i = 0; i < _largeCount && found < results.Length; i++)
        {
            ref var p = ref _proxies[_large[i]];
            if (((1 << p.layer) & layerMask) != 0 && CircleTouches(center, radius, ref p)) results[found++] = p.collider;
        }
        var minX = Floor(center.X - radius);
        var minY = Floor(center.Y - radius);
        var maxX = Floor(center.X + radius);
        var maxY = Floor(center.Y + radius);
        // A circle wider than the crowd is cheaper to answer from the live list than cell by cell.
        if ((long)(maxX - minX + 1) * (maxY - minY + 1) > _liveCount)
        {
            for (var i = 0; i < _liveCount && found < results.Length; i++)
            {
                ref var p = ref _proxies[_live[i]];
                if (p.large || ((1 << p.layer) & layerMask) == 0) continue;
                if (CircleTouches(center, radius, ref p)) results[found++] = p.collider;
            }
            return found;
        }
        for (var y = minY; y <= maxY; y++)
        for (var x = minX; x <= maxX; x++)
        {
            var cell = _cells.Find(x, y);
            if (cell is null || (cell.layers & layerMask) == 0) continue;
            var items = cell.items;
            for (var k = 0; k < cell.count; k++)
            {
                ref var p = ref _proxies[items[k]];
                if (p.stamp == visit) continue;
                p.stamp = visit;
                if (((1 << p.layer) & layerMask) == 0 || !CircleTouches(center, radius, ref p)) continue;
                results[found++] = p.collider;
                if (found == results.Length) return found;
            }
        }
        return found;
    }

    /// <summary>The nearest collider on the layers of <paramref name="layerMask"/> along the ray, up to
    /// <paramref name="distance"/>. A ray starting inside a collider hits it at once with the normal
    /// against the ray. A zero direction hits nothing.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        var lengthSq = direction.LengthSquared();
        if (lengthSq < 1e-12f || distance < 0f || float.IsNaN(distance)) return default;
        SyncTransforms();
        var d = direction / MathF.Sqrt(lengthSq);
        var maxT = float.IsPositiveInfinity(distance) ? 1e6f : distance;
        var best = new RayBest { t = float.MaxValue, slot = -1 };
        for (var i = 0; i < _largeCount; i++) TryRay(_large[i], origin, d, maxT, layerMask, ref best);

        // The grid part of the walk ends where the ray leaves the cells ever used (an endless ray included).
        var gridT = GridExit(origin, d, maxT);
        if (gridT < 0f) return Hit(best);
        var visit = ++_visit;
        var cx = Floor(origin.X);
        var cy = Floor(origin.Y);
        var stepX = d.X > 0 ? 1 : -1;
        var stepY = d.Y > 0 ? 1 : -1;
        var tDeltaX = d.X != 0 ? _cellSize / MathF.Abs(d.X) : float.MaxValue;
        var tDeltaY = d.Y != 0 ? _cellSize / MathF.Abs(d.Y) : float.MaxValue;
        var tMaxX = d.X != 0 ? ((cx + (d.X > 0 ? 1 : 0)) * _cellSize - origin.X) / d.X : float.MaxValue;
        var tMaxY = d.Y != 0 ? ((cy + (d.Y > 0 ? 1 : 0)) * _cellSize - origin.Y) / d.Y : float.MaxValue;
        var guard = (int)(gridT * _inverseCell) * 2 + 4;
        for (var n = 0; n < guard; n++)
        {
            var cell = _cells.Find(cx, cy);
            if (cell is not null)
            {
                var items = cell.items;
                for (var k = 0; k < cell.count; k++)
                {
                    var slot = items[k];
                    if (_proxies[slot].stamp == visit) continue;
                    _proxies[slot].stamp = visit;
                    TryRay(slot, origin, d, maxT, layerMask, ref best);
                }
            }
            var next = MathF.Min(tMaxX, tMaxY);
            // A hit inside this cell cannot be beaten by a later cell.
            if (best.t <= next || next > gridT) break;
            if (tMaxX < tMaxY)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cy += stepY;
                tMaxY += tDeltaY;
            }
        }
        return Hit(best);

        RaycastHit2D Hit(in RayBest found) => found.slot < 0
            ? default
            : new RaycastHit2D(_proxies[found.slot].collider, origin + d * found.t, found.normal, found.t);
    }

    /// <summary>How far along the ray it stays within the used cells (at most <paramref name="maxT"/>); -1 when it never meets them.</summary>
    private float GridExit(Vector2 o, Vector2 d, float maxT)
    {
        if (_usedMinX > _usedMaxX) return -1f;
        var tEnter = 0f;
        var tExit = maxT;
        return Clip(o.X, d.X, _usedMinX * _cellSize, (_usedMaxX + 1) * _cellSize, ref tEnter, ref tExit)
            && Clip(o.Y, d.Y, _usedMinY * _cellSize, (_usedMaxY + 1) * _cellSize, ref tEnter, ref tExit)
            && tEnter <= tExit
            ? tExit
            : -1f;

        static bool Clip(float o, float d, float min, float max, ref float tEnter, ref float tExit)
        {
            if (d == 0f) return o >= min && o <= max;
            var t1 = (min - o) / d;
            var t2 = (max - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tEnter = MathF.Max(tEnter, t1);
            tExit = MathF.Min(tExit, t2);
            return true;
        }
    }

    private void TryRay(int slot, Vector2 o, Vector2 d, float maxT, int mask, ref RayBest best)
    {
        ref var p = ref _proxies[slot];
        if (((1 << p.layer) & mask) == 0) return;
        if (!RayShape(ref p, o, d, out var t, out var normal) || t > maxT || t >= best.t) return;
        best.t = t;
        best.slot = slot;
        best.normal = normal;
    }

    private static bool RayShape(ref Proxy p, Vector2 o, Vector2 d, out float t, out Vector2 normal)
    {
        normal = default;
        t = 0f;
        if (p.circle)
        {
            var r = p.extents.X;
            var f = o - p.center;
            var c = Vector2.Dot(f, f) - r * r;
            if (c <= 0f)
            {
                normal = -d;
                return true;
            }
            var b = Vector2.Dot(f, d);
            if (b > 0f) return false;
            var disc = b * b - c;
            if (disc < 0f) return false;
            t = -b - MathF.Sqrt(disc);
            normal = Vector2.Normalize(o + d * t - p.center);
            return true;
        }
        var min = p.center - p.extents;
        var max = p.center + p.extents;
        if (o.X >= min.X && o.X <= max.X && o.Y >= min.Y && o.Y <= max.Y)
        {
            normal = -d;
            return true;
        }
        var tEnter = float.MinValue;
        var tExit = float.MaxValue;
        var axis = 0;
        if (!Slab(o.X, d.X, min.X, max.X, ref tEnter, ref tExit, ref axis, 0)) return false;
        if (!Slab(o.Y, d.Y, min.Y, max.Y, ref tEnter, ref tExit, ref axis, 1)) return false;
        if (tEnter < 0f || tEnter > tExit) return false;
        t = tEnter;
        normal = axis == 0 ? new Vector2(d.X > 0 ? -1 : 1, 0) : new Vector2(0, d.Y > 0 ? -1 : 1);
        return true;
    }

    private static bool Slab(float o, float d, float min, float max, ref float tEnter, ref float tExit, ref int axis, int which)
    {
        if (d == 0f) return o >= min && o <= max;
        var t1 = (min - o) / d;
        var t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tEnter)
        {
            tEnter = t1;
            axis = which;
        }
        if (t2 < tExit) tExit = t2;
        return true;
    }

    // ---- the step --------------------------------------------------------------------------------

    /// <summary>One physics step: bodies move, dynamic bodies leave the walls, contacts update, callbacks run.</summary>
    public void Step(float dt)
    {
        if (_dispatching) return;
        MoveBodies(dt);
        SyncTransforms();
        SeparateFromWalls();
        SyncTransforms();
        UpdateContacts();
        Dispatch();
    }

    private void MoveBodies(float dt)
    {
        for (var i = 0; i < _bodyCount; i++)
        {
            var body = _bodies[i]!;
            if (body.bodyType == RigidbodyType2D.Static) continue;
            var t = body.transform;
            if (body.pendingMove is { } target)
            {
                body.pendingMove = null;
                var p = t.position;
                var frozen = body.constraints;
                t.position = new Vector3(
                    (frozen & RigidbodyConstraints2D.FreezePositionX) != 0 ? p.X : target.X,
                    (frozen & RigidbodyConstraints2D.FreezePositionY) != 0 ? p.Y : target.Y, p.Z);
            }
            var v = body.velocity;
            if (v != Vector2.Zero)
            {
                var p = t.position;
                t.position = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
            }
            var w = body.angularVelocity;
            if (w != 0f && (body.constraints & RigidbodyConstraints2D.FreezeRotation) == 0) t.angleZ += w * dt;
        }
    }

    private void SeparateFromWalls()
    {
        if (solidMask == 0) return;
        for (var i = 0; i < _bodyCount; i++)
        {
            var body = _bodies[i]!;
            if (body.bodyType != RigidbodyType2D.Dynamic) continue;
            var collider = body.gameObject.GetComponent<CircleCollider2D>();
            if (collider is null || collider.isTrigger || collider.proxy < 0) continue;
            ref var me = ref _proxies[collider.proxy];
            var push = Vector2.Zero;
            var visit = ++_visit;
            for (var k = 0; k < _largeCount; k++) push += PushOut(ref me, _large[k]);
            for (var y = me.minY; y <= me.maxY && !me.large; y++)
            for (var x = me.minX; x <= me.maxX; x++)
            {
                var cell = _cells.Find(x, y);
                if (cell is null) continue;
                for (var k = 0; k < cell.count; k++)
                {
                    var other = cell.items[k];
                    if (_proxies[other].stamp == visit) continue;
                    _proxies[other].stamp = visit;
                    push += PushOut(ref me, other);
                }
            }
            if (push == Vector2.Zero) continue;
            var t = body.transform;
            var pos = t.position;
            t.position = new Vector3(pos.X + push.X, pos.Y + push.Y, pos.Z);
            var n = Vector2.Normalize(push);
            var into = Vector2.Dot(body.velocity, n);
            if (into < 0f) body.velocity -= n * into;
        }
    }

    private Vector2 PushOut(ref Proxy me, int slot)
    {
        ref var wall = ref _proxies[slot];
        if (wall.trigger || wall.collider == me.collider || ((1 << wall.layer) & solidMask) == 0) return Vector2.Zero;
        if ((_layerMasks[me.layer] & (1 << wall.layer)) == 0) return Vector2.Zero;
        var r = me.extents.X;
        var c = me.center;
        if (wall.circle)
        {
            var delta = c - wall.center;
            var dist = delta.Length();
            var gap = r + wall.extents.X - dist;
            if (gap <= 0f) return Vector2.Zero;
            return dist > 1e-6f ? delta / dist * gap : new Vector2(gap, 0);
        }
        var min = wall.center - wall.extents;
        var max = wall.center + wall.extents;
        var q = Vector2.Clamp(c, min, max);
        if (q != c)
        {
            var delta = c - q;
            var dist = delta.Length();
            return dist < r ? delta / dist * (r - dist) : Vector2.Zero;
        }
        // Centre inside the box: leave by the nearest side.
        var left = c.X - min.X;
        var right = max.X - c.X;
        var down = c.Y - min.Y;
        var up = max.Y - c.Y;
        var least = MathF.Min(MathF.Min(left, right), MathF.Min(down, up));
        if (least == left) return new Vector2(-(left + r), 0);
        if (least == right) return new Vector2(right + r, 0);
        if (least == down) return new Vector2(0, -(down + r));
        return new Vector2(0, up + r);
    }

    private void UpdateContacts()
    {
        var stamp = ++_stepStamp;
        // Colliders that left since the last step.
        for (var i = 0; i < _contactCount;)
        {
            ref var c = ref _contacts[i];
            if (_proxies[c.slotA].serial == c.serialA && _proxies[c.slotB].serial == c.serialB)
            {
                i++;
                continue;
            }
            QueueEvent(Exit, c.a, c.b);
            RemoveContactAt(i);
        }
        for (var i = 0; i < _liveCount; i++)
        {
            var slot = _live[i];
            if (!_proxies[slot].trigger) continue;
            FindPairs(slot, stamp);
        }
        for (var i = 0; i < _contactCount;)
        {
            ref var c = ref _contacts[i];
            if (c.seen == stamp)
            {
                i++;
                continue;
            }
            QueueEvent(Exit, c.a, c.b);
            RemoveContactAt(i);
        }
    }

    private void FindPairs(int slot, int stamp)
    {
        var visit = ++_visit;
        ref var a = ref _proxies[slot];
        a.stamp = visit;
        // The layer pair is tested first: a crowd of one kind that does not meet itself costs one test each.
        var mask = _layerMasks[a.layer];
        for (var k = 0; k < _largeCount; k++) TryPair(slot, _large[k], mask, stamp, visit);
        if (a.large)
        {
            for (var k = 0; k < _liveCount; k++) TryPair(slot, _live[k], mask, stamp, visit);
            return;
        }
        for (var y = a.minY; y <= a.maxY; y++)
        for (var x = a.minX; x <= a.maxX; x++)
        {
            var cell = _cells.Find(x, y);
            // A cell holding none of the layers this one meets (a crowd's own cells) is passed over whole.
            if (cell is null || (cell.layers & mask) == 0) continue;
            var items = cell.items;
            for (var k = 0; k < cell.count; k++) TryPair(slot, items[k], mask, stamp, visit);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TryPair(int slotA, int slotB, int mask, int stamp, int visit)
    {
        ref var b = ref _proxies[slotB];
        if ((mask & (1 << b.layer)) == 0 || b.stamp == visit) return;
        b.stamp = visit;
        ref var a = ref _proxies[slotA];
        // Two triggers meet once, from the lower slot.
        if (b.trigger && slotB < slotA) return;
        if (!Touch(ref a, ref b)) return;
        var ca = a.collider!;
        var cb = b.collider!;
        if (ca.gameObject == cb.gameObject) return;
        var body = ca.attachedRigidbody;
        if (body is not null && body == cb.attachedRigidbody) return;
        var key = a.serial < b.serial ? ((ulong)(uint)a.serial << 32) | (uint)b.serial : ((ulong)(uint)b.serial << 32) | (uint)a.serial;
        if (_contactIndex.TryGetValue(key, out var index))
        {
            ref var contact = ref _contacts[index];
            contact.seen = stamp;
            if (Hears(contact.a, Stay) || Hears(contact.b, Stay)) QueueEvent(Stay, contact.a, contact.b);
            return;
        }
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
        _contacts[_contactCount] = new Contact
        {
            a = ca, b = cb, slotA = slotA, slotB = slotB, serialA = a.serial, serialB = b.serial, key = key, seen = stamp,
        };
        _contactIndex.Add(key, _contactCount++);
        QueueEvent(Enter, ca, cb);
    }

    private void RemoveContactAt(int i)
    {
        _contactIndex.Remove(_contacts[i].key);
        var last = --_contactCount;
        if (i != last)
        {
            _contacts[i] = _contacts[last];
            _contactIndex[_contacts[i].key] = i;
        }
        _contacts[last] = default;
    }

    private void QueueEvent(byte kind, Collider2D a, Collider2D b)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[_eventCount++] = new Event { kind = kind, a = a, b = b };
    }

    private void Dispatch()
    {
        _dispatching = true;
        try
        {
            // Index loop over a queue that callbacks never grow: removals wait for the next step.
            for (var i = 0; i < _eventCount; i++)
            {
                var e = _events[i];
                _events[i] = default;
                Deliver(e.kind, e.a, e.b);
                Deliver(e.kind, e.b, e.a);
            }
        }
        finally
        {
            _eventCount = 0;
            _dispatching = false;
        }
    }

    private static void Deliver(byte kind, Collider2D self, Collider2D other)
    {
        var go = self.gameObject;
        Send(go, kind, other);
        var body = self.attachedRigidbody;
        if (body is not null && !body.IsDestroyed && body.gameObject != go) Send(body.gameObject, kind, other);
    }

    private static bool Hears(Collider2D self, byte kind)
    {
        self.gameObject.TriggerListeners(out var kinds);
        if ((kinds & (1 << kind)) != 0) return true;
        var body = self.attachedRigidbody;
        if (body is null || body.IsDestroyed || body.gameObject == self.gameObject) return false;
        body.gameObject.TriggerListeners(out kinds);
        return (kinds & (1 << kind)) != 0;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> s_listenedKinds = new();

    /// <summary>The kinds of contact (bits by kind) a listener type implements itself, not left to the interface's empty default.</summary>
    internal static int ListenedKinds(Type type) => s_listenedKinds.GetOrAdd(type, static t =>
    {
        var map = t.GetInterfaceMap(typeof(ITriggerListener2D));
        var kinds = 0;
        for (var i = 0; i < map.TargetMethods.Length; i++)
        {
            if (map.TargetMethods[i].DeclaringType == typeof(ITriggerListener2D)) continue;
            kinds |= map.InterfaceMethods[i].Name switch
            {
                nameof(ITriggerListener2D.OnTriggerEnter2D) => 1 << Enter,
                nameof(ITriggerListener2D.OnTriggerStay2D) => 1 << Stay,
                _ => 1 << Exit,
            };
        }
        return kinds;
    });

    private static void Send(GameObject go, byte kind, Collider2D other)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var listeners = go.TriggerListeners(out var kinds);
        if ((kinds & (1 << kind)) == 0) return;
        for (var i = 0; i < listeners.Length; i++)
        {
            if (!listeners[i].isActiveAndEnabled) continue;
            var listener = (ITriggerListener2D)listeners[i];
            try
            {
                switch (kind)
                {
                    case Enter: listener.OnTriggerEnter2D(other); break;
                    case Stay: listener.OnTriggerStay2D(other); break;
                    default: listener.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    // ---- bodies ----------------------------------------------------------------------------------

    internal void AddBody(Rigidbody2D body)
    {
        if (body.slot >= 0) return;
        if (_bodyCount == _bodies.Length) Array.Resize(ref _bodies, _bodies.Length * 2);
        body.slot = _bodyCount;
        _bodies[_bodyCount++] = body;
    }

    internal void RemoveBody(Rigidbody2D body)
    {
        var slot = body.slot;
        if (slot < 0) return;
        var last = _bodies[--_bodyCount]!;
        _bodies[slot] = last;
        last.slot = slot;
        _bodies[_bodyCount] = null;
        body.slot = -1;
    }

    // ---- shapes ----------------------------------------------------------------------------------

    private static bool CircleTouches(Vector2 c, float r, ref Proxy p)
    {
        if (p.circle)
        {
            var rr = r + p.extents.X;
            return Vector2.DistanceSquared(c, p.center) <= rr * rr;
        }
        var q = Vector2.Clamp(c, p.center - p.extents, p.center + p.extents);
        return Vector2.DistanceSquared(c, q) <= r * r;
    }

    private static bool Touch(ref Proxy a, ref Proxy b)
    {
        if (a.circle) return CircleTouches(a.center, a.extents.X, ref b);
        if (b.circle) return CircleTouches(b.center, b.extents.X, ref a);
        var d = Vector2.Abs(a.center - b.center);
        var e = a.extents + b.extents;
        return d.X <= e.X && d.Y <= e.Y;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Floor(float v) => (int)MathF.Floor(v * _inverseCell);


    private static void Push(ref int[] array, ref int count, int value)
    {
        if (count == array.Length) Array.Resize(ref array, array.Length * 2);
        array[count++] = value;
    }

    private struct Proxy
    {
        public Collider2D? collider;
        public int serial;
        public Vector2 center;
        public Vector2 extents;
        public int layer;
        public bool trigger;
        public bool circle;
        public bool large;
        public bool placed;
        public bool queued;
        public int minX, minY, maxX, maxY;
        public int livePos;
        public int largePos;
        public int stamp;
    }

    private struct Contact
    {
        public Collider2D a, b;
        public int slotA, slotB, serialA, serialB;
        public ulong key;
        public int seen;
    }

    private struct Event
    {
        public byte kind;
        public Collider2D a, b;
    }

    private struct RayBest
    {
        public float t;
        public int slot;
        public Vector2 normal;
    }

    /// <summary>
    /// Cells by coordinates. The 256 x 256 cells around the origin (the arena and far beyond) sit in a plain
    /// array, so a query walks rows of neighbours in memory order; cells outside it go to a hash table with
    /// open addressing and linear probing, without removal: cells left empty stay until the table would
    /// grow, when they are dropped instead (a bullet's path far away is forgotten), and only then does it double.
    /// </summary>
    private sealed class CellTable
    {
        private const int Window = 256;
        private const int WindowOrigin = -Window / 2;
        private readonly Cell?[] _window = new Cell?[Window * Window];
        private long[] _keys = new long[1024];
        private Cell?[] _cells = new Cell?[1024];
        private long[] _spareKeys = [];
        private Cell?[] _spareCells = [];
        private int _used;
        private readonly Stack<Cell> _pool = new();

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static int Hash(int x, int y)
        {
            var h = (uint)x * 0x9E3779B1u ^ (uint)y * 0x85EBCA77u;
            return (int)(h ^ (h >> 15));
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Cell? Find(int x, int y)
        {
            var wx = (uint)(x - WindowOrigin);
            var wy = (uint)(y - WindowOrigin);
            return wx < Window && wy < Window ? _window[wy * Window + wx] : FindFar(x, y);
        }

        private Cell? FindFar(int x, int y)
        {
            var key = ((long)x << 32) | (uint)y;
            var mask = _keys.Length - 1;
            var i = Hash(x, y) & mask;
            while (true)
            {
                var cell = _cells[i];
                if (cell is null || _keys[i] == key) return cell;
                i = (i + 1) & mask;
            }
        }

        /// <summary>The cells of the range that fall inside the window, made empty.</summary>
        public void Prewarm(int minX, int minY, int maxX, int maxY)
        {
            minX = Math.Max(minX, WindowOrigin);
            minY = Math.Max(minY, WindowOrigin);
            maxX = Math.Min(maxX, WindowOrigin + Window - 1);
            maxY = Math.Min(maxY, WindowOrigin + Window - 1);
            for (var y = minY; y <= maxY; y++)
            for (var x = minX; x <= maxX; x++)
                _window[(y - WindowOrigin) * Window + (x - WindowOrigin)] ??= new Cell();
        }

        /// <summary>
        /// Adds a slot to the cell at x, y. A full cell first trades its arrays for the roomier ones of an empty
        /// pooled cell: far cells come back from the pool in any order, so without the trade a crowd landing in a
        /// recycled cell would grow it again and again while bigger arrays sit idle in the pool.
        /// </summary>
        public void Add(int x, int y, int slot, int layerBit)
        {
            var cell = GetOrAdd(x, y);
            if (cell.count == cell.items.Length && _pool.Count > 0) BorrowRoom(cell);
            cell.Add(slot, layerBit);
        }

        private void BorrowRoom(Cell cell)
        {
            Cell? roomiest = null;
            foreach (var spare in _pool)
                if (spare.items.Length > (roomiest ?? cell).items.Length) roomiest = spare;
            roomiest?.TradeRoom(cell);
        }

        public Cell GetOrAdd(int x, int y)
        {
            var wx = (uint)(x - WindowOrigin);
            var wy = (uint)(y - WindowOrigin);
            if (wx < Window && wy < Window) return _window[wy * Window + wx] ??= new Cell();
            var found = FindFar(x, y);
            if (found is not null) return found;
            if ((_used + 1) * 2 > _keys.Length) Rebuild();
            var key = ((long)x << 32) | (uint)y;
            var mask = _keys.Length - 1;
            var i = Hash(x, y) & mask;
            while (_cells[i] is not null) i = (i + 1) & mask;
            var cell = _pool.Count > 0 ? _pool.Pop() : new Cell();
            _keys[i] = key;
            _cells[i] = cell;
            _used++;
            return cell;
        }

        private void Rebuild()
        {
            var keys = _keys;
            var cells = _cells;
            var live = 0;
            for (var i = 0; i < cells.Length; i++)
                if (cells[i] is { count: > 0 }) live++;
            var size = keys.Length;
            while ((live + 1) * 4 > size) size *= 2;
            // A table of the same size swaps with the spare pair it kept last time instead of making a new one.
            if (_spareCells.Length == size)
            {
                _keys = _spareKeys;
                _cells = _spareCells;
            }
            else
            {
                _keys = new long[size];
                _cells = new Cell?[size];
            }
            _used = 0;
            var mask = size - 1;
            for (var i = 0; i < cells.Length; i++)
            {
                var cell = cells[i];
                if (cell is null) continue;
                if (cell.count == 0)
                {
                    _pool.Push(cell);
                    continue;
                }
                var key = keys[i];
                var j = Hash((int)(key >> 32), (int)key) & mask;
                while (_cells[j] is not null) j = (j + 1) & mask;
                _keys[j] = key;
                _cells[j] = cell;
                _used++;
            }
            Array.Clear(cells);
            _spareKeys = keys;
            _spareCells = cells;
        }
    }

    // Cells are pooled with their arrays, so a crowded cell grows once and keeps its room.
    private sealed class Cell
    {
        public int[] items = new int[16];
        private int[] _bits = new int[16];
        public int count;
        /// <summary>The layers of the items, as a mask.</summary>
        public int layers;

        public void Add(int slot, int layerBit)
        {
            if (count == items.Length)
            {
                Array.Resize(ref items, items.Length * 2);
                Array.Resize(ref _bits, items.Length);
            }
            _bits[count] = layerBit;
            items[count++] = slot;
            layers |= layerBit;
        }

        /// <summary>Gives this empty cell's arrays to <paramref name="full"/> with its items, taking its smaller ones.</summary>
        public void TradeRoom(Cell full)
        {
            Array.Copy(full.items, items, full.count);
            Array.Copy(full._bits, _bits, full.count);
            (items, full.items) = (full.items, items);
            (_bits, full._bits) = (full._bits, _bits);
        }

        // The walk that finds the slot also gathers the layers of the rest.
        public void Remove(int slot)
        {
            var rest = 0;
            for (var i = 0; i < count; i++)
            {
                if (items[i] != slot)
                {
                    rest |= _bits[i];
                    continue;
                }
                count--;
                items[i] = items[count];
                _bits[i] = _bits[count];
                for (var j = i; j < count; j++) rest |= _bits[j];
                layers = rest;
                return;
            }
        }
    }
}
