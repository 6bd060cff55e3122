using Qorv.Engine.Scene;
using Qorv.Engine.Tweening;

namespace Qorv.Engine.UI;

/// <summary>
/// Page-by-page movement for a recycling list (floor pickers, world pages): each drag, once released,
/// moves one cell from the current cell in the drag's direction, and <see cref="JumpTo"/> tweens to any
/// cell. Both tweens run on unscaled time; <see cref="onMoveEnd"/> runs when one has finished. Sits
/// on the scroll view's object (it hears the same drags) next to the list.
/// </summary>
public sealed class FlickSnap : UIBehaviour, IBeginDragHandler, IEndDragHandler
{
    private ScrollRect? _scroll;
    private RecyclingView? _list;
    private TweenHandle _move;
    private float _dragStart;

    /// <summary>Seconds a flick or a jump takes.</summary>
    public float duration { get; set; } = 0.25f;
    public Ease ease { get; set; } = Ease.OutQuad;

    /// <summary>The cell the last flick or jump went to.</summary>
    public int targetCell { get; private set; }
    public int cellCount => List?.itemCount ?? 0;

    public UIEvent onMoveEnd { get; private set; } = new();

    private ScrollRect? Scroll => _scroll ??= GetComponent<ScrollRect>();
    private RecyclingView? List => _list ??= GetComponent<RecyclingView>();
    private int Axis => Scroll is { vertical: false, horizontal: true } ? 0 : 1;

    /// <summary>Tween the list to a cell (clamped to the cells).</summary>
    public void JumpTo(int cell)
    {
        var scroll = Scroll;
        var list = List;
        if (scroll is null || list is null || list.itemCount == 0) return;
        targetCell = Math.Clamp(cell, 0, list.itemCount - 1);
        _move.Kill();
        scroll.StopMovement();
        var axis = Axis;
        _move = TweenRunner.Shared
            .To(() => scroll.ScrollOffset(axis), v => scroll.ScrollTo(v, axis), list.LineStart(targetCell), duration)
            .SetEase(ease).SetUnscaled().SetTarget(this)
            .OnComplete(onMoveEnd.Invoke);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _move.Kill();
        _dragStart = Axis == 1 ? eventData.position.Y : eventData.position.X;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        var now = Axis == 1 ? eventData.position.Y : eventData.position.X;
        // Dragging up (or left) pulls the next cell into view.
        var step = now < _dragStart ? 1 : now > _dragStart ? -1 : 0;
        JumpTo(targetCell + step);
    }

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        onMoveEnd = onMoveEnd.Copy(context);
        _move = default;
        _scroll = null;
        _list = null;
    }
}
