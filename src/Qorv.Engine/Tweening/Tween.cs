/*
 * Plays one tween, or a sequence of child tweens and callbacks, at whatever time the caller passes
 * in. Goto turns elapsed time into a loop number and a place within that loop, then either eases a
 * value through Write or hands over to Play. Play fires the callbacks passed since the last step
 * and calls Goto on the children with times relative to their starts, so sequences nest. A
 * sequence must be built before it starts, since the insert methods throw afterwards. Reset and
 * CollectChildren return tweens to a blank state for reuse.
 */
using System.Numerics;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Tweening;

public enum LoopType { Restart, Yoyo }

internal enum TweenKind : byte { None, Float, Vector2, Vector3, Color, Sequence }

/// <summary>
/// One pooled tween or sequence. Values of every kind travel as a Vector4 (float in X, Color32 as 0..255
/// channels) so one code path eases them all. Handed out through <see cref="TweenHandle"/>, whose version
/// check makes a handle to a recycled tween inert.
/// </summary>
internal sealed class Tween
{
    /// <summary>
    /// Where the play head last left a child. Waiting means not yet reached, Before means rewound
    /// past its start; the rewind pass in Play skips both.
    /// </summary>
    private enum Phase : byte { Waiting, Before, Inside, After }

    private struct Child
    {
        public Tween Tween;
        public float Start;
        public Phase Phase;
    }

    private struct Callback
    {
        public float Time;
        public Action Action;
    }

    internal TweenRunner? Runner;
    internal int Version;
    internal bool Alive;
    internal bool InPool;
    internal TweenKind Kind;
    internal Tween? Parent;
    internal object? Target;
    internal float Duration;
    /// <summary>
    /// Waited out once, ahead of the first loop and not between loops: delay 1, duration 2 and 3
    /// loops give a FullDuration of 7.
    /// </summary>
    internal float Delay;
    internal Ease Ease = Ease.OutQuad;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal bool Unscaled;
    internal Action? Completed;
    internal Action? Updated;

    internal double Elapsed;
    internal bool Started;
    internal bool Done;
    /// <summary>
    /// When set, Goto keeps From as it stands instead of reading the current value at the start.
    /// </summary>
    internal bool HasFrom;
    internal bool EverUpdated;
    internal Vector4 From;
    internal Vector4 To;

    private Func<float>? _getFloat;
    private Action<float>? _setFloat;
    private Func<Vector2>? _getVector2;
    private Action<Vector2>? _setVector2;
    private Func<Vector3>? _getVector3;
    private Action<Vector3>? _setVector3;
    private Func<Color32>? _getColor;
    private Action<Color32>? _setColor;

    private readonly List<Child> _children = new(4);
    private readonly List<Callback> _callbacks = new(2);
    /// <summary>
    /// End of the sequence so far: the length of one loop, and the place where Append puts the next
    /// child.
    /// </summary>
    private float _cursor;
    /// <summary>
    /// Start of the child inserted last, which Join reuses. Intervals and callbacks do not move it.
    /// </summary>
    private float _lastStart;
    /// <summary>
    /// Seconds over all loops up to which callbacks have fired. -1 means none yet, which lets a
    /// callback at time 0 fire on the first step.
    /// </summary>
    private double _lastPosition = -1;

    internal bool IsSequence => Kind == TweenKind.Sequence;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    internal float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Length * Loops;

    /// <summary>One loop: the tween's duration or the sequence's extent.</summary>
    internal float Length => IsSequence ? _cursor : Duration;

    /// <summary>
    /// The setters choose Kind, which decides the delegates Read and Write use. Only the float
    /// getter may be null; Read then falls back to From.X.
    /// </summary>
    internal void SetFloat(Func<float>? get, Action<float> set) { Kind = TweenKind.Float; _getFloat = get; _setFloat = set; }
    internal void SetVector2(Func<Vector2> get, Action<Vector2> set) { Kind = TweenKind.Vector2; _getVector2 = get; _setVector2 = set; }
    internal void SetVector3(Func<Vector3> get, Action<Vector3> set) { Kind = TweenKind.Vector3; _getVector3 = get; _setVector3 = set; }
    internal void SetColor(Func<Color32> get, Action<Color32> set) { Kind = TweenKind.Color; _getColor = get; _setColor = set; }

    internal static Vector4 Pack(Color32 c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Back and elastic eases overshoot, so a channel can leave 0..255 and must be clamped before
    /// the cast to byte.
    /// </summary>
    private static byte Channel(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);

    private Vector4 Read() => Kind switch
    {
        TweenKind.Float => new Vector4(_getFloat?.Invoke() ?? From.X, 0, 0, 0),
        TweenKind.Vector2 => new Vector4(_getVector2!(), 0, 0),
        TweenKind.Vector3 => new Vector4(_getVector3!(), 0),
        TweenKind.Color => Pack(_getColor!()),
        _ => default,
    };

    private void Write(float eased)
    {
        var v = From + (To - From) * eased;
        switch (Kind)
        {
            case TweenKind.Float: _setFloat!(v.X); break;
            case TweenKind.Vector2: _setVector2!(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3: _setVector3!(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenKind.Color: _setColor!(new Color32(Channel(v.X), Channel(v.Y), Channel(v.Z), Channel(v.W))); break;
        }
    }

    // --- sequence building ---------------------------------------------------------------------------

    internal void Insert(float time, Tween child)
    {
        // The child's delay and loops count towards its span, which is measured here once, so set
        // them before inserting. Append a 1 s child, then Join one of 2 s with delay 0.5: both
        // start at 0 and _cursor ends at 2.5.
        var full = child.FullDuration;
        if (float.IsInfinity(full)) throw new InvalidOperationException("a tween that loops forever cannot be put in a sequence");
        if (child.Parent is not null || child.Started || child == this) throw new InvalidOperationException("only a fresh tween can be put in a sequence");
        if (Started) throw new InvalidOperationException("a sequence cannot change once it runs");
        child.Parent = this;
        _children.Add(new Child { Tween = child, Start = time, Phase = Phase.Waiting });
        _lastStart = time;
        _cursor = MathF.Max(_cursor, time + full);
    }

    internal void Append(Tween child) => Insert(_cursor, child);
    internal void Join(Tween child) => Insert(_lastStart, child);

    internal void AppendInterval(float seconds)
    {
        if (Started) throw new InvalidOperationException("a sequence cannot change once it runs");
        _cursor += MathF.Max(0f, seconds);
    }

    internal void InsertCallback(float time, Action action)
    {
        if (Started) throw new InvalidOperationException("a sequence cannot change once it runs");
        // Keeps the list sorted by time, with equal times in the order added; FireCallbacks relies
        // on this to fire in play order.
        var i = _callbacks.Count;
        while (i > 0 && _callbacks[i - 1].Time > time) i--;
        _callbacks.Insert(i, new Callback { Time = time, Action = action });
        _cursor = MathF.Max(_cursor, time);
    }

    internal void AppendCallback(Action action) => InsertCallback(_cursor, action);

    // --- playing ---------------------------------------------------------------------------------------

    /// <summary>Put the tween at a time since it was started (its delay included). Returns true once the
    /// last loop has ended. With toEnd the tween jumps to the end of its last (or, looping forever, its
    /// first) loop.</summary>
    internal bool Goto(double elapsed, bool toEnd = false)
    {
        // Nothing is read or written during the delay, so From is taken from the target's value
        // when the delay ends.
        if (!toEnd && elapsed < Delay) return false;
        if (!Started)
        {
            Started = true;
            if (!IsSequence && !HasFrom) From = Read();
        }

        var length = Length;
        var t = toEnd ? 0 : elapsed - Delay;
        int loop;
        double local;
        bool done;
        if (toEnd)
        {
            loop = Loops > 0 ? Loops - 1 : 0;
            local = length;
            done = true;
        }
        else if (length <= 0f)
        {
            // A zero length has no progress to divide by, so the tween stands at its end at once;
            // with endless loops it never reports done.
            loop = Loops > 0 ? Loops - 1 : 0;
            local = length;
            done = Loops >= 0;
        }
        else if (Loops >= 0 && t >= (double)length * Loops)
        {
            // Stays at the end of the last loop instead of the start of one too many: with length
            // 2, 3 loops and t = 6, this gives loop 2 at local 2.
            loop = Loops - 1;
            local = length;
            done = true;
        }
        else
        {
            loop = (int)Math.Floor(t / length);
            local = t - (double)loop * length;
            done = false;
        }
        var backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;

        if (IsSequence) Play(loop, local, backwards);
        else
        {
            var p = length <= 0f ? 1f : (float)(local / length);
            // Flipped before easing, so a yoyo loop retraces the same curve in reverse.
            if (backwards) p = 1f - p;
            Write(Easing.Evaluate(Ease, p));
        }
        Updated?.Invoke();
        // Done and Completed are left to the caller; Play handles them for children.
        return done;
    }

    private void Play(int loop, double local, bool backwards)
    {
        var length = Length;
        var position = backwards ? length - local : local;
        // position is where children are sampled, while absolute keeps growing when playing
        // backwards. Length 3, loop 1, local 1 in reverse gives position 2 and absolute 4.
        var absolute = (double)loop * length + local;
        FireCallbacks(absolute, length);

        // Children leaving their span are settled first (later ones first when rewinding), so a child
        // that is playing writes last and wins over neighbours animating the same value.
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            var c = _children[i];
            // A child not yet reached is left alone, since Goto would make it read its From value
            // too early.
            if (position - c.Start >= 0 || c.Phase is Phase.Before or Phase.Waiting) continue;
            c.Tween.Goto(c.Tween.Delay);
            // Cleared so that Completed can fire again when the child is next played through.
            c.Tween.Done = false;
            SetPhase(i, Phase.Before);
        }
        for (var i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            var full = c.Tween.FullDuration;
            if (position - c.Start < full || c.Phase == Phase.After) continue;
            // Also reached by a child whose whole span was jumped over in one step, so its end
            // value and Completed are not lost.
            c.Tween.Goto(full);
            SetPhase(i, Phase.After);
            if (!c.Tween.Done)
            {
                c.Tween.Done = true;
                c.Tween.Completed?.Invoke();
            }
        }
        for (var i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            var at = position - c.Start;
            // The span excludes its end, which the pass above settles.
            if (at < 0 || at >= c.Tween.FullDuration) continue;
            c.Tween.Goto(at);
            c.Tween.Done = false;
            SetPhase(i, Phase.Inside);
        }
    }

    private void SetPhase(int i, Phase phase)
    {
        // The indexer returns a copy of the struct, so the changed copy has to be stored back.
        var c = _children[i];
        c.Phase = phase;
        _children[i] = c;
    }

    /// <summary>Callbacks fire when the play head passes their time, in the direction it plays.</summary>
    private void FireCallbacks(double absolute, float length)
    {
        if (_callbacks.Count == 0)
        {
            _lastPosition = absolute;
            return;
        }
        var from = _lastPosition;
        _lastPosition = absolute;
        if (length <= 0f)
        {
            // With no length there is no distance to pass, so the callbacks fire once, on the
            // first step.
            if (from < 0) foreach (var cb in _callbacks) cb.Action();
            return;
        }
        var firstLoop = from < 0 ? 0 : (int)Math.Floor(from / length);
        // The tiny offset counts a head exactly on a loop's end as still in that loop: length 2
        // and absolute 4 give loop 1.
        var lastLoop = (int)Math.Floor(Math.Max(absolute - 1e-9, 0) / length);
        // Bounds the work of a huge jump over short loops. Callbacks in loops beyond the cap are
        // dropped, as _lastPosition has already moved on.
        lastLoop = Math.Min(lastLoop, firstLoop + 1000);
        for (var loop = firstLoop; loop <= lastLoop; loop++)
        {
            // The stretch passed in this loop excludes a and includes b, so a callback on the
            // border of two steps fires once. Going from 1.5 to 2.5 with length 2 covers 1.5 to 2
            // in loop 0 and 0 to 0.5 in loop 1.
            var a = loop == firstLoop ? (from < 0 ? -1 : from - (double)loop * length) : 0.0;
            var b = Math.Min(absolute - (double)loop * length, length);
            if (b <= a) continue;
            if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
            {
                // Rewinding: positions run from length - a down to length - b.
                for (var i = _callbacks.Count - 1; i >= 0; i--)
                {
                    var time = _callbacks[i].Time;
                    // With length 2, a = 0 and b = 0.5, times from 1.5 up to but not including 2
                    // fire; one at 2 already fired at the turn.
                    if (time < length - a && time >= length - b) _callbacks[i].Action();
                }
            }
            else
            {
                for (var i = 0; i < _callbacks.Count; i++)
                {
                    var time = _callbacks[i].Time;
                    if (time > a && time <= b) _callbacks[i].Action();
                }
            }
        }
    }

    internal void CollectChildren(Stack<Tween> pool)
    {
        foreach (var c in _children)
        {
            // Goes depth first, so nested sequences give back their children too. Reset does not
            // clear _children, so a sequence must pass through here before reuse.
            c.Tween.CollectChildren(pool);
            c.Tween.Reset();
            c.Tween.InPool = true;
            pool.Push(c.Tween);
        }
        _children.Clear();
    }

    internal void Reset()
    {
        // A handle that kept the old version no longer matches from here on.
        Version++;
        Alive = false;
        Kind = TweenKind.None;
        Parent = null;
        Target = null;
        Duration = Delay = 0f;
        Ease = Ease.OutQuad;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = false;
        Completed = Updated = null;
        Elapsed = 0;
        Started = Done = HasFrom = EverUpdated = false;
        From = To = default;
        // Dropping the delegates keeps a pooled tween from holding its former target alive.
        _getFloat = null; _setFloat = null;
        _getVector2 = null; _setVector2 = null;
        _getVector3 = null; _setVector3 = null;
        _getColor = null; _setColor = null;
        _callbacks.Clear();
        _cursor = _lastStart = 0f;
        _lastPosition = -1;
    }
}
