using System.Globalization;

namespace Qorv.Engine.Diagnostics;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3, Exception = 4, None = 5 }

/// <summary>
/// The game's logger. Lines below <see cref="MinLevel"/> are dropped before any formatting;
/// start-up sets the filter to exceptions only. The log file gets warnings and errors whatever the filter,
/// so a normal run still records what went wrong (a damaged record set aside, a failed upload).
/// </summary>
public static class Log
{
    public static LogLevel MinLevel { get; set; } = LogLevel.Debug;

    /// <summary>Where lines go; the default writes to standard error.</summary>
    public static Action<LogLevel, string> Sink { get; set; } = DefaultSink;

    /// <summary>The log file that also receives every line passing the filter, when one is open.</summary>
    public static FileLogSink? File { get; private set; }

    /// <summary>The lowest level the log file always receives.</summary>
    public const LogLevel FileMinLevel = LogLevel.Warning;

    public static bool Enabled(LogLevel level) => level >= MinLevel || (level >= FileMinLevel && File is not null);

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception ex) => Write(LogLevel.Exception, ex.ToString(), ex);

    /// <summary>Only exceptions get through (the start-up filter).</summary>
    public static void LimitToExceptions() => MinLevel = LogLevel.Exception;

    /// <summary>Every message gets through (developer mode).</summary>
    public static void AllowAll() => MinLevel = LogLevel.Debug;

    /// <summary>
    /// Sees every error and exception, whatever the filter, with the exception when one was logged (the headless
    /// host fails a test on them).
    /// </summary>
    internal static Action<LogLevel, string, Exception?>? ErrorWatcher { get; set; }

    public static void Write(LogLevel level, string message) => Write(level, message, null);

    private static void Write(LogLevel level, string message, Exception? exception)
    {
        if (level >= LogLevel.Error && level < LogLevel.None) ErrorWatcher?.Invoke(level, message, exception);
        if (level >= MinLevel)
        {
            try { Sink(level, message); }
            catch { /* a broken sink must never take the game down */ }
        }
        else if (level < FileMinLevel) return;
        File?.Write(level, message);
    }

    /// <summary>Starts writing the log to <see cref="FileLogSink.FileName"/> in <paramref name="folder"/> too.</summary>
    public static FileLogSink OpenFile(string folder)
    {
        CloseFile();
        return File = FileLogSink.Open(folder);
    }

    public static void CloseFile()
    {
        var file = File;
        File = null;
        file?.Dispose();
    }

    private static void DefaultSink(LogLevel level, string message) =>
        Console.Error.WriteLine($"[{level}] {message}");
}

/// <summary>
/// A log file in the user data folder. Each run starts a new file; the previous run's file is kept
/// beside it, so the file never grows without bound. Lines are flushed as they come, so a crash keeps them.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    public const string FileName = "qorv.log";
    public const string PreviousFileName = "qorv.previous.log";

    private readonly object gate = new();
    private StreamWriter? writer;

    public string FilePath { get; }

    private FileLogSink(string path, StreamWriter writer)
    {
        FilePath = path;
        this.writer = writer;
    }

    public static FileLogSink Open(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        if (System.IO.File.Exists(path)) System.IO.File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        return new FileLogSink(path, new StreamWriter(stream) { AutoFlush = true });
    }

    // Completions of background services may log from other threads.
    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (writer is null) return;
            try
            {
                writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
                writer.Write(" [");
                writer.Write(level.ToString());
                writer.Write("] ");
                writer.WriteLine(message);
            }
            catch (IOException) { /* a full disk must not stop the game */ }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
