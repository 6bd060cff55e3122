using System.Runtime.CompilerServices;
using Qorv.Engine.Scene;
using Qorv.App;

namespace Qorv.UI;

/// <summary>
/// Puts the home screens and the home scene in place of their not-built stand-ins, for the engine lifetime in
/// which the app registered them (the app shell runs the registration at every start).
/// </summary>
public static class HomeScreens
{
    // Registered with the screens; an engine reset drops it, and the stand-ins come back until the next start.
    private const string InPlaceMarker = "Templates/Home/InPlace";

    public static readonly IReadOnlyList<string> ScreenIdsBuilt = new[]
    {
        ScreenIds.HomePanel, ScreenIds.TopHomePanel, ScreenIds.BottomHomePanel, ScreenIds.SettingsPanel, ScreenIds.AccountPanel,
    };

    // The app shell runs its registrations before the hub starts; the assembly's load is the earliest point
    // to join them.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void JoinAppStart()
    {
        AppShell.AddRegistration(Register);
        AppShell.Restarted += ContinueGate.Reset;
    }

    /// <summary>Whether the home screens are in place for the running engine.</summary>
    public static bool InPlace => Templates.Exists(InPlaceMarker);

    /// <summary>Names the home screens' builders to the screen catalogue and the home scene's to the app shell.</summary>
    public static void Register()
    {
        if (!InPlace) Templates.Register(InPlaceMarker, static () => new GameObject(nameof(HomeScreens)));
        Add(ScreenIds.HomePanel, HomeTemplates.BuildHomePanel);
        Add(ScreenIds.TopHomePanel, HomeTemplates.BuildTopHomePanel);
        Add(ScreenIds.BottomHomePanel, HomeTemplates.BuildBottomHomePanel);
        Add(ScreenIds.SettingsPanel, HomeTemplates.BuildSettingsPanel);
        Add(ScreenIds.AccountPanel, AccountPanel.Build);
        ShellScenes.Overrides[SceneName.Home] = BuildScene;
    }

    private static void Add(string id, Func<GameObject> build)
    {
        if (!ScreenCatalog.TryGet(id, out var info)) return;
        ScreenCatalog.AddScreen(id, () => InPlace ? build() : NotBuiltScreenTemplate.Build(info));
    }

    /// <summary>The home scene: its controller; the screens live in the hub, which outlives scenes.</summary>
    public static void BuildScene() => new GameObject(nameof(HomeController)).AddComponent<HomeController>();
}
