/*
 * Builds and runs a browser of screens for developers. BuildTemplate assembles the object tree and
 * stores its parts in the public fields; when the window receives its properties, OnPropertiesSet
 * clones one button per catalog entry, and presses go through Open or TogglePanel to UIController.
 * Meanwhile Update polls the frame, and Describe rewrites the state text only when a hash of that
 * state changes. DevScreens.Enable sets the developer flag and hands the template builder to the
 * catalog.
 */
using System.Numerics;
using System.Text;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.App;

namespace Qorv.UI;

/// <summary>
/// Developer screen: every screen id as a button that opens the window (or shows and hides the
/// panel) through the hub, with a switch that queues the windows it opens, and the live
/// state of the window history, the queue and the closable panels.
/// </summary>
public sealed class DevScreensWindow : AWindowController
{
    public const string Id = "DevScreensWindow";

    public UIText? textState;
    public Toggle? toggleEnqueue;
    public Button? buttonBack;
    public Button? buttonCloseAll;
    public Transform? listParent;
    public GameObject? templateEntry;
    public RectTransform? sheet;
    /// <summary>
    /// Shared by Describe and Join: Describe clears it, Join appends to it, and the text is
    /// complete only once Describe returns.
    /// </summary>
    private StringBuilder builder = new(256);
    /// <summary>
    /// Hash of the state last written to the text. A computed hash is very unlikely to equal
    /// int.MinValue, so the first Update with a frame writes the text.
    /// </summary>
    private int stateSignature = int.MinValue;
    /// <summary>
    /// Set once the buttons exist, so that receiving properties again on a reopen doesn't add a
    /// second set.
    /// </summary>
    private bool listBuilt;

    // Over a running game the browser keeps to the lower part of the screen, so the screen it opened shows above.
    private const float BandTop = 0.6f;

    /// <summary>
    /// Gives each clone a buffer of its own, so two instances can't mix their text.
    /// </summary>
    protected override void OnCloned(CloneContext context) => builder = new StringBuilder(256);

    /// <summary>On its own (--dev-screens) nothing is behind the browser: it takes the whole screen, and the
    /// screens it opens draw over it.</summary>
    public void FillScreen()
    {
        // Replaces the band from BandTop to 1 that BuildTemplate set. The fractions count
        // downwards, so 0 to 1 covers the full height.
        if (sheet is not null) UIBuild.Band(sheet.gameObject, 0f, 1f);
    }

    protected override void AddListeners()
    {
        // The lambdas look up UIController.Instance when pressed, not when the listeners are
        // added.
        buttonBack?.onClick.AddListener(() => UIController.Instance.CloseCurrentWindow());
        buttonCloseAll?.onClick.AddListener(() => UIController.Instance.CloseAllWindow());
    }

    protected override void OnPropertiesSet()
    {
        // Leaving early for a missing template or parent keeps listBuilt false, so a later call
        // can still build the list.
        if (listBuilt || templateEntry is null || listParent is null) return;
        listBuilt = true;
        foreach (var info in ScreenCatalog.All) AddEntry(info.Id, info.IsWindow, info.Record);
        // Developer screens come as bare ids, so they are listed as windows with plain
        // WindowProperties. The browser leaves itself out.
        foreach (var id in ScreenCatalog.DevScreenIds)
            if (id != Id) AddEntry(id, true, typeof(WindowProperties));
    }

    private void AddEntry(string id, bool isWindow, Type record)
    {
        var entry = Instantiate(templateEntry!, listParent);
        entry.name = id;
        // The template is kept inactive, so each copy has to be switched on.
        entry.SetActive(true);
        var button = entry.GetComponent<Button>()!;
        entry.GetComponentInChildren<UIText>(true)!.text = (isWindow ? "W  " : "P  ") + id;
        // The record type matters only for windows. With the queue switch on, Open creates an
        // instance of it, so it must derive from WindowProperties and have a public parameterless
        // constructor.
        if (isWindow) button.onClick.AddListener(() => Open(id, record));
        else button.onClick.AddListener(() => TogglePanel(id));
    }

    /// <summary>Opens a window by id; with the switch on it waits in the queue like an "enqueue" window.</summary>
    public void Open(string id, Type record)
    {
        // A missing toggle counts as off, so the window then opens at once with no properties
        // passed.
        if (toggleEnqueue is not { isOn: true })
        {
            UIController.Instance.OpenWindow(id);
            return;
        }
        // A record of the screen's own type that overrides its template: queued, other flags kept.
        var properties = (WindowProperties)Activator.CreateInstance(record)!;
        // Null when the frame, its window layer or the registration is missing.
        // HideOnForegroundLost then falls back to true, and IsPopup to the catalog's value, or
        // false for an id the catalog doesn't hold.
        var screen = UIController.Instance.Frame?.windowLayer?.GetScreen(id);
        properties.SuppressTemplateProperties = true;
        properties.HideOnForegroundLost = screen?.HideOnForegroundLost ?? true;
        properties.IsPopup = screen?.IsPopup ?? (ScreenCatalog.TryGet(id, out var info) && info.IsPopup);
        properties.WindowQueuePriority = WindowPriority.Enqueue;
        UIController.Instance.OpenWindow(id, properties);
    }

    public void TogglePanel(string id)
    {
        var hub = UIController.Instance;
        // The state is asked of the hub on each press, so a panel opened or closed elsewhere still
        // toggles correctly.
        if (hub.IsPanelOpen(id)) hub.HidePanel(id);
        else hub.ShowPanel(id);
    }

    protected override void Update()
    {
        var frame = UIController.Instance.Frame;
        // Until the frame has a window layer there is nothing to describe; this check is also what
        // lets Describe use windowLayer without testing it.
        if (frame?.windowLayer is not { } windows || textState is null) return;
        // Covers the current window, both counts, both flags and the visible panels. A value newly
        // printed by Describe needs a place here too, or its change alone won't refresh the text.
        var signature = HashCode.Combine(windows.CurrentWindow, windows.HistoryCount, windows.QueueCount,
            frame.IsCloseAllPanel, frame.IsInputBlocked, VisiblePanels(frame));
        // Spares building a string and setting the label on frames where nothing changed.
        if (signature == stateSignature) return;
        stateSignature = signature;
        textState.text = Describe(frame);
    }

    /// <summary>
    /// Folds the visible panels into one number, 0 if there are none. HashCode is seeded per
    /// process, so the result is only good for comparing within one run.
    /// </summary>
    private static int VisiblePanels(Qorv.UI.UIFrame frame)
    {
        var hash = 0;
        if (frame.panelLayer is null) return hash;
        foreach (var panel in frame.panelLayer.RegisteredScreens)
            if (panel.IsVisible) hash = HashCode.Combine(hash, panel);
        return hash;
    }

    /// <summary>The frame's state as the screen shows it.</summary>
    public string Describe(Qorv.UI.UIFrame frame)
    {
        // The caller must make sure the window layer exists, as Update does.
        var windows = frame.windowLayer!;
        builder.Clear();
        builder.Append("Current: ").Append(windows.CurrentWindow?.ScreenId ?? "-");
        builder.Append("\nHistory (top first): ");
        Join(windows.History);
        builder.Append("\nQueue (next first): ");
        Join(windows.Queue);
        builder.Append("\nPanels: ");
        // Picks the separator: nothing before the first visible panel, a comma before later ones,
        // and a lone dash if none was found.
        var any = false;
        if (frame.panelLayer is not null)
            foreach (var panel in frame.panelLayer.RegisteredScreens)
            {
                if (!panel.IsVisible) continue;
                builder.Append(any ? ", " : "").Append(panel.ScreenId).Append(" [").Append(panel.Priority).Append(']');
                any = true;
            }
        if (!any) builder.Append('-');
        // The flag is true when no closable panel is open, hence the inverted words.
        builder.Append("\nClosable panel open: ").Append(frame.IsCloseAllPanel ? "no" : "yes");
        builder.Append("   Touch blocked: ").Append(frame.IsInputBlocked ? "yes" : "no");
        return builder.ToString();
    }

    /// <summary>
    /// Appends to the shared builder instead of returning text: entries A and B give "A &gt; B", an
    /// empty sequence gives "-".
    /// </summary>
    private void Join(IEnumerable<WindowHistoryEntry> entries)
    {
        var any = false;
        foreach (var entry in entries)
        {
            builder.Append(any ? " > " : "").Append(entry.Screen.ScreenId);
            any = true;
        }
        if (!any) builder.Append('-');
    }

    public static GameObject BuildTemplate()
    {
        var root = UIBuild.ScreenRoot(Id);
        var sheet = UIBuild.Card("Sheet", root.transform);
        UIBuild.Band(sheet.gameObject, BandTop, 1f);

        var window = root.AddComponent<DevScreensWindow>();
        window.sheet = UIBuild.Rect(sheet.gameObject);
        // Stays visible under the windows it opens, so the history can be walked back from here.
        window.properties = new WindowProperties { HideOnForegroundLost = false };

        window.textState = UIBuild.Label("State", sheet.transform, "", 26f, HorizontalAlign.Left, color: UIPalette.TextSubtle);
        UIBuild.Place(window.textState.gameObject, new Vector2(0.5f, 0f), new Vector2(1020f, 224f), new Vector2(0f, 12f));

        // Slot 0 puts the switch at x 20; the two buttons below continue the same 260 step at 280
        // and 540.
        window.toggleEnqueue = Switch("Enqueue", sheet.transform, 0);
        window.buttonBack = UIBuild.Button("Back", sheet.transform, new Vector2(240f, 80f), out var back);
        back.text = "Back";
        back.fontSize = 32f;
        UIBuild.Place(window.buttonBack.gameObject, new Vector2(0f, 0f), new Vector2(240f, 80f), new Vector2(280f, 246f));
        window.buttonCloseAll = UIBuild.Button("CloseAll", sheet.transform, new Vector2(240f, 80f), out var closeAll);
        closeAll.text = "Close all";
        closeAll.fontSize = 32f;
        UIBuild.Place(window.buttonCloseAll.gameObject, new Vector2(0f, 0f), new Vector2(240f, 80f), new Vector2(540f, 246f));

        var viewport = UIBuild.Node("Viewport", sheet.transform);
        var vp = UIBuild.Rect(viewport);
        vp.anchorMin = new Vector2(0f, 0f);
        vp.anchorMax = new Vector2(1f, 1f);
        vp.pivot = new Vector2(0.5f, 1f);
        // With stretched anchors these are amounts taken off the parent: 20 on each side, and 360
        // in height. The -20 offset puts 20 of that at the pivot's edge and leaves 340 at the
        // other for the state text and buttons.
        vp.sizeDelta = new Vector2(-40f, -360f);
        vp.anchoredPosition = new Vector2(0f, -20f);
        var content = ScrollViewBuild.Vertical(viewport, out _);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        // Two columns of 505 and a gap of 10 make 1020, the width of the state text.
        grid.cellSize = new Vector2(505f, 72f);
        grid.spacing = new Vector2(10f, 8f);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 2;
        window.listParent = content.transform;

        // Parented to the root and not to the grid content, so the template takes no cell;
        // AddEntry puts its clones into the grid.
        var entry = UIBuild.Button("Entry", root.transform, new Vector2(505f, 72f), out var caption, ButtonStyle.Neutral);
        caption.fontSize = 28f;
        caption.alignment = HorizontalAlign.Left;
        UIBuild.Rect(caption.gameObject).sizeDelta = new Vector2(-24f, 0f);
        entry.gameObject.SetActive(false);
        window.templateEntry = entry.gameObject;
        return root;
    }

    private static Toggle Switch(string label, Transform parent, int slot)
    {
        var go = UIBuild.Node(label, parent);
        // Each slot is 240 wide plus a gap of 20, so slot 1 would start at 280.
        UIBuild.Place(go, new Vector2(0f, 0f), new Vector2(240f, 80f), new Vector2(20f + slot * 260f, 246f));
        var background = go.AddComponent<Image>();
        background.color = UIPalette.Inset;
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = background;
        var check = UIBuild.Stretched("On", go.transform).AddComponent<Image>();
        check.color = UIPalette.SecondaryDeep;
        // Lets presses reach the background behind the mark, which is the toggle's target graphic.
        check.raycastTarget = false;
        toggle.graphic = check;
        var caption = UIBuild.Label("Label", go.transform, label, 32f, weight: FontWeight.Bold);
        UIBuild.Rect(caption.gameObject).Stretch();
        // Starts off without running any change listeners.
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }
}

/// <summary>Turns the developer screens on (the app calls it with developer mode on).</summary>
public static class DevScreens
{
    public static void Enable()
    {
        GameServices.Current.DeveloperMode = true;
        // Passes the method itself, so no template is built by this call.
        ScreenCatalog.AddDevScreen(DevScreensWindow.Id, DevScreensWindow.BuildTemplate);
    }
}
