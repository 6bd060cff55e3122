using Qorv.Engine.Diagnostics;

namespace Qorv.Engine.Timing;

/// <summary>
/// A <see cref="TimeProvider"/> whose time only moves when the game loop advances it (scaled,
/// unscaled or fixed-step time). Its timers fire on the main thread during that advance, in due
/// order, so R3's <c>Observable.Timer/Interval(..., clock)</c> and our <see cref="Timers"/> run on game time.
/// </summary>
public sealed class GameClock : TimeProvider
{
    private readonly PriorityQueue<Entry, (long Due, long Seq)> _queue = new();
    private long _now;
    private long _seq;

    private readonly record struct Entry(ClockTimer Timer, int Version);

    public GameClock(string name) => Name = name;

    public string Name { get; }
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => _now;
    public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch.AddTicks(_now);
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    /// <summary>Seconds this clock has advanced since the engine started.</summary>
    public double Seconds => _now / (double)TimeSpan.TicksPerSecond;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ClockTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Move time forward and fire what fell due, in due order (a periodic timer may fire several times).</summary>
    public void Advance(double seconds)
    {
        if (seconds > 0) _now += (long)Math.Round(seconds * TimeSpan.TicksPerSecond);
        Fire();
    }

    private void Fire()
    {
        while (_queue.TryPeek(out var entry, out var key) && key.Due <= _now)
        {
            _queue.Dequeue();
            var timer = entry.Timer;
            if (timer.Disposed || timer.Version != entry.Version) continue;
            if (timer.PeriodTicks > 0) Schedule(timer, key.Due + timer.PeriodTicks);
            else timer.Scheduled = false;
            timer.Invoke();
        }
    }

    internal void Schedule(ClockTimer timer, long due)
    {
        timer.Scheduled = true;
        _queue.Enqueue(new Entry(timer, timer.Version), (due, _seq++));
    }

    internal long Now => _now;

    internal void Reset()
    {
        _queue.Clear();
        _now = 0;
        _seq = 0;
    }

    internal sealed class ClockTimer : ITimer
    {
        private readonly GameClock _clock;
        private readonly TimerCallback _callback;
        private readonly object? _state;
        internal int Version;
        internal long PeriodTicks;
        internal bool Disposed;
        internal bool Scheduled;

        public ClockTimer(GameClock clock, TimerCallback callback, object? state)
        {
            _clock = clock;
            _callback = callback;
            _state = state;
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (Disposed) return false;
            Version++;
            Scheduled = false;
            PeriodTicks = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.Ticks;
            if (dueTime == Timeout.InfiniteTimeSpan) return true;
            var due = dueTime < TimeSpan.Zero ? 0 : dueTime.Ticks;
            _clock.Schedule(this, _clock.Now + due);
            return true;
        }

        internal void Invoke()
        {
            try { _callback(_state); }
            catch (Exception ex) { Log.Exception(ex); }
        }

        public void Dispose()
        {
            Disposed = true;
            Version++;
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
