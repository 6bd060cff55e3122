using Qorv.Engine.Diagnostics;

namespace Qorv.Engine.Events;

/// <summary>
/// The global string-keyed event bus. Main thread only.
/// Handlers added during an emit are not called by that emit; handlers removed during an emit
/// are not called afterwards, not even by the emit that is running.
/// </summary>
public static class EventBus
{
    private static readonly Dictionary<string, ListenerList> lists = new(StringComparer.Ordinal);

    public static void AddListener(string name, Action<object?> handler)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(handler);
        if (!lists.TryGetValue(name, out var list))
        {
            list = new ListenerList();
            lists.Add(name, list);
        }
        list.Add(handler);
    }

    /// <summary>Removes the last registration of <paramref name="handler"/>, like delegate removal.</summary>
    public static void RemoveListener(string name, Action<object?> handler)
    {
        if (name is null || handler is null) return;
        if (lists.TryGetValue(name, out var list)) list.Remove(handler);
    }

    public static void Emit(string name, object? data = null)
    {
        if (name is null || !lists.TryGetValue(name, out var list)) return;
        list.Invoke(data);
    }

    internal static int ListenerCount(string name) => lists.TryGetValue(name, out var list) ? list.Live : 0;

    /// <summary>Live listeners by name (the soak's leak check).</summary>
    internal static Dictionary<string, int> ListenerCounts()
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (name, list) in lists)
            if (list.Live > 0) counts[name] = list.Live;
        return counts;
    }

    /// <summary>Who listens to an event, as "Type.Method" per listener (the soak names a leak with it).</summary>
    internal static List<string> Describe(string name)
    {
        var found = new List<string>();
        if (lists.TryGetValue(name, out var list)) list.Describe(found);
        return found;
    }

    /// <summary>Drops every listener (tests and the in-process restart).</summary>
    public static void Reset() => lists.Clear();

    private sealed class ListenerList
    {
        private Action<object?>?[] items = new Action<object?>?[4];
        private int count;
        private int depth;
        private int holes;
        // Where each handler sits, so a removal from a long list (a crowd's units each listening while they live)
        // finds its slot without reading every handler before it. A list that once holds a handler twice goes
        // back to searching from the end, which is what removes the last registration.
        private readonly Dictionary<Action<object?>, int> slots = new();
        private bool twice;

        public int Live { get; private set; }

        public void Describe(List<string> into)
        {
            for (int i = 0; i < count; i++)
            {
                if (items[i] is not { } h) continue;
                // A relay of Listen speaks for its component.
                var (target, method) = h.Target is IOwnedListener o ? (o.Owner, o.Method ?? h.Method) : (h.Target, h.Method);
                into.Add((target is Scene.Component c ? c.GetType().Name + " on " + Path(c.transform) : target?.GetType().Name ?? method.DeclaringType?.Name) + "." + method.Name);
            }
        }

        private static string Path(Scene.Transform at) => at.parent is { } up ? Path(up) + "/" + at.gameObject.name : at.gameObject.name;

        public void Add(Action<object?> handler)
        {
            if (count == items.Length) Array.Resize(ref items, count * 2);
            if (!twice && !slots.TryAdd(handler, count))
            {
                twice = true;
                slots.Clear();
            }
            items[count++] = handler;
            Live++;
        }

        public void Remove(Action<object?> handler)
        {
            var i = twice ? LastIndexOf(handler) : slots.Remove(handler, out var slot) ? slot : -1;
            if (i < 0) return;
            items[i] = null;
            Live--;
            holes++;
            // Holes are skipped by an emit; closing them waits until they are half the list, so a crowd leaving
            // one by one does not move the list once per leaver.
            if (depth == 0 && holes * 2 >= count) Compact();
        }

        private int LastIndexOf(Action<object?> handler)
        {
            for (int i = count - 1; i >= 0; i--)
                if (items[i] is { } h && h.Equals(handler)) return i;
            return -1;
        }

        public void Invoke(object? data)
        {
            // Indices stay put while an emit runs (removal leaves a hole, additions go to the end),
            // so reading the current array slot by slot is safe even if it grew meanwhile.
            int end = count;
            depth++;
            try
            {
                for (int i = 0; i < end; i++)
                {
                    var handler = items[i];
                    if (handler is null) continue;
                    try { handler(data); }
                    catch (Exception ex) { Log.Exception(ex); }
                }
            }
            finally
            {
                if (--depth == 0 && holes > 0 && holes * 2 >= count) Compact();
            }
        }

        private void Compact()
        {
            int w = 0;
            for (int r = 0; r < count; r++)
            {
                if (items[r] is not { } h) continue;
                if (!twice && w != r) slots[h] = w;
                items[w++] = h;
            }
            Array.Clear(items, w, count - w);
            count = w;
            holes = 0;
        }
    }
}
