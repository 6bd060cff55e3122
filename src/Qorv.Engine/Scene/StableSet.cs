namespace Qorv.Engine.Scene;

/// <summary>An item that keeps its own slot in the <see cref="StableSet{T}"/>s made with its set number: one more than
/// its slot, 0 while it is not in that set.</summary>
internal interface IStableEntry
{
    ref int StableSlot(int set);
}

/// <summary>
/// Insertion-ordered set with O(1) add and remove. A removed slot becomes a hole (null) so a loop
/// over the slots can go on while items leave; <see cref="Compact"/> closes the holes between frames.
/// An item can rest in its slot (<see cref="Park"/>): a loop sees the slot empty without touching the item, and
/// the item comes back to the same place in the order (<see cref="Unpark"/>); it is still in the set.
/// Made with a set number, the items are <see cref="IStableEntry"/>s that keep their slots themselves, so joining
/// and leaving touch the item and the array, not a dictionary (the frame lists, which pooled copies join and leave
/// by the thousand).
/// </summary>
internal sealed class StableSet<T> where T : class
{
    private T?[] _items = new T?[16];
    // The resting items, in the slots they keep; beside _items so both move together.
    private T?[] _parked = new T?[16];
    private readonly Dictionary<T, int>? _index;
    private readonly int _set;
    private int _slots;
    private int _holes;

    public StableSet() => _index = new Dictionary<T, int>(ReferenceEqualityComparer.Instance);

    /// <summary>A set whose items keep their slot at <paramref name="set"/> of <see cref="IStableEntry.StableSlot"/>.</summary>
    public StableSet(int set) => _set = set;

    // One more than the item's slot, 0 when it is not in the set.
    private int SlotOf(T item)
    {
        if (_index is null) return ((IStableEntry)item).StableSlot(_set);
        return _index.TryGetValue(item, out var slot) ? slot + 1 : 0;
    }

    /// <summary>Slots in use, holes included: the bound of a loop over the indexer.</summary>
    public int SlotCount => _slots;
    public int Count => _slots - _holes;
    public T? this[int slot] => _items[slot];
    public bool Contains(T item) => SlotOf(item) != 0;

    /// <summary>Many holes, or holes in a set close to its room: closing them now keeps items that leave and come
    /// back (a sprite switched off and on) from ever making the array grow.</summary>
    public bool Sparse => _holes > 0 && (_slots > 2 * Count + 16 || _slots * 4 >= _items.Length * 3);

    public bool Add(T item)
    {
        if (_index is null)
        {
            ref var kept = ref ((IStableEntry)item).StableSlot(_set);
            if (kept != 0) return false;
            kept = _slots + 1;
        }
        else if (!_index.TryAdd(item, _slots)) return false;
        if (_slots == _items.Length)
        {
            Array.Resize(ref _items, _slots * 2);
            Array.Resize(ref _parked, _slots * 2);
        }
        _items[_slots++] = item;
        return true;
    }

    public bool Remove(T item)
    {
        int slot;
        if (_index is null)
        {
            ref var kept = ref ((IStableEntry)item).StableSlot(_set);
            if (kept == 0) return false;
            slot = kept - 1;
            kept = 0;
        }
        else if (!_index.Remove(item, out slot)) return false;
        _items[slot] = null;
        _parked[slot] = null;
        _holes++;
        return true;
    }

    /// <summary>Empties the item's slot for loops until <see cref="Unpark"/>; false when it is not in the set or already rests.</summary>
    public bool Park(T item)
    {
        var slot = SlotOf(item) - 1;
        if (slot < 0 || _items[slot] is null) return false;
        _parked[slot] = item;
        _items[slot] = null;
        return true;
    }

    /// <summary>Puts a resting item back in its slot; false when it does not rest.</summary>
    public bool Unpark(T item)
    {
        var slot = SlotOf(item) - 1;
        if (slot < 0 || _parked[slot] is null) return false;
        _items[slot] = item;
        _parked[slot] = null;
        return true;
    }

    /// <summary>Close the holes, keeping order; a resting item keeps resting in its moved slot. Never call while a loop
    /// over the slots runs.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        var write = 0;
        for (var read = 0; read < _slots; read++)
        {
            var item = _items[read];
            var parked = _parked[read];
            if ((item ?? parked) is not { } kept) continue;
            if (write != read)
            {
                _items[write] = item;
                _parked[write] = parked;
                if (_index is null) ((IStableEntry)kept).StableSlot(_set) = write + 1;
                else _index[kept] = write;
            }
            write++;
        }
        Array.Clear(_items, write, _slots - write);
        Array.Clear(_parked, write, _slots - write);
        _slots = write;
        _holes = 0;
    }

    /// <summary>Empty the set; kept slots are forgotten, so the items could join again.</summary>
    public void Clear()
    {
        if (_index is null)
            for (var i = 0; i < _slots; i++)
                if ((_items[i] ?? _parked[i]) is { } item) ((IStableEntry)item).StableSlot(_set) = 0;
        Array.Clear(_items, 0, _slots);
        Array.Clear(_parked, 0, _slots);
        _index?.Clear();
        _slots = 0;
        _holes = 0;
    }
}

/// <summary>Closing the holes of a slot array, for the sets that keep their items' slots each their own way.</summary>
internal static class SlotArray
{
    public interface IMoved<in T>
    {
        void Moved(T item, int slot);
    }

    /// <summary>Moves the items down over the holes, keeping order, tells <paramref name="moved"/> each moved item's
    /// new slot and clears the tail; the slots in use after it.</summary>
    public static int CloseHoles<T, TMoved>(T?[] items, int slots, TMoved moved) where T : class where TMoved : struct, IMoved<T>
    {
        var write = 0;
        for (var read = 0; read < slots; read++)
        {
            var item = items[read];
            if (item is null) continue;
            if (write != read)
            {
                items[write] = item;
                moved.Moved(item, write);
            }
            write++;
        }
        Array.Clear(items, write, slots - write);
        return write;
    }
}
