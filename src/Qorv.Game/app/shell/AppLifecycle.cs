namespace Qorv;

/// <summary>
/// The app's trips to the background and its quit, as the host sees them (on the desktop: the window losing
/// focus or being minimised, and the window closing). The persistent managers listen here.
/// </summary>
public static class AppLifecycle
{
    /// <summary>True when the app goes to the background, false when it comes back.</summary>
    public static event Action<bool>? Paused;

    public static event Action? Quitting;

    public static bool IsInBackground { get; private set; }

    public static void SetPaused(bool paused)
    {
        if (paused == IsInBackground) return;
        IsInBackground = paused;
        Paused?.Invoke(paused);
    }

    public static void Quit() => Quitting?.Invoke();

    /// <summary>Forgets every listener (in-process restart, tests).</summary>
    public static void Reset()
    {
        Paused = null;
        Quitting = null;
        IsInBackground = false;
    }
}
