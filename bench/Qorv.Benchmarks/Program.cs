using BenchmarkDotNet.Running;

namespace Qorv.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        // The CPU side of sprite drawing, which a whole-frame benchmark cannot separate from GL's work.
        if (args.Length > 0 && args[0] == "--sprite-submit")
        {
            SpriteDrawBenchmarks.MeasureSubmit();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
