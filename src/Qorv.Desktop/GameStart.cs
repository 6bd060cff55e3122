using Qorv.Engine.Platform;

namespace Qorv.Desktop;

/// <summary>The one place the desktop picks what runs once the engine is up: the game, from its loading
/// scene, or the engine test scene with --engine-test.</summary>
public static class GameStart
{
    public static void Run(DesktopGameContext context, DesktopOptions options)
    {
        if (options.EngineTest)
        {
            EngineTestScene.Start(context);
            return;
        }
        var settings = SettingsFile.Load(UserDataFolder.Path);
        ShellSettings.Apply(settings);
        var developer = options.Parsed.DeveloperMode(settings);
        ShellSettings.DeveloperMode = developer;
        ScreenCatalog.DeveloperMode = developer;
        AppShell.Start();
    }
}
