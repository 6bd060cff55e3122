/*
 * Decides which window is open, which ones come back when it closes and which ones wait.
 * ShowScreen sends a window either to the queue or to DoShow, which pushes it on the history and
 * makes it current, so the open window is itself the top history entry. HideScreen pops that entry
 * and hands the next one to DoShow, from the queue first and then from the history. A set of
 * screens in transition runs beside this: it is filled before Show or Hide is called, emptied by
 * the transition-finished events, and drives the block and unblock requests.
 */
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;

namespace Qorv.UI;

/// <summary>A window with the record it was opened with.</summary>
public readonly struct WindowHistoryEntry
{
    public readonly IWindowController Screen;
    /// <summary>
    /// Null when the window was opened without a record; a window coming back from the history is
    /// shown with this same record again.
    /// </summary>
    public readonly IWindowProperties? Properties;

    public WindowHistoryEntry(IWindowController screen, IWindowProperties? properties)
    {
        Screen = screen;
        Properties = properties;
    }

    public void Show() => Screen.Show(Properties);
}

/// <summary>
/// The layer where exactly one window is current. Windows opened over others go onto the history;
/// windows whose priority says "enqueue" wait in a queue, which a close serves before the history.
/// Touches are blocked while any window is in a transition.
/// </summary>
public sealed class WindowUILayer : AUILayer<IWindowController>
{
    /// <summary>
    /// When null, modal windows are parented through the base like other windows and get no raising
    /// or dimming.
    /// </summary>
    public WindowParaLayer? priorityParaLayer;
    private Queue<WindowHistoryEntry> windowQueue = new();
    private Stack<WindowHistoryEntry> windowHistory = new();
    private HashSet<IUIScreenController> screensTransitioning = new();

    public IWindowController? CurrentWindow { get; private set; }
    public event Action? RequestScreenBlock;
    public event Action? RequestScreenUnblock;

    public bool IsScreenTransitionInProgress => screensTransitioning.Count != 0;
    /// <summary>
    /// Enumerates from the top of the stack, so the open window comes first.
    /// </summary>
    public IEnumerable<WindowHistoryEntry> History => windowHistory;
    public IEnumerable<WindowHistoryEntry> Queue => windowQueue;
    public int HistoryCount => windowHistory.Count;
    public int QueueCount => windowQueue.Count;

    public override void Initialize()
    {
        base.Initialize();
        windowQueue = new Queue<WindowHistoryEntry>();
        windowHistory = new Stack<WindowHistoryEntry>();
        screensTransitioning = new HashSet<IUIScreenController>();
    }

    protected override void OnCloned(CloneContext context) => Initialize();

    public override void ShowScreen(IWindowController screen) => ShowScreen(screen, null);

    public override void ShowScreen(IWindowController screen, IScreenProperties? properties)
    {
        // A null record is accepted, while a record of another type is refused before anything is
        // queued or shown.
        var windowProperties = properties as IWindowProperties;
        if (properties is not null && windowProperties is null)
        {
            Log.Error("Properties passed have wrong type! (" + properties.GetType() + " instead of " + typeof(IWindowProperties) + ")");
            return;
        }
        if (ShouldEnqueue(screen, windowProperties)) EnqueueWindow(screen, windowProperties);
        else DoShow(new WindowHistoryEntry(screen, windowProperties));
    }

    public override void HideScreen(IWindowController screen)
    {
        if (screen != CurrentWindow)
        {
            Log.Error(string.Format("[WindowUILayer] Hide requested on WindowId {0} but that's not the currently open one ({1})! Ignoring request.",
                screen.ScreenId, CurrentWindow is not null ? CurrentWindow.ScreenId : "current is null"));
            return;
        }
        // Removes the closing window's own entry, which DoShow put on top. With A and B in the
        // history and C queued, closing B shows C and leaves A, C; closing C then shows A.
        windowHistory.Pop();
        AddTransition(screen);
        screen.Hide(true);
        // Cleared before DoShow, which would otherwise take the closing window as still open and
        // hide it again.
        CurrentWindow = null;
        if (windowQueue.Count > 0) DoShow(windowQueue.Dequeue());
        else if (windowHistory.Count > 0) DoShow(windowHistory.Pop());
    }

    /// <summary>
    /// Calls Hide on each registered window, open or not, and forgets the history. The queue is
    /// kept: its entries wait until a later HideScreen serves them or DropQueued removes them.
    /// </summary>
    public override void HideAll(bool animate = true)
    {
        foreach (var screen in registeredScreens.Values) screen.Hide(animate);
        CurrentWindow = null;
        priorityParaLayer?.RefreshDarken();
        windowHistory.Clear();
    }

    /// <summary>Takes the waiting entries of that window out of the queue, which a close-all keeps.</summary>
    public void DropQueued(string screenId)
    {
        // One full turn of the queue: the count is read once, so entries put back are not visited
        // twice and keep their order. Dropping A from A, B, A, C leaves B, C.
        for (int i = windowQueue.Count; i > 0; i--)
        {
            var entry = windowQueue.Dequeue();
            if (entry.Screen.ScreenId != screenId) windowQueue.Enqueue(entry);
        }
    }

    public override void ReparentScreen(IUIScreenController controller, Transform screenTransform)
    {
        if (controller is not IWindowController window)
        {
            Log.Error("[WindowUILayer] Screen " + screenTransform.name + " is not a Window!");
        }
        else if (IsModal(window) && priorityParaLayer is not null)
        {
            priorityParaLayer.AddScreen(screenTransform);
            return;
        }
        base.ReparentScreen(controller, screenTransform);
    }

    protected override void ProcessScreenRegister(string screenId, IWindowController controller)
    {
        base.ProcessScreenRegister(screenId, controller);
        controller.InTransitionFinished += OnInAnimationFinished;
        controller.OutTransitionFinished += OnOutAnimationFinished;
        controller.CloseRequest += OnCloseRequestedByWindow;
    }

    protected override void ProcessScreenUnregister(string screenId, IWindowController controller)
    {
        base.ProcessScreenUnregister(screenId, controller);
        controller.InTransitionFinished -= OnInAnimationFinished;
        controller.OutTransitionFinished -= OnOutAnimationFinished;
        controller.CloseRequest -= OnCloseRequestedByWindow;
        // A screen destroyed mid-transition would otherwise keep touches blocked for good.
        RemoveTransition(controller);
    }

    private bool ShouldEnqueue(IWindowController controller, IWindowProperties? windowProp)
    {
        // With nothing open and nothing waiting, even an "enqueue" window shows at once, since
        // only a close serves the queue.
        if (CurrentWindow is null && windowQueue.Count == 0) return false;
        // A record that suppresses the template's properties decides alone; otherwise the
        // controller's own priority counts.
        if (windowProp is not null && windowProp.SuppressTemplateProperties)
            return windowProp.WindowQueuePriority == WindowPriority.Enqueue;
        return controller.WindowPriority == WindowPriority.Enqueue;
    }

    private void EnqueueWindow(IWindowController screen, IWindowProperties? properties)
        => windowQueue.Enqueue(new WindowHistoryEntry(screen, properties));

    private void DoShow(WindowHistoryEntry entry)
    {
        // Showing the open window again still pushes a second entry, so closing it once brings it
        // back with the earlier record.
        if (CurrentWindow == entry.Screen)
        {
            Log.Warning(string.Format("[WindowUILayer] The requested WindowId ({0}) is already open! This will add a duplicate to the history and might cause inconsistent behaviour. It is recommended that if you need to open the samescreen multiple times (eg: when implementing a warning message pop-up), it closes itself upon the player inputthat triggers the continuation of the flow.",
                CurrentWindow.ScreenId));
        }
        else if (CurrentWindow is not null && CurrentWindow.HideOnForegroundLost && !entry.Screen.IsPopup)
        {
            // A popup never gets here, so the window beneath it stays visible.
            CurrentWindow.Hide(true);
        }
        windowHistory.Push(entry);
        // Joins the set before Show, so a transition that finishes inside that call finds its
        // entry to remove; added afterwards, it would stay and keep touches blocked.
        AddTransition(entry.Screen);
        // The window is passed to Raise directly because RefreshDarken only finds screens that are
        // already active, and this one has yet to show.
        if (IsModal(entry.Screen) && entry.Screen is Component window) priorityParaLayer?.Raise(window.transform);
        entry.Show();
        CurrentWindow = entry.Screen;
    }

    private void OnInAnimationFinished(IUIScreenController screen) => RemoveTransition(screen);

    private void OnOutAnimationFinished(IUIScreenController screen)
    {
        // The dimming is worked out again only when a modal window's out transition ends, so it
        // stays in place while the window animates away.
        RemoveTransition(screen);
        if (screen is IWindowController window && IsModal(window)) priorityParaLayer?.RefreshDarken();
    }

    /// <summary>Popups, and windows that ask to be shown as one, sit in the popup sub-layer over the dimming.</summary>
    public static bool IsModal(IWindowController window) => window.IsPopup || window is IModalScreen { IsModal: true };

    /// <summary>
    /// Goes through HideScreen, so a request from a window that is not current is logged and
    /// ignored.
    /// </summary>
    private void OnCloseRequestedByWindow(IUIScreenController screen)
    {
        if (screen is IWindowController window) HideScreen(window);
    }

    private void AddTransition(IUIScreenController screen)
    {
        screensTransitioning.Add(screen);
        // Raised on each add, while the unblock comes once, when the set empties: closing B and
        // returning to A gives two block requests and one unblock. Handlers must not count them as
        // pairs.
        RequestScreenBlock?.Invoke();
    }

    private void RemoveTransition(IUIScreenController screen)
    {
        if (!screensTransitioning.Remove(screen)) return;
        if (screensTransitioning.Count == 0) RequestScreenUnblock?.Invoke();
    }
}
