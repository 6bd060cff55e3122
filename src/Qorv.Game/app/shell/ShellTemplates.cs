/*
 * Registers builders for the shell's managers and screens, so that nothing is built here until a
 * template is asked for. Register runs the manager step first, then adds the player screens, and
 * adds the developer screens last, behind a switch.
 */
using Qorv.Engine.Scene;
using Qorv.Battle.Flow;
using Qorv.UI;

namespace Qorv.App;

/// <summary>The manager templates of the app shell ("Templates/Managers/" + class name) and its screens.</summary>
public static class ShellTemplates
{
    /// <summary>The screens of the app shell, replacing their stand-ins.</summary>
    public static readonly IReadOnlyList<string> ScreenIdsBuilt = [ScreenIds.LoadingSceneWindow, ScreenIds.ForceUpdateWindow, DevRecordsWindow.Id, ScreenIds.ShowAppearPanel,
        ScreenIds.BattlePanel, ScreenIds.ReviveWindow, ScreenIds.PauseWindow, ScreenIds.EndGameWindow];

    public static void Register()
    {
        RegisterManagers();
        ScreenCatalog.AddScreen(ScreenIds.LoadingSceneWindow, LoadingSceneWindow.BuildTemplate);
        ScreenCatalog.AddScreen(ScreenIds.ForceUpdateWindow, ForceUpdateWindow.BuildTemplate);
        ShowAppearPanel.Register();
        BattleScreens.Register();
        // The switch is read once per call, so turning it on later adds no developer screens by
        // itself.
        if (!GameServices.Current.DeveloperMode) return;
        ScreenCatalog.AddDevScreen(DevRecordsWindow.Id, DevRecordsWindow.BuildTemplate);
        // F1's screen browser.
        DevScreens.Enable();
    }

    public static void RegisterManagers()
    {
        // Unlike the screen switch, this one is read when the template is built.
        Manager<GameManager>(gm => gm.isTest = GameServices.Current.DeveloperMode);
        Manager<TimeManager>();
        Manager<DataSceneManager>();
        Manager<AdsManager>();
    }

    private static void Manager<T>(Action<T>? setUp = null) where T : SingletonMonoDontDestroy<T>, new()
    {
        var path = SingletonMonoDontDestroy<T>.TemplatePath;
        // A template already at the path wins, so a repeated call changes nothing.
        if (Templates.Exists(path)) return;
        Templates.Register(path, () =>
        {
            var go = new GameObject(typeof(T).Name);
            var manager = go.AddComponent<T>();
            setUp?.Invoke(manager);
            return go;
        });
    }
}
