using System.Numerics;
using Qorv.Engine.Animation;
using Qorv.Engine.Atlas;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.UI;

/// <summary>
/// A rig in its setup pose drawn as a UI element (a loadout's hero figure): the parts come from the rig's atlas and
/// the whole figure is scaled to stand inside the element's rect, its origin at the rect's lower middle.
/// </summary>
public sealed class RigFigure : Graphic
{
    private PartPose[] _pose = Array.Empty<PartPose>();
    private SpriteFrame[] _frames = Array.Empty<SpriteFrame>();
    private Matrix3x2[] _world = Array.Empty<Matrix3x2>();
    private float _pixelsPerUnit = 100f;
    private float _height = 1f;

    public Rig? rig { get; private set; }

    /// <summary>Binds a rig and looks its sprites up once; without a rig nothing is drawn.</summary>
    public void SetRig(Rig? value, SpriteAtlas atlas, float pixelsPerUnit)
    {
        rig = value;
        if (value is null) return;
        _pixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
        int n = value.PartCount;
        _pose = new PartPose[n];
        _frames = new SpriteFrame[n];
        _world = new Matrix3x2[n];
        for (int i = 0; i < n; i++) _frames[i] = atlas.Get(value.SpriteNames[i]);
        value.ResetPose(_pose);
        // The figure's height: from its origin to the top of its highest part, in rig units.
        Compose(Matrix3x2.Identity);
        float top = 0f;
        for (int i = 0; i < n; i++)
        {
            var src = _frames[i].Source;
            top = MathF.Max(top, _world[i].Translation.Y + MathF.Max(src.W, src.H) / _pixelsPerUnit);
        }
        _height = top > 0f ? top : 1f;
    }

    private void Compose(in Matrix3x2 root)
    {
        var parents = rig!.Parents;
        for (int i = 0; i < _pose.Length; i++)
        {
            ref readonly var q = ref _pose[i];
            var local = Matrix3x2.CreateScale(q.Sx, q.Sy) * Matrix3x2.CreateRotation(q.R * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(q.X, q.Y);
            _world[i] = parents[i] < 0 ? local * root : local * _world[parents[i]];
        }
    }

    internal override void Draw(IRenderer renderer, RectTransform rt, in Matrix3x2 world, float alpha)
    {
        if (rig is null) return;
        var tint = DrawColor(color, alpha);
        if (tint.A == 0) return;
        var r = rt.rect;
        // Rig units are y up; the element's space is y down.
        float k = r.H / _height;
        var toScreen = Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(r.X + r.W * 0.5f, r.Y + r.H) * world;
        float unitScale = k * MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12);
        for (int i = 0; i < _pose.Length; i++)
            RigRenderer.DrawPart(renderer, _frames[i], _world[i], toScreen, unitScale, _pixelsPerUnit, tint);
    }
}
