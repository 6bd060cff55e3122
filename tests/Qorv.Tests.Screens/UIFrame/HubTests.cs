/*
 * Tests the hub, the UIController through which the game opens and closes its screens, on top of
 * the real frame and screen catalog. Most tests make requests, call Settle so that transitions
 * finish, and then read visibility, history, records or the input block. A few look before
 * settling on purpose, to catch the state during a transition. HubTests begins with a started hub
 * whose loading window is already current; HubStartTests brings the hub or the frame up itself.
 */
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Qorv.Tests.Engine;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Gacha;
using Qorv.Meta.Inventory;
using Qorv.Meta.Shop;
using Qorv.Meta.Unlocks;
using Qorv.UI;

namespace Qorv.Tests.UIFrame;

public class HubTests : HubTest
{
    [Fact]
    public void StartUpShowsTheToastPanelAndTheLoadingWindow()
    {
        Assert.Equal(ScreenIds.LoadingSceneWindow, Current);
        Assert.True(Hub.IsPanelOpen(ScreenIds.ToastPanel));
        // The loading window cannot be left by going back, which keeps something at the bottom of
        // the history.
        Assert.True(Hub.CurrentWindow!.IsCantBack);
        Assert.False(Frame.IsInputBlocked);
    }

    /// <summary>
    /// A row holds a label, the request, the id expected to open and a test of the record. The
    /// patterns also pin arguments left out or null: for the confirm row, the title and the cancel
    /// action must stay null while the confirm action is set. Lists are compared by count only, so
    /// two ranks in must give a record with two ranks.
    /// </summary>
    public static TheoryData<string, Action<UIController>, string, Func<IScreenProperties, bool>> Requests => new()
    {
        { "shop", h => h.ShowShopWindow(ShopTabs.Gem), ScreenIds.ShopWindow, r => r is ShopWindowProperties { selectTab: ShopTabs.Gem } },
        { "inventory", h => h.ShowInventory(TabInventory.Pet), ScreenIds.InventoryWindow, r => r is InventoryProperties { tabInventory: TabInventory.Pet } },
        { "end", h => h.ShowEndGameWindow(true, false), ScreenIds.EndGameWindow, r => r is EndGameProperties { isWin: true, isFirstClear: false } },
        { "crate", h => h.ShowTakeCrateWindow(Rarity.Rare), ScreenIds.TakeCrateWindow, r => r is TakeCrateProperties { rarity: Rarity.Rare } },
        { "update", h => h.ShowForceUpdate("2.1.0"), ScreenIds.ForceUpdateWindow, r => r is ForceUpdateProperties { newVersion: "2.1.0" } },
        { "unlock", h => h.ShowUnlockFeature(Feature.Tower), ScreenIds.UnlockFeatureWindow, r => r is UnlockFeatureProperties { feature: Feature.Tower } },
        { "fund", h => h.ShowGrowthFundWindow(GrowthFundType.Account), ScreenIds.GrowthFundWindow, r => r is GrowthFundProperties { selectType: GrowthFundType.Account } },
        { "gacha", h => h.ShowPopupGachaRate(GachaType.Skill), ScreenIds.PopupGachaRateWindow, r => r is PopupGachaProperties { gachaType: GachaType.Skill } },
        { "sell", h => h.ShowQuickSellWindow([Rarity.Common, Rarity.Rare]), ScreenIds.QuickSellWindow, r => r is QuickSellProperties { ranks.Count: 2 } },
        { "confirm", h => h.ShowPopupConfirm("m", null, () => { }, null), ScreenIds.PopupConfirmWindow,
            r => r is PopupConfirmProperties { message: "m", title: null, actionConfirm: not null, actionCancel: null } },
        { "item", h => h.ShowPopupItemWindow(new ItemResource(ResourceType.Weapon, 3, 1), true), ScreenIds.PopupItemWindow,
            r => r is PopupItemProperties { isOnlyView: true, itemResource.id: 3 } },
        { "skill", h => h.ShowPopupSkillInfoWindow(new ItemResource(ResourceType.Skill, 7, 1)), ScreenIds.PopupSkillInfoWindow,
            r => r is PopupSkillInfoProperties { itemResource.id: 7 } },
        { "notification", h => h.ShowPopupNotification("hi"), ScreenIds.PopupNotification, r => r is PopupNotificationProperties { message: "hi" } },
        { "info", h => h.ShowPopupInfo("t", "m"), ScreenIds.PopupInfoPanel, r => r is PopupInfoProperties { title: "t", message: "m" } },
        { "tooltip", h => h.ShowTooltipStat(StatType.BaseDamage, 12.5f, 3f, 4f), ScreenIds.PopupInfoStatWindow,
            r => r is PopupInfoStatProperties { statType: StatType.BaseDamage, value: 12.5f, position.X: 3f, position.Y: 4f } },
        { "level", h => h.ShowLevelUpAccount(2, 3, [new Reward(ResourceType.Money, 0, 10)]), ScreenIds.LevelUpAccountPanel,
            r => r is LevelUpAccountProperties { oldValue: 2, newValue: 3, rewards.Length: 1 } },
        { "reward", h => h.ShowPopupReward([new ItemResource(ResourceType.Money, 0, 5)], "t", true), ScreenIds.PopupRewardPanel,
            r => r is PopupRewardProperties { title: "t", isStack: true, items.Count: 1 } },
        { "cards", h => h.ShowPanelRandomCard([new ItemResource(ResourceType.Card, 1, 1)], false), ScreenIds.PopupRandomCardPanel,
            r => r is PopupRewardProperties { title: null, isStack: false, items.Count: 1 } },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void EachRequestOpensItsScreenWithTheRecordBuiltFromItsArguments(string name, Action<UIController> request, string id,
        Func<IScreenProperties, bool> expected)
    {
        // Nothing current, so windows whose template queues them open at once too.
        Hub.CloseAllWindow();
        // Made for every row, though it serves the unlock window, which needs a button to fly to.
        HomeButton("HomePanel/BottomMenu/ButtonMode");
        request(Hub);
        Settle();
        Assert.True(Visible(id), name);
        // On failure the message prints the record's contents, which a bare predicate would hide.
        Assert.True(expected(RecordOf(id)), name + ": " + NotBuiltScreenText.Describe(RecordOf(id)));
    }

    [Fact]
    public void EveryScreenIdOpensAScreenOfItsKindAndRecord()
    {
        // The loading panel's default record asks for the loading scene, which this bare hub has not registered.
        Host.ExpectLoggedErrors("Scene not found: LoadingScene");
        foreach (var info in ScreenCatalog.All)
        {
            if (info.IsWindow) Hub.OpenWindow(info.Id);
            else Hub.ShowPanel(info.Id);
            // Asked after opening: the out value tells which layer's interface the screen was
            // registered under.
            Frame.IsScreenRegistered(info.Id, out var kind);
            Assert.Equal(info.IsWindow ? typeof(IWindowController) : typeof(IPanelController), kind);
            // IsType demands the exact type, so a screen left with a base record would fail.
            Assert.IsType(info.Record, Screen(info.Id).Record);
        }
        // GetFields returns the public fields, constants included, so adding or removing an id
        // changes this number.
        Assert.Equal(78, typeof(ScreenIds).GetFields().Length);
        // The constant's name and its value differ here; code that needs the id must use the
        // constant.
        Assert.Equal("PopupNotificationWindow", ScreenIds.PopupNotification);
    }

    /// <summary>
    /// Checks registration and not just visibility: an empty list must end the request before the
    /// reward panel is even set up.
    /// </summary>
    [Fact]
    public void AnEmptyRewardListShowsNothing()
    {
        Hub.ShowPopupReward([], "t", true);
        Hub.ShowPanelRandomCard([], true);
        Assert.False(Frame.IsScreenRegistered(ScreenIds.PopupRewardPanel));
        Assert.False(Frame.IsScreenRegistered(ScreenIds.PopupRandomCardPanel));
    }

    /// <summary>The home button an unlock window flies its icon to, found below "Controller" as the game's scene has it.</summary>
    private static void HomeButton(string path)
    {
        var parent = (GameObject.Find("Controller") ?? new GameObject("Controller")).transform;
        // Reuses the parts of the path that exist and creates the rest, so several buttons can
        // share parents. For "HomePanel/Offers/ButtonIdle" it walks or builds three levels below
        // Controller.
        foreach (var name in path.Split('/'))
        {
            var child = parent.Find(name);
            if (child is null)
            {
                child = new GameObject(name).transform;
                child.SetParent(parent);
            }
            parent = child;
        }
    }

    [Fact]
    public void TheShopClosesTheCurrentWindowAndOpensOverTheQueuedOne()
    {
        // Three windows take part: quest opens over the loading window, and the unlock window
        // waits in the queue. The request for the shop closes quest, which lets the unlock window
        // out before the shop itself opens.
        Hub.ShowQuestWindow();
        HomeButton("HomePanel/Offers/ButtonIdle");
        Hub.ShowUnlockFeature(Feature.Idle); // queued by its template
        Settle();
        // Settling did not bring the queued window forward while quest was open.
        Assert.Equal(ScreenIds.QuestWindow, Current);

        Hub.ShowShopWindow(ShopTabs.Gold);
        Settle();
        Assert.Equal(ScreenIds.ShopWindow, Current);
        Assert.False(Visible(ScreenIds.QuestWindow));
        // The queued window came up first; the shop then opened over it and hid it.
        Assert.Equal(new[] { ScreenIds.ShopWindow, ScreenIds.UnlockFeatureWindow, ScreenIds.LoadingSceneWindow },
            Frame.windowLayer!.History.Select(e => e.Screen.ScreenId));
        Assert.False(Visible(ScreenIds.UnlockFeatureWindow));
    }

    [Fact]
    public void HidingThePauseWindowUnderAnotherWindowLeavesBothOpen()
    {
        Hub.ShowPauseWindow();
        Hub.ShowPopupConfirm("quit?");
        Settle();
        // Only the current window can be hidden, and here that is the confirm popup. The request
        // is refused with this log entry, announced beforehand as expected.
        Host.ExpectLoggedErrors("Hide requested on WindowId PauseWindow");
        using var log = new LogCapture();
        Hub.HidePauseWindow();
        Assert.Contains(log.Lines, l => l.StartsWith("[WindowUILayer] Hide requested on WindowId PauseWindow"));
        // Neither window may change: the refusal must not close the popup in place of the pause
        // window.
        Assert.True(Visible(ScreenIds.PauseWindow));
        Assert.True(Visible(ScreenIds.PopupConfirmWindow));
    }

    [Fact]
    public void PointerDownHidesTheTooltipAndLogsNothingBeforeItExists()
    {
        using (var log = new LogCapture())
        {
            // The tooltip has not been created yet, and hiding it must pass silently instead of
            // logging a missing screen.
            EventBus.Emit(UIController.PointerDownEvent);
            Assert.Empty(log.Lines);
        }
        Hub.ShowTooltipStat(StatType.BaseDamage, 1f, 0f, 0f);
        Settle();
        EventBus.Emit(UIController.PointerDownEvent);
        Settle();
        Assert.False(Hub.IsPanelOpen(ScreenIds.PopupInfoStatWindow));
    }

    [Fact]
    public void ATapOutsideTheStatTooltipClosesItAndLeavesTheItemPopupOpen()
    {
        Hub.ShowPopupItemWindow(new ItemResource(ResourceType.Weapon, 3, 1), true);
        Settle();
        // Opened over the popup, to show that one tap closes the tooltip alone.
        Hub.ShowTooltipStat(StatType.BaseDamage, 1f, 540f, 300f);
        Settle();
        Assert.True(Hub.IsPanelOpen(ScreenIds.PopupInfoStatWindow));

        // A corner of the popup's dimming: no button, so no press feedback closes it.
        Host.Input.Tap(new System.Numerics.Vector2(40f, 1880f));
        Settle();

        Assert.False(Hub.IsPanelOpen(ScreenIds.PopupInfoStatWindow));
        Assert.Equal(ScreenIds.PopupItemWindow, Current);
    }

    [Fact]
    public void AWindowOpenedWhileTheGameIsPausedFinishesItsFadeAndStopsBlockingTouches()
    {
        // With the time scale at 0, a fade on scaled time would not end and the input block would
        // stay on for good.
        Time.timeScale = 0f;
        Hub.ShowPauseWindow();
        // Read before any frame runs: the block has to start with the request, so that no touch
        // gets in during the fade.
        Assert.True(Frame.IsInputBlocked);
        Assert.True(Frame.inputBlocker!.activeSelf);
        Settle();
        Assert.False(Frame.IsInputBlocked);
        Assert.False(Frame.inputBlocker.activeSelf);
        var pause = (Component)Screen(ScreenIds.PauseWindow);
        Assert.True(Screen(ScreenIds.PauseWindow).IsVisible);
        // Full alpha shows that the fade ran to its end and was not just cut off.
        Assert.Equal(1f, pause.gameObject.GetComponent<CanvasGroup>()!.alpha);

        // Closing follows the same pattern while still paused: blocked at once, free and hidden
        // after settling.
        Hub.CloseCurrentWindow();
        Assert.True(Frame.IsInputBlocked);
        Settle();
        Assert.False(Frame.IsInputBlocked);
        Assert.False(Visible(ScreenIds.PauseWindow));
    }

    [Fact]
    public void AWindowClosedDuringItsShowFadeEndsHiddenAndUnblocked()
    {
        Hub.ShowQuestWindow();
        // Two frames leave the show fade unfinished, so the close meets a window still on its way
        // in. The interrupted fade must neither show it again afterwards nor leave its input block
        // behind.
        Host.RunFrames(2);
        Hub.CloseCurrentWindow();
        Settle();
        Assert.False(Screen(ScreenIds.QuestWindow).IsVisible);
        Assert.False(Visible(ScreenIds.QuestWindow));
        Assert.False(Frame.IsInputBlocked);
    }

    [Fact]
    public void BackKeyClosesClosablePanelsFirstThenTheCurrentWindow()
    {
        Hub.ShowQuestWindow();
        // The settings panel has Package priority and the level-up panel Reward, as the two
        // closing calls below rely on. The home panel has neither and must survive both.
        Hub.ShowSettingsPanel();
        Hub.ShowLevelUpAccount(1, 2, []);
        Hub.ShowHomePanel();
        Settle();
        Hub.CheckCloseAllPanel();
        Assert.False(Hub.IsCloseAllPanel);

        // One back press at home: the top-most reward panel, then the top-most package panel.
        Hub.CloseCurrentPanel(PanelPriority.Reward);
        Hub.CloseCurrentPanel(PanelPriority.Package);
        Assert.False(Hub.IsPanelOpen(ScreenIds.LevelUpAccountPanel));
        Assert.False(Hub.IsPanelOpen(ScreenIds.SettingsPanel));
        Assert.True(Hub.IsPanelOpen(ScreenIds.HomePanel));
        // True although the home panel is open, so that panel does not count. The flag must be up
        // to date here without another CheckCloseAllPanel.
        Assert.True(Hub.IsCloseAllPanel);

        // The next press closes the current window, bringing the one under it back.
        Assert.False(Hub.CurrentWindow!.IsCantBack);
        Hub.CloseCurrentWindow();
        Settle();
        // The bottom of the history is reached: the window now current reports that it cannot be
        // closed by going back.
        Assert.Equal(ScreenIds.LoadingSceneWindow, Current);
        Assert.True(Hub.CurrentWindow!.IsCantBack);
    }

    [Fact]
    public void ToastsShowTheirMessageForTwoSecondsOfRealTime()
    {
        // Stopping the game clock shows that the message is timed by real time.
        Time.timeScale = 0f;
        Hub.ShowToast("saved");
        var toast = (ToastPanel)Screen(ScreenIds.ToastPanel);
        // The message is set within the call, before any frame runs.
        Assert.Equal("saved", toast.CurrentMessage);
        Host.RunFrames(130);
        // An expired toast leaves an empty text, not null.
        Assert.Equal("", toast.CurrentMessage);
    }

    // A player reads only that the feature is coming, in their language; a developer also sees the id and record.
    [Theory]
    [InlineData(false, "Coming soon!", "This feature is on its way and arrives in a coming update.", "")]
    [InlineData(true, "Not built yet", "This screen is still being built. It will arrive in a later version.", "ShopWindow\nShopWindowProperties\nselectTab = Gem")]
    public void AStandInShowsDeveloperWordsOnlyInDeveloperMode(bool developer, string title, string message, string info)
    {
        // The mode is shared by everything that reads GameServices.Current, so it is switched off
        // again in the finally block.
        GameServices.Current.DeveloperMode = developer;
        try
        {
            Hub.ShowShopWindow(ShopTabs.Gem);
            Settle();
            var view = ((Component)Screen(ScreenIds.ShopWindow)).gameObject.GetComponent<NotBuiltScreenView>()!;
            Assert.Equal(title, view.title!.Label!.text);
            Assert.Equal(message, view.message!.Label!.text);
            // The developer text lists the id, the record type and the record's field, one per
            // line; for a player it is empty.
            Assert.Equal(info, view.info!.text);
            // The info object itself is switched off for players, beyond having no text.
            Assert.Equal(developer, view.info.gameObject.activeSelf);
        }
        finally
        {
            GameServices.Current.DeveloperMode = false;
        }
    }

    [Fact]
    public void TheAccountStripBesideTheHomeScreenShowsNothingToPlayers()
    {
        Hub.ShowAccountPanel();
        Settle();
        var panel = ((Component)Screen(ScreenIds.AccountPanel)).gameObject;
        // The panel counts as open, and only its content, the first child, is switched off. Code
        // that waits for the panel to open therefore still works.
        Assert.True(Hub.IsPanelOpen(ScreenIds.AccountPanel));
        Assert.False(panel.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void TheStandInPanelClosesFromItsButton()
    {
        Hub.ShowGiftCode();
        Settle();
        var view = ((Component)Screen(ScreenIds.GiftCodePanel)).gameObject.GetComponent<NotBuiltScreenView>()!;
        // Invokes the button directly, so this covers the wiring of the close action and not where
        // the button lies.
        view.buttonOk!.onClick.Invoke();
        Settle();
        Assert.False(Hub.IsPanelOpen(ScreenIds.GiftCodePanel));
    }
}

/// <summary>
/// Derives from HeadlessTest directly, so no hub is prepared and each test decides when start-up
/// happens.
/// </summary>
public class HubStartTests : HeadlessTest
{
    [Fact]
    public void ARequestBeforeTheHubsFirstFrameStartsItUp()
    {
        GameServices.Current.DeveloperMode = false;
        var hub = UIController.Instance;
        // Called before any frame has run, so the hub must start itself up inside the request.
        hub.ShowQuestWindow();
        Assert.Equal(ScreenIds.QuestWindow, hub.CurrentWindow?.ScreenId);
        // Two entries, the loading window from start-up and quest above it. Start-up has to come
        // first, or the loading window would end up on top.
        Assert.Equal(2, hub.Frame!.windowLayer!.HistoryCount);
        // The frames give the hub's regular start a chance to run. It must not happen twice: a
        // second one would put the loading window over quest or replace the hub.
        Host.RunFrames(40);
        Assert.Same(hub, UIController.Instance);
        Assert.Equal(ScreenIds.QuestWindow, hub.CurrentWindow?.ScreenId);
        Assert.Same(hub.Frame.MainCanvas, hub.Canvas);
    }

    [Fact]
    public void SettingsCanCreateEveryListedScreenUpFrontHidden()
    {
        GameServices.Current.DeveloperMode = false;
        // The true argument asks for all screens to be created now instead of on first opening.
        var frame = ScreenCatalog.CreateSettings().CreateUIInstance(true)!;
        foreach (var info in ScreenCatalog.All)
        {
            Assert.True(frame.IsScreenRegistered(info.Id), info.Id);
            // A screen lives in one of the two layers, so a miss among the windows falls through
            // to the panels.
            var screen = (Component?)frame.windowLayer!.GetScreen(info.Id) ?? (Component)frame.panelLayer!.GetScreen(info.Id)!;
            // Creating a screen early must not show it: each stays inactive until it is requested.
            Assert.False(screen.gameObject.activeSelf, info.Id);
        }
    }
}
