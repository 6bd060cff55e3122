using Qorv.Engine.Scene;

namespace Qorv.UI;

public sealed class PanelPriorityLayerListEntry
{
    public PanelPriority priority;
    public Transform? targetParent;

    public PanelPriorityLayerListEntry() { }

    public PanelPriorityLayerListEntry(PanelPriority priority, Transform targetParent)
    {
        this.priority = priority;
        this.targetParent = targetParent;
    }
}

/// <summary>The sub-layers (para layers) of the panel layer, one per priority.</summary>
public sealed class PanelPriorityLayerList
{
    public List<PanelPriorityLayerListEntry> paraLayers = new();
    private Dictionary<PanelPriority, Transform>? lookup;

    public PanelPriorityLayerList() { }

    public PanelPriorityLayerList(List<PanelPriorityLayerListEntry> entries) => paraLayers = entries;

    public Dictionary<PanelPriority, Transform> ParaLayerLookup
    {
        get
        {
            if (lookup is null || lookup.Count == 0)
            {
                lookup = new Dictionary<PanelPriority, Transform>();
                foreach (var entry in paraLayers)
                {
                    if (entry.targetParent is null) continue;
                    // A priority listed twice is a template mistake: fail loudly rather than pick one.
                    if (!lookup.TryAdd(entry.priority, entry.targetParent))
                        throw new InvalidOperationException("Panel priority listed twice: " + entry.priority);
                }
            }
            return lookup;
        }
    }
}

/// <summary>
/// The layer where any number of panels are visible at once. It also keeps track of whether a
/// closable panel (priorities <see cref="PanelPriority.Package"/> and <see cref="PanelPriority.Reward"/>)
/// is open, which the back key asks before it closes windows.
/// </summary>
public sealed class PanelUILayer : AUILayer<IPanelController>
{
    public PanelPriorityLayerList priorityLayers = new();
    /// <summary>Keeps the order and dimming of modal screens; the panels of its layers are modal.</summary>
    public WindowParaLayer? modalLayer;
    private bool isCloseAllPanel = true;
    public List<PanelPriority> panelPriorities = new() { PanelPriority.Package, PanelPriority.Reward };

    public bool IsCloseAllPanel => isCloseAllPanel;

    protected override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        panelPriorities = new List<PanelPriority>(panelPriorities);
        var entries = new List<PanelPriorityLayerListEntry>(priorityLayers.paraLayers.Count);
        foreach (var e in priorityLayers.paraLayers)
            entries.Add(new PanelPriorityLayerListEntry { priority = e.priority, targetParent = context.Remap(e.targetParent) });
        priorityLayers = new PanelPriorityLayerList(entries);
    }

    public override void ReparentScreen(IUIScreenController controller, Transform screenTransform)
    {
        if (controller is IModalScreen { IsModal: true } && modalLayer is not null)
            modalLayer.AddScreen(screenTransform);
        else if (controller is IPanelController panel
            && priorityLayers.ParaLayerLookup.TryGetValue(panel.Priority, out var parent))
            screenTransform.SetParent(parent, false);
        else
            base.ReparentScreen(controller, screenTransform);
    }

    public override void ShowScreen(IPanelController screen)
    {
        RaiseIfModal(screen);
        screen.Show();
        CheckCloseAllPanel();
    }

    public override void ShowScreen(IPanelController screen, IScreenProperties? properties)
    {
        RaiseIfModal(screen);
        screen.Show(properties);
        CheckCloseAllPanel();
    }

    public override void HideScreen(IPanelController screen)
    {
        screen.Hide(true);
        CheckCloseAllPanel();
    }

    protected override void ProcessScreenRegister(string screenId, IPanelController controller)
    {
        base.ProcessScreenRegister(screenId, controller);
        controller.OutTransitionFinished += OnOutTransitionFinished;
    }

    protected override void ProcessScreenUnregister(string screenId, IPanelController controller)
    {
        base.ProcessScreenUnregister(screenId, controller);
        controller.OutTransitionFinished -= OnOutTransitionFinished;
    }

    // A modal panel opened over another screen is drawn over it: the newest modal screen is on top.
    private void RaiseIfModal(IPanelController screen)
    {
        if (modalLayer is not null && screen is Component c && modalLayer.IsModalLayer(c.transform.parent))
            modalLayer.Raise(c.transform);
    }

    private void OnOutTransitionFinished(IUIScreenController screen)
    {
        if (modalLayer is not null && screen is Component c && modalLayer.IsModalLayer(c.transform.parent))
            modalLayer.RefreshDarken();
    }

    public override void HideAll(bool animate = true)
    {
        foreach (var screen in registeredScreens.Values) screen.Hide(animate);
    }

    public bool IsPanelVisible(string panelId) => registeredScreens.TryGetValue(panelId, out var panel) && panel.IsVisible;

    public void CheckCloseAllPanel()
    {
        isCloseAllPanel = true;
        foreach (var priority in panelPriorities)
            if (GetPanelAvailable(priority) is not null) isCloseAllPanel = false;
    }

    /// <summary>The top-most panel whose object is active in the priority's para layer, or null.</summary>
    public IPanelController? GetPanelAvailable(PanelPriority priority)
    {
        if (!priorityLayers.ParaLayerLookup.TryGetValue(priority, out var layer)) return null;
        for (var i = layer.childCount - 1; i >= 0; i--)
        {
            var child = layer.GetChild(i).gameObject;
            // The modal layers also hold the shared dimming, which is no panel.
            if (child.activeSelf && child.GetComponent<IPanelController>() is { } panel) return panel;
        }
        return null;
    }

    public void HideCurrentPanelInParaLayer(PanelPriority priority)
    {
        var panel = GetPanelAvailable(priority);
        if (panel is null) return;
        HideScreen(panel);
        // Cut an animated hide short: the back key means "gone now".
        if (panel is Component component) component.gameObject.SetActive(false);
        modalLayer?.RefreshDarken();
        CheckCloseAllPanel();
    }
}
