/*
 * Times text layout and tween updates in two independent benchmark classes. The text class lays
 * out one mixed-script sample in its setup, which brings the glyphs in and fills the layout cache;
 * the cold benchmark then clears that cache before every layout, while the cached one repeats the
 * same text, style and box. The tween class starts its tweens once and advances them by a fixed
 * 1/120 s per call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qorv.Engine.Assets;
using Qorv.Engine.Rendering;
using Qorv.Engine.Text;
using Qorv.Engine.Tweening;

namespace Qorv.Benchmarks;

/// <summary>Laying out a 200-character text mixing scripts: cold (shaping and line breaking, glyphs
/// already in the atlas), from the cache, and drawing a static label.</summary>
[MemoryDiagnoser]
public class TextBenchmarks
{
    private const string Mixed =
        "Wave 12: defeat the <color=#FFD700>boss</color>! Победи босса и забери награды. " +
        "เอาชนะบอสและรับรางวัล น้ำ ที่ ผู้เล่น 击败首领，领取奖励！ボスを倒して報酬を受け取ろう。보스를 물리치고 보상을 받으세요! Tiếng Việt: nhận thưởng. Gold +1,250, gems +30 and a new hero!";

    private static readonly TextStyle Style = new(36, Color32.White, HorizontalAlign.Center, VerticalAlign.Middle);
    private static readonly Vector2 Box = new(900, 600);

    private TextEngine _engine = null!;
    private TextBlock _label = null!;
    private readonly NullRenderer _renderer = new();

    [GlobalSetup]
    public void Setup()
    {
        _engine = new TextEngine(_renderer, new FolderAssetSource());
        // The colour tags are 23 characters long and are not counted, so the raw string may hold
        // 213 to 238 UTF-16 units.
        if (Mixed.Length - "<color=#FFD700></color>".Length is < 190 or > 215) throw new InvalidOperationException("sample is not ~200 characters");
        _engine.Layout(Mixed, Style, Box);
        _label = new TextBlock(_engine, Style, Box, Mixed);
        _label.Draw(_renderer, Vector2.Zero);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public TextLayout LayoutCold()
    {
        _engine.ClearCache();
        return _engine.Layout(Mixed, Style, Box);
    }

    [Benchmark]
    public TextLayout LayoutCached() => _engine.Layout(Mixed, Style, Box);

    [Benchmark]
    public void DrawStaticLabel() => _label.Draw(_renderer, new Vector2(90, 400));
}

/// <summary>One frame of 1000 live tweens (floats, vectors and colours, some inside sequences).</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private TweenRunner _runner = null!;
    private readonly float[] _floats = new float[1000];
    private readonly Vector2[] _vectors = new Vector2[1000];
    private readonly Color32[] _colors = new Color32[1000];

    [GlobalSetup]
    public void Setup()
    {
        _runner = new TweenRunner(1200);
        for (var i = 0; i < 800; i++)
        {
            // A for loop has one shared variable, so a lambda capturing i would see its final
            // value; the copy gives each tween its own slot.
            var k = i;
            // The 800 plain tweens split into 267 floats, 267 vectors and 266 colours.
            switch (i % 3)
            {
                case 0: _runner.Value(0, 1, 1f + k % 7 * 0.1f, v => _floats[k] = v).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
                case 1: _runner.To(() => _vectors[k], v => _vectors[k] = v, new Vector2(100, 50), 2f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo); break;
                default: _runner.To(() => _colors[k], v => _colors[k] = v, new Color32(255, 0, 0), 0.5f).SetLoops(-1, LoopType.Restart).SetUnscaled(); break;
            }
        }
        // Each of the 100 sequences holds two value tweens writing slots k and k + 1, which brings
        // the total to 1000; the last pair is 998 and 999.
        for (var i = 800; i < 1000; i += 2)
        {
            var k = i;
            _runner.Sequence()
                .Append(_runner.Value(0, 1, 0.3f, v => _floats[k] = v).SetEase(Ease.OutBounce))
                .Join(_runner.Value(1, 0, 0.3f, v => _floats[k + 1] = v))
                .AppendInterval(0.2f)
                .SetLoops(-1, LoopType.Yoyo);
        }
        // One tiny step here keeps the first update of the new tweens out of the measurement.
        _runner.Update(0.001f, 0.001f);
    }

    [Benchmark]
    public void Update1000() => _runner.Update(1f / 120f, 1f / 120f);
}
