using System.Numerics;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Tweening;

/// <summary>
/// Runs the live tweens. The caller drives it once per frame with both clocks, so tweens on unscaled
/// time (UI fades, popups) keep moving while a battle is paused with time scale 0. Tweens come from a pool
/// sized by <see cref="Capacity"/> and go back to it when they end or are killed; a steady frame allocates
/// nothing. Main thread only.
/// </summary>
public sealed class TweenRunner
{
    private static TweenRunner? _shared;

    private readonly List<Tween> _active;
    private readonly Stack<Tween> _pool;
    private bool _updating;

    /// <summary>The game's runner, made on first use; the engine loop updates it.</summary>
    public static TweenRunner Shared
    {
        get => _shared ??= new TweenRunner();
        set => _shared = value;
    }

    public TweenRunner(int capacity = 256)
    {
        _active = new List<Tween>(Math.Max(capacity, 1));
        _pool = new Stack<Tween>(Math.Max(capacity, 1));
        Reserve(capacity);
    }

    /// <summary>Tweens made so far (pooled plus live); grows when more are alive at once than reserved.</summary>
    public int Capacity { get; private set; }
    /// <summary>Playing tweens and sequences at the top level (children of sequences are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _active) if (t.Alive && t.Parent is null) n++;
            return n;
        }
    }

    /// <summary>Make sure at least this many tweens exist before play starts.</summary>
    public void Reserve(int capacity)
    {
        while (Capacity < capacity)
        {
            _pool.Push(new Tween { Runner = this, InPool = true });
            Capacity++;
        }
    }

    private Tween Rent()
    {
        if (!_pool.TryPop(out var tween))
        {
            if (Capacity == _active.Count) Log.Debug($"tween pool grows past {Capacity}");
            tween = new Tween { Runner = this };
            Capacity++;
        }
        tween.Alive = true;
        tween.InPool = false;
        _active.Add(tween);
        return tween;
    }

    private TweenHandle Start(Tween tween, Vector4 to, float duration)
    {
        tween.To = to;
        tween.Duration = MathF.Max(0f, duration);
        return new TweenHandle(tween);
    }

    public TweenHandle To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var t = Rent();
        t.SetFloat(getter, setter);
        return Start(t, new Vector4(end, 0, 0, 0), duration);
    }

    public TweenHandle To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        var t = Rent();
        t.SetVector2(getter, setter);
        return Start(t, new Vector4(end, 0, 0), duration);
    }

    public TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        var t = Rent();
        t.SetVector3(getter, setter);
        return Start(t, new Vector4(end, 0), duration);
    }

    public TweenHandle To(Func<Color32> getter, Action<Color32> setter, Color32 end, float duration)
    {
        var t = Rent();
        t.SetColor(getter, setter);
        return Start(t, Tween.Pack(end), duration);
    }

    /// <summary>A plain number from one value to another, handed to the setter (counters, camera zoom...).</summary>
    public TweenHandle Value(float from, float to, float duration, Action<float> setter)
    {
        var t = Rent();
        t.SetFloat(null, setter);
        t.From = new Vector4(from, 0, 0, 0);
        t.HasFrom = true;
        return Start(t, new Vector4(to, 0, 0, 0), duration);
    }

    public SequenceHandle Sequence()
    {
        var t = Rent();
        t.Kind = TweenKind.Sequence;
        return new SequenceHandle(new TweenHandle(t));
    }

    /// <summary>Advance every live tween: those on unscaled time by unscaledDt, the rest by scaledDt.</summary>
    public void Update(float scaledDt, float unscaledDt)
    {
        _updating = true;
        var count = _active.Count; // tweens made by callbacks start next frame
        for (var i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.Alive || t.Parent is not null) continue;
            var dt = t.Unscaled ? unscaledDt : scaledDt;
            if (dt <= 0f && t.EverUpdated) continue;
            t.EverUpdated = true;
            t.Elapsed += Math.Max(dt, 0f);
            var version = t.Version;
            var done = t.Goto(t.Elapsed);
            if (done && t.Alive && t.Version == version) Finish(t);
        }
        _updating = false;
        Compact();
    }

    private static void Finish(Tween t)
    {
        t.Alive = false;
        t.Version++;
        t.Completed?.Invoke();
    }

    // Dead tweens go back to the pool here, never mid-update, so a tween is never in the list twice.
    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            // Owned by a sequence now, or already returned with the sequence that owned it.
            if (t.Parent is not null || t.InPool) continue;
            if (t.Alive)
            {
                _active[w++] = t;
                continue;
            }
            t.CollectChildren(_pool);
            t.Reset();
            t.InPool = true;
            _pool.Push(t);
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    internal bool Kill(Tween t, int version, bool complete)
    {
        var killed = KillCore(t, version, complete);
        if (killed && !_updating) Compact();
        return killed;
    }

    private static bool KillCore(Tween t, int version, bool complete)
    {
        if (!t.Alive || t.Version != version || t.Parent is not null) return false;
        if (complete)
        {
            t.Goto(0, toEnd: true);
            Finish(t);
        }
        else
        {
            t.Alive = false;
            t.Version++;
        }
        return true;
    }

    /// <summary>Kill every top-level tween whose target is this object (completing them first when asked).
    /// Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.Alive && t.Parent is null && ReferenceEquals(t.Target, target) && KillCore(t, t.Version, complete)) n++;
        }
        if (n > 0 && !_updating) Compact();
        return n;
    }

    public void KillAll()
    {
        foreach (var t in _active)
        {
            if (!t.Alive || t.Parent is not null) continue;
            t.Alive = false;
            t.Version++;
        }
        if (!_updating) Compact();
    }
}
