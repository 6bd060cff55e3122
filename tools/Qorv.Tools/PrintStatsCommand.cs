/*
 * Shows on the console how a unit's stats are built up. Run reads the arguments, sets the static
 * asset source and managers to the chosen folder, mode and map, and passes the unit to
 * StatReport.Write. That hands a Trace to StatManager.InitStatCharacter, which reports its steps
 * through it, and then prints the finished table. The static setup must come before the default
 * rarity lookup and the assembly, as both depend on the managers. The exit code is 0 on success, 1
 * when assembly fails and 2 on bad usage.
 */
using System.Globalization;
using Qorv.Engine.Assets;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tools;

/// <summary>print-stats: a unit's stat table as the game assembles it from the authored tables, step by step.</summary>
internal static class PrintStatsCommand
{
    /// <summary>
    /// Also read by ToolOptions.Check, which takes the accepted options from this text: --assets
    /// and --mode need a value because a word follows them, while --raw is a switch because its
    /// bracket closes at once.
    /// </summary>
    public const string Help = "hero|weapon|enemy|pet ID [RARITY] [MAP|WORLD:MAP] [--assets DIR] [--mode campaign] [--raw]  print a unit's assembled stats step by step";

    public static int Run(string[] args)
    {
        var positional = Positional(args);
        if (positional.Count < 2) return Usage("a kind and an id are required");
        CharacterType? kind = positional[0] switch
        {
            "hero" => CharacterType.Hero,
            "weapon" => CharacterType.Weapon,
            "enemy" => CharacterType.Enemy,
            "pet" => CharacterType.Pet,
            _ => null,
        };
        if (kind is null) return Usage("unknown kind " + positional[0]);
        if (!int.TryParse(positional[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return Usage("the id must be a number");

        int worldId = 0, mapId = 0;
        // The map is the fourth positional argument, so it can only be given after a rarity.
        // Without it, world and map stay 0.
        if (positional.Count > 3 && !ParseMap(positional[3], out worldId, out mapId)) return Usage("the map is N or WORLD:MAP");
        var modeName = TableCommands.Option(args, "--mode") ?? "campaign";
        // The -1 stands for no match. The plain default would be the enum's 0, which could not be
        // told apart from a mode that was found.
        var mode = Enum.GetValues<GameMode>().FirstOrDefault(m => LoadResourceController.SnakeLower(m) == modeName, (GameMode)(-1));
        if ((int)mode < 0) return Usage("unknown mode " + modeName);

        LoadResourceController.Source = new FolderAssetSource(TableCommands.Option(args, "--assets"));
        // Caches are cleared after the source is switched, so tables loaded from here on come from
        // the chosen folder.
        InfoManager.ClearCaches();
        StatManager.Reset();
        ModeManager.Reset();
        ModeManager.SetMode(mode);
        ModeManager.SetStageSelect(worldId, mapId);

        Rarity rarity;
        if (positional.Count > 2)
        {
            if (!TryRarity(positional[2], out rarity)) return Usage("unknown rarity " + positional[2]);
        }
        else rarity = DefaultRarity(kind.Value, id);

        // The report is buffered so that a failure can still print the steps gathered so far
        // before the error message, showing how far the assembly got.
        var output = new StringWriter(CultureInfo.InvariantCulture);
        try
        {
            StatReport.Write(output, kind.Value, id, rarity, args.Contains("--raw"), modeName, worldId, mapId);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            Console.Write(output.ToString());
            Console.Error.WriteLine("print-stats: " + ex.Message);
            return 1;
        }
        Console.Write(output.ToString());
        return 0;
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine("print-stats: " + problem);
        Console.Error.WriteLine("usage: print-stats " + Help);
        return 2;
    }

    /// <summary>
    /// An option that takes a value must be named here, or its value is counted as positional. With
    /// it, "hero 3 --mode campaign --raw" leaves hero and 3.
    /// </summary>
    private static List<string> Positional(string[] args)
    {
        var list = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is "--assets" or "--mode") { i++; continue; }
            if (args[i].StartsWith("--", StringComparison.Ordinal)) continue;
            list.Add(args[i]);
        }
        return list;
    }

    /// <summary>
    /// "5" gives world 0, map 5, and "2:5" gives world 2, map 5. NumberStyles.None refuses signs
    /// and spaces, so neither number can be negative. A bad world part falls through to the last
    /// line, which fails on the colon.
    /// </summary>
    internal static bool ParseMap(string text, out int worldId, out int mapId)
    {
        worldId = 0;
        var parts = text.Split(':');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out worldId))
            return int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out mapId);
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out mapId);
    }

    internal static bool TryRarity(string text, out Rarity rarity)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && Enum.IsDefined((Rarity)n))
        {
            rarity = (Rarity)n;
            return true;
        }
        // Enum.TryParse also accepts numbers, even undefined ones, so the name path checks
        // IsDefined and turns numeric text away.
        return Enum.TryParse(text, ignoreCase: true, out rarity) && Enum.IsDefined(rarity) && !int.TryParse(text, out _);
    }

    // The battle assembles heroes and enemies at Common; items and pets start at their lowest rarity.
    private static Rarity DefaultRarity(CharacterType kind, int id) => kind switch
    {
        CharacterType.Weapon => InfoManager.GetLowestRarity(ResourceType.Weapon, id),
        CharacterType.Pet => InfoManager.GetLowestRarity(ResourceType.Pet, id),
        _ => Rarity.Common,
    };
}

/// <summary>The text of print-stats.</summary>
internal static class StatReport
{
    /// <summary>
    /// The numbered steps are written while InitStatCharacter runs, so they come before the final
    /// table. If it throws, the text so far stays in the writer for Run to print.
    /// </summary>
    public static void Write(TextWriter w, CharacterType kind, int id, Rarity rarity, bool isRawStat, string mode, int worldId, int mapId)
    {
        w.Write($"{LoadResourceController.SnakeLower(kind)} {id} at {rarity}");
        if (kind == CharacterType.Enemy) w.Write($" on {mode} world {worldId} map {mapId}");
        if (isRawStat) w.Write(" (raw stats)");
        w.WriteLine();
        var trace = new Trace(w);
        var table = StatManager.InitStatCharacter(kind, id, rarity, isRawStat, null, trace);
        w.WriteLine();
        w.WriteLine("Assembled table (base = defaults + base changes; value = with modifiers, capped)");
        w.WriteLine($"  {"stat",-16} {"base",10} {"modifiers",10} {"value",10}");
        foreach (var type in table.StatTypes)
        {
            var stat = table.GetStat(type)!;
            // Only a StatModifiable carries a modifier; other stats show 0 in that column.
            float mods = stat is StatModifiable m ? m.StatModifierValue : 0f;
            w.WriteLine($"  {type,-16} {Num(stat.StatBaseValue),10} {Num(mods),10} {Num(stat.StatValue),10}");
        }
    }

    internal static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// A raw 5 prints as +5 and a raw -5 as -5, the minus coming from Num. Other value types get a
    /// percent sign in front: %5.
    /// </summary>
    private static string Entries(Stat[]? stats) =>
        stats is null ? "(none)" : stats.Length == 0 ? "(empty)"
        : string.Join(", ", stats.Select(s => $"{s.statType} {(s.valueType == StatValueType.Raw ? (s.baseValue < 0 ? "" : "+") : "%")}{Num(s.baseValue)}"));

    private sealed class Trace(TextWriter w) : IStatAssemblyTrace
    {
        /// <summary>
        /// Stat values as of the latest snapshot, indexed by the enum's number. A stat not yet seen
        /// compares against 0.
        /// </summary>
        private readonly float[] last = new float[StatTypeSet.Count];
        private int step;

        /// <summary>
        /// Records the starting values without printing, so the next step lists only what it
        /// changed and not the defaults as a rise from 0.
        /// </summary>
        public void Table(StatsCollectionRuntime table) => Snapshot(table);

        public void Step(string name, Stat[]? applied, StatsCollectionRuntime? after)
        {
            step++;
            w.WriteLine($"{step}. {name}: {Entries(applied)}");
            // Without a table the snapshot stays as it is, so a change made meanwhile shows up
            // under the next step that has one.
            if (after is null) return;
            foreach (var type in after.StatTypes)
            {
                float now = after.GetStat(type)!.StatValue;
                if (now != last[(int)type]) w.WriteLine($"     {type,-16} {Num(last[(int)type]),10} -> {Num(now)}");
            }
            // Taken after the comparison; earlier, it would overwrite the old values and no change
            // would be found.
            Snapshot(after);
        }

        private void Snapshot(StatsCollectionRuntime table)
        {
            foreach (var type in table.StatTypes) last[(int)type] = table.GetStat(type)!.StatValue;
        }
    }
}
