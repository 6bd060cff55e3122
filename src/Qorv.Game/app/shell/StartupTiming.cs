using System.Diagnostics;

namespace Qorv.App;

/// <summary>How long the process took to show the loading screen: from the process start to the end of the
/// first frame in which the loading window was up.</summary>
public static class StartupTiming
{
    public static double? FirstLoadingFrameMilliseconds { get; private set; }

    internal static void MarkLoadingFrame()
    {
        if (FirstLoadingFrameMilliseconds is not null) return;
        using var process = Process.GetCurrentProcess();
        FirstLoadingFrameMilliseconds = (DateTime.Now - process.StartTime).TotalMilliseconds;
    }
}
