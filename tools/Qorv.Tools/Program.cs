namespace Qorv.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Qorv.Tools <command> [options]");
            return 2;
        }
        var rest = args[1..];
        switch (args[0])
        {
            case "check-screenshot": return ScreenshotCheck.Run(rest);
            default:
                Console.Error.WriteLine($"unknown command '{args[0]}'");
                return 2;
        }
    }
}
