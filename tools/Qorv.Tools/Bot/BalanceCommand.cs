using System.Globalization;
using System.Text;

namespace Qorv.Tools.Bot;

/// <summary>
/// Plays N bot runs of every map of a world with every hero, for one or more players (idle, steering-only, the
/// full bot), and prints per map and hero the win rate, the wave reached, the crystals earned and spent and the
/// seconds a wave took; then per player and map what a player feels: the win rate, how full the screen is, the
/// hero's lowest health and the boss's lifetime. The same as a table file and a plot under the output folder.
/// </summary>
public static class BalanceCommand
{
    public const string Help = "[--runs 5] [--player idle|steer|full|idle,steer,full] [--world 0] [--heroes all|0,1] [--maps all|1,2] [--seed 1] [--out out] [--assets DIR]  play bot runs per map and hero and print the balance table and plot";

    /// <summary>The screen counts as full from this many enemies in view.</summary>
    public const int FullScreen = 5;

    public sealed record Row(int Map, int Hero, int Runs, double WinRate, double WaveReached, int TotalWaves,
        double CrystalsEarned, double CrystalsSpent, double SecondsPerWave, int Lost = 0, int GaveUp = 0, int StuckWindows = 0, double Merges = 0)
    {
        public BotStyle Player { get; init; } = BotStyle.Full;
        /// <summary>Per wave reached by any run, every on-screen sample of every run.</summary>
        public IReadOnlyList<IReadOnlyList<int>> OnScreen { get; init; } = [];
        /// <summary>Per run, the hero's lowest health as a share of its maximum.</summary>
        public IReadOnlyList<float> LowestHealth { get; init; } = [];
        public IReadOnlyList<float> BossSeconds { get; init; } = [];
        /// <summary>Over every run, the hero's lost health by enemy kind and source.</summary>
        public IReadOnlyDictionary<(string Kind, HurtSource Source), Hurt> HurtBy { get; init; } = new Dictionary<(string, HurtSource), Hurt>();
    }

    public static int Run(string[] args)
    {
        int runs = Math.Max(1, Options.Int(args, "--runs", 5));
        int world = Options.Int(args, "--world", 0);
        int seed = Options.Int(args, "--seed", 1);
        string outDir = Options.String(args, "--out") ?? "out";
        if (!TryParsePlayers(Options.String(args, "--player"), out var players))
        {
            Console.Error.WriteLine("balance: --player takes idle, steer or full (or a comma list of them)");
            return 2;
        }
        var rows = new List<Row>();
        int errors = 0;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        double played = 0, playing = 0;
        int battles = 0;

        string? assets = Options.String(args, "--assets");
        var heroes = Options.IntList(args, "--heroes") ?? BotSession.Heroes();
        var maps = Options.IntList(args, "--maps") is { } only ? only.Select(m => m - 1).ToArray() : BotSession.MapsOf(world);
        // A map or hero the world does not have is a typing slip, not a battle that cannot start.
        var known = BotSession.MapsOf(world);
        if (maps.Where(m => !known.Contains(m)).Select(m => (int?)m).FirstOrDefault() is int badMap)
            throw new ToolOptionException($"world {world} has no map {badMap + 1} (maps are 1 to {known.Count})");
        if (heroes.Where(h => !BotSession.Heroes().Contains(h)).Select(h => (int?)h).FirstOrDefault() is int badHero)
            throw new ToolOptionException($"there is no hero {badHero}");
        foreach (var player in players)
        foreach (int map in maps)
        foreach (int hero in heroes)
        {
            var reports = new List<BattleReport>();
            for (int run = 0; run < runs; run++)
            {
                // Every battle starts from a new player's records: a run's figures are its seed's alone, whatever
                // was played before it or beside it in another process.
                using var session = new BotSession(assets, seed);
                reports.Add(session.Play(new BotOptions { Style = player, WorldId = world, MapId = map, HeroId = hero, Seed = seed + run * 7919 + map * 104729 }));
                errors += session.Errors.Count;
                foreach (var error in session.Errors) Console.Error.WriteLine($"balance: map {map + 1} hero {hero} logged: {error}");
            }
            foreach (var report in reports)
            {
                battles++;
                played += report.GameSeconds;
                playing += report.PlaySeconds;
                if (report.StuckWindows > 0) Console.Error.WriteLine($"balance: map {map + 1} hero {hero} seed {report.Seed}: windows stuck: {string.Join(", ", report.StuckWindowIds)}");
            }
            rows.Add(Summarise(map, hero, reports) with { Player = player });
        }

        string table = Table(rows) + Environment.NewLine + FeelTable(rows) + Environment.NewLine + HurtTable(rows);
        Console.Write(table);
        Directory.CreateDirectory(outDir);
        File.WriteAllText(Path.Combine(outDir, "balance.md"), table);
        string plot = Path.Combine(outDir, "balance.png");
        BalancePlot.Save(rows, world, plot);
        Console.WriteLine($"wrote {Path.Combine(outDir, "balance.md")} and {plot}");
        Console.WriteLine($"{battles} battles, " + SoakCommand.Speed(played, wall.Elapsed.TotalSeconds, playing));
        return errors == 0 ? 0 : 1;
    }

    public const string PlotHelp = "OUT.png IN.md...  draw one plot from the per-hero tables of balance runs played apart (by player or by maps)";

    /// <summary>Reads the per-hero rows of balance tables (runs played in parallel, by player or by maps) and draws them
    /// as one plot.</summary>
    public static int Plot(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: Qorv.Tools balance-plot OUT.png IN.md...");
            return 2;
        }
        var rows = new List<Row>();
        foreach (var file in args[1..])
            foreach (var line in File.ReadLines(file))
                if (ParseRow(line) is { } row) rows.Add(row);
        if (rows.Count == 0)
        {
            Console.Error.WriteLine("balance-plot: no per-hero rows in " + string.Join(", ", args[1..]));
            return 1;
        }
        BalancePlot.Save(rows, 0, args[0]);
        return 0;
    }

    /// <summary>A per-hero row of <see cref="Table"/> (player, map, hero, runs, win rate, ..., wave reached), or null.</summary>
    public static Row? ParseRow(string line)
    {
        var cells = line.Split('|', StringSplitOptions.TrimEntries);
        if (cells.Length < 10 || !Enum.TryParse<BotStyle>(cells[1], true, out var player)
            || !int.TryParse(cells[2], CultureInfo.InvariantCulture, out int map) || !int.TryParse(cells[3], CultureInfo.InvariantCulture, out int hero)
            || !int.TryParse(cells[4], CultureInfo.InvariantCulture, out int runs) || !cells[5].EndsWith('%')) return null;
        double win = double.Parse(cells[5].TrimEnd('%'), CultureInfo.InvariantCulture) / 100;
        var reached = cells[8].Split('/');
        return new Row(map - 1, hero, runs, win, double.Parse(reached[0], CultureInfo.InvariantCulture), int.Parse(reached[1], CultureInfo.InvariantCulture), 0, 0, 0)
        {
            Player = player,
        };
    }

    public static bool TryParsePlayers(string? option, out BotStyle[] players)
    {
        players = [BotStyle.Full];
        if (option is null) return true;
        var parsed = new List<BotStyle>();
        foreach (var name in option.Split(','))
        {
            if (!Enum.TryParse<BotStyle>(name.Trim(), ignoreCase: true, out var style) || !Enum.IsDefined(style)) return false;
            parsed.Add(style);
        }
        players = parsed.ToArray();
        return players.Length > 0;
    }

    public static Row Summarise(int map, int hero, IReadOnlyList<BattleReport> reports)
    {
        var waves = reports.SelectMany(r => r.WaveSeconds).ToArray();
        int reached = reports.Max(r => r.OnScreen.Count);
        var onScreen = new List<IReadOnlyList<int>>();
        for (int w = 0; w < reached; w++)
            onScreen.Add(reports.Where(r => w < r.OnScreen.Count).SelectMany(r => r.OnScreen[w]).ToArray());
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
            reports.Average(r => r.Merges))
        {
            OnScreen = onScreen,
            LowestHealth = reports.Select(r => r.LowestHealth).ToArray(),
            BossSeconds = reports.SelectMany(r => r.BossSeconds).ToArray(),
            HurtBy = SumHurt(reports.Select(r => r.HurtBy)),
        };
    }

    public static string Table(IReadOnlyList<Row> rows)
    {
        var text = new StringBuilder();
        text.AppendLine("| player | map | hero | runs | win rate | lost | gave up | wave reached | crystals earned | crystals spent | merges | s per wave | stuck windows |");
        text.AppendLine("|:-------|----:|-----:|-----:|---------:|-----:|--------:|-------------:|----------------:|---------------:|-------:|-----------:|--------------:|");
        foreach (var r in rows)
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {Name(r.Player)} | {r.Map + 1} | {r.Hero} | {r.Runs} | {r.WinRate * 100:0}% | {r.Lost} | {r.GaveUp} | {r.WaveReached:0.0}/{r.TotalWaves} | {r.CrystalsEarned:0} | {r.CrystalsSpent:0} | {r.Merges:0.0} | {r.SecondsPerWave:0.0} | {r.StuckWindows} |"));
        return text.ToString();
    }

    /// <summary>One line per player and map over every hero: the win rate, the median enemies on screen in the
    /// first and the last wave, the share of wave time with a full screen, the lowest health (the median run's
    /// and the worst run's) and the boss's shortest and median lifetime.</summary>
    public static string FeelTable(IReadOnlyList<Row> rows)
    {
        var text = new StringBuilder();
        text.AppendLine($"| player | map | win rate | on screen, first wave | on screen, last wave | time with {FullScreen}+ on screen | lowest health (median, worst) | boss lives (shortest, median) |");
        text.AppendLine("|:-------|----:|---------:|----------------------:|---------------------:|--------------------:|------------------------------:|------------------------------:|");
        foreach (var group in rows.GroupBy(r => (r.Player, r.Map)).OrderBy(g => g.Key.Player).ThenBy(g => g.Key.Map))
        {
            var m = Merge(group.ToArray());
            string boss = m.BossSeconds.Count == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{m.BossSeconds.Min():0.0} s, {Median(m.BossSeconds):0.0} s");
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {Name(group.Key.Player)} | {group.Key.Map + 1} | {m.WinRate * 100:0}% | {Median(m.First):0} | {Median(m.Last):0} | {m.Full * 100:0.0}% | {Median(m.Lowest) * 100:0}%, {m.Lowest.DefaultIfEmpty(1f).Min() * 100:0}% | {boss} |"));
        }
        return text.ToString();
    }

    private static Dictionary<(string, HurtSource), Hurt> SumHurt(IEnumerable<IReadOnlyDictionary<(string Kind, HurtSource Source), Hurt>> parts)
    {
        var sum = new Dictionary<(string, HurtSource), Hurt>();
        foreach (var part in parts)
            foreach (var (key, hurt) in part)
            {
                var had = sum.GetValueOrDefault(key);
                sum[key] = new Hurt(had.Hits + hurt.Hits, had.Health + hurt.Health);
            }
        return sum;
    }

    /// <summary>Per player and map over every hero, where the hero's health went: the share of the lost health and
    /// the hits of each enemy kind and source, the largest first ("-": a hit that names no attacker).</summary>
    public static string HurtTable(IReadOnlyList<Row> rows, int top = 6)
    {
        var text = new StringBuilder();
        text.AppendLine("| player | map | health lost per run | where it went (share, hits per run, health per hit) |");
        text.AppendLine("|:-------|----:|--------------------:|:----------------------------------------------------|");
        foreach (var group in rows.GroupBy(r => (r.Player, r.Map)).OrderBy(g => g.Key.Player).ThenBy(g => g.Key.Map))
        {
            int runs = group.Sum(r => r.Runs);
            var sum = SumHurt(group.Select(r => r.HurtBy));
            float total = sum.Values.Sum(h => h.Health);
            var parts = sum.OrderByDescending(p => p.Value.Health).Take(top).Select(p => string.Create(CultureInfo.InvariantCulture,
                $"{p.Key.Item1} {p.Key.Item2.ToString().ToLowerInvariant()} {p.Value.Health / MathF.Max(1f, total) * 100:0}% ({p.Value.Hits / (double)runs:0.#}, {p.Value.Health / p.Value.Hits:0.#})"));
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {Name(group.Key.Player)} | {group.Key.Map + 1} | {total / runs:0} | {string.Join("; ", parts)} |"));
        }
        return text.ToString();
    }

    /// <summary>What the feel table shows of a group of rows: samples of the first and the last wave (the boss's),
    /// the share of every sample with a full screen.</summary>
    public sealed record Feel(double WinRate, IReadOnlyList<int> First, IReadOnlyList<int> Last, double Full,
        IReadOnlyList<float> Lowest, IReadOnlyList<float> BossSeconds);

    public static Feel Merge(IReadOnlyList<Row> rows)
    {
        int runs = rows.Sum(r => r.Runs);
        int waves = rows.Max(r => r.TotalWaves);
        var first = rows.Where(r => r.OnScreen.Count > 0).SelectMany(r => r.OnScreen[0]).ToArray();
        var last = rows.Where(r => r.OnScreen.Count >= waves).SelectMany(r => r.OnScreen[waves - 1]).ToArray();
        var all = rows.SelectMany(r => r.OnScreen).SelectMany(w => w).ToArray();
        double full = all.Length == 0 ? 0 : all.Count(n => n >= FullScreen) / (double)all.Length;
        return new Feel(rows.Sum(r => r.WinRate * r.Runs) / runs, first, last, full,
            rows.SelectMany(r => r.LowestHealth).ToArray(), rows.SelectMany(r => r.BossSeconds).ToArray());
    }

    public static double Median(IReadOnlyList<int> values) => Median(values.Select(v => (float)v).ToArray());

    /// <summary>The middle value, or the mean of the two middle ones; 0 for none.</summary>
    public static double Median(IReadOnlyList<float> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }

    public static string Name(BotStyle player) => player.ToString().ToLowerInvariant();
}
