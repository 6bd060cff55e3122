
/*
 * Defines the priorities and the argument records handed to panels and windows. A window
 * controller's SetProperties copies the queue priority, hide flag and popup flag of its current
 * record into the incoming one unless SuppressTemplateProperties is set, so the caller's record is
 * itself changed. A panel controller takes the new record as it is. In both record classes the
 * interface properties read and write the public fields, so either route sees the same value.
 */
namespace Qorv.UI;

public enum PanelPriority
{
    /// <summary>
    /// Also what a panel controller reports while it holds no record.
    /// </summary>
    None = 0,
    PanelForceground = 1,
    Prioritary = 2,
    Package = 3,
    Tutorial = 4,
    Blocker = 5,
    Reward = 6,
}

public enum WindowPriority
{
    ForceForeground = 0,
    Enqueue = 1,
}

/// <summary>Marker of every screen's arguments record.</summary>
public interface IScreenProperties { }

public interface IPanelProperties : IScreenProperties
{
    PanelPriority Priority { get; set; }
}

public interface IWindowProperties : IScreenProperties
{
    WindowPriority WindowQueuePriority { get; set; }
    bool HideOnForegroundLost { get; set; }
    bool IsPopup { get; set; }
    bool SuppressTemplateProperties { get; set; }
}

/// <summary>Arguments of a panel; the priority picks the panel's sub-layer when it is first registered.</summary>
public class PanelProperties : IPanelProperties
{
    public PanelPriority priority = PanelPriority.None;

    public PanelPriority Priority
    {
        get => priority;
        set => priority = value;
    }
}

/// <summary>
/// Arguments of a window. The three flags only take effect from a record that sets
/// <see cref="SuppressTemplateProperties"/>; otherwise the window keeps its template's flags.
/// </summary>
public class WindowProperties : IWindowProperties
{
    public bool hideOnForegroundLost;
    public WindowPriority windowQueuePriority;
    public bool isPopup;
    public bool suppressTemplateProperties;

    public WindowProperties()
    {
        // The other two constructors start this flag at false, so switching constructor changes it
        // for a record that suppresses the template.
        hideOnForegroundLost = true;
        windowQueuePriority = WindowPriority.ForceForeground;
        isPopup = false;
        suppressTemplateProperties = false;
    }

    public WindowProperties(bool suppressTemplateProperties)
    {
        hideOnForegroundLost = false;
        windowQueuePriority = WindowPriority.ForceForeground;
        isPopup = false;
        this.suppressTemplateProperties = suppressTemplateProperties;
    }

    /// <summary>
    /// Passing a priority alone does not make it stick: with Enqueue and the default
    /// suppressTemplateProperties of false, a window whose current record says ForceForeground
    /// writes ForceForeground back over it.
    /// </summary>
    public WindowProperties(WindowPriority priority, bool hideOnForegroundLost = false, bool suppressTemplateProperties = false)
    {
        windowQueuePriority = priority;
        this.hideOnForegroundLost = hideOnForegroundLost;
        isPopup = false;
        this.suppressTemplateProperties = suppressTemplateProperties;
    }

    public WindowPriority WindowQueuePriority
    {
        get => windowQueuePriority;
        set => windowQueuePriority = value;
    }

    public bool HideOnForegroundLost
    {
        get => hideOnForegroundLost;
        set => hideOnForegroundLost = value;
    }

    public bool IsPopup
    {
        get => isPopup;
        set => isPopup = value;
    }

    public bool SuppressTemplateProperties
    {
        get => suppressTemplateProperties;
        set => suppressTemplateProperties = value;
    }
}
