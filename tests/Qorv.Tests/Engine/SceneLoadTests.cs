/*
 * Covers what a scene change and a full engine reset do to objects, searches and listeners.
 * LoadSceneAsync only requests the change; the next Host.Step() destroys the old scene's objects,
 * runs the registered factory and completes the operation, while objects marked with
 * DontDestroyOnLoad stay. Searches must keep answering in joining order, even from an OnDestroy in
 * the middle of the change. EngineRuntime.Reset goes further and clears objects, registrations and
 * bus listeners, persistent ones included.
 */
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;

namespace Qorv.Tests.Engine;

public class SceneLoadTests : HeadlessTest
{
    [Fact]
    public void SingleLoadDestroysSceneObjectsButKeepsPersistentOnes()
    {
        SceneManager.Register("Home", () => new GameObject("home-thing"));
        var manager = new GameObject("manager");
        var managerChild = new GameObject("manager-child");
        managerChild.transform.SetParent(manager.transform);
        EngineObject.DontDestroyOnLoad(managerChild); // a child keeps its whole hierarchy
        var doomed = new GameObject("doomed").AddComponent<HookProbe>();
        // Drops the entries from setting up, so the journal covers the load alone.
        HookProbe.Journal.Clear();

        var loads = new List<string>();
        SceneManager.sceneLoaded += (scene, _) => loads.Add(scene.name);
        var op = SceneManager.LoadSceneAsync("Home")!;
        var callbacks = 0;
        op.completed += _ => callbacks++;
        // Nothing happens inside the call itself, which leaves the caller time to attach to
        // completed.
        Assert.False(op.isDone);

        Host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1, callbacks);
        Assert.Equal(new[] { "Home" }, loads);
        Assert.False(doomed.IsLive());
        Assert.Contains("doomed:OnDestroy", HookProbe.Journal);
        Assert.True(manager.IsLive());
        Assert.True(managerChild.IsLive());
        Assert.True(manager.activeInHierarchy);
        Assert.Equal("Home", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("home-thing"));
        Assert.Same(manager, GameObject.Find("manager"));

        // A late listener runs at once.
        op.completed += _ => callbacks++;
        Assert.Equal(2, callbacks);
    }

    /// <summary>Finds from its own destroy, as a screen asking for another on its way out.</summary>
    private class Asker : Component
    {
        /// <summary>
        /// Static because the components that write to it are gone by the time the test reads it.
        /// </summary>
        public static readonly List<string> Seen = new();
        public GameObject? keptDup;

        protected override void OnDestroy() => Seen.Add(
            $"{GameObject.FindFirstObjectByType<Asker>(includeInactive: true)?.name} {GameObject.FindFirstObjectByType<LateAsker>(includeInactive: true)?.name} "
            + (GameObject.Find("dup") == keptDup ? "kept" : "gone"));
    }

    /// <summary>
    /// Derived from Asker, so a search for Asker finds these too, while a search for LateAsker
    /// skips the plain ones.
    /// </summary>
    private sealed class LateAsker : Asker;

    [Fact]
    public void FindsAnswerTheSameObjectsInTheSameOrderDuringAndAfterASingleLoad()
    {
        GameObject? made = null;
        SceneManager.Register("Next", () => made = new GameObject("dup").AddComponent<LateAsker>().gameObject);
        var goneA = new GameObject("gone-a").AddComponent<Asker>();
        var keptA = new GameObject("keep-a").AddComponent<LateAsker>();
        // An older object of the same name that the load destroys. A search by name gives this one
        // until it is gone, then the kept one.
        new GameObject("dup");
        var dupKept = new GameObject("dup");
        var goneB = new GameObject("gone-b").AddComponent<LateAsker>();
        var keptB = new GameObject("keep-b").AddComponent<Asker>();
        foreach (var kept in new[] { keptA.gameObject, dupKept, keptB.gameObject }) EngineObject.DontDestroyOnLoad(kept);
        goneA.keptDup = goneB.keptDup = dupKept;
        Asker.Seen.Clear();

        SceneManager.LoadSceneAsync("Next");
        Host.Step();

        // Each one asks before it is marked destroyed, so the first sees itself; the second sees only what stays.
        Assert.Equal(new[] { "gone-a keep-a gone", "keep-a keep-a kept" }, Asker.Seen);
        // The oldest match wins even though it is of the derived type: keep-a joined before
        // keep-b, and both joined before the new scene's object.
        Assert.Same(keptA, GameObject.FindFirstObjectByType<Asker>());
        Assert.Same(dupKept, GameObject.Find("dup"));
        EngineObject.DestroyImmediate(keptA.gameObject);
        Assert.Same(keptB, GameObject.FindFirstObjectByType<Asker>());
        Assert.Same(made, GameObject.FindFirstObjectByType<LateAsker>()!.gameObject);
        EngineObject.DestroyImmediate(dupKept);
        Assert.Same(made, GameObject.Find("dup"));

        // A second load goes through sets the first one swept.
        SceneManager.LoadSceneAsync("Next");
        Host.Step();
        // The factory ran again and replaced made, so the two checks below also prove that the
        // first load's object is no longer found.
        Assert.Same(keptB, GameObject.FindFirstObjectByType<Asker>());
        Assert.Same(made, GameObject.Find("dup"));
        Assert.Same(made, GameObject.FindFirstObjectByType<LateAsker>()!.gameObject);
    }

    [Fact]
    public void UnknownSceneIsReportedNotFaked()
    {
        Host.ExpectLoggedErrors("Scene not found: Nowhere");
        using (new LogCapture()) Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        Assert.True(Resources.UnloadUnusedAssets().isDone);
    }

    [Fact]
    public void ResetForgetsEverything()
    {
        SceneManager.Register("S", () => { });
        Templates.Register("T", () => new GameObject("T"));
        var go = new GameObject("x");
        // Reset works at once, with no step needed, and also takes the frame count back to zero.
        EngineRuntime.Reset();
        Assert.False(go.IsLive());
        Assert.False(SceneManager.IsRegistered("S"));
        Assert.False(Templates.Exists("T"));
        Assert.Equal(0, Qorv.Engine.Timing.Time.frameCount);
    }

    /// <summary>Listens on the bus while enabled, as the waiting popup does.</summary>
    private sealed class BusListener : Component
    {
        public int heard;
        private Action<object?>? handler;

        protected override void OnEnable()
        {
            // Created once and kept, since OnDisable has to pass the same delegate that was added;
            // a new lambda there would be a different one and the listener would stay.
            handler ??= _ => heard++;
            Qorv.Engine.Events.EventBus.AddListener("Probe", handler);
        }

        protected override void OnDisable() => Qorv.Engine.Events.EventBus.RemoveListener("Probe", handler!);
    }

    [Fact]
    public void ResetDisablesWhatItForgetsAndClearsTheBus()
    {
        var parent = new GameObject("parent").AddComponent<HookProbe>();
        var child = new GameObject("child").AddComponent<HookProbe>();
        child.transform.SetParent(parent.transform);
        var kept = new GameObject("kept").AddComponent<BusListener>();
        EngineObject.DontDestroyOnLoad(kept.gameObject);
        // If this handler outlived the reset, the Emit of the same event below would run into its
        // exception.
        Qorv.Engine.Events.EventBus.AddListener("Other", _ => throw new InvalidOperationException("a handler from the last test"));
        HookProbe.Journal.Clear();

        EngineRuntime.Reset();

        // The child is disabled before its parent. OnDestroy is missing from the journal, so
        // clean-up that has to survive a reset belongs in OnDisable.
        Assert.Equal(new[] { "child:OnDisable", "parent:OnDisable" }, HookProbe.Journal);
        Qorv.Engine.Events.EventBus.Emit("Probe");
        Qorv.Engine.Events.EventBus.Emit("Other");
        // Stays zero although the object was persistent: it was disabled by the reset and so took
        // its handler off the bus.
        Assert.Equal(0, kept.heard);
        Assert.False(kept.IsLive());
    }
}
