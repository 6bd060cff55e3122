using Qorv.Engine.Diagnostics;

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

        using var renderer = new RaylibRenderer();
        if (!renderer.Open("Qorv", verboseLog: options.Dev)) return ExitNoWindow;

        var input = new RaylibInput();
        var loop = new DesktopLoop(renderer, input);
        var frames = loop.Run(new SmokeScene(renderer), options.Frames);

        if (options.ScreenshotPath is { } shot)
        {
            if (frames == 0 || !renderer.SaveFrame(shot))
            {
                Log.Error($"Screenshot not saved: {shot}");
                return ExitScreenshotFailed;
            }
            Log.Info($"Screenshot saved: {shot} after {frames} frames");
        }
        return ExitOk;
    }
}
