using System.Numerics;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Text;

public enum HorizontalAlign { Left = 0, Center = 1, Right = 2 }
public enum VerticalAlign { Top = 0, Middle = 1, Bottom = 2 }

/// <summary>How a text is set. Size is in logical units and is rounded to whole pixels (the atlas keeps
/// one bitmap per glyph and pixel size). LineSpacing multiplies the font's own line height. With a
/// MinScale below 1 a text that does not fit its box is set smaller, down to Size x MinScale: first so
/// that each paragraph fits on one line, else wrapped at word boundaries within the box's height.</summary>
public readonly record struct TextStyle(
    float Size,
    Color32 Color,
    HorizontalAlign Align = HorizontalAlign.Left,
    VerticalAlign VerticalAlign = VerticalAlign.Top,
    bool Wrap = true,
    FontWeight Weight = FontWeight.Regular,
    float LineSpacing = 1f,
    float MinScale = 1f)
{
    public static TextStyle Default => new(32, Color32.White);
}

/// <summary>One glyph to draw: where in the atlas, where relative to the layout box's top-left corner.</summary>
public readonly record struct GlyphQuad(TextureHandle Texture, RectF Source, RectF Destination, Color32 Color);

/// <summary>A laid-out line: its characters in <see cref="TextLayout.PlainText"/>, its left edge, its
/// baseline and its width without trailing spaces.</summary>
public readonly record struct TextLine(int Start, int Length, float X, float Baseline, float Width);

/// <summary>
/// A text laid out in a box: positioned glyph quads, ready to draw. Immutable and shared through the
/// layout cache; drawing loops over the quads and allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly GlyphQuad[] _quads;
    private readonly TextLine[] _lines;

    public string Text { get; }
    public string PlainText { get; }
    public TextStyle Style { get; }
    public Vector2 BoxSize { get; }
    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 Size { get; }
    public int MissingGlyphs { get; }
    /// <summary>The atlas generation the quads belong to.</summary>
    public int Generation { get; }
    public ReadOnlySpan<GlyphQuad> Quads => _quads;
    public ReadOnlySpan<TextLine> Lines => _lines;
    public int LineCount => _lines.Length;

    internal TextLayout(string text, string plain, TextStyle style, Vector2 box, Vector2 size,
        GlyphQuad[] quads, TextLine[] lines, int missing, int generation)
    {
        Text = text;
        PlainText = plain;
        Style = style;
        BoxSize = box;
        Size = size;
        _quads = quads;
        _lines = lines;
        MissingGlyphs = missing;
        Generation = generation;
    }

    /// <summary>The text of one line (for tests and tools).</summary>
    public string LineText(int line) => PlainText.Substring(_lines[line].Start, _lines[line].Length);

    /// <summary>Draw with the box's top-left corner at position; tint multiplies every glyph's colour (fades).</summary>
    public void Draw(IRenderer renderer, Vector2 position, Color32 tint)
    {
        var plainTint = tint == Color32.White;
        var quads = _quads;
        for (var i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            var d = q.Destination;
            var dst = new RectF(d.X + position.X, d.Y + position.Y, d.W, d.H);
            renderer.DrawSprite(q.Texture, q.Source, dst, Vector2.Zero, 0f, plainTint ? q.Color : Multiply(q.Color, tint));
        }
    }

    public void Draw(IRenderer renderer, Vector2 position) => Draw(renderer, position, Color32.White);

    private static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255), (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));
}
