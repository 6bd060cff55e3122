/*
 * Gives frame tests a real UIFrame with small probe screens in place of the game's. The
 * constructor registers and instantiates the frame template; AddWindow and AddPanel then describe
 * a probe, and Add registers its builder and hands the frame the grown list of paths. Tests open
 * screens through Frame and read the results back through the lookup helpers. Screens have to be
 * added before they are opened.
 */
using Qorv.Engine.Scene;
using Qorv.Tests.Engine;
using Qorv.UI;

namespace Qorv.Tests.UIFrame;

/// <summary>A window that counts how often it was filled from its record.</summary>
public sealed class ProbeWindow : AWindowController
{
    public int filled;
    protected override void OnPropertiesSet() => filled++;
}

/// <summary>
/// The panel counterpart of ProbeWindow, counting the same way.
/// </summary>
public sealed class ProbePanel : APanelController
{
    public int filled;
    protected override void OnPropertiesSet() => filled++;
}

/// <summary>A fresh engine with the real frame template and probe screens registered by id.</summary>
public abstract class FrameTest : HeadlessTest
{
    protected readonly Qorv.UI.UIFrame Frame;
    private readonly List<string> paths = new();

    /// <summary>
    /// The template must be registered before Load can find it by its path.
    /// </summary>
    protected FrameTest()
    {
        FrameTemplate.Register();
        Frame = EngineObject.Instantiate(Templates.Load(FrameTemplate.Path)!).GetComponent<Qorv.UI.UIFrame>()!;
    }

    /// <summary>
    /// The defaults describe a plain window that opens at once, hides when another covers it and
    /// can be closed by going back. The builder runs later than this call, so the transition
    /// factory is given the new object.
    /// </summary>
    protected void AddWindow(string id, bool popup = false, bool enqueue = false, bool hideOnForegroundLost = true,
        bool cantBack = false, Func<GameObject, ATransitionComponent?>? transition = null)
    {
        Add(id, () =>
        {
            var go = new GameObject(id);
            var window = go.AddComponent<ProbeWindow>();
            window.properties = new WindowProperties
            {
                IsPopup = popup,
                WindowQueuePriority = enqueue ? WindowPriority.Enqueue : WindowPriority.ForceForeground,
                HideOnForegroundLost = hideOnForegroundLost,
            };
            window.isCantBack = cantBack;
            // One component serves both directions; without a factory the window's own settings
            // stay as they are.
            if (transition is not null) window.animIn = window.animOut = transition(go);
            return go;
        });
    }

    protected void AddPanel(string id, PanelPriority priority)
    {
        Add(id, () =>
        {
            var go = new GameObject(id);
            go.AddComponent<ProbePanel>().properties = new PanelProperties { Priority = priority };
            return go;
        });
    }

    protected void AddTemplate(string id, Func<GameObject> build) => Add(id, build);

    private void Add(string id, Func<GameObject> build)
    {
        var path = "Templates/Test/" + id;
        Templates.Register(path, build);
        paths.Add(path);
        // Passes the whole list each time, so earlier screens stay known when another is added.
        Frame.SetAllScreens(new ScreenTemplateList(paths));
    }

    protected ProbeWindow Window(string id) => (ProbeWindow)Frame.windowLayer!.GetScreen(id)!;
    protected ProbePanel Panel(string id) => (ProbePanel)Frame.panelLayer!.GetScreen(id)!;
    /// <summary>
    /// Looks in the window layer first, then among the panels. An id found in neither throws
    /// instead of giving false, so a mistyped or unopened screen does not pass as hidden.
    /// </summary>
    protected bool Visible(string id) => Frame.windowLayer!.GetScreen(id) is Component c ? c.gameObject.activeSelf : ((Component)Frame.panelLayer!.GetScreen(id)!).gameObject.activeSelf;
    protected string? Current => Frame.CurrentWindow?.ScreenId;
    protected GameObject Darken => Frame.windowLayer!.priorityParaLayer!.darkenBgObject!;
}
