/*
 * Drives HomeMenu directly with recorded services, a recorded view and timers fired by hand, so no
 * hub or clock takes part. Each test sets the fakes, calls the menu, fires the timers where a
 * delayed step matters, and compares the calls or icons left behind. EventBus and ContinueGate are
 * static and outlive a test, so both are reset before the menu is built and again on disposal.
 */
using Qorv.Engine.Events;
using Qorv.Tests.Tables;
using Qorv.App;
using Qorv.Meta.Shop;
using Qorv.Meta.Unlocks;
using Qorv.UI;

namespace Qorv.Tests.Home;

public sealed class HomeMenuTests : IDisposable
{
    private readonly FakeHomeServices services = new();
    private readonly RecordingMenuView view = new();
    private readonly ManualTimers timers = new();
    private readonly TableScope tables = new(new MemoryAssets());
    private long weaponKeys;
    private readonly HomeMenu menu;

    public HomeMenuTests()
    {
        EventBus.Reset();
        ContinueGate.Reset();
        // The lambda reads the field at each call, so a test can set weaponKeys after the menu is
        // built; passing the number would fix it at 0.
        menu = new HomeMenu(services, view, timers.Start, () => weaponKeys);
    }

    public void Dispose()
    {
        ContinueGate.Reset();
        EventBus.Reset();
        tables.Dispose();
    }

    [Fact]
    public void ShowRunsItsChecksInOrderAndEmitsTheRatingWhileANewMapWasPassed()
    {
        var ratings = 0;
        EventBus.AddListener(HomeMenu.ShowRatingEvent, _ => ratings++);
        services.IsPassedNewMap = true;
        services.IsNewDay = true;
        services.HasContinueSave = true;

        menu.OnShow();
        // The whole list is compared, so an extra call fails too. ShowUnlockFeature is absent
        // because its timer has not been fired, as the pending follow-up below confirms.
        Assert.Equal(new[] { "ShowAutoOffer", "CheckContinue", "ResetDaily", "CheckPremiumVersionReward", "CheckUpdateFeature" }, services.Calls);
        Assert.Equal(1, ratings);
        Assert.True(menu.HasPendingFollowUp);

        // Several day changes before the panel opens give one reset; the rating is asked at every show.
        services.Calls.Clear();
        // The fake's ResetDaily cleared IsNewDay during the first show, while IsPassedNewMap is
        // still true. Hence no second reset, but a second rating.
        menu.OnShow();
        Assert.DoesNotContain("ResetDaily", services.Calls);
        Assert.Equal(2, ratings);
    }

    [Fact]
    public void TwoShowsWithinASecondFireTheFollowUpOnce()
    {
        menu.OnShow();
        menu.OnShow();
        // The second show disposes the first one's timer and starts its own: two started, one left
        // to fire.
        Assert.Equal(2, timers.Started.Count);
        Assert.All(timers.Started, t => Assert.Equal(1f, t.Seconds));
        Assert.True(timers.Started[0].Handle.Disposed);
        Assert.Equal(1, timers.FireAll());
        Assert.Single(services.Calls, "ShowUnlockFeature");
    }

    /// <summary>
    /// The tutorial step is open in both cases, so the key count alone decides: 10 is enough, 9 is
    /// not.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void TenWeaponKeysAndAnOpenShopStepCloseTheOffersBeforeTheTutorial(long keys, bool tutorial)
    {
        weaponKeys = keys;
        services.OpenSteps.Add(TutorialStep.click_shop);
        services.PackagePanels.Push("settings");
        services.PackagePanels.Push("gift code");
        menu.ShowUnlockFeature();
        // Drops whatever was logged while the follow-up was set up, so the lists below hold only
        // what the timer's action does.
        services.Calls.Clear();
        timers.FireAll();

        if (tutorial)
        {
            // ClosePackage appears twice because two panels were pushed; the tutorial comes last,
            // once nothing covers the menu.
            Assert.Equal(new[] { "HideStarterPack", "HideFirstPurchase", "ClosePackage", "ClosePackage", "CloseCurrentWindow", "CheckTutorial MainMenu" },
                services.Calls);
            Assert.Empty(services.PackagePanels);
        }
        else
        {
            Assert.Equal("ShowUnlockFeature", services.Calls[0]);
            Assert.DoesNotContain(services.Calls, c => c.StartsWith("CheckTutorial", StringComparison.Ordinal));
            Assert.Equal(2, services.PackagePanels.Count);
        }
    }

    [Fact]
    public void QuestStepWinsOverInventoryAndMasteryWhateverTheirNotices()
    {
        // Everything starts open, then the current winner is taken away each time: quest,
        // inventory, mastery, none. The inventory step itself stays open to the end, but without
        // its notice it no longer counts.
        services.OpenSteps.UnionWith(new[] { TutorialStep.click_quest, TutorialStep.click_inventory, TutorialStep.click_mastery });
        services.HasWeaponUpgradeNotice = services.HasTalentNotice = true;
        Assert.Equal((true, Location.QuestMenu), menu.CanTriggerTutorialMainMenu());

        services.OpenSteps.Remove(TutorialStep.click_quest);
        Assert.Equal((true, Location.InventoryMenu), menu.CanTriggerTutorialMainMenu());
        services.HasWeaponUpgradeNotice = false;
        Assert.Equal((true, Location.MasteryMenu), menu.CanTriggerTutorialMainMenu());
        services.HasTalentNotice = false;
        Assert.Equal((false, Location.Custom), menu.CanTriggerTutorialMainMenu());
    }

    [Fact]
    public void APackagePanelThatWillNotCloseEndsTheClosingLoop()
    {
        services.PackagePanels.Push("stubborn");
        // The top panel stays after each close, so a loop that waited only for an empty stack
        // would never return. One attempt is expected, then the loop gives up.
        services.StuckPackagePanel = true;
        menu.CloseAllPackagePanels();
        Assert.Single(services.Calls, "ClosePackage");
    }

    [Fact]
    public void LimitedIconsNeedAValidOfferAndAPackNotYetBought()
    {
        // Covers three cases: Login is valid and not bought, so it shows; Stage is valid but
        // bought, and WatchAds is not valid, so both are hidden.
        services.ValidOffers.UnionWith(new[] { OfferType.LimitedLogin, OfferType.LimitedStage });
        services.BoughtPacks.Add(OfferType.LimitedStage);
        services.Unlocked.UnionWith(new[] { Feature.Tower, Feature.WeeklyPack });
        menu.UpdateViewOffer();
        Assert.True(view.Active[HomeIcon.LimitedPackLogin]);
        Assert.False(view.Active[HomeIcon.LimitedPackStage]);
        Assert.False(view.Active[HomeIcon.LimitedPackWatchAds]);
        Assert.True(view.Active[HomeIcon.Mode]);
        Assert.True(view.Active[HomeIcon.OfferPack]);
        Assert.False(view.Active[HomeIcon.Talent]);
        Assert.False(view.Active[HomeIcon.EventPack]);
    }

    /// <summary>
    /// The first value is a method name that the test looks up by reflection; nameof makes a rename
    /// show at compile time. Rows that expect only the toast also prove that the internet check
    /// comes before the click is tracked.
    /// </summary>
    public static TheoryData<string, string[]> OfflineButtons => new()
    {
        { nameof(HomeMenu.Shop), new[] { "Track shop 7", "Open Shop" } },
        { nameof(HomeMenu.Inventory), new[] { "Track inventory 4", "Open Inventory" } },
        { nameof(HomeMenu.TalentTree), new[] { "Track talent_tree 11", "Open TalentTree" } },
        { nameof(HomeMenu.Quest), new[] { "Toast error_internet" } },
        { nameof(HomeMenu.PiggyBank), new[] { "Toast error_internet" } },
        { nameof(HomeMenu.EventPack), new[] { "Toast error_internet" } },
        { nameof(HomeMenu.SelectCharacter), new[] { "ClearDataBattle", "Open PrepareBattle" } },
    };

    [Theory]
    [MemberData(nameof(OfflineButtons))]
    public void OfflineOnlyTheInternetButtonsStop(string button, string[] expected)
    {
        services.Online = false;
        // GetMethod with a name alone finds public methods and throws if there are overloads, and
        // the null arguments need a method without parameters. Handlers listed above must keep to
        // that.
        typeof(HomeMenu).GetMethod(button)!.Invoke(menu, null);
        Assert.Equal(expected, services.Calls);
    }

    [Fact]
    public void OnlineTheGrowthFundIsCountedAndOpened()
    {
        menu.GrowthFund();
        Assert.Equal(new[] { "Track growth_fund 1", "Open GrowthFund" }, services.Calls);
    }
}
