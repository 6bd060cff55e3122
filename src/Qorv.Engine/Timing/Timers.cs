using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;
using R3;

namespace Qorv.Engine.Timing;

/// <summary>Which clock a timer or delay counts on.</summary>
public enum TimerClock
{
    /// <summary>Game time: stands still at time scale 0.</summary>
    Scaled,
    /// <summary>Real frame time: runs while the game is paused.</summary>
    Unscaled,
    /// <summary>The physics step: ticks after each FixedUpdate round (scaled).</summary>
    FixedStep,
}

/// <summary>When an owner-bound handle ends.</summary>
public enum OwnerBinding
{
    /// <summary>When the owner is destroyed.</summary>
    UntilDestroyed,
    /// <summary>At the owner's next OnDisable (or destruction).</summary>
    UntilDisabled,
}

/// <summary>
/// The engine's clocks, driven by the game loop. The host points R3's defaults at them, so
/// <c>Observable.Interval(period)</c> without a provider runs on scaled game time and
/// <c>Observable.EveryUpdate()</c> on our frames.
/// </summary>
public static class GameClocks
{
    public static GameClock Scaled { get; } = new("scaled");
    public static GameClock Unscaled { get; } = new("unscaled");
    public static GameClock FixedStep { get; } = new("fixed");
    public static GameFrameProvider Frame { get; } = new();

    public static GameClock Get(TimerClock clock) => clock switch
    {
        TimerClock.Unscaled => Unscaled,
        TimerClock.FixedStep => FixedStep,
        _ => Scaled,
    };

    internal static void Install()
    {
        ObservableSystem.DefaultTimeProvider = Scaled;
        ObservableSystem.DefaultFrameProvider = Frame;
        ObservableSystem.RegisterUnhandledExceptionHandler(Log.Exception);
    }

    internal static void Reset()
    {
        Scaled.Reset();
        Unscaled.Reset();
        FixedStep.Reset();
        Frame.Reset();
    }
}

/// <summary>
/// One-shot and repeating timers bound to an owner component, on one of the <see cref="GameClocks"/>.
/// Built on R3 (<c>Observable.Timer</c> / <c>Observable.Interval</c> with our clock as provider).
/// Dispose the handle to stop early.
/// </summary>
public static class Timers
{
    /// <summary>Call <paramref name="action"/> once after <paramref name="seconds"/> on <paramref name="clock"/>.</summary>
    public static IDisposable After(Component owner, float seconds, Action action,
        TimerClock clock = TimerClock.Scaled, OwnerBinding binding = OwnerBinding.UntilDestroyed)
    {
        ArgumentNullException.ThrowIfNull(action);
        var handle = new TimerHandle();
        handle.Inner = Observable.Timer(TimeSpan.FromSeconds(Math.Max(0, seconds)), GameClocks.Get(clock))
            .Subscribe((handle, action), static (_, s) =>
            {
                s.handle.MarkEnded();
                s.action();
            });
        return handle.AddTo(owner, binding);
    }

    /// <summary>Call <paramref name="action"/> every <paramref name="period"/> seconds on <paramref name="clock"/>, first after one period.</summary>
    public static IDisposable Every(Component owner, float period, Action action,
        TimerClock clock = TimerClock.Scaled, OwnerBinding binding = OwnerBinding.UntilDestroyed)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!(period > 0)) throw new ArgumentOutOfRangeException(nameof(period), "A repeating timer needs a positive period.");
        var handle = new TimerHandle
        {
            Inner = Observable.Interval(TimeSpan.FromSeconds(period), GameClocks.Get(clock))
                .Subscribe(action, static (_, a) => a()),
        };
        return handle.AddTo(owner, binding);
    }

    /// <summary>
    /// A timer made once and started again as often as needed without allocating: <see cref="KeptTimer.After"/> and
    /// <see cref="KeptTimer.Every"/> fire at the same clock times as a new <see cref="After"/> or <see cref="Every"/>
    /// started then. Its owner stops it (at its disable, say).
    /// </summary>
    public static KeptTimer Kept(TimerClock clock, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return new KeptTimer(GameClocks.Get(clock).CreateTimer(static s => ((Action)s!)(), action, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan));
    }

    private sealed class TimerHandle : IDisposable, IEndedHandle
    {
        public IDisposable? Inner;
        public bool HasEnded { get; private set; }

        public void MarkEnded() => HasEnded = true;

        public void Dispose()
        {
            HasEnded = true;
            var inner = Inner;
            Inner = null;
            inner?.Dispose();
        }
    }
}

/// <summary>A timer of <see cref="Timers.Kept"/>: started, stopped and started again on its clock.</summary>
public sealed class KeptTimer(ITimer timer)
{
    /// <summary>Once, <paramref name="seconds"/> from now; replaces a running start.</summary>
    public void After(float seconds) => timer.Change(TimeSpan.FromSeconds(Math.Max(0, seconds)), Timeout.InfiniteTimeSpan);

    /// <summary>Every <paramref name="period"/> seconds from now, first after one period; replaces a running start.</summary>
    public void Every(float period)
    {
        if (!(period > 0)) throw new ArgumentOutOfRangeException(nameof(period), "A repeating timer needs a positive period.");
        var span = TimeSpan.FromSeconds(period);
        timer.Change(span, span);
    }

    public void Stop() => timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
}

public static class OwnerBindingExtensions
{
    /// <summary>
    /// Dispose <paramref name="handle"/> when <paramref name="owner"/> is destroyed (the default) or
    /// at its next OnDisable; at once when the owner is already past that point. Works for any R3
    /// subscription: <c>Observable.Interval(t, GameClocks.Unscaled).Subscribe(...).AddTo(this)</c>.
    /// </summary>
    public static T AddTo<T>(this T handle, Component owner, OwnerBinding binding = OwnerBinding.UntilDestroyed)
        where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (binding == OwnerBinding.UntilDisabled) owner.BindUntilDisabled(handle);
        else owner.BindUntilDestroyed(handle);
        return handle;
    }
}
