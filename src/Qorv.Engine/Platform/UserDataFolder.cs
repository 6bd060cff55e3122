namespace Qorv.Engine.Platform;

public enum DesktopOs { Linux, Windows, MacOs }

/// <summary>
/// The per-user folder that holds preferences, the device id, settings and logs.
/// The host points it elsewhere with <c>--data-dir</c> (tests use a temporary folder).
/// </summary>
public static class UserDataFolder
{
    private static string? overridden;
    private static string? resolved;

    /// <summary>The folder in use, created when first asked for.</summary>
    public static string Path
    {
        get
        {
            if (resolved is { } known) return known;
            var path = overridden ?? PlatformDefault();
            Directory.CreateDirectory(path);
            return resolved = path;
        }
    }

    /// <summary>Uses <paramref name="folder"/> instead of the platform's folder; null goes back to the default.</summary>
    public static void Use(string? folder)
    {
        overridden = string.IsNullOrEmpty(folder) ? null : System.IO.Path.GetFullPath(folder);
        resolved = null;
    }

    public static string Combine(string fileName) => System.IO.Path.Combine(Path, fileName);

    public static DesktopOs CurrentOs =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOs : DesktopOs.Linux;

    public static string PlatformDefault() =>
        PlatformDefault(CurrentOs, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string PlatformDefault(DesktopOs os, Func<string, string?> env, string home)
    {
        switch (os)
        {
            case DesktopOs.Windows:
                var appData = env("APPDATA");
                return System.IO.Path.Combine(string.IsNullOrEmpty(appData)
                    ? System.IO.Path.Combine(home, "AppData", "Roaming") : appData, "Qorv");
            case DesktopOs.MacOs:
                return System.IO.Path.Combine(home, "Library", "Application Support", "Qorv");
            default:
                // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
                var xdg = env("XDG_DATA_HOME");
                return System.IO.Path.Combine(!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
                    ? xdg : System.IO.Path.Combine(home, ".local", "share"), "qorv");
        }
    }
}
