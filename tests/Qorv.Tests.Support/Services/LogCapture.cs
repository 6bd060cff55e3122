using Qorv.Engine.Diagnostics;

namespace Qorv.Tests.Services;

/// <summary>Collects log lines for the life of a test and restores the previous sink and filter.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, string> previousSink = Log.Sink;
    private readonly LogLevel previousLevel = Log.MinLevel;

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public LogCapture()
    {
        Log.MinLevel = LogLevel.Debug;
        Log.Sink = (level, message) => Lines.Add((level, message));
    }

    public void Dispose()
    {
        Log.Sink = previousSink;
        Log.MinLevel = previousLevel;
    }
}
