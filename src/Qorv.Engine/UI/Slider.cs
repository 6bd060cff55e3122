/*
 * Turns pointer presses and drags into a number within a range and shows it by moving anchors. A
 * press or drag goes through SetFromPointer, which converts the screen point to a 0..1 fraction
 * and hands it to normalizedValue, then value, then Set. Set is the one place that writes the
 * stored value, so clamping, rounding, redrawing and notification stay together there.
 */
using System.Numerics;
using Qorv.Engine.Scene;

namespace Qorv.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, TopToBottom, BottomToTop }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along
/// the slider's rect. The fill rect is anchored from the start edge to the value; the handle sits at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public UIEvent<float> onValueChanged { get; private set; } = new();
    /// <summary>
    /// Assigning this or the handle moves nothing by itself; anchors are written on Awake or the
    /// next Set.
    /// </summary>
    public RectTransform? fillRect { get; set; }
    public RectTransform? handleRect { get; set; }
    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// Range changes re-clamp silently, so set both ends before the value: in the default 0..1, 15
    /// is stored as 1 and a later maxValue of 20 leaves it at 1.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, false); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, false); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, false); } }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        // Equal ends would divide zero by zero.
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = _min;
        // Math.Clamp throws when its lower bound exceeds the upper, and minValue may be above
        // maxValue, if only between two assignments.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        var changed = v != _value;
        // Stored and drawn before the event, so a listener reading or setting value works from the
        // new state.
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        var t = normalizedValue;
        var axis = Axis;
        if (fillRect is { } fill && !fill.IsDestroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Reversed fills grow from the far edge: t = 0.25 spans 0.75..1.
            if (Reversed) Component(ref min, axis) = 1f - t;
            else Component(ref max, axis) = t;
            fill.anchorMin = min;
            fill.anchorMax = max;
        }
        if (handleRect is { } handle && !handle.IsDestroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1f - t : t;
            Component(ref min, axis) = at;
            Component(ref max, axis) = at;
            handle.anchorMin = min;
            handle.anchorMax = max;
        }
    }

    /// <summary>
    /// Returns a reference, so assigning to the call writes into the caller's vector.
    /// </summary>
    private static ref float Component(ref Vector2 v, int axis)
    {
        if (axis == 0) return ref v.X;
        return ref v.Y;
    }

    /// <summary>The area the pointer moves over: the handle's parent when there is a handle, else the slider.</summary>
    private RectTransform DragArea => handleRect?.ParentRect ?? fillRect?.ParentRect ?? rectTransform;

    private void SetFromPointer(Vector2 screen)
    {
        var area = DragArea;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screen, out var local)) return;
        var r = area.rect;
        var axis = Axis;
        var size = axis == 0 ? r.W : r.H;
        if (size <= 0f) return;
        // With r.X = -100, width 200 and local.X = 50, t is 0.75, or 0.25 when reversed. Points
        // past the ends are clamped by normalizedValue.
        var t = axis == 0 ? (local.X - r.X) / size : (local.Y - r.Y) / size;
        if (Reversed) t = 1f - t;
        normalizedValue = t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    /// <summary>
    /// Nothing to prepare, as OnDrag uses the absolute pointer position.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        onValueChanged = onValueChanged.Copy(context);
    }
}
