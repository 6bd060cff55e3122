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
    // World units from the rig's origin that its setup pose reaches, with room for the clips' swings.
    private float _reach;
    // The animator whose state the pose has not caught up with yet.
    private Animator? _owedBy;

    public Rig? rig { get; private set; }
    public float pixelsPerUnit { get; private set; } = 100f;
    /// <summary>Mirrors the rig about its origin (the unit faces left).</summary>
    public bool flipX { get; set; }
    public Color32 fillColor { get; set; } = Color32.White;
    public float fillAlpha { get; set; }

    /// <summary>The pose drivers write; the setup pose after <see cref="SetRig"/>.</summary>
    public Span<PartPose> pose
    {
        get
        {
            CatchUpPose();
            return _pose;
        }
    }

    /// <summary>The animator changed its state or time: the pose is its to write when next read.</summary>
    internal void OwePose(Animator animator)
    {
        if (rig is null) return;
        Forgive();
        _owedBy = animator;
        animator.poseOwed = true;
    }

    // A second driver writing the pose, or a new rig, drops what the first one owed.
    private void Forgive()
    {
        if (_owedBy is { } animator) animator.poseOwed = false;
        _owedBy = null;
    }

    private void CatchUpPose()
    {
        if (_owedBy is not { } animator) return;
        _owedBy = null;
        animator.PoseInto(rig!, _pose);
    }

    /// <summary>Binds a rig and looks its sprites up once; parts whose sprite the atlas lacks are not drawn.</summary>
    public void SetRig(Rig value, SpriteAtlas atlas, float unitPixels = 100f)
    {
        rig = value ?? throw new ArgumentNullException(nameof(value));
        Forgive();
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
        _reach = Reach(value, _frames, pixelsPerUnit);
    }

    private static float Reach(Rig rig, SpriteFrame[] frames, float ppu)
    {
        var pose = new PartPose[rig.PartCount];
        rig.ResetPose(pose);
        var offset = new float[rig.PartCount];
        var reach = 0f;
        for (var i = 0; i < pose.Length; i++)
        {
            var parent = rig.Parents[i];
            offset[i] = (parent < 0 ? 0f : offset[parent]) + MathF.Sqrt(pose[i].X * pose[i].X + pose[i].Y * pose[i].Y);
            var src = frames[i].Source;
            var half = MathF.Sqrt(src.W * src.W + src.H * src.H) / ppu * MathF.Max(MathF.Abs(pose[i].Sx), MathF.Abs(pose[i].Sy));
            reach = MathF.Max(reach, offset[i] + half);
        }
        return reach * 1.5f;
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
        CatchUpPose();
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

    internal override bool Draw(IRenderer renderer, in DrawContext context)
    {
        if (rig is null) return false;
        var t = transform;
        var s = t.lossyScale;
        var reach = _reach * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) * context.UnitScale;
        if (!context.InView(context.ToScreen(t.position), reach)) return false;
        var tint = Tint();
        if (tint.A == 0 || renderer.DrawsNothing) return true;
        ComputeWorld(_world, _alpha);
        var flash = fillAlpha > 0f;
        var light = Black() is { } black && (black.R | black.G | black.B) != 0 ? black : default;
        var lit = light.A > 0;
        var m = context.WorldToScreen;
        for (var i = 0; i < _pose.Length; i++)
        {
            var a = _alpha[i];
            if (a <= 0f) continue;
            DrawPart(renderer, _frames[i], _world[i], m, context.UnitScale, pixelsPerUnit, tint.WithAlpha(a));
            if (lit)
            {
                // The "_Black" property adds light over each part, as it does over a sprite.
                renderer.SetBlend(BlendKind.Additive);
                DrawPart(renderer, _frames[i], _world[i], m, context.UnitScale, pixelsPerUnit, light with { A = (byte)(light.A * a * tint.A / 255f) });
                renderer.SetBlend(BlendKind.Alpha);
            }
            if (flash) DrawPart(renderer, _fills[i], _world[i], m, context.UnitScale, pixelsPerUnit, fillColor.WithAlpha(a * fillAlpha * tint.A / 255f));
        }
        return true;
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
        // The renderer places the rectangle's corner at dst and turns about the origin inside it.
        renderer.DrawSprite(frame.Texture, src, new RectF(screen.X - origin.X, screen.Y - origin.Y, w, h), origin, -angle * (180f / MathF.PI), tint);
    }
}
