using System.Numerics;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Tweening;

/// <summary>
/// A handle to a running tween. Settings are chained right after creation; once the tween ended or was
/// killed (and its object went back to the pool) every call on an old handle does nothing.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _version = tween.Version;
    }

    internal Tween? Live => _tween is not null && _tween.Alive && _tween.Version == _version ? _tween : null;

    /// <summary>Still playing (on its own or inside a sequence).</summary>
    public bool IsActive => Live is not null;

    public TweenHandle SetEase(Ease ease) { if (Live is { } t) t.Ease = ease; return this; }
    public TweenHandle SetDelay(float seconds) { if (Live is { } t) t.Delay = MathF.Max(0f, seconds); return this; }

    /// <summary>Play this many times (-1 forever); yoyo plays every other loop backwards.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } t)
        {
            t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            t.LoopType = type;
        }
        return this;
    }

    /// <summary>Run on unscaled time, so a paused battle (time scale 0) does not stop it.</summary>
    public TweenHandle SetUnscaled(bool unscaled = true) { if (Live is { } t) t.Unscaled = unscaled; return this; }

    /// <summary>The object this tween animates, for <see cref="TweenRunner.Kill(object, bool)"/>.</summary>
    public TweenHandle SetTarget(object? target) { if (Live is { } t) t.Target = target; return this; }

    public TweenHandle OnComplete(Action? action) { if (Live is { } t) t.Completed = action; return this; }
    public TweenHandle OnUpdate(Action? action) { if (Live is { } t) t.Updated = action; return this; }

    /// <summary>Start from this value instead of the value read when the tween starts.</summary>
    public TweenHandle From(float value) => SetFrom(new Vector4(value, 0, 0, 0), TweenKind.Float);
    public TweenHandle From(Vector2 value) => SetFrom(new Vector4(value, 0, 0), TweenKind.Vector2);
    public TweenHandle From(Vector3 value) => SetFrom(new Vector4(value, 0), TweenKind.Vector3);
    public TweenHandle From(Color32 value) => SetFrom(Tween.Pack(value), TweenKind.Color);

    private TweenHandle SetFrom(Vector4 value, TweenKind kind)
    {
        if (Live is not { } t) return this;
        if (t.Kind != kind) throw new InvalidOperationException($"a {t.Kind} tween cannot start from a {kind} value");
        if (t.Started) throw new InvalidOperationException("the tween has already started");
        t.From = value;
        t.HasFrom = true;
        return this;
    }

    /// <summary>Stop here, leaving the value where it is. False when the handle is stale or the tween is
    /// inside a sequence (kill the sequence instead).</summary>
    public bool Kill() => Live is { } t && RunnerOf(t).Kill(t, _version, complete: false);

    /// <summary>Jump to the end value (the end of the first loop when looping forever), run OnComplete and stop.</summary>
    public bool Complete() => Live is { } t && RunnerOf(t).Kill(t, _version, complete: true);

    private static TweenRunner RunnerOf(Tween t) => t.Runner ?? throw new InvalidOperationException("tween has no runner");

    public bool Equals(TweenHandle other) => ReferenceEquals(_tween, other._tween) && _version == other._version;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(_tween, _version);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}

/// <summary>A sequence being built: children play at their place on its time line.</summary>
public readonly struct SequenceHandle
{
    public TweenHandle Handle { get; }

    internal SequenceHandle(TweenHandle handle) => Handle = handle;

    public static implicit operator TweenHandle(SequenceHandle s) => s.Handle;

    private Tween? Live => Handle.Live;

    /// <summary>Play after everything added so far.</summary>
    public SequenceHandle Append(TweenHandle tween) { if (Live is { } s && tween.Live is { } c) s.Append(c); return this; }

    /// <summary>Play together with the tween added last.</summary>
    public SequenceHandle Join(TweenHandle tween) { if (Live is { } s && tween.Live is { } c) s.Join(c); return this; }

    /// <summary>Play from this time (seconds from the sequence's start).</summary>
    public SequenceHandle Insert(float time, TweenHandle tween) { if (Live is { } s && tween.Live is { } c) s.Insert(MathF.Max(0f, time), c); return this; }

    public SequenceHandle AppendInterval(float seconds) { Live?.AppendInterval(seconds); return this; }
    public SequenceHandle AppendCallback(Action action) { Live?.AppendCallback(action); return this; }
    public SequenceHandle InsertCallback(float time, Action action) { Live?.InsertCallback(MathF.Max(0f, time), action); return this; }

    public SequenceHandle SetDelay(float seconds) { Handle.SetDelay(seconds); return this; }
    public SequenceHandle SetLoops(int loops, LoopType type = LoopType.Restart) { Handle.SetLoops(loops, type); return this; }
    public SequenceHandle SetUnscaled(bool unscaled = true) { Handle.SetUnscaled(unscaled); return this; }
    public SequenceHandle SetTarget(object? target) { Handle.SetTarget(target); return this; }
    public SequenceHandle OnComplete(Action? action) { Handle.OnComplete(action); return this; }
    public SequenceHandle OnUpdate(Action? action) { Handle.OnUpdate(action); return this; }

    public bool IsActive => Handle.IsActive;
    public bool Kill() => Handle.Kill();
    public bool Complete() => Handle.Complete();
    /// <summary>Seconds of one loop (delay excluded).</summary>
    public float Duration => Live?.Length ?? 0f;
}
