using System.Numerics;
using Qorv.Engine.Scene;

namespace Qorv.Engine.UI;

/// <summary>Where content sits inside a box: upper/middle/lower and left/center/right.</summary>
public enum Alignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Inner margins of a layout group, design units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float value) => new(value, value, value, value);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Overrides what a layout group or fitter takes as this element's size (negative: no override),
/// or keeps the element out of layout.</summary>
public sealed class LayoutElement : UIBehaviour
{
    public float preferredWidth { get; set; } = -1f;
    public float preferredHeight { get; set; } = -1f;
    public float minWidth { get; set; } = -1f;
    public float minHeight { get; set; } = -1f;
    public bool ignoreLayout { get; set; }

    private protected override void Register(RectTransform rt) => rt.element = this;
    private protected override void Unregister(RectTransform rt) { if (rt.element == this) rt.element = null; }
}

public static class LayoutUtility
{
    internal static Vector2 AlignFraction(Alignment a) => new((int)a % 3 * 0.5f, (int)a / 3 * 0.5f);

    /// <summary>The size an element asks for: its layout element's override, else its layout group's or
    /// graphic's preferred size, else its current size. <paramref name="width"/> limits wrapping text (0: none).</summary>
    public static Vector2 GetPreferredSize(RectTransform rt, float width = 0f)
    {
        var p = new Vector2(-1f, -1f);
        if (rt.layout is { enabled: true } group) p = group.GetPreferredSize(rt);
        else if (rt.graphic is { enabled: true } g) p = g.GetPreferredSize(width);
        if (rt.element is { enabled: true } e)
        {
            if (e.preferredWidth >= 0) p.X = e.preferredWidth;
            if (e.preferredHeight >= 0) p.Y = e.preferredHeight;
            if (e.minWidth >= 0) p.X = MathF.Max(p.X, e.minWidth);
            if (e.minHeight >= 0) p.Y = MathF.Max(p.Y, e.minHeight);
        }
        if (p.X < 0 || p.Y < 0)
        {
            var r = rt.rect;
            if (p.X < 0) p.X = r.W;
            if (p.Y < 0) p.Y = r.H;
        }
        return p;
    }

    internal static bool Ignored(RectTransform rt) => rt.element is { enabled: true, ignoreLayout: true };

    /// <summary>Put a child at (x, y) from the parent's top-left corner with the given size.</summary>
    internal static void Place(RectTransform child, float x, float y, float w, float h)
    {
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.Zero;
        child.sizeDelta = new Vector2(w, h);
        var p = child.pivot;
        child.anchoredPosition = new Vector2(x + w * p.X, y + h * p.Y);
    }
}

/// <summary>
/// Places the active children of its element (those with a RectTransform and not ignoring layout),
/// in sibling order. It runs in the canvas walk before the children are placed; setting the same
/// values again changes nothing, so a static layout costs no re-layout.
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    private protected List<RectTransform> children = new(8);

    public Padding padding { get; set; }
    public Alignment childAlignment { get; set; } = Alignment.UpperLeft;

    private protected override void Register(RectTransform rt) => rt.layout = this;
    private protected override void Unregister(RectTransform rt) { if (rt.layout == this) rt.layout = null; }

    /// <summary>The size that holds every child at its preferred size.</summary>
    public abstract Vector2 GetPreferredSize(RectTransform self);

    internal abstract void Arrange(RectTransform self);

    /// <summary>Lay out now (the canvas does it every frame anyway); for code that reads child rects at once.</summary>
    public void LayoutNow() => Arrange(rectTransform);

    private protected void Collect(RectTransform self)
    {
        children.Clear();
        var t = self.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var go = t.GetChild(i).gameObject;
            if (!go.activeSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null || LayoutUtility.Ignored(rt)) continue;
            children.Add(rt);
        }
    }

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        children = new List<RectTransform>(8);
    }
}

/// <summary>A row or a column: <see cref="HorizontalLayoutGroup"/> and <see cref="VerticalLayoutGroup"/>.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private readonly int _axis;

    private protected LinearLayoutGroup(int axis) => _axis = axis;

    public float spacing { get; set; }
    /// <summary>Size the children (to their preferred size; along the cross axis with force expand, to the full inner size).</summary>
    public bool childControlWidth { get; set; }
    public bool childControlHeight { get; set; }
    /// <summary>Share the free space out among the children (widening them when the size is controlled, their slots otherwise).</summary>
    public bool childForceExpandWidth { get; set; }
    public bool childForceExpandHeight { get; set; }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    public override Vector2 GetPreferredSize(RectTransform self)
    {
        Collect(self);
        float along = 0, across = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var s = ChildSize(children[i]);
            along += Axis(s, _axis);
            across = MathF.Max(across, Axis(s, 1 - _axis));
        }
        if (children.Count > 1) along += spacing * (children.Count - 1);
        return _axis == 0
            ? new Vector2(along + padding.Horizontal, across + padding.Vertical)
            : new Vector2(across + padding.Horizontal, along + padding.Vertical);
    }

    private Vector2 ChildSize(RectTransform c)
    {
        var controlW = childControlWidth || c.fitter is { enabled: true, horizontalFit: FitMode.PreferredSize };
        var controlH = childControlHeight || c.fitter is { enabled: true, verticalFit: FitMode.PreferredSize };
        if (!controlW && !controlH) return c.size;
        var p = LayoutUtility.GetPreferredSize(c, controlW ? 0f : c.size.X);
        return new Vector2(controlW ? p.X : c.size.X, controlH ? p.Y : c.size.Y);
    }

    internal override void Arrange(RectTransform self)
    {
        Collect(self);
        var n = children.Count;
        if (n == 0) return;
        var r = self.rect;
        var inner = new Vector2(r.W - padding.Horizontal, r.H - padding.Vertical);
        var innerAlong = Axis(inner, _axis);
        var innerAcross = Axis(inner, 1 - _axis);
        var controlAlong = _axis == 0 ? childControlWidth : childControlHeight;
        var controlAcross = _axis == 0 ? childControlHeight : childControlWidth;
        var expandAlong = _axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var expandAcross = _axis == 0 ? childForceExpandHeight : childForceExpandWidth;
        var align = LayoutUtility.AlignFraction(childAlignment);

        var total = spacing * (n - 1);
        for (var i = 0; i < n; i++) total += Axis(ChildSize(children[i]), _axis);
        var free = innerAlong - total;
        var extra = expandAlong && free > 0 ? free / n : 0f;
        var pos = (_axis == 0 ? padding.Left : padding.Top) + (extra == 0f && free > 0 ? free * Axis(align, _axis) : 0f);
        var crossStart = _axis == 0 ? padding.Top : padding.Left;

        for (var i = 0; i < n; i++)
        {
            var c = children[i];
            var s = ChildSize(c);
            var along = Axis(s, _axis);
            var across = Axis(s, 1 - _axis);
            var slot = along + extra;
            if (controlAlong) along = slot;
            if (controlAcross && expandAcross) across = innerAcross;
            var a = pos + (slot - along) * Axis(align, _axis);
            var b = crossStart + (innerAcross - across) * Axis(align, 1 - _axis);
            if (_axis == 0) LayoutUtility.Place(c, a, b, along, across);
            else LayoutUtility.Place(c, b, a, across, along);
            pos += slot + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    public HorizontalLayoutGroup() : base(0) { }
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    public VerticalLayoutGroup() : base(1) { }
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of <see cref="cellSize"/>, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int _constraintCount = 2;

    public Vector2 cellSize { get; set; } = new(100f, 100f);
    public Vector2 spacing { get; set; }
    public GridConstraint constraint { get; set; }
    public int constraintCount { get => _constraintCount; set => _constraintCount = Math.Max(1, value); }

    /// <summary>Columns for n children in a content box this wide.</summary>
    public int Columns(int n, float innerWidth)
    {
        if (n <= 0) return 1;
        return constraint switch
        {
            GridConstraint.FixedColumnCount => _constraintCount,
            GridConstraint.FixedRowCount => (n + _constraintCount - 1) / _constraintCount,
            _ => Math.Max(1, (int)MathF.Floor((innerWidth + spacing.X + 0.001f) / (cellSize.X + spacing.X))),
        };
    }

    public override Vector2 GetPreferredSize(RectTransform self)
    {
        Collect(self);
        var n = children.Count;
        var cols = Math.Min(Columns(n, self.rect.W - padding.Horizontal), Math.Max(n, 1));
        var rows = n == 0 ? 0 : (n + cols - 1) / cols;
        return new Vector2(
            padding.Horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X,
            padding.Vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
    }

    internal override void Arrange(RectTransform self)
    {
        Collect(self);
        var n = children.Count;
        if (n == 0) return;
        var r = self.rect;
        var innerW = r.W - padding.Horizontal;
        var innerH = r.H - padding.Vertical;
        var cols = Columns(n, innerW);
        var usedCols = Math.Min(cols, n);
        var rows = (n + cols - 1) / cols;
        var blockW = usedCols * cellSize.X + (usedCols - 1) * spacing.X;
        var blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        var align = LayoutUtility.AlignFraction(childAlignment);
        var x0 = padding.Left + MathF.Max(0f, innerW - blockW) * align.X;
        var y0 = padding.Top + MathF.Max(0f, innerH - blockH) * align.Y;
        for (var i = 0; i < n; i++)
        {
            var col = i % cols;
            var row = i / cols;
            LayoutUtility.Place(children[i], x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its element to its content's preferred size on the chosen axes (a text, or a layout group's children).</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    public FitMode horizontalFit { get; set; }
    public FitMode verticalFit { get; set; }

    private protected override void Register(RectTransform rt) => rt.fitter = this;
    private protected override void Unregister(RectTransform rt) { if (rt.fitter == this) rt.fitter = null; }

    internal void Apply(RectTransform rt)
    {
        if (horizontalFit == FitMode.Unconstrained && verticalFit == FitMode.Unconstrained) return;
        var width = horizontalFit == FitMode.Unconstrained ? rt.rect.W : 0f;
        var p = LayoutUtility.GetPreferredSize(rt, width);
        if (horizontalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(0, p.X);
        if (verticalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(1, p.Y);
    }

    /// <summary>Fit now rather than at the next frame.</summary>
    public void FitNow() => Apply(rectTransform);
}
