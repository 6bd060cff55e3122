using Qorv.Engine.Timing;

namespace Qorv.Engine.Tasks;

/// <summary>
/// Awaitable waits on game frames and game clocks. They complete during the loop's task phase,
/// and with the host's <see cref="MainThreadContext"/> installed the code after the await runs on
/// the main thread. A cancelled token ends the wait with <see cref="TaskCanceledException"/>.
/// </summary>
public static class GameTask
{
    /// <summary>Completes in the next frame.</summary>
    public static Task NextFrame(CancellationToken ct = default) => DelayFrames(1, ct);

    /// <summary>Completes <paramref name="frames"/> frames later (0 or less: the next frame).</summary>
    public static Task DelayFrames(int frames, CancellationToken ct = default)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        var waiter = new Waiter(ct);
        GameClocks.Frame.RunAt(Time.frameCount + Math.Max(1, frames), waiter.Finish);
        return waiter.Task;
    }

    /// <summary>Completes after <paramref name="seconds"/> on the given clock (scaled time stands still while paused).</summary>
    public static Task Delay(float seconds, TimerClock clock = TimerClock.Scaled, CancellationToken ct = default)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        var waiter = new Waiter(ct);
        var timer = GameClocks.Get(clock).CreateTimer(static s => ((Waiter)s!).Finish(), waiter,
            TimeSpan.FromSeconds(Math.Max(0, seconds)), Timeout.InfiniteTimeSpan);
        waiter.Timer = timer;
        return waiter.Task;
    }

    private sealed class Waiter
    {
        private readonly TaskCompletionSource _tcs = new();
        private readonly CancellationTokenRegistration _registration;
        private readonly CancellationToken _ct;
        public ITimer? Timer;

        public Waiter(CancellationToken ct)
        {
            _ct = ct;
            if (ct.CanBeCanceled)
                _registration = ct.Register(static s =>
                {
                    var w = (Waiter)s!;
                    w.Timer?.Dispose();
                    w._tcs.TrySetCanceled(w._ct);
                }, this);
        }

        public Task Task => _tcs.Task;

        public void Finish()
        {
            _registration.Dispose();
            _tcs.TrySetResult();
        }
    }
}
