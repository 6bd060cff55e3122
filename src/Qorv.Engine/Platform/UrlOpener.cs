using System.Diagnostics;
using Qorv.Engine.Diagnostics;

namespace Qorv.Engine.Platform;

/// <summary>
/// Opens a web address with the desktop's default opener (xdg-open, open, or the Windows shell).
/// The address goes to the opener as one argument, never through a command shell, and only http(s)
/// addresses are opened, so a bad address cannot become an option or a local program.
/// Nothing happens when no opener exists.
/// </summary>
public sealed class UrlOpener
{
    public static UrlOpener Default { get; internal set; } = new(UserDataFolder.CurrentOs, Environment.GetEnvironmentVariable("PATH"));

    /// <summary>Opens <paramref name="url"/> with the default opener; false when it was not opened.</summary>
    public static bool Open(string url) => Default.TryOpen(url);

    private readonly DesktopOs os;
    private readonly string? searchPath;

    /// <param name="searchPath">Folders searched for the opener, separated like PATH.</param>
    public UrlOpener(DesktopOs os, string? searchPath)
    {
        this.os = os;
        this.searchPath = searchPath;
    }

    public bool TryOpen(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Not opening \"{url}\": only http and https addresses are opened.");
            return false;
        }

        ProcessStartInfo start;
        if (os == DesktopOs.Windows)
        {
            start = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            var opener = FindExecutable(os == DesktopOs.MacOs ? "open" : "xdg-open");
            if (opener is null) return false;
            start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
        }

        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Exception(ex);
            return false;
        }
    }

    private string? FindExecutable(string name)
    {
        if (string.IsNullOrEmpty(searchPath)) return null;
        foreach (var dir in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir)) continue; // a relative PATH entry would run whatever sits in the working folder
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate) && IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    private static bool IsExecutable(string path) =>
        OperatingSystem.IsWindows() ||
        (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
}
