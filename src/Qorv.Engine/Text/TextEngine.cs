using System.Numerics;
using System.Text;
using Qorv.Engine.Assets;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Text;

/// <summary>
/// The text system: fonts, shaping, the glyph atlas and a cache of layouts keyed by (text, style, box).
/// Main thread only. Call <see cref="Upload"/> once per frame so new glyphs reach the renderer.
/// </summary>
public sealed class TextEngine : IDisposable
{
    private readonly record struct LayoutKey(string Text, TextStyle Style, Vector2 Box);

    private readonly Dictionary<LayoutKey, TextLayout> _cache = new();
    private readonly List<ColorSpan> _colors = new();
    private readonly List<ShapedGlyph> _glyphs = new();
    private readonly List<GlyphQuad> _quads = new();
    private readonly List<TextLine> _lines = new();
    private readonly List<(int Start, int End, float Width, int Chars, int CharEnd)> _paragraphLines = new();
    private readonly LineBreaker _breaker = new();
    // Per candidate pixel size while fitting: widest unwrapped line, wrapped line count, a word split.
    private readonly float[] _fitWidest = new float[MaxFitSteps];
    private readonly int[] _fitLines = new int[MaxFitSteps];
    private readonly bool[] _fitSplit = new bool[MaxFitSteps];
    private const int MaxFitSteps = 12;
    private string _language = "en";

    public FontLibrary Fonts { get; }
    public TextShaper Shaper { get; } = new();
    public GlyphAtlas Atlas { get; }
    /// <summary>Layouts kept before the cache starts over; labels keep their own layout anyway.</summary>
    public int CacheCapacity { get; set; } = 4096;
    public int CachedLayouts => _cache.Count;
    /// <summary>Bumped when the language changes; holders of layouts compare it to know theirs are stale.</summary>
    public int Version { get; private set; }

    /// <summary>Missing glyphs met so far (glyph 0 after every fallback).</summary>
    public MissingGlyphReport Missing => Shaper.Missing;

    public TextEngine(IRenderer renderer, IAssetSource assets, int atlasPageSize = 2048, int atlasMaxPages = 4)
    {
        Fonts = new FontLibrary(assets);
        Atlas = new GlyphAtlas(renderer, Fonts, atlasPageSize, atlasMaxPages);
        Shaper.Missing.Found += cp => Log.Warning($"no font draws U+{cp:X4} (language {_language})");
    }

    /// <summary>The current culture name ("en", "th", "zh-CN", ...); it picks the font chain.</summary>
    public string Language
    {
        get => _language;
        set
        {
            if (string.IsNullOrEmpty(value) || value == _language) return;
            _language = value;
            _cache.Clear();
            Version++;
        }
    }

    public void Upload() => Atlas.Upload();

    /// <summary>The layout of a text in a box of the given size, cached. A width of 0 means no wrapping
    /// limit; with a zero width or height the box is a point and centre/right/middle/bottom align around it.</summary>
    public TextLayout Layout(string text, in TextStyle style, Vector2 box)
    {
        var key = new LayoutKey(text, style, box);
        if (_cache.TryGetValue(key, out var layout) && layout.Generation == Atlas.Generation) return layout;
        layout = Build(text, style, box);
        if (_cache.Count >= CacheCapacity) _cache.Clear();
        _cache[key] = layout;
        return layout;
    }

    public void ClearCache() => _cache.Clear();

    /// <summary>Shape and rasterise every glyph of these texts (colour tags allowed) at the style's size,
    /// so first frames do not stall. Returns the missing glyphs met.</summary>
    public int Prewarm(IEnumerable<string> texts, in TextStyle style)
    {
        var chain = Fonts.Chain(_language, style.Weight);
        var px = PixelSize(style.Size);
        var missing = 0;
        foreach (var text in texts)
        {
            var plain = RichText.Parse(text, style.Color, _colors);
            _glyphs.Clear();
            missing += ShapeAll(plain, chain);
            foreach (var g in _glyphs) Atlas.Get(g.Face, g.Glyph, px);
        }
        return missing;
    }

    /// <summary>The code points of a text that no face of the language's chain can draw.</summary>
    public IReadOnlyList<int> FindMissing(string text, string language, FontWeight weight = FontWeight.Regular)
    {
        var chain = Fonts.Chain(language, weight);
        var plain = RichText.Parse(text, Color32.White, _colors);
        var result = new List<int>();
        _glyphs.Clear();
        ShapeAll(plain, chain);
        foreach (var g in _glyphs)
            if (g.Glyph == 0) result.Add(Rune.GetRuneAt(plain, g.Cluster).Value);
        return result;
    }

    private int ShapeAll(string plain, FontChain chain)
    {
        var missing = 0;
        var start = 0;
        while (start <= plain.Length)
        {
            var nl = plain.IndexOf('\n', start);
            var end = nl < 0 ? plain.Length : nl;
            if (end > start) missing += Shaper.Shape(plain, start, end - start, chain, _glyphs);
            if (nl < 0) break;
            start = nl + 1;
        }
        return missing;
    }

    private static int PixelSize(float size) => Math.Max(1, (int)MathF.Round(size));

    private TextLayout Build(string text, in TextStyle style, Vector2 box)
    {
        var generation = Atlas.Generation;
        var layout = BuildOnce(text, style, box);
        // A full atlas starts over mid-build; the quads made before then point at cleared pixels.
        return layout.Generation == generation ? layout : BuildOnce(text, style, box);
    }

    private TextLayout BuildOnce(string text, in TextStyle style, Vector2 box)
    {
        var generation = Atlas.Generation;
        var chain = Fonts.Chain(_language, style.Weight);
        var primary = chain.Primary;
        var plain = RichText.Parse(text, style.Color, _colors);
        var fitted = style.MinScale < 1f && box.X > 0;
        var px = fitted ? FitPixelSize(plain, style, box, chain) : PixelSize(style.Size);
        var lineHeight = LineHeight(primary, px, style);
        var ascent = primary.Ascent * px;
        var maxWidth = style.Wrap && box.X > 0 ? box.X : float.PositiveInfinity;

        _quads.Clear();
        _lines.Clear();
        var missing = 0;
        var colorIndex = 0;
        var lineTop = 0f;
        var widest = 0f;

        var start = 0;
        while (true)
        {
            var nl = plain.IndexOf('\n', start);
            var end = nl < 0 ? plain.Length : nl;
            _glyphs.Clear();
            if (end > start) missing += Shaper.Shape(plain, start, end - start, chain, _glyphs);
            BreakLines(plain, start, end, px, maxWidth, splitWords: !fitted);

            foreach (var (g0, g1, width, charStart, charEnd) in _paragraphLines)
            {
                var x = style.Align switch
                {
                    HorizontalAlign.Center => (box.X - width) * 0.5f,
                    HorizontalAlign.Right => box.X - width,
                    _ => 0f,
                };
                x = MathF.Round(x);
                var baseline = MathF.Round(lineTop + ascent);
                var pen = 0f;
                for (var g = g0; g < g1; g++)
                {
                    var sg = _glyphs[g];
                    while (colorIndex + 1 < _colors.Count && _colors[colorIndex + 1].Start <= sg.Cluster) colorIndex++;
                    var slot = Atlas.Get(sg.Face, sg.Glyph, px);
                    if (!slot.IsEmpty)
                    {
                        var gx = MathF.Round(x + pen + sg.OffsetX * px) + slot.Left;
                        var gy = MathF.Round(baseline + sg.OffsetY * px) + slot.Top;
                        _quads.Add(new GlyphQuad(slot.Texture, slot.Source, new RectF(gx, gy, slot.Source.W, slot.Source.H), _colors[colorIndex].Color));
                    }
                    pen += sg.Advance * px;
                }
                _lines.Add(new TextLine(charStart, charEnd - charStart, x, baseline, width));
                widest = Math.Max(widest, width);
                lineTop += lineHeight;
            }
            if (nl < 0) break;
            start = nl + 1;
            // Colours of characters skipped by the line break still count.
            while (colorIndex + 1 < _colors.Count && _colors[colorIndex + 1].Start <= start) colorIndex++;
        }

        var height = _lines.Count * lineHeight;
        var dy = style.VerticalAlign switch
        {
            VerticalAlign.Middle => MathF.Round((box.Y - height) * 0.5f),
            VerticalAlign.Bottom => MathF.Round(box.Y - height),
            _ => 0f,
        };
        var quads = new GlyphQuad[_quads.Count];
        for (var i = 0; i < quads.Length; i++)
        {
            var q = _quads[i];
            quads[i] = dy == 0 ? q : q with { Destination = q.Destination with { Y = q.Destination.Y + dy } };
        }
        var lines = new TextLine[_lines.Count];
        for (var i = 0; i < lines.Length; i++) lines[i] = _lines[i] with { Baseline = _lines[i].Baseline + dy };
        return new TextLayout(text, plain, style, box, new Vector2(widest, height), quads, lines, missing, generation);
    }

    private static float LineHeight(FontFace primary, int px, in TextStyle style)
        => (primary.Ascent + primary.Descent + primary.LineGap) * px * style.LineSpacing;

    /// <summary>
    /// The largest pixel size from the style's down to its minimum at which the text fits the box: each
    /// paragraph on one line if any size allows it (a label shrinks before it wraps), else wrapped without
    /// splitting a word and within the box's height (no height: any). None fits: the minimum.
    /// </summary>
    private int FitPixelSize(string plain, in TextStyle style, Vector2 box, FontChain chain)
    {
        var full = PixelSize(style.Size);
        var min = Math.Min(full, PixelSize(style.Size * style.MinScale));
        var step = Math.Max(1, (full - min + MaxFitSteps - 2) / (MaxFitSteps - 1));
        var count = 0;
        for (var px = full; count < MaxFitSteps; px -= step)
        {
            _fitWidest[count] = 0f;
            _fitLines[count] = 0;
            _fitSplit[count] = false;
            count++;
            if (px <= min) break;
        }
        var paragraphs = 0;
        var start = 0;
        while (true)
        {
            var nl = plain.IndexOf('\n', start);
            var end = nl < 0 ? plain.Length : nl;
            _glyphs.Clear();
            if (end > start) Shaper.Shape(plain, start, end - start, chain, _glyphs);
            paragraphs++;
            for (var i = 0; i < count; i++)
            {
                var px = SizeAt(full, min, step, i);
                BreakLines(plain, start, end, px, float.PositiveInfinity, splitWords: false);
                _fitWidest[i] = Math.Max(_fitWidest[i], _paragraphLines[0].Width);
                if (!style.Wrap) continue;
                _fitSplit[i] |= BreakLines(plain, start, end, px, box.X, splitWords: false);
                _fitLines[i] += _paragraphLines.Count;
            }
            if (nl < 0) break;
            start = nl + 1;
        }
        var primary = chain.Primary;
        for (var i = 0; i < count; i++)
        {
            var px = SizeAt(full, min, step, i);
            if (_fitWidest[i] <= box.X && (box.Y <= 0 || paragraphs * LineHeight(primary, px, style) <= box.Y + 0.5f)) return px;
        }
        if (style.Wrap)
            for (var i = 0; i < count; i++)
            {
                var px = SizeAt(full, min, step, i);
                if (!_fitSplit[i] && (box.Y <= 0 || _fitLines[i] * LineHeight(primary, px, style) <= box.Y + 0.5f)) return px;
            }
        return min;
    }

    private static int SizeAt(int full, int min, int step, int index) => Math.Max(min, full - index * step);

    /// <summary>
    /// Greedy line breaking over the shaped glyphs of one paragraph, at the break opportunities of
    /// <see cref="LineBreaker"/>. A word wider than the box breaks at the last cluster that fits when
    /// <paramref name="splitWords"/> is set, else it overflows (a label that shrinks to fit never splits
    /// a word). Trailing spaces hang outside the line's width. Returns whether a word was too wide.
    /// </summary>
    private bool BreakLines(string plain, int start, int end, int px, float maxWidth, bool splitWords)
    {
        _paragraphLines.Clear();
        // Found only once a line is too long: a text that fits needs no break opportunities.
        var breaks = ReadOnlySpan<bool>.Empty;
        var count = _glyphs.Count;
        var lineStart = 0;
        var opportunity = -1;
        var width = 0f; // advance from lineStart up to the current cluster
        var tooWide = false;
        var g = 0;
        while (g < count)
        {
            var cluster = _glyphs[g].Cluster;
            var next = g;
            var advance = 0f;
            while (next < count && _glyphs[next].Cluster == cluster) advance += _glyphs[next++].Advance * px;
            var cp = Rune.GetRuneAt(plain, cluster).Value;
            if (g > lineStart && !IsSpace(cp) && width + advance > maxWidth && breaks.IsEmpty)
            {
                // Look back over this line for the opportunities passed so far.
                breaks = _breaker.Find(plain, start, end);
                for (var i = lineStart + 1; i < g; i++)
                    if (_glyphs[i].Cluster != _glyphs[i - 1].Cluster && breaks[_glyphs[i].Cluster - start]) opportunity = i;
            }
            if (g > lineStart && !breaks.IsEmpty && breaks[cluster - start]) opportunity = g;
            if (g > lineStart && !IsSpace(cp) && width + advance > maxWidth)
            {
                var breakAt = opportunity > lineStart ? opportunity : g;
                if (opportunity <= lineStart)
                {
                    tooWide = true;
                    if (!splitWords)
                    {
                        width += advance;
                        g = next;
                        continue;
                    }
                }
                AddLine(plain, lineStart, breakAt, start, end, px);
                lineStart = breakAt;
                opportunity = -1;
                width = 0f;
                for (var i = breakAt; i < g; i++) width += _glyphs[i].Advance * px;
            }
            width += advance;
            g = next;
        }
        AddLine(plain, lineStart, count, start, end, px);
        return tooWide;
    }

    private void AddLine(string plain, int from, int to, int paragraphStart, int paragraphEnd, int px)
    {
        var pen = 0f;
        var visible = 0f;
        for (var i = from; i < to; i++)
        {
            pen += _glyphs[i].Advance * px;
            if (!IsSpace(Rune.GetRuneAt(plain, _glyphs[i].Cluster).Value)) visible = pen;
        }
        var charStart = from == 0 ? paragraphStart : _glyphs[from].Cluster;
        var charEnd = to < _glyphs.Count ? _glyphs[to].Cluster : paragraphEnd;
        _paragraphLines.Add((from, to, visible, charStart, charEnd));
    }

    private static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000 or 0x200B;

    public void Dispose()
    {
        _cache.Clear();
        Atlas.Dispose();
        Shaper.Dispose();
        Fonts.Dispose();
    }
}
