using Qorv.Localization;
using System.Numerics;
using Qorv.Engine.Assets;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.Engine.UI;
using Qorv.Tests.Text;
using SkiaSharp;
using Qorv.App;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Home;

/// <summary>
/// Draws the home screen and the settings through a software renderer and keeps the pictures as
/// out/home-screen.png and out/settings-screen.png at the repository root (CI keeps them with its other output).
/// </summary>
public sealed class HomeScreenshotTests : IDisposable
{
    private readonly IPreferenceStore previousStore = Prefs.Store;

    public void Dispose()
    {
        GameServices.Reset();
        Prefs.Install(previousStore);
        ContinueGate.Reset();
        UIText.defaultEngine = null;
        Icons.Atlas = null!;
        EngineRuntime.Reset();
    }

    [Fact]
    public void HomeScreenDrawsItsBarsPreviewAndMenu()
    {
        using var screen = StartHome(out var hub);
        DataPlayer.GetModule<PlayerMoney>().AddOne(MoneyType.Gold, 2500, "test", "0", false);
        DataPlayer.GetModule<PlayerMoney>().AddOne(MoneyType.Stamina, 24, "test", "0", false);
        screen.RunFrames(60);

        using (var home = screen.Shot("home-screen.png"))
        {
            // The play button's gold is on the picture, with the bars' icons and texts around it.
            Assert.True(CountGold(home, 540, 1340) > 1000);
            Assert.True(screen.Renderer.Sprites > 50);
        }

        hub.ShowSettingsPanel();
        screen.RunFrames(30);
        using var settings = screen.Shot("settings-screen.png");
        Assert.True(screen.Renderer.Sprites > 50);
    }

    /// <summary>
    /// The pictures of the menus' layering and languages: the language window over Settings, a coming-soon
    /// popup over the home screen, and Settings in German and Thai (out/menus-*.png).
    /// </summary>
    [Fact]
    public void LayeringAndLanguagesOfTheMenus()
    {
        using var screen = StartHome(out var hub);
        void Run(int frames) => screen.RunFrames(frames);

        int barBefore;
        using (var home = screen.Shot("menus-home.png")) barBefore = Brightness(home, 1015, 72);
        hub.ShowQuestWindow();
        Run(30);
        using (var popup = screen.Shot("menus-placeholder-over-home.png"))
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
        using (var language = screen.Shot("menus-settings-language.png"))
            Assert.True(Brightness(language, 1015, 72) * 2 < barBefore, $"{Brightness(language, 1015, 72)} vs {barBefore}");
        hub.CloseCurrentWindow();
        Run(30);

        foreach (var (language, name) in new[] { (SystemLanguage.German, "de"), (SystemLanguage.Thai, "th") })
        {
            LanguageSettings.Choose(language);
            screen.Text.Language = Qorv.Localization.Localization.Current.localCultureInfo.Name;
            Run(30);
            using (screen.Shot("menus-settings-" + name + ".png")) { }
            Assert.Equal(0, screen.Text.Missing.Count);
        }
    }

    /// <summary>
    /// A newly unlocked feature's window over the home screen, in English and German, its icon flying to the
    /// feature's button when closed; the account bar and the level-up panel (out/unlock-feature*.png, out/level-up-account.png).
    /// </summary>
    [Fact]
    public void TheUnlockWindowFliesItsIconHomeAndTheLevelUpPanelClosesByItself()
    {
        using var screen = StartHome(out var hub);
        ((FakeHomeServices)GameServices.Current.Home).Unlocked.Add(Qorv.Meta.Unlocks.Feature.TalentTree);
        // The account level starts with the app, before any home screen listens.
        Qorv.Meta.Inventory.AccountService.Init();
        hub.ShowAllPanelHome();
        screen.RunFrames(30);
        // The account bar fills as a battle's experience lands (level 1 asks for 40).
        var bar = GameObject.FindFirstObjectByType<AccountPanel>()!;
        Assert.Equal(0f, bar.fillExp!.fillAmount);
        DataPlayer.GetModule<PlayerMoney>().AddOne(MoneyType.Exp, 20, "test", "0", false);
        screen.RunFrames(10);
        Assert.InRange(bar.fillExp.fillAmount, 0.05f, 0.49f); // running up on real time
        screen.RunFrames(30);
        Assert.Equal(0.5f, bar.fillExp.fillAmount);
        using (screen.Shot("home-account.png")) { }

        hub.ShowUnlockFeature(Qorv.Meta.Unlocks.Feature.TalentTree);
        screen.RunFrames(30);
        var window = Assert.IsType<UnlockFeatureWindow>(hub.CurrentWindow);
        Assert.Equal("Talents", window.textTitle!.text);
        Assert.True(window.icon!.sprite.IsValid);
        var target = window.target!.GetComponent<RectTransform>()!.position;
        var start = window.rectIcon!.position;
        using (screen.Shot("unlock-feature.png")) { }

        window.UI_Close();
        screen.RunFrames(15);
        var midway = window.rectIcon.position;
        Assert.True(Vector2.Distance(midway, target) < Vector2.Distance(start, target));
        Assert.True(window.rectIcon.transform.localScale.X < 1f);
        screen.RunFrames(30);
        Assert.True(Vector2.Distance(window.rectIcon.position, target) < 1f);
        Assert.NotSame(window, hub.CurrentWindow);

        LanguageSettings.Choose(SystemLanguage.German);
        screen.Text.Language = Qorv.Localization.Localization.Current.localCultureInfo.Name;
        hub.ShowUnlockFeature(Qorv.Meta.Unlocks.Feature.TalentTree);
        screen.RunFrames(30);
        using (screen.Shot("unlock-feature-de.png")) { }
        Assert.Equal(0, screen.Text.Missing.Count);
        window.UI_Close();
        screen.RunFrames(60);
        LanguageSettings.Choose(SystemLanguage.English);
        screen.Text.Language = Qorv.Localization.Localization.Current.localCultureInfo.Name;

        DataPlayer.GetModule<Qorv.Meta.Inventory.PlayerAccount>().Level = 3;
        hub.ShowAccountPanel();
        hub.ShowLevelUpAccount(1, 3, [new Reward(ResourceType.Money, (int)MoneyType.Gold, 550), new Reward(ResourceType.Money, (int)MoneyType.Gem, 30),
            new Reward(ResourceType.Money, (int)MoneyType.SkillPoint, 2)]);
        screen.RunFrames(60);
        using (screen.Shot("level-up-account.png")) { }
        Assert.True(hub.IsPanelOpen(ScreenIds.LevelUpAccountPanel));
        screen.RunFrames(5 * 60);
        Assert.False(hub.IsPanelOpen(ScreenIds.LevelUpAccountPanel));
    }

    public static TheoryData<Qorv.Meta.Unlocks.Feature> FeaturesWithRules
    {
        get
        {
            var data = new TheoryData<Qorv.Meta.Unlocks.Feature>();
            foreach (var f in Enum.GetValues<Qorv.Meta.Unlocks.Feature>())
                if (Qorv.Meta.Unlocks.UnlockFeatureFactory.Get(f) is not null) data.Add(f);
            return data;
        }
    }

    /// <summary>Every feature's row names a home button that is there once the feature is open, and an icon.</summary>
    [Theory]
    [MemberData(nameof(FeaturesWithRules))]
    public void EachUnlockRowFliesToAButtonOfTheHomeScreen(Qorv.Meta.Unlocks.Feature feature)
    {
        using var screen = StartHome(out var hub);
        ((FakeHomeServices)GameServices.Current.Home).Unlocked.Add(feature);
        hub.ShowAllPanelHome();
        screen.RunFrames(10);
        var row = GameServices.Current.Unlocks.GetConfig(feature)!;
        var button = GameObject.Find(row.nameObject);
        Assert.NotNull(button);
        Assert.NotNull(button.GetComponent<Button>());
        Assert.True(Icons.Get(UnlockFeatureWindow.IconFolder + row.sprite).IsValid, row.sprite);
    }

    private static SoftwareScreen StartHome(out UIController hub)
    {
        var screen = new SoftwareScreen();
        Icons.Atlas = null!;
        Prefs.Install(new MemoryPreferenceStore());
        Qorv.Localization.Localization.Current.localCultureInfo = Qorv.Localization.Locale.DefaultCultureInfo;
        DataPlayer.ReInit();
        ContinueGate.Reset();
        var services = new FakeHomeServices { TimeSinceLastStamina = 340, DeviceId = "shot" };
        services.ForwardOpen = screen => new GameHomeServices().OpenScreen(screen);
        services.LocalizeWith = (category, key) => Qorv.Localization.Localization.Current.Get(category, key);
        GameServices.Current.Home = services;
        GameServices.Current.DeveloperMode = false;
        HomeScreens.Register();
        hub = new GameObject("UIController").AddComponent<UIController>();
        hub.Initialize();
        hub.CloseAllWindow();
        hub.ShowAllPanelHome();
        hub.HideAccountPanel();
        screen.RunFrames(60);
        return screen;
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
}
