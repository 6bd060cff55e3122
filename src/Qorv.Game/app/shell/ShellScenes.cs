using Qorv.Engine.Scene;
using Qorv.Battle.Flow;
using Qorv.UI;

namespace Qorv.App;

/// <summary>
/// The scenes, built by code. The loading scene holds the UI hub (kept across scenes once made) and, like the
/// home scene, its back-key controller; the tutorial battle is the placeholder arena until its mode manager exists.
/// </summary>
public static class ShellScenes
{
    /// <summary>Builders other parts install for a scene; the shell's own stand in until then.</summary>
    public static readonly Dictionary<SceneName, Action> Overrides = new();

    public static void Register()
    {
        Add(SceneName.LoadingScene, BuildLoadingScene);
        Add(SceneName.Home, BuildHome);
        // Each battle scene holds its mode's battle manager.
        foreach (var scene in new[] { SceneName.Gameplay, SceneName.TrialMode, SceneName.TutorialMode, SceneName.TowerMode })
            Add(scene, () => BattleScene.BuildOrPlaceholder(scene));
    }

    private static void Add(SceneName scene, Action build)
    {
        var name = scene.ToString();
        SceneManager.Register(name, Overrides.TryGetValue(scene, out var custom) ? custom : build);
    }

    private static void BuildLoadingScene()
    {
        new GameObject(nameof(LoadingSceneController)).AddComponent<LoadingSceneController>();
        // The hub keeps itself across scenes: a second visit finds it and opens the loading window again.
        if (GameObject.FindFirstObjectByType<UIController>(true).IsLive()) return;
        new GameObject(nameof(UIController)).AddComponent<UIController>();
    }

    private static void BuildHome() => new GameObject(nameof(HomeSceneController)).AddComponent<HomeSceneController>();
}

/// <summary>The loading scene's frame hook: the back key goes to the app manager's loading-screen rules.</summary>
public sealed class LoadingSceneController : Component
{
    protected override void Update()
    {
        if (Qorv.Engine.Input.Input.backPressed) GameManager.Instance?.BackKeyLoading();
    }
}

/// <summary>The home scene's frame hook: the back key goes to the app manager's home rules.</summary>
public sealed class HomeSceneController : Component
{
    protected override void Update()
    {
        if (Qorv.Engine.Input.Input.backPressed) GameManager.Instance?.BackKeyHome();
    }
}
