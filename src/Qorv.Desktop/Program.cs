using Qorv.Engine.Assets;
using Qorv.Engine.Audio;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Hosting;
using Qorv.Engine.Platform;
using Qorv.Engine.Storage;

namespace Qorv.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitUsage = 2;
    public const int ExitNoWindow = 3;
    public const int ExitScreenshotFailed = 4;

    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitUsage;
        }
        UserDataFolder.Use(options.DataDir);
        // The store opens before the log filter, so a damaged file moved aside still gets its line.
        using var store = SqlitePreferenceStore.OpenInFolder(UserDataFolder.Path);
        Prefs.Install(store);
        if (options.Parsed.DeveloperMode(SettingsFile.Load(UserDataFolder.Path))) Log.AllowAll();
        else Log.LimitToExceptions();
        Log.OpenFile(UserDataFolder.Path);
        try
        {
            return Run(options);
        }
        finally
        {
            Prefs.Save();
            Log.CloseFile();
        }
    }

    private static int Run(DesktopOptions options)
    {
        GameBootstrap.InstallEngineServices();
        using var renderer = new RaylibRenderer();
        if (!renderer.Open("Qorv", verboseLog: options.Dev))
        {
            Console.Error.WriteLine("The window did not open.");
            return ExitNoWindow;
        }
        MouseButtonEvents.Listen();
        using var audio = OpenAudio();
        Host.Audio = audio;
        Clipboard.Install(new RaylibClipboard());

        var input = new RaylibInput();
        using var host = new DesktopHost(renderer, input, new FolderAssetSource());
        GameStart.Run(host.Context, options);
        var frames = new DesktopLoop(renderer, input).Run(host, options.Frames);

        if (options.ScreenshotPath is { } shot)
        {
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
        var audio = new RaylibAudio();
        if (audio.IsAvailable) return audio;
        audio.Dispose();
        return new NullAudioBackend();
    }
}
