
namespace Qorv.Battle.Units;

/// <summary>
/// The modifiers or linkers a stat holds, each subscribed to with the stat's one handler while it is held.
/// </summary>
internal sealed class SubscribedList<T>(EventHandler handler) where T : class, IStatValueChange
{
    public readonly List<T> Items = new();

    public void Add(T item)
    {
        Items.Add(item);
        item.OnValueChange += handler;
    }

    /// <summary>Drops the first occurrence only.</summary>
    public void Remove(T item)
    {
        if (Items.Remove(item)) item.OnValueChange -= handler;
    }

    public void Clear()
    {
        for (int i = 0; i < Items.Count; i++) Items[i].OnValueChange -= handler;
        Items.Clear();
    }
}
