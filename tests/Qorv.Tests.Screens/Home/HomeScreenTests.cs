/*
 * Runs the real home panels in a headless hub while the services behind them are the recorded
 * fake. The base constructor builds the hub; this one then installs the fake and opens the home
 * panels, so their first show already goes through it. Tests press buttons, change the fake or
 * emit events, run frames where something needs time, and then read the controls, the hub's
 * current window or the recorded calls. The installed services and the continue gate are static,
 * so disposal resets them.
 */
using Qorv.Engine.Events;
using Qorv.Engine.Platform;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Unlocks;
using Qorv.UI;

namespace Qorv.Tests.Home;

/// <summary>The home screens in the real hub, headless.</summary>
public sealed class HomeScreenTests : HomeHubTest, IDisposable
{
    /// <summary>
    /// With the fake's 600-second cooldown this leaves 125 seconds, the "02:05" expected on the top
    /// bar.
    /// </summary>
    private readonly FakeHomeServices services = new() { TimeSinceLastStamina = 475 };

    public HomeScreenTests()
    {
        ContinueGate.Reset();
        DataPlayer.ReInit();
        // The fake logs the request and the real services then carry it out, so one press can be
        // checked both in Calls and in the hub.
        services.ForwardOpen = screen => new GameHomeServices().OpenScreen(screen);
        // Must precede ShowAllPanelHome, or the panels would open against the services installed
        // before.
        GameServices.Current.Home = services;
        Hub.ShowAllPanelHome();
        Settle();
    }

    /// <summary>
    /// The class names IDisposable again so that disposal through the interface lands here and not
    /// in the base. A call to Dispose on the class type would reach only the base method and skip
    /// these resets. The base goes last, after the static state is back.
    /// </summary>
    void IDisposable.Dispose()
    {
        GameServices.Reset();
        ContinueGate.Reset();
        base.Dispose();
    }

    private T Panel<T>(string id) where T : class => (T)Screen(id);

    [Fact]
    public void HomeOpensWithItsBarsPreviewAndCountdown()
    {
        Assert.True(Visible(ScreenIds.HomePanel));
        Assert.True(Visible(ScreenIds.TopHomePanel));
        var top = Panel<TopHomePanel>(ScreenIds.TopHomePanel);
        Assert.Equal("02:05", top.textTimeStamina!.text);
        Assert.True(top.textTimeStamina.gameObject.activeSelf);
        Assert.Equal(18, top.currencyViews.Count);
        // The fake returns category and key as the text, so this checks that the last row asked
        // for the right key.
        Assert.Equal("currency/gold_idle", top.currencyViews[^1].textName!.text);

        var home = Panel<HomePanel>(ScreenIds.HomePanel);
        var preview = home.GetComponentInChildren<MapPreview>()!;
        Assert.Equal("map/world_name_0 - map/map_name_0", preview.textName!.text);
        // Only map (0, 0) is unlocked in the fake, so neither arrow has a map to lead to.
        Assert.False(preview.buttonPreviousMap!.gameObject.activeSelf);
        Assert.False(preview.buttonNextMap!.gameObject.activeSelf);
        Assert.Contains(preview.iconViews, v => v.gameObject.activeSelf);
        Assert.False(home.buttonTalent!.gameObject.activeSelf); // locked feature
    }

    [Fact]
    public void CurrencyBarsFollowTheWallet()
    {
        var gold = Panel<TopHomePanel>(ScreenIds.TopHomePanel).gold!;
        // The wallet is the real data module, not the fake. No frame runs before the check, so the
        // bar has to follow the change at once.
        DataPlayer.GetModule<PlayerMoney>().AddOne(MoneyType.Gold, 1234, "test", "0", false);
        Assert.Equal(Utils.FormatNumber(1234), gold.textNumber!.text);
    }

    [Fact]
    public void FullStaminaHidesTheCountdown()
    {
        services.IsFullStamina = true;
        // Setting the flag raises no event; the panel notices it only as frames run, so the check
        // needs some.
        Host.RunFrames(2);
        Assert.False(Panel<TopHomePanel>(ScreenIds.TopHomePanel).textTimeStamina!.gameObject.activeSelf);
    }

    [Fact]
    public void MenuButtonsOpenTheirScreensStandIns()
    {
        var home = Panel<HomePanel>(ScreenIds.HomePanel);
        home.buttonShop!.onClick.Invoke();
        Settle();
        Assert.Equal(ScreenIds.ShopWindow, Current);
        Assert.IsType<ShopWindowProperties>(RecordOf(ScreenIds.ShopWindow));
        Assert.Contains("Track shop 7", services.Calls);

        // Play opens the preparation window (PrepareBattleTests follow it into the battle).
        home.buttonPlay!.onClick.Invoke();
        Settle();
        Assert.Equal(ScreenIds.PrepareBattleWindow, Current);
    }

    [Fact]
    public void AllCurrencyPanelClosesOnCloseTooltip()
    {
        var top = Panel<TopHomePanel>(ScreenIds.TopHomePanel);
        top.buttonShowAllCurrency!.onClick.Invoke();
        Assert.True(top.panelAllCurrency!.activeSelf);
        // No frames follow, so the panel must close while the event is being emitted.
        EventBus.Emit(TopHomePanel.CloseTooltipEvent);
        Assert.False(top.panelAllCurrency.activeSelf);
    }

    [Fact]
    public void SettingsShowTheDeviceIdCopyItAndStoreVolumes()
    {
        var clipboard = new MemoryClipboard();
        // Installed before the copy button is pressed, so the text lands where the test can read
        // it and the desktop's clipboard is left alone.
        Clipboard.Install(clipboard);
        services.DeviceId = "abc-123";
        services.VolumeMusic = 0.3f;
        Panel<TopHomePanel>(ScreenIds.TopHomePanel).buttonSettings!.onClick.Invoke();
        Settle();
        Assert.True(Visible(ScreenIds.SettingsPanel));
        var settings = Panel<SettingsPanel>(ScreenIds.SettingsPanel);
        Assert.Equal("abc-123", settings.textDeviceId!.text);
        Assert.False(settings.buttonOpenCheat!.gameObject.activeSelf);
        settings.buttonCopy!.onClick.Invoke();
        Assert.Equal("abc-123", clipboard.GetText());

        var system = settings.GetComponentInChildren<PanelSettingsSystem>()!;
        Assert.Equal(0.3f, system.sliderMusic!.value);
        Assert.Equal("common/en", system.textLanguage!.text);
        // Assigning the value raises the slider's change handler as a drag would, which carries
        // 0.8 to the services; the 0.3 above was read the other way, on opening.
        system.sliderMusic.value = 0.8f;
        Assert.Equal(0.8f, services.VolumeMusic);
        system.invertControlToggle!.isOn = true;
        Assert.True(services.IsInvertControl);

        settings.buttonClose!.onClick.Invoke();
        // The fake only records this call and closes nothing, so the test checks the request and
        // not the panel's visibility.
        Assert.Contains("CloseSettings", services.Calls);
    }

    [Fact]
    public void ClosingThePackagePanelsLeavesTheRewardLayerAndEnds()
    {
        Hub.ShowSettingsPanel();
        Hub.ShowGiftCode();
        // Opened last on purpose for the check: even as the newest panel, the reward popup must
        // not be taken for a package panel.
        Hub.ShowPopupReward([new ItemResource(ResourceType.Money, 0, 5)], "t", true);
        Settle();
        // Uses the real services, so the closing loop works on the hub's own panels and has to
        // stop when none of them is left.
        var menu = new HomeMenu(new GameHomeServices(), new RecordingMenuView(), new ManualTimers().Start, () => 0);
        menu.CloseAllPackagePanels();
        Settle();
        Assert.False(Visible(ScreenIds.SettingsPanel));
        Assert.False(Visible(ScreenIds.GiftCodePanel));
        Assert.True(Visible(ScreenIds.PopupRewardPanel));
    }

    [Fact]
    public void AnAccountLevelUpRestartsTheOneSecondFollowUp()
    {
        // The constructor has already run 40 frames since the show without the follow-up firing.
        // Thirty more pass the one-second mark, so the wait ends somewhere between 40 and 70
        // frames.
        services.Calls.Clear();
        Host.RunFrames(30);  // past the show's own follow-up
        Assert.Single(services.Calls, "ShowUnlockFeature");
        EventBus.Emit(HomePanel.LevelUpAccountEvent);
        Host.RunFrames(40);
        // Still the first call: 40 frames after the event the new wait is not over. Thirty more
        // bring the second call.
        Assert.Single(services.Calls, "ShowUnlockFeature");
        Host.RunFrames(30);
        Assert.Equal(2, services.Calls.Count(c => c == "ShowUnlockFeature"));
    }

    [Fact]
    public void BottomBarSharesTheMenuHandlersAndFollowsAccountLevelUps()
    {
        Hub.ShowPanel(ScreenIds.BottomHomePanel);
        Settle();
        var bottom = Panel<BottomHomePanel>(ScreenIds.BottomHomePanel);
        Assert.False(bottom.buttonTalent!.gameObject.activeSelf);
        services.Unlocked.Add(Feature.TalentTree);
        // Adding to the fake's set tells the panel nothing; this event makes the bar ask again
        // which features are unlocked.
        EventBus.Emit(HomePanel.LevelUpAccountEvent);
        Assert.True(bottom.buttonTalent.gameObject.activeSelf);

        // Offline must stop the quest button but not the inventory, the same split as in the menu
        // tests.
        services.Online = false;
        bottom.buttonQuest!.onClick.Invoke();
        Assert.Contains("Toast error_internet", services.Calls);
        Assert.DoesNotContain("Open Quest", services.Calls);
        bottom.buttonInventory!.onClick.Invoke();
        Settle();
        Assert.Equal(ScreenIds.InventoryWindow, Current);
    }

    [Fact]
    public void TheFourSocialButtonsOpenTheOneSocialAddress()
    {
        // The script and the file mode below exist only on Unix-like systems, so on Windows the
        // test ends here.
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateTempSubdirectory();
        var log = Path.Combine(folder.FullName, "opened.txt");
        var opener = Path.Combine(folder.FullName, "xdg-open");
        // Takes the place of the desktop's opener: each launch appends its first argument to the
        // log, giving one line per opened address and starting no browser.
        File.WriteAllText(opener, "#!/bin/sh\necho \"$1\" >> \"" + log + "\"\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var previousOpener = UrlOpener.Default;
        UrlOpener.Default = new UrlOpener(DesktopOs.Linux, folder.FullName);
        GameServices.Current.SocialPage = "https://example.org/qorv-community";
        try
        {
            Hub.ShowSettingsPanel();
            Settle();
            var settings = Panel<SettingsPanel>(ScreenIds.SettingsPanel);
            foreach (var button in new[] { settings.buttonReddit, settings.buttonFacebook, settings.buttonDiscord, settings.buttonIns })
                button!.onClick.Invoke();
            // The script runs in processes of its own that may finish after the presses return, so
            // the log is polled for up to five seconds until it has four lines. Their order does
            // not matter, since all must be equal.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(log) && File.ReadAllLines(log).Length == 4, 5000));
            Assert.All(File.ReadAllLines(log), line => Assert.Equal("https://example.org/qorv-community", line));
        }
        finally
        {
            // In the finally block so that a failed assert cannot leave later tests with an opener
            // that points into the deleted folder.
            UrlOpener.Default = previousOpener;
            GameServices.Reset();
            folder.Delete(true);
        }
    }
}
