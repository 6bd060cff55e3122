using Qorv.Engine.Platform;

namespace Qorv.Desktop;

/// <summary>The desktop command line: the engine's <see cref="CommandLineOptions"/> with a usage line.</summary>
public sealed class DesktopOptions
{
    public const string Usage =
        "usage: Qorv.Desktop [--frames N] [--screenshot FILE.png] [--screenshot-at N FILE.png] [--data-dir DIR] [--dev] [--arena] [--arena-fight [--arena-skill ACTION]] [--battle-shot hud|pause|revive|end|victory|levelup|market|crate|challenge|wave5|map3wave8|boss|hero[:LANG]] [--mode-shot tower|setup|trial|nextwave|tickets|offer[:LANG]] [--dev-screens] [--showcase LANG|all] [--engine-test]";

    public const string EngineTestOption = "--engine-test";
    public const string ArenaOption = "--arena";
    public const string ArenaFightOption = "--arena-fight";
    public const string BattleShotOption = "--battle-shot";
    public const string ModeShotOption = "--mode-shot";
    public const string ArenaSkillOption = "--arena-skill";
    public const string ScreenshotAtOption = "--screenshot-at";

    private DesktopOptions(CommandLineOptions parsed, bool engineTest, bool arena, bool arenaFight, string? battleShot, (int Frame, string Path)? earlyShot)
    {
        EarlyScreenshot = earlyShot;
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

    /// <summary>The mode screen a developer run opens and then quits at (tower, setup, trial, nextwave, tickets, offer), or none.</summary>
    public string? ModeShot { get; private set; }

    /// <summary>The action the fighting arena's picker casts at once (a boss's skill for a boss's kind), or none.</summary>
    public string? ArenaSkill { get; private set; }

    public CommandLineOptions Parsed { get; }

    /// <summary>A frame kept on the way (after that many frames), beside the last one: two frames show what moved.</summary>
    public (int Frame, string Path)? EarlyScreenshot { get; }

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
            if (shot is null || !BattleShots.TryParse(shot, out _, out _)) shotError = $"{BattleShotOption} needs one of: {string.Join(", ", BattleShots.Moments)}, optionally followed by :LANG";
            rest.RemoveRange(at, Math.Min(2, rest.Count - at));
        }
        string? modeShot = null, modeShotError = null;
        at = rest.IndexOf(ModeShotOption);
        if (at >= 0)
        {
            modeShot = at + 1 < rest.Count ? rest[at + 1] : null;
            if (modeShot is null || !ModeShots.TryParse(modeShot, out _, out _)) modeShotError = $"{ModeShotOption} needs one of: {string.Join(", ", ModeShots.Moments)}, optionally followed by :LANG";
            rest.RemoveRange(at, Math.Min(2, rest.Count - at));
        }
        string? skill = null, skillError = null;
        at = rest.IndexOf(ArenaSkillOption);
        if (at >= 0)
        {
            skill = at + 1 < rest.Count ? rest[at + 1] : null;
            if (skill is null || !Enum.TryParse<Qorv.Data.ActionType>(skill, out _)) skillError = $"{ArenaSkillOption} needs an action name, such as SummonPillar";
            rest.RemoveRange(at, Math.Min(2, rest.Count - at));
        }
        (int, string)? early = null;
        string? earlyError = null;
        at = rest.IndexOf(ScreenshotAtOption);
        if (at >= 0)
        {
            if (at + 2 < rest.Count && int.TryParse(rest[at + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var frame) && frame > 0)
                early = (frame, rest[at + 2]);
            else earlyError = $"{ScreenshotAtOption} needs a frame count above 0 and a file";
            rest.RemoveRange(at, Math.Min(3, rest.Count - at));
        }
        options = new DesktopOptions(CommandLineOptions.Parse(rest.ToArray()), engineTest, arena, arenaFight, shot, early) { ArenaSkill = skill, ModeShot = modeShot };
        var errors = options.Parsed.Errors.ToList();
        if (shotError is not null) errors.Add(shotError);
        if (skillError is not null) errors.Add(skillError);
        if (modeShotError is not null) errors.Add(modeShotError);
        if (earlyError is not null) errors.Add(earlyError);
        error = string.Join(Environment.NewLine, errors);
        return errors.Count == 0;
    }
}
