/*
 * Checks scrolling by position, drag, inertia and edges, then the recycling lists, grids and
 * snapping built on top of it. MakeScroll and MakeList set up a view 400 wide and 600 high. Tests
 * move the content with the pointer or in code and run frames, since coasting, springing back and
 * snapping need time to settle. The content's anchored y goes negative as the view moves towards
 * the end.
 */
using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;

namespace Qorv.Tests.UI;

public class ScrollTests : UITest
{
    private ScrollRect MakeScroll(float contentHeight = 2000)
    {
        var view = Box("view", Root, 100, 100, 400, 600);
        view.gameObject.AddComponent<RectMask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Rect("content", view.transform, 0, 0, 0, contentHeight);
        // Anchored across the view's full width with no extra size, the content has no horizontal
        // range. At the default height the vertical range is 2000 - 600 = 1400.
        content.anchorMax = new Vector2(1, 0);
        scroll.content = content;
        return scroll;
    }

    [Fact]
    public void NormalizedPositionMapsOntoTheScrollableRange()
    {
        var s = MakeScroll();
        s.verticalNormalizedPosition = 0.5f;
        Assert.Equal(-700f, s.content!.anchoredPosition.Y);
        Assert.Equal(0.5f, s.verticalNormalizedPosition, 4);
        s.normalizedPosition = new Vector2(0, 1);
        Assert.Equal(-1400f, s.content.anchoredPosition.Y);
        // With nothing to scroll sideways, the horizontal position reads 0.
        Assert.Equal(0f, s.horizontalNormalizedPosition);
    }

    [Fact]
    public void DragMovesTheContentAndInertiaCoastsOnUnscaledTime()
    {
        var s = MakeScroll();
        Frame();
        // With inertia off the content follows the pointer one to one and stops dead on release.
        s.inertia = false;
        Drag(new Vector2(300, 600), new Vector2(300, 400));
        Assert.Equal(-200f, s.content!.anchoredPosition.Y, 2);
        Host.RunFrames(10);
        Assert.Equal(-200f, s.content.anchoredPosition.Y, 2);

        s.inertia = true;
        // A zero time scale would freeze the coasting if it ran on scaled time.
        Time.timeScale = 0f;
        Drag(new Vector2(300, 600), new Vector2(300, 400), steps: 4);
        var atRelease = s.content.anchoredPosition.Y;
        Host.RunFrames(5);
        Assert.True(s.content.anchoredPosition.Y < atRelease - 20f, "keeps moving after release");
        Host.RunFrames(400);
        // The speed must reach exactly zero and not just fade towards it.
        Assert.Equal(Vector2.Zero, s.velocity);
    }

    [Fact]
    public void ElasticEdgeStretchesLessThanTheDragAndSpringsBack()
    {
        var s = MakeScroll();
        Frame();
        // The pointer stays down so the stretch can be read before the spring acts: more than
        // nothing, but less than the 300 dragged.
        Drag(new Vector2(300, 200), new Vector2(300, 500), release: false);
        var y = s.content!.anchoredPosition.Y;
        Assert.InRange(y, 1f, 299f);
        Release();
        Host.RunFrames(120);
        Assert.Equal(0f, s.content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void ClampedContentStopsAtTheEnds()
    {
        var s = MakeScroll();
        s.movementType = MovementType.Clamped;
        Frame();
        Drag(new Vector2(300, 200), new Vector2(300, 500), release: false);
        Assert.Equal(0f, s.content!.anchoredPosition.Y);
        Release();
        // Normalized position 1 is the far end, and the next drag pushes 400 past it without
        // effect.
        s.verticalNormalizedPosition = 1f;
        Frame();
        Drag(new Vector2(300, 600), new Vector2(300, 200));
        Host.RunFrames(30);
        Assert.Equal(-1400f, s.content.anchoredPosition.Y, 2);
    }

    private (ScrollRect Scroll, RecyclingList List, Dictionary<RectTransform, int> Bound) MakeList(int items)
    {
        var s = MakeScroll(0);
        var list = s.gameObject.AddComponent<RecyclingList>();
        list.cellSize = 100;
        list.spacing = 0;
        // Remembers the last index bound to each cell. Recycled cells that are now inactive keep
        // an old entry, so readers must check activeSelf.
        var bound = new Dictionary<RectTransform, int>();
        list.createCell = () => Box("cell", s.content!.transform, 0, 0, 0, 0).rectTransform;
        list.bindCell = (cell, i) => bound[cell] = i;
        // The count comes last, once both callbacks are in place.
        list.itemCount = items;
        return (s, list, bound);
    }

    [Fact]
    public void RecyclingListKeepsCellsBoundedWhileScrollingTenThousandItems()
    {
        var (s, list, bound) = MakeList(10_000);
        Frame();
        Assert.Equal(1_000_000f, s.content!.size.Y);
        // The view shows six cells of 100, and the range, inclusive at both ends, reaches a little
        // beyond them.
        Assert.Equal((0, 7), list.visibleRange);

        for (var step = 1; step <= 200; step++)
        {
            // Each step jumps about 5,000 units, far more than the view, so the whole set of cells
            // has to be bound again.
            s.verticalNormalizedPosition = step / 200f;
            Frame();
        }
        Drag(new Vector2(300, 650), new Vector2(300, 150));
        Host.RunFrames(60);

        // This counts creations over the entire run, so it fails if scrolling makes new cells
        // instead of reusing them.
        Assert.InRange(list.cellsCreated, 6, 10);
        Assert.Equal(9999, list.visibleRange.Last);
        // Every live cell shows the item for where it sits.
        foreach (var (cell, index) in bound)
        {
            if (!cell.gameObject.activeSelf) continue;
            Assert.Equal(index * 100f, cell.anchoredPosition.Y);
            Assert.Equal(400f, cell.size.X);
        }
    }

    [Fact]
    public void ShrinkingTheItemCountDropsCellsPastTheEnd()
    {
        var (s, list, _) = MakeList(100);
        list.ScrollToIndex(95);
        Frame();
        list.itemCount = 3;
        // Three items are 300 high, less than the view, so the old offset is out of range and the
        // content needs frames to return to 0.
        Host.RunFrames(60);
        Assert.Equal((0, 2), list.visibleRange);
        Assert.Equal(3, list.activeCells);
        Assert.Equal(0f, s.content!.anchoredPosition.Y, 1);
    }

    [Fact]
    public void SnappingSettlesOnTheNearestCell()
    {
        var (s, list, _) = MakeList(50);
        list.snapToCells = true;
        var snapped = -1;
        s.onSnapped.AddListener(i => snapped = i);
        Frame();

        // The 130 units dragged are nearest to cell 1 at 100. The pointer rests ten frames before
        // release, so the result does not depend on a moving release.
        Drag(new Vector2(300, 600), new Vector2(300, 470), steps: 10, release: false);
        Host.RunFrames(10);
        Release();
        Host.RunFrames(60);
        Assert.Equal(-100f, s.content!.anchoredPosition.Y, 1);
        Assert.Equal(1, snapped);
    }

    [Fact]
    public void RecyclingGridFillsLinesAndScrollsToAnIndex()
    {
        var s = MakeScroll(0);
        var grid = s.gameObject.AddComponent<RecyclingGrid>();
        grid.cellSize = new Vector2(100, 100);
        var bound = new Dictionary<RectTransform, int>();
        grid.createCell = () => Box("cell", s.content!.transform, 0, 0, 0, 0).rectTransform;
        grid.bindCell = (cell, i) => bound[cell] = i;
        grid.itemCount = 1000;
        Frame();
        // A line holds 400 / 100 = 4 cells, so 1000 items take 250 lines of 100.
        Assert.Equal(25_000f, s.content!.size.Y);

        grid.ScrollToIndex(501);
        Frame();
        Assert.Equal(-12_500f, s.content.anchoredPosition.Y, 1);
        // Six full lines of four are the least that can fill the view.
        Assert.InRange(grid.cellsCreated, 24, 40);
        var cell = bound.First(kv => kv.Value == 501 && kv.Key.gameObject.activeSelf).Key;
        Assert.Equal(new Vector2(100, 12_500), cell.anchoredPosition); // line 125, second slot
    }

    [Fact]
    public void ReloadDataStartsOverAndRebindsTheCells()
    {
        var (s, list, bound) = MakeList(100);
        list.ScrollToIndex(50);
        Frame();
        var binds = 0;
        // Swapped in after the first frame, so the initial binds are not counted.
        list.bindCell = (cell, i) => { bound[cell] = i; binds++; };

        list.ReloadData(5);
        Frame();
        Assert.Equal(0f, s.ScrollOffset(1));
        Assert.Equal((0, 4), list.visibleRange);
        Assert.Equal(5, binds);

        // Refresh binds the five live cells again at once, with no frame in between.
        list.Refresh();
        Assert.Equal(10, binds);
    }

    [Fact]
    public void FlickMovesOneCellInTheDragDirectionAndJumpsClamp()
    {
        var (s, list, _) = MakeList(20);
        // A cell as high as the view makes each flick turn one page.
        list.cellSize = 600;
        var snap = s.gameObject.AddComponent<FlickSnap>();
        var ends = 0;
        snap.onMoveEnd.AddListener(() => ends++);
        Frame();

        Drag(new Vector2(300, 600), new Vector2(300, 300));
        Host.RunFrames(30);
        Assert.Equal(1, snap.targetCell);
        Assert.Equal(600f, s.ScrollOffset(1), 1);
        Assert.Equal(1, ends);

        // Only 20 units back, so the nearest cell would still be 1; the direction of the drag
        // decides.
        Drag(new Vector2(300, 300), new Vector2(300, 320));
        Host.RunFrames(30);
        Assert.Equal(0, snap.targetCell);
        Assert.Equal(0f, s.ScrollOffset(1), 1);

        Time.timeScale = 0f;
        // Index 50 is limited to the last cell, 19, at 19 * 600 = 11,400. The move finishes with
        // time scale 0 and raises the end event like the two drags, which makes three.
        snap.JumpTo(50);
        Host.RunFrames(30);
        Assert.Equal(19, snap.targetCell);
        Assert.Equal(11_400f, s.ScrollOffset(1), 1);
        Assert.Equal(3, ends);
    }
}
