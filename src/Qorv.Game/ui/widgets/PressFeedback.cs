/*
 * Gives buttons and toggles a brief shrink while the pointer is down and restores their scale
 * afterwards. PressScale runs the tweens and holds no state; each component keeps the scale
 * returned by Press together with a held flag, and hands that scale back to Release. Disabling a
 * component ends the hold without a tween.
 */
using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Tweening;
using Qorv.Engine.UI;
using Qorv.App;

namespace Qorv.UI;

/// <summary>Shared press feedback: shrink while held, spring back on release, on unscaled time.</summary>
internal static class PressScale
{
    public const string CloseTooltipEvent = GameEvents.CloseTooltip;
    public const float Duration = 0.01f;

    /// <summary>
    /// Returns the scale found before shrinking, which the caller must keep for Release. The target
    /// is relative: a scale of 1.2 with factor 0.95 goes to 1.14.
    /// </summary>
    public static Vector3 Press(Engine.Scene.Transform t, float factor)
    {
        var previous = t.localScale;
        EventBus.Emit(CloseTooltipEvent);
        // Stops a running scale tween, so that two do not write the scale at once.
        t.DOKill();
        t.DOScale(previous * factor, Duration).SetUnscaled();
        return previous;
    }

    public static void Release(Engine.Scene.Transform t, Vector3 previous)
    {
        t.DOKill();
        t.DOScale(previous, Duration).SetUnscaled();
    }
}

/// <summary>A button that shrinks to 0.95 while pressed, closes tooltips and clicks audibly.</summary>
public class BaseButton : Button
{
    public bool canClick = true;
    public Vector3 previousScale = Vector3.One;
    private bool _held;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // Only the first press of a hold records the scale; a second one would store the shrunken
        // 0.95 and shrink it again to about 0.9.
        if (!_held) previousScale = PressScale.Press(transform, 0.95f);
        _held = true;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (!_held) return;
        _held = false;
        PressScale.Release(transform, previousScale);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
    }

    // A button hidden mid-press must not keep its shrunken scale.
    protected override void OnDisable()
    {
        base.OnDisable();
        if (!_held) return;
        // With the flag cleared, a pointer-up that arrives later starts no release tween.
        _held = false;
        // The tween is killed before the scale is written, or it could overwrite the restored
        // value.
        transform.DOKill();
        transform.localScale = previousScale;
    }
}

/// <summary>Press feedback for a toggle on the same object: 0.9 while held.</summary>
public class BaseToggle : UIBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public Vector3 previousScale = Vector3.One;
    private bool _held;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!_held) previousScale = PressScale.Press(transform, 0.9f);
        _held = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_held) return;
        _held = false;
        PressScale.Release(transform, previousScale);
    }

    /// <summary>
    /// Restores the scale at once, since no release can be relied on after the toggle is hidden
    /// mid-press.
    /// </summary>
    protected override void OnDisable()
    {
        if (!_held) return;
        _held = false;
        transform.DOKill();
        transform.localScale = previousScale;
    }
}
