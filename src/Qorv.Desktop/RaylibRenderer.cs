using System.Numerics;
using System.Runtime.CompilerServices;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Rendering;
using Raylib_cs;

namespace Qorv.Desktop;

/// <summary>
/// Draws the game with Raylib. Everything goes into a design-size render texture which is then
/// scaled, letterboxed, onto the resizable window. Consecutive draws with the same texture stay in
/// one Raylib batch; nothing here allocates per draw.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;
    /// <summary>The pace until the host applies its own (<see cref="FramePacing"/>).</summary>
    public const int StartFps = FramePacing.DefaultCap;

    private static readonly Color Bars = new(0, 0, 0, 255);
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    // Slot i holds the texture of handle id i + 1; freed slots are reused.
    private Texture2D[] _textures = new Texture2D[64];
    private int _textureCount;
    private readonly Stack<int> _freeSlots = new();

    private RectF[] _clips = new RectF[16];
    private int _clipCount;

    private Matrix3x2 _transform = Matrix3x2.Identity;
    private bool _transformPushed;

    private RenderTexture2D _target;
    private bool _inFrame;
    private BlendKind _blend;

    public Vector2 DesignSize { get; } = new(1080, 1920);
    public bool IsOpen { get; private set; }

    /// <summary>When false a frame ends in the frame buffer and never reaches the window (the draw benchmark).</summary>
    public bool PresentsFrames { get; set; } = true;

    /// <summary>The current fit of the design area into the window.</summary>
    public Letterbox Letterbox { get; private set; }

    /// <summary>Raylib's own log level while the game runs (its info lines only in developer mode).</summary>
    public static TraceLogLevel TraceLevel { get; private set; } = TraceLogLevel.Warning;

    /// <summary>
    /// Opens the window. False (and a log line) when there is no display or no GL context. Sound is
    /// <see cref="RaylibAudio"/>'s, which owns the audio device.
    /// </summary>
    public bool Open(string title, int width = DefaultWindowWidth, int height = DefaultWindowHeight, bool verboseLog = false)
    {
        if (!DisplayProbe.TryCheck(out var problem))
        {
            Log.Error($"The window did not open: {problem}.");
            return false;
        }
        TraceLevel = verboseLog ? TraceLogLevel.Info : TraceLogLevel.Warning;
        Raylib.SetTraceLogLevel(TraceLevel);
        // In step with the display; the target frame rate caps it where vsync is not honoured.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window did not open (no display or no OpenGL).");
            return false;
        }
        IsOpen = true;
        Raylib.SetWindowMinSize(90, 160);
        // Escape is the game's back key, not Raylib's quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(StartFps);

        _target = Raylib.LoadRenderTexture((int)DesignSize.X, (int)DesignSize.Y);
        if (_target.Id == 0)
        {
            Log.Error("The frame buffer could not be created.");
            Close();
            return false;
        }
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        UpdateLetterbox();
        return true;
    }

    public void Close()
    {
        if (!IsOpen) return;
        for (var i = 0; i < _textureCount; i++)
            if (_textures[i].Id != 0) Raylib.UnloadTexture(_textures[i]);
        _textureCount = 0;
        _freeSlots.Clear();
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        Raylib.CloseWindow();
        IsOpen = false;
    }

    public void Dispose() => Close();

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        CheckSize(width, height, rgba);
        Texture2D texture;
        fixed (byte* pixels = rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id == 0)
        {
            Log.Error($"Texture upload failed ({width}x{height}).");
            return TextureHandle.None;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);

        int slot;
        if (_freeSlots.Count > 0) slot = _freeSlots.Pop();
        else
        {
            if (_textureCount == _textures.Length) Array.Resize(ref _textures, _textures.Length * 2);
            slot = _textureCount++;
        }
        _textures[slot] = texture;
        return new TextureHandle(slot + 1);
    }

    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba)
    {
        if (!TryGet(texture, out var tex)) return;
        CheckSize(tex.Width, tex.Height, rgba);
        FlushPending();
        fixed (byte* pixels = rgba) Raylib.UpdateTexture(tex, pixels);
    }

    public void DestroyTexture(TextureHandle texture)
    {
        if (!TryGet(texture, out var tex)) return;
        FlushPending();
        Raylib.UnloadTexture(tex);
        _textures[texture.Id - 1] = default;
        _freeSlots.Push(texture.Id - 1);
    }

    public void BeginFrame(Color32 clear)
    {
        UpdateLetterbox();
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(ToColor(clear));
        _blend = BlendKind.Alpha;
        ApplyBlend();
        _inFrame = true;
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        _inFrame = false;
        ResetTransform();
        if (_clipCount > 0)
        {
            Log.Warning("Clip stack not empty at the end of the frame.");
            _clipCount = 0;
            Raylib.EndScissorMode();
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (!PresentsFrames) return;

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        if (Letterbox.IsVisible)
        {
            var view = Letterbox.Viewport;
            // Render textures are stored bottom-up: a negative source height flips them.
            var source = new Rectangle(0, 0, DesignSize.X, -DesignSize.Y);
            Raylib.DrawTexturePro(_target.Texture, source, new Rectangle(view.X, view.Y, view.W, view.H),
                Vector2.Zero, 0, Color.White);
        }
        Raylib.EndDrawing();
    }

    public void SetBlend(BlendKind blend)
    {
        if (blend == _blend || !_inFrame) return;
        Rlgl.DrawRenderBatchActive();
        _blend = blend;
        ApplyBlend();
    }

    private void ApplyBlend()
    {
        // Plain alpha blending would also fade the frame's own alpha under every translucent draw,
        // leaving see-through pixels in the frame and the screenshot. Colour blends as usual, alpha adds up;
        // added light leaves the frame's alpha as it is.
        if (_blend == BlendKind.Additive)
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        else
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void DrawSpriteTriangle(TextureHandle texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color32 tint)
    {
        if (!TryGet(texture, out var tex)) return;
        // Raylib culls clockwise triangles; accept either winding.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0)
        {
            (b, c) = (c, b);
            (uvB, uvC) = (uvC, uvB);
        }
        float w = tex.Width, h = tex.Height;
        // A quad with its last corner twice, as Raylib draws textured shapes: it stays in the sprites' batch
        // (a triangle mode would open a new draw call, and one without this texture).
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(uvA.X / w, uvA.Y / h);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uvB.X / w, uvB.Y / h);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uvC.X / w, uvC.Y / h);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uvC.X / w, uvC.Y / h);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void SetTransform(in Matrix3x2 transform)
    {
        if (transform == _transform) return;
        ResetTransform();
        _transform = transform;
        if (transform.IsIdentity) return;
        // Rlgl transforms batched vertices on the CPU, so a new matrix does not break the batch.
        var m = new Matrix4x4(transform);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // System.Numerics' layout is the column-major array OpenGL expects.
        Rlgl.MultMatrixf(&m.M11);
        _transformPushed = true;
    }

    private void ResetTransform()
    {
        if (_transformPushed) Rlgl.PopMatrix();
        _transformPushed = false;
        _transform = Matrix3x2.Identity;
    }

    public void DrawSprite(TextureHandle texture, in RectF source, in RectF destination, Vector2 origin,
        float rotationDegrees, Color32 tint)
    {
        if (!TryGet(texture, out var tex)) return;
        // Raylib places the pivot at dest.xy; ours places the rect there and the pivot inside it.
        Raylib.DrawTexturePro(tex,
            new Rectangle(source.X, source.Y, source.W, source.H),
            new Rectangle(destination.X + origin.X, destination.Y + origin.Y, destination.W, destination.H),
            origin, rotationDegrees, ToColor(tint));
    }

    public void DrawSprites(ReadOnlySpan<SpriteDraw> sprites)
    {
        // A run mostly keeps one texture page: look it up again only when it changes.
        var handle = TextureHandle.None;
        Texture2D tex = default;
        var found = false;
        foreach (ref readonly var s in sprites)
        {
            if (s.Texture != handle)
            {
                handle = s.Texture;
                found = TryGet(handle, out tex);
            }
            if (!found) continue;
            // Read as Raylib's own structs straight from the record: built field by field, they went through the
            // stack in pieces and each sprite waited on loads wider than the stores before them.
            Raylib.DrawTexturePro(tex, As<RectF, Rectangle>(s.Source), As<Vector2, Rectangle>(s.Pivot), s.Origin,
                s.Degrees, As<Color32, Color>(s.Tint));
        }
    }

    // Same fields in the same order: RectF and Rectangle, Color32 and Color, and a SpriteDraw's Pivot and Size
    // together as a rectangle.
    private static ref readonly TTo As<TFrom, TTo>(in TFrom from) where TFrom : struct where TTo : struct =>
        ref Unsafe.As<TFrom, TTo>(ref Unsafe.AsRef(in from));

    public void FillRect(in RectF rect, Color32 color) =>
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.W, rect.H), ToColor(color));

    public void DrawRectLines(in RectF rect, float thickness, Color32 color) =>
        Raylib.DrawRectangleLinesEx(new Rectangle(rect.X, rect.Y, rect.W, rect.H), thickness, ToColor(color));

    public void FillCircle(Vector2 center, float radius, Color32 color) =>
        // Raylib's fixed 36 segments show on big circles; under 4 it picks a count from the radius.
        Raylib.DrawCircleSector(center, radius, 0, 360, radius > 150 ? 0 : 36, ToColor(color));

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color32 color) =>
        Raylib.DrawLineEx(from, to, thickness, ToColor(color));

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color)
    {
        // Raylib culls clockwise triangles; accept either winding.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, ToColor(color));
    }

    /// <summary>Text in Raylib's built-in font; for the desktop's own screens until the game's fonts are in.</summary>
    public void DrawDefaultFontText(string text, Vector2 position, float size, Color32 color) =>
        Raylib.DrawTextEx(Raylib.GetFontDefault(), text, position, size, size / 10f, ToColor(color));

    public float MeasureDefaultFontText(string text, float size) =>
        Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, size / 10f).X;

    public void PushClip(in RectF rect)
    {
        var clip = ClipMath.Intersect(ClipMath.Bounds(rect, _transform), _clipCount > 0 ? _clips[_clipCount - 1] : FullFrame);
        if (_clipCount == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
        _clips[_clipCount++] = clip;
        ApplyScissor(clip);
    }

    public void PopClip()
    {
        if (_clipCount == 0)
        {
            Log.Warning("PopClip without PushClip.");
            return;
        }
        _clipCount--;
        if (_clipCount > 0) ApplyScissor(_clips[_clipCount - 1]);
        else Raylib.EndScissorMode();
    }

    /// <summary>
    /// Saves the last finished frame at design resolution as PNG. Call after <see cref="EndFrame"/>.
    /// </summary>
    public bool SaveFrame(string path)
    {
        if (!IsOpen) return false;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private RectF FullFrame => new(0, 0, DesignSize.X, DesignSize.Y);

    private static void ApplyScissor(in RectF clip)
    {
        // We draw into the design-size texture, so design units are its pixels; the scale to the
        // window happens when the finished frame is blitted.
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(clip.Right) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(clip.Bottom) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    /// <summary>Re-reads the window size; the loop calls it before mapping the frame's input.</summary>
    public void UpdateLetterbox() =>
        Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), DesignSize);

    // Draws already queued this frame still point at the texture: send them before it changes.
    private void FlushPending()
    {
        if (_inFrame) Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The Raylib texture behind a handle (the draw benchmark's bare loop draws from the same one).</summary>
    public bool TryGet(TextureHandle handle, out Texture2D texture)
    {
        var slot = handle.Id - 1;
        if ((uint)slot < (uint)_textureCount && _textures[slot].Id != 0)
        {
            texture = _textures[slot];
            return true;
        }
        texture = default;
        return false;
    }

    private static void CheckSize(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"Expected {width}x{height}x4 bytes of RGBA, got {rgba.Length}.", nameof(rgba));
    }

    private static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);
}

/// <summary>Clip rectangles: the pure part, kept apart so it can be tested without a window.</summary>
public static class ClipMath
{
    /// <summary>Axis-aligned bounds of a rectangle after a transform.</summary>
    public static RectF Bounds(in RectF rect, in Matrix3x2 transform) => RectMath.Bounds(rect, transform);

    /// <summary>Overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public static RectF Intersect(in RectF a, in RectF b) => RectMath.Intersect(a, b);
}
