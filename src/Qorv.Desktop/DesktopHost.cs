using Qorv.Engine.Assets;
using Qorv.Engine.Hosting;
using Qorv.Engine.Rendering;
using Qorv.Engine.Storage;
using Qorv.Engine.Text;
using Qorv.Engine.Timing;
using Qorv.Engine.Tweening;
using Raylib_cs;
using Qorv.App;

namespace Qorv.Desktop;

/// <summary>What the game gets from the desktop at start: the renderer, the packaged assets and the text system.</summary>
public sealed record DesktopGameContext(IRenderer Renderer, IAssetSource Assets, TextEngine Text);

/// <summary>
/// The engine on the desktop. A frame: feed the music stream, then the engine's frame (time, input, clocks,
/// scene loads, Start, Update, routines, fixed steps, LateUpdate, then tweens and the glyph upload, the
/// end-of-frame destroys and the draw pass, which presents). The preference store is flushed when the app
/// goes to the background and when it quits.
/// </summary>
public sealed class DesktopHost : IDesktopFrameHandler, IDisposable
{
    private readonly int _frameCap;
    private int _appliedFrameRate;

    public DesktopHost(RaylibRenderer renderer, RaylibInput input, IAssetSource assets, int processSeed, int frameCap = FramePacing.DefaultCap)
    {
        _frameCap = frameCap;
        _appliedFrameRate = RaylibRenderer.StartFps;
        Loop = new GameLoop(new HostServices(renderer, new RaylibInputBackend(input), IsWindowReady: true, processSeed));
        Loop.InstallContext();
        Text = new TextEngine(renderer, assets);
        // Labels of the UI toolkit lay out with this engine unless one is given.
        Qorv.Engine.UI.UIText.defaultEngine = Text;
        Loop.AfterLateUpdate = StepHostServices;
        Context = new DesktopGameContext(renderer, assets, Text);
    }

    public GameLoop Loop { get; }
    public TextEngine Text { get; }
    public DesktopGameContext Context { get; }

    public void Frame(float deltaSeconds, DesktopInput input)
    {
        var wanted = FramePacing.Target(Time.targetFrameRate, _frameCap);
        if (wanted != _appliedFrameRate)
        {
            Raylib.SetTargetFPS(wanted);
            _appliedFrameRate = wanted;
        }
        Host.Audio.Update();
        if (input.CameBack) AppLifecycle.SetPaused(false);
        Loop.RunFrame(deltaSeconds);
    }

    // Layouts are made in Update and LateUpdate, so their new glyphs reach the texture before the draw pass.
    // (The engine loop itself advances the shared tweens.)
    private void StepHostServices()
    {
        Text.Upload();
    }

    public void WentToBackground()
    {
        AppLifecycle.SetPaused(true);
        Prefs.Save();
    }

    public void Quit()
    {
        AppLifecycle.Quit();
        Prefs.Save();
    }

    public void Dispose() => Text.Dispose();
}
