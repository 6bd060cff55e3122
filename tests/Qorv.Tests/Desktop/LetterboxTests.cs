/*
 * Checks the geometry that places the 1080x1920 design area in a window of any size, and the
 * clipping of rectangles. Letterbox.Fit yields a scale and offsets, which the point mappings then
 * use in both directions. ClipMath intersects rectangles and finds the bounds of a transformed
 * one.
 */
using System.Numerics;
using Qorv.Desktop;
using Qorv.Engine.Rendering;

namespace Qorv.Tests.Desktop;

public class LetterboxTests
{
    private static readonly Vector2 Design = new(1080, 1920);

    /// <summary>
    /// The scale is the smaller of w/1080 and h/1920. For 1920x1080 that is 0.5625, the picture is
    /// 607.5 wide, and half of the remaining 1312.5 is 656.25, cut to 656.
    /// </summary>
    [Theory]
    // window w, h -> scale, offset x, offset y
    [InlineData(540, 960, 0.5f, 0, 0)]        // default window, exact fit
    [InlineData(1080, 1920, 1f, 0, 0)]
    [InlineData(1000, 960, 0.5f, 230, 0)]     // too wide: bars left and right
    [InlineData(540, 1200, 0.5f, 0, 120)]     // too tall: bars top and bottom
    [InlineData(1920, 1080, 0.5625f, 656, 0)] // landscape window, portrait game
    [InlineData(545, 961, 0.500521f, 2, 0)]   // offsets stay whole pixels
    public void Fit_keeps_aspect_and_centres(int w, int h, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(w, h, Design);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX);
        Assert.Equal(oy, box.OffsetY);
        var view = box.Viewport;
        Assert.True(view.Right <= w + 0.01f && view.Bottom <= h + 0.01f);
    }

    /// <summary>
    /// A point loses the offset and is divided by the scale: (100 - 230) / 0.5 = -260. Points in
    /// the bars are not clamped.
    /// </summary>
    [Theory]
    // window w, h, window point -> design point
    [InlineData(540, 960, 0, 0, 0, 0)]
    [InlineData(540, 960, 270, 480, 540, 960)]
    [InlineData(1000, 960, 230, 0, 0, 0)]        // left edge of the picture, not of the window
    [InlineData(1000, 960, 770, 960, 1080, 1920)]
    [InlineData(1000, 960, 100, 480, -260, 960)] // inside the left bar: left of the design area
    [InlineData(540, 1200, 270, 120, 540, 0)]
    public void Window_and_design_points_map_both_ways(int w, int h, float wx, float wy, float dx, float dy)
    {
        var box = Letterbox.Fit(w, h, Design);
        var design = box.WindowToDesign(new Vector2(wx, wy));
        Assert.Equal(dx, design.X, 3);
        Assert.Equal(dy, design.Y, 3);
        var back = box.DesignToWindow(design);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    public void Minimised_window_maps_nothing(int w, int h)
    {
        var box = Letterbox.Fit(w, h, Design);
        Assert.False(box.IsVisible);
        // A zero-sized window has no usable scale, and dividing by zero would give infinity or
        // NaN.
        var p = box.WindowToDesign(new Vector2(10, 10));
        Assert.False(float.IsNaN(p.X) || float.IsInfinity(p.X));
    }
}

public class ClipMathTests
{
    [Fact]
    public void Nested_clips_intersect_and_disjoint_ones_are_empty()
    {
        var outer = new RectF(100, 100, 400, 300);
        // The right edge is min(500, 800) and the bottom min(400, 700), leaving 200x200 at (300,
        // 200).
        Assert.Equal(new RectF(300, 200, 200, 200), ClipMath.Intersect(outer, new RectF(300, 200, 500, 500)));
        var none = ClipMath.Intersect(outer, new RectF(600, 600, 10, 10));
        Assert.Equal(0, none.W);
        Assert.Equal(0, none.H);
    }

    [Fact]
    public void Clip_follows_the_transform()
    {
        var rect = new RectF(0, 0, 100, 50);
        // The left matrix applies first, so the offset is not scaled; the reverse order would give
        // (20, 40).
        var moved = ClipMath.Bounds(rect, Matrix3x2.CreateScale(2) * Matrix3x2.CreateTranslation(10, 20));
        Assert.Equal(new RectF(10, 20, 200, 100), moved);

        // A quarter turn sends (x, y) to (-y, x), so x spans -50 to 0 and y spans 0 to 100.
        var turned = ClipMath.Bounds(rect, Matrix3x2.CreateRotation(MathF.PI / 2));
        Assert.Equal(-50, turned.X, 3);
        Assert.Equal(0, turned.Y, 3);
        Assert.Equal(50, turned.W, 3);
        Assert.Equal(100, turned.H, 3);
    }
}
