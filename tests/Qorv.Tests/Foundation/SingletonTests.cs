/*
 * These tests cover the two singleton bases. SingletonMonoDontDestroy uses a manager already in
 * the scene or makes one from the template under Templates/Managers with the type's name, and the
 * one it makes outlives scene changes. SingletonMono makes a bare object on first access and lets
 * later copies destroy themselves. Both hold their instance statically, so the constructor resets
 * the managers before each test, and Load steps one frame to carry out a requested scene change.
 */
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.App;

namespace Qorv.Tests.Foundation;

/// <summary>
/// Made counts Awake calls, so a second manager shows up even when Instance returns the right one.
/// </summary>
public sealed class TestManager : SingletonMonoDontDestroy<TestManager>
{
    public static int Made;
    protected override void Awake() => Made++;
}

/// <summary>No template is ever registered for this one.</summary>
public sealed class MissingManager : SingletonMonoDontDestroy<MissingManager>;

/// <summary>
/// It has no template, because this base builds its object itself.
/// </summary>
public sealed class TestHub : SingletonMono<TestHub>;

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Filled by the WithHub scene's loader, so a test can still look at the hub after it has
    /// destroyed itself.
    /// </summary>
    private TestHub? lateHub;

    public SingletonTests()
    {
        // xUnit makes a new instance of this class for each test, but static fields live on.
        // Without the reset, a manager destroyed in one test would leave the next with none.
        TestManager.ResetForRestart();
        MissingManager.ResetForRestart();
        TestManager.Made = 0;
        Templates.Register("Templates/Managers/TestManager", () =>
        {
            var go = new GameObject("TestManager template");
            go.AddComponent<TestManager>();
            return go;
        });
        SceneManager.Register("A", () => { });
        SceneManager.Register("B", () => { });
        SceneManager.Register("WithHub", () => lateHub = new GameObject("hub 2").AddComponent<TestHub>());
        SceneManager.Register("WithManager", () => new GameObject("placed").AddComponent<TestManager>());
    }

    public void Dispose() => host.Dispose();

    private void Load(string scene)
    {
        SceneManager.LoadSceneAsync(scene);
        host.Step();
    }

    [Fact]
    public void First_access_makes_one_kept_manager_from_its_template()
    {
        Load("A");
        var manager = TestManager.Instance;
        Assert.NotNull(manager);
        Assert.Equal("(singleton) TestManager", manager.gameObject.name);
        // A second access must return the same object and make nothing, which the count of 1 at
        // the end confirms.
        Assert.Same(manager, TestManager.Instance);
        Load("B");
        Assert.True(manager.IsLive());
        Assert.Same(manager, TestManager.Instance);
        Assert.Equal(1, TestManager.Made);
    }

    [Fact]
    public void After_the_kept_manager_is_destroyed_there_is_none_for_good()
    {
        var manager = TestManager.Instance!;
        EngineObject.DestroyImmediate(manager.gameObject);
        // Access does not build a replacement once the kept manager is gone. Only ResetForRestart,
        // as in the constructor, allows a new one.
        Assert.Null(TestManager.Instance);
        Assert.Equal(1, TestManager.Made);
    }

    [Fact]
    public async Task A_manager_placed_in_the_scene_is_used_and_replaced_from_the_template_when_its_scene_goes()
    {
        Load("WithManager");
        var placed = TestManager.Instance!;
        Assert.Equal("placed", placed.gameObject.name);
        // A manager already exists, so Init completes without loading the template, and the count
        // stays at 1.
        await placed.Init();
        Assert.Equal(1, TestManager.Made);

        Load("B");
        // The placed manager is not carried over to the next scene. Its loss is not final, unlike
        // that of a kept one: the next access builds from the template.
        Assert.False(placed.IsLive());
        var made = TestManager.Instance;
        Assert.NotNull(made);
        Assert.Equal("(singleton) TestManager", made.gameObject.name);
    }

    [Fact]
    public async Task Init_loads_the_template_on_a_later_frame_when_no_manager_exists()
    {
        // Init is an instance call; a component on no object stands in for "no manager yet".
        var init = new TestManager().Init();
        Assert.False(init.IsCompleted);
        // The load finishes during a frame, so the step has to come before the await, or the test
        // would wait forever.
        host.Step();
        await init;
        var made = GameObject.FindFirstObjectByType<TestManager>()!;
        Assert.Equal("(singleton) TestManager", made.gameObject.name);
        Assert.Same(made, TestManager.Instance);
        // The component created with new never woke, so the one counted is the manager from the
        // template.
        Assert.Equal(1, TestManager.Made);
    }

    [Fact]
    public async Task A_missing_template_gives_none_and_fails_init()
    {
        using var log = new Qorv.Tests.App.LogCapture();
        // Instance reports a missing template with a log line and null, while Init reports it by
        // throwing.
        Assert.Null(MissingManager.Instance);
        Assert.Contains(log.Lines, l => l.Text == "Template not found: Templates/Managers/MissingManager");
        var init = new MissingManager().Init();
        host.Step();
        await Assert.ThrowsAsync<InvalidOperationException>(() => init);
    }

    [Fact]
    public void Scene_singleton_is_made_bare_and_a_later_copy_destroys_itself()
    {
        Assert.True(TestHub.IsNull);
        // Asked twice to show that the question itself does not create a hub.
        Assert.True(TestHub.IsNull);
        var first = TestHub.Instance;
        Assert.Equal("TestHub", first.gameObject.name);
        Assert.False(TestHub.IsNull);

        // An additive load keeps the first hub alive, so the two hubs meet and the later one has
        // to give way.
        SceneManager.LoadSceneAsync("WithHub", LoadSceneMode.Additive);
        host.Step();
        // The reference stays non-null after destruction, so whether the hub is gone is checked
        // through IsLive.
        Assert.NotNull(lateHub);
        Assert.False(lateHub.gameObject.IsLive());
        Assert.Same(first, TestHub.Instance);

        EngineObject.DestroyImmediate(first.gameObject);
        Assert.True(TestHub.IsNull);
    }
}
