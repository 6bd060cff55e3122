namespace Qorv.UI;

/// <summary>A panel: any number can be visible; its priority picks its sub-layer at registration.</summary>
public abstract class APanelController<TProps> : AUIScreenController<TProps>, IPanelController
    where TProps : PanelProperties, new()
{
    public PanelPriority Priority => properties?.Priority ?? PanelPriority.None;

    protected sealed override void SetProperties(TProps props) => properties = props;
}

public abstract class APanelController : APanelController<PanelProperties> { }

/// <summary>A window: one is current, the others wait in the history or the queue.</summary>
public abstract class AWindowController<TProps> : AUIScreenController<TProps>, IWindowController
    where TProps : WindowProperties, new()
{
    public bool HideOnForegroundLost => properties.HideOnForegroundLost;
    public bool IsPopup => properties.IsPopup;
    public bool IsCantBack => isCantBack;
    public WindowPriority WindowPriority => properties.WindowQueuePriority;

    /// <summary>Asks the window layer to close this window (a close button calls it).</summary>
    public virtual void UI_Close() => CloseRequest?.Invoke(this);

    protected override void SetProperties(TProps props)
    {
        if (props is null) return;
        if (!props.SuppressTemplateProperties)
        {
            // Only a record that says so may change how the window queues, hides and dims.
            props.HideOnForegroundLost = properties.HideOnForegroundLost;
            props.WindowQueuePriority = properties.WindowQueuePriority;
            props.IsPopup = properties.IsPopup;
        }
        properties = props;
    }

    protected override void HierarchyFixOnShow() => transform.SetAsLastSibling();
}

public abstract class AWindowController : AWindowController<WindowProperties> { }
