using System.Globalization;
using System.Text;

namespace Qorv.Tools.Bot;

/// <summary>
/// Plays N bot runs of every map of a world with every hero and prints, per map and hero, the win rate, the
/// wave reached, the crystals earned and spent and the seconds a wave took; the same as a table file and a
/// plot under the output folder.
/// </summary>
public static class BalanceCommand
{
    public const string Help = "[--runs 5] [--world 0] [--heroes all|0,1] [--maps all|1,2] [--seed 1] [--out out] [--assets DIR]  play bot runs per map and hero and print the balance table and plot";

    public sealed record Row(int Map, int Hero, int Runs, double WinRate, double WaveReached, int TotalWaves,
        double CrystalsEarned, double CrystalsSpent, double SecondsPerWave, int Lost = 0, int GaveUp = 0, int StuckWindows = 0, double Merges = 0);

    public static int Run(string[] args)
    {
        int runs = Math.Max(1, Options.Int(args, "--runs", 5));
        int world = Options.Int(args, "--world", 0);
        int seed = Options.Int(args, "--seed", 1);
        string outDir = Options.String(args, "--out") ?? "out";
        var rows = new List<Row>();
        int errors = 0;

        using (var session = new BotSession(Options.String(args, "--assets"), seed))
        {
            var heroes = Options.IntList(args, "--heroes") ?? BotSession.Heroes();
            var maps = Options.IntList(args, "--maps") is { } only ? only.Select(m => m - 1).ToArray() : BotSession.MapsOf(world);
            foreach (int map in maps)
            foreach (int hero in heroes)
            {
                var reports = new List<BattleReport>();
                for (int run = 0; run < runs; run++)
                    reports.Add(session.Play(new BotOptions { WorldId = world, MapId = map, HeroId = hero, Seed = seed + run * 7919 + map * 104729 }));
                foreach (var report in reports)
                    if (report.StuckWindows > 0) Console.Error.WriteLine($"balance: map {map + 1} hero {hero} seed {report.Seed}: windows stuck: {string.Join(", ", report.StuckWindowIds)}");
                errors += session.Errors.Count;
                foreach (var error in session.Errors) Console.Error.WriteLine($"balance: map {map} hero {hero} logged: {error}");
                session.Errors.Clear();
                rows.Add(Summarise(map, hero, reports));
            }
        }

        string table = Table(rows);
        Console.Write(table);
        Directory.CreateDirectory(outDir);
        File.WriteAllText(Path.Combine(outDir, "balance.md"), table);
        string plot = Path.Combine(outDir, "balance.png");
        BalancePlot.Save(rows, world, plot);
        Console.WriteLine($"wrote {Path.Combine(outDir, "balance.md")} and {plot}");
        return errors == 0 ? 0 : 1;
    }

    public static Row Summarise(int map, int hero, IReadOnlyList<BattleReport> reports)
    {
        var waves = reports.SelectMany(r => r.WaveSeconds).ToArray();
        return new Row(map, hero, reports.Count,
            reports.Count(r => r.Win) / (double)reports.Count,
            reports.Average(r => r.WaveReached),
            reports[0].TotalWaves,
            reports.Average(r => r.CrystalsEarned),
            reports.Average(r => r.CrystalsSpent),
            waves.Length == 0 ? 0 : waves.Average(),
            reports.Count(r => r.End == "lost"),
            reports.Count(r => r.End == "gave up"),
            reports.Sum(r => r.StuckWindows),
            reports.Average(r => r.Merges));
    }

    public static string Table(IReadOnlyList<Row> rows)
    {
        var text = new StringBuilder();
        text.AppendLine("| map | hero | runs | win rate | lost | gave up | wave reached | crystals earned | crystals spent | merges | s per wave | stuck windows |");
        text.AppendLine("|----:|-----:|-----:|---------:|-----:|--------:|-------------:|----------------:|---------------:|-------:|-----------:|--------------:|");
        foreach (var r in rows)
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Map + 1} | {r.Hero} | {r.Runs} | {r.WinRate * 100:0}% | {r.Lost} | {r.GaveUp} | {r.WaveReached:0.0}/{r.TotalWaves} | {r.CrystalsEarned:0} | {r.CrystalsSpent:0} | {r.Merges:0.0} | {r.SecondsPerWave:0.0} | {r.StuckWindows} |"));
        return text.ToString();
    }
}
