using Qorv.Localization;
using Qorv.Engine.Assets;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.Engine.UI;
using Qorv.Tests.Text;
using SkiaSharp;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Economy;

/// <summary>
/// Draws the market (with an ad-skip ticket held) and the level-up window of campaign map 0 through a software
/// renderer and keeps the pictures as out/market.png, out/market-item.png (a held weapon's popup over it), out/market-artifact.png (an artifact's) and
/// out/level-up.png, and the market in German as out/market-de.png (CI keeps them with its other output).
/// </summary>
public sealed class MarketScreenshotTests : IDisposable
{
    private readonly IPreferenceStore previousStore = Prefs.Store;
    private readonly IAssetSource previousSource = LoadResourceController.Source;

    public void Dispose()
    {
        Qorv.Localization.Localization.Current.localCultureInfo = Qorv.Localization.Locale.DefaultCultureInfo;
        Prefs.Install(previousStore);
        UIText.defaultEngine = null;
        Icons.Atlas = null!;
        ModeManager.Reset();
        LoadResourceController.Source = previousSource;
        LoadResourceController.ClearCache();
        EngineRuntime.Reset();
    }

    [Fact]
    public void TheMarketAndTheLevelUpWindowDrawTheirOffers()
    {
        using var screen = new SoftwareScreen();
        var (loop, renderer, text) = (screen.Loop, screen.Renderer, screen.Text);
        Icons.Atlas = null!;
        Prefs.Install(new MemoryPreferenceStore());
        DataPlayer.ReInit();
        LoadResourceController.Source = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "assets"));
        LoadResourceController.ClearCache();
        ModeManager.Reset();
        ModeManager.SetMode(GameMode.Campaign);
        ModeManager.SetStageSelect(0, 0);
        App.Draws.Use(new RandomSource(4));

        // The battle's shop parts without its units: the roller, the account and the wave just cleared.
        var battleObject = new GameObject("Battle");
        var battle = BattleScene.Enter(new BattleEntry { Stage = BattleStage.Bare, Seed = 4 }).Manager!;
        battle.currentWave = 1;
        battle.rateCalculator = battleObject.AddComponent<RateCalculator>();
        battle.tradeItem = battleObject.AddComponent<TradeItemInBattle>();
        battle.mechanicGlobal = battleObject.AddComponent<HeroMechanicGlobal>();
        battle.rateCalculator.luck = () => 0f;
        battle.tradeItem.SetData(0, 0);
        DataPlayer.GetModule<PlayerMoneyBattle>().SetOne(MoneyType.Crystal, 10);
        // An ad-skip ticket: the rerolls and the unaffordable offers show their ticket buttons.
        DataPlayer.GetModule<PlayerMoney>().AddOne(MoneyType.SkipVideo, 1, "test", "test", false);
        var inventory = DataPlayer.GetModule<PlayerInventoryBattle>();
        inventory.AddItem(new ItemResource(ResourceType.Weapon, 3, 1, Rarity.Common), true);
        inventory.AddItem(new ItemResource(ResourceType.Weapon, 5, 1, Rarity.Uncommon), true);
        inventory.AddItem(new ItemResource(ResourceType.Artifact, 1, 1, Rarity.Common), true);

        var errors = new List<string>();
        var sink = Qorv.Engine.Diagnostics.Log.Sink;
        Qorv.Engine.Diagnostics.Log.Sink = (level, line) => { if (level >= Qorv.Engine.Diagnostics.LogLevel.Error) errors.Add(line); };
        var hub = new GameObject("UIController").AddComponent<UIController>();
        hub.Initialize();
        hub.CloseAllWindow();
        hub.ShowMarketWindow();
        for (var i = 0; i < 60; i++) loop.RunFrame(1f / 60f);
        var window = (MarketWindow)hub.Frame!.windowLayer!.GetScreen(ScreenIds.MarketWindow)!;
        Assert.True(ModeBaseManager.Instance is not null, "no battle");
        Assert.True(window.itemShopViews[0].shown, "offer 0 not shown; active " + window.gameObject.activeSelf);
        using (var market = screen.Shot("market.png"))
            Assert.True(renderer.Sprites > 60, "the market drew " + renderer.Sprites + " sprites");

        // A held weapon's popup over the market: its stats and effect line, merge and recycle (the wand's lightning).
        inventory.AddItem(new ItemResource(ResourceType.Weapon, 3, 1, Rarity.Common), true);
        hub.ShowPopupItemWindow(inventory.GetItem(ResourceType.Weapon, 5, Rarity.Uncommon)!, false);
        for (var i = 0; i < 30; i++) loop.RunFrame(1f / 60f);
        using (screen.Shot("market-item.png"))
            Assert.True(renderer.Sprites > 60, "the item popup drew " + renderer.Sprites + " sprites");

        // An artifact's popup: its stats with their names and its effect lines.
        hub.CloseAllWindow();
        hub.ShowPopupItemWindow(new ItemResource(ResourceType.Artifact, 10, 1, Rarity.Common), true);
        for (var i = 0; i < 30; i++) loop.RunFrame(1f / 60f);
        using (screen.Shot("market-artifact.png"))
            Assert.True(renderer.Sprites > 20, "the artifact popup drew " + renderer.Sprites + " sprites");

        hub.CloseAllWindow();
        hub.ShowLevelUpWindow();
        for (var i = 0; i < 60; i++) loop.RunFrame(1f / 60f);
        using (screen.Shot("level-up.png"))
            Assert.True(renderer.Sprites > 40, "the level-up window drew " + renderer.Sprites + " sprites");

        // The market in German, whose long words must stay inside their rows and buttons.
        LanguageSettings.Choose(SystemLanguage.German);
        text.Language = Qorv.Localization.Localization.Current.localCultureInfo.Name;
        hub.CloseAllWindow();
        hub.ShowMarketWindow();
        for (var i = 0; i < 60; i++) loop.RunFrame(1f / 60f);
        using (screen.Shot("market-de.png")) { }
        // A weapon's popup in German: its effect line stays inside the panel (out/market-item-de.png).
        hub.ShowPopupItemWindow(inventory.GetItem(ResourceType.Weapon, 5, Rarity.Uncommon)!, false);
        for (var i = 0; i < 30; i++) loop.RunFrame(1f / 60f);
        using (screen.Shot("market-item-de.png")) { }
        Assert.Equal(0, text.Missing.Count);
        Qorv.Engine.Diagnostics.Log.Sink = sink;
        Assert.Empty(errors);
    }
}
