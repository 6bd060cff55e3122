using System.Diagnostics;
using Qorv.Engine.Hosting;

namespace Qorv.Desktop;

/// <summary>
/// How fast the window draws: in step with the display (vsync), at most 60 frames a second unless the settings
/// file asks for more ("frame_rate": 120) and never faster than the game asks; while the window is in the
/// background (it lost the focus or was minimised) only a few frames a second, the music fed in between so it
/// plays on. A slow frame is still a whole frame of game time (up to the engine's longest frame), so the clocks
/// and timers keep real time.
/// </summary>
public static class FramePacing
{
    public const string SettingKey = "frame_rate";
    public const int DefaultCap = 60;
    public const int BackgroundFramesPerSecond = 5;
    // The music stream is fed this often while a background frame waits: its buffer is about a tenth of a second.
    private const int FeedMilliseconds = 15;

    /// <summary>The most frames a second: the setting when it gives one above 0, else 60.</summary>
    public static int Cap(int? setting) => setting is > 0 ? setting.Value : DefaultCap;

    /// <summary>The frame rate aimed at: what the game asks (none: the cap), never above the cap.</summary>
    public static int Target(int gameTarget, int cap) => gameTarget > 0 ? Math.Min(gameTarget, cap) : cap;

    /// <summary>Seconds a background frame still waits, <paramref name="sinceLastFrame"/> after the last one began.</summary>
    public static double BackgroundWait(double sinceLastFrame) => Math.Max(0.0, 1.0 / BackgroundFramesPerSecond - sinceLastFrame);

    /// <summary>Waits out a background frame, feeding the music meanwhile.</summary>
    public static void WaitInBackground(Stopwatch sinceLastFrame)
    {
        while (BackgroundWait(sinceLastFrame.Elapsed.TotalSeconds) > 0.0)
        {
            Host.Audio.Update();
            Thread.Sleep(FeedMilliseconds);
        }
    }
}
