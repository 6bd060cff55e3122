using Qorv.Engine.Diagnostics;
using Qorv.Engine.Timing;

namespace Qorv.Engine.Scene;

public enum LoadSceneMode { Single, Additive }

/// <summary>
/// Scenes are built by code: <see cref="Register"/> a builder per name, then
/// <see cref="LoadSceneAsync"/> runs it on the next frame. A single load first destroys every
/// object of the loaded scenes except those kept with DontDestroyOnLoad.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);
    private static readonly List<GameScene> Loaded = new();
    private static readonly List<PendingLoad> Pending = new();
    private static GameScene? s_active;
    private static GameScene? s_dontDestroy;

    private readonly record struct PendingLoad(string Name, LoadSceneMode Mode, int RequestFrame, AsyncOperation Operation);

    /// <summary>Raised after a scene's builder ran (its objects had Awake/OnEnable).</summary>
    public static event Action<GameScene, LoadSceneMode>? sceneLoaded;

    internal static GameScene ActiveSceneInternal
    {
        get
        {
            if (s_active is null)
            {
                s_active = new GameScene("Untitled");
                Loaded.Add(s_active);
            }
            return s_active;
        }
    }

    internal static GameScene DontDestroyScene => s_dontDestroy ??= new GameScene("DontDestroyOnLoad");

    public static GameScene GetActiveScene() => ActiveSceneInternal;

    /// <summary>Loaded scenes, not counting the one that keeps DontDestroyOnLoad objects.</summary>
    public static int sceneCount => Loaded.Count;
    public static GameScene GetSceneAt(int index) => Loaded[index];

    public static void Register(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        Builders[name] = build;
    }

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>
    /// Load a registered scene on a later frame; null (and an error line) when no scene has that name.
    /// </summary>
    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (name is null || !Builders.ContainsKey(name))
        {
            Log.Error("Scene not found: " + name);
            return null;
        }
        var op = new AsyncOperation();
        Pending.Add(new PendingLoad(name, mode, Time.frameCount, op));
        return op;
    }

    /// <summary>Runs the loads requested in earlier frames; true when one ran.</summary>
    internal static bool ProcessPendingLoads()
    {
        if (Pending.Count == 0) return false;
        var frame = Time.frameCount;
        var i = 0;
        var loaded = false;
        while (i < Pending.Count)
        {
            var load = Pending[i];
            if (load.RequestFrame >= frame)
            {
                i++;
                continue;
            }
            Pending.RemoveAt(i);
            RunLoad(load);
            loaded = true;
        }
        return loaded;
    }

    private static void RunLoad(PendingLoad load)
    {
        if (load.Mode == LoadSceneMode.Single)
        {
            foreach (var scene in Loaded.ToArray()) Unload(scene);
            Loaded.Clear();
        }
        var next = new GameScene(load.Name);
        Loaded.Add(next);
        s_active = next;
        try { Builders[load.Name](); }
        catch (Exception ex) { Log.Exception(ex); }
        var handlers = sceneLoaded;
        if (handlers is not null)
        {
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action<GameScene, LoadSceneMode>)d)(next, load.Mode); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        load.Operation.Complete();
    }

    private static void Unload(GameScene scene)
    {
        // Take the roots out first: each destroy would otherwise search the whole root list again.
        var roots = scene.RootsSnapshot();
        scene.ClearRoots();
        foreach (var root in roots)
            if (root.sceneRef == scene) root.DestroyNow();
        scene.isLoaded = false;
    }

    internal static void MoveToScene(GameObject root, GameScene scene)
    {
        if (root.sceneRef == scene) return;
        root.sceneRef?.RemoveRoot(root);
        scene.AddRoot(root);
        root.SetSceneRecursive(scene);
    }

    /// <summary>Forget every scene, builder and listener without running hooks.</summary>
    internal static void Reset()
    {
        foreach (var scene in Loaded)
            foreach (var root in scene.RootsSnapshot()) root.Forget();
        if (s_dontDestroy is not null)
            foreach (var root in s_dontDestroy.RootsSnapshot()) root.Forget();
        Loaded.Clear();
        Pending.Clear();
        Builders.Clear();
        s_active = null;
        s_dontDestroy = null;
        sceneLoaded = null;
    }
}
