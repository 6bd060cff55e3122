/*
 * Runs one real frame of the game loop into a bitmap and counts bright pixels to prove that a new
 * label is visible at once. The loop, the text engine and the Skia renderer are wired by hand, and
 * the glyph upload hangs on the loop's AfterLateUpdate hook.
 */
using Qorv.Engine.Assets;
using Qorv.Engine.Hosting;
using Qorv.Engine.Input;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.Tests.Text;
using SkiaSharp;

namespace Qorv.Tests.UI;

public sealed class FirstFrameTextTests : IDisposable
{
    public void Dispose()
    {
        // The default engine is static, so leaving it set would hand later tests a disposed
        // engine.
        UIText.defaultEngine = null;
        EngineRuntime.Reset();
    }

    // The desktop's order: glyphs go up after LateUpdate; a label made in the frame's Update is laid out
    // while drawing, so its glyphs must still reach the picture of that same frame.
    [Fact]
    public void ALabelShowsItsTextOnTheFirstFrameItIsDrawn()
    {
        EngineRuntime.Reset();
        var renderer = new SkiaRenderer();
        var loop = new GameLoop(new HostServices(renderer, new ScriptedInputBackend(), IsWindowReady: false));
        loop.InstallContext();
        using var text = new TextEngine(renderer, new FolderAssetSource());
        UIText.defaultEngine = text;
        loop.AfterLateUpdate = text.Upload;

        var canvas = new GameObject("Canvas").AddComponent<UICanvas>();
        var label = RectTransform.Create("Logo", canvas.transform).SetTopLeftRect(0, 0, 1080, 400).gameObject.AddComponent<UIText>();
        label.text = "Qorv";
        label.fontSize = 200f;
        label.color = Color32.White;

        using var bitmap = new SKBitmap(1080, 1920);
        using (var picture = new SKCanvas(bitmap))
        {
            picture.Clear(SKColors.Black);
            // The renderer borrows the canvas for this frame only and lets go before the canvas is
            // disposed.
            renderer.Canvas = picture;
            loop.RunFrame(1f / 60f);
            renderer.Canvas = null;
        }
        // Every second pixel each way gives 540 * 200 = 108,000 samples, of which over 500 must be
        // bright.
        var lit = 0;
        for (var y = 0; y < 400; y += 2)
        for (var x = 0; x < 1080; x += 2)
            if (bitmap.GetPixel(x, y).Red > 128) lit++;
        Assert.True(lit > 500, $"{lit} lit pixels");
    }
}
