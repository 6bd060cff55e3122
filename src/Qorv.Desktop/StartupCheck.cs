namespace Qorv.Desktop;

/// <summary>
/// What the game needs before it can start (its assets, a writable data folder, a display), each failing with
/// one paragraph that says what is wrong and what to do, instead of a stack trace.
/// </summary>
public static class StartupCheck
{
    /// <summary>The list of every packaged file, written by the build next to them.</summary>
    public const string PackagedFileList = "packaged_files.txt";

    /// <summary>Every file the build packaged must be there: an empty, half-copied or thinned folder is named with
    /// its first missing file instead of failing later with a stack trace.</summary>
    public static string? AssetsProblem(string assetsRoot)
    {
        var list = Path.Combine(assetsRoot, PackagedFileList);
        if (!Directory.Exists(assetsRoot) || !File.Exists(list)) return Missing(assetsRoot, null);
        foreach (var line in File.ReadLines(list))
        {
            var file = line.Trim();
            if (file.Length > 0 && !File.Exists(Path.Combine(assetsRoot, file))) return Missing(assetsRoot, file);
        }
        return null;
    }

    private static string Missing(string assetsRoot, string? file) =>
        $"Qorv cannot start: its assets folder is missing or incomplete ({assetsRoot}{(file is null ? "" : ": " + file + " is missing")}). " +
        "The game reads its tables, texts, fonts, pictures and sounds from the \"assets\" folder next to Qorv.Desktop.dll. " +
        "Build the game again (dotnet build) or reinstall it, and start it from its own folder.";

    /// <summary>Creates the folder if needed and writes a probe file into it; a message when either fails.</summary>
    public static string? DataFolderProblem(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId);
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return DataFolderMessage(folder, ex);
        }
    }

    public static string DataFolderMessage(string folder, Exception ex) =>
        $"Qorv cannot start: the folder for your saved data cannot be used ({folder}: {ex.Message}). " +
        "The game keeps its preferences, progress and log there. Make sure the folder can be created and " +
        "written by your user, free some disk space, or choose another folder with --data-dir DIR.";

    public static string NoDisplayMessage(string problem) =>
        $"Qorv cannot open its window: no usable display ({problem}). The game needs a desktop session with " +
        "an X11 display and OpenGL. Start it from your desktop, or check that DISPLAY names a running X server; " +
        "on a machine without a screen run it under a virtual one: " +
        "xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet Qorv.Desktop.dll";
}
