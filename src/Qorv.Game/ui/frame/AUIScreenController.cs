using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;

namespace Qorv.UI;

/// <summary>
/// Base of every screen component. A screen is shown with an optional record of its own type and
/// hidden with or without its out transition; it reports the ends of its transitions so the window
/// layer knows when to let touches through again.
/// </summary>
public abstract class AUIScreenController<TProps> : Component, IUIScreenController
    where TProps : class, IScreenProperties, new()
{
    public ATransitionComponent? animIn;
    public ATransitionComponent? animOut;
    /// <summary>The template's own record until a record is applied, then the last one applied.</summary>
    public TProps properties = new();
    public bool isCantBack;

    private string screenId = "";
    private bool isVisible;
    // Counts hides; an out transition whose hide a later show took back must not hide the screen.
    private int hideVersion;
    private bool hiding;

    public virtual string ScreenId
    {
        get => screenId;
        set => screenId = value ?? "";
    }

    public virtual bool IsVisible => isVisible;

    public IScreenProperties Record => properties;

    public Action<IUIScreenController>? InTransitionFinished { get; set; }
    public Action<IUIScreenController>? OutTransitionFinished { get; set; }
    public Action<IUIScreenController>? CloseRequest { get; set; }
    public Action<IUIScreenController>? ScreenDestroyed { get; set; }

    protected TProps Properties => properties;

    protected override void Awake() => AddListeners();

    protected override void OnDestroy()
    {
        ScreenDestroyed?.Invoke(this);
        InTransitionFinished = null;
        OutTransitionFinished = null;
        CloseRequest = null;
        ScreenDestroyed = null;
        RemoveListeners();
    }

    protected virtual void AddListeners() { }
    protected virtual void RemoveListeners() { }

    /// <summary>Where a screen fills its views from <see cref="properties"/>; runs on every show.</summary>
    protected virtual void OnPropertiesSet() { }

    protected virtual void WhileHiding() { }

    protected virtual void SetProperties(TProps props) => properties = props;

    protected virtual void HierarchyFixOnShow() { }

    public virtual void Show(IScreenProperties? props = null)
    {
        if (props is not null)
        {
            if (props is not TProps typed)
            {
                Log.Error("Properties passed have wrong type! (" + props.GetType() + " instead of " + typeof(TProps) + ")");
                // Whoever waits for this screen's transition (the window layer blocks touches meanwhile)
                // must not wait for ever on a show that never starts.
                InTransitionFinished?.Invoke(this);
                return;
            }
            SetProperties(typed);
        }
        HierarchyFixOnShow();
        OnPropertiesSet();
        if (hiding)
        {
            // Shown again while still fading out (a tooltip hidden by the touch that shows it again):
            // the hide is taken back, else its end would deactivate a screen that is meant to be open.
            hiding = false;
            hideVersion++;
            DoAnimation(animIn, OnTransitionInFinished, true);
        }
        else if (!gameObject.activeSelf) DoAnimation(animIn, OnTransitionInFinished, true);
        else InTransitionFinished?.Invoke(this);
    }

    public virtual void Hide(bool animate = true)
    {
        var version = ++hideVersion;
        hiding = true;
        DoAnimation(animate ? animOut : null, () => OnTransitionOutFinished(version), false);
        WhileHiding();
    }

    private void DoAnimation(ATransitionComponent? transition, Action whenFinished, bool visible)
    {
        if (transition is null || !transition.IsLive())
        {
            gameObject.SetActive(visible);
            whenFinished();
            return;
        }
        if (visible && !gameObject.activeSelf) gameObject.SetActive(true);
        transition.Animate(transform, whenFinished);
    }

    private void OnTransitionInFinished()
    {
        isVisible = true;
        InTransitionFinished?.Invoke(this);
    }

    private void OnTransitionOutFinished(int version)
    {
        if (version != hideVersion) return;
        hiding = false;
        isVisible = false;
        gameObject.SetActive(false);
        OutTransitionFinished?.Invoke(this);
    }
}
