using System.Diagnostics;
using System.Globalization;
using Qorv.App;

namespace Qorv.Tools.Bot;

/// <summary>
/// Plays the first world's maps in turn, over and over, until the battle count, the game time or the wall
/// time runs out, and checks after every battle: no error or exception, pooled copies and bus listeners back
/// at their baseline. Managed memory after a full collection is printed per battle, and a rise over the last
/// half of the run (the slope of a least-squares line) fails it: a battle that leaves something reachable
/// shows there, whatever the first battles filled.
/// </summary>
public static class SoakCommand
{
    public const string Help = "[--battles N] [--minutes 30] [--wall-minutes M] [--battle-seconds S] [--max-slope-kb 1] [--seed 7] [--world 0] [--assets DIR]"
        + "  play campaign battles headless, each to its end (or N battles, M minutes of game or wall time, each battle up to S game seconds) and check for leaks";

    // Below this many battles in the half that is measured, a slope says more about the collector than about a leak.
    public const int MinSlopeSamples = 20;

    public static int Run(string[] args)
    {
        int maxBattles = Options.Int(args, "--battles", int.MaxValue);
        // Without a battle count the game time bounds the run, as it always did.
        float minutes = Options.Float(args, "--minutes", maxBattles == int.MaxValue ? 30f : float.PositiveInfinity);
        float wallMinutes = Options.Float(args, "--wall-minutes", float.PositiveInfinity);
        float battleSeconds = Options.Float(args, "--battle-seconds", float.NaN);
        double maxSlope = Options.Float(args, "--max-slope-kb", 1f) * 1024.0;
        int seed = Options.Int(args, "--seed", 7);
        int world = Options.Int(args, "--world", 0);
        var failures = new List<string>();
        var wall = Stopwatch.StartNew();
        float played = 0f;
        double playing = 0;
        int battles = 0, wins = 0;
        var memory = new List<long>();

        using (var session = new BotSession(Options.String(args, "--assets"), seed))
        {
            var maps = BotSession.MapsOf(world);
            // A short battle through one shopping phase first opens the hub's battle windows, which stay (with
            // their listeners): the counts after it are the baseline.
            session.Play(new BotOptions { WorldId = world, MapId = maps[0], Seed = seed - 1, StopAtWave = 1 });
            var baseline = BotSession.Counts();
            while (battles < maxBattles && played < minutes * 60f && wall.Elapsed.TotalMinutes < wallMinutes)
            {
                int map = maps[battles % maps.Count];
                BattleReport report;
                try
                {
                    // Every battle plays to its end (boss, late markets, the end window) unless a battle length is
                    // given; a wave the bot cannot finish gives up on its own after a while.
                    var options = new BotOptions { WorldId = world, MapId = map, Seed = seed + battles };
                    if (!float.IsNaN(battleSeconds)) options = options with { StopAfter = battleSeconds };
                    // Besides the campaign, one tower floor and one trial preset, played first.
                    if (battles == 0) options = options with { Mode = GameMode.Tower, WorldId = 0, MapId = 0 };
                    else if (battles == 1) options = options with { Mode = GameMode.TrialMode, PresetId = 0 };
                    report = session.Play(options);
                }
                catch (Exception ex)
                {
                    failures.Add($"battle {battles} (map {map}): {ex.GetType().Name}: {ex.Message}");
                    break;
                }
                battles++;
                if (report.Win) wins++;
                played += report.GameSeconds;
                playing += report.PlaySeconds;
                foreach (var error in session.Errors) failures.Add($"battle {battles} (map {map}) logged: {error}");
                session.Errors.Clear();

                var counts = BotSession.Counts();
                if (counts.Pooled > baseline.Pooled)
                    failures.Add($"battle {battles} (map {map}): {counts.Pooled} pooled copies live after it, {baseline.Pooled} before");
                var changes = BotSession.ListenersAdded(baseline.Listeners, counts.Listeners);
                if (changes.Count > 0)
                {
                    failures.Add($"battle {battles} (map {map}): bus listeners left behind: {string.Join(", ", changes)}");
                    foreach (var change in changes)
                        failures.Add("  " + change.Split(' ')[0] + ": " + string.Join("; ", BotSession.Listeners(change.Split(' ')[0])));
                }
                // The first battle's hub panels may still let go of listeners during the next one.
                baseline = (Math.Min(baseline.Pooled, counts.Pooled), counts.Listeners);

                long settled = SettledMemory();
                memory.Add(settled);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"battle {battles,3}  {report.Mode} map {report.MapId}  {report.End,-8} wave {report.WaveReached}/{report.TotalWaves}  {report.GameSeconds,7:0}s game  walked {report.HeroPath:0}  enemies up to {report.MostEnemies}  stuck windows {report.StuckWindows}{(report.StuckWindows > 0 ? " (" + string.Join(",", report.StuckWindowIds) + ")" : "")}  memory {settled / 1024.0:0} KB  pooled {counts.Pooled}  listeners {counts.Listeners.Values.Sum()}"));
            }
        }

        var half = memory.Skip(memory.Count / 2).ToArray();
        if (half.Length >= MinSlopeSamples)
        {
            double slope = MemorySlope.BytesPerBattle(half);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"managed memory over the last {half.Length} battles: {slope / 1024.0:+0.00;-0.00} KB per battle (at most {maxSlope / 1024.0:0.##} KB), {half[0] / 1024} KB to {half[^1] / 1024} KB"));
            if (slope > maxSlope)
                failures.Add(string.Create(CultureInfo.InvariantCulture,
                    $"managed memory grows by {slope / 1024.0:0.00} KB per battle over the last {half.Length} battles (at most {maxSlope / 1024.0:0.##} KB)"));
        }
        else Console.WriteLine($"managed memory: {battles} battles are too few for a slope (it takes {2 * MinSlopeSamples})");

        Console.WriteLine($"{battles} battles, {wins} won, " + Speed(played, wall.Elapsed.TotalSeconds, playing));
        foreach (var failure in failures) Console.Error.WriteLine("soak: " + failure);
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>How fast the run played against its battles' own frames: what the set-ups, ways out and checks cost.</summary>
    public static string Speed(double gameSeconds, double wallSeconds, double playSeconds) => string.Create(CultureInfo.InvariantCulture,
        $"{gameSeconds / 60:0.0} minutes of game time in {wallSeconds:0.0} s ({gameSeconds / Math.Max(wallSeconds, 1e-3):0}x real time; the battles' frames alone {gameSeconds / Math.Max(playSeconds, 1e-3):0}x)");

    // The finalizers owed by the battle's own collections run first, so one full collection takes what they let go.
    // Nothing of the game's is finalized per battle (only the runtime's own pool trimmers and the abilities' weak
    // table as it grows), and a second collection after it read the same within a few KB either way, at about a
    // third of the reading's time.
    private static long SettledMemory()
    {
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(false);
    }
}

/// <summary>How fast a series of memory readings rises: the slope of its least-squares line, in bytes per reading.</summary>
public static class MemorySlope
{
    public static double BytesPerBattle(IReadOnlyList<long> readings)
    {
        int n = readings.Count;
        if (n < 2) return 0;
        double meanX = (n - 1) / 2.0, meanY = 0;
        for (int i = 0; i < n; i++) meanY += readings[i];
        meanY /= n;
        double num = 0, den = 0;
        for (int i = 0; i < n; i++)
        {
            num += (i - meanX) * (readings[i] - meanY);
            den += (i - meanX) * (i - meanX);
        }
        return num / den;
    }
}

/// <summary>Reading "--name value" options of a command.</summary>
internal static class Options
{
    public static string? String(string[] args, string name) => TableCommands.Option(args, name);

    /// <summary>The option's whole number, the fallback when it is not given; a value that is no number is an error.</summary>
    public static int Int(string[] args, string name, int fallback)
    {
        if (String(args, name) is not { } s) return fallback;
        return int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v)
            ? v : throw new ToolOptionException($"{name} takes a whole number, not \"{s}\"");
    }

    /// <summary>"1,2" as numbers; null when the option is missing or "all".</summary>
    public static IReadOnlyList<int>? IntList(string[] args, string name)
    {
        if (String(args, name) is not { } s || s == "all") return null;
        var parts = s.Split(',');
        var list = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out list[i]))
                throw new ToolOptionException($"{name} takes all or numbers with commas, not \"{s}\"");
        return list;
    }

    public static float Float(string[] args, string name, float fallback)
    {
        if (String(args, name) is not { } s) return fallback;
        return float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw new ToolOptionException($"{name} takes a number, not \"{s}\"");
    }
}
