using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.Engine.Tasks;
using Qorv.Engine.Timing;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.App;

/// <summary>
/// Start, in-process restart and quit of the game. <see cref="Start"/> registers the manager templates, the
/// screens of the app shell and the scenes, then loads <see cref="SceneName.LoadingScene"/>.
/// </summary>
public static class AppShell
{
    private static readonly List<Action> registrations = new();
    // Registered with the templates: an engine reset drops it, and the next start registers everything again
    // (a template of the shell alone may already be back, so it cannot stand for the others).
    private const string RegisteredMarker = "Templates/App/Registered";

    /// <summary>Set when something asked the app to quit; the host closes its window on it.</summary>
    public static bool IsQuitRequested { get; private set; }

    /// <summary>Raised after an in-process restart tore everything down, before the loading scene loads again.</summary>
    public static event Action? Restarted;

    /// <summary>Other parts add their own templates and scenes here; each runs at every start.</summary>
    public static void AddRegistration(Action register) => registrations.Add(register);

    /// <summary>Registers what the game needs and starts at the loading scene.</summary>
    public static void Start()
    {
        IsQuitRequested = false;
        RegisterAll();
        SceneManager.LoadSceneAsync(nameof(SceneName.LoadingScene));
    }

    /// <summary>Manager templates, screens and scenes; again after an engine reset.</summary>
    public static void RegisterAll()
    {
        if (!Templates.Exists(RegisteredMarker))
        {
            ShellTemplates.Register();
            foreach (var register in registrations) register();
            Templates.Register(RegisteredMarker, static () => new GameObject(nameof(AppShell)));
        }
        ShellScenes.Register();
    }

    public static void Quit()
    {
        AppLifecycle.Quit();
        IsQuitRequested = true;
    }

    /// <summary>Relaunch in-process, at the start of the next frame.</summary>
    public static void Restart() => _ = RestartNextFrame();

    private static async Task RestartNextFrame()
    {
        try { await GameTask.NextFrame(); }
        catch (OperationCanceledException) { return; }
        RestartNow();
    }

    /// <summary>Tears down every kept object and the game's own statics, reloads the records from the store and
    /// loads the loading scene.</summary>
    public static void RestartNow()
    {
        // A relaunch ends this run as a quit does: the time record keeps its online times in memory and
        // writes them only then; the records are read back from the store below.
        var clock = GameObject.FindFirstObjectByType<TimeManager>(true);
        if (clock.IsLive()) clock.EndRun();
        Prefs.Save();
        TaskDelayService.CancelTasks();
        DestroyKeptObjects();
        ManagerSingletons.ResetAll();
        // Destroyed objects took their own listeners off the bus; process-wide services and the typed hubs
        // keep theirs, as after a real relaunch they would register them again at the same place.
        ModeManager.Reset();
        GameManager.ForgetRecords();
        DataPlayer.ReInit();
        // Hooks the run installed (the server clock, the scene loader) go; start-up's settings stay.
        GameServices.Restart();
        Time.timeScale = 1f;
        Restarted?.Invoke();
        SceneManager.LoadSceneAsync(nameof(SceneName.LoadingScene));
    }

    private static void DestroyKeptObjects()
    {
        var anchor = GameObject.FindFirstObjectByType<GameManager>(true);
        var kept = anchor.IsLive() ? anchor.gameObject.scene : null;
        var hub = GameObject.FindFirstObjectByType<UIController>(true);
        var roots = new List<GameObject>();
        if (kept is not null) roots.AddRange(kept.GetRootGameObjects());
        if (hub.IsLive() && hub.gameObject.scene != kept) roots.Add(hub.transform.root.gameObject);
        foreach (var root in roots)
        {
            try { EngineObject.DestroyImmediate(root); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
