using Qorv.Engine.Scene;

namespace Qorv.Engine.Events;

/// <summary>
/// Bus listeners that live and die with a component: call <c>this.Listen(name, handler)</c> from OnEnable
/// and the listener goes at the component's next disable, its destruction or the engine reset, through
/// the component's until-disabled bindings. A copy made by Instantiate starts without bindings, so it
/// needs no OnCloned for them. Called while the component is not enabled on an active object, it adds nothing.
/// Each call adds one listener, so two calls with one handler hear each emit twice.
/// </summary>
public static class BusListening
{
    public static void Listen(this Component owner, string name, Action<object?> handler)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(handler);
        if (!owner.EnabledOnActiveObject) return;
        EventBus.AddListener(name, handler);
        owner.BindUntilDisabled(Plain.Rent(name, handler));
    }

    /// <summary>
    /// The same with the owner handed to <paramref name="handler"/>: a static lambda
    /// (<c>static (self, data) => self.OnWave()</c>) allocates nothing, so pooled battle units enable
    /// without making delegates.
    /// </summary>
    public static void Listen<T>(this T owner, string name, Action<T, object?> handler) where T : Component
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(handler);
        if (!owner.EnabledOnActiveObject) return;
        var relay = Relay<T>.Rent(owner, name, handler);
        EventBus.AddListener(name, relay.Call);
        owner.BindUntilDisabled(relay);
    }

    // The handles are only held by their owner's binding list, which disposes each once, so they are
    // pooled: an enable and disable round of a pooled unit allocates nothing. The spare stacks make room for a
    // handle as it is made, so a crowd disabled at once grows nothing.

    private sealed class Plain : IDisposable
    {
        private static readonly Stack<Plain> Spare = new();
        private string? name;
        private Action<object?>? handler;

        public static Plain Rent(string name, Action<object?> handler)
        {
            if (Spare.Count > 0) return Fill(Spare.Pop(), name, handler);
            Spare.EnsureCapacity(++s_made);
            return Fill(new Plain(), name, handler);
        }

        private static int s_made;

        private static Plain Fill(Plain p, string name, Action<object?> handler)
        {
            p.name = name;
            p.handler = handler;
            return p;
        }

        public void Dispose()
        {
            if (name is null) return;
            EventBus.RemoveListener(name, handler!);
            name = null;
            handler = null;
            Spare.Push(this);
        }
    }

    private sealed class Relay<T> : IDisposable, IOwnedListener where T : Component
    {
        private static readonly Stack<Relay<T>> Spare = new();
        private T? owner;
        private string? name;
        private Action<T, object?>? handler;
        public readonly Action<object?> Call;

        private Relay() => Call = Invoke;

        public Component? Owner => owner;
        public System.Reflection.MethodInfo? Method => handler?.Method;

        public static Relay<T> Rent(T owner, string name, Action<T, object?> handler)
        {
            if (Spare.Count > 0) return Fill(Spare.Pop(), owner, name, handler);
            Spare.EnsureCapacity(++s_made);
            return Fill(new Relay<T>(), owner, name, handler);
        }

        private static int s_made;

        private static Relay<T> Fill(Relay<T> r, T owner, string name, Action<T, object?> handler)
        {
            r.owner = owner;
            r.name = name;
            r.handler = handler;
            return r;
        }

        private void Invoke(object? data)
        {
            if (owner is not null) handler!(owner, data);
        }

        public void Dispose()
        {
            if (name is null) return;
            EventBus.RemoveListener(name, Call);
            owner = null;
            name = null;
            handler = null;
            Spare.Push(this);
        }
    }
}

/// <summary>A bus handler that calls on behalf of a component (the leak report names that component).</summary>
internal interface IOwnedListener
{
    Component? Owner { get; }
    System.Reflection.MethodInfo? Method { get; }
}
