using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;

namespace Qorv.Engine.Drawing;

/// <summary>
/// Moves its camera after a target each frame (after every Update, on scaled time, so a pause freezes it):
/// the camera aims at its start point plus the target's offset from it times <see cref="influence"/> per
/// axis (1 follows, 0 stays), eases there over <see cref="smoothTime"/> seconds, keeps its whole view inside
/// <see cref="bounds"/> (centred on an axis where the bounds are narrower than the view), and then adds the
/// running shake, which decays to nothing over its duration.
/// </summary>
public sealed class CameraFollow2D : Component
{
    /// <summary>Shake presets by number as the battle calls them: 0 a light bump, 1 the boss-skill quake, 2 a heavy blast.</summary>
    public static readonly ShakePreset[] DefaultPresets =
    [
        new("Light", new Vector2(0.12f, 0.12f), 0.2f, 30f),
        new("Quake", new Vector2(0.35f, 0.35f), 0.45f, 24f),
        new("Blast", new Vector2(0.6f, 0.6f), 0.6f, 18f),
    ];

    private Vector3 _origin;
    private Vector2 _focus;
    private bool _started;
    private Vector2 _shakeStrength;
    private float _shakeDuration;
    private float _shakeFrequency;
    private float _shakeTime;
    private int _shakes;

    public Transform? target { get; set; }
    public Vector2 influence { get; set; } = Vector2.One;
    /// <summary>Seconds to close most of the gap to the target (0 snaps).</summary>
    public float smoothTime { get; set; } = 0.15f;
    public CameraBounds2D? bounds { get; set; }
    public ShakePreset[] presets { get; set; } = DefaultPresets;

    /// <summary>The camera's offset from its followed place this frame (the shake).</summary>
    public Vector2 shakeOffset { get; private set; }
    public bool isShaking => _shakeTime < _shakeDuration;

    /// <summary>Shake with a preset by its number; an unknown number does nothing.</summary>
    public void Shake(int preset)
    {
        if ((uint)preset < (uint)presets.Length) Shake(presets[preset]);
    }

    public void Shake(string presetName)
    {
        foreach (var p in presets)
        {
            if (p.Name != presetName) continue;
            Shake(p);
            return;
        }
    }

    /// <summary>A shake replaces a weaker one still running and never cuts a stronger one short.</summary>
    public void Shake(in ShakePreset preset)
    {
        var remaining = isShaking ? _shakeStrength.Length() * (1f - _shakeTime / _shakeDuration) : 0f;
        if (remaining > preset.Strength.Length()) return;
        _shakeStrength = preset.Strength;
        _shakeDuration = MathF.Max(0.01f, preset.Duration);
        _shakeFrequency = preset.Frequency;
        _shakeTime = 0f;
        _shakes++;
    }

    /// <summary>Jump to the target at once (a new battle), keeping the bounds.</summary>
    public void SnapToTarget()
    {
        EnsureStarted();
        _focus = Goal();
        Apply(Vector2.Zero);
    }

    /// <summary>Where a view of half size <paramref name="half"/> may centre so that it stays inside the bounds.</summary>
    public static Vector2 Clamp(Vector2 centre, Vector2 half, CameraBounds2D bounds)
    {
        return new Vector2(Axis(centre.X, half.X, bounds.Left, bounds.Right), Axis(centre.Y, half.Y, bounds.Bottom, bounds.Top));

        static float Axis(float c, float h, float min, float max)
        {
            if (max < min) (min, max) = (max, min);
            if (max - min <= 2f * h) return (min + max) / 2f;
            return Math.Clamp(c, min + h, max - h);
        }
    }

    protected override void LateUpdate()
    {
        EnsureStarted();
        var dt = Time.deltaTime;
        var goal = Goal();
        if (smoothTime <= 0f) _focus = goal;
        else if (dt > 0f) _focus += (goal - _focus) * (1f - MathF.Exp(-dt * 3f / smoothTime));
        var shake = Vector2.Zero;
        if (isShaking)
        {
            _shakeTime += dt;
            var fade = MathF.Max(0f, 1f - _shakeTime / _shakeDuration);
            var phase = _shakeTime * _shakeFrequency * MathF.Tau;
            // Two unrelated rates per axis so the tremble does not trace a visible loop.
            shake = new Vector2(
                _shakeStrength.X * fade * (MathF.Sin(phase + _shakes) * 0.7f + MathF.Sin(phase * 1.93f) * 0.3f),
                _shakeStrength.Y * fade * (MathF.Cos(phase * 1.21f + _shakes) * 0.7f + MathF.Sin(phase * 2.37f) * 0.3f));
        }
        Apply(shake);
    }

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        _origin = transform.position;
        _focus = new Vector2(_origin.X, _origin.Y);
    }

    private Vector2 Goal()
    {
        var t = target;
        if (t is null || t.gameObject.IsDestroyed) return _focus;
        var p = t.position;
        return new Vector2(_origin.X + (p.X - _origin.X) * influence.X, _origin.Y + (p.Y - _origin.Y) * influence.Y);
    }

    private void Apply(Vector2 shake)
    {
        var centre = _focus;
        var camera = GetComponent<Camera2D>();
        if (bounds is { } b && camera is not null) centre = Clamp(centre, camera.halfExtents, b);
        shakeOffset = shake;
        transform.position = new Vector3(centre.X + shake.X, centre.Y + shake.Y, _origin.Z);
    }
}
