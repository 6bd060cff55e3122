using System.Numerics;
using Qorv.Engine.Scene;

namespace Qorv.Engine.UI;

/// <summary>
/// Long lists in a <see cref="ScrollRect"/>: only the cells in view (plus one line either side) exist;
/// cells leaving the view are parked and handed out again for the items coming in, so scrolling
/// 10,000 items keeps a screenful of cells. Cells come from <see cref="createCell"/> (or copies of
/// <see cref="cellTemplate"/>) and get their item through <see cref="bindCell"/> each time they are reused.
/// The scroll axis is the scroll view's (vertical unless only horizontal is on).
/// </summary>
public abstract class RecyclingView : UIBehaviour, IScrollFiller
{
    private struct LiveCell
    {
        public int Index;
        public RectTransform Cell;
    }

    private ScrollRect? _scroll;
    private List<LiveCell> _live = new(32);
    private Stack<RectTransform> _pool = new(8);
    private int _count;
    private int _first = -1;
    private int _last = -1;
    private bool _dirty = true;
    private float _cross = -1f;
    private int _perLine = -1;

    /// <summary>Makes a new cell (it is put under the content). Without it, <see cref="cellTemplate"/> is copied.</summary>
    public Func<RectTransform>? createCell { get; set; }
    /// <summary>Shows item <c>index</c> in a cell (new or reused).</summary>
    public Action<RectTransform, int>? bindCell { get; set; }
    public GameObject? cellTemplate { get; set; }
    public Padding padding { get; set; }

    /// <summary>Cells made so far (live plus parked).</summary>
    public int cellsCreated { get; private set; }
    /// <summary>Cells showing an item now.</summary>
    public int activeCells => _live.Count;
    /// <summary>Items in view now: first and last index (-1 when none).</summary>
    public (int First, int Last) visibleRange => (_first, _last);

    public ScrollRect? scrollRect
    {
        get => _scroll;
        set
        {
            if (_scroll == value) return;
            if (_scroll is not null && _scroll.filler == this) _scroll.filler = null;
            _scroll = value;
            if (value is not null) value.filler = this;
            _dirty = true;
        }
    }

    public int itemCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value == _count) return;
            _count = value;
            _dirty = true;
            if (_scroll is not null) Fill(_scroll);
        }
    }

    /// <summary>Cells per line across the scroll axis for this cross size.</summary>
    private protected abstract int PerLine(float cross);
    /// <summary>Cell size along the scroll axis.</summary>
    private protected abstract float CellAlong { get; }
    private protected abstract float SpacingAlong { get; }
    /// <summary>Place a cell at its line and slot; coordinates from the content's top-left, in scroll-axis terms.</summary>
    private protected abstract void Place(RectTransform cell, int slot, float along, float cross, int axis);

    private protected void MarkDirty() => _dirty = true;

    protected override void Awake()
    {
        base.Awake();
        scrollRect ??= GetComponent<ScrollRect>();
    }

    private int Axis => _scroll is { vertical: false, horizontal: true } ? 0 : 1;
    private float PadStart(int axis) => axis == 1 ? padding.Top : padding.Left;
    private float PadEnd(int axis) => axis == 1 ? padding.Bottom : padding.Right;
    private float PadCross(int axis) => axis == 1 ? padding.Horizontal : padding.Vertical;
    private float Extent => CellAlong + SpacingAlong;

    /// <summary>Show the items again (their data changed); cells stay where they are.</summary>
    public void Refresh()
    {
        for (var i = 0; i < _live.Count; i++) Bind(_live[i].Cell, _live[i].Index);
    }

    /// <summary>Take a new item count and show every cell again, from the start of the list unless
    /// <paramref name="keepPosition"/> (then clamped to the new end).</summary>
    public void ReloadData(int count, bool keepPosition = false)
    {
        _count = Math.Max(0, count);
        _dirty = true;
        if (_scroll is null) return;
        if (!keepPosition) _scroll.ScrollTo(0f, Axis);
        Fill(_scroll);
        if (keepPosition) _scroll.ScrollTo(_scroll.ScrollOffset(Axis), Axis);
    }

    /// <summary>Distance between the starts of two lines along the scroll axis.</summary>
    public float lineExtent => Extent;

    /// <summary>The line of an item and where that line starts, measured from the content's start.</summary>
    public float LineStart(int index) => PadStart(Axis) + Math.Max(0, index) / Math.Max(1, _perLine > 0 ? _perLine : 1) * Extent;

    /// <summary>Scroll so this item's line starts the view (clamped to the ends).</summary>
    public void ScrollToIndex(int index)
    {
        if (_scroll is null || _count == 0) return;
        _scroll.ScrollTo(LineStart(Math.Clamp(index, 0, _count - 1)), Axis);
        Fill(_scroll);
    }

    /// <summary>Snap the scroll view to whole lines.</summary>
    public bool snapToCells
    {
        get => _scroll is not null && _scroll.snapSpacing > 0;
        set { if (_scroll is not null) _scroll.snapSpacing = value ? Extent : 0f; }
    }

    void IScrollFiller.Fill(ScrollRect scroll) => Fill(scroll);

    private void Fill(ScrollRect scroll)
    {
        var content = scroll.content;
        if (content is null || content.IsDestroyed) return;
        var axis = Axis;
        var viewRect = scroll.viewport.rect;
        var contentRect = content.rect;
        var cross = (axis == 1 ? contentRect.W : contentRect.H) - PadCross(axis);
        var perLine = Math.Max(1, PerLine(cross));
        if (perLine != _perLine || cross != _cross)
        {
            _perLine = perLine;
            _cross = cross;
            _dirty = true;
        }
        var lines = (_count + perLine - 1) / perLine;
        var extent = Extent;
        var length = PadStart(axis) + PadEnd(axis) + (lines > 0 ? lines * extent - SpacingAlong : 0f);
        if (MathF.Abs((axis == 1 ? contentRect.H : contentRect.W) - length) > 0.001f) content.SetSizeWithCurrentAnchors(axis, length);

        int first = -1, last = -1;
        if (_count > 0 && extent > 0f)
        {
            var scrolled = scroll.ScrollOffset(axis) - PadStart(axis);
            var view = axis == 1 ? viewRect.H : viewRect.W;
            var firstLine = Math.Clamp((int)MathF.Floor(scrolled / extent) - 1, 0, lines - 1);
            var lastLine = Math.Clamp((int)MathF.Floor((scrolled + view) / extent) + 1, 0, lines - 1);
            first = firstLine * perLine;
            last = Math.Min(_count - 1, (lastLine + 1) * perLine - 1);
        }
        if (!_dirty && first == _first && last == _last) return;

        // Park the cells that left the range (or all of them after a layout change).
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var lc = _live[i];
            if (!_dirty && lc.Index >= first && lc.Index <= last) continue;
            Park(lc.Cell);
            _live[i] = _live[^1];
            _live.RemoveAt(_live.Count - 1);
        }
        var oldFirst = _dirty ? -1 : _first;
        var oldLast = _dirty ? -2 : _last;
        _dirty = false;
        _first = first;
        _last = last;
        if (first < 0) return;
        for (var index = first; index <= last; index++)
        {
            if (index >= oldFirst && index <= oldLast) continue;
            var cell = Take(content);
            if (cell is null) return;
            Place(cell, index % perLine, PadStart(axis) + index / perLine * extent, cross, axis);
            _live.Add(new LiveCell { Index = index, Cell = cell });
            Bind(cell, index);
        }
    }

    private void Bind(RectTransform cell, int index)
    {
        try { bindCell?.Invoke(cell, index); }
        catch (Exception ex) { Diagnostics.Log.Exception(ex); }
    }

    private void Park(RectTransform cell)
    {
        if (cell.IsDestroyed) return;
        cell.gameObject.SetActive(false);
        _pool.Push(cell);
    }

    private RectTransform? Take(RectTransform content)
    {
        while (_pool.TryPop(out var parked))
        {
            if (parked.IsDestroyed) continue;
            parked.gameObject.SetActive(true);
            return parked;
        }
        RectTransform? cell = null;
        if (createCell is not null) cell = createCell();
        else if (cellTemplate is not null)
        {
            var go = Instantiate(cellTemplate, content.transform, false);
            go.SetActive(true);
            cell = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        }
        if (cell is null) return null;
        if (cell.transform.parent != content.transform) cell.transform.SetParent(content.transform, false);
        cellsCreated++;
        return cell;
    }

    /// <summary>Put a cell at (along, crossStart) from the content's top-left with the given sizes, in scroll-axis terms.</summary>
    private protected static void PlaceAt(RectTransform cell, int axis, float along, float crossStart, float sizeAlong, float sizeCross)
    {
        if (axis == 1) LayoutUtility.Place(cell, crossStart, along, sizeCross, sizeAlong);
        else LayoutUtility.Place(cell, along, crossStart, sizeAlong, sizeCross);
    }

    private protected float CrossStart(int axis) => axis == 1 ? padding.Left : padding.Top;

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        _live = new List<LiveCell>(32);
        _pool = new Stack<RectTransform>(8);
        _first = _last = -1;
        _dirty = true;
        cellsCreated = 0;
        if (_scroll is not null) _scroll.filler = this;
    }
}

/// <summary>One cell per line, as wide as the content (less the padding) and <see cref="cellSize"/> long.</summary>
public sealed class RecyclingList : RecyclingView
{
    private float _cellSize = 100f;
    private float _spacing;

    public float cellSize { get => _cellSize; set { _cellSize = MathF.Max(1f, value); MarkDirty(); } }
    public float spacing { get => _spacing; set { _spacing = MathF.Max(0f, value); MarkDirty(); } }

    private protected override int PerLine(float cross) => 1;
    private protected override float CellAlong => _cellSize;
    private protected override float SpacingAlong => _spacing;

    private protected override void Place(RectTransform cell, int slot, float along, float cross, int axis) =>
        PlaceAt(cell, axis, along, CrossStart(axis), _cellSize, cross);
}

/// <summary>Cells of <see cref="cellSize"/> in lines of <see cref="constraintCount"/> (0: as many as fit across).</summary>
public sealed class RecyclingGrid : RecyclingView
{
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private int _constraintCount;

    public Vector2 cellSize { get => _cellSize; set { _cellSize = Vector2.Max(Vector2.One, value); MarkDirty(); } }
    public Vector2 spacing { get => _spacing; set { _spacing = Vector2.Max(Vector2.Zero, value); MarkDirty(); } }
    public int constraintCount { get => _constraintCount; set { _constraintCount = Math.Max(0, value); MarkDirty(); } }

    private bool Vertical => scrollRect is not { vertical: false, horizontal: true };
    private protected override float CellAlong => Vertical ? _cellSize.Y : _cellSize.X;
    private protected override float SpacingAlong => Vertical ? _spacing.Y : _spacing.X;
    private float CellCross => Vertical ? _cellSize.X : _cellSize.Y;
    private float SpacingCross => Vertical ? _spacing.X : _spacing.Y;

    private protected override int PerLine(float cross) =>
        _constraintCount > 0 ? _constraintCount : (int)MathF.Floor((cross + SpacingCross + 0.001f) / (CellCross + SpacingCross));

    private protected override void Place(RectTransform cell, int slot, float along, float cross, int axis) =>
        PlaceAt(cell, axis, along, CrossStart(axis) + slot * (CellCross + SpacingCross), CellAlong, CellCross);
}
