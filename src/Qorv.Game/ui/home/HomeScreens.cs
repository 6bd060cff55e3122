using Qorv.Engine.Scene;

namespace Qorv;

/// <summary>Puts the home screens and the home scene in place of their not-built stand-ins.</summary>
public static class HomeScreens
{
    public static readonly string SceneNameHome = SceneName.Home.ToString();

    public static readonly IReadOnlyList<string> ScreenIdsBuilt = new[]
    {
        ScreenIds.HomePanel, ScreenIds.TopHomePanel, ScreenIds.BottomHomePanel, ScreenIds.SettingsPanel,
    };

    /// <summary>Names the home screens' builders to the screen catalogue; the app calls it before the hub starts.</summary>
    public static void Register()
    {
        ScreenCatalog.AddScreen(ScreenIds.HomePanel, HomeTemplates.BuildHomePanel);
        ScreenCatalog.AddScreen(ScreenIds.TopHomePanel, HomeTemplates.BuildTopHomePanel);
        ScreenCatalog.AddScreen(ScreenIds.BottomHomePanel, HomeTemplates.BuildBottomHomePanel);
        ScreenCatalog.AddScreen(ScreenIds.SettingsPanel, HomeTemplates.BuildSettingsPanel);
    }

    /// <summary>The home scene: its controller; the screens live in the hub, which outlives scenes.</summary>
    public static void BuildScene() => new GameObject(nameof(HomeController)).AddComponent<HomeController>();
}
