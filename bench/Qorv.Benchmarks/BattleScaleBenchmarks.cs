using BenchmarkDotNet.Attributes;
using Qorv.Engine.World;
using Qorv.Tools.Bot;

namespace Qorv.Benchmarks;

/// <summary>The whole battle frame at scale (<see cref="BattleScaleCrowd"/>): time and bytes of a frame once warm.</summary>
[MemoryDiagnoser]
public class BattleScaleBenchmarks
{
    [Params("1000+2000", "2000+10000")]
    public string Crowd = "1000+2000";

    private BattleScaleCrowd crowd = null!;

    [GlobalSetup]
    public void Setup()
    {
        var sizes = Crowd.Split('+');
        crowd = new BattleScaleCrowd(int.Parse(sizes[0]), int.Parse(sizes[1]));
    }

    [GlobalCleanup]
    public void Cleanup() => crowd.Dispose();

    [Benchmark]
    public void BattleFrame() => crowd.Frame();

    /// <summary>Frames stepped by hand after the set-up, with the mean time and bytes of a frame.</summary>
    public static void Run(string crowd, int frames)
    {
        var bench = new BattleScaleBenchmarks { Crowd = crowd };
        bench.Setup();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) bench.BattleFrame();
        Console.WriteLine($"{crowd}: {watch.Elapsed.TotalMilliseconds / frames:F2} ms and {(GC.GetAllocatedBytesForCurrentThread() - bytes) / frames} B per frame over {frames} frames, {Physics2D.world.contactCount} contacts, {Physics2D.world.colliderCount} colliders");
        bench.Cleanup();
    }
}
