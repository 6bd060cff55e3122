namespace Qorv.Desktop;

/// <summary>The one place the desktop picks what runs once the engine is up.</summary>
public static class GameStart
{
    public static void Run(DesktopGameContext context)
    {
        if (ShowcaseScenes.TryStart(context)) return;
        EngineTestScene.Start(context);
    }
}
