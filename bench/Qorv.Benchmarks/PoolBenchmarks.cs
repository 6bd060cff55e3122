/*
 * Times PoolManager by spawning 64 copies of one registered template and then despawning them.
 * Setup builds that template and runs the measured method four times, stepping the host after each
 * round; the measured calls themselves run no step. The copies array carries each batch from the
 * spawn loop to the despawn loop.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qorv.Engine.Drawing;
using Qorv.Engine.Hosting;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.App;

namespace Qorv.Benchmarks;

/// <summary>A spawn and a despawn of a drawn pooled copy once the pool is warm, through the facade.</summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    private const int Batch = 64;
    private HeadlessHost _host = null!;
    private GameObject _template = null!;
    private readonly GameObject[] _copies = new GameObject[Batch];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        new GameObject("camera").AddComponent<Camera2D>();
        var sprite = Sprite.Create(new TextureHandle(1), 64, 64);
        Templates.Register("Templates/Bench/Bullet", () =>
        {
            var go = new GameObject("Bullet");
            go.AddComponent<SpriteRenderer>().sprite = sprite;
            go.AddComponent<AutoDisableObject>().time = 2f;
            return go;
        });
        _template = Templates.Load("Templates/Bench/Bullet")!;
        // Warm the pool and every list the hooks touch.
        for (var round = 0; round < 4; round++)
        {
            SpawnDespawnFacade();
            _host.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// BenchmarkDotNet divides each call's time and allocations by 64, so a result stands for one
    /// spawn plus one despawn.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public void SpawnDespawnFacade()
    {
        for (var i = 0; i < Batch; i++)
            _copies[i] = PoolManager.Spawn(_template, new Vector3(i, 0, 0), Quaternion.Identity, null);
        // Starts only after all 64 spawns, so no spawn can reuse a copy despawned in the same
        // batch.
        for (var i = 0; i < Batch; i++) PoolManager.Despawn(_copies[i], 0f);
    }
}
