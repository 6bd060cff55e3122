using System.Numerics;
using Qorv.Engine.Hosting;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Tweening;

namespace Qorv.Engine.Drawing;

/// <summary>
/// A 2D camera: looks at its object's position; world y goes up, screen (design units) y goes down.
/// One world unit spans <see cref="unitSize"/> x <see cref="zoom"/> design units; <see cref="orthographicSize"/>
/// is the same zoom said as half the view's height in world units. Viewport points run from (0, 0) at the
/// bottom left of the view to (1, 1) at its top right.
/// </summary>
public sealed class Camera2D : Component
{
    private RectF? _viewport;

    /// <summary>The first enabled camera, or null.</summary>
    public static Camera2D? main => RendererRegistry.MainCamera;

    public float zoom { get; set; } = 1f;
    public float unitSize { get; set; } = 100f;
    public Color32 backgroundColor { get; set; } = Color32.Black;

    /// <summary>Where on screen the camera draws, in design units (default: the whole design area).</summary>
    public RectF viewport
    {
        get => _viewport ?? new RectF(0, 0, Host.DesignSize.X, Host.DesignSize.Y);
        set => _viewport = value;
    }

    /// <summary>Design units per world unit.</summary>
    public float pixelsPerWorldUnit => unitSize * zoom;

    /// <summary>Half the view's height in world units; setting it changes <see cref="zoom"/>.</summary>
    public float orthographicSize
    {
        get => viewport.H / (2f * pixelsPerWorldUnit);
        set
        {
            if (value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), "The orthographic size must be positive");
            zoom = viewport.H / (2f * value * unitSize);
        }
    }

    /// <summary>Half the view's width and height in world units.</summary>
    public Vector2 halfExtents
    {
        get
        {
            var v = viewport;
            var s = pixelsPerWorldUnit;
            return new Vector2(v.W / (2f * s), v.H / (2f * s));
        }
    }

    public Matrix3x2 worldToScreenMatrix
    {
        get
        {
            var p = transform.position;
            var s = pixelsPerWorldUnit;
            var v = viewport;
            return Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateScale(s, -s)
                * Matrix3x2.CreateTranslation(v.X + v.W / 2f, v.Y + v.H / 2f);
        }
    }

    public Vector2 WorldToScreenPoint(Vector3 world) => Vector2.Transform(new Vector2(world.X, world.Y), worldToScreenMatrix);

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var p = transform.position;
        var s = pixelsPerWorldUnit;
        var v = viewport;
        return new Vector3(p.X + (screen.X - v.X - v.W / 2f) / s, p.Y - (screen.Y - v.Y - v.H / 2f) / s, 0f);
    }

    public Vector3 ViewportToWorldPoint(Vector2 viewportPoint)
    {
        var p = transform.position;
        var half = halfExtents;
        return new Vector3(p.X + (viewportPoint.X * 2f - 1f) * half.X, p.Y + (viewportPoint.Y * 2f - 1f) * half.Y, 0f);
    }

    public Vector2 WorldToViewportPoint(Vector3 world)
    {
        var p = transform.position;
        var half = halfExtents;
        return new Vector2((world.X - p.X) / (2f * half.X) + 0.5f, (world.Y - p.Y) / (2f * half.Y) + 0.5f);
    }

    /// <summary>Whether a circle in the world reaches into the view.</summary>
    public bool Sees(Vector3 world, float radius = 0f)
    {
        var p = transform.position;
        var half = halfExtents;
        return MathF.Abs(world.X - p.X) <= half.X + radius && MathF.Abs(world.Y - p.Y) <= half.Y + radius;
    }

    /// <summary>Tween the orthographic size (the hero's entrance zooms the camera this way).</summary>
    public TweenHandle TweenOrthographicSize(float to, float duration) =>
        TweenRunner.Shared.To(() => orthographicSize, v => orthographicSize = v, to, duration).SetTarget(this);

    protected override void OnEnable() => RendererRegistry.AddCamera(this);
    protected override void OnDisable() => RendererRegistry.RemoveCamera(this);
}

/// <summary>The four numeric limits of a follow camera's view, in world units.</summary>
public readonly record struct CameraBounds2D(float Top, float Right, float Bottom, float Left)
{
    /// <summary>Limits at plus and minus <paramref name="half"/> on both axes.</summary>
    public static CameraBounds2D Square(float half) => new(half, half, -half, -half);
}

/// <summary>A named camera shake: how far (world units per axis), how long, how fast it trembles.</summary>
public readonly record struct ShakePreset(string Name, Vector2 Strength, float Duration, float Frequency);
