namespace Qorv.Engine.Scene;

/// <summary>An entry of a <see cref="FindSet{T}"/>: where it sits in the set of each level, one more than its slot,
/// 0 while it is not in that set.</summary>
internal interface IFindEntry
{
    ref int FindSlot(int level);
}

/// <summary>
/// The find registry's set of one type or one name, in the order its entries joined. Each entry keeps its own slot
/// (a component one per type of its lineage, at the type's level below <see cref="Component"/>), so leaving is a
/// store, not a hash lookup: a scene's thousands of pooled copies leave without touching a dictionary. A removed
/// slot is a hole (null), which finds skip, until <see cref="Compact"/> closes the holes between frames.
/// </summary>
internal sealed class FindSet<T>(int level) where T : class, IFindEntry
{
    private T?[] _items = new T?[16];
    private int _slots;
    private int _holes;

    /// <summary>Slots in use, holes included: the bound of a loop over the indexer.</summary>
    public int SlotCount => _slots;
    public int Count => _slots - _holes;
    public T? this[int slot] => _items[slot];

    /// <summary>Many holes, or holes in a set close to its room, as <see cref="StableSet{T}.Sparse"/>.</summary>
    public bool Sparse => _holes > 0 && (_slots > 2 * Count + 16 || _slots * 4 >= _items.Length * 3);

    public void Add(T item)
    {
        ref var slot = ref item.FindSlot(level);
        if (slot != 0) return;
        if (_slots == _items.Length) Array.Resize(ref _items, _slots * 2);
        _items[_slots++] = item;
        slot = _slots;
    }

    public void Remove(T item)
    {
        ref var slot = ref item.FindSlot(level);
        if (slot == 0) return;
        _items[slot - 1] = null;
        slot = 0;
        _holes++;
    }

    /// <summary>Close the holes, keeping order. Never call while a loop over the slots runs.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        _slots = SlotArray.CloseHoles(_items, _slots, new Reslot(level));
        _holes = 0;
    }

    private readonly struct Reslot(int level) : SlotArray.IMoved<T>
    {
        public void Moved(T item, int slot) => item.FindSlot(level) = slot + 1;
    }

    /// <summary>Empty the set; its entries forget their slots, so they could join again.</summary>
    public void Clear()
    {
        for (var i = 0; i < _slots; i++)
            if (_items[i] is { } item) item.FindSlot(level) = 0;
        Array.Clear(_items, 0, _slots);
        _slots = 0;
        _holes = 0;
    }
}
