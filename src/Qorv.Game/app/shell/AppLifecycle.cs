namespace Qorv.App;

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

    public static bool HasQuit { get; private set; }

    public static void SetPaused(bool paused)
    {
        if (paused == IsInBackground) return;
        IsInBackground = paused;
        Paused?.Invoke(paused);
    }

    /// <summary>The app quits; told once, however many paths lead here.</summary>
    public static void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        Quitting?.Invoke();
    }

    /// <summary>Forgets every listener (in-process restart, tests).</summary>
    public static void Reset()
    {
        Paused = null;
        Quitting = null;
        IsInBackground = false;
        HasQuit = false;
    }
}
