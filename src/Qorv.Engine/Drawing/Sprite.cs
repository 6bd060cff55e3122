using System.Numerics;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Drawing;

/// <summary>A region of a texture drawn in the world: <see cref="pixelsPerUnit"/> pixels make one world unit.</summary>
public sealed class Sprite
{
    public Sprite(TextureHandle texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "",
        SpriteBorder border = default)
    {
        this.border = border;
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        this.name = name;
        size = new Vector2(rect.W / this.pixelsPerUnit, rect.H / this.pixelsPerUnit);
        var px = pivot.X * size.X;
        var py = pivot.Y * size.Y;
        reach = MathF.Sqrt(MathF.Pow(MathF.Max(px, size.X - px), 2) + MathF.Pow(MathF.Max(py, size.Y - py), 2));
    }

    /// <summary>A sprite over the whole texture with its pivot in the middle.</summary>
    public static Sprite Create(TextureHandle texture, int width, int height, float pixelsPerUnit = 100f, string name = "")
        => new(texture, new RectF(0, 0, width, height), new Vector2(0.5f, 0.5f), pixelsPerUnit, name);

    public string name { get; }
    public TextureHandle texture { get; }
    /// <summary>Source rectangle in texture pixels.</summary>
    public RectF rect { get; }
    /// <summary>Pivot as a fraction of the rect: (0,0) bottom-left, (0.5,0.5) centre, (1,1) top-right.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice borders in texture pixels; the middle stretches when drawn sliced.</summary>
    public SpriteBorder border { get; }
    /// <summary>Size in world units.</summary>
    public Vector2 size { get; }
    /// <summary>How far the sprite reaches from its pivot in any turn, in world units (the view test).</summary>
    internal float reach { get; }
}

/// <summary>Widths of a sprite's nine-slice edges in texture pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    public bool IsEmpty => Left <= 0 && Top <= 0 && Right <= 0 && Bottom <= 0;
}
