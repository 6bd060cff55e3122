namespace Qorv.Engine.Animation;

/// <summary>
/// One animation playing (or queued) on a track. Entries are pooled by their state: an entry is
/// valid until its End callback has run; keep no reference past it.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry? next;
    internal bool completedOnce;
    // Bumped on every reuse, so a callback that replaced this entry is noticed even when the pool hands the same object back.
    internal int serial;

    public int TrackIndex { get; internal set; }
    public AnimationClip Animation { get; internal set; } = null!;
    public bool Loop { get; set; }
    /// <summary>Multiplies the state's time scale for this entry.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Seconds this entry has played (scaled).</summary>
    public float TrackTime { get; internal set; }
    /// <summary>Track time of the entry before it at which a queued entry starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Where in the clip the entry is: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Animation.Duration;
            if (d <= 0f) return 0f;
            return Loop ? TrackTime % d : MathF.Min(TrackTime, d);
        }
    }

    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;

    internal void Reset()
    {
        next = null;
        completedOnce = false;
        serial++;
        Animation = null!;
        Loop = false;
        TimeScale = 1f;
        TrackTime = 0f;
        Delay = 0f;
    }
}

/// <summary>
/// Named animations of a rig on numbered tracks, looped or once, with a queue per track (once then
/// loop), a time scale and callbacks: start, end (replaced or cleared), complete (each pass through
/// the clip's end) and named events. Callbacks run inside <see cref="Update"/>; a callback may set
/// or clear animations, and the entry that called it stops advancing in that update. Allocates
/// nothing once its pool of entries has grown to the number in use.
/// </summary>
public sealed class AnimationState
{
    // A pathological tiny clip under a huge step would otherwise loop for a long time.
    private const int MaxPassesPerUpdate = 64;

    private readonly TrackEntry?[] _tracks;
    private readonly Stack<TrackEntry> _pool = new();

    public AnimationState(Rig rig, int trackCount = 4)
    {
        Rig = rig ?? throw new ArgumentNullException(nameof(rig));
        _tracks = new TrackEntry?[Math.Max(1, trackCount)];
    }

    public Rig Rig { get; }
    public float TimeScale { get; set; } = 1f;
    public int TrackCount => _tracks.Length;

    public event Action<TrackEntry>? Start;
    /// <summary>The entry was replaced or cleared; it goes back to the pool right after.</summary>
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, AnimationEvent>? Event;

    public TrackEntry? GetCurrent(int track) => (uint)track < (uint)_tracks.Length ? _tracks[track] : null;

    /// <summary>Plays the clip now on the track, replacing what plays and dropping its queue. Null when the rig has no such clip.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var clip = Rig.FindClip(name);
        if (clip is null || (uint)track >= (uint)_tracks.Length) return null;
        // An end handler may set the track again; this later call still wins, and what it set ends too.
        for (var guard = 0; guard < MaxPassesPerUpdate && _tracks[track] is { } old; guard++)
        {
            _tracks[track] = null;
            DropQueue(old);
            Finish(old);
        }
        var entry = Rent(track, clip, loop);
        _tracks[track] = entry;
        Start?.Invoke(entry);
        return entry;
    }

    /// <summary>
    /// Queues the clip after the last entry of the track. A delay of 0 or less starts it that many
    /// seconds before the end of the entry before it (its first pass when that one loops).
    /// </summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay = 0f)
    {
        var clip = Rig.FindClip(name);
        if (clip is null || (uint)track >= (uint)_tracks.Length) return null;
        var last = _tracks[track];
        if (last is null) return SetAnimation(track, name, loop);
        while (last.next is not null) last = last.next;
        var entry = Rent(track, clip, loop);
        entry.Delay = delay <= 0f ? MathF.Max(0f, last.Animation.Duration + delay) : delay;
        last.next = entry;
        return entry;
    }

    public void ClearTrack(int track)
    {
        if ((uint)track >= (uint)_tracks.Length || _tracks[track] is not { } entry) return;
        _tracks[track] = null;
        DropQueue(entry);
        Finish(entry);
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Length; i++) ClearTrack(i);
    }

    /// <summary>Moves every track on by <paramref name="delta"/> seconds times the time scales.</summary>
    public void Update(float delta)
    {
        for (var i = 0; i < _tracks.Length; i++)
        {
            var entry = _tracks[i];
            if (entry is null) continue;
            var dt = delta * TimeScale * entry.TimeScale;
            if (dt < 0f) dt = 0f;
            Advance(i, entry, dt);
        }
    }

    /// <summary>Sets the pose to the rig's setup pose, then adds every track's clip at its time.</summary>
    public void Apply(Span<PartPose> pose)
    {
        Rig.ResetPose(pose);
        for (var i = 0; i < _tracks.Length; i++)
            if (_tracks[i] is { } e) e.Animation.Apply(e.AnimationTime, pose);
    }

    private void Advance(int track, TrackEntry entry, float dt)
    {
        var passes = 0;
        while (passes++ < MaxPassesPerUpdate)
        {
            var d = entry.Animation.Duration;
            var from = entry.TrackTime;
            var to = from + dt;
            var next = entry.next;
            var nextSerial = next?.serial ?? 0;
            // A queued entry takes over at its delay; the time past it goes to the new entry.
            var stop = next is not null && to >= next.Delay ? next.Delay : to;
            entry.TrackTime = stop;
            if (!Play(track, entry, from, stop, d)) return;
            if (next is null || stop < next.Delay) return;
            var leftover = to - stop;
            _tracks[track] = next;
            entry.next = null;
            Finish(entry);
            Start?.Invoke(next);
            if (_tracks[track] != next || next.serial != nextSerial) return;
            entry = next;
            dt = leftover;
        }
    }

    /// <summary>Fires events and completions between two track times; false when a callback replaced the entry.</summary>
    private bool Play(int track, TrackEntry entry, float from, float to, float d)
    {
        if (d <= 0f)
        {
            // A clip of no length plays its events and completes once, looped or not.
            if (entry.completedOnce) return true;
            if (!FireEvents(track, entry, 0f, 0f, true)) return false;
            entry.completedOnce = true;
            return Completed(track, entry);
        }
        if (!entry.Loop)
        {
            if (from >= d) return true;
            var end = MathF.Min(to, d);
            if (!FireEvents(track, entry, from, end, end >= d)) return false;
            if (end < d || entry.completedOnce) return true;
            entry.completedOnce = true;
            return Completed(track, entry);
        }
        var cycleStart = MathF.Floor(from / d) * d;
        for (var pass = 0; pass < MaxPassesPerUpdate; pass++)
        {
            var a = from - cycleStart;
            var b = MathF.Min(to - cycleStart, d);
            if (!FireEvents(track, entry, a, b, b >= d)) return false;
            if (to - cycleStart < d) return true;
            if (!Completed(track, entry)) return false;
            cycleStart += d;
            from = cycleStart;
        }
        return true;
    }

    private bool FireEvents(int track, TrackEntry entry, float a, float b, bool includeEnd)
    {
        var events = entry.Animation.Events;
        if (events.Count == 0 || Event is null) return true;
        var serial = entry.serial;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time < a) continue;
            if (e.Time > b || (e.Time == b && !includeEnd)) break;
            Event?.Invoke(entry, e);
            if (_tracks[track] != entry || entry.serial != serial) return false;
        }
        return true;
    }

    private bool Completed(int track, TrackEntry entry)
    {
        var serial = entry.serial;
        Complete?.Invoke(entry);
        return _tracks[track] == entry && entry.serial == serial;
    }

    private TrackEntry Rent(int track, AnimationClip clip, bool loop)
    {
        var e = _pool.Count > 0 ? _pool.Pop() : new TrackEntry();
        e.Reset();
        e.TrackIndex = track;
        e.Animation = clip;
        e.Loop = loop;
        return e;
    }

    private void Finish(TrackEntry entry)
    {
        End?.Invoke(entry);
        _pool.Push(entry);
    }

    private void DropQueue(TrackEntry entry)
    {
        var q = entry.next;
        entry.next = null;
        while (q is not null)
        {
            var n = q.next;
            _pool.Push(q);
            q = n;
        }
    }
}
