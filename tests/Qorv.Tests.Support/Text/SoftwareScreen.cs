using Qorv.Engine.Assets;
using Qorv.Engine.Hosting;
using Qorv.Engine.Input;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using SkiaSharp;

namespace Qorv.Tests.Text;

/// <summary>
/// A game loop drawing through the software renderer with the shipped fonts, as the screenshot tests use it:
/// screens built on it can be looked at, and <see cref="Shot"/> keeps one frame under out/ at the repository root.
/// </summary>
public sealed class SoftwareScreen : IDisposable
{
    public readonly SkiaRenderer Renderer = new();
    public readonly GameLoop Loop;
    public readonly TextEngine Text;

    public SoftwareScreen()
    {
        EngineRuntime.Reset();
        Loop = new GameLoop(new HostServices(Renderer, new ScriptedInputBackend(), IsWindowReady: false));
        Loop.InstallContext();
        Text = new TextEngine(Renderer, new FolderAssetSource());
        UIText.defaultEngine = Text;
        // Glyphs go up after LateUpdate, as on the desktop.
        Loop.AfterLateUpdate = Text.Upload;
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Loop.RunFrame(1f / 60f);
    }

    /// <summary>Draws one frame into a 1080x1920 picture and keeps it as out/<paramref name="name"/>.</summary>
    public SKBitmap Shot(string name)
    {
        var bitmap = new SKBitmap(1080, 1920);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Black);
            Renderer.Canvas = canvas;
            Loop.RunFrame(1f / 60f);
            Renderer.Canvas = null;
        }
        using var file = File.Create(OutPath(name));
        bitmap.Encode(file, SKEncodedImageFormat.Png, 100);
        return bitmap;
    }

    public static string OutPath(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Qorv.sln"))) dir = dir.Parent;
        var outDir = Path.Combine(dir?.FullName ?? Path.GetTempPath(), "out");
        Directory.CreateDirectory(outDir);
        return Path.Combine(outDir, name);
    }

    public void Dispose()
    {
        UIText.defaultEngine = null;
        Text.Dispose();
    }
}
