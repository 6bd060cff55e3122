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
/// 3,000 sprites from one atlas page: through the engine (draw pass, sprite renderers, the desktop renderer)
/// against a bare Raylib loop over arrays of the same rectangles. Needs a display: run under Xvfb
/// (LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a dotnet run -c Release --project bench/Qorv.Benchmarks -- --filter '*SpriteDraw*' --job short).
/// "frame": whole frames into a design-size frame buffer, not shown in the window (so its pacing stays out), each
/// waiting for the GL work it queued (software GL would otherwise bill one frame's pixels to the next); the sprites
/// cover 4 x 4 design units so that Mesa's pixel filling stays small, yet it is most of these frames.
/// "submit" and "moving": the CPU side alone, both sides handing their sprites to the same Raylib batch, which each
/// frame then drops without drawing (no target, clear, GL work or wait; only the vertices' upload is left); "moving" moves every sprite every frame, the engine's through
/// a component each and a whole engine frame (update, the frame's bookkeeping, the draw pass), the bare loop's in
/// plain arrays. <c>-- --sprite-frames 3000</c> steps the moving pair by hand for a profiler.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public unsafe class SpriteDrawBenchmarks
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
    private IRenderer _loopRenderer = null!;
    // Raylib's batch for the CPU side, in memory that does not move, so a frame can drop what it holds.
    private RenderBatch* _batch;
    private int _frame;

    [GlobalSetup(Targets = [nameof(Bare), nameof(Engine), nameof(EngineWithToggle)])]
    public void Setup() => Open(moving: false, cpuSide: false);

    [GlobalSetup(Targets = [nameof(BareSubmit), nameof(EngineSubmit)])]
    public void SetupSubmit() => Open(moving: false, cpuSide: true);

    [GlobalSetup(Targets = [nameof(BareMoving), nameof(EngineMoving)])]
    public void SetupMoving() => Open(moving: true, cpuSide: true);

    private void Open(bool moving, bool cpuSide)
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
        _loopRenderer = cpuSide ? new SubmitOnly(_renderer) : _renderer;
        if (cpuSide)
        {
            _batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
            *_batch = Rlgl.LoadRenderBatch(1, 8192);
            Rlgl.SetRenderBatchActive(_batch);
        }
        _loop = new GameLoop(new HostServices(_loopRenderer, new ScriptedInputBackend(), IsWindowReady: true));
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
            }
            else if (cpuSide)
            {
                EngineSubmit();
                BareSubmit();
            }
            else
            {
                Engine();
                Bare();
            }
        }
    }

    /// <summary>The CPU-side pairs by hand (--sprite-frames), in one window: bare and engine frames in turns, each
    /// timed, the still pair first (its frames move nothing), then the moving pair.</summary>
    public static void Run(int frames)
    {
        var bench = new SpriteDrawBenchmarks();
        bench.Open(moving: true, cpuSide: true);
        Measure(frames, "still sprites, draw pass", bench.BareSubmit, bench.EngineSubmit);
        Measure(frames, "moving sprites, whole engine frame", bench.BareMoving, bench.EngineMoving);
        bench.Cleanup();
    }

    private static void Measure(int frames, string what, Action bareFrame, Action engineFrame)
    {
        var watch = new Stopwatch();
        var bare = new double[frames];
        var engine = new double[frames];
        // The first half lets the code reach its last tier, as a benchmark's warm-up does.
        for (var f = -frames; f < frames; f++)
        {
            watch.Restart();
            bareFrame();
            var b = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            engineFrame();
            var e = watch.Elapsed.TotalMilliseconds;
            if (f < 0) continue;
            bare[f] = b;
            engine[f] = e;
        }
        // Medians as well as means: on a shared machine a burst of other work lands on a few frames of either side.
        Console.WriteLine($"{Count} {what}, CPU side per frame: bare loop {bare.Average() * 1000:F0} us, engine {engine.Average() * 1000:F0} us, ratio {engine.Average() / bare.Average():F2}; medians {Median(bare) * 1000:F0} us and {Median(engine) * 1000:F0} us, ratio {Median(engine) / Median(bare):F2}");
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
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

    [Benchmark(Baseline = true), BenchmarkCategory("moving")]
    public void BareMoving()
    {
        const float dt = 1f / 60f;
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
        DropBatch();
    }

    /// <summary>
    /// Hands the engine's sprites to Raylib's batch and drops the rest of the frame (target, clear, clip, present),
    /// as the bare loop's CPU side does: both fill the same batch, which goes to GL whenever it is full.
    /// </summary>
    private sealed class SubmitOnly(RaylibRenderer inner) : IRenderer
    {
        public Vector2 DesignSize => inner.DesignSize;
        public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => inner.CreateTexture(width, height, rgba);
        public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba) => inner.UpdateTexture(texture, rgba);
        public void DestroyTexture(TextureHandle texture) => inner.DestroyTexture(texture);
        public void BeginFrame(Color32 clear) { }
        public void EndFrame() { }
        public void SetTransform(in Matrix3x2 transform) => inner.SetTransform(transform);
        public void DrawSprite(TextureHandle texture, in RectF source, in RectF destination, Vector2 origin, float rotationDegrees, Color32 tint)
            => inner.DrawSprite(texture, source, destination, origin, rotationDegrees, tint);
        public void DrawSprites(ReadOnlySpan<SpriteDraw> sprites) => inner.DrawSprites(sprites);
        public void FillRect(in RectF rect, Color32 color) => inner.FillRect(rect, color);
        public void DrawRectLines(in RectF rect, float thickness, Color32 color) => inner.DrawRectLines(rect, thickness, color);
        public void FillCircle(Vector2 center, float radius, Color32 color) => inner.FillCircle(center, radius, color);
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color32 color) => inner.DrawLine(from, to, thickness, color);
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color) => inner.FillTriangle(a, b, c, color);
        public void PushClip(in RectF rect) { }
        public void PopClip() { }
    }

    // Raylib draws the batch's calls at a flush: with no vertices left in any call, the flush only uploads them.
    private void DropBatch()
    {
        for (var i = 0; i < _batch->DrawCounter; i++) _batch->Draws[i].VertexCount = 0;
        Rlgl.DrawRenderBatchActive();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_batch is not null)
        {
            Rlgl.SetRenderBatchActive(null);
            Rlgl.UnloadRenderBatch(*_batch);
            System.Runtime.InteropServices.NativeMemory.Free(_batch);
            _batch = null;
        }
        Raylib.UnloadRenderTexture(_bareTarget);
        _renderer.Dispose();
        _host.Dispose();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("frame")]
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

    [Benchmark, BenchmarkCategory("frame")]
    public void Engine()
    {
        _loop.Draw.Run(_renderer);
        glFinish();
    }

    /// <summary>The same with one sprite switched off and on again every frame (a bullet leaving, another coming).</summary>
    [Benchmark, BenchmarkCategory("frame")]
    public void EngineWithToggle()
    {
        var r = _sprites[_frame++ % Count];
        r.enabled = false;
        r.enabled = true;
        _loop.Draw.Run(_renderer);
        glFinish();
    }

    [Benchmark, BenchmarkCategory("moving")]
    public void EngineMoving()
    {
        _loop.RunFrame(1f / 60f);
        DropBatch();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("submit")]
    public void BareSubmit()
    {
        var origin = new Vector2(OnScreen / 2f, OnScreen / 2f);
        for (var i = 0; i < Count; i++) Raylib.DrawTexturePro(_bareTexture, _src[i], _dst[i], origin, 0f, Color.White);
        DropBatch();
    }

    [Benchmark, BenchmarkCategory("submit")]
    public void EngineSubmit()
    {
        _loop.Draw.Run(_loopRenderer);
        DropBatch();
    }
}
