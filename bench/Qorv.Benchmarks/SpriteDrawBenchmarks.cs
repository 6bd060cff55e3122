using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Qorv.Desktop;
using Qorv.Engine.Drawing;
using Qorv.Engine.Hosting;
using Qorv.Engine.Input;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Raylib_cs;

namespace Qorv.Benchmarks;

/// <summary>
/// 3,000 sprites from one atlas page drawn into the design-size frame buffer: through the engine (draw
/// pass, sprite renderers, the desktop renderer) against a bare Raylib loop over arrays of the same
/// rectangles into a frame buffer of the same size. Needs a display: run under Xvfb
/// (LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a dotnet run -c Release --project bench/Qorv.Benchmarks -- --filter '*SpriteDraw*').
/// Frames are not shown in the window, so the window's frame pacing stays out of the figures, and each
/// frame waits for the GL work it queued (software GL would otherwise bill one frame's pixels to the next).
/// The sprites cover 4 x 4 design units so that Mesa's pixel filling stays small; the CPU side alone is
/// what <c>-- --sprite-submit</c> measures (<see cref="MeasureSubmit"/>).
/// The moving pair moves every sprite every frame: the engine's through a component each and a whole
/// engine frame (update, the frame's bookkeeping, the draw pass), the bare loop's in plain arrays.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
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
    // The bare loop's moving sprites: world positions and velocities, as the engine's drifters hold them.
    private readonly Vector2[] _position = new Vector2[Count];
    private readonly Vector2[] _velocity = new Vector2[Count];
    private Vector2 _screenCentre;
    private float _unitScale;
    private GameLoop _loop = null!;
    private int _frame;

    [GlobalSetup(Targets = [nameof(Bare), nameof(Engine), nameof(EngineWithToggle)])]
    public void Setup() => Open(moving: false, static r => r);

    [GlobalSetup(Targets = [nameof(BareMoving), nameof(EngineMoving)])]
    public void SetupMoving() => Open(moving: true, static r => r);

    /// <summary>The engine's frames draw through <paramref name="wrap"/> of the desktop renderer (a timer, or itself).</summary>
    private void Open(bool moving, Func<RaylibRenderer, IRenderer> wrap)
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
        _loop = new GameLoop(new HostServices(wrap(_renderer), new ScriptedInputBackend(), IsWindowReady: true));
        _loop.InstallContext();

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
            _position[i] = world;
            _velocity[i] = new Vector2(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            if (moving) go.AddComponent<Drifter>().velocity = _velocity[i];
        }
        _screenCentre = camera.WorldToScreenPoint(Vector3.Zero);
        _unitScale = camera.pixelsPerWorldUnit;
        // Start the renderers as a frame would, so switching them on and off is a live renderer's switch.
        for (var i = 0; i < 2; i++) _loop.RunFrame(1f / 60f);
        for (var i = 0; i < 30; i++)
        {
            if (moving)
            {
                EngineMoving();
                BareMoving();
                continue;
            }
            Engine();
            Bare();
        }
    }

    /// <summary>Drifts inside the field of sprites, turning back at its edges.</summary>
    private sealed class Drifter : Component
    {
        public Vector2 velocity;

        protected override void Update()
        {
            var t = transform;
            var p = t.position;
            var next = Drift(new Vector2(p.X, p.Y), ref velocity, Time.deltaTime);
            t.position = new Vector3(next, p.Z);
        }
    }

    private static Vector2 Drift(Vector2 p, ref Vector2 velocity, float dt)
    {
        var next = p + velocity * dt;
        if (next.X is < -5f or > 5f) velocity.X = -velocity.X;
        if (next.Y is < -9f or > 9f) velocity.Y = -velocity.Y;
        return next;
    }

    // One frame of the bare loop's sprites: move in the arrays, then hand each to Raylib.
    private void SubmitBareMoving()
    {
        const float dt = 1f / 60f;
        Raylib.BeginTextureMode(_bareTarget);
        Raylib.ClearBackground(Color.Black);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        var origin = new Vector2(OnScreen / 2f, OnScreen / 2f);
        var unit = _unitScale;
        var centre = _screenCentre;
        for (var i = 0; i < Count; i++)
        {
            var p = Drift(_position[i], ref _velocity[i], dt);
            _position[i] = p;
            var dst = new Rectangle(centre.X + p.X * unit, centre.Y - p.Y * unit, OnScreen, OnScreen);
            Raylib.DrawTexturePro(_bareTexture, _src[i], dst, origin, 0f, Color.White);
        }
    }

    /// <summary>
    /// The CPU side alone (--sprite-submit): time from the frame's start to the last sprite handed to Raylib,
    /// before the batch goes to GL, for the bare loop and the engine, frame after frame in turns.
    /// </summary>
    public static void MeasureSubmit(int frames = 3000)
    {
        MeasureStill(frames);
        MeasureMoving(frames);
    }

    private static void MeasureStill(int frames)
    {
        var bench = new SpriteDrawBenchmarks();
        bench.Open(moving: false, static r => r);
        var timing = new SubmitTimer(bench._renderer);
        var watch = new Stopwatch();
        double bare = 0;
        var counted = 0;
        for (var f = 0; f < frames; f++)
        {
            if (f == frames / 4)
            {
                bare = 0;
                timing.Total = 0;
                counted = 0;
            }
            watch.Restart();
            Raylib.BeginTextureMode(bench._bareTarget);
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginBlendMode(BlendMode.Alpha);
            var origin = new Vector2(OnScreen / 2f, OnScreen / 2f);
            for (var i = 0; i < Count; i++) Raylib.DrawTexturePro(bench._bareTexture, bench._src[i], bench._dst[i], origin, 0f, Color.White);
            bare += watch.Elapsed.TotalMilliseconds;
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            glFinish();
            timing.Start();
            bench._loop.Draw.Run(timing);
            glFinish();
            counted++;
        }
        Console.WriteLine($"{Count} still sprites, CPU side per frame: bare loop {bare / counted * 1000:F0} us, engine draw pass {timing.Total / counted * 1000:F0} us, ratio {timing.Total / bare:F2}");
        bench.Cleanup();
    }

    /// <summary>The moving pair's CPU side: the bare loop's moves and submits against the engine's whole frame up to the
    /// last sprite handed to Raylib.</summary>
    private static void MeasureMoving(int frames)
    {
        SubmitTimer timing = null!;
        var bench = new SpriteDrawBenchmarks();
        bench.Open(moving: true, r => timing = new SubmitTimer(r));
        var watch = new Stopwatch();
        double bare = 0;
        var counted = 0;
        for (var f = 0; f < frames; f++)
        {
            if (f == frames / 4)
            {
                bare = 0;
                timing.Total = 0;
                counted = 0;
            }
            watch.Restart();
            bench.SubmitBareMoving();
            bare += watch.Elapsed.TotalMilliseconds;
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            glFinish();
            timing.Start();
            bench._loop.RunFrame(1f / 60f);
            glFinish();
            counted++;
        }
        Console.WriteLine($"{Count} moving sprites, CPU side per frame: bare loop {bare / counted * 1000:F0} us, engine frame {timing.Total / counted * 1000:F0} us, ratio {timing.Total / bare:F2}");
        bench.Cleanup();
    }

    /// <summary>Passes everything on; stops the clock when the world is drawn (the clip pops and the batch goes out).</summary>
    private sealed class SubmitTimer(RaylibRenderer inner) : IRenderer
    {
        private readonly Stopwatch _watch = new();
        public double Total;
        public void Start() => _watch.Restart();
        public Vector2 DesignSize => inner.DesignSize;
        public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => inner.CreateTexture(width, height, rgba);
        public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba) => inner.UpdateTexture(texture, rgba);
        public void DestroyTexture(TextureHandle texture) => inner.DestroyTexture(texture);
        public void BeginFrame(Color32 clear) => inner.BeginFrame(clear);
        public void EndFrame() => inner.EndFrame();
        public void SetTransform(in Matrix3x2 transform) => inner.SetTransform(transform);
        public void DrawSprite(TextureHandle texture, in RectF source, in RectF destination, Vector2 origin, float rotationDegrees, Color32 tint)
            => inner.DrawSprite(texture, source, destination, origin, rotationDegrees, tint);
        public void FillRect(in RectF rect, Color32 color) => inner.FillRect(rect, color);
        public void DrawRectLines(in RectF rect, float thickness, Color32 color) => inner.DrawRectLines(rect, thickness, color);
        public void FillCircle(Vector2 center, float radius, Color32 color) => inner.FillCircle(center, radius, color);
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color32 color) => inner.DrawLine(from, to, thickness, color);
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color) => inner.FillTriangle(a, b, c, color);
        public void PushClip(in RectF rect) => inner.PushClip(rect);

        public void PopClip()
        {
            Total += _watch.Elapsed.TotalMilliseconds;
            inner.PopClip();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.UnloadRenderTexture(_bareTarget);
        _renderer.Dispose();
        _host.Dispose();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("still")]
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

    [Benchmark, BenchmarkCategory("still")]
    public void Engine()
    {
        _loop.Draw.Run(_renderer);
        glFinish();
    }

    /// <summary>The same with one sprite switched off and on again every frame (a bullet leaving, another coming).</summary>
    [Benchmark, BenchmarkCategory("still")]
    public void EngineWithToggle()
    {
        var r = _sprites[_frame++ % Count];
        r.enabled = false;
        r.enabled = true;
        _loop.Draw.Run(_renderer);
        glFinish();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("moving")]
    public void BareMoving()
    {
        SubmitBareMoving();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        glFinish();
    }

    [Benchmark, BenchmarkCategory("moving")]
    public void EngineMoving()
    {
        _loop.RunFrame(1f / 60f);
        glFinish();
    }
}
