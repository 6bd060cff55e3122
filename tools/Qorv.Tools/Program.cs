namespace Qorv.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Qorv.Tools <command> [options]");
        return args.Length == 0 ? 2 : 0;
    }
}
