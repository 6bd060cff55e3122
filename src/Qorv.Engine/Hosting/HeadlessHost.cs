using Qorv.Engine.Input;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Hosting;

/// <summary>
/// A host without a window for tests and tools: a fresh engine (everything reset), a renderer
/// that draws nothing, scripted input and frames of a fixed length that the caller steps.
/// Dispose resets the engine again.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly SynchronizationContext? _previousContext;

    public HeadlessHost(float frameSeconds = 1f / 60f)
    {
        EngineRuntime.Reset();
        FrameSeconds = frameSeconds;
        Renderer = new NullRenderer();
        Input = new ScriptedInputBackend();
        Loop = new GameLoop(new HostServices(Renderer, Input, IsWindowReady: false));
        _previousContext = SynchronizationContext.Current;
        // Code that awaits between frames resumes inside the frames too.
        Loop.InstallContext();
    }

    public float FrameSeconds { get; }
    public NullRenderer Renderer { get; }
    public ScriptedInputBackend Input { get; }
    public GameLoop Loop { get; }

    public void Step() => Loop.RunFrame(FrameSeconds);
    public void Step(float seconds) => Loop.RunFrame(seconds);

    public void RunFrames(int frames) => RunFrames(frames, FrameSeconds);

    public void RunFrames(int frames, float seconds)
    {
        for (var i = 0; i < frames; i++) Loop.RunFrame(seconds);
    }

    /// <summary>Step until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        EngineRuntime.Reset();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }
}
