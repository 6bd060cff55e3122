/*
 * Checks how TextEngine turns text into lines and glyph quads: wrapping, shrinking to fit,
 * alignment, colour tags, the layout cache and the glyph atlas. Most tests take an engine from the
 * shared fixture, lay out a short text and read the lines, size or quads of the result. Expected
 * widths are measured by the same engine, so that they follow the fonts in use. The tests that
 * count uploads or fill the atlas build their own engine with small pages, because they need a
 * renderer and an atlas no other test has touched. LineBreaker and RichText are also called
 * directly, without any font.
 */
using System.Numerics;
using Qorv.Engine.Rendering;
using Qorv.Engine.Text;

namespace Qorv.Tests.Text;

/// <summary>
/// Classes in one xunit collection share a single TextFixture and don't run in parallel with each
/// other, which matters because the tests change the engine's language and the renderer's canvas.
/// </summary>
[Collection("text")]
public class LayoutTests(TextFixture fixture)
{
    /// <summary>
    /// Size 40 is repeated as a plain number where a test computes expected metrics, so the two
    /// must change together. Tests vary this style through `with` copies.
    /// </summary>
    private static readonly TextStyle Style = new(40, Color32.White);

    /// <summary>
    /// A zero box sets no width limit, so only line feeds split the text and Size.X is the natural
    /// width of its longest line.
    /// </summary>
    private float WidthOf(TextEngine engine, string text) => engine.Layout(text, Style, Vector2.Zero).Size.X;

    // Box width = the width of `fits` plus half a unit, so the expectations do not depend on font metrics.
    [Theory]
    [InlineData("en", "one two three", "one two", new[] { "one two ", "three" })]
    [InlineData("en", "one two three", "three", new[] { "one ", "two ", "three" })]
    [InlineData("en", "abcdefghij", "abcde", new[] { "abcde", "fghij" })]
    [InlineData("en", "sword-master", "sword-mas", new[] { "sword-", "master" })]
    [InlineData("en", "one\ntwo three", "one two three", new[] { "one", "two three" })]
    [InlineData("en", "a\n\nb", "a", new[] { "a", "", "b" })]
    [InlineData("zh-CN", "击败每一波敌人", "击败每", new[] { "击败每", "一波敌", "人" })]
    [InlineData("zh-CN", "击败。每", "击败", new[] { "击", "败。", "每" })]
    [InlineData("ja", "報酬を受け取ろう", "報酬を受", new[] { "報酬を受", "け取ろう" })]
    [InlineData("ko", "보상을 받으세요", "보상을 받", new[] { "보상을 ", "받으세요" })]
    [InlineData("th", "สวัสดีครับ", "สวัสดี", new[] { "สวัสดี", "ครับ" })]
    [InlineData("th", "แสดงตัวเลขความเสียหาย", "แสดงตัวเลข", new[] { "แสดงตัวเลข", "ความเสีย", "หาย" })]
    public void WrapsAtTheRightPlaces(string language, string text, string fits, string[] lines)
    {
        // Measuring and wrapping must use the same engine, since the language decides which fonts
        // give the widths.
        var engine = fixture.Fresh(language);
        // For "one two" the box is half a unit wider than those two words: "one two " still fits
        // because its last space hangs, while "three" has to move down. The height of 0 leaves the
        // number of lines free.
        var box = new Vector2(WidthOf(engine, fits) + 0.5f, 0);
        var layout = engine.Layout(text, Style, box);
        // LineText keeps the trailing space of a wrapped line but not the line feed, so "a\n\nb"
        // gives "a", an empty line and "b".
        Assert.Equal(lines, Enumerable.Range(0, layout.LineCount).Select(layout.LineText));
        // Width leaves hanging spaces out. A line of one or two characters may be wider than the
        // box, every longer one must fit.
        Assert.All(layout.Lines.ToArray(), l => Assert.True(l.Width <= box.X || l.Length <= 2, $"line {l} wider than {box.X}"));
    }

    /// <summary>
    /// Split knows no width or font: it returns the pieces between which a line may break. A space
    /// or hyphen stays at the end of the piece before the break, so joining the pieces gives the
    /// text back.
    /// </summary>
    [Theory]
    [InlineData("แสดงตัวเลขความเสียหาย", new[] { "แสดง", "ตัวเลข", "ความ", "เสีย", "หาย" })]
    [InlineData("Datenschutzerklärung", new[] { "Datenschutzerklärung" })]
    [InlineData("one two-three", new[] { "one ", "two-", "three" })]
    [InlineData("击败每", new[] { "击", "败", "每" })]
    [InlineData("보상을 받으세요", new[] { "보상을 ", "받으세요" })]
    public void LinesBreakOnlyAtWordBoundaries(string text, string[] pieces)
        => Assert.Equal(pieces, new LineBreaker().Split(text));

    // "Reward in 5 s" in a narrow box must not leave its unit alone on the next line.
    [Theory]
    [InlineData("de")] [InlineData("en")] [InlineData("es")] [InlineData("fr")] [InlineData("id")] [InlineData("it")]
    [InlineData("ja")] [InlineData("ko")] [InlineData("nl")] [InlineData("pl")] [InlineData("pt")] [InlineData("ru")]
    [InlineData("th")] [InlineData("tr")] [InlineData("vi")] [InlineData("zhcn")]
    public void ACountdownKeepsItsNumberAndUnitTogether(string language)
    {
        // The asset folders use their own language codes, such as "zhcn", which is mapped to the
        // engine's "zh-CN" further down.
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "Localization", language, "localize.json");
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        // The localized string is a format whose placeholder takes the 5, which makes the number
        // findable as a digit afterwards.
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, json.RootElement.GetProperty("reward_in").GetString()!, 5);
        int digit = text.IndexOf('5');
        // Walks from the digit to the first character of the unit. In "Reward in 5 s" the digit is
        // at 10 and the unit at 12. IsWhiteSpace also accepts a no-break space, so both kinds are
        // skipped.
        int unit = digit + 1;
        while (unit < text.Length && char.IsWhiteSpace(text[unit])) unit++;
        // Offset of the current piece in the text. Adding up lengths works because the pieces
        // cover the text without gaps.
        int start = 0;
        foreach (var piece in new LineBreaker().Split(text))
        {
            // A piece covers start up to, but not including, start + Length. The piece that holds
            // the digit must reach past the unit's first character: "5 s" from 10 to 13 covers 12.
            if (digit >= start && digit < start + piece.Length)
                Assert.True(unit < start + piece.Length, $"\"{text}\" may break between the number and \"{text[unit..]}\"");
            start += piece.Length;
        }
        // The no-break space between them is drawn by every language's font.
        var layout = fixture.Fresh(language == "zhcn" ? "zh-CN" : language).Layout(text, Style, new Vector2(2000f, 0f));
        Assert.Equal(0, layout.MissingGlyphs);
    }

    /// <summary>
    /// The shares lie on both sides of the minimum scale of 0.7. At 0.85 and 0.8 shrinking alone
    /// makes the text fit, even where a space would allow a wrap. At 0.5 it can't fit, and the word
    /// must still stay on one line.
    /// </summary>
    [Theory]
    [InlineData("Datenschutzerklärung", 0.85f, 1)]
    [InlineData("Datenschutzerklärung", 0.5f, 1)]
    [InlineData("Privacy policy", 0.8f, 1)]
    public void ALabelThatDoesNotFitShrinksBeforeItWrapsAndNeverSplitsAWord(string text, float widthShare, int lines)
    {
        var engine = fixture.Fresh("de");
        var full = WidthOf(engine, text);
        var style = Style with { MinScale = 0.7f };
        var box = new Vector2(full * widthShare, 60f);
        var layout = engine.Layout(text, style, box);
        Assert.Equal(lines, layout.LineCount);
        Assert.Equal(text, layout.LineText(0));
        // With a share of 0.5 the scale stops at 0.7, so the text ends near 0.7 of its full width
        // and overflows the box. The limit of 0.75 leaves room for rounding.
        if (widthShare >= 0.7f) Assert.True(layout.Size.X <= box.X + 0.5f, $"{layout.Size.X} wider than {box.X}");
        else Assert.True(layout.Size.X < full * 0.75f, "shrank to its minimum");
    }

    [Fact]
    public void ALongTextInATallBoxWrapsAtFullSizeAndShrinksOnlyWhenTheLinesDoNotFit()
    {
        var engine = fixture.Fresh();
        const string text = "one two three four five six seven eight";
        var style = Style with { MinScale = 0.7f };
        // Wide enough for the first three words, so the eight words need several lines.
        var width = WidthOf(engine, "one two three") + 0.5f;
        var tall = engine.Layout(text, style, new Vector2(width, 1000f));
        Assert.True(tall.LineCount >= 3);
        // The same size as with the plain style shows that the scale stayed at 1 although
        // shrinking was allowed.
        Assert.Equal(engine.Layout(text, Style, new Vector2(width, 1000f)).Size, tall.Size);

        var lineHeight = tall.Size.Y / tall.LineCount;
        // The height has room for one line fewer than full size needs, so the text must get
        // smaller to fit.
        var low = engine.Layout(text, style, new Vector2(width, lineHeight * (tall.LineCount - 1)));
        Assert.True(low.Size.Y <= lineHeight * (tall.LineCount - 1) + 0.5f);
    }

    [Fact]
    public void WithoutWrapEveryParagraphIsOneLine()
    {
        var engine = fixture.Fresh();
        // A width of 10 is far too narrow for text of size 40, so a wrap that slipped through
        // would give more than two lines.
        var layout = engine.Layout("one two three\nfour", Style with { Wrap = false }, new Vector2(10, 0));
        Assert.Equal(2, layout.LineCount);
    }

    [Theory]
    [InlineData(HorizontalAlign.Left, VerticalAlign.Top)]
    [InlineData(HorizontalAlign.Center, VerticalAlign.Middle)]
    [InlineData(HorizontalAlign.Right, VerticalAlign.Bottom)]
    [InlineData(HorizontalAlign.Center, VerticalAlign.Top)]
    public void AlignsLinesInTheBox(HorizontalAlign h, VerticalAlign v)
    {
        var engine = fixture.Fresh();
        var box = new Vector2(500, 300);
        var layout = engine.Layout("Wave 12  \nBoss", Style with { Align = h, VerticalAlign = v }, box);
        var primary = engine.Fonts.Chain("en").Primary;
        // Font metrics are fractions of the font size, hence the factor 40.
        var lineHeight = (primary.Ascent + primary.Descent + primary.LineGap) * 40;
        var height = 2 * lineHeight;
        Assert.Equal(height, layout.Size.Y, 3);
        // The offset is rounded to a whole unit, and the top case needs none.
        var dy = v switch { VerticalAlign.Middle => MathF.Round((box.Y - height) / 2), VerticalAlign.Bottom => MathF.Round(box.Y - height), _ => 0 };
        // Ascent and offset are rounded separately and then added: 42.4 and 95.4 give 42 + 95 =
        // 137, whereas rounding their sum would give 138.
        Assert.Equal(MathF.Round(primary.Ascent * 40) + dy, layout.Lines[0].Baseline);
        foreach (var line in layout.Lines)
        {
            // Uses the width without trailing spaces, so a right-aligned "Wave 12  " puts its "2"
            // at the box edge, not the spaces.
            var x = h switch { HorizontalAlign.Center => MathF.Round((box.X - line.Width) / 2), HorizontalAlign.Right => MathF.Round(box.X - line.Width), _ => 0 };
            Assert.Equal(x, line.X);
        }
        // Trailing spaces hang: "Wave 12  " is as wide as "Wave 12".
        Assert.Equal(WidthOf(engine, "Wave 12"), layout.Lines[0].Width, 3);
    }

    [Fact]
    public void ColourTagsColourTheirGlyphs()
    {
        var engine = fixture.Fresh();
        var layout = engine.Layout("a<color=#FF0000>b<color=green>c</color>d</color>e\n<color=#0000FF80>f", Style, Vector2.Zero);
        Assert.Equal("abcde\nf", layout.PlainText);
        var red = new Color32(255, 0, 0);
        // One quad per letter and none for the line feed. A closing tag returns to the enclosing
        // colour, so "d" is red again and "e" white. The named green is (0, 128, 0), and the last
        // two hex digits, 80, give alpha 128. The unclosed tag holds to the end.
        Assert.Equal(new[] { Color32.White, red, new Color32(0, 128, 0), red, Color32.White, new Color32(0, 0, 255, 128) },
            layout.Quads.ToArray().Select(q => q.Color));
    }

    /// <summary>
    /// Tag and colour names ignore case and the value may be quoted. An opening tag with a bad
    /// value, including a three-digit one, stays as text, while a closing tag without a partner is
    /// dropped. Both "\r\n" and a lone "\r" become "\n".
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", 1)]
    [InlineData("<COLOR=Red>x</color>", "x", 2)]
    [InlineData("<color=\"#112233\">x</color>y", "xy", 2)]
    [InlineData("<color=#GGGGGG>x</color>", "<color=#GGGGGG>x", 1)]
    [InlineData("a < b </color> c", "a < b  c", 1)]
    [InlineData("<color=#123>x", "<color=#123>x", 1)]
    [InlineData("<b>bold</b>", "<b>bold</b>", 1)]
    [InlineData("a\r\nb\rc", "a\nb\nc", 1)]
    public void ParsesOnlyWellFormedColourTags(string text, string plain, int spans)
    {
        // Parse fills this list; text without any tag still gets one span, for the base colour.
        var list = new List<ColorSpan>();
        Assert.Equal(plain, RichText.Parse(text, Color32.White, list));
        Assert.Equal(spans, list.Count);
    }

    [Fact]
    public void LayoutsAreCachedByTextStyleAndBox()
    {
        var engine = fixture.Fresh();
        var a = engine.Layout("Victory", Style, new Vector2(300, 0));
        Assert.Same(a, engine.Layout("Vic" + "tory", Style, new Vector2(300, 0)));
        Assert.NotSame(a, engine.Layout("Victory", Style, new Vector2(301, 0)));
        Assert.NotSame(a, engine.Layout("Victory", Style with { Color = Color32.Black }, new Vector2(300, 0)));
        // Text, style and box are unchanged here, so only the language switch can cause the new
        // layout.
        engine.Language = "de";
        Assert.NotSame(a, engine.Layout("Victory", Style, new Vector2(300, 0)));
    }

    [Fact]
    public void AStaticLabelDrawsWithoutLayingOutOrAllocating()
    {
        var engine = fixture.Fresh();
        var label = new TextBlock(engine, Style, new Vector2(400, 0), "Stage <color=#FFD700>3</color> cleared");
        var renderer = new NullRenderer();
        // The first draw builds the layout and may allocate, so it has to happen before the
        // counting.
        label.Draw(renderer, new Vector2(10, 10));
        // Warm the tinted call too, so its first run (jit, statics) is not counted as a frame's allocation.
        label.Draw(renderer, new Vector2(10, 10), new Color32(255, 255, 255, 128));
        var layout = label.Layout;
        // The fewest of three rounds: a steady allocation shows in each, the runtime warming up in one at most.
        var fewest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            // The counter covers this thread only, so allocations of other threads don't disturb
            // the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++) label.Draw(renderer, new Vector2(10, 10), new Color32(255, 255, 255, 128));
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        Assert.Same(layout, label.Layout);
        label.Text = "Stage 4 cleared";
        Assert.NotSame(layout, label.Layout);
        // Taken again after the text change; compared with the older layout, the language check
        // below would pass without a new layout.
        layout = label.Layout;
        engine.Language = "fr";
        Assert.NotSame(layout, label.Layout);
    }

    [Fact]
    public void NewGlyphsUploadOncePerDirtyPage()
    {
        var renderer = new SkiaRenderer();
        // A renderer of its own makes its upload count start at zero.
        using var engine = new TextEngine(renderer, new Qorv.Engine.Assets.FolderAssetSource(), atlasPageSize: 256, atlasMaxPages: 2);
        engine.Layout("Upload", Style, Vector2.Zero);
        Assert.True(engine.Atlas.HasPendingUpload);
        engine.Upload();
        // The first call sends the one page that holds all the new letters, the second finds
        // nothing pending, so the count stays at 1.
        engine.Upload();
        Assert.Equal(1, renderer.Uploads);
        engine.Layout("Upload", Style, new Vector2(500, 0)); // same glyphs, nothing new
        engine.Upload();
        Assert.Equal(1, renderer.Uploads);
    }

    [Fact]
    public void AFullAtlasStartsOverAndLabelsLayOutAgain()
    {
        var renderer = new SkiaRenderer();
        // A single page of 128 by 128 can't hold the alphabet at size 48. With no further page
        // allowed, the atlas has to clear itself and raise its generation.
        using var engine = new TextEngine(renderer, new Qorv.Engine.Assets.FolderAssetSource(), atlasPageSize: 128, atlasMaxPages: 1);
        var label = new TextBlock(engine, new TextStyle(48, Color32.White), Vector2.Zero, "AB");
        var first = label.Layout;
        // Read after the label's first layout, so the rise seen later comes from the other letters
        // alone.
        var generation = engine.Atlas.Generation;
        engine.Layout("CDEFGHIJKLMNOPQRSTUVWXYZ", new TextStyle(48, Color32.White), Vector2.Zero);
        Assert.True(engine.Atlas.Generation > generation);
        // The old quads point at atlas places that may now hold other glyphs, so reading Layout
        // must notice the newer generation and build it again.
        var again = label.Layout;
        Assert.NotSame(first, again);
        Assert.Equal(engine.Atlas.Generation, again.Generation);
        Assert.Equal(2, again.Quads.Length);
    }

    [Fact]
    public void GlyphsLargerThanTheFirstScratchBitmapRasterise()
    {
        var engine = fixture.Fresh("ja");
        // The sizes rise from call to call, so each layout needs larger glyph bitmaps than the one
        // before.
        var small = engine.Layout("Wa", new TextStyle(20, Color32.White), Vector2.Zero);
        var large = engine.Layout("W漢", new TextStyle(160, Color32.White), Vector2.Zero);
        var huge = engine.Layout("W", new TextStyle(300, Color32.White), Vector2.Zero);
        Assert.Equal(2, small.Quads.Length);
        Assert.All(large.Quads.ToArray(), q => Assert.True(q.Source.H > 100));
        // Quad 0 is the letter W in both layouts, so the widths differ by font size alone.
        Assert.True(huge.Quads[0].Source.W > large.Quads[0].Source.W);
    }

    [Fact]
    public void PrewarmRasterisesEveryGlyphUpFront()
    {
        var engine = fixture.Fresh("ja");
        string[] table = ["ステージ クリア", "報酬を受け取る", "<color=red>ボス</color>出現"];
        Assert.Equal(0, engine.Prewarm(table, new TextStyle(36, Color32.White)));
        var glyphs = engine.Atlas.GlyphCount;
        // The atlas keeps glyphs by face, glyph and pixel size, so the style must match the
        // prewarmed one. The narrower box changes the lines but must add no glyph.
        foreach (var text in table) engine.Layout(text, new TextStyle(36, Color32.White), new Vector2(200, 0));
        Assert.Equal(glyphs, engine.Atlas.GlyphCount);
    }
}
