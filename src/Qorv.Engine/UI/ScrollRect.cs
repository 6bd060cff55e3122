using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;

namespace Qorv.Engine.UI;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside <see cref="viewport"/> (which should carry a
/// <see cref="RectMask"/>), with inertia and an elastic edge, all on unscaled time. The normalised
/// position is 0 at the start (left, top) and 1 at the end (right, bottom) of each axis. With
/// <see cref="snapSpacing"/> set, the content settles on multiples of it along the scroll axis once it
/// has slowed down. The content is expected straight under the viewport, unrotated and unscaled.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private Vector2 _lastNotified = new(float.NaN, float.NaN);
    private Vector2 _elasticVelocity;
    private bool _snapping;
    private int _snapIndex = -1;

    public RectTransform? content { get; set; }
    public RectTransform viewport { get => _viewport ?? rectTransform; set => _viewport = value; }
    public bool horizontal { get; set; }
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the elastic edge takes to spring back (roughly).</summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>Velocity kept after one second of coasting.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Distance between snap points along the scroll axis (0: no snapping).</summary>
    public float snapSpacing { get; set; }
    /// <summary>Below this speed (units per second) the content snaps.</summary>
    public float snapVelocity { get; set; } = 300f;
    /// <summary>Seconds snapping roughly takes.</summary>
    public float snapTime { get; set; } = 0.12f;

    public UIEvent<Vector2> onValueChanged { get; private set; } = new();
    /// <summary>The snap point index the content settled on.</summary>
    public UIEvent<int> onSnapped { get; private set; } = new();

    /// <summary>Content movement in units per second.</summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public bool isDragging => _dragging;

    /// <summary>Whatever fills the content as it scrolls (recycling lists); told after each move.</summary>
    internal IScrollFiller? filler;

    private int ScrollAxis => vertical || !horizontal ? 1 : 0;

    // ---- geometry ---------------------------------------------------------------------------

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    /// <summary>Content bounds in the viewport's space: min corner and size.</summary>
    private void ContentBounds(out Vector2 min, out Vector2 size)
    {
        var c = content!;
        var r = c.rect;
        var p = c.localPivotPosition;
        min = new Vector2(p.X + r.X, p.Y + r.Y);
        size = new Vector2(r.W, r.H);
        if (c.ParentRect != viewport)
        {
            // Content below a plain wrapper: bring it into viewport space through the screen.
            var screenMin = c.TransformPoint(new Vector2(r.X, r.Y));
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(viewport, screenMin, out var local)) min = local;
        }
    }

    private float ViewMin(int axis) { var r = viewport.rect; return axis == 0 ? r.X : r.Y; }
    private float ViewSize(int axis) { var r = viewport.rect; return axis == 0 ? r.W : r.H; }

    /// <summary>How far the content must move on an axis to come back inside its limits.</summary>
    private float Offset(int axis, Vector2 extraMove = default)
    {
        ContentBounds(out var min, out var size);
        var cMin = Get(min, axis) + Get(extraMove, axis);
        var cSize = Get(size, axis);
        var vMin = ViewMin(axis);
        var vSize = ViewSize(axis);
        if (cSize <= vSize) return vMin - cMin;
        if (cMin > vMin) return vMin - cMin;
        if (cMin + cSize < vMin + vSize) return vMin + vSize - (cMin + cSize);
        return 0f;
    }

    /// <summary>Scrolled distance from the start of the content on an axis.</summary>
    public float ScrollOffset(int axis)
    {
        if (content is null) return 0f;
        ContentBounds(out var min, out _);
        return ViewMin(axis) - Get(min, axis);
    }

    private float Range(int axis)
    {
        ContentBounds(out _, out var size);
        return Get(size, axis) - ViewSize(axis);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    // 0 is the content's start (left, top) and 1 its end (right, bottom), in the y-down canvas: a view
    // "at its top" is vertical 0 here, where a y-up toolkit would say 1.
    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    private float GetNormalized(int axis)
    {
        if (content is null) return 0f;
        var range = Range(axis);
        if (range <= 0f) return 0f;
        return ScrollOffset(axis) / range;
    }

    private void SetNormalized(int axis, float t)
    {
        if (content is null || float.IsNaN(t)) return;
        var range = MathF.Max(0f, Range(axis));
        var delta = ScrollOffset(axis) - t * range;
        if (delta == 0f) return;
        content.anchoredPosition = With(content.anchoredPosition, axis, Get(content.anchoredPosition, axis) + delta);
        _velocity = With(_velocity, axis, 0f);
        Moved();
    }

    /// <summary>Scroll so the content's point at this distance from its start is at the viewport's start (clamped to the ends).</summary>
    public void ScrollTo(float distance, int axis = -1)
    {
        if (content is null) return;
        if (axis < 0) axis = ScrollAxis;
        var range = MathF.Max(0f, Range(axis));
        var delta = ScrollOffset(axis) - Math.Clamp(distance, 0f, range);
        content.anchoredPosition = With(content.anchoredPosition, axis, Get(content.anchoredPosition, axis) + delta);
        _velocity = Vector2.Zero;
        _snapping = false;
        Moved();
    }

    /// <summary>Design units one wheel notch scrolls.</summary>
    public float scrollSensitivity { get; set; } = 120f;

    /// <summary>A notch away from the player shows what is above (or to the left).</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (content is null || eventData.scrollDelta == 0f) return;
        var axis = ScrollAxis;
        ScrollTo(ScrollOffset(axis) - eventData.scrollDelta * scrollSensitivity, axis);
    }

    public void StopMovement()
    {
        _velocity = Vector2.Zero;
        _elasticVelocity = Vector2.Zero;
        _snapping = false;
    }

    // ---- pointer ------------------------------------------------------------------------------

    public void OnPointerDown(PointerEventData eventData)
    {
        // A touch stops the coasting at once, as on a phone.
        if (content is not null) StopMovement();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null || !isActiveAndEnabled) return;
        StopMovement();
        _dragging = true;
        // From the press, so the content stays under the finger despite the drag threshold.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewport, eventData.pressPosition, out _pointerStart);
        _contentStart = content.anchoredPosition;
        _prevPosition = _contentStart;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewport, eventData.position, out var local)) return;
        var delta = local - _pointerStart;
        var pos = _contentStart + delta;
        if (!horizontal) pos.X = content.anchoredPosition.X;
        if (!vertical) pos.Y = content.anchoredPosition.Y;
        var move = pos - content.anchoredPosition;
        for (var axis = 0; axis < 2; axis++)
        {
            var off = Offset(axis, move);
            if (off == 0f) continue;
            if (movementType == MovementType.Clamped) pos = With(pos, axis, Get(pos, axis) + off);
            else if (movementType == MovementType.Elastic)
                pos = With(pos, axis, Get(pos, axis) + off - RubberDelta(off, ViewSize(axis)));
        }
        content.anchoredPosition = pos;
        Moved();
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    // ---- frame --------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        if (content is null || content.IsDestroyed) return;
        var dt = Time.unscaledDeltaTime;
        if (dt <= 0f)
        {
            filler?.Fill(this);
            return;
        }
        var pos = content.anchoredPosition;
        if (!_dragging)
        {
            for (var axis = 0; axis < 2; axis++)
            {
                if (axis == 0 ? !horizontal : !vertical)
                {
                    _velocity = With(_velocity, axis, 0f);
                    continue;
                }
                var off = Offset(axis, pos - content.anchoredPosition);
                var p = Get(pos, axis);
                var v = Get(_velocity, axis);
                if (off != 0f && movementType == MovementType.Elastic)
                {
                    var ev = Get(_elasticVelocity, axis);
                    p = SmoothDamp(p, p + off, ref ev, elasticity, dt);
                    if (MathF.Abs(ev) < 1f && MathF.Abs(off) < 0.5f) { p += Offset(axis, With(pos, axis, p) - content.anchoredPosition); ev = 0f; }
                    _elasticVelocity = With(_elasticVelocity, axis, ev);
                    v = 0f;
                }
                else if (inertia && v != 0f)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (movementType == MovementType.Clamped)
                {
                    var clampOff = Offset(axis, With(pos, axis, p) - content.anchoredPosition);
                    if (clampOff != 0f) { p += clampOff; v = 0f; }
                }
                pos = With(pos, axis, p);
                _velocity = With(_velocity, axis, v);
            }
            pos = Snap(pos, dt);
        }
        else if (inertia)
        {
            var newVelocity = (pos - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        _prevPosition = pos;
        if (pos != content.anchoredPosition)
        {
            content.anchoredPosition = pos;
            Moved();
        }
        else filler?.Fill(this);
        Notify();
    }

    private Vector2 Snap(Vector2 pos, float dt)
    {
        var axis = ScrollAxis;
        if (snapSpacing <= 0f || MathF.Abs(Get(_velocity, axis)) > snapVelocity) return pos;
        var moveSoFar = pos - content!.anchoredPosition;
        if (Offset(axis, moveSoFar) != 0f && movementType == MovementType.Elastic) return pos;
        var range = MathF.Max(0f, Range(axis));
        var scrolled = ScrollOffset(axis) - Get(moveSoFar, axis);
        var last = (int)MathF.Floor(range / snapSpacing + 0.001f);
        var index = Math.Clamp((int)MathF.Round(scrolled / snapSpacing), 0, Math.Max(0, last));
        var target = MathF.Min(index * snapSpacing, range);
        var p = Get(pos, axis);
        var goal = p + (scrolled - target);
        _velocity = With(_velocity, axis, 0f);
        if (MathF.Abs(goal - p) < 0.5f)
        {
            if (_snapping || _snapIndex != index)
            {
                _snapping = false;
                _snapIndex = index;
                onSnapped.Invoke(index);
            }
            return With(pos, axis, goal);
        }
        _snapping = true;
        var k = 1f - MathF.Exp(-dt / MathF.Max(0.01f, snapTime) * 3f);
        return With(pos, axis, p + (goal - p) * k);
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    private void Moved()
    {
        filler?.Fill(this);
        Notify();
    }

    private void Notify()
    {
        if (!onValueChanged.HasListeners) return;
        var n = normalizedPosition;
        if (n == _lastNotified) return;
        _lastNotified = n;
        onValueChanged.Invoke(n);
    }

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        onValueChanged = onValueChanged.Copy(context);
        onSnapped = onSnapped.Copy(context);
        _dragging = false;
        _velocity = Vector2.Zero;
    }
}

/// <summary>Fills a scroll view's content for its current position.</summary>
internal interface IScrollFiller
{
    void Fill(ScrollRect scroll);
}
