/*
 * Starts the game process, and turns each startup problem it checks for into a console message and
 * an exit code. Main settles the prerequisites in order: options, assets, data folder, log file,
 * preference store. Run then opens the window and audio, hands the engine context to GameStart,
 * and stays in the frame loop until the game ends. Screenshots are judged after the loop, and Main
 * saves the preferences and closes the log however Run ends.
 */
using Qorv.Engine.Assets;
using Qorv.Engine.Audio;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Hosting;
using Qorv.Engine.Platform;
using Qorv.Engine.Storage;
using Qorv.Data;

namespace Qorv.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitUsage = 2;
    public const int ExitNoWindow = 3;
    public const int ExitScreenshotFailed = 4;
    public const int ExitNoAssets = 6;
    public const int ExitNoDataFolder = 7;

    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitUsage;
        }
        var assets = new FolderAssetSource();
        if (StartupCheck.AssetsProblem(assets.Root) is { } noAssets)
        {
            Console.Error.WriteLine(noAssets);
            return ExitNoAssets;
        }
        // A folder given on the command line may be relative; it is resolved against the current
        // directory here, once.
        var dataFolder = options.DataDir is { } dir ? Path.GetFullPath(dir) : UserDataFolder.PlatformDefault();
        if (StartupCheck.DataFolderProblem(dataFolder) is { } noFolder)
        {
            Console.Error.WriteLine(noFolder);
            return ExitNoDataFolder;
        }
        // Must precede the settings, log and store steps below, which all take their location from
        // UserDataFolder.Path.
        UserDataFolder.Use(dataFolder);
        if (options.Parsed.DeveloperMode(SettingsFile.Load(UserDataFolder.Path))) Log.AllowAll();
        else Log.LimitToExceptions();
        // The log file opens before the store, so a damaged file the store moves aside gets its line there.
        Log.OpenFile(UserDataFolder.Path);
        SqlitePreferenceStore store;
        try
        {
            store = SqlitePreferenceStore.OpenInFolder(UserDataFolder.Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            // The details go to the log file; the player gets the paragraph.
            Log.Warning("The preference store did not open: " + ex);
            // The finally block further down is not in force yet, so this exit closes the log
            // itself.
            Log.CloseFile();
            Console.Error.WriteLine(StartupCheck.DataFolderMessage(UserDataFolder.Combine(SqlitePreferenceStore.DefaultFileName), ex));
            return ExitNoDataFolder;
        }
        // Declared outside the try, so the store is disposed only after the finally block has
        // saved the preferences.
        using var _ = store;
        Prefs.Install(store);
        if (store.MovedAsidePath is not null) RecordBackup.NoteSetAside(Path.GetFileName(store.FilePath));
        try
        {
            return Run(options, assets);
        }
        finally
        {
            Prefs.Save();
            Log.CloseFile();
        }
    }

    private static int Run(DesktopOptions options, FolderAssetSource assets)
    {
        // The one seed of the run; logged so a run can be repeated.
        var seed = Environment.TickCount;
        Log.Info("Random seed of this run: " + seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!DisplayProbe.TryCheck(out var noDisplay))
        {
            Log.Error("No display: " + noDisplay);
            Console.Error.WriteLine(StartupCheck.NoDisplayMessage(noDisplay));
            return ExitNoWindow;
        }
        // The using declarations unwind in reverse on every return: host, then audio, then the
        // window they were built on.
        using var renderer = new RaylibRenderer();
        if (!renderer.Open("Qorv", verboseLog: options.Dev))
        {
            Console.Error.WriteLine(StartupCheck.NoDisplayMessage("the window or its OpenGL context could not be created"));
            return ExitNoWindow;
        }
        // Needs the open window, because it looks up the current window context to attach its
        // listener.
        MouseButtonEvents.Listen();
        using var audio = OpenAudio();
        Host.Audio = audio;
        Clipboard.Install(new RaylibClipboard());

        var input = new RaylibInput();
        // The frame cap comes from the settings file: 120 there gives 120, while a missing value
        // or 0 gives 60.
        using var host = new DesktopHost(renderer, input, assets, seed,
            FramePacing.Cap(SettingsFile.Load(UserDataFolder.Path).GetInt(FramePacing.SettingKey)));
        GameStart.Run(host.Context, options);
        // Starts true so that a run without an early screenshot passes the check after the loop.
        bool earlySaved = true;
        Action<int>? afterFrame = null;
        if (options.EarlyScreenshot is { } early)
        {
            earlySaved = false;
            // Saves only on the exact frame: if frame 30 is asked for and the loop ends after 10,
            // earlySaved stays false and the exit code is 4.
            afterFrame = n => { if (n == early.Frame) earlySaved = renderer.SaveFrame(early.Path); };
        }
        var frames = new DesktopLoop(renderer, input).Run(host, options.Frames, afterFrame);
        if (options.EarlyScreenshot is { } kept && !earlySaved)
        {
            Console.Error.WriteLine($"Screenshot not saved: {kept.Path} (after {kept.Frame} frames)");
            return ExitScreenshotFailed;
        }

        if (options.ScreenshotPath is { } shot)
        {
            // With no frame drawn there is nothing to save, so zero frames counts as a failure
            // without calling SaveFrame.
            if (frames == 0 || !renderer.SaveFrame(shot))
            {
                Console.Error.WriteLine($"Screenshot not saved: {shot}");
                return ExitScreenshotFailed;
            }
            Console.WriteLine($"Screenshot saved: {shot} after {frames} frames");
        }
        return ExitOk;
    }

    private static IAudioBackend OpenAudio()
    {
        // The constructor has already told the player when no device was found; the silent backend
        // then takes over and the run continues.
        var audio = new RaylibAudio();
        if (audio.IsAvailable) return audio;
        audio.Dispose();
        return new NullAudioBackend();
    }
}
