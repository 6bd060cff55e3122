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
}
