using Qorv.Engine.Platform;

namespace Qorv.Desktop;

/// <summary>The desktop command line: the engine's <see cref="CommandLineOptions"/> with a usage line.</summary>
public sealed class DesktopOptions
{
    public const string Usage =
        "usage: Qorv.Desktop [--frames N] [--screenshot FILE.png] [--data-dir DIR] [--dev] [--arena] [--arena-fight] [--battle-shot hud|pause|revive|end|levelup|market|crate|wave5|map3wave8|boss|hero] [--dev-screens] [--showcase LANG|all] [--engine-test]";

    public const string EngineTestOption = "--engine-test";
    public const string ArenaOption = "--arena";
    public const string ArenaFightOption = "--arena-fight";
    public const string BattleShotOption = "--battle-shot";

    private DesktopOptions(CommandLineOptions parsed, bool engineTest, bool arena, bool arenaFight, string? battleShot)
    {
        BattleShot = battleShot;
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

    /// <summary>The battle moment a developer run plays to and then quits at (hud, revive or end), or none.</summary>
    public string? BattleShot { get; }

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
        var rest = args.Where(a => a != EngineTestOption && a != ArenaOption && a != ArenaFightOption).ToList();
        string? shot = null, shotError = null;
        int at = rest.IndexOf(BattleShotOption);
        if (at >= 0)
        {
            shot = at + 1 < rest.Count ? rest[at + 1] : null;
            if (shot is null || !BattleShots.Moments.Contains(shot)) shotError = $"{BattleShotOption} needs one of: {string.Join(", ", BattleShots.Moments)}";
            rest.RemoveRange(at, Math.Min(2, rest.Count - at));
        }
        options = new DesktopOptions(CommandLineOptions.Parse(rest.ToArray()), engineTest, arena, arenaFight, shot);
        var errors = options.Parsed.Errors.ToList();
        if (shotError is not null) errors.Add(shotError);
        error = string.Join(Environment.NewLine, errors);
        return errors.Count == 0;
    }
}
