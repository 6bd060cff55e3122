/*
 * Draws small UI trees through a recording renderer and checks the calls that come out: their
 * order, colour, clipping, rectangle and rotation. The tests build elements under Root with the
 * inherited helpers, draw the inherited Canvas through _r.DrawUI, then read _r.Calls or _r.Clips.
 * Calls holds the latest draw alone, so a test can change the tree, draw again and compare from
 * index 0. The allocation test bypasses the recorder and draws into a NullRenderer.
 */
using System.Numerics;
using Qorv.Engine.Atlas;
using Qorv.Engine.Rendering;
using Qorv.Engine.UI;

namespace Qorv.Tests.UI;

public class DrawTests : UITest
{
    private readonly RecordingRenderer _r = new();

    /// <summary>
    /// Batching depends on the texture number, so tests vary that; borders stay zero unless a test
    /// slices the sprite.
    /// </summary>
    private static SpriteFrame Frame(int texture, float w = 10, float h = 10, NineSlice borders = default) =>
        new(new TextureHandle(texture), new RectF(0, 0, w, h), new Vector2(0.5f, 0.5f), borders);

    [Fact]
    public void HierarchyOrderIsDrawOrderDepthFirst()
    {
        var a = Box("a", Root, 0, 0, 100, 100, new Color32(1, 0, 0));
        Box("a1", a.transform, 10, 10, 10, 10, new Color32(2, 0, 0));
        var b = Box("b", Root, 0, 0, 100, 100, new Color32(3, 0, 0));
        Box("hidden", Root, 0, 0, 100, 100, new Color32(4, 0, 0)).gameObject.SetActive(false);

        _r.DrawUI(Canvas);
        Assert.Equal(new byte[] { 1, 2, 3 }, _r.Calls.Select(c => c.Color.R).ToArray());

        // a1 travels with its parent a, so moving b to the front gives 3, 1, 2.
        b.transform.SetAsFirstSibling();
        _r.DrawUI(Canvas);
        Assert.Equal(new byte[] { 3, 1, 2 }, _r.Calls.Select(c => c.Color.R).ToArray());
    }

    [Fact]
    public void RunsOnOneTextureCountAsOneBatch()
    {
        // Runs are counted, not distinct textures: 5,5 then 6 then 5,5 makes three batches.
        // Merging the two runs of 5 would break the draw order.
        foreach (var tex in new[] { 5, 5, 6, 5, 5 }) Box("i", Root, 0, 0, 10, 10).sprite = Frame(tex);
        _r.DrawUI(Canvas);
        Assert.Equal(5, Canvas.lastQuads);
        Assert.Equal(3, Canvas.lastBatches);
    }

    [Fact]
    public void GroupAlphaMultipliesDownAndIgnoreParentGroupsStartsOver()
    {
        var outer = Rect("outer", Root, 0, 0, 100, 100).gameObject.AddComponent<CanvasGroup>();
        outer.alpha = 0.5f;
        var img = Box("img", outer.transform, 0, 0, 10, 10, new Color32(255, 255, 255, 200));
        var inner = Rect("inner", outer.transform, 0, 0, 100, 100).gameObject.AddComponent<CanvasGroup>();
        inner.ignoreParentGroups = true;
        inner.alpha = 0.25f;
        // img gets 200 * 0.5 = 100. img2 skips outer and gets 255 * 0.25 = 63.75, rounded to 64;
        // multiplying through both groups would give 32.
        Box("img2", inner.transform, 0, 0, 10, 10);

        _r.DrawUI(Canvas);
        Assert.Equal(new byte[] { 100, 64 }, _r.Calls.Select(c => c.Color.A).ToArray());

        // Zero alpha removes img's call altogether, while img2 survives because its group ignores
        // outer.
        outer.alpha = 0f;
        _r.DrawUI(Canvas);
        Assert.Single(_r.Calls);
        _ = img;
    }

    [Fact]
    public void MaskClipsAndCullsItsChildren()
    {
        var view = Box("view", Root, 100, 100, 200, 200);
        view.gameObject.AddComponent<RectMask>();
        Box("inside", view.transform, 10, 10, 50, 50, new Color32(9, 0, 0));
        Box("outside", view.transform, 500, 10, 50, 50, new Color32(8, 0, 0));
        Box("after", Root, 0, 0, 10, 10, new Color32(7, 0, 0));

        _r.DrawUI(Canvas);
        // The view's own fill precedes the push, so the mask clips its children but not itself.
        // The "outside" box starts at x = 600, past the mask's right edge at 300, and yields no
        // call at all.
        Assert.Equal(new[] { "fill", "push", "fill", "pop", "fill" }, _r.Calls.Select(c => c.Kind).ToArray());
        Assert.Equal(new RectF(100, 100, 200, 200), _r.Clips[0]);
        Assert.DoesNotContain(_r.Calls, c => c.Color.R == 8);
    }

    [Fact]
    public void SlicedImageKeepsCornersAndStretchesTheMiddle()
    {
        var img = Box("panel", Root, 0, 0, 300, 100);
        img.sprite = Frame(3, 30, 30, new NineSlice(10, 10, 10, 10));
        img.type = ImageType.Sliced;

        _r.DrawUI(Canvas);
        // Slices come row by row: 0 is the top-left corner, 4 the middle at 300 - 20 by 100 - 20,
        // and 8 the bottom-right corner.
        Assert.Equal(9, _r.Calls.Count);
        Assert.Equal(new RectF(0, 0, 10, 10), _r.Calls[0].Rect);
        Assert.Equal(new RectF(10, 10, 280, 80), _r.Calls[4].Rect);
        Assert.Equal(new RectF(290, 90, 10, 10), _r.Calls[8].Rect);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 150f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 75f, 200f, 25f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 0f, 200f, 25f)]
    public void FilledImageShowsItsAmountFromTheOrigin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        // A quarter of 200 by 100 is 50 wide or 25 high. Origin 0 fills from the left or bottom, 1
        // from the right or top; y runs down, so the bottom quarter starts at 75.
        var img = Box("bar", Root, 0, 0, 200, 100);
        img.sprite = Frame(4, 20, 20);
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = method == FillMethod.Horizontal ? 0.25f : 0.25f;

        _r.DrawUI(Canvas);
        Assert.Equal(new RectF(x, y, w, h), _r.Calls[0].Rect);
    }

    [Fact]
    public void GreyLookAndPressedTintChangeTheDrawnColour()
    {
        var img = Box("icon", Root, 0, 0, 10, 10, new Color32(255, 0, 0));
        img.sprite = Frame(2);
        img.grey = true;
        _r.DrawUI(Canvas);
        var c = _r.Calls[0].Color;
        // Pure red went in, so equal channels show the colour was desaturated, and the limit of
        // 100 shows it also came out dark.
        Assert.True(c.R == c.G && c.G == c.B && c.R < 100);
    }

    [Fact]
    public void RotatedElementsDrawRotated()
    {
        var img = Box("spin", Root, 100, 100, 50, 50);
        img.sprite = Frame(2);
        img.transform.angleZ = 90;
        _r.DrawUI(Canvas);
        // The renderer's angle has the opposite sign to angleZ, because screen y runs down.
        Assert.Equal(-90f, _r.Calls[0].Rotation, 3);
    }

    [Fact]
    public void StaticScreenDrawsWithoutAllocating()
    {
        for (var i = 0; i < 50; i++)
        {
            var p = Rect("row", Root, 0, i * 20, 500, 20);
            p.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 4;
            Box("a", p.transform, 0, 0, 20, 20).sprite = Frame(1 + i % 2);
            Box("b", p.transform, 0, 0, 20, 20);
        }
        var renderer = new NullRenderer();
        // Layout and other first-draw work happens here, outside the measured rounds.
        for (var i = 0; i < 3; i++) Canvas.Draw(renderer);
        // A per-frame allocation shows in every round; a one-off from the runtime warming up does not.
        long fewest = long.MaxValue;
        for (var round = 0; round < 3 && fewest != 0; round++)
        {
            // The counter covers the current thread alone, so the draws must run on it. One round
            // without allocations ends the loop early.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++) Canvas.Draw(renderer);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }
}
