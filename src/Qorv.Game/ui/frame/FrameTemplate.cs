using Qorv.Engine.Scene;

namespace Qorv.UI;

/// <summary>
/// The frame template: the two layers and the panel sub-layers, in drawing order from the bottom:
/// plain panels, "PanelForceground" panels, windows, "Prioritary" panels (the top bar), then the modal
/// layers (popup windows, "Package" and "Reward" panels: the layer of the newest modal screen moves on
/// top, with the one dimming right under that screen), then "Tutorial" and "Blocker" panels, and the
/// touch catcher on top.
/// </summary>
public static class FrameTemplate
{
    public const string Path = "Templates/UI/UIFrame";

    private static readonly PanelPriority[] BelowWindows = { PanelPriority.PanelForceground };
    private static readonly PanelPriority[] AboveWindows = { PanelPriority.Prioritary };
    private static readonly PanelPriority[] Modal = { PanelPriority.Package, PanelPriority.Reward };
    private static readonly PanelPriority[] AboveModal = { PanelPriority.Tutorial, PanelPriority.Blocker };

    public static void Register()
    {
        if (!Templates.Exists(Path)) Templates.Register(Path, Build);
    }

    public static GameObject Build()
    {
        var root = UIBuild.Canvas("UIFrame");
        var panels = UIBuild.Layer("PanelLayer", root.transform).AddComponent<PanelUILayer>();
        var entries = new List<PanelPriorityLayerListEntry>();
        foreach (var priority in BelowWindows) entries.Add(new(priority, UIBuild.Layer(priority.ToString(), root.transform).transform));

        var windows = UIBuild.Layer("WindowLayer", root.transform).AddComponent<WindowUILayer>();
        foreach (var priority in AboveWindows) entries.Add(new(priority, UIBuild.Layer(priority.ToString(), root.transform).transform));
        var popups = UIBuild.Layer("PriorityWindowLayer", root.transform).AddComponent<WindowParaLayer>();
        var darken = UIBuild.Dimming("DarkenBG", popups.transform);
        darken.SetActive(false);
        popups.darkenBgObject = darken;
        windows.priorityParaLayer = popups;
        panels.modalLayer = popups;
        foreach (var priority in Modal)
        {
            var layer = UIBuild.Layer(priority.ToString(), root.transform).transform;
            entries.Add(new(priority, layer));
            popups.modalLayers.Add(layer);
        }
        foreach (var priority in AboveModal) entries.Add(new(priority, UIBuild.Layer(priority.ToString(), root.transform).transform));
        panels.priorityLayers = new PanelPriorityLayerList(entries);

        var frame = root.AddComponent<UIFrame>();
        frame.panelLayer = panels;
        frame.windowLayer = windows;
        var blocker = UIBuild.TouchCatcher("InputBlocker", root.transform);
        blocker.SetActive(false);
        frame.inputBlocker = blocker;
        return root;
    }
}
