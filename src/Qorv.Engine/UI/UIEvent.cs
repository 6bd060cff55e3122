using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;

namespace Qorv.Engine.UI;

/// <summary>A list of listeners (button clicks). Adding or removing inside a call affects the next call only.
/// A listener that throws is logged and the others still run.</summary>
public sealed class UIEvent
{
    private Action? _listeners;

    public void AddListener(Action listener) => _listeners += listener;
    public void RemoveListener(Action listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;
    public bool HasListeners => _listeners is not null;

    public void Invoke()
    {
        var all = _listeners;
        if (all is null) return;
        foreach (var d in all.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    /// <summary>The listeners for a cloned control: those bound to a component of the cloned hierarchy call its copy.</summary>
    internal UIEvent Copy(CloneContext context) => new() { _listeners = ListenerRemap.Remap(_listeners, context) };
}

/// <summary>A list of listeners taking the new value (toggles, sliders, dropdowns, scroll views).</summary>
public sealed class UIEvent<T>
{
    private Action<T>? _listeners;

    public void AddListener(Action<T> listener) => _listeners += listener;
    public void RemoveListener(Action<T> listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;
    public bool HasListeners => _listeners is not null;

    public void Invoke(T value)
    {
        var all = _listeners;
        if (all is null) return;
        if (all.HasSingleTarget)
        {
            try { all(value); }
            catch (Exception ex) { Log.Exception(ex); }
            return;
        }
        foreach (var d in all.GetInvocationList())
        {
            try { ((Action<T>)d)(value); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    internal UIEvent<T> Copy(CloneContext context) => new() { _listeners = ListenerRemap.Remap(_listeners, context) };
}

internal static class ListenerRemap
{
    /// <summary>
    /// A template's listeners point at the template's own components (an inactive copy nobody shows);
    /// a clone must call its own counterparts instead. Lambdas are left as they are: what they capture
    /// cannot be told apart from shared state.
    /// </summary>
    public static TDelegate? Remap<TDelegate>(TDelegate? listeners, CloneContext context) where TDelegate : Delegate
    {
        if (listeners is null) return null;
        Delegate? result = null;
        var changed = false;
        foreach (var d in listeners.GetInvocationList())
        {
            var target = d.Target;
            var copy = target is null ? null : context.Remap(target);
            if (copy is not null && !ReferenceEquals(copy, target))
            {
                result = Delegate.Combine(result, Delegate.CreateDelegate(typeof(TDelegate), copy, d.Method));
                changed = true;
            }
            else result = Delegate.Combine(result, d);
        }
        return changed ? (TDelegate?)result : listeners;
    }
}
