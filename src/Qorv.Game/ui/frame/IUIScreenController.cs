/*
 * Contracts that let the layers drive screens without knowing their record type; results come back
 * through delegate properties, so subscribe with += because a plain = drops the other listeners.
 */
namespace Qorv.UI;

public interface IUIScreenController
{
    string ScreenId { get; set; }
    bool IsVisible { get; }
    /// <summary>The record last shown (the template's own before the first show).</summary>
    IScreenProperties Record { get; }
    /// <summary>
    /// Null keeps the record the screen already has.
    /// </summary>
    void Show(IScreenProperties? props = null);
    void Hide(bool animate = true);
    /// <summary>
    /// Also raised when Show refuses a wrong record type.
    /// </summary>
    Action<IUIScreenController>? InTransitionFinished { get; set; }
    Action<IUIScreenController>? OutTransitionFinished { get; set; }
    Action<IUIScreenController>? CloseRequest { get; set; }
    Action<IUIScreenController>? ScreenDestroyed { get; set; }
}

public interface IWindowController : IUIScreenController
{
    bool HideOnForegroundLost { get; }
    bool IsPopup { get; }
    bool IsCantBack { get; }
    WindowPriority WindowPriority { get; }
}

public interface IPanelController : IUIScreenController
{
    PanelPriority Priority { get; }
}
