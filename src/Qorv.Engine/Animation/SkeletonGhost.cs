using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Rendering;
using Qorv.Engine.Timing;

namespace Qorv.Engine.Animation;

/// <summary>
/// An afterimage trail of a rig (the dash): every <see cref="interval"/> seconds the rig's placement is
/// copied into a ring of <see cref="maxGhosts"/> snapshots, drawn behind the unit as silhouettes in
/// <see cref="Renderer2D.color"/>, older ones fainter. Switching it off clears the trail.
/// </summary>
public sealed class SkeletonGhost : Renderer2D
{
    private Matrix3x2[] _snapshots = Array.Empty<Matrix3x2>();
    private float[] _alphas = Array.Empty<float>();
    private int _parts;
    private int _head;
    private int _count;
    private float _timer;

    public RigRenderer? target { get; set; }
    public float interval { get; set; } = 0.05f;
    public int maxGhosts { get; set; } = 5;

    /// <summary>Snapshots held now.</summary>
    public int ghostCount => _count;

    protected override void OnEnable()
    {
        base.OnEnable();
        target ??= gameObject.GetComponent<RigRenderer>();
        if (target is { } t) sortingOrder = t.sortingOrder - 1;
        _count = 0;
        _head = 0;
        _timer = 0f;
    }

    protected override void LateUpdate() => Step(Time.deltaTime);

    /// <summary>Moves the trail on by a time; a snapshot is taken at once and then every interval.</summary>
    public void Step(float delta)
    {
        var t = target;
        if (t?.rig is null) return;
        var ring = Math.Max(1, maxGhosts);
        if (_parts != t.PartCount || _snapshots.Length != ring * t.PartCount)
        {
            // Sized once per rig; a pooled unit keeps its buffers.
            _parts = t.PartCount;
            _snapshots = new Matrix3x2[ring * _parts];
            _alphas = new float[ring * _parts];
            _count = 0;
            _head = 0;
        }
        _timer -= delta;
        if (_timer > 0f) return;
        _timer += MathF.Max(0.001f, interval);
        if (_timer < 0f) _timer = interval;
        t.ComputeWorld(_snapshots.AsSpan(_head * _parts, _parts), _alphas.AsSpan(_head * _parts, _parts));
        _head = (_head + 1) % ring;
        if (_count < ring) _count++;
    }

    internal override bool Draw(IRenderer renderer, in DrawContext context)
    {
        var t = target;
        if (t?.rig is null || _count == 0) return false;
        var tint = Tint();
        if (tint.A == 0) return true;
        var ring = _snapshots.Length / Math.Max(1, _parts);
        var m = context.WorldToScreen;
        for (var k = 0; k < _count; k++)
        {
            // Oldest first, so the newest ghost sits on top just behind the unit.
            var slot = (_head - _count + k + ring) % ring;
            var fade = (k + 1f) / (_count + 1f);
            for (var i = 0; i < _parts; i++)
            {
                var a = _alphas[slot * _parts + i] * fade;
                if (a <= 0f) continue;
                RigRenderer.DrawPart(renderer, t.Silhouette(i), _snapshots[slot * _parts + i], m, context.UnitScale, t.pixelsPerUnit, tint.WithAlpha(a));
            }
        }
        return true;
    }
}
