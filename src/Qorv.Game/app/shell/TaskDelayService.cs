using Qorv.Engine.Tasks;
using Qorv.Engine.Timing;

namespace Qorv.App;

/// <summary>
/// Frame and millisecond waits of a battle, cancelled together when the battle is disposed. Each cancel
/// starts a fresh group, so the waits of the next battle can be cancelled in their turn.
/// </summary>
public static class TaskDelayService
{
    private static CancellationTokenSource cancelSource = new();
    private static bool cancelledOnce;

    /// <summary>Completes after that many milliseconds of scaled game time (stands still while paused).</summary>
    public static Task Delay(int milliseconds) =>
        GameTask.Delay(milliseconds / 1000f, TimerClock.Scaled, cancelSource.Token);

    public static Task DelayFrame(int frames) => GameTask.DelayFrames(frames, cancelSource.Token);

    /// <summary>True once a battle's waits have been cancelled.</summary>
    public static bool IsCancel() => cancelledOnce;

    /// <summary>Ends every pending wait of the current group as cancelled and opens a new group.</summary>
    public static void CancelTasks()
    {
        var old = cancelSource;
        cancelSource = new CancellationTokenSource();
        cancelledOnce = true;
        old.Cancel();
        old.Dispose();
    }
}
