using System.Numerics;

namespace Qorv.Engine.Rendering;

public readonly record struct TextureHandle(int Id)
{
    public static readonly TextureHandle None = new(0);
    public bool IsValid => Id != 0;
}

public readonly record struct RectF(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + W && p.Y < Y + H;
}

/// <summary>Rectangle arithmetic shared by the UI's clipping and the hosts' scissor.</summary>
public static class RectMath
{
    /// <summary>Axis-aligned bounds of a rectangle after a transform.</summary>
    public static RectF Bounds(in RectF rect, in Matrix3x2 transform)
    {
        if (transform.IsIdentity) return rect;
        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), transform);
        var b = Vector2.Transform(new Vector2(rect.Right, rect.Y), transform);
        var c = Vector2.Transform(new Vector2(rect.X, rect.Bottom), transform);
        var d = Vector2.Transform(new Vector2(rect.Right, rect.Bottom), transform);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public static RectF Intersect(in RectF a, in RectF b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.Right, b.Right);
        var bottom = MathF.Min(a.Bottom, b.Bottom);
        return new RectF(x, y, MathF.Max(0, right - x), MathF.Max(0, bottom - y));
    }
}

public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Transparent = new(0, 0, 0, 0);

    public Color32 WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(A * alpha), 0, 255) };
}

/// <summary>One sprite of <see cref="IRenderer.DrawSprites"/>: the arguments of <see cref="IRenderer.DrawSprite"/>, except
/// that the destination is placed by its pivot (<see cref="Pivot"/>, on screen) rather than by its corner.</summary>
public struct SpriteDraw
{
    public RectF Source;
    // Pivot and Size side by side: a backend may read the two as one rectangle.
    public Vector2 Pivot;
    public Vector2 Size;
    /// <summary>The pivot inside the destination, in destination units.</summary>
    public Vector2 Origin;
    public float Degrees;
    public Color32 Tint;
    public TextureHandle Texture;

    /// <summary>The destination as <see cref="IRenderer.DrawSprite"/> takes it, placed by its corner.</summary>
    public readonly RectF Destination => new(Pivot.X - Origin.X, Pivot.Y - Origin.Y, Size.X, Size.Y);
}

/// <summary>How a draw mixes with what is under it: plain alpha blending, or added light (glows and flashes).</summary>
public enum BlendKind { Alpha, Additive }

/// <summary>
/// What the game and the UI draw through. Coordinates are logical design units
/// (1080x1920, y down); the host scales them to the window. Calls between
/// <see cref="BeginFrame"/> and <see cref="EndFrame"/> are batched by texture.
/// </summary>
public interface IRenderer
{
    /// <summary>Design size in logical units.</summary>
    Vector2 DesignSize { get; }

    /// <summary>Upload RGBA8 pixels (row-major, width*height*4 bytes) as a texture.</summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);
    void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba);
    void DestroyTexture(TextureHandle texture);

    void BeginFrame(Color32 clear);
    void EndFrame();

    /// <summary>World-to-screen transform for what follows (camera); identity for UI.</summary>
    void SetTransform(in Matrix3x2 transform);

    /// <summary>Draw a region of a texture. Origin is the pivot inside dst (in dst units); rotation in degrees.</summary>
    void DrawSprite(TextureHandle texture, in RectF source, in RectF destination, Vector2 origin, float rotationDegrees, Color32 tint);

    /// <summary>Sprites in order, as many <see cref="DrawSprite"/> calls: the draw pass hands over a run of plain
    /// sprites at once, so a backend pays for the hop once per run and loops over them itself.</summary>
    void DrawSprites(ReadOnlySpan<SpriteDraw> sprites)
    {
        foreach (ref readonly var s in sprites)
            DrawSprite(s.Texture, s.Source, s.Destination, s.Origin, s.Degrees, s.Tint);
    }

    void FillRect(in RectF rect, Color32 color);
    void DrawRectLines(in RectF rect, float thickness, Color32 color);
    void FillCircle(Vector2 center, float radius, Color32 color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color32 color);
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color);

    /// <summary>One textured triangle; <paramref name="uvA"/> and the others are texture pixels. Radial fills use it;
    /// a renderer that cannot draw it draws nothing.</summary>
    void DrawSpriteTriangle(TextureHandle texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color32 tint) { }

    /// <summary>The blending of what follows until the next call; every frame starts with <see cref="BlendKind.Alpha"/>.</summary>
    void SetBlend(BlendKind blend) { }

    /// <summary>Restrict drawing to a rectangle (nested clips intersect).</summary>
    void PushClip(in RectF rect);
    void PopClip();

    /// <summary>Whether nothing given to it is ever shown (headless): a drawer may skip work only a picture needs,
    /// but still says what is in view.</summary>
    bool DrawsNothing => false;
}

/// <summary>Draws nothing; the headless host and tests use it.</summary>
public sealed class NullRenderer : IRenderer
{
    private int _next = 1;
    public Vector2 DesignSize { get; } = new(1080, 1920);
    public int FramesDrawn { get; private set; }
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new(_next++);
    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba) { }
    public void DestroyTexture(TextureHandle texture) { }
    public void BeginFrame(Color32 clear) { }
    public void EndFrame() => FramesDrawn++;
    public void SetTransform(in Matrix3x2 transform) { }
    public void DrawSprite(TextureHandle texture, in RectF source, in RectF destination, Vector2 origin, float rotationDegrees, Color32 tint) { }
    public void DrawSprites(ReadOnlySpan<SpriteDraw> sprites) { }
    public void FillRect(in RectF rect, Color32 color) { }
    public void DrawRectLines(in RectF rect, float thickness, Color32 color) { }
    public void FillCircle(Vector2 center, float radius, Color32 color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color32 color) { }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color) { }
    public void PushClip(in RectF rect) { }
    public void PopClip() { }
    public bool DrawsNothing => true;
}
