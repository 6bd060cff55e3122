namespace Qorv.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Qorv desktop host: not wired yet.");
        return 0;
    }
}
