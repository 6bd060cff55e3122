using System.Numerics;
using Qorv.Engine.Hosting;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;

namespace Qorv.Engine.Drawing;

/// <summary>
/// A 2D camera: looks at its object's position; world y goes up, screen (design units) y goes down.
/// One world unit spans <see cref="unitSize"/> x <see cref="zoom"/> design units.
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
        Matrix3x2.Invert(worldToScreenMatrix, out var inv);
        var w = Vector2.Transform(screen, inv);
        return new Vector3(w.X, w.Y, 0f);
    }

    protected override void OnEnable() => RendererRegistry.AddCamera(this);
    protected override void OnDisable() => RendererRegistry.RemoveCamera(this);
}
