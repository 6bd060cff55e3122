using System.Numerics;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;

namespace Qorv.Engine.Drawing;

/// <summary>
/// Base of the things the draw pass draws. Lower <see cref="sortingLayer"/> draws first, then lower
/// <see cref="sortingOrder"/>; ties keep the order in which they were enabled. A renderer out of the
/// camera's view is not submitted, and <see cref="isVisible"/> says whether the last frame saw it.
/// </summary>
public abstract class Renderer2D : Component
{
    private int _sortingLayer;
    private int _sortingOrder;
    internal long sequence;
    internal RenderBucket? bucket;
    internal int bucketSlot = -1;
    private protected MaterialPropertyBlock? block;
    // Kept at hand so the draw pass does not go through the object for it.
    private protected Transform? placement;

    private Color32 _color = Color32.White;

    public Color32 color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            RecordChanged();
        }
    }

    /// <summary>The colour's alpha as 0..1.</summary>
    public float alpha
    {
        get => color.A / 255f;
        set => color = color with { A = (byte)Math.Clamp(MathF.Round(value * 255f), 0, 255) };
    }

    public int sortingLayer
    {
        get => _sortingLayer;
        set { if (_sortingLayer != value) { _sortingLayer = value; RendererRegistry.Resort(this); } }
    }

    /// <summary>The sorting layer by name (<see cref="SortingLayers"/>).</summary>
    public string sortingLayerName
    {
        get => SortingLayers.ValueToName(_sortingLayer);
        set => sortingLayer = SortingLayers.NameToValue(value);
    }

    public int sortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder != value) { _sortingOrder = value; RendererRegistry.Resort(this); } }
    }

    /// <summary>Seen by the camera in the last frame drawn.</summary>
    public bool isVisible => inBucket && bucket!.VisibleAt(bucketSlot);

    /// <summary>In the draw lists now (a copy made by Instantiate carries its original's place until enabled).</summary>
    internal bool inBucket => bucket is { } b && (uint)bucketSlot < (uint)b.SlotCount && b[bucketSlot] == this;

    private SpriteMaterial? _material;

    /// <summary>The shared material (null draws plainly); swapping it swaps the look whole.</summary>
    public SpriteMaterial? material
    {
        get => _material;
        set
        {
            if (_material == value) return;
            _material = value;
            RecordChanged();
        }
    }

    /// <summary>Copy per-renderer overrides over the material (the hurt tint); an empty block removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        var had = block is not null;
        if (properties is null || properties.isEmpty)
        {
            block = null;
        }
        else
        {
            block ??= new MaterialPropertyBlock();
            properties.CopyTo(block);
        }
        if (had != block is not null) RecordChanged();
    }

    /// <summary>
    /// Fill the draw record the pass walks. A renderer that can draw straight from it (a plain sprite)
    /// marks it plain and keeps it current; any other draws itself through <see cref="Draw(IRenderer, in DrawContext)"/>.
    /// </summary>
    internal virtual void FillRecord(ref DrawRecord record) => record.Plain = false;

    /// <summary>Something the record holds changed: fill it again now (no-op while not drawn).</summary>
    private protected void RecordChanged()
    {
        if (inBucket) bucket!.Refill(bucketSlot);
    }

    /// <summary>Copy this renderer's overrides into <paramref name="into"/> (cleared when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        if (block is null) into.Clear();
        else block.CopyTo(into);
    }

    protected override void OnEnable()
    {
        placement = transform;
        RendererRegistry.Add(this);
    }

    protected override void OnDisable() => RendererRegistry.Remove(this);

    /// <summary>Draw if in view; true when the renderer is in the camera's view. A renderer that does not test
    /// its own bounds draws through the overload below whenever it is live, and counts as seen.</summary>
    internal virtual bool Draw(IRenderer renderer, in DrawContext context)
    {
        Draw(renderer, context.WorldToScreen, context.UnitScale);
        return true;
    }

    /// <summary>Draw at the camera's placement: world to design units, and design units per world unit.</summary>
    internal virtual void Draw(IRenderer renderer, in Matrix3x2 worldToScreen, float unitScale) { }

    private protected Color32 Tint()
    {
        var c = block?.color ?? material?.color;
        return c is { } m ? Multiply(color, m) : color;
    }

    private protected Color32? Black() => block?.black ?? material?.black;
    private protected float? Fill() => block?.fill ?? material?.fill;
    private protected float? Arc() => block?.arc ?? material?.arc;
    private protected Color32? OutlineColor() => block?.outlineColor ?? material?.outlineColor;
    private protected float OutlineWidth() => block?.outlineWidth ?? material?.outlineWidth ?? 0.06f;

    internal static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>Placement of this object on screen: centre, scale and rotation (degrees, clockwise on screen).</summary>
    private protected void Place(in DrawContext context, out Vector2 screen, out Vector2 scale, out float degrees)
    {
        (placement ??= transform).GetPlacement(out var p, out var s, out var angle);
        screen = context.ToScreen(p);
        scale = new Vector2(s.X, s.Y);
        degrees = -angle;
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

/// <summary>How a sprite fills its area: its own size, nine-sliced to <see cref="SpriteRenderer.size"/>, or repeated over it.</summary>
public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>
/// Draws a <see cref="Sprite"/> at its object's placement, tinted by <see cref="Renderer2D.color"/> and its
/// material. A positive <see cref="height"/> (a thrown pickup or bomb) lifts the sprite up the screen by
/// that many world units over a ground shadow that shrinks as it rises.
/// </summary>
public sealed class SpriteRenderer : Renderer2D
{
    private static readonly Color32 ShadowTint = new(0, 0, 0, 90);

    private Sprite? _sprite;
    // The sprite's numbers copied in, so a plain sprite draws without touching the sprite object.
    private TextureHandle _texture;
    private RectF _rect;
    private Vector2 _pivot, _size;
    private float _reach;

    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            _texture = value?.texture ?? TextureHandle.None;
            _rect = value?.rect ?? default;
            _pivot = value?.pivot ?? default;
            _size = value?.size ?? default;
            _reach = value?.reach ?? 0f;
            RecordChanged();
        }
    }

    private bool _flipX, _flipY;
    private SpriteDrawMode _drawMode;
    private float _height;

    public bool flipX
    {
        get => _flipX;
        set { if (_flipX != value) { _flipX = value; RecordChanged(); } }
    }

    public bool flipY
    {
        get => _flipY;
        set { if (_flipY != value) { _flipY = value; RecordChanged(); } }
    }

    public SpriteDrawMode drawMode
    {
        get => _drawMode;
        set { if (_drawMode != value) { _drawMode = value; RecordChanged(); } }
    }
    /// <summary>Area in world units for the sliced and tiled modes (a wall, a stretched line).</summary>
    public Vector2 size { get; set; } = Vector2.One;
    /// <summary>Height above the ground in world units.</summary>
    public float height
    {
        get => _height;
        set { if (_height != value) { _height = value; RecordChanged(); } }
    }
    /// <summary>The ground shadow under a lifted sprite (null: a soft dark disc).</summary>
    public Sprite? shadowSprite { get; set; }

    // Design units per world unit of this sprite in the frame being drawn.
    private float _unit;

    // Most sprites are plain (no material or overrides, their own size, on the ground): the pass draws
    // them from the record alone, which holds the placement as read at the transform's version it keeps.
    internal override void FillRecord(ref DrawRecord record)
    {
        if (!_texture.IsValid || block is not null || material is not null || _drawMode != SpriteDrawMode.Simple || _height > 0f)
        {
            record.Plain = false;
            return;
        }
        record.Plain = true;
        record.Follow = placement!;
        record.Texture = _texture;
        record.Source = _rect;
        record.BaseSize = _size;
        record.BaseReach = _reach;
        record.Pivot = _pivot;
        record.FlipX = _flipX;
        record.FlipY = _flipY;
        record.ReadPlacement();
        record.Color = color;
    }

    private static float Sq(float v) => v * v;

    internal override bool Draw(IRenderer renderer, in DrawContext context)
    {
        if (!_texture.IsValid) return false;
        Place(context, out var screen, out var scale, out var degrees);
        var sp = _sprite!;
        var area = drawMode == SpriteDrawMode.Simple ? sp.size : size;
        var w = area.X * MathF.Abs(scale.X) * context.UnitScale;
        var h = area.Y * MathF.Abs(scale.Y) * context.UnitScale;
        if (w <= 0 || h <= 0) return false;
        var lift = height > 0f ? height * context.UnitScale : 0f;
        var px = sp.pivot.X * w;
        var py = (1f - sp.pivot.Y) * h;
        var reach = MathF.Sqrt(Sq(MathF.Max(px, w - px)) + Sq(MathF.Max(py, h - py)));
        if (OutlineColor() is { A: > 0 }) reach += OutlineWidth() * context.UnitScale;
        if (!context.InView(screen, reach + lift)) return false;
        _unit = context.UnitScale * MathF.Abs(scale.X);
        var tint = Tint();
        if (tint.A == 0) return true;

        var mirrorX = flipX ^ (scale.X < 0);
        var mirrorY = flipY ^ (scale.Y < 0);
        var ground = screen;
        if (lift > 0f)
        {
            DrawShadow(renderer, ground, w, lift, context.UnitScale);
            screen.Y -= lift;
        }
        var pivot = new Vector2(px, py);

        if (OutlineColor() is { A: > 0 } glow)
        {
            var d = OutlineWidth() * context.UnitScale;
            renderer.SetBlend(BlendKind.Additive);
            var glowTint = Multiply(glow, new Color32(255, 255, 255, tint.A));
            for (var i = 0; i < 8; i++)
            {
                var (sin, cos) = MathF.SinCos(i * (MathF.PI / 4f));
                DrawBody(renderer, sp, screen + new Vector2(cos * d, sin * d), pivot, w, h, degrees, mirrorX, mirrorY, glowTint);
            }
            renderer.SetBlend(BlendKind.Alpha);
        }
        DrawBody(renderer, sp, screen, pivot, w, h, degrees, mirrorX, mirrorY, tint);
        if (Black() is { } black && (black.R | black.G | black.B) != 0)
        {
            renderer.SetBlend(BlendKind.Additive);
            DrawBody(renderer, sp, screen, pivot, w, h, degrees, mirrorX, mirrorY, black with { A = (byte)(black.A * tint.A / 255) });
            renderer.SetBlend(BlendKind.Alpha);
        }
        return true;
    }

    private void DrawBody(IRenderer renderer, Sprite sp, Vector2 screen, Vector2 pivot, float w, float h, float degrees,
        bool mirrorX, bool mirrorY, Color32 tint)
    {
        switch (drawMode)
        {
            case SpriteDrawMode.Tiled:
                DrawTiled(renderer, sp, screen, pivot, w, h, degrees, tint);
                return;
            case SpriteDrawMode.Sliced when !sp.border.IsEmpty:
                DrawSliced(renderer, sp, screen, pivot, w, h, degrees, _unit / sp.pixelsPerUnit, tint);
                return;
        }
        if (Arc() is { } arc && arc > 0f)
        {
            DrawArc(renderer, sp, screen, pivot, w, h, degrees, arc, tint);
            return;
        }
        var src = sp.rect;
        var dstW = w;
        if (Fill() is { } fill && fill < 1f)
        {
            if (fill <= 0f) return;
            src = src with { W = src.W * fill };
            dstW = w * fill;
        }
        // A negative source size mirrors the texture region.
        if (mirrorX) src = src with { W = -src.W };
        if (mirrorY) src = src with { H = -src.H };
        renderer.DrawSprite(sp.texture, src, new RectF(screen.X - pivot.X, screen.Y - pivot.Y, dstW, h), pivot, degrees, tint);
    }

    // One piece of the area: its top-left corner relative to the area's top-left, in screen units before rotation.
    private static void Piece(IRenderer renderer, TextureHandle texture, in RectF src, Vector2 screen, Vector2 pivot,
        float x, float y, float w, float h, float degrees, Color32 tint)
    {
        var centre = Rotate(new Vector2(x + w / 2f - pivot.X, y + h / 2f - pivot.Y), degrees) + screen;
        var half = new Vector2(w / 2f, h / 2f);
        renderer.DrawSprite(texture, src, new RectF(centre.X - half.X, centre.Y - half.Y, w, h), half, degrees, tint);
    }

    private void DrawTiled(IRenderer renderer, Sprite sp, Vector2 screen, Vector2 pivot, float w, float h, float degrees, Color32 tint)
    {
        var s = transform.lossyScale;
        var unit = _unit / MathF.Abs(s.X);
        var tileW = sp.size.X * MathF.Abs(s.X) * unit;
        var tileH = sp.size.Y * MathF.Abs(s.Y) * unit;
        if (tileW <= 0.5f || tileH <= 0.5f) return;
        var src = sp.rect;
        // Rows start at the bottom, columns at the left; the last row and column are cut.
        for (var y = 0f; y < h - 0.01f; y += tileH)
        {
            var ph = MathF.Min(tileH, h - y);
            var srcH = src.H * ph / tileH;
            for (var x = 0f; x < w - 0.01f; x += tileW)
            {
                var pw = MathF.Min(tileW, w - x);
                var part = new RectF(src.X, src.Y + src.H - srcH, src.W * pw / tileW, srcH);
                Piece(renderer, sp.texture, part, screen, pivot, x, h - y - ph, pw, ph, degrees, tint);
            }
        }
    }

    // Edges keep the sprite's own scale (k design units per texture pixel), shrinking only where the area is smaller.
    private static void DrawSliced(IRenderer renderer, Sprite sp, Vector2 screen, Vector2 pivot, float w, float h, float degrees,
        float k, Color32 tint)
    {
        var b = sp.border;
        var src = sp.rect;
        var fit = MathF.Min(1f, MathF.Min(w / MathF.Max(1e-3f, (b.Left + b.Right) * k), h / MathF.Max(1e-3f, (b.Top + b.Bottom) * k)));
        ReadOnlySpan<float> sx = [src.X, src.X + b.Left, src.Right - b.Right, src.Right];
        ReadOnlySpan<float> sy = [src.Y, src.Y + b.Top, src.Bottom - b.Bottom, src.Bottom];
        ReadOnlySpan<float> dx = [0f, b.Left * k * fit, w - b.Right * k * fit, w];
        ReadOnlySpan<float> dy = [0f, b.Top * k * fit, h - b.Bottom * k * fit, h];
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var pw = dx[col + 1] - dx[col];
            var ph = dy[row + 1] - dy[row];
            if (pw <= 0f || ph <= 0f) continue;
            var part = new RectF(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
            Piece(renderer, sp.texture, part, screen, pivot, dx[col], dy[row], pw, ph, degrees, tint);
        }
    }

    // The sprite minus "_Arc2" degrees, hidden clockwise from the top: a fan of textured triangles.
    private static void DrawArc(IRenderer renderer, Sprite sp, Vector2 screen, Vector2 pivot, float w, float h, float degrees,
        float hidden, Color32 tint)
    {
        var sweep = 360f - hidden;
        if (sweep <= 0f) return;
        var src = sp.rect;
        var centre = new Vector2(w / 2f, h / 2f);
        var steps = Math.Max(1, (int)MathF.Ceiling(sweep / 6f));
        var previous = Edge(hidden);
        for (var i = 1; i <= steps; i++)
        {
            var next = Edge(hidden + sweep * i / steps);
            renderer.DrawSpriteTriangle(sp.texture, ToScreen(centre), ToScreen(previous), ToScreen(next),
                ToUv(centre), ToUv(previous), ToUv(next), tint);
            previous = next;
        }
        return;

        // A point on the rectangle's edge, at an angle clockwise from the top.
        Vector2 Edge(float angle)
        {
            var (sin, cos) = MathF.SinCos(angle * (MathF.PI / 180f));
            var dir = new Vector2(sin, -cos);
            var t = MathF.Min(MathF.Abs(dir.X) > 1e-6f ? centre.X / MathF.Abs(dir.X) : float.MaxValue,
                MathF.Abs(dir.Y) > 1e-6f ? centre.Y / MathF.Abs(dir.Y) : float.MaxValue);
            return centre + dir * t;
        }

        Vector2 ToScreen(Vector2 local) => screen + Rotate(local - pivot, degrees);
        Vector2 ToUv(Vector2 local) => new(src.X + local.X / w * src.W, src.Y + local.Y / h * src.H);
    }

    private void DrawShadow(IRenderer renderer, Vector2 ground, float w, float lift, float unitScale)
    {
        var shrink = 1f / (1f + lift / unitScale * 0.35f);
        var sp = shadowSprite;
        if (sp is not null && sp.texture.IsValid)
        {
            var sw = sp.size.X * unitScale * shrink;
            var sh = sp.size.Y * unitScale * shrink;
            renderer.DrawSprite(sp.texture, sp.rect, new RectF(ground.X - sw / 2f, ground.Y - sh / 2f, sw, sh),
                new Vector2(sw / 2f, sh / 2f), 0f, ShadowTint);
            return;
        }
        renderer.FillCircle(ground, w * 0.3f * shrink, ShadowTint);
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

    internal override bool Draw(IRenderer renderer, in DrawContext context)
    {
        Place(context, out var screen, out var scale, out var degrees);
        var half = new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y)) * (context.UnitScale / 2f);
        if (!context.InView(screen, half.X + half.Y)) return false;
        var tint = Tint();
        if (tint.A == 0) return true;
        switch (shape)
        {
            case ShapeKind.Circle:
                renderer.FillCircle(screen, half.X, tint);
                break;
            case ShapeKind.Line:
            {
                var d = Rotate(new Vector2(half.X, 0), degrees);
                renderer.DrawLine(screen - d, screen + d, half.Y * 2f, tint);
                break;
            }
            default:
                DrawRect(renderer, screen, half, degrees, context.UnitScale, tint);
                break;
        }
        return true;
    }

    private void DrawRect(IRenderer renderer, Vector2 c, Vector2 half, float degrees, float unitScale, Color32 tint)
    {
        if (degrees == 0f)
        {
            var rect = new RectF(c.X - half.X, c.Y - half.Y, half.X * 2f, half.Y * 2f);
            if (filled) renderer.FillRect(rect, tint);
            else renderer.DrawRectLines(rect, outlineWidth * unitScale, tint);
            return;
        }
        var a = c + Rotate(new Vector2(-half.X, -half.Y), degrees);
        var b = c + Rotate(new Vector2(half.X, -half.Y), degrees);
        var d = c + Rotate(new Vector2(half.X, half.Y), degrees);
        var e = c + Rotate(new Vector2(-half.X, half.Y), degrees);
        if (filled)
        {
            Triangle(renderer, a, b, d, tint);
            Triangle(renderer, a, d, e, tint);
            return;
        }
        var thickness = outlineWidth * unitScale;
        renderer.DrawLine(a, b, thickness, tint);
        renderer.DrawLine(b, d, thickness, tint);
        renderer.DrawLine(d, e, thickness, tint);
        renderer.DrawLine(e, a, thickness, tint);
    }
}

/// <summary>
/// A line through world points (a lightning bolt between a lantern and its target): a plain line of
/// <see cref="width"/>, or, with a sprite, that sprite repeated along each segment. Points are in world
/// space, not moved by the object.
/// </summary>
public sealed class LineRenderer2D : Renderer2D
{
    private Vector2[] _points = new Vector2[2];
    private int _count;

    public float width { get; set; } = 0.1f;
    public Sprite? sprite { get; set; }
    public int positionCount => _count;

    public void SetPositions(Vector2 from, Vector2 to)
    {
        _points[0] = from;
        _points[1] = to;
        _count = 2;
    }

    public void SetPositions(ReadOnlySpan<Vector2> points)
    {
        if (_points.Length < points.Length) _points = new Vector2[points.Length];
        points.CopyTo(_points);
        _count = points.Length;
    }

    public Vector2 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal override bool Draw(IRenderer renderer, in DrawContext context)
    {
        if (_count < 2) return false;
        var seen = false;
        var tint = Tint();
        var thickness = width * context.UnitScale;
        var previous = context.ToScreen(new Vector3(_points[0], 0));
        for (var i = 1; i < _count; i++)
        {
            var next = context.ToScreen(new Vector3(_points[i], 0));
            var mid = (previous + next) / 2f;
            if (context.InView(mid, Vector2.Distance(previous, next) / 2f + thickness))
            {
                seen = true;
                if (tint.A > 0) Segment(renderer, previous, next, thickness, tint, context.UnitScale);
            }
            previous = next;
        }
        return seen;
    }

    private void Segment(IRenderer renderer, Vector2 a, Vector2 b, float thickness, Color32 tint, float unitScale)
    {
        var sp = sprite;
        if (sp is null || !sp.texture.IsValid)
        {
            renderer.DrawLine(a, b, thickness, tint);
            return;
        }
        var length = Vector2.Distance(a, b);
        if (length < 0.5f) return;
        var degrees = MathF.Atan2(b.Y - a.Y, b.X - a.X) * (180f / MathF.PI);
        var dir = (b - a) / length;
        // Each repeat keeps the sprite's proportions at the line's width.
        var tile = MathF.Max(1f, sp.rect.W / sp.rect.H * thickness);
        for (var x = 0f; x < length - 0.01f; x += tile)
        {
            var pw = MathF.Min(tile, length - x);
            var src = sp.rect with { W = sp.rect.W * pw / tile };
            var centre = a + dir * (x + pw / 2f);
            var half = new Vector2(pw / 2f, thickness / 2f);
            renderer.DrawSprite(sp.texture, src, new RectF(centre.X - half.X, centre.Y - half.Y, pw, thickness), half, degrees, tint);
        }
    }
}

/// <summary>Sorting layers by name; lower draws first. Unknown names sort as "Default".</summary>
public static class SortingLayers
{
    private static readonly (string Name, int Value)[] Table =
    [
        ("Background", -30), ("Floor", -20), ("Shadow", -10), ("Default", 0), ("Item", 5),
        ("Character", 10), ("Bullet", 20), ("Effect", 30), ("Foreground", 40),
    ];

    public static int NameToValue(string name)
    {
        foreach (var (n, v) in Table)
            if (n == name) return v;
        return 0;
    }

    /// <summary>The name of a layer value, or its number as text when no layer has that value.</summary>
    public static string ValueToName(int value)
    {
        foreach (var (n, v) in Table)
            if (v == value) return n;
        return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
