using System.Numerics;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;

namespace Qorv.Engine.Drawing;

/// <summary>
/// Base of the things the draw pass draws. Lower <see cref="sortingLayer"/> draws first, then lower
/// <see cref="sortingOrder"/>; ties keep the order in which they were enabled.
/// </summary>
public abstract class Renderer2D : Component
{
    private int _sortingLayer;
    private int _sortingOrder;
    internal long sequence;
    internal int slot = -1;

    public Color32 color { get; set; } = Color32.White;

    public int sortingLayer
    {
        get => _sortingLayer;
        set { if (_sortingLayer != value) { _sortingLayer = value; RendererRegistry.MarkUnsorted(this); } }
    }

    public int sortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder != value) { _sortingOrder = value; RendererRegistry.MarkUnsorted(this); } }
    }

    protected override void OnEnable() => RendererRegistry.Add(this);
    protected override void OnDisable() => RendererRegistry.Remove(this);

    internal abstract void Draw(IRenderer renderer, in Matrix3x2 worldToScreen, float unitScale);

    /// <summary>Placement of this object on screen: centre, scale and rotation (degrees, clockwise on screen).</summary>
    private protected void Place(in Matrix3x2 worldToScreen, out Vector2 screen, out Vector2 scale, out float degrees)
    {
        var t = transform;
        var p = t.position;
        screen = Vector2.Transform(new Vector2(p.X, p.Y), worldToScreen);
        var s = t.lossyScale;
        scale = new Vector2(s.X, s.Y);
        degrees = -Transform.AngleZ(t.rotation);
    }

    private protected static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>Triangles go out counter-clockwise as seen on screen (y down).</summary>
    private protected static void Triangle(IRenderer renderer, Vector2 a, Vector2 b, Vector2 c, Color32 color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        renderer.FillTriangle(a, b, c, color);
    }
}

/// <summary>Draws a <see cref="Sprite"/> at its object's placement, tinted by <see cref="Renderer2D.color"/>.</summary>
public sealed class SpriteRenderer : Renderer2D
{
    public Sprite? sprite { get; set; }
    public bool flipX { get; set; }
    public bool flipY { get; set; }

    internal override void Draw(IRenderer renderer, in Matrix3x2 worldToScreen, float unitScale)
    {
        var sp = sprite;
        if (sp is null || color.A == 0 || !sp.texture.IsValid) return;
        Place(worldToScreen, out var screen, out var scale, out var degrees);
        var w = sp.rect.W / sp.pixelsPerUnit * MathF.Abs(scale.X) * unitScale;
        var h = sp.rect.H / sp.pixelsPerUnit * MathF.Abs(scale.Y) * unitScale;
        if (w <= 0 || h <= 0) return;
        var src = sp.rect;
        // A negative source size mirrors the texture region.
        if (flipX ^ (scale.X < 0)) src = src with { W = -src.W };
        if (flipY ^ (scale.Y < 0)) src = src with { H = -src.H };
        var origin = new Vector2(sp.pivot.X * w, (1f - sp.pivot.Y) * h);
        renderer.DrawSprite(sp.texture, src, new RectF(screen.X, screen.Y, w, h), origin, degrees, color);
    }
}

public enum ShapeKind { Rect, Circle, Line }

/// <summary>
/// Draws a plain shape centred on its object: a rectangle of <see cref="size"/> (filled or outlined),
/// a circle of diameter size.X, or a line of length size.X and thickness size.Y along the object's x axis.
/// Sizes are world units.
/// </summary>
public sealed class ShapeRenderer : Renderer2D
{
    public ShapeKind shape { get; set; } = ShapeKind.Rect;
    public Vector2 size { get; set; } = Vector2.One;
    public bool filled { get; set; } = true;
    /// <summary>Outline thickness in world units.</summary>
    public float outlineWidth { get; set; } = 0.05f;

    internal override void Draw(IRenderer renderer, in Matrix3x2 worldToScreen, float unitScale)
    {
        if (color.A == 0) return;
        Place(worldToScreen, out var screen, out var scale, out var degrees);
        var half = new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y)) * (unitScale / 2f);
        switch (shape)
        {
            case ShapeKind.Circle:
                renderer.FillCircle(screen, half.X, color);
                break;
            case ShapeKind.Line:
            {
                var d = Rotate(new Vector2(half.X, 0), degrees);
                renderer.DrawLine(screen - d, screen + d, half.Y * 2f, color);
                break;
            }
            default:
                DrawRect(renderer, screen, half, degrees, unitScale);
                break;
        }
    }

    private void DrawRect(IRenderer renderer, Vector2 c, Vector2 half, float degrees, float unitScale)
    {
        if (degrees == 0f)
        {
            var rect = new RectF(c.X - half.X, c.Y - half.Y, half.X * 2f, half.Y * 2f);
            if (filled) renderer.FillRect(rect, color);
            else renderer.DrawRectLines(rect, outlineWidth * unitScale, color);
            return;
        }
        var a = c + Rotate(new Vector2(-half.X, -half.Y), degrees);
        var b = c + Rotate(new Vector2(half.X, -half.Y), degrees);
        var d = c + Rotate(new Vector2(half.X, half.Y), degrees);
        var e = c + Rotate(new Vector2(-half.X, half.Y), degrees);
        if (filled)
        {
            Triangle(renderer, a, b, d, color);
            Triangle(renderer, a, d, e, color);
            return;
        }
        var thickness = outlineWidth * unitScale;
        renderer.DrawLine(a, b, thickness, color);
        renderer.DrawLine(b, d, thickness, color);
        renderer.DrawLine(d, e, thickness, color);
        renderer.DrawLine(e, a, thickness, color);
    }
}
