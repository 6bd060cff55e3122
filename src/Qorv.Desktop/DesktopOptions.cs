using Qorv.Engine.Platform;

namespace Qorv.Desktop;

/// <summary>The desktop command line: the engine's <see cref="CommandLineOptions"/> with a usage line.</summary>
public sealed class DesktopOptions
{
    public const string Usage =
        "usage: Qorv.Desktop [--frames N] [--screenshot FILE.png] [--data-dir DIR] [--dev] [--engine-test] [--arena] [--arena-fight]";

    public const string EngineTestOption = "--engine-test";
    public const string ArenaOption = "--arena";
    public const string ArenaFightOption = "--arena-fight";

    private DesktopOptions(CommandLineOptions parsed, bool engineTest, bool arena, bool arenaFight)
    {
        Parsed = parsed;
        EngineTest = engineTest;
        Arena = arena || arenaFight;
        ArenaFight = arenaFight;
    }

    /// <summary>Runs the engine test scene instead of the game.</summary>
    public bool EngineTest { get; }

    /// <summary>Runs the developer arena instead of the game (developer mode only).</summary>
    public bool Arena { get; }

    /// <summary>The developer arena opens on the fighting units (U switches to the world view).</summary>
    public bool ArenaFight { get; }

    public CommandLineOptions Parsed { get; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames => Parsed.Frames;
    public string? ScreenshotPath => Parsed.ScreenshotPath;
    public string? DataDir => Parsed.DataDir;
    public bool Dev => Parsed.Dev;

    /// <summary>False with every problem of the command line in <paramref name="error"/>.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        var engineTest = args.Contains(EngineTestOption);
        var arena = args.Contains(ArenaOption);
        var arenaFight = args.Contains(ArenaFightOption);
        var rest = args.Where(a => a != EngineTestOption && a != ArenaOption && a != ArenaFightOption).ToArray();
        options = new DesktopOptions(CommandLineOptions.Parse(rest), engineTest, arena, arenaFight);
        error = string.Join(Environment.NewLine, options.Parsed.Errors);
        return options.Parsed.Errors.Count == 0;
    }
}
