using System.Numerics;
using Qorv.Engine.Atlas;
using Qorv.Engine.Drawing;
using Qorv.Engine.Randomness;
using Qorv.Engine.Rendering;
using Qorv.Engine.Timing;

namespace Qorv.Engine.Particles;

/// <summary>One live particle, in world units.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float Spin;
}

/// <summary>
/// An emitter with a fixed-capacity array of particles (bursts, a rate over time or over distance
/// moved, lifetime, speed, gravity, drag, colour and size over life), simulated in world space on
/// game time and drawn as sprites of one atlas frame. Full capacity drops new particles; nothing is
/// allocated after <see cref="Configure"/>. Its random stream is its own, seeded by <see cref="seed"/>.
/// </summary>
public sealed class ParticleSystem : Renderer2D
{
    private const int MaxColors = 4;

    private Particle[] _particles = Array.Empty<Particle>();
    private readonly Color32[] _colors = new Color32[MaxColors];
    private int _colorCount = 1;
    private int _count;
    private SpriteFrame _frame;
    private ParticleSettings _settings = new();
    private RandomSource _random = new(1);
    private float _time;
    private int _nextBurst;
    private float _rateCarry;
    private float _distanceCarry;
    private Vector2 _lastPosition;
    private bool _emitting;

    public ParticleSettings settings => _settings;
    public bool playOnEnable { get; set; } = true;
    public bool useUnscaledTime { get; set; }
    public int particleCount => _count;
    public int capacity => _particles.Length;
    public bool isEmitting => _emitting;
    /// <summary>Emitting, or particles still in flight.</summary>
    public bool isAlive => _emitting || _count > 0;
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    /// <summary>Seeds the emitter's random stream (the same seed gives the same particles).</summary>
    public int seed { set => _random.Seed(value); }

    /// <summary>Takes the settings and the sprite; the particle array is sized here, once.</summary>
    public void Configure(ParticleSettings value, SpriteFrame frame)
    {
        _settings = value ?? throw new ArgumentNullException(nameof(value));
        _frame = frame;
        var cap = Math.Max(1, value.MaxParticles);
        if (_particles.Length != cap) _particles = new Particle[cap];
        _count = 0;
        _colorCount = 0;
        foreach (var text in value.Colors)
        {
            if (_colorCount == MaxColors) break;
            _colors[_colorCount++] = ParseColor(text);
        }
        if (_colorCount == 0) _colors[_colorCount++] = Color32.White;
        sortingOrder = value.SortingOrder;
    }

    public void Play()
    {
        _emitting = true;
        _time = 0f;
        _nextBurst = 0;
        _rateCarry = 0f;
        _distanceCarry = 0f;
        _lastPosition = EmitterPosition();
    }

    /// <summary>Stops emitting; particles in flight live out their lives.</summary>
    public void Stop() => _emitting = false;

    public void Clear() => _count = 0;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (playOnEnable) Play();
    }

    protected override void Update() => Simulate(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Moves the emitter and its particles on by <paramref name="delta"/> seconds.</summary>
    public void Simulate(float delta)
    {
        if (delta <= 0f) return;
        var s = _settings;
        var drag = MathF.Max(0f, 1f - s.Drag * delta);
        var fall = s.Gravity * delta;
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += delta;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter: the last one fills the hole.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity.Y -= fall;
            p.Velocity *= drag;
            p.Position += p.Velocity * delta;
            p.Rotation += p.Spin * delta;
            i++;
        }
        if (_emitting) Emit(delta);
    }

    /// <summary>Emits <paramref name="count"/> particles now at the emitter.</summary>
    public void Emit(int count)
    {
        var at = EmitterPosition();
        for (var i = 0; i < count; i++) Spawn(at);
    }

    private void Emit(float delta)
    {
        var s = _settings;
        var start = _time;
        _time += delta;
        var bursts = s.Bursts;
        while (_nextBurst < bursts.Count && bursts[_nextBurst].Time <= _time)
            Emit(bursts[_nextBurst++].Count);
        if (s.Rate > 0f)
        {
            var emitTime = MathF.Min(_time, s.Duration) - MathF.Min(start, s.Duration);
            // A looping emitter's step past its end already belongs to the next pass.
            if (s.Loop && _time > s.Duration) emitTime += _time - s.Duration;
            _rateCarry += s.Rate * MathF.Max(0f, emitTime);
            // The small slack keeps float steps that add up to a whole particle from losing it.
            var n = (int)(_rateCarry + 1e-4f);
            _rateCarry -= n;
            Emit(n);
        }
        var here = EmitterPosition();
        if (s.RatePerDistance > 0f)
        {
            var moved = Vector2.Distance(here, _lastPosition);
            _distanceCarry += moved * s.RatePerDistance;
            var n = (int)_distanceCarry;
            _distanceCarry -= n;
            // Spread along the path so a fast mover leaves an even trail.
            for (var i = 0; i < n; i++) Spawn(Vector2.Lerp(_lastPosition, here, (i + 1f) / n));
        }
        _lastPosition = here;
        if (_time < s.Duration) return;
        if (s.Loop)
        {
            _time -= s.Duration;
            _nextBurst = 0;
        }
        else
        {
            _emitting = false;
        }
    }

    private void Spawn(Vector2 at)
    {
        if (_count >= _particles.Length) return;
        var s = _settings;
        var r = _random;
        ref var p = ref _particles[_count++];
        var angle = (s.Angle + transform.angleZ + r.Range(-s.Spread * 0.5f, s.Spread * 0.5f)) * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(angle);
        var speed = Pick(s.Speed, r);
        p.Position = at;
        if (s.Radius > 0f)
        {
            var a = r.Range(0f, MathF.Tau);
            var d = s.Radius * MathF.Sqrt(r.Value);
            p.Position += new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d);
        }
        p.Velocity = new Vector2(cos * speed, sin * speed);
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.001f, Pick(s.Lifetime, r));
        p.Size = Pick(s.Size, r);
        p.Rotation = r.Range(0f, 360f);
        p.Spin = Pick(s.Spin, r);
    }

    private static float Pick(float[] range, RandomSource r) => range.Length switch
    {
        0 => 0f,
        1 => range[0],
        _ => r.Range(range[0], range[1]),
    };

    private Vector2 EmitterPosition()
    {
        var p = transform.position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The colour at a share of life, before the renderer's tint.</summary>
    public Color32 ColorAt(float life)
    {
        if (_colorCount == 1) return _colors[0];
        var x = Math.Clamp(life, 0f, 1f) * (_colorCount - 1);
        var i = Math.Min((int)x, _colorCount - 2);
        var u = x - i;
        var a = _colors[i];
        var b = _colors[i + 1];
        return new Color32(Lerp(a.R, b.R, u), Lerp(a.G, b.G, u), Lerp(a.B, b.B, u), Lerp(a.A, b.A, u));
    }

    private static byte Lerp(byte a, byte b, float u) => (byte)Math.Clamp(MathF.Round(a + (b - a) * u), 0, 255);

    internal override bool Draw(IRenderer renderer, in DrawContext context)
    {
        if (_count == 0 || !_frame.IsValid) return false;
        var tint = Tint();
        if (tint.A == 0) return true;
        var src = _frame.Source;
        var longer = MathF.Max(src.W, src.H);
        var s = _settings;
        var unitScale = context.UnitScale;
        var drawn = false;
        if (s.Additive) renderer.SetBlend(BlendKind.Additive);
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var life = p.Age / p.Lifetime;
            var size = p.Size * (1f + (s.EndSize - 1f) * life) * unitScale;
            if (size <= 0.01f) continue;
            var w = size * src.W / longer;
            var h = size * src.H / longer;
            if (s.AlignToVelocity) w *= s.Stretch;
            var screen = Vector2.Transform(p.Position, context.WorldToScreen);
            if (!context.InView(screen, MathF.Max(w, h))) continue;
            drawn = true;
            var c = ColorAt(life);
            if (tint != Color32.White) c = Multiply(c, tint);
            if (c.A == 0) continue;
            var degrees = s.AlignToVelocity ? -MathF.Atan2(p.Velocity.Y, p.Velocity.X) * (180f / MathF.PI) : -p.Rotation;
            renderer.DrawSprite(_frame.Texture, src, new RectF(screen.X - w * 0.5f, screen.Y - h * 0.5f, w, h), new Vector2(w * 0.5f, h * 0.5f), degrees, c);
        }
        if (s.Additive) renderer.SetBlend(BlendKind.Alpha);
        return drawn;
    }

    internal static Color32 ParseColor(string text)
    {
        var t = text.AsSpan().TrimStart('#');
        if (t.Length is not (6 or 8) || !uint.TryParse(t, System.Globalization.NumberStyles.HexNumber, null, out var v))
            throw new InvalidDataException($"bad particle colour '{text}'");
        return t.Length == 6
            ? new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
}
