using Qorv.Engine.Diagnostics;
using Qorv.Engine.Input;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Hosting;

/// <summary>
/// A host without a window for tests and tools: a fresh engine (everything reset), a renderer
/// that draws nothing, scripted input and frames of a fixed length that the caller steps.
/// An error or exception logged while the host lives fails the test (the next step throws, and so does
/// Dispose) unless the test said it expects them with <see cref="ExpectLoggedErrors"/>.
/// Dispose resets the engine again.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly SynchronizationContext? _previousContext;
    private readonly List<string> _loggedErrors = new();
    private readonly Action<LogLevel, string> _watch;
    private bool _errorsExpected;
    private int _reported;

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
        _watch = OnLoggedError;
        Log.ErrorWatcher = _watch;
    }

    public float FrameSeconds { get; }
    public NullRenderer Renderer { get; }
    public ScriptedInputBackend Input { get; }
    public GameLoop Loop { get; }

    /// <summary>Errors and exceptions logged since the host started, in order.</summary>
    public IReadOnlyList<string> LoggedErrors
    {
        get { lock (_loggedErrors) return _loggedErrors.ToArray(); }
    }

    /// <summary>The test logs errors on purpose (a damaged file, a failing step): they no longer fail it.</summary>
    public void ExpectLoggedErrors() => _errorsExpected = true;

    public void Step()
    {
        Loop.RunFrame(FrameSeconds);
        ThrowOnUnexpectedErrors();
    }

    public void Step(float seconds)
    {
        Loop.RunFrame(seconds);
        ThrowOnUnexpectedErrors();
    }

    public void RunFrames(int frames) => RunFrames(frames, FrameSeconds);

    public void RunFrames(int frames, float seconds)
    {
        for (var i = 0; i < frames; i++) Step(seconds);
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
        if (Log.ErrorWatcher == _watch) Log.ErrorWatcher = null;
        ThrowOnUnexpectedErrors();
    }

    // Background completions may log from other threads.
    private void OnLoggedError(LogLevel level, string message)
    {
        lock (_loggedErrors) _loggedErrors.Add("[" + level + "] " + message);
    }

    private void ThrowOnUnexpectedErrors()
    {
        if (_errorsExpected) return;
        string[] lines;
        lock (_loggedErrors)
        {
            if (_loggedErrors.Count <= _reported) return;
            lines = _loggedErrors.GetRange(_reported, _loggedErrors.Count - _reported).ToArray();
            _reported = _loggedErrors.Count;
        }
        throw new UnexpectedLoggedErrorException(lines);
    }
}

/// <summary>A headless test logged an error or exception it did not say it expects.</summary>
public sealed class UnexpectedLoggedErrorException(IReadOnlyList<string> lines)
    : Exception("The test logged " + lines.Count + " error(s) it does not expect:" + Environment.NewLine +
                string.Join(Environment.NewLine, lines))
{
    public IReadOnlyList<string> Lines { get; } = lines;
}
