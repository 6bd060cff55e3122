using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;
using Qorv.Engine.Threading;

namespace Qorv.Engine.World;

/// <summary>
/// The physics grid: live colliders hashed into square cells, one grid per layer, circle queries, ray casts,
/// trigger contacts and rigid-body steps. A collider is looked at again only after its object moved, scaled,
/// changed layer or shape (its transform says so), and changes cells only when its bounds cross a cell edge,
/// leaving and entering only the cells that differ. Colliders wider than <see cref="LargeCells"/> cells (arena
/// walls) sit in a short list every query checks instead. Queries answer layer by layer, each in grid order.
/// <para>Contacts: each pair of layers that meet is scanned once per step, from the layer with fewer colliders
/// into the other's cells (a layer with itself from the lower slot), and only where one of the two may be a
/// trigger; large colliders scan last. A contact sits in one flat array and in the runs of both its colliders,
/// so a pair met again is found by a mark its partner got when the scan began, never by a look-up. A collider
/// that leaves takes its contacts with it at once. Events are delivered after the bookkeeping, in this order:
/// exits of colliders disabled or destroyed since the last step, then enters and stays in scan order (layer
/// pairs from the lowest, the scanning layer's colliders in their order, cells row by row), then exits of pairs
/// that stopped touching. A stay is queued only for an object with a listener for it that hears the other's
/// layer (<see cref="StaysFromAttribute"/>), an enter goes only to the sides with a listener for it that hears the
/// other's layer (<see cref="EntersFromAttribute"/>), and the exit of a pair that stopped touching only where a side
/// has a listener for exits (a bullet leaving an enemy is heard by neither). Callbacks may add, remove, enable or disable colliders: a removal
/// queues its exits for the next step; anything added joins the next step.</para>
/// <para>Threads: a big step's scans (the crowd's overlaps and pushes, the trigger contacts' cell walks and shape
/// tests) are cut into ranges of scanners that the pool's threads run at once, reading the grid and writing only
/// their range's findings; the stepping thread then applies the findings range by range, in the order the scan met
/// them, so the contacts, events, pushes and their sums are the same bit for bit whatever the number of threads.
/// A step with fewer scanners than <see cref="SplitFrom"/> scans on the stepping thread alone.</para>
/// </summary>
public sealed partial class PhysicsWorld2D
{
    /// <summary>About twice a common enemy's radius.</summary>
    public const float DefaultCellSize = 1.5f;
    /// <summary>Colliders covering more cells than this are kept out of the grid.</summary>
    public const int LargeCells = 256;

    /// <summary>Scanners in a step's scan from which it is shared out between the pool's threads.</summary>
    public const int SplitFrom = 256;
    // Ranges a shared scan is cut into per thread: a thread done with a sparse range takes another.
    private const int RangesPerThread = 4;

    internal const byte Enter = 0, Stay = 1, Exit = 2;

    private readonly float _cellSize;
    private readonly float _inverseCell;
    private readonly int[] _layerMasks = new int[32];

    private Proxy[] _proxies = new Proxy[256];
    // Beside each proxy, what the contact scan reads of it, packed tight: most of the cells' items it walks are no pair.
    private Shape[] _shapes = new Shape[256];
    // The body of each proxy, apart from it: the crowd's steps read the bodies of a thousand units and nothing else of their proxies.
    private Rigidbody2D?[] _rigidbodies = new Rigidbody2D?[256];
    // Each proxy's contacts, newest first, as a run of links (start and count by slot) in one flat array made anew
    // after each step's contacts: a step's ends and moves rewrite no list, and a scan reads its scanner's partners
    // in a row instead of chasing them from contact to contact. A collider that leaves between steps closes up the
    // runs it was in.
    private int[] _linkStart = new int[256];
    private int[] _linkCount = new int[256];
    // Each run's contacts begun and ended in the step, then where its new links go while the links are made anew.
    private int[] _linkFill = new int[256];
    private int[] _linkEnded = new int[256];
    private int[] _linkNext = new int[256];
    private Link[] _links = new Link[512];
    private Link[] _spareLinks = new Link[512];
    // Each proxy's collider, and what its side of a contact hears, apart from the proxies: a new contact reads only these.
    private Collider2D?[] _colliders = new Collider2D?[256];
    private Hearing[] _hearing = new Hearing[256];
    private int _proxyHighWater;
    private int[] _free = new int[256];
    private int _freeCount;
    private int[] _live = new int[256];
    private int _liveCount;
    private int[] _large = new int[16];
    private int _largeCount;
    private int[] _moved = new int[256];
    private int _movedCount;
    // Whether each slot holds a collider and whether it waits in the moved list, apart from the proxies: a move marks
    // its slot reading this alone.
    private byte[] _moveMarks = new byte[256];
    private const byte Free = 0, Live = 1, Queued = 2;
    private int _visit;
    // Cells ever used, grown and never shrunk: a ray stops stepping once it leaves them.
    private int _usedMinX = int.MaxValue, _usedMinY = int.MaxValue, _usedMaxX = int.MinValue, _usedMaxY = int.MinValue;

    // One grid per layer, so a scan for one layer never walks another's colliders.
    private readonly LayerGrid?[] _grids = new LayerGrid?[32];
    // Empty cells of every layer's grid, ready for the next cell a collider enters.
    private readonly CellPool _cellPool = new();
    // Layers with colliders in their grid, as a mask.
    private int _gridLayers;

    private Contact[] _contacts = new Contact[256];
    private int _contactCount;
    // Where each contact of the step's sweep went (-1: ended), and the slots of the contacts begun in the step, in
    // the order begun: the links are made anew from these.
    private int[] _movedTo = new int[256];
    private int[] _begun = new int[512];
    private int _begunCount;
    private int _stepStamp;
    // Exits of contacts whose collider left since the last step, delivered first at the next.
    private Event[] _departed = new Event[256];
    private int _departedCount;

    private Event[] _events = new Event[768];
    private int _eventCount;
    private bool _dispatching;
    // Moves on whenever an object's trigger listeners or a collider's layer change: a contact's cached answer to
    // whether a stay is heard holds while it stays the same.
    private int _listening = 1;

    internal void ListenersChanged() => _listening++;

    private Rigidbody2D?[] _bodies = new Rigidbody2D?[64];
    private int _bodyCount;
    // The crowd's pushes of one step by slot, and the slots pushed.
    private Vector2[] _pushes = new Vector2[256];
    private int[] _pushed = new int[256];
    private int _pushedCount;

    private WorkerPool? _pool;
    // What each thread keeps of its own while it scans, and what each range of a scan found, merged in range order.
    private ThreadScratch[] _scratch = [];
    private RangeFindings[] _findings = [];
    // The scanners of the scan under way, in the order the serial scan would take them, and the ranges they are cut into.
    private ScanJob[] _jobs = new ScanJob[256];
    private int _jobCount;
    private int _rangeCount;
    private bool _shared;
    private int _stamp;
    private readonly ContactScan _contactScan;
    private readonly CrowdScan _crowdScan;

    /// <param name="cellSize">The grid's cell side in world units.</param>
    /// <param name="pool">Threads that share big steps' scans; none scans on the stepping thread alone.</param>
    public PhysicsWorld2D(float cellSize = DefaultCellSize, WorkerPool? pool = null)
    {
        _cellSize = cellSize > 0 ? cellSize : DefaultCellSize;
        _inverseCell = 1f / _cellSize;
        Array.Fill(_layerMasks, -1);
        _contactScan = new ContactScan(this);
        _crowdScan = new CrowdScan(this);
        _relistWork = new RelistWork(this);
        _wallScan = new WallScan(this);
        Use(pool);
    }

    /// <summary>Scanners from which a step's scan is shared out; tests lower it to share out small worlds' scans.</summary>
    internal int splitFrom { get; set; } = SplitFrom;

    /// <summary>Shares the next steps' scans between the pool's threads (none: the stepping thread alone).</summary>
    internal void Use(WorkerPool? pool)
    {
        _pool = pool;
        var threads = pool?.threads ?? 1;
        _scratch = new ThreadScratch[threads];
        for (var i = 0; i < threads; i++) _scratch[i] = new ThreadScratch(_proxies.Length);
        _findings = new RangeFindings[threads == 1 ? 1 : threads * RangesPerThread];
        for (var i = 0; i < _findings.Length; i++) _findings[i] = new RangeFindings();
        UseMoves(threads);
    }

    public float cellSize => _cellSize;
    /// <summary>Colliders in the grid and the large list.</summary>
    public int colliderCount => _liveCount;
    /// <summary>Pairs touching after the last step.</summary>
    public int contactCount => _contactCount;
    /// <summary>Layers colliding with "Wall" a dynamic body is pushed out of.</summary>
    public int solidMask { get; set; } = Layers.GetMask("Wall");
    /// <summary>
    /// Layers whose bodies keep out of each other: a circle collider attached to a rigid body on one of them is pushed
    /// out of the others' there, trigger or not, whether or not the layer meets itself in contacts (it does not in
    /// the battle: a crowd parts without a contact between its members).
    /// </summary>
    public int crowdMask { get; set; } = Layers.GetMask("Enemy");
    /// <summary>Share of an overlap undone per step: a crowd parts over a few steps instead of jumping apart.</summary>
    public const float CrowdSoftness = 0.5f;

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
            if (_proxyHighWater == _proxies.Length)
            {
                Array.Resize(ref _proxies, _proxies.Length * 2);
                Array.Resize(ref _shapes, _proxies.Length);
                Array.Resize(ref _rigidbodies, _proxies.Length);
                Array.Resize(ref _linkStart, _proxies.Length);
                Array.Resize(ref _linkCount, _proxies.Length);
                Array.Resize(ref _linkFill, _proxies.Length);
                Array.Resize(ref _linkEnded, _proxies.Length);
                Array.Resize(ref _linkNext, _proxies.Length);
                Array.Resize(ref _colliders, _proxies.Length);
                Array.Resize(ref _hearing, _proxies.Length);
                Array.Resize(ref _moveMarks, _proxies.Length);
                Array.Resize(ref _pushes, _proxies.Length);
                // Lists that never hold more slots than there are proxies grow with them, not on a later step.
                Array.Resize(ref _free, _proxies.Length);
                Array.Resize(ref _pushed, _proxies.Length);
                foreach (var scratch in _scratch) scratch.Grow(_proxies.Length);
            }
            slot = _proxyHighWater++;
        }
        ref var p = ref _proxies[slot];
        p = default;
        p.collider = collider;
        p.transform = collider.transform;
        p.livePos = _liveCount;
        p.largePos = -1;
        _linkCount[slot] = 0;
        _colliders[slot] = collider;
        _hearing[slot] = default;
        _moveMarks[slot] = Live;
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
        EndContacts(slot);
        p.collider = null;
        p.transform = null;
        _rigidbodies[slot] = null;
        _colliders[slot] = null;
        // Its listener is not kept alive by a free slot.
        _hearing[slot].soleEnter = null;
        _moveMarks[slot] = Free;
        Push(ref _free, ref _freeCount, slot);
        // The last collider gone: slots are handed out from the first again, as in a new world, so the order in
        // which a battle's colliders left does not become the next battle's contact order.
        if (_liveCount == 0) _freeCount = _proxyHighWater = 0;
    }

    /// <summary>The collider's contacts end now and exit at the next step.</summary>
    private void EndContacts(int slot)
    {
        while (_linkCount[slot] > 0)
        {
            var ci = _links[_linkStart[slot]].contact;
            if (_departedCount == _departed.Length) Array.Resize(ref _departed, _departed.Length * 2);
            _departed[_departedCount++] = new Event { kind = Exit, a = _colliders[_contacts[ci].slotA]!, b = _colliders[_contacts[ci].slotB]! };
            RemoveContactAt(ci);
        }
    }

    /// <summary>A switch of the trigger flag: the collider leaves its contacts and starts over.</summary>
    internal void Recreate(Collider2D collider)
    {
        Remove(collider);
        Add(collider);
    }

    /// <summary>The collider itself changed (shape, layer, body): the next look reads all of it again.</summary>
    internal void MarkChanged(int slot)
    {
        _proxies[slot].changed = true;
        MarkMoved(slot);
    }

    internal void MarkMoved(int slot)
    {
        ref var mark = ref _moveMarks[slot];
        if (mark != Live) return;
        mark = Queued;
        Push(ref _moved, ref _movedCount, slot);
    }

    internal Vector2 CenterOf(int slot)
    {
        SyncTransforms();
        return _proxies[slot].center;
    }

    /// <summary>What the grid keeps of the collider beside its centre: size, shape, layer, flag, object and body.</summary>
    private void Describe(int slot, ref Proxy p, Vector3 s)
    {
        var c = p.collider!;
        p.changed = false;
        p.scale = s;
        p.offset = c.offset;
        p.extents = c.WorldExtents(s);
        p.circle = c.isCircle;
        // A new layer moves to that layer's grid.
        var layer = c.gameObject.layer;
        var trigger = c.isTrigger;
        // Only a move between layers changes what other colliders' contacts hear; a new collider has none yet.
        if (layer != p.layer && p.placed) _listening++;
        if ((layer != p.layer || trigger != p.trigger) && p.placed) Unplace(slot, ref p);
        p.layer = layer;
        p.trigger = trigger;
        p.owner = c.gameObject.GetInstanceID();
        // Contacts were made for the body it had: one that now shares a body with it must not go on.
        var rigidbody = c.attachedRigidbody;
        var body = rigidbody?.GetInstanceID() ?? 0;
        if (body != p.body)
        {
            EndContacts(slot);
            // What its side hears includes its body's object.
            _hearing[slot].version = 0;
        }
        p.body = body;
        _hearing[slot].layer = layer;
        _rigidbodies[slot] = rigidbody;
        ref var shape = ref _shapes[slot];
        shape.extents = p.extents;
        shape.circle = p.circle;
        shape.trigger = trigger;
        shape.crowd = p.circle && body != 0;
        shape.body = body;
        shape.owner = p.owner;
    }

    private void GrowUsed(int minX, int minY, int maxX, int maxY)
    {
        if (minX < _usedMinX) _usedMinX = minX;
        if (minY < _usedMinY) _usedMinY = minY;
        if (maxX > _usedMaxX) _usedMaxX = maxX;
        if (maxY > _usedMaxY) _usedMaxY = maxY;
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
        var grid = _grids[p.layer]!;
        for (var y = p.minY; y <= p.maxY; y++)
        for (var x = p.minX; x <= p.maxX; x++)
            grid.cells.Remove(x, y, slot);
        var moved = grid.Leave(ref p);
        if (moved >= 0) _proxies[moved].memberPos = p.memberPos;
        if (grid.count == 0) _gridLayers &= ~(1 << p.layer);
    }

    /// <summary>
    /// Makes now empty cells for what the walls (the bounds of the large colliders and of those on the solid layers: an
    /// arena's thin walls are not large) enclose, so the crowd spreading over the arena mid-battle takes cells made
    /// ahead instead of new ones. The pool serves every layer, and about four spread over the arena at once (the
    /// crowd, the hero's bullets, the enemies' shots, the pickups), so it is filled for four times the area.
    /// </summary>
    public void PrewarmCells()
    {
        SyncTransforms();
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        for (var k = 0; k < _liveCount; k++)
        {
            ref var p = ref _proxies[_live[k]];
            if (!p.placed || (!p.large && ((1 << p.layer) & solidMask) == 0)) continue;
            minX = Math.Min(minX, p.minX);
            minY = Math.Min(minY, p.minY);
            maxX = Math.Max(maxX, p.maxX);
            maxY = Math.Max(maxY, p.maxY);
        }
        if (minX > maxX) return;
        _cellPool.Fill((int)Math.Min((long)(maxX - minX + 1) * (maxY - minY + 1) * 4, CellPool.MostMadeAhead));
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
        var cells = (long)(maxX - minX + 1) * (maxY - minY + 1);
        // Layer by layer, each in grid order.
        for (var layers = layerMask & _gridLayers; layers != 0 && found < results.Length; layers &= layers - 1)
        {
            var grid = _grids[BitOperations.TrailingZeroCount(layers)]!;
            // A circle wider than the layer's crowd is cheaper to answer from its members than cell by cell.
            if (cells > grid.count)
            {
                for (var i = 0; i < grid.count && found < results.Length; i++)
                {
                    ref var p = ref _proxies[grid.members[i]];
                    if (CircleTouches(center, radius, ref p)) results[found++] = p.collider;
                }
                continue;
            }
            for (var y = minY; y <= maxY; y++)
            for (var x = minX; x <= maxX; x++)
            {
                var cell = grid.cells.Find(x, y);
                if (cell is null) continue;
                var items = cell.items;
                for (var k = 0; k < cell.count; k++)
                {
                    ref var p = ref _proxies[items[k]];
                    if (p.stamp == visit) continue;
                    p.stamp = visit;
                    if (!CircleTouches(center, radius, ref p)) continue;
                    results[found++] = p.collider;
                    if (found == results.Length) return found;
                }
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
            for (var layers = layerMask & _gridLayers; layers != 0; layers &= layers - 1)
            {
                var cell = _grids[BitOperations.TrailingZeroCount(layers)]!.cells.Find(cx, cy);
                if (cell is null) continue;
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

    /// <summary>One physics step: bodies move, crowds part, dynamic bodies leave the walls, contacts update, callbacks run.</summary>
    public void Step(float dt)
    {
        if (_dispatching) return;
        // After a step whose scans were shared, the threads are woken now, so they are up when this one's are cut,
        // and they spin between its scans until its last is done.
        if (_shared) _pool!.Rouse();
        _shared = false;
        MoveBodies(dt);
        SyncTransforms();
        SeparateCrowds();
        SyncTransforms();
        SeparateFromWalls();
        SyncTransforms();
        UpdateContacts();
        _pool?.Rest();
        Dispatch();
    }

    private void MoveBodies(float dt)
    {
        if (_stirringBodies == 0) return;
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

    /// <summary>
    /// Circles of bodies on a crowd layer that overlap are pushed apart along the line between their centres, each
    /// by the other's share of their areas (a big unit gives way less), by <see cref="CrowdSoftness"/> of the overlap.
    /// Only dynamic bodies move, on the axes they have free; a body frozen in place (a stunned unit) or kinematic
    /// stands and the other takes the whole push. A circle without a body is no part of the crowd. Pushes add up
    /// over the step and apply after it, so the result does not hang on the scan's order. No contact comes of it.
    /// </summary>
    private void SeparateCrowds()
    {
        _jobCount = 0;
        for (var layers = crowdMask & _gridLayers; layers != 0; layers &= layers - 1)
        {
            var layer = BitOperations.TrailingZeroCount(layers);
            var grid = _grids[layer]!;
            // Whether each may move, asked of its body once here rather than in every pair it is part of.
            for (var i = 0; i < grid.count; i++)
            {
                if (i + MemberAhead < grid.count) Prefetch.Lines(_rigidbodies[grid.members[i + MemberAhead]]);
                var slot = grid.members[i];
                if (!_shapes[slot].crowd) continue;
                _shapes[slot].moves = Moves(_rigidbodies[slot]);
                AddJob(slot, layer, true);
            }
        }
        Scan(_crowdScan);
        // The pushes in the order the scan met them, so each unit's sum is added up as on one thread.
        for (var r = 0; r < _rangeCount; r++)
        {
            var found = _findings[r];
            for (var i = 0; i < found.nudgeCount; i++) AddPush(found.nudges[i].slot, found.nudges[i].push);
        }
        for (var i = 0; i < _pushedCount; i++)
        {
            LoadPushedAhead(i);
            var slot = _pushed[i];
            var push = _pushes[slot];
            _pushes[slot] = Vector2.Zero;
            var body = _rigidbodies[slot];
            if (body is null) continue;
            push = body.Mask(push);
            var t = body.transform;
            var pos = t.position;
            t.position = new Vector3(pos.X + push.X, pos.Y + push.Y, pos.Z);
        }
        _pushedCount = 0;
    }

    // Each pair once, from the lower slot, in the first cell the two share. The shapes alone answer it: the far
    // corner's cell is worked out again as the refresh did, and the proxies are not read.
    private void PushApart(int slot, CellTable cells, RangeFindings found)
    {
        var a = _shapes[slot];
        var maxX = Floor(a.center.X + a.extents.X);
        var maxY = Floor(a.center.Y + a.extents.Y);
        var shapes = _shapes;
        for (var y = a.minY; y <= maxY; y++)
        for (var x = a.minX; x <= maxX; x++)
        {
            var cell = cells.Find(x, y);
            if (cell is null) continue;
            var items = cell.items;
            var checkX = x > a.minX;
            var checkY = y > a.minY;
            for (var k = 0; k < cell.count; k++)
            {
                var slotB = items[k];
                if (slotB <= slot) continue;
                ref var b = ref shapes[slotB];
                if (!b.crowd || (checkX && b.minX < x) || (checkY && b.minY < y)) continue;
                var reach = a.extents.X + b.extents.X;
                var delta = a.center - b.center;
                var distSq = delta.LengthSquared();
                if (distSq >= reach * reach) continue;
                PushPair(slot, slotB, ref a, ref b, delta, distSq, reach, found);
            }
        }
    }

    private static void PushPair(int slotA, int slotB, ref Shape a, ref Shape b, Vector2 delta, float distSq, float reach, RangeFindings found)
    {
        if (!a.moves && !b.moves) return;
        if (a.body == b.body) return;
        var ra = a.extents.X;
        var rb = b.extents.X;
        var dist = MathF.Sqrt(distSq);
        // Two units on one spot part in a direction of their own, the same on every run.
        var n = dist > 1e-5f ? delta / dist : new Vector2(MathF.Cos(slotA * 2.39996f), MathF.Sin(slotA * 2.39996f));
        var gap = (reach - dist) * CrowdSoftness;
        var shareA = !b.moves ? 1f : !a.moves ? 0f : rb * rb / (ra * ra + rb * rb);
        if (shareA > 0f) found.Nudge(slotA, n * (gap * shareA));
        if (shareA < 1f) found.Nudge(slotB, n * (-gap * (1f - shareA)));
    }

    // In the world's bodies (enabled on an active object), dynamic, and not held in place.
    private static bool Moves(Rigidbody2D? body) => body is { slot: >= 0, bodyType: RigidbodyType2D.Dynamic }
        && (body.constraints & RigidbodyConstraints2D.FreezePosition) != RigidbodyConstraints2D.FreezePosition;

    private void AddPush(int slot, Vector2 push)
    {
        if (_pushes[slot] == Vector2.Zero) Push(ref _pushed, ref _pushedCount, slot);
        _pushes[slot] += push;
    }

    /// <summary>
    /// Dynamic bodies are pushed out of the solid colliders they overlap. Each body's push reads only its own proxy
    /// and the walls', which no push changes before the refresh after it, so the pushes are worked out first (in
    /// ranges on the pool's threads from <see cref="splitFrom"/> bodies up) and then applied in the bodies' order.
    /// </summary>
    private void SeparateFromWalls()
    {
        if (solidMask == 0) return;
        if (_wallPushes.Length < _bodyCount) Array.Resize(ref _wallPushes, _bodies.Length);
        _jobCount = _bodyCount;
        Scan(_wallScan);
        for (var i = 0; i < _bodyCount; i++)
        {
            var found = _wallPushes[i];
            if (found.kind == WallPush.None) continue;
            var body = _bodies[i]!;
            var push = found.kind == WallPush.Pushed ? found.push : PushFromWalls(body, body.Circle(), _scratch[0]);
            if (push == Vector2.Zero) continue;
            var t = body.transform;
            var pos = t.position;
            t.position = new Vector3(pos.X + push.X, pos.Y + push.Y, pos.Z);
            var n = Vector2.Normalize(push);
            var into = Vector2.Dot(body.velocity, n);
            if (into < 0f) body.velocity -= n * into;
        }
    }

    /// <summary>The body's push out of the walls its circle overlaps, its frozen axes held; zero for none.</summary>
    private Vector2 PushFromWalls(Rigidbody2D body, CircleCollider2D? collider, ThreadScratch scratch)
    {
        // A crowd's circles are kept inside the walls too, or a crowd pressing on one would push its members through.
        if (collider is null || collider.proxy < 0) return Vector2.Zero;
        ref var me = ref _proxies[collider.proxy];
        if (me.trigger && (crowdMask & (1 << me.layer)) == 0) return Vector2.Zero;
        var push = Vector2.Zero;
        var visit = ++scratch.visit;
        var mark = scratch.mark;
        for (var k = 0; k < _largeCount; k++) push += PushOut(ref me, _large[k]);
        for (var layers = solidMask & _layerMasks[me.layer] & _gridLayers; layers != 0 && !me.large; layers &= layers - 1)
        {
            var grid = _grids[BitOperations.TrailingZeroCount(layers)]!;
            for (var y = me.minY; y <= me.maxY; y++)
            for (var x = me.minX; x <= me.maxX; x++)
            {
                var cell = grid.cells.Find(x, y);
                if (cell is null) continue;
                for (var k = 0; k < cell.count; k++)
                {
                    var other = cell.items[k];
                    if (mark[other] == visit) continue;
                    mark[other] = visit;
                    push += PushOut(ref me, other);
                }
            }
        }
        // A frozen axis holds even against a wall.
        return body.Mask(push);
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
        for (var i = 0; i < _departedCount; i++)
        {
            var e = _departed[i];
            _departed[i] = default;
            QueueEvent(e.kind, e.a, e.b);
        }
        _departedCount = 0;

        // Each pair of layers that meet is scanned once, from the side with fewer colliders; two layers without
        // a trigger between them are never scanned.
        _jobCount = 0;
        for (var first = _gridLayers; first != 0; first &= first - 1)
        {
            var a = BitOperations.TrailingZeroCount(first);
            var gridA = _grids[a]!;
            for (var second = _layerMasks[a] & _gridLayers & (-1 << a); second != 0; second &= second - 1)
            {
                var b = BitOperations.TrailingZeroCount(second);
                var gridB = _grids[b]!;
                if (gridA.triggers == 0 && gridB.triggers == 0) continue;
                var (scanner, other, otherLayer) = gridA.count <= gridB.count ? (gridA, gridB, b) : (gridB, gridA, a);
                for (var i = 0; i < scanner.count; i++)
                {
                    var slot = scanner.members[i];
                    if (other.triggers == 0 && !_shapes[slot].trigger) continue;
                    AddJob(slot, otherLayer, a == b);
                }
            }
        }
        _stamp = stamp;
        Scan(_contactScan);
        var before = _contactCount;
        _begunCount = 0;
        _linkFill.AsSpan(0, _proxyHighWater).Clear();
        _linkEnded.AsSpan(0, _proxyHighWater).Clear();
        ApplyFindings(stamp);
        for (var i = 0; i < _largeCount; i++) ScanFromLarge(i, stamp);
        EndUnmet(stamp);
        Relist(before);
    }

    // The scan's pairs, range by range in the order met.
    private void ApplyFindings(int stamp)
    {
        for (var r = 0; r < _rangeCount; r++)
        {
            var found = _findings[r];
            for (var i = 0; i < found.pairCount; i++)
            {
                LoadAhead(found, i);
                ref var pair = ref found.pairs[i];
                // The scan has left out the pairs of one object or one body.
                if (pair.contact >= 0) SeenAgain(pair.contact, stamp);
                else Begin(pair.slotA, pair.slotB, stamp, pair.heard);
            }
        }
    }

    // A hole is filled from the back, and an ended contact found there exits before the hole moves on, as when
    // each ended contact's place took the last one in turn: the exits and the survivors keep that order.
    private void EndUnmet(int stamp)
    {
        var live = _contactCount;
        var movedTo = _movedTo;
        for (var i = 0; i < live; i++)
        {
            if (_contacts[i].seen == stamp)
            {
                movedTo[i] = i;
                continue;
            }
            EndContact(i);
            movedTo[i] = -1;
            while (--live > i)
            {
                if (_contacts[live].seen != stamp)
                {
                    EndContact(live);
                    movedTo[live] = -1;
                    continue;
                }
                _contacts[i] = _contacts[live];
                movedTo[live] = i;
                break;
            }
        }
        _contactCount = live;
    }

    /// <summary>The links made anew after the sweep: in each run the contacts begun in the step, newest first, then
    /// the older ones that go on in the order they had, so every run lists its contacts newest first as it did when
    /// each contact was put at its head as it began. The runs' places follow from the counts of contacts begun and
    /// ended, worked out here; the runs themselves are written in ranges of slots, on the pool's threads after a
    /// shared scan. <paramref name="before"/>: the contacts the step began with.</summary>
    private void Relist(int before)
    {
        var slots = _proxyHighWater;
        if (_spareLinks.Length < _contactCount * 2) _spareLinks = new Link[BitOperations.RoundUpToPowerOf2((uint)_contactCount * 2)];
        var counts = _linkCount;
        var fill = _linkFill;
        var ended = _linkEnded;
        var next = _linkNext;
        for (int slot = 0, at = 0; slot < slots; slot++)
        {
            next[slot] = at;
            at += counts[slot] - ended[slot] + fill[slot];
        }
        _relistBefore = before;
        // One range a thread: every range reads all the contacts begun.
        if (_rangeCount > 1) _pool!.Run(_relistWork, _pool.threads);
        else RelistRange(0, 1);
        (_links, _spareLinks) = (_spareLinks, _links);
    }

    private int _relistBefore;
    private readonly RelistWork _relistWork;

    /// <summary>The runs of slots in range <paramref name="range"/> of <paramref name="ranges"/>, written into the
    /// spare links: each range writes only its own slots' runs and reads what no range writes.</summary>
    private void RelistRange(int range, int ranges)
    {
        var slots = _proxyHighWater;
        var first = (int)((long)range * slots / ranges);
        var end = (int)((long)(range + 1) * slots / ranges);
        var links = _links;
        var spare = _spareLinks;
        var movedTo = _movedTo;
        var starts = _linkStart;
        var counts = _linkCount;
        var fill = _linkFill;
        var next = _linkNext;
        for (var slot = first; slot < end; slot++)
        {
            var start = next[slot];
            var at = start + fill[slot];
            fill[slot] = at;
            for (int k = starts[slot], last = k + counts[slot]; k < last; k++)
            {
                var to = movedTo[links[k].contact];
                if (to >= 0) spare[at++] = new Link { contact = to, partner = links[k].partner };
            }
            starts[slot] = start;
            counts[slot] = at - start;
        }
        // Begun contacts were added at the back in the order begun; the last begun goes first.
        var begun = _begun;
        var before = _relistBefore;
        var width = (uint)(end - first);
        for (var k = 0; k < _begunCount; k += 2)
        {
            var slotA = begun[k];
            var slotB = begun[k + 1];
            var inA = (uint)(slotA - first) < width;
            var inB = (uint)(slotB - first) < width;
            if (!inA && !inB) continue;
            var ci = movedTo[before + (k >> 1)];
            if (inA) spare[--fill[slotA]] = new Link { contact = ci, partner = slotB };
            if (inB) spare[--fill[slotB]] = new Link { contact = ci, partner = slotA };
        }
    }

    // A pair found some way ahead starts loading what making or seeing its contact reads: an old contact's record,
    // or a new one's colliders. The pairs are scattered over the slots and the contacts, and each waited for its own.
    private const int PairAhead = 8;

    private void LoadAhead(RangeFindings found, int i)
    {
        if (i + PairAhead >= found.pairCount) return;
        ref var far = ref found.pairs[i + PairAhead];
        if (far.contact >= 0) Prefetch.Entry(ref _contacts[far.contact]);
        else
        {
            // A new pair reads both sides' colliders, hearings and link counts.
            Prefetch.Element(_colliders, far.slotA);
            Prefetch.Element(_colliders, far.slotB);
            Prefetch.Entry(ref _hearing[far.slotA]);
            Prefetch.Entry(ref _hearing[far.slotB]);
            Prefetch.Entry(ref _linkFill[far.slotA]);
            Prefetch.Entry(ref _linkFill[far.slotB]);
        }
    }

    // A contact not met this step: its exit is queued where a side hears it. Its links go when the links are made anew.
    private void EndContact(int i)
    {
        ref var c = ref _contacts[i];
        if (c.listening != _listening) Listen(ref c);
        if (c.exits) QueueEvent(Exit, _colliders[c.slotA]!, _colliders[c.slotB]!);
        _linkEnded[c.slotA]++;
        _linkEnded[c.slotB]++;
    }

    private void AddJob(int slot, int layer, bool same)
    {
        if (_jobCount == _jobs.Length) Array.Resize(ref _jobs, _jobs.Length * 2);
        _jobs[_jobCount++] = new ScanJob { slot = slot, layer = layer, same = same };
    }

    /// <summary>Runs the scan over the jobs: on the stepping thread alone below <see cref="splitFrom"/> scanners,
    /// else cut into ranges that the pool's threads share.</summary>
    private void Scan(IRangeWork work)
    {
        var threads = _pool?.threads ?? 1;
        _rangeCount = threads > 1 && _jobCount >= splitFrom && _jobCount > 1 ? Math.Min(_jobCount, _findings.Length) : 1;
        if (_rangeCount == 1)
        {
            work.Run(0, 0);
            return;
        }
        _shared = true;
        _pool!.Run(work, _rangeCount);
        MakeRoom();
    }

    /// <summary>Every range gets room for as many findings as the whole scan made, here on the stepping thread: a
    /// range can only outgrow that if it alone finds more than all of them did a step before, so a scan whose
    /// ranges fall differently, or a crowd still packing tighter, grows nothing on a pool thread. (Room for twice
    /// the most any range found still grew every range once while the bigger crowds packed.)</summary>
    private void MakeRoom()
    {
        int pairs = 0, nudges = 0;
        for (var r = 0; r < _rangeCount; r++)
        {
            pairs += _findings[r].pairCount;
            nudges += _findings[r].nudgeCount;
        }
        foreach (var found in _findings) found.MakeRoom(pairs, nudges);
    }

    private int RangeStart(int range) => (int)((long)range * _jobCount / _rangeCount);

    /// <summary>Starts a scan from one collider: its partners are marked, in the scanning thread's own marks, with
    /// the contact they share, so a pair found again needs no look-up.</summary>
    private int BeginScan(int slot, ThreadScratch scratch)
    {
        var visit = ++scratch.visit;
        var mark = scratch.mark;
        var markContact = scratch.markContact;
        var links = _links.AsSpan(_linkStart[slot], _linkCount[slot]);
        for (var k = 0; k < links.Length; k++)
        {
            var partner = links[k].partner;
            mark[partner] = visit;
            markContact[partner] = links[k].contact;
        }
        return visit;
    }

    /// <summary>The contact the pair already is, from the marks of the scan begun at <paramref name="visit"/>, or -1.
    /// The mark is checked against the contact too, as visits wrap around after long enough.</summary>
    private int ContactOf(int slotA, int slotB, ThreadScratch scratch, int visit)
        => scratch.mark[slotB] == visit && Joins(scratch.markContact[slotB], slotA, slotB) ? scratch.markContact[slotB] : -1;

    /// <summary>
    /// One scanner's walk of the other layer's cells. It reads the grid, shapes, hearings and contacts and writes only
    /// its thread's marks, its range's findings and the seen stamp and hearing of contacts it is in (each pair is met
    /// once a step): a touching pair goes to the findings, in the order met, unless it is an old contact with no stay
    /// to queue.
    /// </summary>
    private void ScanCells(int slot, LayerGrid other, bool same, int stamp, ThreadScratch scratch, RangeFindings found)
    {
        var visit = BeginScan(slot, scratch);
        // The scanner's shape in locals: the walk below reads it for every item. Its far cell is worked out again
        // as the refresh did, not read from the proxy.
        var a = _shapes[slot];
        var maxX = Floor(a.center.X + a.extents.X);
        var maxY = Floor(a.center.Y + a.extents.Y);
        var cells = other.cells;
        var shapes = _shapes;
        for (var y = a.minY; y <= maxY; y++)
        for (var x = a.minX; x <= maxX; x++)
        {
            var cell = cells.Find(x, y);
            if (cell is null) continue;
            var items = cell.items;
            var count = cell.count;
            // A pair sharing several cells is met in the first of them only; in the scanner's first row or
            // column every item there has it too.
            var checkX = x > a.minX;
            var checkY = y > a.minY;
            for (var k = 0; k < count; k++)
            {
                var slotB = items[k];
                // Within one layer a pair is met once, from the lower slot.
                if (same && slotB <= slot) continue;
                ref var b = ref shapes[slotB];
                if ((checkX && b.minX < x) || (checkY && b.minY < y)) continue;
                if ((a.trigger || b.trigger) && Touch(ref a, ref b)) Touching(slot, slotB, a.owner, a.body, ref b, visit, stamp, scratch, found);
            }
        }
    }

    /// <summary>A touching pair of a scan: an old contact is seen, and goes to the findings only with a stay to queue
    /// or a hearing to ask; a new one goes with what it hears where the scan can tell. Kept out of the cells' walk,
    /// which most items leave without touching.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Touching(int slot, int slotB, int owner, int body, ref Shape b, int visit, int stamp, ThreadScratch scratch, RangeFindings found)
    {
        // The partner's hearing starts loading while its marks and contact are read.
        Prefetch.Entry(ref _hearing[slotB]);
        var listening = _listening;
        var ci = ContactOf(slot, slotB, scratch, visit);
        if (ci >= 0)
        {
            ref var contact = ref _contacts[ci];
            contact.seen = stamp;
            if (contact.listening != listening && HeardNow(slot, slotB, listening) is var heard and not 0) contact.heard = heard;
            if (contact.listening != listening || contact.stays) found.Pair(slot, slotB, ci, 0);
            return;
        }
        if (owner == b.owner || (body != 0 && body == b.body)) return;
        found.Pair(slot, slotB, -1, HeardNow(slot, slotB, listening));
    }

    /// <summary>What the pair hears, from the answers both sides already have at this listening count (then the same
    /// as the serial part's would be whenever it asks within the count), or 0 where one is still to be asked: a scan
    /// thread reads them and never asks.</summary>
    private int HeardNow(int slotA, int slotB, int listening)
    {
        ref var a = ref _hearing[slotA];
        ref var b = ref _hearing[slotB];
        return a.version == listening && b.version == listening ? Contact.Pack(listening, in a, in b) : 0;
    }

    // A large collider meets the other large ones after it and each layer it meets, through its cells or
    // through the layer's members, whichever is fewer.
    private void ScanFromLarge(int index, int stamp)
    {
        var slot = _large[index];
        var visit = ++_visit;
        ref var a = ref _proxies[slot];
        a.stamp = visit;
        var scratch = _scratch[0];
        var marks = BeginScan(slot, scratch);
        var mask = _layerMasks[a.layer];
        for (var k = index + 1; k < _largeCount; k++)
        {
            var slotB = _large[k];
            if ((mask & (1 << _proxies[slotB].layer)) != 0) TryPair(slot, slotB, stamp, visit, scratch, marks);
        }
        var cells = (long)(a.maxX - a.minX + 1) * (a.maxY - a.minY + 1);
        for (var layers = mask & _gridLayers; layers != 0; layers &= layers - 1)
        {
            var grid = _grids[BitOperations.TrailingZeroCount(layers)]!;
            if (!a.trigger && grid.triggers == 0) continue;
            if (grid.count <= cells)
            {
                for (var k = 0; k < grid.count; k++) TryPair(slot, grid.members[k], stamp, visit, scratch, marks);
                continue;
            }
            for (var y = a.minY; y <= a.maxY; y++)
            for (var x = a.minX; x <= a.maxX; x++)
            {
                var cell = grid.cells.Find(x, y);
                if (cell is null) continue;
                for (var k = 0; k < cell.count; k++) TryPair(slot, cell.items[k], stamp, visit, scratch, marks);
            }
        }
    }

    private void TryPair(int slotA, int slotB, int stamp, int visit, ThreadScratch scratch, int marks)
    {
        ref var b = ref _proxies[slotB];
        if (b.stamp == visit) return;
        b.stamp = visit;
        ref var sa = ref _shapes[slotA];
        ref var sb = ref _shapes[slotB];
        if ((sa.trigger || sb.trigger) && Touch(ref sa, ref sb)) Met(slotA, slotB, stamp, ContactOf(slotA, slotB, scratch, marks));
    }

    /// <summary>Two shapes touch: an old contact (<paramref name="old"/>, -1 for none) is seen again, a new one
    /// enters (not two colliders of one object or one body).</summary>
    private void Met(int slotA, int slotB, int stamp, int old)
    {
        if (old >= 0)
        {
            SeenAgain(old, stamp);
            return;
        }
        ref var a = ref _shapes[slotA];
        ref var mark = ref _shapes[slotB];
        if (a.owner == mark.owner || (a.body != 0 && a.body == mark.body)) return;
        Begin(slotA, slotB, stamp, 0);
    }

    private void SeenAgain(int ci, int stamp)
    {
        ref var contact = ref _contacts[ci];
        contact.seen = stamp;
        if (contact.listening != _listening) Listen(ref contact);
        if (contact.stays) QueueEvent(Stay, _colliders[contact.slotA]!, _colliders[contact.slotB]!);
    }

    /// <summary>A new contact enters, with what it hears if the scan found that out (<paramref name="heard"/>, 0 for
    /// not yet).</summary>
    private void Begin(int slotA, int slotB, int stamp, int heard)
    {
        var ca = _colliders[slotA]!;
        var cb = _colliders[slotB]!;
        if (_contactCount == _contacts.Length)
        {
            Array.Resize(ref _contacts, _contacts.Length * 2);
            Array.Resize(ref _movedTo, _contacts.Length);
            // A step's exits of departed colliders are at most its contacts, its events about three for each.
            if (_departed.Length < _contacts.Length) Array.Resize(ref _departed, _contacts.Length);
            if (_events.Length < _contacts.Length * 3) Array.Resize(ref _events, _contacts.Length * 3);
        }
        _contacts[_contactCount++] = new Contact { slotA = slotA, slotB = slotB, seen = stamp, heard = heard };
        if (_begunCount + 2 > _begun.Length) Array.Resize(ref _begun, _begun.Length * 2);
        _begun[_begunCount++] = slotA;
        _begun[_begunCount++] = slotB;
        _linkFill[slotA]++;
        _linkFill[slotB]++;
        // Queued even where neither side hears it: a listener that joins during the delivery still gets it.
        ref var ha = ref HearingOf(slotA);
        ref var hb = ref HearingOf(slotB);
        var sides = ((ha.enterLayers >> hb.layer) & 1) | (((hb.enterLayers >> ha.layer) & 1) << 1);
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        ref var e = ref _events[_eventCount++];
        e = new Event { kind = Enter, sides = (byte)sides, a = ca, b = cb };
        // One side told straight at most: a bullet's enter into a crowd is heard by the bullet alone.
        if ((sides & 1) != 0 && ha.soleEnter is { } soleA) (e.sole, e.soleSide) = (soleA, 1);
        else if ((sides & 2) != 0 && hb.soleEnter is { } soleB) (e.sole, e.soleSide) = (soleB, 2);
    }

    /// <summary>Asks again whether either side hears the pair's stays and its exit.</summary>
    private void Listen(ref Contact contact)
    {
        ref var a = ref HearingOf(contact.slotA);
        ref var b = ref HearingOf(contact.slotB);
        contact.heard = Contact.Pack(_listening, in a, in b);
    }

    // Asked once per collider while the listeners stay the same, not once per contact it is in.
    private ref Hearing HearingOf(int slot)
    {
        ref var h = ref _hearing[slot];
        if (h.version == _listening) return ref h;
        var collider = _colliders[slot]!;
        h.version = _listening;
        h.stayLayers = LayersHeard(collider, Stay);
        h.enterLayers = LayersHeard(collider, Enter);
        h.exits = Hears(collider, Exit);
        h.soleEnter = SoleEnterListener(collider);
        return ref h;
    }

    private bool Joins(int ci, int slotA, int slotB)
    {
        if (ci >= _contactCount) return false;
        ref var c = ref _contacts[ci];
        return (c.slotA == slotA && c.slotB == slotB) || (c.slotA == slotB && c.slotB == slotA);
    }

    // Contacts sit in one flat array, each in the runs of both its colliders; the last one fills a hole. Between
    // steps only: within one, the runs are made anew after the sweep.
    private void RemoveContactAt(int i)
    {
        Unlink(i, _contacts[i].slotA);
        Unlink(i, _contacts[i].slotB);
        var last = --_contactCount;
        if (i != last)
        {
            _contacts[i] = _contacts[last];
            Relink(last, i, _contacts[i].slotA);
            Relink(last, i, _contacts[i].slotB);
        }
    }

    // The run closes up behind the contact, keeping its order.
    private void Unlink(int ci, int slot)
    {
        var run = _links.AsSpan(_linkStart[slot], _linkCount[slot]);
        var k = 0;
        while (run[k].contact != ci) k++;
        run[(k + 1)..].CopyTo(run[k..]);
        _linkCount[slot]--;
    }

    // The contact moved from index from to index to.
    private void Relink(int from, int to, int slot)
    {
        var run = _links.AsSpan(_linkStart[slot], _linkCount[slot]);
        var k = 0;
        while (run[k].contact != from) k++;
        run[k].contact = to;
    }

    // Sides: 1 for a, 2 for b.
    private const byte BothSides = 3;

    // A stay or an exit, for both sides: each side's listeners say for themselves what they hear.
    private void QueueEvent(byte kind, Collider2D a, Collider2D b)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[_eventCount++] = new Event { kind = kind, sides = BothSides, a = a, b = b };
    }

    private void Dispatch()
    {
        _dispatching = true;
        // The sides an enter was queued for were asked of the listeners as they were: once a callback changes them,
        // the rest go to both sides, whose listeners say for themselves what they hear.
        var listening = _listening;
        try
        {
            // Index loop over a queue that callbacks never grow: removals wait for the next step.
            for (var i = 0; i < _eventCount; i++)
            {
                LoadAhead(i);
                var e = _events[i];
                _events[i] = default;
                if (listening != _listening)
                {
                    Deliver(e.kind, e.a, e.b);
                    Deliver(e.kind, e.b, e.a);
                    continue;
                }
                if ((e.sides & 1) != 0)
                {
                    if (e.soleSide == 1) SendEnter(e.sole!, e.b);
                    else Deliver(e.kind, e.a, e.b);
                }
                if ((e.sides & 2) != 0)
                {
                    if (e.soleSide == 2) SendEnter(e.sole!, e.a);
                    else Deliver(e.kind, e.b, e.a);
                }
            }
        }
        finally
        {
            _eventCount = 0;
            _dispatching = false;
        }
    }

    // Events a few ahead start loading what their delivery reads, one link of the chain per distance: the colliders
    // of the one far ahead, the objects and bodies of one nearer, then their listener lists and the first listener,
    // each read from what the step before brought in. Thousands of bullets entering the crowd are delivered to
    // scattered objects, and each waited for its own otherwise. What delivery reads of a collider (its object and
    // body), an object (its flags and lists) and a listener (its enabled flag and, for a bullet, its shooter and
    // hit callback) lies within their first 128 bytes.
    private const int ColliderAhead = 16, ObjectAhead = 8, ListAhead = 4, ListenerAhead = 2;

    private void LoadAhead(int i)
    {
        // Only the sides an event goes to: a bullet crossing a crowd never loads the enemies that do not hear it.
        if (i + ColliderAhead < _eventCount)
        {
            ref var far = ref _events[i + ColliderAhead];
            if ((far.sides & 1) != 0) Prefetch.FirstBytes(far.soleSide == 1 ? far.sole : far.a);
            if ((far.sides & 2) != 0) Prefetch.FirstBytes(far.soleSide == 2 ? far.sole : far.b);
        }
        if (i + ObjectAhead < _eventCount)
        {
            ref var near = ref _events[i + ObjectAhead];
            if ((near.sides & 1) != 0 && near.soleSide != 1) LoadObjectAhead(near.a);
            if ((near.sides & 2) != 0 && near.soleSide != 2) LoadObjectAhead(near.b);
        }
        if (i + ListAhead < _eventCount)
        {
            ref var next = ref _events[i + ListAhead];
            if ((next.sides & 1) != 0 && next.soleSide != 1) Prefetch.Head(next.a.gameObject.builtTriggerListeners);
            if ((next.sides & 2) != 0 && next.soleSide != 2) Prefetch.Head(next.b.gameObject.builtTriggerListeners);
        }
        if (i + ListenerAhead < _eventCount)
        {
            ref var next = ref _events[i + ListenerAhead];
            if ((next.sides & 1) != 0 && next.soleSide != 1) Prefetch.FirstBytes(FirstListener(next.a.gameObject));
            if ((next.sides & 2) != 0 && next.soleSide != 2) Prefetch.FirstBytes(FirstListener(next.b.gameObject));
        }
    }

    // What Send would do for an object whose only listener it is: enabled on an active object is all it asks.
    private static void SendEnter(ITriggerListener2D listener, Collider2D other)
    {
        if (!Unsafe.As<Component>(listener).isActiveAndEnabled) return;
        try { listener.OnTriggerEnter2D(other); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    private static void LoadObjectAhead(Collider2D c)
    {
        Prefetch.FirstBytes(c.gameObject);
        Prefetch.Lines(c.attachedRigidbody);
    }

    private static ITriggerListener2D? SoleEnterListener(Collider2D self)
    {
        var go = self.gameObject;
        var listeners = go.TriggerListeners(out _);
        if (BodyObjectElsewhere(self, go) is not null) return null;
        return listeners is [var only] && go.listenerEnterLayers[0] == -1 ? only : null;
    }

    private static ITriggerListener2D? FirstListener(GameObject go) =>
        go.builtTriggerListeners is [var first, ..] ? first : null;

    private static void Deliver(byte kind, Collider2D self, Collider2D other)
    {
        var go = self.gameObject;
        Send(go, kind, other);
        if (BodyObjectElsewhere(self, go) is { } bodyObject) Send(bodyObject, kind, other);
    }

    /// <summary>The object of the collider's live body where that is not the collider's own object (a hit box on a
    /// child of its unit): its listeners hear the collider's contacts too.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static GameObject? BodyObjectElsewhere(Collider2D self, GameObject go)
    {
        var body = self.attachedRigidbody;
        return body is not null && !body.IsDestroyed && body.gameObject != go ? body.gameObject : null;
    }

    /// <summary>The layers whose stays or enters (<paramref name="kind"/>) a listener on the collider's object (or its
    /// body's) hears, as a mask.</summary>
    private static int LayersHeard(Collider2D self, byte kind)
    {
        var go = self.gameObject;
        var layers = LayersHeard(go, kind);
        return BodyObjectElsewhere(self, go) is { } bodyObject ? layers | LayersHeard(bodyObject, kind) : layers;
    }

    // A listener without the kind adds no layer to the object's mask.
    private static int LayersHeard(GameObject go, byte kind)
    {
        go.TriggerListeners(out _);
        return kind == Stay ? go.triggerStayLayers : go.triggerEnterLayers;
    }

    /// <summary>Whether the collider's object (or its body's) has a listener for contacts of the kind.</summary>
    private static bool Hears(Collider2D self, byte kind)
    {
        var go = self.gameObject;
        go.TriggerListeners(out var kinds);
        if ((kinds & (1 << kind)) != 0) return true;
        if (BodyObjectElsewhere(self, go) is not { } bodyObject) return false;
        bodyObject.TriggerListeners(out kinds);
        return (kinds & (1 << kind)) != 0;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Listening> s_listening = new();

    /// <summary>How a listener type listens: the kinds of contact (bits by kind) it implements itself, not left to
    /// the interface's empty default, and the layers its stays come from (<see cref="StaysFromAttribute"/>, every
    /// layer without one).</summary>
    internal static Listening ListeningOf(Type type) => s_listening.GetOrAdd(type, static t =>
    {
        var map = t.GetInterfaceMap(typeof(ITriggerListener2D));
        var kinds = 0;
        var stayLayers = -1;
        var enterLayers = -1;
        for (var i = 0; i < map.TargetMethods.Length; i++)
        {
            var method = map.TargetMethods[i];
            if (method.DeclaringType == typeof(ITriggerListener2D)) continue;
            switch (map.InterfaceMethods[i].Name)
            {
                case nameof(ITriggerListener2D.OnTriggerEnter2D):
                    kinds |= 1 << Enter;
                    if (method.GetCustomAttributes(typeof(EntersFromAttribute), true) is [EntersFromAttribute enters, ..]) enterLayers = enters.mask;
                    break;
                case nameof(ITriggerListener2D.OnTriggerStay2D):
                    kinds |= 1 << Stay;
                    if (method.GetCustomAttributes(typeof(StaysFromAttribute), true) is [StaysFromAttribute from, ..]) stayLayers = from.mask;
                    break;
                default: kinds |= 1 << Exit; break;
            }
        }
        return new Listening(kinds, stayLayers, enterLayers);
    });

    internal readonly record struct Listening(int kinds, int stayLayers, int enterLayers);

    private static void Send(GameObject go, byte kind, Collider2D other)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var listeners = go.TriggerListeners(out var kinds);
        if ((kinds & (1 << kind)) == 0) return;
        // The other's object is read only for a layer test: a stay's, or an enter's where a listener names its layers.
        var fromLayers = kind == Stay ? go.listenerStayLayers : kind == Enter && go.filtersEnters ? go.listenerEnterLayers : null;
        var otherBit = fromLayers is not null ? 1 << other.gameObject.layer : 0;
        for (var i = 0; i < listeners.Length; i++)
        {
            var listener = listeners[i];
            // Every listener on the list is one of the object's components.
            if (!Unsafe.As<Component>(listener).isActiveAndEnabled || (fromLayers is not null && (fromLayers[i] & otherBit) == 0)) continue;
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
        if (body.stirs) _stirringBodies++;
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
        if (body.stirs) _stirringBodies--;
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Touch(ref Shape a, ref Shape b)
    {
        if (a.circle && b.circle)
        {
            var rr = a.extents.X + b.extents.X;
            return Vector2.DistanceSquared(a.center, b.center) <= rr * rr;
        }
        if (a.circle) return CircleTouchesBox(a.center, a.extents.X, b.center, b.extents);
        if (b.circle) return CircleTouchesBox(b.center, b.extents.X, a.center, a.extents);
        var d = Vector2.Abs(a.center - b.center);
        var e = a.extents + b.extents;
        return d.X <= e.X && d.Y <= e.Y;
    }

    private static bool CircleTouchesBox(Vector2 c, float r, Vector2 center, Vector2 extents)
    {
        var q = Vector2.Clamp(c, center - extents, center + extents);
        return Vector2.DistanceSquared(c, q) <= r * r;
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
        public Transform? transform;
        // Read of the collider when last described, and the object's scale then.
        public Vector2 offset;
        public Vector3 scale;
        public bool changed;
        public Vector2 center;
        public Vector2 extents;
        public int layer;
        public bool trigger;
        public bool circle;
        public bool large;
        public bool placed;
        public int minX, minY, maxX, maxY;
        public int livePos;
        public int largePos;
        // Place among its layer's grid members.
        public int memberPos;
        public int stamp;
        // Instance ids of its object and its rigid body (0 without one): colliders of one never meet.
        public int owner;
        public int body;
    }

    private struct Shape
    {
        public Vector2 center;
        public Vector2 extents;
        public int minX, minY;
        public bool circle;
        public bool trigger;
        // A circle with a body: on a crowd layer, one of the crowd; whether its body may move, as of this step.
        public bool crowd;
        public bool moves;
        // Instance ids of its body (0 without one) and its object: two circles of one body do not push each other,
        // colliders of one object or one body never meet.
        public int body;
        public int owner;
    }

    // No references: a contact's colliders are its slots' while it lives (a collider that leaves ends its contacts
    // first), so moving one into a hole is a plain copy the collector never looks at.
    private struct Contact
    {
        public int slotA, slotB;
        public int seen;
        // The world's listening count its hearing was asked at, times four, with whether either side hears its
        // stays and its exit in the two low bits (0: not asked yet): four numbers, four contacts to a cache line.
        public int heard;

        public readonly int listening => heard >> 2;
        public readonly bool stays => (heard & 1) != 0;
        public readonly bool exits => (heard & 2) != 0;

        public static int Pack(int listening, in Hearing a, in Hearing b) => listening << 2
            | ((a.stayLayers & (1 << b.layer)) != 0 || (b.stayLayers & (1 << a.layer)) != 0 ? 1 : 0)
            | (a.exits || b.exits ? 2 : 0);
    }

    /// <summary>The colliders of one layer in the grid: its cells and its members in a flat list.</summary>
    private sealed class LayerGrid(CellPool pool)
    {
        public readonly CellTable cells = new(pool);
        public int[] members = new int[64];
        public int count;
        public int triggers;

        public void Join(int slot, ref Proxy p)
        {
            p.memberPos = count;
            Push(ref members, ref count, slot);
            if (p.trigger) triggers++;
        }

        /// <summary>Takes the proxy out of the members; returns the slot moved into its place, or -1.</summary>
        public int Leave(ref Proxy p)
        {
            if (p.trigger) triggers--;
            var last = members[--count];
            if (p.memberPos == count) return -1;
            members[p.memberPos] = last;
            return last;
        }
    }

    /// <summary>What one side of a contact hears, as of the world's listening count <see cref="version"/>, and its layer.</summary>
    private struct Hearing
    {
        public int version;
        public int stayLayers;
        public int enterLayers;
        public bool exits;
        public int layer;
        // The collider's one listener where an enter needs no other: its object's sole listener, hearing enters from
        // every layer, with no body elsewhere. Its enters skip the collider, the object and the list.
        public ITriggerListener2D? soleEnter;
    }

    /// <summary>One of a collider's contacts, with its partner's slot, so a scan marks the partners reading no contact.</summary>
    private struct Link
    {
        public int contact;
        public int partner;
    }

    private struct ScanJob
    {
        public int slot;
        // The layer whose cells it walks, and whether that is its own.
        public int layer;
        public bool same;
    }

    /// <summary>What one thread keeps while it scans: the marks its scanners put on their partners, by slot.</summary>
    private sealed class ThreadScratch(int slots)
    {
        public int[] mark = new int[slots];
        public int[] markContact = new int[slots];
        public int visit;
        public LinePad pad = default;

        public void Grow(int slots)
        {
            Array.Resize(ref mark, slots);
            Array.Resize(ref markContact, slots);
        }
    }

    /// <summary>What one range of a scan found, in the order met: touching pairs with the contact each already is
    /// (-1 for a new one), the crowd's pushes by slot.</summary>
    private sealed class RangeFindings
    {
        public FoundPair[] pairs = new FoundPair[64];
        public int pairCount;
        public Nudge[] nudges = new Nudge[64];
        public int nudgeCount;
        public LinePad pad = default;

        public void MakeRoom(int pairRoom, int nudgeRoom)
        {
            if (pairs.Length < pairRoom) Array.Resize(ref pairs, (int)BitOperations.RoundUpToPowerOf2((uint)pairRoom));
            if (nudges.Length < nudgeRoom) Array.Resize(ref nudges, (int)BitOperations.RoundUpToPowerOf2((uint)nudgeRoom));
        }

        public void Pair(int slotA, int slotB, int contact, int heard)
        {
            if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
            pairs[pairCount++] = new FoundPair { slotA = slotA, slotB = slotB, link = contact >= 0 ? contact : -1 - heard };
        }

        public void Nudge(int slot, Vector2 push)
        {
            if (nudgeCount == nudges.Length) Array.Resize(ref nudges, nudges.Length * 2);
            nudges[nudgeCount++] = new Nudge { slot = slot, push = push };
        }
    }

    /// <summary>Room after what one thread writes as it scans, so the next thread's scratch or findings, made
    /// right after it, never share its cache line.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 128)]
    private struct LinePad;

    private struct FoundPair
    {
        public int slotA, slotB;
        // The contact the pair already is, else minus one minus what the new one hears (0 where the scan could not
        // tell): twelve bytes a finding, as many as the contact alone took.
        public int link;

        public readonly int contact => link >= 0 ? link : -1;
        public readonly int heard => link >= 0 ? 0 : -1 - link;
    }

    private struct Nudge
    {
        public int slot;
        public Vector2 push;
    }

    /// <summary>The trigger contacts' walks of one range of scanners.</summary>
    private sealed class ContactScan(PhysicsWorld2D world) : IRangeWork
    {
        public void Run(int range, int thread)
        {
            var found = world._findings[range];
            found.pairCount = 0;
            var scratch = world._scratch[thread];
            var jobs = world._jobs;
            var stamp = world._stamp;
            for (int i = world.RangeStart(range), end = world.RangeStart(range + 1); i < end; i++)
            {
                ref var job = ref jobs[i];
                world.ScanCells(job.slot, world._grids[job.layer]!, job.same, stamp, scratch, found);
            }
        }
    }

    /// <summary>The contact links of one range of slots.</summary>
    private sealed class RelistWork(PhysicsWorld2D world) : IRangeWork
    {
        public void Run(int range, int thread) => world.RelistRange(range, world._pool!.threads);
    }

    /// <summary>The crowd's overlaps and pushes of one range of its members.</summary>
    private sealed class CrowdScan(PhysicsWorld2D world) : IRangeWork
    {
        public void Run(int range, int thread)
        {
            var found = world._findings[range];
            found.nudgeCount = 0;
            var jobs = world._jobs;
            for (int i = world.RangeStart(range), end = world.RangeStart(range + 1); i < end; i++)
                world.PushApart(jobs[i].slot, world._grids[jobs[i].layer]!.cells, found);
        }
    }

    private struct Event
    {
        public byte kind;
        public byte sides;
        // On an enter, the side (1: a, 2: b) told straight through its sole listener (see Hearing.soleEnter), as the
        // hearing stood when it was queued; 0: none.
        public byte soleSide;
        public Collider2D a, b;
        public ITriggerListener2D? sole;
    }

    private struct RayBest
    {
        public float t;
        public int slot;
        public Vector2 normal;
    }

    /// <summary>
    /// Cells by coordinates. The 256 x 256 cells around the origin (the arena and far beyond) sit in a plain
    /// array, so a query walks rows of neighbours in memory order; a cell there that empties goes back to the
    /// world's pool, so the cells made follow how many are in use, not how far the colliders have roamed. Cells
    /// outside it go to a hash table with open addressing and linear probing, without removal: cells left empty
    /// stay until the table would grow, when they are dropped instead (a bullet's path far away is forgotten), and
    /// only then does it double.
    /// </summary>
    private sealed class CellTable(CellPool pool)
    {
        private const int Window = 256;
        private const int WindowOrigin = -Window / 2;
        private readonly Cell?[] _window = new Cell?[Window * Window];
        private long[] _keys = new long[1024];
        private Cell?[] _cells = new Cell?[1024];
        private long[] _spareKeys = [];
        private Cell?[] _spareCells = [];
        private int _used;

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

        /// <summary>
        /// Adds a slot to the cell at x, y. A full cell first trades its array for a roomier one of an empty pooled
        /// cell, so a crowd landing in a fresh cell grows no array while bigger ones sit idle in the pool.
        /// </summary>
        public void Add(int x, int y, int slot)
        {
            var cell = GetOrAdd(x, y);
            if (cell.count == cell.items.Length) pool.TradeUp(cell);
            cell.Add(slot);
        }

        /// <summary>Starts loading the window's entry for the cell at x, y (a hint; cells outside the window are not loaded).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void LoadEntry(int x, int y)
        {
            var wx = (uint)(x - WindowOrigin);
            var wy = (uint)(y - WindowOrigin);
            if (wx < Window && wy < Window) Prefetch.Entry(ref _window[wy * Window + wx]);
        }

        /// <summary>Starts loading the cell at x, y and, once the cell has arrived, its items (loaded ahead with
        /// <see cref="LoadEntry"/> first, so reading the entry does not wait).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void LoadCell(int x, int y, bool items)
        {
            var wx = (uint)(x - WindowOrigin);
            var wy = (uint)(y - WindowOrigin);
            if (wx >= Window || wy >= Window || _window[wy * Window + wx] is not { } cell) return;
            if (items) Prefetch.Head(cell.items);
            else Prefetch.Head(cell);
        }

        /// <summary>Takes the slot out of the cell at x, y; a cell of the window left empty goes back to the pool.</summary>
        public void Remove(int x, int y, int slot)
        {
            var wx = (uint)(x - WindowOrigin);
            var wy = (uint)(y - WindowOrigin);
            if (wx >= Window || wy >= Window)
            {
                FindFar(x, y)?.Remove(slot);
                return;
            }
            var at = wy * Window + wx;
            var cell = _window[at];
            if (cell is null) return;
            cell.Remove(slot);
            if (cell.count > 0)
            {
                // A crowded cell the crowd has left gives its room back for the next one to fill.
                if (cell.count * 4 <= cell.items.Length && cell.items.Length > Cell.FirstRoom) pool.TradeDown(cell);
                return;
            }
            _window[at] = null;
            pool.Give(cell);
        }

        private Cell GetOrAdd(int x, int y)
        {
            var wx = (uint)(x - WindowOrigin);
            var wy = (uint)(y - WindowOrigin);
            if (wx < Window && wy < Window) return _window[wy * Window + wx] ??= pool.Take();
            var found = FindFar(x, y);
            if (found is not null) return found;
            if ((_used + 1) * 2 > _keys.Length) Rebuild();
            var key = ((long)x << 32) | (uint)y;
            var mask = _keys.Length - 1;
            var i = Hash(x, y) & mask;
            while (_cells[i] is not null) i = (i + 1) & mask;
            var cell = pool.Take();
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
                    pool.Give(cell);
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

    /// <summary>
    /// Empty cells kept by the size of their arrays (16, 32, 64, ... items), shared by every layer's grid: a new
    /// cell takes one of the smallest, a full cell trades for the next roomier one, in constant time either way.
    /// </summary>
    private sealed class CellPool
    {
        /// <summary>The most cells the walls' area makes ahead (a 384-unit square arena has fewer).</summary>
        public const int MostMadeAhead = 1 << 16;

        private readonly Stack<Cell>[] _bySize = new Stack<Cell>[26];
        // Sizes with a cell in the pool, as a mask.
        private int _sizes;
        private int _count;

        public CellPool()
        {
            for (var i = 0; i < _bySize.Length; i++) _bySize[i] = new Stack<Cell>();
        }

        private static int SizeOf(Cell cell) => BitOperations.Log2((uint)cell.items.Length / Cell.FirstRoom);

        public void Fill(int count)
        {
            while (_count < count) Give(new Cell());
            // Roomier ones too, a quarter as many at each doubling: where the crowd or the bullets bunch a cell outgrows
            // its room, and with none roomier pooled to trade with it grew its own array mid-wave.
            for (int size = 1, wanted = count / 16; size < 5 && wanted > 0; size++, wanted /= 4)
                for (var i = _bySize[size].Count; i < wanted; i++) Give(new Cell(Cell.FirstRoom << size));
        }

        public Cell Take()
        {
            if (_sizes == 0) return new Cell();
            var size = BitOperations.TrailingZeroCount(_sizes);
            return Pop(size);
        }

        public void Give(Cell cell)
        {
            var size = SizeOf(cell);
            _bySize[size].Push(cell);
            _sizes |= 1 << size;
            _count++;
        }

        /// <summary>Gives the full cell the array of a pooled cell with more room, if the pool has one.</summary>
        public void TradeUp(Cell full)
        {
            var size = SizeOf(full);
            var roomier = _sizes & (-2 << size);
            if (roomier == 0) return;
            var spare = Pop(BitOperations.TrailingZeroCount(roomier));
            spare.TradeRoom(full);
            Give(spare);
        }

        /// <summary>Gives a cell at most a quarter full the array of a pooled cell with half its room or less, down to twice its items, if the pool has one.</summary>
        public void TradeDown(Cell sparse)
        {
            var size = SizeOf(sparse);
            var least = 0;
            while ((Cell.FirstRoom << least) < sparse.count * 2) least++;
            var smaller = _sizes & ((1 << size) - 1) & (-1 << least);
            if (smaller == 0) return;
            var spare = Pop(31 - BitOperations.LeadingZeroCount((uint)smaller));
            spare.TradeRoom(sparse);
            Give(spare);
        }

        private Cell Pop(int size)
        {
            var stack = _bySize[size];
            var cell = stack.Pop();
            if (stack.Count == 0) _sizes &= ~(1 << size);
            _count--;
            return cell;
        }
    }

    // Cells are pooled with their arrays, so a crowded cell grows once and keeps its room.
    private sealed class Cell
    {
        public const int FirstRoom = 16;

        public int[] items;
        public int count;

        public Cell(int room = FirstRoom) => items = new int[room];

        public void Add(int slot)
        {
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            items[count++] = slot;
        }

        /// <summary>Gives this empty cell's array to <paramref name="full"/> with its items, taking its smaller one.</summary>
        public void TradeRoom(Cell full)
        {
            // A span copy: the untyped array copy's checks cost more than a cell's few items.
            full.items.AsSpan(0, full.count).CopyTo(items);
            (items, full.items) = (full.items, items);
        }

        public void Remove(int slot)
        {
            // A vector search: a cell of the bullets' cloud holds dozens.
            var i = items.AsSpan(0, count).IndexOf(slot);
            if (i >= 0) items[i] = items[--count];
        }
    }
}
