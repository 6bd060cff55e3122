using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.Threading;

namespace Qorv.Engine.World;

/// <summary>
/// Many straight movers (bullets, drifting effects) stepped in one loop over plain arrays instead of one
/// component call each. A mover is a transform and a velocity in world units per second; handles stay
/// valid until removed, and a removed handle is ignored. A transform is in a batch once.
/// <para>From <see cref="SplitFrom"/> movers a step is cut into ranges that the physics grid's threads share
/// (<see cref="Physics2D.pool"/>, free between the grid's steps): each range moves the movers that move alone and
/// writes down what each move leaves to tell; the stepping thread then tells those, and moves the rest, in the
/// batch's order, so the grid's moved list, the watchers' calls and every position come out as on one thread.</para>
/// </summary>
public sealed class MoverBatch
{
    /// <summary>Movers in a step from which it is shared out between the pool's threads.</summary>
    public const int SplitFrom = 256;
    // Ranges per thread: a thread held up on cold transforms leaves the rest of its share to the others.
    private const int RangesPerThread = 4;
    // Written down for a mover left to the stepping thread (a parent or children: its move reaches other transforms).
    private const int MoveOnStep = int.MinValue;
    // How far ahead a range starts loading the transforms it moves: each is cold, and a range waiting for several
    // at once moves them in about three fifths of the time.
    private const int TransformAhead = 8;

    private Transform?[] _transforms;
    private Vector2[] _velocities;
    // What each mover's move in a shared step left to tell (see Transform.SetPositionUntold), or MoveOnStep.
    private int[] _told;
    private int[] _idOfSlot;
    private int[] _slotOfId;
    private int[] _generation;
    private int[] _freeIds;
    private int _freeCount;
    private int _count;
    private int _idHighWater;
    private readonly SharedMoves _moves;
    private float _dt;
    private int _ranges;

    public MoverBatch(int capacity = 256)
    {
        capacity = Math.Max(4, capacity);
        _transforms = new Transform?[capacity];
        _velocities = new Vector2[capacity];
        _told = new int[capacity];
        _idOfSlot = new int[capacity];
        _slotOfId = new int[capacity];
        _generation = new int[capacity];
        _freeIds = new int[capacity];
        _moves = new SharedMoves(this);
    }

    public int count => _count;

    /// <summary>Join the batch; the handle packs the mover's id and generation.</summary>
    public long Add(Transform transform, Vector2 velocity)
    {
        if (_count == _transforms.Length)
        {
            var size = _transforms.Length * 2;
            Array.Resize(ref _transforms, size);
            Array.Resize(ref _velocities, size);
            Array.Resize(ref _told, size);
            Array.Resize(ref _idOfSlot, size);
        }
        int id;
        if (_freeCount > 0) id = _freeIds[--_freeCount];
        else
        {
            if (_idHighWater == _slotOfId.Length)
            {
                var size = _slotOfId.Length * 2;
                Array.Resize(ref _slotOfId, size);
                Array.Resize(ref _generation, size);
                Array.Resize(ref _freeIds, size);
            }
            id = _idHighWater++;
        }
        var slot = _count++;
        _transforms[slot] = transform;
        _velocities[slot] = velocity;
        _idOfSlot[slot] = id;
        _slotOfId[id] = slot;
        return ((long)_generation[id] << 32) | (uint)id;
    }

    public bool Contains(long handle) => Slot(handle) >= 0;

    public void SetVelocity(long handle, Vector2 velocity)
    {
        var slot = Slot(handle);
        if (slot >= 0) _velocities[slot] = velocity;
    }

    public Vector2 GetVelocity(long handle)
    {
        var slot = Slot(handle);
        return slot >= 0 ? _velocities[slot] : Vector2.Zero;
    }

    public void Remove(long handle)
    {
        var slot = Slot(handle);
        if (slot < 0) return;
        var id = (int)(uint)handle;
        _generation[id]++;
        _freeIds[_freeCount++] = id;
        var last = --_count;
        if (slot != last)
        {
            _transforms[slot] = _transforms[last];
            _velocities[slot] = _velocities[last];
            _idOfSlot[slot] = _idOfSlot[last];
            _slotOfId[_idOfSlot[slot]] = slot;
        }
        _transforms[last] = null;
    }

    /// <summary>Whether the last step was shared out between the pool's threads.</summary>
    internal bool shared { get; private set; }

    /// <summary>The next step comes soon: when it will be shared out, the pool's parked threads start waking for it
    /// now rather than when it is posted.</summary>
    public void ExpectStep()
    {
        var pool = Physics2D.pool;
        if (pool.threads > 1 && _count >= SplitFrom) pool.Expect();
    }

    /// <summary>Move every mover by its velocity times <paramref name="dt"/>.</summary>
    public void Step(float dt)
    {
        var pool = Physics2D.pool;
        shared = pool.threads > 1 && _count >= SplitFrom;
        if (!shared)
        {
            for (var i = 0; i < _count; i++) Move(i, dt);
            return;
        }
        _dt = dt;
        _ranges = Math.Min(_count, pool.threads * RangesPerThread);
        pool.Run(_moves, _ranges);
        var transforms = _transforms;
        var told = _told;
        for (var i = 0; i < _count; i++)
        {
            var said = told[i];
            if (said == MoveOnStep) Move(i, dt);
            else Transform.Tell(transforms[i]!, said);
        }
    }

    private void Move(int slot, float dt)
    {
        var t = _transforms[slot]!;
        t.position = Moved(t.position, _velocities[slot], dt);
    }

    private static Vector3 Moved(Vector3 p, Vector2 v, float dt) => new(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);

    private int RangeStart(int range) => (int)((long)range * _count / _ranges);

    /// <summary>One range of a shared step: the movers that move alone are moved as <see cref="Move"/> would, each
    /// writing only to its own transform and its own entry of what is left to tell.</summary>
    private sealed class SharedMoves(MoverBatch batch) : IRangeWork
    {
        public void Run(int range, int thread)
        {
            var transforms = batch._transforms;
            var velocities = batch._velocities;
            var told = batch._told;
            var dt = batch._dt;
            for (int i = batch.RangeStart(range), end = batch.RangeStart(range + 1); i < end; i++)
            {
                if (i + TransformAhead < end) Prefetch.Lines(transforms[i + TransformAhead]);
                var t = transforms[i]!;
                told[i] = t.movesAlone ? t.SetPositionUntold(Moved(t.localPosition, velocities[i], dt)) : MoveOnStep;
            }
        }
    }

    private int Slot(long handle)
    {
        var id = (int)(uint)handle;
        var generation = (int)(handle >> 32);
        if ((uint)id >= (uint)_idHighWater || _generation[id] != generation) return -1;
        var slot = _slotOfId[id];
        return slot < _count && _idOfSlot[slot] == id ? slot : -1;
    }
}
