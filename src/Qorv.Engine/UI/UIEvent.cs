using Qorv.Engine.Diagnostics;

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

    internal UIEvent Copy() => new() { _listeners = _listeners };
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

    internal UIEvent<T> Copy() => new() { _listeners = _listeners };
}
