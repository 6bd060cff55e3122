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
        HookProbe.Journal.Clear();

        var loads = new List<string>();
        SceneManager.sceneLoaded += (scene, _) => loads.Add(scene.name);
        var op = SceneManager.LoadSceneAsync("Home")!;
        var callbacks = 0;
        op.completed += _ => callbacks++;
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
        Qorv.Engine.Events.EventBus.AddListener("Other", _ => throw new InvalidOperationException("a handler from the last test"));
        HookProbe.Journal.Clear();

        EngineRuntime.Reset();

        Assert.Equal(new[] { "child:OnDisable", "parent:OnDisable" }, HookProbe.Journal);
        Qorv.Engine.Events.EventBus.Emit("Probe");
        Qorv.Engine.Events.EventBus.Emit("Other");
        Assert.Equal(0, kept.heard);
        Assert.False(kept.IsLive());
    }
}
