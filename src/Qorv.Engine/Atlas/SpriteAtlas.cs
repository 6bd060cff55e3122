using System.Numerics;
using Qorv.Engine.Assets;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Rendering;
using SkiaSharp;

namespace Qorv.Engine.Atlas;

/// <summary>A sprite ready to draw: its page texture, source rectangle in pixels, pivot (0..1) and nine-slice insets.</summary>
public readonly record struct SpriteFrame(TextureHandle Texture, RectF Source, Vector2 Pivot, NineSlice Borders)
{
    public bool IsValid => Texture.IsValid;
    public bool HasNineSlice => !Borders.IsEmpty;
}

/// <summary>
/// The baked sprite atlas: pages uploaded as textures, sprites looked up by name or alias.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    private readonly IRenderer? _renderer;
    private readonly Dictionary<string, SpriteFrame> _frames;
    private readonly TextureHandle[] _pages;

    private SpriteAtlas(IRenderer? renderer, TextureHandle[] pages, Dictionary<string, SpriteFrame> frames)
    {
        _renderer = renderer;
        _pages = pages;
        _frames = frames;
    }

    public static readonly SpriteAtlas Empty = new(null, Array.Empty<TextureHandle>(), new Dictionary<string, SpriteFrame>());

    public IReadOnlyList<TextureHandle> Pages => _pages;
    public int Count => _frames.Count;
    public IEnumerable<string> Names => _frames.Keys;

    public bool TryGet(string name, out SpriteFrame frame) => _frames.TryGetValue(name, out frame);

    /// <summary>The sprite, or an invalid frame when the atlas has none of that name.</summary>
    public SpriteFrame Get(string name) => _frames.TryGetValue(name, out var f) ? f : default;

    /// <summary>
    /// Read the manifest and its pages through the asset source and upload the pages.
    /// A missing manifest gives an empty atlas; a missing or broken page is logged and its sprites left out.
    /// </summary>
    public static SpriteAtlas Load(IAssetSource assets, IRenderer renderer, string manifestPath = AtlasManifest.DefaultPath)
    {
        var json = assets.ReadText(manifestPath);
        if (json is null)
        {
            Log.Error("Atlas manifest missing: " + manifestPath);
            return new SpriteAtlas(renderer, Array.Empty<TextureHandle>(), new Dictionary<string, SpriteFrame>());
        }
        return Load(AtlasManifest.Parse(json), assets, renderer);
    }

    public static SpriteAtlas Load(AtlasManifest manifest, IAssetSource assets, IRenderer renderer)
    {
        var pages = new TextureHandle[manifest.Pages.Count];
        for (var i = 0; i < pages.Length; i++)
        {
            var page = manifest.Pages[i];
            var bytes = assets.ReadBytes(page.File);
            if (bytes is null || !PngImage.TryDecodeRgba(bytes, out var w, out var h, out var rgba))
            {
                Log.Error("Atlas page missing or unreadable: " + page.File);
                continue;
            }
            pages[i] = renderer.CreateTexture(w, h, rgba);
        }

        var frames = new Dictionary<string, SpriteFrame>(manifest.Sprites.Count * 2, StringComparer.Ordinal);
        foreach (var s in manifest.Sprites)
        {
            if ((uint)s.Page >= (uint)pages.Length || !pages[s.Page].IsValid) continue;
            var frame = new SpriteFrame(pages[s.Page], new RectF(s.X, s.Y, s.W, s.H),
                new Vector2(s.PivotX, s.PivotY), s.Borders ?? default);
            frames[s.Name] = frame;
            if (s.Aliases is null) continue;
            foreach (var alias in s.Aliases) frames.TryAdd(alias, frame);
        }
        return new SpriteAtlas(renderer, pages, frames);
    }

    public void Dispose()
    {
        if (_renderer is null) return;
        foreach (var page in _pages)
            if (page.IsValid) _renderer.DestroyTexture(page);
        _frames.Clear();
    }
}

/// <summary>PNG decoding to the renderer's pixel format (RGBA8, straight alpha).</summary>
public static class PngImage
{
    public static bool TryDecodeRgba(byte[] png, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = Array.Empty<byte>();
        using var codec = SKCodec.Create(new MemoryStream(png, writable: false));
        if (codec is null) return false;
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = SKBitmap.Decode(codec, info);
        if (bitmap is null) return false;
        var pixels = bitmap.Bytes;
        width = info.Width;
        height = info.Height;
        rgba = pixels;
        return true;
    }
}
