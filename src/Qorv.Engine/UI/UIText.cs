using System.Numerics;
using Qorv.Engine.Rendering;
using Qorv.Engine.Text;

namespace Qorv.Engine.UI;

/// <summary>
/// A label: shaped text with the colour tags, laid out in the element's rect (wrapping at word
/// boundaries at its width unless <see cref="wrap"/> is off; "\n" breaks lines). A text that does not fit
/// shrinks first, down to <see cref="minFontScale"/> of its size. The layout is kept and made again only when
/// the text, a style setting, the rect size or the language changed. <see cref="Graphic.color"/> is the
/// base colour of untagged text; its alpha (and the groups') fades everything.
/// </summary>
public sealed class UIText : Graphic
{
    private TextEngine? _engine;
    private TextBlock? _block;
    private string _text = string.Empty;
    private float _fontSize = 36f;
    private HorizontalAlign _align;
    private VerticalAlign _verticalAlign;
    private bool _wrap = true;
    private FontWeight _weight = FontWeight.Regular;
    private float _lineSpacing = 1f;
    private float _minFontScale = DefaultMinFontScale;

    /// <summary>How far a label that does not fit its rect may shrink before it wraps or overflows.</summary>
    public const float DefaultMinFontScale = 0.7f;

    /// <summary>The text engine labels use unless given their own; the app sets it at start-up.</summary>
    public static TextEngine? defaultEngine { get; set; }

    public UIText() => raycastTarget = false;

    public TextEngine? engine
    {
        get => _engine ?? defaultEngine;
        set { _engine = value; _block = null; }
    }

    public string text
    {
        get => _text;
        set
        {
            _glyphCount = 0;
            value ??= string.Empty;
            if (ReferenceEquals(value, _text) || value == _text) return;
            _text = value;
            if (_block is not null) _block.Text = value;
        }
    }

    // A short run of characters (a damage number) shown from the engine's cached layouts of each character
    // alone, so a number that changes every hit makes no text and no layout. Kerning and wrapping do not apply.
    private char[]? _glyphs;
    private int _glyphCount;
    private static readonly string?[] SingleCharacters = new string?[128];

    /// <summary>The characters set by <see cref="SetCharacters"/>; empty while the label shows <see cref="text"/>.</summary>
    public ReadOnlySpan<char> characters => _glyphs.AsSpan(0, _glyphCount);

    /// <summary>Shows these characters (ASCII, at most 32) instead of <see cref="text"/>, keeping no string of them.</summary>
    public void SetCharacters(ReadOnlySpan<char> chars)
    {
        if (chars.Length > 32) throw new ArgumentException("At most 32 characters", nameof(chars));
        _glyphs ??= new char[32];
        for (var i = 0; i < chars.Length; i++)
            if (chars[i] >= 128) throw new ArgumentException("Only ASCII characters", nameof(chars));
        chars.CopyTo(_glyphs);
        _glyphCount = chars.Length;
        if (_text.Length == 0) return;
        _text = string.Empty;
        if (_block is not null) _block.Text = string.Empty;
    }

    private static string Single(char c) => SingleCharacters[c] ??= c.ToString();

    private TextStyle GlyphStyle => style with { Align = HorizontalAlign.Left, Wrap = false, MinScale = 1f };

    // Each character's layout in a box as high as the rect, and the width of the run.
    private float GlyphsWidth(TextEngine e, in TextStyle s, float height)
    {
        float width = 0f;
        for (var i = 0; i < _glyphCount; i++) width += e.Layout(Single(_glyphs![i]), s, new Vector2(0f, height)).Size.X;
        return width;
    }

    private void DrawGlyphs(IRenderer renderer, TextEngine e, RectF r, in Matrix3x2 world, float fade)
    {
        var s = GlyphStyle;
        float width = GlyphsWidth(e, s, r.H);
        float left = r.X + _align switch
        {
            HorizontalAlign.Center => (r.W - width) / 2f,
            HorizontalAlign.Right => r.W - width,
            _ => 0f,
        };
        // Every outline under every glyph, then the glyphs, as a laid-out text draws.
        for (var pass = 0; pass < 3; pass++)
        {
            if (pass == 0 && !(shadowOffset > 0f) || pass == 1 && !(outlineWidth > 0f)) continue;
            float x = left;
            for (var i = 0; i < _glyphCount; i++)
            {
                var l = e.Layout(Single(_glyphs![i]), s, new Vector2(0f, r.H));
                var at = new RectF(x, r.Y, r.W, r.H);
                if (pass == 0) DrawRing(renderer, l.Quads, at, world, fade, 0f, shadowOffset, 1);
                else if (pass == 1) DrawRing(renderer, l.Quads, at, world, fade, outlineWidth, 0f, 8);
                else DrawQuads(renderer, l.Quads, at, world, fade);
                x += l.Size.X;
            }
        }
    }

    public float fontSize { get => _fontSize; set => _fontSize = MathF.Max(1f, value); }
    public HorizontalAlign alignment { get => _align; set => _align = value; }
    public VerticalAlign verticalAlignment { get => _verticalAlign; set => _verticalAlign = value; }
    public bool wrap { get => _wrap; set => _wrap = value; }
    public FontWeight fontWeight { get => _weight; set => _weight = value; }
    public float lineSpacing { get => _lineSpacing; set => _lineSpacing = value; }
    /// <summary>A dark ring drawn under the glyphs (titles, labels on busy art); zero width draws none.</summary>
    public Color32 outlineColor { get; set; } = Color32.Black;
    public float outlineWidth { get; set; }
    /// <summary>A drop shadow in the outline colour, offset down; zero draws none.</summary>
    public float shadowOffset { get; set; }

    /// <summary>Smallest size as a share of <see cref="fontSize"/> when shrinking to fit (1: never shrinks).</summary>
    public float minFontScale { get => _minFontScale; set => _minFontScale = Math.Clamp(value, 0.1f, 1f); }

    public TextStyle style => new(_fontSize, color with { A = 255 }, _align, _verticalAlign, _wrap, _weight, _lineSpacing, _minFontScale);

    /// <summary>The current layout in the element's rect, or null without a text engine.</summary>
    public TextLayout? layout
    {
        get
        {
            var b = Block();
            if (b is null) return null;
            var r = rectTransform.rect;
            b.Style = style;
            b.BoxSize = new Vector2(r.W, r.H);
            return b.Layout;
        }
    }

    /// <summary>Makes the layout now if it is due; the engine that made it, or null when there is nothing to draw.</summary>
    internal TextEngine? PrepareLayout()
    {
        if (color.A == 0) return null;
        if (_glyphCount > 0)
        {
            if (engine is not { } e) return null;
            GlyphsWidth(e, GlyphStyle, rectTransform.rect.H);
            return e;
        }
        if (_text.Length == 0) return null;
        return layout is null ? null : engine;
    }

    private TextBlock? Block()
    {
        var e = engine;
        if (e is null) return null;
        return _block ??= new TextBlock(e, style, Vector2.Zero, _text);
    }

    /// <summary>Width of the widest line and height of all lines, wrapping at <paramref name="width"/> (0: no limit).</summary>
    public override Vector2 GetPreferredSize(float width)
    {
        var e = engine;
        if (e is not null && _glyphCount > 0)
        {
            var g = GlyphStyle;
            return new Vector2(GlyphsWidth(e, g, 0f), e.Layout(Single(_glyphs![0]), g, Vector2.Zero).Size.Y);
        }
        if (e is null || _text.Length == 0) return Vector2.Zero;
        var s = style with { Align = HorizontalAlign.Left, VerticalAlign = VerticalAlign.Top, Wrap = _wrap && width > 0 };
        return e.Layout(_text, s, new Vector2(width > 0 ? width : 0f, 0f)).Size;
    }

    internal override void Draw(IRenderer renderer, RectTransform rt, in Matrix3x2 world, float alpha)
    {
        if (_glyphCount > 0)
        {
            var glyphFade = color.A / 255f * alpha;
            if (glyphFade > 0f && engine is { } e) DrawGlyphs(renderer, e, rt.rect, world, glyphFade);
            return;
        }
        if (_text.Length == 0) return;
        var l = layout;
        if (l is null) return;
        var fade = color.A / 255f * alpha;
        if (fade <= 0f) return;
        var r = rt.rect;
        var quads = l.Quads;
        if (shadowOffset > 0f) DrawRing(renderer, quads, r, world, fade, 0f, shadowOffset, 1);
        if (outlineWidth > 0f) DrawRing(renderer, quads, r, world, fade, outlineWidth, 0f, 8);
        DrawQuads(renderer, quads, r, world, fade);
    }

    private void DrawQuads(IRenderer renderer, ReadOnlySpan<GlyphQuad> quads, RectF r, in Matrix3x2 world, float fade)
    {
        var state = stateTint;
        for (var i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            var d = q.Destination;
            UIDraw.Sprite(renderer, q.Texture, q.Source, new RectF(r.X + d.X, r.Y + d.Y, d.W, d.H), world, Fade(state == Color32.White ? q.Color : Multiply(q.Color, state), fade));
        }
    }

    // The glyphs again in the outline colour, moved around a circle (8 copies) or once straight down.
    private void DrawRing(IRenderer renderer, ReadOnlySpan<GlyphQuad> quads, RectF r, in Matrix3x2 world, float fade, float radius, float drop, int copies)
    {
        var ink = Fade(outlineColor, fade);
        for (var k = 0; k < copies; k++)
        {
            var angle = k * MathF.Tau / copies;
            var dx = radius * MathF.Cos(angle);
            var dy = radius * MathF.Sin(angle) + drop;
            for (var i = 0; i < quads.Length; i++)
            {
                ref readonly var q = ref quads[i];
                var d = q.Destination;
                UIDraw.Sprite(renderer, q.Texture, q.Source, new RectF(r.X + d.X + dx, r.Y + d.Y + dy, d.W, d.H), world, ink);
            }
        }
    }

    protected internal override void OnCloned(Scene.CloneContext context)
    {
        base.OnCloned(context);
        _block = null;
        _glyphs = _glyphs is null ? null : (char[])_glyphs.Clone();
    }
}
