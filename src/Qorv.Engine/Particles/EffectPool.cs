using System.Numerics;
using Qorv.Engine.Assets;
using Qorv.Engine.Atlas;
using Qorv.Engine.Animation;
using Qorv.Engine.Scene;

namespace Qorv.Engine.Particles;

/// <summary>The named effects of the battle (hit sparks, explosions, level-up...), read from the effect file.</summary>
public sealed class EffectLibrary
{
    private readonly Dictionary<string, EffectDefinition> _effects = new(StringComparer.Ordinal);

    public EffectLibrary(EffectLibraryData data)
    {
        foreach (var e in data.Effects) _effects[e.Name] = e;
    }

    public static readonly EffectLibrary Empty = new(new EffectLibraryData());

    public IEnumerable<string> Names => _effects.Keys;
    public EffectDefinition? Get(string name) => name is not null && _effects.TryGetValue(name, out var e) ? e : null;

    /// <summary>Reads the effect file; a missing or unreadable file is logged and gives no effects.</summary>
    public static EffectLibrary Load(IAssetSource assets, string path = EffectLibraryData.DefaultPath) =>
        ArtJson.Load(assets, path, json => new EffectLibrary(EffectLibraryData.Parse(json)), Empty, "Effect file");
}

/// <summary>
/// A played effect: an object with one particle system per emitter. It goes back to its pool when
/// every emitter has finished and its last particle died; <see cref="follow"/> keeps it on a moving
/// object (trails) until <see cref="Stop"/>.
/// </summary>
public sealed class PooledEffect : Component
{
    internal EffectPool? pool;
    internal ParticleSystem[] systems = Array.Empty<ParticleSystem>();

    public string effectName { get; internal set; } = "";
    public Transform? follow { get; set; }
    public bool isPlaying { get; internal set; }
    /// <summary>Counts the plays of this copy, so a holder can tell its play from a later one.</summary>
    public int playSerial { get; internal set; }

    /// <summary>Stops emitting and lets the particles in flight finish before going back to the pool.</summary>
    public void Stop()
    {
        follow = null;
        foreach (var s in systems) s.Stop();
    }

    /// <summary>Takes away the particles in flight; it goes on emitting.</summary>
    public void Clear()
    {
        foreach (var s in systems) s.Clear();
    }

    /// <summary>Back to the pool at once, its particles gone (a status visual taken off its unit).</summary>
    public void Despawn()
    {
        follow = null;
        foreach (var s in systems)
        {
            s.Stop();
            s.Clear();
        }
        pool?.Return(this);
    }

    // A copy destroyed with its scene while playing is no longer counted as playing.
    protected override void OnDestroy()
    {
        if (!isPlaying) return;
        isPlaying = false;
        pool?.Forget();
    }

    protected override void LateUpdate()
    {
        if (follow is { } f)
        {
            if (f.gameObject.IsLive() && f.gameObject.activeInHierarchy) transform.position = f.position;
            else Stop();
        }
        foreach (var s in systems)
            if (s.isAlive) return;
        pool?.Return(this);
    }
}

/// <summary>
/// Pooled effect objects by effect name: <see cref="Play"/> reuses a finished copy when one is free,
/// so a battle's steady stream of hits makes no new objects once its pools have grown.
/// </summary>
public sealed class EffectPool
{
    private readonly EffectLibrary _library;
    private readonly SpriteAtlas _atlas;
    private readonly Dictionary<string, Stack<PooledEffect>> _free = new(StringComparer.Ordinal);
    private int _seed = 1;

    public EffectPool(EffectLibrary library, SpriteAtlas atlas)
    {
        _library = library;
        _atlas = atlas;
    }

    /// <summary>Copies made so far, free or playing.</summary>
    public int Created { get; private set; }
    public int Playing { get; private set; }

    /// <summary>Plays the effect at a world position, turned by degrees; null for an unknown name.</summary>
    public PooledEffect? Play(string name, Vector3 position, float degrees = 0f, Transform? follow = null)
    {
        var effect = Rent(name);
        if (effect is null) return null;
        var t = effect.transform;
        t.position = position;
        t.angleZ = degrees;
        effect.follow = follow;
        effect.isPlaying = true;
        effect.playSerial++;
        Playing++;
        effect.gameObject.SetActive(true);
        return effect;
    }

    /// <summary>Makes copies ahead of the battle so the first hits do not build objects.</summary>
    public void Prewarm(string name, int count)
    {
        for (var i = 0; i < count; i++)
            if (Build(name) is { } e) Free(name).Push(e);
    }

    internal void Return(PooledEffect effect)
    {
        if (!effect.isPlaying) return;
        effect.isPlaying = false;
        effect.follow = null;
        Playing--;
        effect.gameObject.SetActive(false);
        Free(effect.effectName).Push(effect);
    }

    internal void Forget() => Playing--;

    private PooledEffect? Rent(string name)
    {
        var free = Free(name);
        while (free.Count > 0)
        {
            var e = free.Pop();
            // Copies go with the scene they were made in.
            if (e.IsLive()) return e;
        }
        return Build(name);
    }

    private Stack<PooledEffect> Free(string name)
    {
        if (!_free.TryGetValue(name, out var s)) _free[name] = s = new Stack<PooledEffect>();
        return s;
    }

    private PooledEffect? Build(string name)
    {
        var data = _library.Get(name);
        if (data is null) return null;
        var go = new GameObject("fx_" + name);
        go.SetActive(false);
        var effect = go.AddComponent<PooledEffect>();
        effect.pool = this;
        effect.effectName = name;
        var systems = new ParticleSystem[data.Emitters.Count];
        for (var i = 0; i < systems.Length; i++)
        {
            var settings = data.Emitters[i];
            var ps = go.AddComponent<ParticleSystem>();
            ps.seed = _seed++;
            ps.Configure(settings, _atlas.Get(settings.Sprite));
            systems[i] = ps;
        }
        effect.systems = systems;
        Created++;
        return go.GetComponent<PooledEffect>();
    }
}
