using Raylib_cs;
using Qorv.App;

namespace Qorv.Desktop;

/// <summary>What the desktop loop drives each frame; the engine host plugs in here.</summary>
public interface IDesktopFrameHandler
{
    /// <summary>One whole frame, update and drawing. Input carries the pointer, keys and window edges.</summary>
    void Frame(float deltaSeconds, DesktopInput input);

    /// <summary>The window lost focus or was minimised: the app went to the background.</summary>
    void WentToBackground();

    /// <summary>The loop is ending (window closed or frame limit): flush what must survive.</summary>
    void Quit();
}

/// <summary>
/// The frame sequence: fit the window, poll input, report the background and close edges, then the
/// handler's frame (which presents, and lets Raylib poll the events of the next frame).
/// </summary>
public sealed class DesktopLoop(RaylibRenderer renderer, RaylibInput input)
{
    /// <summary>Runs until the window is closed or <paramref name="maxFrames"/> frames were drawn; returns the frame count.</summary>
    public int Run(IDesktopFrameHandler handler, int? maxFrames, Action<int>? afterFrame = null)
    {
        var frames = 0;
        var sinceLastFrame = System.Diagnostics.Stopwatch.StartNew();
        while (maxFrames is null || frames < maxFrames.Value)
        {
            renderer.UpdateLetterbox();
            var state = input.Poll(renderer.Letterbox);
            if (state.WentToBackground) handler.WentToBackground();
            if (state.CloseRequested || AppShell.IsQuitRequested) break;
            if (state.Throttled) FramePacing.WaitInBackground(sinceLastFrame);
            sinceLastFrame.Restart();
            handler.Frame(Raylib.GetFrameTime(), state);
            frames++;
            afterFrame?.Invoke(frames);
        }
        handler.Quit();
        return frames;
    }
}
