using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qorv.Engine.Drawing;
using Qorv.Engine.Hosting;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;

namespace Qorv.Benchmarks;

/// <summary>
/// The engine's own side of drawing 3,000 sprites (draw order, placement, culling), headless, so no
/// GL work hides it: all in view, one switched off and on per frame (a bullet leaving and another
/// coming), the sprites moving (every transform dirty), and half of them out of view.
/// </summary>
[MemoryDiagnoser]
public class DrawPassBenchmarks
{
    private const int Count = 3_000;
    private HeadlessHost _host = null!;
    private readonly SpriteRenderer[] _sprites = new SpriteRenderer[Count];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        new GameObject("camera").AddComponent<Camera2D>();
        var sprite = new Sprite(new TextureHandle(1), new RectF(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 800f);
        var random = new Random(3);
        for (var i = 0; i < Count; i++)
        {
            var go = new GameObject("sprite");
            go.transform.position = new Vector3(random.NextSingle() * 10f - 5f, random.NextSingle() * 18f - 9f, 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingOrder = i % 4;
            _sprites[i] = r;
        }
        _host.RunFrames(2);
        for (var i = 0; i < 50; i++) Toggle();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void Still() => _host.Loop.Draw.Run(_host.Renderer);

    [Benchmark]
    public void Toggle()
    {
        var r = _sprites[_frame++ % Count];
        r.enabled = false;
        r.enabled = true;
        _host.Loop.Draw.Run(_host.Renderer);
    }

    [Benchmark]
    public void Moving()
    {
        var dx = (_frame++ & 1) == 0 ? 0.01f : -0.01f;
        for (var i = 0; i < Count; i++)
        {
            var t = _sprites[i].transform;
            var p = t.position;
            t.position = new Vector3(p.X + dx, p.Y, p.Z);
        }
        _host.Loop.Draw.Run(_host.Renderer);
    }

    [Benchmark]
    public void HalfOutOfView()
    {
        var camera = Camera2D.main!;
        camera.transform.position = new Vector3(5f, 0, 0);
        _host.Loop.Draw.Run(_host.Renderer);
        camera.transform.position = Vector3.Zero;
    }
}
