/*
 * Keeps screens of one kind in a map by id and leaves the actual showing and hiding to subclasses.
 * RegisterScreen is the way in: it stores the id on the screen, adds it to the map and listens for
 * its destruction, which removes it again just as UnregisterScreen does. The ById methods look a
 * screen up and pass it to the abstract methods, and log an unknown id instead of throwing.
 */
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;

namespace Qorv.UI;

/// <summary>A layer of screens of one kind, registered by screen id.</summary>
public abstract class AUILayer<TScreen> : Component where TScreen : class, IUIScreenController
{
    /// <summary>
    /// Ordinal comparison makes ids case-sensitive and independent of culture.
    /// </summary>
    protected Dictionary<string, TScreen> registeredScreens = new(StringComparer.Ordinal);

    public abstract void ShowScreen(TScreen screen);
    public abstract void ShowScreen(TScreen screen, IScreenProperties? properties);
    public abstract void HideScreen(TScreen screen);
    public abstract void HideAll(bool animate = true);

    /// <summary>
    /// Starts with an empty map, so it belongs before the first registration; entries already
    /// present would be dropped.
    /// </summary>
    public virtual void Initialize() => registeredScreens = new Dictionary<string, TScreen>(StringComparer.Ordinal);

    protected override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        var copies = new Dictionary<string, TScreen>(registeredScreens.Count, StringComparer.Ordinal);
        // The copied layer needs its own map, pointing to the screens that the clone context gives
        // in place of the source's.
        foreach (var (id, screen) in registeredScreens) copies[id] = context.Remap(screen);
        registeredScreens = copies;
    }

    /// <summary>
    /// Passing false keeps the screen's local placement, so it is laid out relative to the layer.
    /// </summary>
    public virtual void ReparentScreen(IUIScreenController controller, Transform screenTransform)
        => screenTransform.SetParent(transform, false);

    public void RegisterScreen(string screenId, TScreen controller, Transform? screenTransform)
    {
        // The first registration wins: a duplicate id changes neither the map nor the second
        // screen's parent.
        if (registeredScreens.ContainsKey(screenId))
        {
            Log.Warning("[AUILayerController] Screen controller already registered for id: " + screenId);
            return;
        }
        ProcessScreenRegister(screenId, controller);
        // A null transform leaves the screen under its present parent.
        if (screenTransform is not null) ReparentScreen(controller, screenTransform);
    }

    public void UnregisterScreen(string screenId, TScreen controller)
    {
        if (!registeredScreens.ContainsKey(screenId))
        {
            Log.Warning("[AUILayerController] Screen controller not registered for id: " + screenId);
            return;
        }
        ProcessScreenUnregister(screenId, controller);
    }

    public void ShowScreenById(string screenId)
    {
        if (registeredScreens.TryGetValue(screenId, out var controller)) ShowScreen(controller);
        else Log.Error("[AUILayerController] Screen ID " + screenId + " not registered to this layer!");
    }

    public void ShowScreenById(string screenId, IScreenProperties? properties)
    {
        if (registeredScreens.TryGetValue(screenId, out var controller)) ShowScreen(controller, properties);
        else Log.Error("[AUILayerController] Screen ID " + screenId + " not registered!");
    }

    public void HideScreenById(string screenId)
    {
        // An unknown id is only a warning here, whereas showing one is logged as an error.
        if (registeredScreens.TryGetValue(screenId, out var controller)) HideScreen(controller);
        else Log.Warning("[AUILayerController] Could not hide Screen ID " + screenId + " as it is not registered to this layer!");
    }

    public bool IsScreenRegistered(string screenId) => registeredScreens.ContainsKey(screenId);

    /// <summary>The registered screen of this id, or null.</summary>
    public TScreen? GetScreen(string screenId) => registeredScreens.GetValueOrDefault(screenId);

    /// <summary>The registered screens (enumerates without allocating).</summary>
    public Dictionary<string, TScreen>.ValueCollection RegisteredScreens => registeredScreens.Values;

    protected virtual void ProcessScreenRegister(string screenId, TScreen controller)
    {
        // Must be set for OnScreenDestroyed, which finds the entry by this id.
        controller.ScreenId = screenId;
        registeredScreens.Add(screenId, controller);
        controller.ScreenDestroyed += OnScreenDestroyed;
    }

    protected virtual void ProcessScreenUnregister(string screenId, TScreen controller)
    {
        // Expects the instance registered under this id, since the handler is taken off the
        // controller passed in while the entry is removed by id.
        controller.ScreenDestroyed -= OnScreenDestroyed;
        registeredScreens.Remove(screenId);
    }

    protected void OnScreenDestroyed(IUIScreenController screen)
    {
        // A screen with no id, or one already unregistered, is passed over without a warning.
        if (!string.IsNullOrEmpty(screen.ScreenId) && registeredScreens.TryGetValue(screen.ScreenId, out var registered))
            UnregisterScreen(screen.ScreenId, registered);
    }
}
