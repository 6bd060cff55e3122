using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qorv.Desktop;
using Qorv.Engine.Drawing;
using Qorv.Engine.Hosting;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Raylib_cs;

namespace Qorv.Benchmarks;

/// <summary>
/// 3,000 sprites from one atlas page drawn into the design-size frame buffer: through the engine (draw
/// pass, sprite renderers, the desktop renderer) against a bare Raylib loop over arrays of the same
/// rectangles into a frame buffer of the same size. Needs a display: run under Xvfb
/// (LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a dotnet run -c Release --project bench/Qorv.Benchmarks -- --filter '*SpriteDraw*').
/// Frames are not shown in the window, so the window's frame pacing stays out of the figures, and each
/// frame waits for the GL work it queued (software GL would otherwise bill one frame's pixels to the next).
/// The sprites cover 4 x 4 design units so that the figures are the CPU side, not Mesa filling pixels.
/// </summary>
[MemoryDiagnoser]
public class SpriteDrawBenchmarks
{
    private const int Count = 3_000;
    private const int Page = 256;
    private const int Cell = 32;
    private const float OnScreen = 4f;
    private const float PixelsPerUnit = Cell * 100f / OnScreen;

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern void glFinish();

    private HeadlessHost _host = null!;
    private RaylibRenderer _renderer = null!;
    private TextureHandle _page;
    private Texture2D _bareTexture;
    private RenderTexture2D _bareTarget;
    private readonly Rectangle[] _src = new Rectangle[Count];
    private readonly Rectangle[] _dst = new Rectangle[Count];
    private readonly SpriteRenderer[] _sprites = new SpriteRenderer[Count];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _renderer = new RaylibRenderer();
        if (!_renderer.Open("sprite benchmark")) throw new InvalidOperationException("No window: run under Xvfb");
        Raylib.SetTargetFPS(0);
        _renderer.PresentsFrames = false;

        var pixels = new byte[Page * Page * 4];
        for (var i = 0; i < Page * Page; i++)
        {
            var x = i % Page;
            var y = i / Page;
            pixels[i * 4] = (byte)(x * 255 / Page);
            pixels[i * 4 + 1] = (byte)(y * 255 / Page);
            pixels[i * 4 + 2] = (byte)((x / Cell + y / Cell) % 2 * 200);
            pixels[i * 4 + 3] = 255;
        }
        _page = _renderer.CreateTexture(Page, Page, pixels);
        _renderer.TryGet(_page, out _bareTexture);
        _bareTarget = Raylib.LoadRenderTexture(1080, 1920);

        var camera = new GameObject("camera").AddComponent<Qorv.Engine.Drawing.Camera2D>();
        camera.transform.position = Vector3.Zero;
        var frames = new Sprite[(Page / Cell) * (Page / Cell)];
        for (var i = 0; i < frames.Length; i++)
            frames[i] = new Sprite(_page, new RectF(i % (Page / Cell) * Cell, i / (Page / Cell) * Cell, Cell, Cell), new Vector2(0.5f, 0.5f), PixelsPerUnit);
        var random = new Random(3);
        for (var i = 0; i < Count; i++)
        {
            var go = new GameObject("sprite");
            var world = new Vector2(random.NextSingle() * 10f - 5f, random.NextSingle() * 18f - 9f);
            go.transform.position = new Vector3(world, 0);
            var r = go.AddComponent<SpriteRenderer>();
            var frame = frames[i % frames.Length];
            r.sprite = frame;
            _sprites[i] = r;
            _src[i] = new Rectangle(frame.rect.X, frame.rect.Y, Cell, Cell);
            var screen = camera.WorldToScreenPoint(go.transform.position);
            _dst[i] = new Rectangle(screen.X, screen.Y, OnScreen, OnScreen);
        }
        // Start the renderers as a frame would, so switching them on and off is a live renderer's switch.
        _host.RunFrames(2);
        for (var i = 0; i < 30; i++)
        {
            Engine();
            Bare();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.UnloadRenderTexture(_bareTarget);
        _renderer.Dispose();
        _host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Bare()
    {
        Raylib.BeginTextureMode(_bareTarget);
        Raylib.ClearBackground(Color.Black);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        var origin = new Vector2(OnScreen / 2f, OnScreen / 2f);
        for (var i = 0; i < Count; i++) Raylib.DrawTexturePro(_bareTexture, _src[i], _dst[i], origin, 0f, Color.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        glFinish();
    }

    [Benchmark]
    public void Engine()
    {
        _host.Loop.Draw.Run(_renderer);
        glFinish();
    }

    /// <summary>The same with one sprite switched off and on again every frame (a bullet leaving, another coming).</summary>
    [Benchmark]
    public void EngineWithToggle()
    {
        var r = _sprites[_frame++ % Count];
        r.enabled = false;
        r.enabled = true;
        _host.Loop.Draw.Run(_renderer);
        glFinish();
    }
}
