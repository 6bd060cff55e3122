using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qorv.Engine.Drawing;
using Qorv.Engine.Hosting;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Tasks;
using Qorv.Engine.Timing;

namespace Qorv.Benchmarks;

/// <summary>Engine overhead of one steady frame with 10,000 live components that do nothing in Update
/// (optionally plus 1,000 drawn units with a timer and a routine each).</summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private HeadlessHost _host = null!;

    public sealed class Idle : Component
    {
        protected override void Update() { }
    }

    /// <summary>A drawn, moving object with a repeating timer and a waiting routine, like a live unit.</summary>
    public sealed class Unit : Component
    {
        private static readonly WaitForSeconds Wait = new(0.1f);
        public int ticks;

        protected override void Start()
        {
            Timers.Every(this, 0.05f, () => ticks++);
            StartCoroutine(Loop());
        }

        protected override void Update() => transform.localPosition += new Vector3(0.001f, 0, 0);

        private IEnumerator Loop()
        {
            while (true) yield return Wait;
        }
    }

    [Params(false, true)]
    public bool WithUnits;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < 10_000; i++) new GameObject("idle").AddComponent<Idle>();
        if (WithUnits)
        {
            new GameObject("camera").AddComponent<Camera2D>();
            var sprite = Sprite.Create(new TextureHandle(1), 64, 64);
            for (var i = 0; i < 1_000; i++)
            {
                var go = new GameObject("unit");
                go.transform.localPosition = new Vector3(i % 40 - 20, i / 40 - 12, 0);
                go.AddComponent<SpriteRenderer>().sprite = sprite;
                go.AddComponent<Unit>();
            }
        }
        _host.RunFrames(30); // Start and first-use growth out of the way
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame_10000_Idle() => _host.Step();
}
