using BenchmarkDotNet.Attributes;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;

namespace Qorv.Benchmarks;

/// <summary>Engine overhead of one steady frame with 10,000 live components that do nothing in Update.</summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private HeadlessHost _host = null!;

    public sealed class Idle : Component
    {
        protected override void Update() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < 10_000; i++) new GameObject("idle").AddComponent<Idle>();
        _host.RunFrames(10); // Start and first-use growth out of the way
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame_10000_IdleComponents() => _host.Step();
}
