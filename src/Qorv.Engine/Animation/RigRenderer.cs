using System.Numerics;
using Qorv.Engine.Atlas;
using Qorv.Engine.Drawing;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Animation;

/// <summary>
/// Draws a rig's parts at the pose its animation driver (<see cref="SkeletonAnimation"/> or
/// <see cref="Animator"/>) wrote, from the battle atlas, in part order. A part's silhouette sprite
/// (its name + "_fill") is laid over it at <see cref="fillAlpha"/> in <see cref="fillColor"/>: the
/// hit flash and hurt tint.
/// </summary>
public sealed class RigRenderer : Renderer2D
{
    /// <summary>Suffix of the silhouette sprite baked beside every part.</summary>
    public const string FillSuffix = "_fill";

    private PartPose[] _pose = Array.Empty<PartPose>();
    private SpriteFrame[] _frames = Array.Empty<SpriteFrame>();
    private SpriteFrame[] _fills = Array.Empty<SpriteFrame>();
    private Matrix3x2[] _world = Array.Empty<Matrix3x2>();
    private float[] _alpha = Array.Empty<float>();

    public Rig? rig { get; private set; }
    public float pixelsPerUnit { get; private set; } = 100f;
    /// <summary>Mirrors the rig about its origin (the unit faces left).</summary>
    public bool flipX { get; set; }
    public Color32 fillColor { get; set; } = Color32.White;
    public float fillAlpha { get; set; }

    /// <summary>The pose drivers write; the setup pose after <see cref="SetRig"/>.</summary>
    public Span<PartPose> pose => _pose;

    /// <summary>Binds a rig and looks its sprites up once; parts whose sprite the atlas lacks are not drawn.</summary>
    public void SetRig(Rig value, SpriteAtlas atlas, float unitPixels = 100f)
    {
        rig = value ?? throw new ArgumentNullException(nameof(value));
        pixelsPerUnit = unitPixels > 0 ? unitPixels : 100f;
        var n = value.PartCount;
        _pose = new PartPose[n];
        _frames = new SpriteFrame[n];
        _fills = new SpriteFrame[n];
        _world = new Matrix3x2[n];
        _alpha = new float[n];
        for (var i = 0; i < n; i++)
        {
            var sprite = value.SpriteNames[i];
            _frames[i] = atlas.Get(sprite);
            _fills[i] = atlas.Get(sprite + FillSuffix);
        }
        value.ResetPose(_pose);
    }

    internal int PartCount => _pose.Length;
    internal SpriteFrame Frame(int part) => _frames[part];
    /// <summary>The part's silhouette, or the part itself when none was baked.</summary>
    internal SpriteFrame Silhouette(int part) => _fills[part].IsValid ? _fills[part] : _frames[part];

    /// <summary>Each part's placement in world units (y up) and its alpha, from the pose and the object's transform.</summary>
    internal void ComputeWorld(Span<Matrix3x2> world, Span<float> alpha)
    {
        var r = rig;
        if (r is null) return;
        var t = transform;
        var p = t.position;
        var s = t.lossyScale;
        var objectMatrix = Matrix3x2.CreateScale(flipX ? -s.X : s.X, s.Y)
            * Matrix3x2.CreateRotation(t.angleZ * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(p.X, p.Y);
        var parents = r.Parents;
        for (var i = 0; i < _pose.Length; i++)
        {
            ref readonly var q = ref _pose[i];
            var local = Matrix3x2.CreateScale(q.Sx, q.Sy) * Matrix3x2.CreateRotation(q.R * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(q.X, q.Y);
            var parent = parents[i];
            world[i] = parent < 0 ? local * objectMatrix : local * world[parent];
            alpha[i] = parent < 0 ? q.A : q.A * alpha[parent];
        }
    }

    internal override void Draw(IRenderer renderer, in Matrix3x2 worldToScreen, float unitScale)
    {
        if (rig is null || color.A == 0) return;
        ComputeWorld(_world, _alpha);
        var flash = fillAlpha > 0f;
        for (var i = 0; i < _pose.Length; i++)
        {
            var a = _alpha[i];
            if (a <= 0f) continue;
            DrawPart(renderer, _frames[i], _world[i], worldToScreen, unitScale, pixelsPerUnit, color.WithAlpha(a));
            if (flash) DrawPart(renderer, _fills[i], _world[i], worldToScreen, unitScale, pixelsPerUnit, fillColor.WithAlpha(a * fillAlpha * color.A / 255f));
        }
    }

    /// <summary>One sprite at a world placement: its pivot at the placement's origin, mirrored when the placement is.</summary>
    internal static void DrawPart(IRenderer renderer, in SpriteFrame frame, in Matrix3x2 world, in Matrix3x2 worldToScreen,
        float unitScale, float pixelsPerUnit, Color32 tint)
    {
        if (!frame.IsValid || tint.A == 0) return;
        var sx = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12);
        var sy = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
        if (sx <= 0f || sy <= 0f) return;
        var mirrored = world.M11 * world.M22 - world.M12 * world.M21 < 0f;
        // A mirrored placement is drawn as a horizontally flipped sprite turned by the flipped x axis.
        var angle = mirrored ? MathF.Atan2(-world.M12, -world.M11) : MathF.Atan2(world.M12, world.M11);
        var screen = Vector2.Transform(world.Translation, worldToScreen);
        var src = frame.Source;
        var w = src.W / pixelsPerUnit * sx * unitScale;
        var h = src.H / pixelsPerUnit * sy * unitScale;
        var pivotX = mirrored ? 1f - frame.Pivot.X : frame.Pivot.X;
        if (mirrored) src = src with { W = -src.W };
        var origin = new Vector2(pivotX * w, (1f - frame.Pivot.Y) * h);
        renderer.DrawSprite(frame.Texture, src, new RectF(screen.X, screen.Y, w, h), origin, -angle * (180f / MathF.PI), tint);
    }
}
