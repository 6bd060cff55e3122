namespace Qorv.Tools;

/// <summary>Developer commands. Each command is one entry of <see cref="Commands"/>; add new ones there.</summary>
public static class Program
{
    private static readonly Dictionary<string, (string Help, Func<string[], int> Run)> Commands = new(StringComparer.Ordinal)
    {
        ["validate"] = ("[--assets DIR]  check every table of every mode, world and map", TableCommands.Validate),
        ["print-map"] = ("[--assets DIR] [--mode campaign] [--world 0] --map N  print a map's waves, prices and rewards", TableCommands.PrintMap),
        ["check-screenshot"] = ("FILE  fail when a PNG is missing, unreadable or one colour", ScreenshotCheck.Run),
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
        if (args.Length == 0 || !Commands.TryGetValue(args[0], out var command))
        {
            Console.Error.WriteLine("usage: Qorv.Tools <command> [options]");
            foreach (var (name, (help, _)) in Commands) Console.Error.WriteLine($"  {name} {help}");
            return 2;
        }
        return command.Run(args[1..]);
    }
}
