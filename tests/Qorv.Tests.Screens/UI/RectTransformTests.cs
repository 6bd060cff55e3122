/*
 * Checks the rectangle maths of UI elements: anchors, pivots, offsets, scale, rotation and the way
 * back from screen to local coordinates. Nothing here calls Frame, because sizes and positions are
 * worked out when they are read, even after a parent has changed. Y runs down the screen and (0,
 * 0) is the top-left corner.
 */
using System.Numerics;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;

namespace Qorv.Tests.UI;

public class RectTransformTests : UITest
{
    // Parent: 1000x500 at (40, 60) on screen. Columns: anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> screen rect.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100f, 50f, 10f, 20f, 50f, 80f, 100f, 50f)]          // top-left point
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 100f, 50f, 0f, 0f, 490f, 285f, 100f, 50f)]    // centred
    [InlineData(0f, 0f, 1f, 1f, .5f, .5f, -20f, -40f, 0f, 0f, 50f, 80f, 980f, 460f)]        // stretched with a margin
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100f, 50f, -10f, -10f, 930f, 500f, 100f, 50f)]      // bottom-right corner
    [InlineData(0f, 0f, 1f, 0f, .5f, 0f, 0f, 80f, 0f, 10f, 40f, 70f, 1000f, 80f)]           // top bar
    [InlineData(.25f, 0f, .75f, 1f, 0f, 1f, 0f, 0f, 5f, 0f, 295f, 60f, 500f, 500f)]         // pivot inside a stretch
    public void AnchorsPivotSizeAndPositionPlaceTheRect(float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float sizeX, float sizeY, float posX, float posY, float x, float y, float w, float h)
    {
        // Size is the anchor span times the parent size plus sizeDelta. The pivot lands on the
        // point at the pivot's fraction between the anchors, plus anchoredPosition. For the
        // stretched row, the width is 1000 - 20 = 980, the pivot is at 40 + 500 = 540, and the
        // left edge is at 540 - 490 = 50.
        var parent = Rect("parent", Root, 40, 60, 1000, 500);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        var rt = child.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(minX, minY);
        rt.anchorMax = new Vector2(maxX, maxY);
        rt.pivot = new Vector2(pivotX, pivotY);
        rt.sizeDelta = new Vector2(sizeX, sizeY);
        rt.anchoredPosition = new Vector2(posX, posY);

        Assert.Equal(new RectF(x, y, w, h), ScreenRect(rt));
        Assert.Equal(new Vector2(w, h), rt.size);
    }

    [Fact]
    public void OffsetsAreTheCornersAgainstTheAnchors()
    {
        var parent = Rect("parent", Root, 40, 60, 1000, 500);
        var rt = Rect("child", parent.transform, 0, 0, 0, 0);
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);

        // The left top is (40 + 10, 60 + 20) and the size is 1000 - 10 - 30 by 500 - 20 - 40. The
        // pivot is centred to show that it plays no part in offsets.
        Assert.Equal(new RectF(50, 80, 960, 440), ScreenRect(rt));
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
    }

    [Fact]
    public void CachedRectFollowsParentSizeAndReparenting()
    {
        var a = Rect("a", Root, 0, 0, 400, 300);
        var b = Rect("b", Root, 500, 0, 200, 100);
        var child = Rect("child", a.transform, 0, 0, 0, 0);
        child.anchorMax = Vector2.One;

        Assert.Equal(new Vector2(400, 300), child.size);
        // Version tells a reader whether the cached rect changed: reading leaves it alone, a
        // parent resize moves it on.
        var version = child.version;
        _ = child.rect;
        Assert.Equal(version, child.version);

        a.sizeDelta = new Vector2(600, 300);
        Assert.Equal(new Vector2(600, 300), child.size);
        Assert.NotEqual(version, child.version);

        // Passing false keeps the local values, so the child stretches over b instead of holding
        // its old place on screen.
        child.transform.SetParent(b.transform, false);
        Assert.Equal(new Vector2(200, 100), child.size);
        Assert.Equal(new Vector2(500, 0), child.TransformPoint(new Vector2(child.rect.X, child.rect.Y)));
    }

    [Fact]
    public void ScaleAndRotationApplyAroundThePivot()
    {
        var rt = Rect("box", Root, 100, 100, 100, 50);
        rt.pivot = new Vector2(0.5f, 0.5f);
        // With a centred pivot, (150, 125) keeps the box where it was. Doubling about that point
        // reaches 100 and 50 units each way, hence (50, 75) and 200 by 100.
        rt.anchoredPosition = new Vector2(150, 125);
        rt.transform.localScale = new Vector3(2, 2, 1);
        Assert.Equal(new RectF(50, 75, 200, 100), ScreenRect(rt));

        rt.transform.localScale = Vector3.One;
        rt.transform.angleZ = 90;
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetScreenCorners(c);
        // Counter-clockwise on screen: the top-left corner swings down to the bottom-left.
        Assert.Equal(125f, c[0].X, 3);
        Assert.Equal(175f, c[0].Y, 3);
    }

    [Fact]
    public void ScreenPositionRoundTripsThroughParents()
    {
        var parent = Rect("parent", Root, 300, 200, 400, 400);
        parent.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var tip = Rect("tip", parent.transform, 0, 0, 50, 50);
        // Setting the screen position has to undo the parent's half scale: (320 - 300) / 0.5 = 40
        // and (260 - 200) / 0.5 = 120.
        tip.position = new Vector2(320, 260);

        Assert.Equal(320f, tip.position.X, 3);
        Assert.Equal(260f, tip.position.Y, 3);
        Assert.Equal(new Vector2(40, 120), tip.anchoredPosition);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(tip, new Vector2(330, 270), out var local));
        Assert.Equal(new Vector2(20, 20), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(tip, new Vector2(330, 270)));
        // On screen the tip is only 25 wide, so it ends at x = 345 and 350 falls outside.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(tip, new Vector2(350, 270)));
    }

    [Fact]
    public void CanvasFitsItsReferenceSizeIntoTheDesignSize()
    {
        Canvas.referenceSize = new Vector2(540, 960);
        var rt = Rect("box", Root, 10, 10, 100, 100);
        // The reference size is half the design size each way, so canvas units double on screen
        // and ScreenToCanvas halves them back.
        Assert.Equal(new RectF(20, 20, 200, 200), ScreenRect(rt));
        Assert.Equal(new Vector2(60, 60), Canvas.ScreenToCanvas(new Vector2(120, 120)));
    }
}
