/*
 * Gives text tests a real text engine over a software renderer, so glyph output can be counted or
 * drawn into a bitmap. TextFixture builds one TextEngine on a SkiaRenderer, and tests call Fresh
 * to clear what earlier ones left in it. The engine uploads its pixels through CreateTexture and
 * UpdateTexture, and DrawSprite later draws from them by texture id. Sprites reach a picture only
 * while Canvas is set; without one they are still counted.
 */
using System.Numerics;
using Qorv.Engine.Assets;
using Qorv.Engine.Rendering;
using Qorv.Engine.Text;
using SkiaSharp;

namespace Qorv.Tests.Text;

/// <summary>The shipped fonts, loaded once for the text tests (the CJK files are large).</summary>
public sealed class TextFixture : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor body, so the engine can be handed this renderer.
    /// </summary>
    public SkiaRenderer Renderer { get; } = new();
    public TextEngine Engine { get; }

    public TextFixture()
    {
        Engine = new TextEngine(Renderer, new FolderAssetSource(), atlasPageSize: 1024, atlasMaxPages: 8);
    }

    /// <summary>Reset what tests change.</summary>
    public TextEngine Fresh(string language = "en")
    {
        // The shared engine itself is returned, not a copy: a reference kept from an earlier call
        // sees the new language and the emptied cache too.
        Engine.Language = language;
        Engine.ClearCache();
        Engine.Missing.Clear();
        return Engine;
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>A software renderer over SkiaSharp: keeps textures and composites sprites, so tests can look
/// at what the text system would show.</summary>
public sealed class SkiaRenderer : IRenderer
{
    /// <summary>
    /// Keyed by TextureHandle.Id. The renderer owns these bitmaps and frees each one in
    /// DestroyTexture.
    /// </summary>
    private readonly Dictionary<int, SKBitmap> _textures = new();
    // An image of a bitmap copies its pixels: one per texture, made again only after an upload.
    private readonly Dictionary<int, SKImage> _images = new();
    /// <summary>
    /// Ids count up from 1 and are not reused, so a handle of a destroyed texture cannot point at a
    /// newer one.
    /// </summary>
    private int _next = 1;
    /// <summary>
    /// The caller owns the canvas and sets it around a frame. Null means drawing calls leave no
    /// pixels.
    /// </summary>
    public SKCanvas? Canvas { get; set; }
    public int Sprites { get; private set; }
    public int Uploads { get; private set; }
    public Vector2 DesignSize { get; } = new(1080, 1920);

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // Copies from the first pixel, four bytes each: a 2x2 texture takes 16 bytes. A longer
        // span throws.
        rgba.CopyTo(bmp.GetPixelSpan());
        var id = _next++;
        _textures[id] = bmp;
        return new TextureHandle(id);
    }

    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba)
    {
        Uploads++;
        // Replaces pixels from the start of the texture, not a region of it. An id that is unknown
        // or destroyed throws KeyNotFoundException.
        var bmp = _textures[texture.Id];
        rgba.CopyTo(bmp.GetPixelSpan());
        bmp.NotifyPixelsChanged();
        // The cached image still holds the old pixels. Dropping it makes the next DrawSprite build
        // one from the new ones.
        if (_images.Remove(texture.Id, out var image)) image.Dispose();
    }

    public void DestroyTexture(TextureHandle texture)
    {
        // Both removals tolerate an absent id, so destroying a texture twice, or one never drawn,
        // does nothing.
        if (_textures.Remove(texture.Id, out var bmp)) bmp.Dispose();
        if (_images.Remove(texture.Id, out var image)) image.Dispose();
    }

    /// <summary>
    /// Sprites starts again each frame, while Uploads keeps counting over the renderer's life. The
    /// clear colour is not painted here; the owner of the canvas does that.
    /// </summary>
    public void BeginFrame(Color32 clear) => Sprites = 0;
    public void EndFrame() { }
    public void SetTransform(in Matrix3x2 transform) { }

    public void DrawSprite(TextureHandle texture, in RectF source, in RectF destination, Vector2 origin, float rotationDegrees, Color32 tint)
    {
        // Counted before the canvas check, so tests can count sprites without a picture.
        Sprites++;
        if (Canvas is null) return;
        using var paint = new SKPaint();
        // Modulate multiplies the texture by the tint: white leaves it as it is, and an alpha of
        // 128 makes it about half as opaque.
        paint.ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(tint.R, tint.G, tint.B, tint.A), SKBlendMode.Modulate);
        if (!_images.TryGetValue(texture.Id, out var image)) _images[texture.Id] = image = SKImage.FromBitmap(_textures[texture.Id]);
        Canvas.DrawImage(image, new SKRect(source.X, source.Y, source.Right, source.Bottom),
            new SKRect(destination.X, destination.Y, destination.Right, destination.Bottom), new SKSamplingOptions(SKFilterMode.Nearest), paint);
    }

    public void FillRect(in RectF rect, Color32 color)
    {
        using var paint = new SKPaint { Color = new SKColor(color.R, color.G, color.B, color.A) };
        Canvas?.DrawRect(new SKRect(rect.X, rect.Y, rect.Right, rect.Bottom), paint);
    }

    public void DrawRectLines(in RectF rect, float thickness, Color32 color)
    {
        // The stroke is centred on the edge: a thickness of 4 covers 2 units inside the rectangle
        // and 2 outside.
        using var paint = new SKPaint { Color = new SKColor(color.R, color.G, color.B, color.A), IsStroke = true, StrokeWidth = thickness };
        Canvas?.DrawRect(new SKRect(rect.X, rect.Y, rect.Right, rect.Bottom), paint);
    }

    public void FillCircle(Vector2 center, float radius, Color32 color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color32 color) { }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color)
    {
        if (Canvas is null) return;
        using var paint = new SKPaint { Color = new SKColor(color.R, color.G, color.B, color.A), IsAntialias = true };
        using var builder = new SKPathBuilder();
        builder.MoveTo(a.X, a.Y);
        builder.LineTo(b.X, b.Y);
        builder.LineTo(c.X, c.Y);
        builder.Close();
        using var path = builder.Detach();
        Canvas.DrawPath(path, paint);
    }
    public void PushClip(in RectF rect) { }
    public void PopClip() { }
}
