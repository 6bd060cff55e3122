using Qorv.Engine.Scene;

namespace Qorv;

/// <summary>The manager templates of the app shell ("Templates/Managers/" + class name).</summary>
public static class ShellTemplates
{
    public static void Register()
    {
        Manager<GameManager>(gm => gm.isTest = ShellSettings.DeveloperMode);
        Manager<TimeManager>();
        Manager<DataSceneManager>();
        Manager<AdsManager>();
        Manager<AudioClipManager>();
        ScreenCatalog.AddScreen(ScreenIds.LoadingSceneWindow, LoadingSceneWindow.BuildTemplate);
        ScreenCatalog.AddScreen(ScreenIds.ForceUpdateWindow, ForceUpdateWindow.BuildTemplate);
        if (ShellSettings.DeveloperMode) ScreenCatalog.AddDevScreen(DevRecordsWindow.Id, DevRecordsWindow.BuildTemplate);
    }

    private static void Manager<T>(Action<T>? setUp = null) where T : SingletonMonoDontDestroy<T>, new()
    {
        var path = SingletonMonoDontDestroy<T>.TemplatePath;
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
