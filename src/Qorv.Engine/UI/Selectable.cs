using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;

namespace Qorv.Engine.UI;

/// <summary>
/// Base of the controls: an <see cref="interactable"/> flag (also off while a parent
/// <see cref="CanvasGroup"/> is not interactable) and state tints on a target graphic.
/// Subclasses overriding the pointer handlers call the base so the pressed state stays right.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _pressed;

    public bool interactable { get; set; } = true;

    /// <summary>The graphic tinted for the state; the element's own graphic when not set.</summary>
    public Graphic? targetGraphic { get; set; }

    public Color32 normalColor { get; set; } = Color32.White;
    public Color32 pressedColor { get; set; } = new(200, 200, 200);
    public Color32 disabledColor { get; set; } = new(200, 200, 200, 128);
    /// <summary>Tint the target graphic by state; off leaves its colour alone.</summary>
    public bool tintTransition { get; set; } = true;

    /// <summary>Held down right now.</summary>
    public bool isPressed => _pressed;

    /// <summary>Interactable here and in every canvas group above (as of the last drawn frame).</summary>
    public bool IsInteractable() => interactable && rectTransform.interactableInHierarchy;

    protected override void Awake()
    {
        base.Awake();
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnDisable()
    {
        _pressed = false;
        ApplyTint();
    }

    protected override void LateUpdate() => ApplyTint();

    private void ApplyTint()
    {
        var g = targetGraphic;
        if (g is null || g.IsDestroyed) return;
        if (!tintTransition)
        {
            g.stateTint = Color32.White;
            return;
        }
        g.stateTint = !IsInteractable() ? disabledColor : _pressed ? pressedColor : normalColor;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyTint();
    }
}

/// <summary>Runs <see cref="onClick"/> when pressed and released on it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        onClick = onClick.Copy(context);
    }
}
