/*
 * Routes each request by screen id to the panel layer or the window layer. A show or open call
 * first asks its own layer whether the id is registered; if not, AutoRegisterScreen builds the
 * screen from the template list, registers it and hides it, and only then does the layer show it.
 * Initialize has to find the layers and SetAllScreens has to supply the templates before the first
 * screen opens. A request to a missing layer does nothing, and queries then give a default answer.
 * The window layer's block and unblock events drive the touch catcher.
 */
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;

namespace Qorv.UI;

/// <summary>
/// The screen frame: a panel layer and a window layer. Screens are created from their templates the
/// first time their id is opened and live on hidden afterwards. Only the UI hub calls it.
/// </summary>
public sealed class UIFrame : Component
{
    /// <summary>
    /// Read only in Awake. When it is false by then, the creator has to call Initialize itself.
    /// </summary>
    public bool initializeOnCreate = true;
    public PanelUILayer? panelLayer;
    public WindowUILayer? windowLayer;
    /// <summary>A full-screen catcher drawn above every screen: active while touches are held back.</summary>
    public GameObject? inputBlocker;
    private UICanvas? mainCanvas;
    /// <summary>
    /// Never null, since SetAllScreens turns null into Empty, so AutoRegisterScreen can search it
    /// without a check.
    /// </summary>
    private ScreenTemplateList allScreens = ScreenTemplateList.Empty;
    private bool initialized;

    /// <summary>
    /// The canvas is looked up on first use and again whenever the cached one is no longer live.
    /// </summary>
    public UICanvas? MainCanvas => mainCanvas.IsLive() ? mainCanvas : mainCanvas = gameObject.GetComponent<UICanvas>();

    public IWindowController? CurrentWindow => windowLayer?.CurrentWindow;
    public bool IsCloseAllPanel => panelLayer?.IsCloseAllPanel ?? true;

    /// <summary>Whether the current window is drawn over every open panel, so the back key is meant for it.</summary>
    public bool IsCurrentWindowOnTop
    {
        get
        {
            // False also when no window is open.
            if (CurrentWindow is not Component window) return false;
            if (IsCloseAllPanel) return true;
            // With a panel open, only a window that is the topmost active child of the priority
            // layer counts as on top. A current window held elsewhere gives false.
            return windowLayer?.priorityParaLayer?.TopMostActive() == window.transform;
        }
    }

    /// <summary>Whether touches are currently held back because a window is in a transition.</summary>
    public bool IsInputBlocked { get; private set; }

    protected override void Awake()
    {
        if (initializeOnCreate) Initialize();
    }

    protected override void OnDestroy()
    {
        // Undoes the subscriptions made in Initialize. Removing a handler that was never added is
        // harmless, so this also holds if Initialize never ran.
        if (windowLayer is null) return;
        windowLayer.RequestScreenBlock -= OnRequestScreenBlock;
        windowLayer.RequestScreenUnblock -= OnRequestScreenUnblock;
    }

    public void Initialize()
    {
        // Guards against a second run, which would subscribe the block handlers twice.
        if (initialized) return;
        initialized = true;
        // A layer assigned beforehand is kept; the search through the children runs only for a
        // null field. If none is found, the error is logged and the other layer is still set up.
        panelLayer ??= gameObject.GetComponentInChildren<PanelUILayer>(true);
        if (panelLayer is null) Log.Error("[UI Frame] UI Frame lacks Panel Layer!");
        else panelLayer.Initialize();

        windowLayer ??= gameObject.GetComponentInChildren<WindowUILayer>(true);
        if (windowLayer is null)
        {
            Log.Error("[UI Frame] UI Frame lacks Window Layer!");
        }
        else
        {
            windowLayer.Initialize();
            windowLayer.RequestScreenBlock += OnRequestScreenBlock;
            windowLayer.RequestScreenUnblock += OnRequestScreenUnblock;
        }
    }

    public ScreenTemplateList AllScreens => allScreens;

    /// <summary>
    /// Affects only screens not yet created: ids already registered keep their existing instance.
    /// </summary>
    public void SetAllScreens(ScreenTemplateList screens) => allScreens = screens ?? ScreenTemplateList.Empty;

    public void ShowPanel(string screenId) => ShowPanel(screenId, null);

    public void ShowPanel(string screenId, IPanelProperties? properties)
    {
        if (panelLayer is null) return;
        // The template is used only when this layer does not know the id. If creation fails, the
        // reason is already logged and nothing is shown.
        if (!panelLayer.IsScreenRegistered(screenId) && !AutoRegisterScreen(screenId)) return;
        if (properties is null) panelLayer.ShowScreenById(screenId);
        else panelLayer.ShowScreenById(screenId, properties);
    }

    public void HidePanel(string screenId) => panelLayer?.HideScreenById(screenId);

    public void OpenWindow(string screenId) => OpenWindow(screenId, null);

    public void OpenWindow(string screenId, IWindowProperties? properties)
    {
        if (windowLayer is null) return;
        if (!windowLayer.IsScreenRegistered(screenId) && !AutoRegisterScreen(screenId)) return;
        if (properties is null) windowLayer.ShowScreenById(screenId);
        else windowLayer.ShowScreenById(screenId, properties);
    }

    public void CloseWindow(string screenId)
    {
        if (windowLayer is null) return;
        var window = windowLayer.GetScreen(screenId);
        // Unlike opening, closing never creates a screen: an id that was never opened only logs a
        // warning.
        if (window is null)
        {
            Log.Warning("[AUILayerController] Could not hide Screen ID " + screenId + " as it is not registered to this layer!");
            return;
        }
        windowLayer.HideScreen(window);
    }

    public void CloseCurrentWindow()
    {
        if (windowLayer?.CurrentWindow is { } current) CloseWindow(current.ScreenId);
    }

    public void CloseAllWindows(bool animate = true) => windowLayer?.HideAll(animate);

    public void DropQueuedWindow(string screenId) => windowLayer?.DropQueued(screenId);

    public void HideAllPanels(bool animate = true) => panelLayer?.HideAll(animate);

    public void HideAll(bool animate = true)
    {
        CloseAllWindows(animate);
        HideAllPanels(animate);
    }

    /// <summary>Opens or shows an already registered screen by the layer that holds it.</summary>
    public void ShowScreen(string screenId)
    {
        // An id not registered in either layer is ignored here without a log entry, and no
        // template is tried. For a registered panel, type is IPanelController, so the call goes on
        // to ShowPanel.
        if (IsScreenRegistered(screenId, out var type))
        {
            if (type == typeof(IWindowController)) OpenWindow(screenId);
            else if (type == typeof(IPanelController)) ShowPanel(screenId);
        }
    }

    public bool IsScreenRegistered(string screenId)
        => (windowLayer?.IsScreenRegistered(screenId) ?? false) || (panelLayer?.IsScreenRegistered(screenId) ?? false);

    /// <summary>As <see cref="IsScreenRegistered(string)"/>, also giving the kind (window or panel controller interface).</summary>
    public bool IsScreenRegistered(string screenId, out Type? type)
    {
        if (windowLayer is not null && windowLayer.IsScreenRegistered(screenId))
        {
            type = typeof(IWindowController);
            return true;
        }
        if (panelLayer is not null && panelLayer.IsScreenRegistered(screenId))
        {
            type = typeof(IPanelController);
            return true;
        }
        type = null;
        return false;
    }

    public bool IsPanelOpen(string screenId) => panelLayer?.IsPanelVisible(screenId) ?? false;

    public void RegisterScreen(string screenId, IUIScreenController controller, Transform? screenTransform)
    {
        // The controller's interface picks the layer, not the method that asked for the screen.
        // The window test comes first, so a controller with both interfaces would go to the window
        // layer.
        if (controller is IWindowController window) windowLayer?.RegisterScreen(screenId, window, screenTransform);
        else if (controller is IPanelController panel) panelLayer?.RegisterScreen(screenId, panel, screenTransform);
    }

    /// <summary>Creates, registers and hides the screen of this id from its template; false when that fails.</summary>
    public bool AutoRegisterScreen(string screenId)
    {
        // ShowPanel and OpenWindow come here only after their own layer has denied the id, so a
        // match means the other layer holds it. For example, OpenWindow with the id of a
        // registered panel ends here with false.
        if (IsScreenRegistered(screenId))
        {
            Log.Error("[UIConfig] Screen " + screenId + " is registered in the other layer!");
            return false;
        }
        var template = allScreens.Find(screenId);
        if (template is null)
        {
            Log.Error("[UIConfig] No screen template for " + screenId + "! Nothing is shown.");
            return false;
        }
        var instance = Instantiate(template);
        instance.name = template.name;
        var controller = instance.GetComponent<IUIScreenController>();
        if (controller is null)
        {
            Log.Error("[UIConfig] Screen doesn't contain a ScreenController! Skipping " + screenId);
            // Removes the unusable copy, so a failed attempt leaves no object behind. The id stays
            // unregistered, and the next request tries again.
            DestroyImmediate(instance);
            return false;
        }
        RegisterScreen(screenId, controller, instance.transform);
        // Registered but inactive: the caller's following ShowScreenById is what brings the screen
        // up.
        instance.SetActive(false);
        return true;
    }

    public void CheckCloseAllPanel() => panelLayer?.CheckCloseAllPanel();

    public void HideCurrentPanelInParaLayer(PanelPriority priority) => panelLayer?.HideCurrentPanelInParaLayer(priority);

    /// <summary>Whether a panel of this priority is open.</summary>
    public bool HasOpenPanel(PanelPriority priority) => panelLayer?.GetPanelAvailable(priority) is not null;

    /// <summary>
    /// The state is a flag and not a count: after two block requests, a single unblock lets touches
    /// through again.
    /// </summary>
    private void OnRequestScreenBlock()
    {
        IsInputBlocked = true;
        // The catcher is optional; IsInputBlocked is kept up to date without it.
        if (inputBlocker.IsLive()) inputBlocker.SetActive(true);
    }

    private void OnRequestScreenUnblock()
    {
        IsInputBlocked = false;
        if (inputBlocker.IsLive()) inputBlocker.SetActive(false);
    }
}
