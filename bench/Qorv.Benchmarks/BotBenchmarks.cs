using BenchmarkDotNet.Attributes;
using Qorv.Tools.Bot;

namespace Qorv.Benchmarks;

/// <summary>
/// The headless bot playing the campaign's first map (10 waves) from the start to its end, on the player's
/// frame length. Its game time divided by the measured time is how many times faster than real time it plays.
/// </summary>
[MemoryDiagnoser]
public class BotBenchmarks
{
    private BotSession session = null!;

    /// <summary>Game seconds of the last battle played (printed once the run is done).</summary>
    public static float LastGameSeconds;

    [GlobalSetup]
    public void Setup() => session = new BotSession(seed: 1);

    [Benchmark]
    public int PlayTheFirstMap()
    {
        var report = session.Play(new BotOptions { MapId = 0, Seed = 1 });
        LastGameSeconds = report.GameSeconds;
        return report.Frames;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// the first map's battle lasts {LastGameSeconds:0} s of game time");
        session.Dispose();
    }
}
