using Qorv.Engine.Diagnostics;
using Qorv.Engine.Input;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Hosting;

/// <summary>
/// A host without a window for tests and tools: a fresh engine (everything reset), a renderer
/// that draws nothing, scripted input and frames of a fixed length that the caller steps.
/// An error or exception logged while the host lives fails the test (the next step throws, and so does
/// Dispose) unless the test said it expects that one with <see cref="ExpectLoggedErrors(string)"/> or
/// <see cref="ExpectLoggedErrors{TException}()"/>: only the lines that match are forgiven.
/// Dispose resets the engine again.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly SynchronizationContext? _previousContext;
    private readonly List<(string Line, Exception? Exception)> _loggedErrors = new();
    private readonly List<(Type? Exception, string? Fragment)> _expected = new();
    private readonly Action<LogLevel, string, Exception?> _watch;
    private int _reported;
    // Written under the lock by any thread, read first without it: a step takes the lock only when a line came.
    private volatile int _logged;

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
        // Tests run release builds: the debug check of template copies is on for them too.
        Qorv.Engine.Scene.Cloner.CheckSharedState = true;
    }

    public float FrameSeconds { get; }
    public NullRenderer Renderer { get; }
    public ScriptedInputBackend Input { get; }
    public GameLoop Loop { get; }

    /// <summary>Errors and exceptions logged since the host started, in order.</summary>
    public IReadOnlyList<string> LoggedErrors
    {
        get { lock (_loggedErrors) return _loggedErrors.ConvertAll(static e => e.Line); }
    }

    /// <summary>
    /// The test logs errors on purpose (a damaged file, a failing step): lines holding <paramref name="fragment"/>
    /// no longer fail it. Each call adds one more kind; any other line still fails.
    /// </summary>
    public void ExpectLoggedErrors(string fragment) => Expect(null, fragment);

    /// <summary>Logged exceptions of that type (or one derived from it) no longer fail the test.</summary>
    public void ExpectLoggedErrors<TException>() where TException : Exception => Expect(typeof(TException), null);

    /// <summary>Logged exceptions of that type whose line holds <paramref name="fragment"/> no longer fail the test.</summary>
    public void ExpectLoggedErrors<TException>(string fragment) where TException : Exception => Expect(typeof(TException), fragment);

    /// <summary>The same with the type as a value (a table of cases): that type, and the fragment when given.</summary>
    public void ExpectLoggedErrors(Type exceptionType, string? fragment = null)
    {
        if (!typeof(Exception).IsAssignableFrom(exceptionType))
            throw new ArgumentException(exceptionType + " is not an exception type", nameof(exceptionType));
        Expect(exceptionType, fragment);
    }

    private void Expect(Type? exception, string? fragment)
    {
        if (fragment is not null && fragment.Length == 0) throw new ArgumentException("an empty fragment matches every line", nameof(fragment));
        lock (_loggedErrors) _expected.Add((exception, fragment));
    }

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
    private void OnLoggedError(LogLevel level, string message, Exception? exception)
    {
        lock (_loggedErrors)
        {
            _loggedErrors.Add(("[" + level + "] " + message, exception));
            _logged = _loggedErrors.Count;
        }
    }

    private bool IsExpected(string line, Exception? exception)
    {
        foreach (var (type, fragment) in _expected)
        {
            if (type is not null && !type.IsInstanceOfType(exception)) continue;
            if (fragment is not null && !line.Contains(fragment, StringComparison.Ordinal)) continue;
            return true;
        }
        return false;
    }

    private void ThrowOnUnexpectedErrors()
    {
        if (_logged == _reported) return;
        List<string>? unexpected = null;
        lock (_loggedErrors)
        {
            for (; _reported < _loggedErrors.Count; _reported++)
            {
                var (line, exception) = _loggedErrors[_reported];
                if (!IsExpected(line, exception)) (unexpected ??= new()).Add(line);
            }
        }
        if (unexpected is not null) throw new UnexpectedLoggedErrorException(unexpected);
    }
}

/// <summary>A headless test logged an error or exception it did not say it expects.</summary>
public sealed class UnexpectedLoggedErrorException(IReadOnlyList<string> lines)
    : Exception("The test logged " + lines.Count + " error(s) it does not expect:" + Environment.NewLine +
                string.Join(Environment.NewLine, lines))
{
    public IReadOnlyList<string> Lines { get; } = lines;
}
