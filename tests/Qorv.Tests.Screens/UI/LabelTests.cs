/*
 * Checks text labels on a canvas: when a layout is reused, which colours reach the glyphs, how
 * fitted sizes follow the text, and where alignment puts a line. Every test gets a fresh engine
 * from the shared fixture, published through the static UIText.defaultEngine that labels draw on.
 */
using System.Numerics;
using Qorv.Engine.Rendering;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.Tests.Text;

namespace Qorv.Tests.UI;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because the default engine
/// is static.
/// </summary>
[Collection("text")]
public class LabelTests : UITest
{
    private readonly TextEngine _engine;

    public LabelTests(TextFixture fixture)
    {
        _engine = fixture.Fresh();
        UIText.defaultEngine = _engine;
    }

    public override void Dispose()
    {
        // Cleared before the base class tears down, so no later test picks up this engine.
        UIText.defaultEngine = null;
        base.Dispose();
    }

    private UIText Label(string text, float w, float h)
    {
        var label = Rect("label", Root, 100, 100, w, h).gameObject.AddComponent<UIText>();
        label.fontSize = 32;
        label.text = text;
        return label;
    }

    [Fact]
    public void LayoutIsKeptUntilTheTextOrTheRectChanges()
    {
        var label = Label("Gold 1,250", 400, 60);
        var first = label.layout;
        // Assigning equal text must keep the same layout object; a changed string or width must
        // produce a new one.
        label.text = "Gold 1,250";
        Assert.Same(first, label.layout);

        label.text = "Gold 1,300";
        var second = label.layout;
        Assert.NotSame(first, second);
        label.rectTransform.sizeDelta = new Vector2(500, 60);
        Assert.NotSame(second, label.layout);
    }

    [Fact]
    public void ColourTagsAndTheBaseColourReachTheDrawnGlyphsAndGroupsFadeThem()
    {
        var label = Label("ab <color=#FF0000>cd</color>", 400, 60);
        label.color = new Color32(0, 255, 0);
        var group = label.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var r = new RecordingRenderer();
        r.DrawUI(Canvas);

        // The space draws nothing, so calls 0 to 3 are a, b, c and d. The tag replaces the base
        // colour, since multiplying red by green would give black. Half of 255 is 127.5, rounded
        // to 128.
        Assert.Equal(4, r.Calls.Count);
        Assert.Equal(new Color32(0, 255, 0, 128), r.Calls[0].Color);
        Assert.Equal(new Color32(255, 0, 0, 128), r.Calls[3].Color);
        Assert.True(r.Calls[0].Rect.X >= 100 && r.Calls[0].Rect.Y >= 100);
    }

    [Fact]
    public void WrappingAndLineBreaksGrowTheFittedHeight()
    {
        var label = Label("one", 200, 10);
        var fitter = label.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = FitMode.PreferredSize;
        Frame();
        var oneLine = label.rectTransform.size.Y;
        // The rect started 10 high, so passing 20 shows that the fitter resized it.
        Assert.True(oneLine > 20);

        label.text = "one\ntwo";
        Frame();
        Assert.Equal(2 * oneLine, label.rectTransform.size.Y, 1);

        label.text = "a rather long sentence that cannot fit in two hundred units";
        Frame();
        // Wrapping at 200 needs three lines or more, with one unit of slack for rounding.
        Assert.True(label.rectTransform.size.Y >= 3 * oneLine - 1);
        Assert.Equal(200f, label.rectTransform.size.X);

        // Without wrapping the same sentence returns to one line and the width grows instead.
        label.wrap = false;
        fitter.horizontalFit = FitMode.PreferredSize;
        Frame();
        Assert.Equal(oneLine, label.rectTransform.size.Y, 1);
        Assert.True(label.rectTransform.size.X > 400);
    }

    [Theory]
    [InlineData(HorizontalAlign.Left)]
    [InlineData(HorizontalAlign.Center)]
    [InlineData(HorizontalAlign.Right)]
    public void AlignmentPlacesTheLineInTheRect(HorizontalAlign align)
    {
        var label = Label("OK", 400, 60);
        label.alignment = align;
        var l = label.layout!;
        // The free space is 400 minus the line width: none of it goes before the line for left,
        // half for centre, all for right.
        var expected = align switch { HorizontalAlign.Left => 0f, HorizontalAlign.Center => (400 - l.Size.X) / 2, _ => 400 - l.Size.X };
        Assert.Equal(expected, l.Lines[0].X, 0);
    }
}
