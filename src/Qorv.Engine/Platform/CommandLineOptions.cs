using System.Globalization;

namespace Qorv.Engine.Platform;

/// <summary>
/// Options of the desktop host: <c>--frames N</c> (quit after N frames), <c>--screenshot FILE</c>,
/// <c>--data-dir DIR</c>, <c>--dev</c>, <c>--showcase LANG</c> (a culture or "all") and <c>--dev-screens</c>. Problems are collected in <see cref="Errors"/>, never thrown.
/// </summary>
public sealed class CommandLineOptions
{
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? DataDir { get; private set; }
    public bool Dev { get; private set; }
    /// <summary>The culture to show the language window in ("en", "th", "zh-CN"...), or "all".</summary>
    public string? Showcase { get; private set; }
    public bool DevScreens { get; private set; }
    public IReadOnlyList<string> Errors => errors;

    private readonly List<string> errors = new();

    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--dev":
                    o.Dev = true;
                    break;
                case "--showcase":
                    if (o.TakeValue(args, ref i, arg) is { } language) o.Showcase = language;
                    break;
                case "--dev-screens":
                    o.DevScreens = true;
                    break;
                case "--frames":
                    if (o.TakeValue(args, ref i, arg) is { } n)
                    {
                        if (int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0)
                            o.Frames = frames;
                        else
                            o.errors.Add($"--frames needs a positive whole number, got \"{n}\".");
                    }
                    break;
                case "--screenshot":
                    if (o.TakeValue(args, ref i, arg) is { } file) o.ScreenshotPath = file;
                    break;
                case "--data-dir":
                    if (o.TakeValue(args, ref i, arg) is { } dir) o.DataDir = dir;
                    break;
                default:
                    o.errors.Add($"Unknown option \"{arg}\".");
                    break;
            }
        }
        return o;
    }

    private string? TakeValue(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            errors.Add($"{option} needs a value.");
            return null;
        }
        var value = args[++i];
        if (value.Length > 0) return value;
        errors.Add($"{option} needs a value.");
        return null;
    }

    /// <summary>Developer mode is on with <c>--dev</c> or the "developer_mode" setting of the user data folder.</summary>
    public bool DeveloperMode(SettingsFile settings) => Dev || settings.GetBool(SettingsFile.DeveloperModeKey);
}
