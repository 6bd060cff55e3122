using System.Numerics;
using Qorv.Engine.Scene;

namespace Qorv.Engine.World;

/// <summary>
/// Many straight movers (bullets, drifting effects) stepped in one loop over plain arrays instead of one
/// component call each. A mover is a transform and a velocity in world units per second; handles stay
/// valid until removed, and a removed handle is ignored.
/// </summary>
public sealed class MoverBatch
{
    private Transform?[] _transforms;
    private Vector2[] _velocities;
    private int[] _idOfSlot;
    private int[] _slotOfId;
    private int[] _generation;
    private int[] _freeIds;
    private int _freeCount;
    private int _count;
    private int _idHighWater;

    public MoverBatch(int capacity = 256)
    {
        capacity = Math.Max(4, capacity);
        _transforms = new Transform?[capacity];
        _velocities = new Vector2[capacity];
        _idOfSlot = new int[capacity];
        _slotOfId = new int[capacity];
        _generation = new int[capacity];
        _freeIds = new int[capacity];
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

    /// <summary>Move every mover by its velocity times <paramref name="dt"/>.</summary>
    public void Step(float dt)
    {
        var transforms = _transforms;
        var velocities = _velocities;
        for (var i = 0; i < _count; i++)
        {
            var t = transforms[i]!;
            var v = velocities[i];
            var p = t.position;
            t.position = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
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
