using BenchmarkDotNet.Attributes;
using Qorv.Tools.Bot;

namespace Qorv.Benchmarks;

/// <summary>
/// One steady frame of the campaign's last map (map 10) at its busiest wave (<see cref="BusiestWaveCrowd"/>): the
/// engine step (physics grid, timers, frame hooks) plus the battle manager's pass.
/// </summary>
[MemoryDiagnoser]
public class BattleBenchmarks
{
    private BusiestWaveCrowd crowd = null!;

    [GlobalSetup]
    public void Setup() => crowd = new BusiestWaveCrowd();

    [GlobalCleanup]
    public void Cleanup() => crowd.Dispose();

    [Benchmark]
    public void Frame_Map10_BusiestWave() => crowd.Host.Step();
}
