namespace Qorv.Desktop;

/// <summary>
/// The desktop command line. Kept tiny on purpose: the engine's own option parser takes over
/// once the host is wired; this only has to get a run, a frame limit and a screenshot going.
/// </summary>
public sealed class DesktopOptions
{
    public const string Usage =
        "usage: Qorv.Desktop [--frames N] [--screenshot FILE.png] [--data-dir DIR] [--dev]";

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? DataDir { get; private set; }
    public bool Dev { get; private set; }

    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--dev":
                    options.Dev = true;
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, arg, out var frames, out error)) return false;
                    if (!int.TryParse(frames, System.Globalization.NumberStyles.None,
                            System.Globalization.CultureInfo.InvariantCulture, out var n) || n <= 0)
                    {
                        error = $"--frames needs a positive whole number, got '{frames}'";
                        return false;
                    }
                    options.Frames = n;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, arg, out var shot, out error)) return false;
                    options.ScreenshotPath = shot;
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, arg, out var dir, out error)) return false;
                    options.DataDir = dir;
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return false;
            }
        }
        return true;
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, string name, out string value, out string error)
    {
        // A following option is a missing value, not the value itself.
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{name} needs a value";
            return false;
        }
        value = args[++i];
        error = "";
        return true;
    }
}
