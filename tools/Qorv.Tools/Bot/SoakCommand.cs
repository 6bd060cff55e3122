using System.Diagnostics;

namespace Qorv.Tools.Bot;

/// <summary>
/// Plays the first world's maps in turn, over and over, until the game time runs out, and checks after
/// every battle: no error or exception, pooled copies and bus listeners back at their baseline, managed
/// memory flat.
/// </summary>
public static class SoakCommand
{
    public const string Help = "[--minutes 30] [--seed 7] [--world 0] [--assets DIR]  play whole campaign battles headless until that much game time has passed and check for leaks";

    // Managed memory may move a little between battles (caches of the tables, interned texts) but not grow.
    private const long MemorySlack = 8L * 1024 * 1024;

    public static int Run(string[] args)
    {
        float minutes = Options.Float(args, "--minutes", 30f);
        int seed = Options.Int(args, "--seed", 7);
        int world = Options.Int(args, "--world", 0);
        var failures = new List<string>();
        var wall = Stopwatch.StartNew();
        float played = 0f;
        int battles = 0, wins = 0;
        long firstMemory = 0, lastMemory = 0;

        using (var session = new BotSession(Options.String(args, "--assets"), seed))
        {
            var maps = BotSession.MapsOf(world);
            // A short battle through one shopping phase first opens the hub's battle windows, which stay (with
            // their listeners): the counts after it are the baseline.
            session.Play(new BotOptions { WorldId = world, MapId = maps[0], Seed = seed - 1, StopAtWave = 1 });
            var baseline = BotSession.Counts();
            firstMemory = SettledMemory();
            while (played < minutes * 60f)
            {
                int map = maps[battles % maps.Count];
                BattleReport report;
                try
                {
                    // Every battle plays to its end (boss, late markets, the end window); a wave the bot cannot
                    // finish gives up on its own after a while. The last battle may run past the soak's time.
                    report = session.Play(new BotOptions { WorldId = world, MapId = map, Seed = seed + battles });
                }
                catch (Exception ex)
                {
                    failures.Add($"battle {battles} (map {map}): {ex.GetType().Name}: {ex.Message}");
                    break;
                }
                battles++;
                if (report.Win) wins++;
                played += report.GameSeconds;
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

                long memory = SettledMemory();
                lastMemory = memory;
                Console.WriteLine($"battle {battles,3}  map {map}  {report.End,-8} wave {report.WaveReached}/{report.TotalWaves}  {report.GameSeconds,7:0}s game  walked {report.HeroPath:0}  enemies up to {report.MostEnemies}  stuck windows {report.StuckWindows}{(report.StuckWindows > 0 ? " (" + string.Join(",", report.StuckWindowIds) + ")" : "")}  memory {memory / 1024 / 1024} MB  pooled {counts.Pooled}  listeners {counts.Listeners.Values.Sum()}");
            }
        }
        // The first short battle filled the caches; from then on memory stays where it was.
        if (battles > 0 && lastMemory - firstMemory > MemorySlack)
            failures.Add($"managed memory grew from {firstMemory / 1024 / 1024} MB after the first short battle to {lastMemory / 1024 / 1024} MB");

        double speed = played / Math.Max(wall.Elapsed.TotalSeconds, 1e-3);
        Console.WriteLine($"{battles} battles, {wins} won, {played / 60f:0.0} minutes of game time in {wall.Elapsed.TotalSeconds:0.0} s ({speed:0}x real time)");
        foreach (var failure in failures) Console.Error.WriteLine("soak: " + failure);
        return failures.Count == 0 ? 0 : 1;
    }

    private static long SettledMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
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
