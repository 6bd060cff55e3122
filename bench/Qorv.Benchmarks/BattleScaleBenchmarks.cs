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

    private static TimeSpan ThreadTime()
    {
        // clock_gettime(CLOCK_THREAD_CPUTIME_ID) where the platform has it; the process's time elsewhere.
        if (!OperatingSystem.IsLinux()) return System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        var spec = new TimeSpec();
        return ClockGetTime(3, ref spec) == 0 ? TimeSpan.FromTicks(spec.seconds * TimeSpan.TicksPerSecond + spec.nanoseconds / 100) : TimeSpan.Zero;
    }

    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, ref TimeSpec spec);

    /// <summary>Frames stepped by hand after the set-up, with the mean time and bytes of a frame.</summary>
    public static void Run(string crowd, int frames)
    {
        var settling = new BattleScaleBenchmarks { Crowd = crowd };
        settling.Setup();
        int settled = Tiering.Settle(settling.BattleFrame);
        settling.Cleanup();
        Console.WriteLine($"{crowd}: compiled code settled after {settled} frames of a throwaway crowd");
        var bench = new BattleScaleBenchmarks { Crowd = crowd };
        bench.Setup();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // The thread's own processor time beside the wall clock: on a busy machine the first counts only this frame's work.
        var cpu = ThreadTime();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) bench.BattleFrame();
        var wall = watch.Elapsed.TotalMilliseconds / frames;
        var own = (ThreadTime() - cpu).TotalMilliseconds / frames;
        Console.WriteLine($"{crowd}: {wall:F2} ms ({own:F2} ms of processor time) and {(GC.GetAllocatedBytesForCurrentThread() - bytes) / frames} B per frame over {frames} frames, {Physics2D.world.contactCount} contacts, {Physics2D.world.colliderCount} colliders");
        bench.Cleanup();
    }
}
