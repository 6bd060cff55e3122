using Qorv.Localization;
using Qorv.Engine.Assets;
using Qorv.Engine.Hosting;
using Qorv.Engine.Input;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.Tests.Text;
using SkiaSharp;

namespace Qorv.Tests.Home;

/// <summary>
/// Draws the home screen and the settings through a software renderer and keeps the pictures as
/// out/home-screen.png and out/settings-screen.png at the repository root (CI keeps them with its other output).
/// </summary>
public sealed class HomeScreenshotTests : IDisposable
{
    private readonly IHomeServices previous = HomeServices.Current;
    private readonly IPreferenceStore previousStore = Prefs.Store;

    public void Dispose()
    {
        HomeServices.Current = previous;
        Prefs.Install(previousStore);
        ContinueGate.Reset();
        UIText.defaultEngine = null;
        Icons.Atlas = null!;
        EngineRuntime.Reset();
    }

    [Fact]
    public void HomeScreenDrawsItsBarsPreviewAndMenu()
    {
        var (loop, renderer, hub, _) = StartHome();
        DataPlayer.GetModule<PlayerMoney>().AddOne(MoneyType.Gold, 2500, "test", "0", false);
        DataPlayer.GetModule<PlayerMoney>().AddOne(MoneyType.Stamina, 24, "test", "0", false);
        for (var i = 0; i < 60; i++) loop.RunFrame(1f / 60f);

        using (var home = Shot(loop, renderer, "home-screen.png"))
        {
            // The play button's gold is on the picture, with the bars' icons and texts around it.
            Assert.True(CountGold(home, 540, 1340) > 1000);
            Assert.True(renderer.Sprites > 50);
        }

        hub.ShowSettingsPanel();
        for (var i = 0; i < 30; i++) loop.RunFrame(1f / 60f);
        using var settings = Shot(loop, renderer, "settings-screen.png");
        Assert.True(renderer.Sprites > 50);
    }

    /// <summary>
    /// The pictures of the menus' layering and languages: the language window over Settings, a coming-soon
    /// popup over the home screen, and Settings in German and Thai (out/menus-*.png).
    /// </summary>
    [Fact]
    public void LayeringAndLanguagesOfTheMenus()
    {
        var (loop, renderer, hub, text) = StartHome();
        void Run(int frames) { for (var i = 0; i < frames; i++) loop.RunFrame(1f / 60f); }

        int barBefore;
        using (var home = Shot(loop, renderer, "menus-home.png")) barBefore = Brightness(home, 1015, 72);
        hub.ShowQuestWindow();
        Run(30);
        using (var popup = Shot(loop, renderer, "menus-placeholder-over-home.png"))
        {
            // The dimming covers the top bar too: its settings button is much darker than without the popup.
            Assert.True(Brightness(popup, 1015, 72) * 2 < barBefore, $"{Brightness(popup, 1015, 72)} vs {barBefore}");
        }
        hub.CloseCurrentWindow();
        Run(30);

        hub.ShowSettingsPanel();
        Run(30);
        hub.ShowChooseLanguageWindow();
        Run(30);
        using (var language = Shot(loop, renderer, "menus-settings-language.png"))
            Assert.True(Brightness(language, 1015, 72) * 2 < barBefore, $"{Brightness(language, 1015, 72)} vs {barBefore}");
        hub.CloseCurrentWindow();
        Run(30);

        foreach (var (language, name) in new[] { (SystemLanguage.German, "de"), (SystemLanguage.Thai, "th") })
        {
            LanguageSettings.Choose(language);
            text.Language = Qorv.Localization.Localization.Current.localCultureInfo.Name;
            Run(30);
            using (Shot(loop, renderer, "menus-settings-" + name + ".png")) { }
            Assert.Equal(0, text.Missing.Count);
        }
    }

    private static (GameLoop, SkiaRenderer, UIController, TextEngine) StartHome()
    {
        EngineRuntime.Reset();
        var renderer = new SkiaRenderer();
        var loop = new GameLoop(new HostServices(renderer, new ScriptedInputBackend(), IsWindowReady: false));
        loop.InstallContext();
        var text = new TextEngine(renderer, new FolderAssetSource());
        UIText.defaultEngine = text;
        loop.AfterLateUpdate = text.Upload;
        Icons.Atlas = null!;
        Prefs.Install(new MemoryPreferenceStore());
        Qorv.Localization.Localization.Current.localCultureInfo = Qorv.Localization.Locale.DefaultCultureInfo;
        DataPlayer.ReInit();
        ContinueGate.Reset();
        var services = new FakeHomeServices { TimeSinceLastStamina = 340, DeviceId = "shot" };
        services.ForwardOpen = screen => new GameHomeServices().OpenScreen(screen);
        services.LocalizeWith = (category, key) => Qorv.Localization.Localization.Current.Get(category, key);
        HomeServices.Current = services;
        GameServices.Current.DeveloperMode = false;
        HomeScreens.Register();
        var hub = new GameObject("UIController").AddComponent<UIController>();
        hub.Initialize();
        hub.CloseAllWindow();
        hub.ShowAllPanelHome();
        hub.HideAccountPanel();
        for (var i = 0; i < 60; i++) loop.RunFrame(1f / 60f);
        return (loop, renderer, hub, text);
    }

    /// <summary>Mean brightness of a 60x60 patch around a point.</summary>
    private static int Brightness(SKBitmap bitmap, int cx, int cy)
    {
        var sum = 0;
        for (var y = cy - 30; y < cy + 30; y++)
        for (var x = cx - 30; x < cx + 30; x++)
        {
            var p = bitmap.GetPixel(x, y);
            sum += (p.Red + p.Green + p.Blue) / 3;
        }
        return sum / 3600;
    }

    /// <summary>Draws one frame into a picture and keeps it under out/.</summary>
    private static SKBitmap Shot(GameLoop loop, SkiaRenderer renderer, string name)
    {
        var bitmap = new SKBitmap(1080, 1920);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Black);
            renderer.Canvas = canvas;
            loop.RunFrame(1f / 60f);
            renderer.Canvas = null;
        }
        using var file = File.Create(ShotPath(name));
        bitmap.Encode(file, SKEncodedImageFormat.Png, 100);
        return bitmap;
    }

    // Anywhere on the primary face's gradient, from its light top to its deep bottom.
    private static int CountGold(SKBitmap bitmap, int cx, int cy)
    {
        var count = 0;
        for (var y = cy - 60; y < cy + 60; y++)
        for (var x = cx - 200; x < cx + 200; x++)
        {
            var p = bitmap.GetPixel(x, y);
            if (p.Red > 225 && p.Green is > 140 and < 215 && p.Blue < 90) count++;
        }
        return count;
    }

    private static string ShotPath(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Qorv.sln"))) dir = dir.Parent;
        var outDir = Path.Combine(dir?.FullName ?? Path.GetTempPath(), "out");
        Directory.CreateDirectory(outDir);
        return Path.Combine(outDir, name);
    }
}
