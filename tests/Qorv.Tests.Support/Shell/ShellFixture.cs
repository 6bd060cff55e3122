using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Shell;

/// <summary>
/// A fresh engine, store, bus and record registry for each test, with the shell's templates registered and
/// the clock's time zone pinned; everything global is put back afterwards.
/// </summary>
public abstract class ShellTestBase : IDisposable
{
    private readonly IPreferenceStore previousStore;
    private readonly LogLevel previousLevel = Log.MinLevel;
    private readonly Action<LogLevel, string> previousSink = Log.Sink;

    internal readonly HeadlessHost Host = new();
    internal readonly MemoryPreferenceStore Store = new();
    internal readonly List<string> LogLines = new();

    protected ShellTestBase()
    {
        previousStore = Prefs.Install(Store);
        Log.Sink = (level, message) => LogLines.Add(level + ": " + message);
        EventBus.Reset();
        AppLifecycle.Reset();
        GameServices.Reset();
        ModeManager.Reset();
        GameServices.Current.DeviceTimeZone = TimeZoneInfo.Utc;
        ManagerSingletons.ResetAll();
        DataPlayer.ReInit();
        GameManager.ForgetRecords();
        // A record an earlier test damaged must not put its notice on this test's screens.
        RecordBackup.TakeSetAside();
        ShellTemplates.Register();
    }

    /// <summary>Steps frames of <paramref name="frameSeconds"/> until the condition holds, giving background
    /// work (the HTTP request) real time to finish; false after <paramref name="wallSeconds"/>. The shell waits for
    /// nothing on the game clock that runs off the main thread (the request times out on real time), so a frame
    /// only yields rather than sleeps: most of the frames waited for are the loading bar's own.</summary>
    internal bool RunUntil(Func<bool> condition, float frameSeconds = 1f / 60f, double wallSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Host.Step(frameSeconds);
            Thread.Yield();
        }
        return condition();
    }

    internal static LoadingSceneWindow? Window => GameObject.FindFirstObjectByType<LoadingSceneWindow>();

    internal static string Scene => SceneManager.GetActiveScene().name;

    internal bool WaitForTapButton() =>
        RunUntil(() => Window is { buttonTapToPlay.gameObject.activeInHierarchy: true });

    /// <summary>A second start on this device, the time pages at <paramref name="timePage"/>: the tap opens the
    /// home scene.</summary>
    internal void StartAtHome(string timePage)
    {
        GameServices.Current.TimePage = timePage;
        GameServices.Current.TimePageFallback = timePage;
        Prefs.SetString(nameof(DataPlayerType.PlayerLogin), "{\"isFirstOpen\":false}");
        StartAndTap();
        Assert.True(RunUntil(() => Scene == nameof(SceneName.Home)));
    }

    /// <summary>Starts from the records in the store and taps once the bar is full.</summary>
    internal void StartAndTap()
    {
        DataPlayer.ReInit();
        GameManager.ForgetRecords();
        AppShell.Start();
        Assert.True(WaitForTapButton());
        Window!.buttonTapToPlay!.onClick.Invoke();
    }

    /// <summary>Bus events of these names seen from now on.</summary>
    internal static List<(string Name, object? Data)> Listen(params string[] names)
    {
        var seen = new List<(string, object?)>();
        foreach (var name in names) EventBus.AddListener(name, data => seen.Add((name, data)));
        return seen;
    }

    public virtual void Dispose()
    {
        // A test that logged an unexpected error throws here; the statics below are put back all the same.
        try { Host.Dispose(); }
        finally
        {
            RestoreStatics();
            GC.SuppressFinalize(this);
        }
    }

    private void RestoreStatics()
    {
        foreach (var id in ShellTemplates.ScreenIdsBuilt) ScreenCatalog.RemoveScreen(id);
        Log.MinLevel = previousLevel;
        Log.Sink = previousSink;
        GameServices.Reset();
        AppLifecycle.Reset();
        EventBus.Reset();
        Prefs.Install(previousStore);
        DataPlayer.ReInit();
        GameManager.ForgetRecords();
        ModeManager.Reset();
    }
}
