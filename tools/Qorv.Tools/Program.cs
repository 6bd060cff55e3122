namespace Qorv.Tools;

/// <summary>Developer commands. Each command is one entry of <see cref="Commands"/>; add new ones there.</summary>
public static class Program
{
    private static readonly Dictionary<string, (string Help, Func<string[], int> Run)> Commands = new(StringComparer.Ordinal)
    {
        ["validate"] = ("[--assets DIR]  check every table of every mode, world and map", TableCommands.Validate),
        ["print-map"] = ("[--assets DIR] [--mode campaign] [--world 0] --map N  print a map's waves, prices and rewards", TableCommands.PrintMap),
        ["check-screenshot"] = (ScreenshotCheck.Help, ScreenshotCheck.Run),
        ["crop-screenshot"] = ("IN OUT X Y W H  keep a rectangle of a PNG at 1:1", ScreenshotCrop.Run),
        ["print-stats"] = (PrintStatsCommand.Help, PrintStatsCommand.Run),
        ["check-texts"] = ("[--assets DIR]  check that every language has every text the code and tables ask for", TextCommands.CheckTexts),
        ["soak"] = (Bot.SoakCommand.Help, Bot.SoakCommand.Run),
        ["balance"] = (Bot.BalanceCommand.Help, Bot.BalanceCommand.Run),
        ["balance-plot"] = (Bot.BalanceCommand.PlotHelp, Bot.BalanceCommand.Plot),
        ["gen-content"] = ("[--out DIR]  rewrite the authored tables from the balance curves", TableCommands.GenerateContent),
    };

    public static int Main(string[] args)
    {
        // The bot's runs go many processes at once: each steps on its own thread rather than all fighting for the cores.
        Qorv.Engine.World.Physics2D.workers = 1;
        if (args.Length == 0 || !Commands.TryGetValue(args[0], out var command))
        {
            if (args.Length > 0) Console.Error.WriteLine("unknown command " + args[0]);
            Console.Error.WriteLine("usage: Qorv.Tools <command> [options]");
            foreach (var (name, (help, _)) in Commands) Console.Error.WriteLine($"  {name} {help}");
            return 2;
        }
        var rest = args[1..];
        try
        {
            ToolOptions.Check(rest, command.Help);
            return command.Run(rest);
        }
        catch (ToolOptionException ex)
        {
            // A mistyped option must not run the command with its defaults: say which, and how it is used.
            Console.Error.WriteLine($"{args[0]}: {ex.Message}");
            Console.Error.WriteLine($"usage: Qorv.Tools {args[0]} {command.Help}");
            return 2;
        }
    }
}

/// <summary>An option the command does not know, or a value it cannot read.</summary>
public sealed class ToolOptionException(string message) : Exception(message);

/// <summary>
/// The options a command takes are the "--name" words of its help text: "[--runs 5]" takes a value, "[--raw]" is a
/// switch. So the help and the check cannot drift apart.
/// </summary>
public static class ToolOptions
{
    public static void Check(string[] args, string help)
    {
        var known = Known(help);
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) continue;
            if (!known.TryGetValue(args[i], out bool takesValue)) throw new ToolOptionException("unknown option " + args[i]);
            if (!takesValue) continue;
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new ToolOptionException(args[i] + " needs a value");
            i++;
        }
    }

    /// <summary>Option name to whether it takes a value, read from a help text.</summary>
    public static Dictionary<string, bool> Known(string help)
    {
        var known = new Dictionary<string, bool>(StringComparer.Ordinal);
        var words = help.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < words.Length; i++)
        {
            var word = words[i].TrimStart('[');
            if (!word.StartsWith("--", StringComparison.Ordinal)) continue;
            bool closed = word.EndsWith(']');
            var name = word.TrimEnd(']');
            bool value = !closed && i + 1 < words.Length && !words[i + 1].StartsWith("--", StringComparison.Ordinal)
                && !words[i + 1].StartsWith("[", StringComparison.Ordinal);
            known[name] = value;
        }
        return known;
    }
}
