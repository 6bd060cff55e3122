using Qorv.Engine.Diagnostics;
using Qorv.Engine.Rendering;
using SkiaSharp;

namespace Qorv.Engine.Text;

/// <summary>Where a rasterised glyph sits: its page, its pixels in the page and the offset of its top-left
/// corner from the pen position on the baseline. Empty glyphs (spaces) have no page.</summary>
public readonly record struct GlyphSlot(TextureHandle Texture, RectF Source, float Left, float Top)
{
    public bool IsEmpty => !Texture.IsValid;
}

/// <summary>
/// Glyphs rasterised on demand at whole pixel sizes into RGBA pages (white, coverage in alpha) with a
/// shelf packer. New pixels mark their page dirty; <see cref="Upload"/> sends dirty pages to the renderer
/// once per frame. When every page is full the atlas starts over and bumps <see cref="Generation"/>, so
/// layouts made before know their quads are stale.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    private const int Padding = 1;

    private sealed class Page
    {
        public readonly byte[] Pixels;
        public readonly TextureHandle Texture;
        public bool Dirty;
        public int ShelfY, ShelfHeight, CursorX;

        public Page(int size, IRenderer renderer)
        {
            Pixels = new byte[size * size * 4];
            Texture = renderer.CreateTexture(size, size, Pixels);
        }
    }

    private readonly IRenderer _renderer;
    private readonly FontLibrary _fonts;
    private readonly List<Page> _pages = new();
    private readonly Dictionary<GlyphKey, GlyphSlot> _slots = new();
    private readonly SKFont _font = new();
    private readonly SKPaint _paint = new() { Color = SKColors.White, IsAntialias = true };
    private readonly ushort[] _one = new ushort[1];
    private readonly float[] _width = new float[1];
    private readonly SKRect[] _bounds = new SKRect[1];
    private SKBitmap? _scratch;
    private SKCanvas? _scratchCanvas;

    private readonly record struct GlyphKey(int Face, ushort Glyph, int Size);

    public int PageSize { get; }
    public int MaxPages { get; }
    public int PageCount => _pages.Count;
    public int GlyphCount => _slots.Count;
    /// <summary>Bumped each time the atlas is emptied; quads from an older generation point at reused pixels.</summary>
    public int Generation { get; private set; }

    public GlyphAtlas(IRenderer renderer, FontLibrary fonts, int pageSize = 2048, int maxPages = 4)
    {
        if (pageSize < 64) throw new ArgumentOutOfRangeException(nameof(pageSize));
        if (maxPages < 1) throw new ArgumentOutOfRangeException(nameof(maxPages));
        _renderer = renderer;
        _fonts = fonts;
        PageSize = pageSize;
        MaxPages = maxPages;
        _font.Edging = SKFontEdging.Antialias;
        _font.Hinting = SKFontHinting.Slight;
        _font.Subpixel = false;
    }

    /// <summary>The slot of a glyph at a pixel size, rasterising it on first use.</summary>
    public GlyphSlot Get(int face, ushort glyph, int pixelSize)
    {
        var key = new GlyphKey(face, glyph, pixelSize);
        if (_slots.TryGetValue(key, out var slot)) return slot;
        slot = Rasterise(key);
        _slots[key] = slot;
        return slot;
    }

    private GlyphSlot Rasterise(GlyphKey key)
    {
        var face = _fonts.ByIndex(key.Face) ?? throw new InvalidOperationException($"font {key.Face} is not loaded");
        _font.Typeface = face.Typeface;
        _font.Size = key.Size;
        _one[0] = key.Glyph;
        _font.GetGlyphWidths(_one, _width, _bounds, null);
        var b = _bounds[0];
        if (b.IsEmpty || b.Width <= 0 || b.Height <= 0) return default;
        var left = (int)MathF.Floor(b.Left) - Padding;
        var top = (int)MathF.Floor(b.Top) - Padding;
        var w = (int)MathF.Ceiling(b.Right) + Padding - left;
        var h = (int)MathF.Ceiling(b.Bottom) + Padding - top;
        if (w > PageSize || h > PageSize)
        {
            Log.Warning($"glyph {key.Glyph} at {key.Size}px does not fit a {PageSize}px atlas page");
            return default;
        }

        var canvas = Scratch(w, h);
        canvas.Clear(SKColors.Transparent);
        // A one-glyph blob keeps Skia's hinting; the pen sits so the glyph's box starts at (0,0).
        using (var builder = new SKTextBlobBuilder())
        {
            builder.AddRun(_one, _font, new SKPoint(-left, -top));
            using var glyphBlob = builder.Build();
            if (glyphBlob is not null) canvas.DrawText(glyphBlob, 0, 0, _paint);
        }
        canvas.Flush();

        var (page, x, y) = Allocate(w, h);
        var src = _scratch!.GetPixelSpan();
        var rowBytes = _scratch.RowBytes;
        var stride = PageSize * 4;
        for (var row = 0; row < h; row++)
        {
            var s = row * rowBytes;
            var d = (y + row) * stride + x * 4;
            for (var col = 0; col < w; col++, d += 4)
            {
                page.Pixels[d] = 255;
                page.Pixels[d + 1] = 255;
                page.Pixels[d + 2] = 255;
                page.Pixels[d + 3] = src[s + col];
            }
        }
        page.Dirty = true;
        return new GlyphSlot(page.Texture, new RectF(x, y, w, h), left, top);
    }

    private SKCanvas Scratch(int w, int h)
    {
        if (_scratch is null || _scratch.Width < w || _scratch.Height < h)
        {
            var sw = Math.Max(Math.Max(64, w), _scratch?.Width ?? 0);
            var sh = Math.Max(Math.Max(64, h), _scratch?.Height ?? 0);
            _scratchCanvas?.Dispose();
            _scratch?.Dispose();
            _scratch = new SKBitmap(new SKImageInfo(sw, sh, SKColorType.Alpha8, SKAlphaType.Premul));
            _scratchCanvas = new SKCanvas(_scratch);
        }
        return _scratchCanvas!;
    }

    private (Page Page, int X, int Y) Allocate(int w, int h)
    {
        var pw = w + Padding;
        var ph = h + Padding;
        for (var attempt = 0; attempt < 2; attempt++)
        {
            // Only the newest page takes new shelves; older pages are full.
            if (_pages.Count > 0)
            {
                var page = _pages[^1];
                if (page.CursorX + pw > PageSize)
                {
                    page.ShelfY += page.ShelfHeight;
                    page.ShelfHeight = 0;
                    page.CursorX = 0;
                }
                if (page.ShelfY + ph <= PageSize)
                {
                    var x = page.CursorX;
                    page.CursorX += pw;
                    page.ShelfHeight = Math.Max(page.ShelfHeight, ph);
                    return (page, x, page.ShelfY);
                }
            }
            if (_pages.Count < MaxPages)
            {
                _pages.Add(new Page(PageSize, _renderer));
                continue;
            }
            Reset();
        }
        throw new InvalidOperationException("glyph atlas cannot place a glyph");
    }

    /// <summary>Forget every glyph and reuse the pages from the top; the next layouts rasterise again.</summary>
    public void Reset()
    {
        _slots.Clear();
        foreach (var page in _pages)
        {
            Array.Clear(page.Pixels);
            page.ShelfY = page.ShelfHeight = page.CursorX = 0;
            page.Dirty = true;
        }
        // Keep one page to refill; the rest are dropped so a burst does not pin memory forever.
        for (var i = _pages.Count - 1; i >= 1; i--)
        {
            _renderer.DestroyTexture(_pages[i].Texture);
            _pages.RemoveAt(i);
        }
        Generation++;
    }

    /// <summary>Send the pages that got new glyphs to the renderer. Call once per frame.</summary>
    public void Upload()
    {
        for (var i = 0; i < _pages.Count; i++)
        {
            var page = _pages[i];
            if (!page.Dirty) continue;
            _renderer.UpdateTexture(page.Texture, page.Pixels);
            page.Dirty = false;
        }
    }

    public bool HasPendingUpload
    {
        get
        {
            foreach (var page in _pages) if (page.Dirty) return true;
            return false;
        }
    }

    /// <summary>The pixels of a page, for tools and tests.</summary>
    public ReadOnlySpan<byte> PagePixels(int page) => _pages[page].Pixels;

    public void Dispose()
    {
        foreach (var page in _pages) _renderer.DestroyTexture(page.Texture);
        _pages.Clear();
        _slots.Clear();
        _scratchCanvas?.Dispose();
        _scratch?.Dispose();
        _font.Dispose();
        _paint.Dispose();
    }
}
