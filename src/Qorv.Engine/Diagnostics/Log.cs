namespace Qorv.Engine.Diagnostics;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3, Exception = 4, None = 5 }

/// <summary>
/// The game's logger. Lines below <see cref="MinLevel"/> are dropped before any formatting;
/// start-up sets the filter to exceptions only.
/// </summary>
public static class Log
{
    public static LogLevel MinLevel { get; set; } = LogLevel.Debug;

    /// <summary>Where lines go; the default writes to standard error.</summary>
    public static Action<LogLevel, string> Sink { get; set; } = DefaultSink;

    public static bool Enabled(LogLevel level) => level >= MinLevel;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception ex) => Write(LogLevel.Exception, ex.ToString());

    public static void Write(LogLevel level, string message)
    {
        if (level < MinLevel) return;
        try { Sink(level, message); }
        catch { /* a broken sink must never take the game down */ }
    }

    private static void DefaultSink(LogLevel level, string message) =>
        Console.Error.WriteLine($"[{level}] {message}");
}
