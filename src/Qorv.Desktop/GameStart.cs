using Qorv.Engine.Platform;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Services;
using Qorv.UI;

namespace Qorv.Desktop;

/// <summary>The one place the desktop picks what runs once the engine is up: the game, from its loading
/// scene; the engine test scene with --engine-test; the developer arena with --arena in developer mode;
/// the screen showcases with --showcase or --dev-screens.</summary>
public static class GameStart
{
    public static void Run(DesktopGameContext context, DesktopOptions options)
    {
        if (options.EngineTest)
        {
            EngineTestScene.Start(context);
            return;
        }
        if (ShowcaseScenes.TryStart(context)) return;
        var settings = SettingsFile.Load(UserDataFolder.Path);
        var developer = options.Parsed.DeveloperMode(settings);
        if (options.Arena)
        {
            if (developer)
            {
                GameServices.Install(new GameServices { DeveloperMode = true });
                DeveloperArena.Start(context, options.ArenaFight, options.ArenaSkill);
                return;
            }
            Console.Error.WriteLine("The arena is a developer view: add --dev. Starting the game.");
        }
        // Analytics and attribution both land in the user data folder's event log.
        var events = new JsonLinesAnalytics(UserDataFolder.Path);
        var services = new GameServices
        {
            DeveloperMode = developer,
            Analytics = events,
            Attribution = events,
        };
        ShellSettings.Apply(settings, services);
        HomeSettings.Apply(settings, services);
        GameServices.Install(services);
        AccountScreens.StartCloud();
        // The battle's units and arena draw from its atlas and rigs, loaded once for every battle of the run.
        BattleArt.Load(context.Assets, context.Renderer);
        AppShell.Start();
        if (options.BattleShot is { } moment)
        {
            if (developer) BattleShots.Start(moment);
            else Console.Error.WriteLine("The battle shots are a developer view: add --dev. Starting the game.");
        }
        if (options.ModeShot is { } screen)
        {
            if (developer) ModeShots.Start(screen);
            else Console.Error.WriteLine("The mode shots are a developer view: add --dev. Starting the game.");
        }
        // Runs with a frame limit (the smoke run, measurements) report how fast the loading screen came up.
        if (options.Frames is not null)
            AppLifecycle.Quitting += () =>
                Console.WriteLine(StartupTiming.FirstLoadingFrameMilliseconds is { } ms
                    ? $"Loading screen up {ms:0} ms after the process started"
                    : "The loading screen never came up");
    }
}
