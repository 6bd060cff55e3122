using BenchmarkDotNet.Running;

namespace Qorv.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        // "--workers N" first: the threads sharing a big physics step's scans (1 steps on one thread), to compare
        // the hand runs below with and without them.
        if (args.Length > 1 && args[0] == "--workers")
        {
            Qorv.Engine.World.Physics2D.workers = int.Parse(args[1]);
            args = args[2..];
        }
        // 3,000 moving sprites against a bare Raylib loop, stepped by hand for a profiler (--sprite-frames 3000; under Xvfb).
        if (args.Length > 1 && args[0] == "--sprite-frames")
        {
            SpriteDrawBenchmarks.Run(int.Parse(args[1]));
            return;
        }
        // The whole battle frame stepped by hand, for a profiler to watch (--battle-frames 1000+2000 600).
        if (args.Length > 2 && args[0] == "--battle-frames")
        {
            BattleScaleBenchmarks.Run(args[1], int.Parse(args[2]));
            return;
        }
        // The units' frame by hand, split into the engine step and the battle's pass (--unit-frames 1000 600, and
        // "spread" after them for the arena grown with the crowd).
        if (args.Length > 2 && args[0] == "--unit-frames")
        {
            UnitBenchmarks.Run(int.Parse(args[1]), int.Parse(args[2]), args.Length > 3 && args[3] == "spread");
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
