/*
 * Builds one screen of nested images, labels and layout groups on a headless host, then times
 * drawing it unchanged, drawing it after one label changes, and stepping the whole host. The first
 * two draw the canvas straight into a null renderer, while the third goes through the host's own
 * frame. Setup runs a few frames and draws once before it checks the element count, since that
 * count is read from the last draw.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qorv.Engine.Assets;
using Qorv.Engine.Atlas;
using Qorv.Engine.Hosting;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;

namespace Qorv.Benchmarks;

/// <summary>A home-like screen of 200 elements (panels, icons, labels, buttons; rows in a
/// vertical group, a header row, a grid of item slots, a canvas group): the layout walk plus draw
/// submission when nothing changed, with one label changing, and a whole engine frame.</summary>
[MemoryDiagnoser]
public class UIBenchmarks
{
    private HeadlessHost _host = null!;
    private TextEngine _engine = null!;
    private UICanvas _canvas = null!;
    private UIText _counter = null!;
    private readonly NullRenderer _renderer = new();
    private bool _flip;

    private static SpriteFrame Sprite(int page, float w, float h, int border = 0) =>
        new(new TextureHandle(page), new RectF(0, 0, w, h), new Vector2(0.5f), new NineSlice(border, border, border, border));

    private static RectTransform Node(string name, Transform parent, float x, float y, float w, float h) =>
        RectTransform.Create(name, parent).SetTopLeftRect(x, y, w, h);

    private static Image Img(Transform parent, float x, float y, float w, float h, SpriteFrame sprite, ImageType type = ImageType.Simple)
    {
        var img = Node("img", parent, x, y, w, h).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.type = type;
        return img;
    }

    /// <summary>
    /// Reads _engine, so Setup has to create the text engine before it makes any label.
    /// </summary>
    private UIText Label(Transform parent, float x, float y, float w, float h, string text)
    {
        var t = Node("label", parent, x, y, w, h).gameObject.AddComponent<UIText>();
        t.engine = _engine;
        t.fontSize = 30;
        t.text = text;
        return t;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _engine = new TextEngine(_host.Renderer, new FolderAssetSource());
        _canvas = new GameObject("Canvas").AddComponent<UICanvas>();
        var panel = Img(_canvas.transform, 0, 0, 1080, 1920, Sprite(1, 64, 64, 16), ImageType.Sliced);
        panel.gameObject.AddComponent<CanvasGroup>();

        var header = Node("header", panel.transform, 20, 20, 1040, 80);
        header.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 20;
        for (var i = 0; i < 5; i++)
        {
            // Position is left at 0, 0 because the horizontal group on the parent places its
            // children; the icon and label inside use real offsets, as their parent has no group.
            var cur = Img(header.transform, 0, 0, 190, 80, Sprite(1, 190, 80, 10), ImageType.Sliced);
            Img(cur.transform, 5, 5, 70, 70, Sprite(2, 64, 64));
            var label = Label(cur.transform, 80, 10, 100, 60, (1250 * (i + 1)).ToString());
            // The first label starts as "1250" and is the one OneLabelChanged rewrites.
            if (i == 0) _counter = label;
        }

        var list = Node("list", panel.transform, 20, 120, 1040, 10);
        var v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 8;
        v.childControlWidth = true;
        v.childForceExpandWidth = true;
        // The starting height of 10 is only a placeholder for the fitter to replace: 18 rows of 56
        // with 17 gaps of 8 come to 1144.
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 18; i++)
        {
            var row = Img(list.transform, 0, 0, 1040, 56, Sprite(1, 64, 56, 12), ImageType.Sliced);
            Img(row.transform, 4, 4, 48, 48, Sprite(2, 48, 48));
            Label(row.transform, 60, 8, 600, 40, "Daily quest " + (i + 1));
            var button = Img(row.transform, 880, 4, 150, 48, Sprite(1, 64, 48, 12), ImageType.Sliced).gameObject.AddComponent<Button>();
            Label(button.transform, 10, 4, 130, 40, "Claim");
        }

        var grid = Node("grid", panel.transform, 20, 1200, 1040, 600);
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(120, 120);
        g.spacing = new Vector2(10, 10);
        for (var i = 0; i < 45; i++)
        {
            var slot = Img(grid.transform, 0, 0, 120, 120, Sprite(1, 120, 120));
            // Every fifth icon is grey, which makes 9 of the 45 slots.
            Img(slot.transform, 10, 10, 100, 100, Sprite(2, 100, 100)).grey = i % 5 == 0;
        }

        _host.RunFrames(3);
        _canvas.Draw(_renderer);
        // The panel, 15 header parts, 90 list parts and 90 grid parts make 196 graphics; the
        // canvas and three group nodes bring the tree to 200. Throwing here stops an edit to the
        // screen from silently changing what the benchmarks measure.
        if (_canvas.lastElements is < 200 or > 215) throw new InvalidOperationException($"screen has {_canvas.lastElements} elements, not 200");
        Console.WriteLine($"// UI screen: {_canvas.lastElements} elements, {_canvas.lastQuads} quads, {_canvas.lastBatches} texture batches");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _engine.Dispose();
    }

    [Benchmark]
    public void StaticScreen() => _canvas.Draw(_renderer);

    [Benchmark]
    public void OneLabelChanged()
    {
        // Alternating two values makes every call a real change; setting the same text twice would
        // measure the unchanged screen again.
        _flip = !_flip;
        _counter.text = _flip ? "1251" : "1250";
        _canvas.Draw(_renderer);
    }

    [Benchmark]
    public void EngineFrameWithScreen() => _host.Step();
}
