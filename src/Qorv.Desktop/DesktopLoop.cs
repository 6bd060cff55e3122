using Qorv.Engine.Rendering;
using Raylib_cs;

namespace Qorv.Desktop;

/// <summary>What the desktop loop drives each frame; the engine host plugs in here.</summary>
public interface IDesktopFrameHandler
{
    /// <summary>Game step. Input carries the pointer, keys, back key and background/close edges.</summary>
    void Update(float deltaSeconds, DesktopInput input);

    /// <summary>Called between <see cref="IRenderer.BeginFrame"/> and <see cref="IRenderer.EndFrame"/>.</summary>
    void Draw(IRenderer renderer);

    /// <summary>The loop is ending (window closed or frame limit): flush what must survive.</summary>
    void Quit();
}

/// <summary>
/// The frame sequence: fit the window, poll input, update, begin frame, draw, end frame (which
/// presents and lets Raylib poll events for the next frame).
/// </summary>
public sealed class DesktopLoop(RaylibRenderer renderer, RaylibInput input)
{
    public Color32 ClearColor { get; set; } = new(16, 18, 28);

    /// <summary>Runs until the window is closed or <paramref name="maxFrames"/> frames were drawn; returns the frame count.</summary>
    public int Run(IDesktopFrameHandler handler, int? maxFrames)
    {
        var frames = 0;
        while (maxFrames is null || frames < maxFrames.Value)
        {
            renderer.UpdateLetterbox();
            var state = input.Poll(renderer.Letterbox);
            if (state.CloseRequested) break;
            handler.Update(Raylib.GetFrameTime(), state);
            renderer.BeginFrame(ClearColor);
            handler.Draw(renderer);
            renderer.EndFrame();
            frames++;
        }
        handler.Quit();
        return frames;
    }
}
