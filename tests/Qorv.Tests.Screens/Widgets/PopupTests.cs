/*
 * Opens popups, panels and toasts through UIController and checks their texts, buttons, icons,
 * sizes and closing. PopupTest prepares the hub with no window open, and the test classes derived
 * from it show something, advance time with Run and look the screen up by type. Several tests show
 * the same popup twice, because a window is reused and must not keep handlers, sizes or positions
 * from the earlier show. The fixture holds the time scale at 0, so whatever moves here has to run
 * on unscaled time.
 */
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Widgets;

/// <summary>The popups opened through the hub, as the game opens them.</summary>
public abstract class PopupTest : WidgetTest
{
    protected readonly UIController Hub;

    protected PopupTest()
    {
        Hub = UIController.Instance;
        Hub.Initialize();
        // The hub opens the start-up loading window; queued popups would wait behind it.
        Hub.CloseAllWindow();
        Engine.Step();
    }

    /// <summary>
    /// The ! only quiets the compiler: when there is no T the caller gets null and fails at its
    /// first use. AnEmptyListOpensNothing therefore calls the finder directly to assert null.
    /// </summary>
    protected static T Screen<T>() where T : Component => GameObject.FindFirstObjectByType<T>(true)!;

    /// <summary>
    /// Ids cycle through 0 to 4 while the amounts keep rising: Items(8) has ids 0, 1, 2, 3, 4, 0,
    /// 1, 2 with amounts 10 to 17. Lists longer than five thus hold repeated ids, and show one icon
    /// per item only while stacking is off.
    /// </summary>
    protected static List<ItemResource> Items(int count)
    {
        var list = new List<ItemResource>();
        for (var i = 0; i < count; i++) list.Add(new ItemResource(ResourceType.Money, i % 5, 10 + i));
        return list;
    }
}

public class ToastTests : PopupTest
{
    private static int Showing() =>
        Screen<ToastPanel>().GetComponentsInChildrenCount();

    [Fact]
    public void ToastsRiseAndFadeOutWhileTheBattleIsPaused()
    {
        Hub.ShowToast("one");
        Run(0.5f);
        Hub.ShowToast("two");
        Assert.Equal(2, Showing());
        // The first toast is now 2.3 s old and past its 2.2 s, the second is 1.8 s old. The next
        // 0.6 s brings the second to 2.4 s, so it goes too.
        Run(1.8f);
        Assert.Equal(1, Showing()); // the first went after 2.2 s, the second is still rising
        Run(0.6f);
        Assert.Equal(0, Showing());
    }

    [Fact]
    public void ALoadedSceneClearsTheToasts()
    {
        Hub.ShowToast("one");
        Engine.Step();
        // No frame runs between the event and the count, so the toasts must be gone as soon as the
        // event has been handled.
        Qorv.Engine.Events.EventBus.Emit(ToastPanel.LoadSceneEvent);
        Assert.Equal(0, Showing());
    }
}

internal static class ToastCount
{
    public static int GetComponentsInChildrenCount(this ToastPanel panel)
    {
        var n = 0;
        // Falls back to the panel itself when no container is set.
        var feed = panel.container ?? panel.transform;
        for (var i = 0; i < feed.childCount; i++)
        {
            var child = feed.GetChild(i).gameObject;
            // Counts direct children that are active and carry a ToastMessage. A toast that was
            // merely switched off counts as gone, and other children of the feed are left out.
            if (child.activeSelf && child.GetComponent<ToastMessage>() is not null) n++;
        }
        return n;
    }
}

public class ConfirmTests : PopupTest
{
    [Fact]
    public void ConfirmRunsItsActionEachTimeAndLeavesThePopupOpen()
    {
        var confirmed = 0;
        Hub.ShowPopupConfirm("Sure?", "Title", () => confirmed++);
        var popup = Screen<PopupConfirmWindow>();
        Assert.True(popup.buttonConfirm!.gameObject.activeSelf);
        Assert.Equal("Title", popup.textTitle!.text);

        popup.buttonConfirm.onClick.Invoke();
        // The second press proves that the handler is not dropped after its first run.
        popup.buttonConfirm.onClick.Invoke();
        Assert.Equal(2, confirmed);
        Assert.True(popup.gameObject.activeSelf);
    }

    [Fact]
    public void WithoutAConfirmActionOnlyCancelShowsAndItCloses()
    {
        Hub.ShowPopupConfirm("Note", "");
        var popup = Screen<PopupConfirmWindow>();
        Assert.False(popup.buttonConfirm!.gameObject.activeSelf);
        // An empty title falls back to the notification text. The fixture's localizer returns the
        // key, which is why a key is expected here.
        Assert.Equal("localize/notification", popup.textTitle!.text);

        popup.buttonCancel!.onClick.Invoke();
        Run(0.5f);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void AnotherShowDoesNotDoubleTheHandlers()
    {
        var cancels = 0;
        Hub.ShowPopupConfirm("a", "t", () => { }, () => cancels++);
        // The second show has to replace the first one's handlers on the shared window. If they
        // were added on top, one press on cancel would count 2.
        Hub.ShowPopupConfirm("b", "t", () => { }, () => cancels++);
        Screen<PopupConfirmWindow>().buttonCancel!.onClick.Invoke();
        Assert.Equal(1, cancels);
    }
}

public class RewardPopupTests : PopupTest
{
    // Both popups grow by the rows beyond the first: a full last row leaves no empty one below it.
    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(8, 1)]
    public void ContainersGrowByRows(int count, int extraRows)
    {
        // The data implies four icons to a row, with extra rows = (count - 1) / 4 in whole
        // numbers: 4 gives 0, 5 gives 1 and 8 gives 1. A plain count / 4 would already add a row
        // at 4 and a second one at 8.
        Hub.ShowPopupReward(Items(count), null, false);
        var reward = Screen<PopupRewardPanel>();
        Assert.Equal(reward.sizeDefault.Y + extraRows * reward.step, reward.rewardContainer!.sizeDelta.Y);

        Hub.ShowPanelRandomCard(Items(count), false);
        var cards = Screen<PopupRandomCardPanel>();
        Assert.Equal(cards.sizeDefault.Y + extraRows * cards.step, cards.rewardContainer!.sizeDelta.Y);
    }

    [Fact]
    public void IconsAnimateInWhileTheBattleIsPaused()
    {
        // The fixture holds the time scale at 0: a delay on game time would never end.
        Hub.ShowPopupReward(Items(3), null, false);
        var showing = Screen<PopupRewardPanel>().showingObjectController!;
        Run(0.3f);
        // An icon's presence in this list is the sign that its entrance has started, so the test
        // needs no look at scale or position.
        Assert.Contains(Screen<PopupRewardPanel>().iconViews[0].gameObject, showing._gameObjectList);

        Hub.ShowPanelRandomCard(Items(2), false);
        var cards = Screen<PopupRandomCardPanel>();
        Run(0.3f);
        Assert.Contains(cards.iconViews[1].gameObject, cards.showingObjectController!._gameObjectList);
    }

    [Fact]
    public void NoRowSizeKeepsTheContainerAtItsSize()
    {
        Hub.ShowPopupReward(Items(1), null, false);
        var reward = Screen<PopupRewardPanel>();
        // The panel exists only after a first show, so that show comes first and the row size is
        // changed on the live instance. The second show then works with 0 items in a row, which
        // must neither divide by zero nor grow the container for its nine items.
        reward.numberItemInRow = 0;
        Hub.ShowPopupReward(Items(9), null, false);
        Assert.Equal(reward.sizeDefault, reward.rewardContainer!.sizeDelta);
    }

    [Fact]
    public void StackingMergesEqualItemsIntoOneIcon()
    {
        var items = new List<ItemResource>
        {
            new(ResourceType.Weapon, 2, 1, Rarity.Common), new(ResourceType.Weapon, 2, 1, Rarity.Rare), new(ResourceType.Money, 0, 5),
        };
        Hub.ShowPopupReward(items, "Chest", true);
        var reward = Screen<PopupRewardPanel>();
        var shown = reward.iconViews.Where(v => v.gameObject.activeSelf).Select(v => v.currentData!).ToList();
        Assert.Equal(2, shown.Count);
        // The two weapons differ in rarity alone, so they become one icon of 1 + 1 = 2 that keeps
        // the rarity of the first. The money stays on its own.
        Assert.Equal((2L, Rarity.Common), (shown[0].number, shown[0].rarity));
        Assert.True(reward.panelTitleReward!.activeSelf);
        Assert.Equal("Chest", reward.textDescReward!.text);
    }

    [Fact]
    public void TheHeadingMovesToTheMirroredHeightOnlyWithATitle()
    {
        Hub.ShowPopupReward(Items(1), null, false);
        var reward = Screen<PopupRewardPanel>();
        // Taken from the panel's stored default, not from where the heading stands. The show
        // without a title after the titled one proves that the mirrored height is worked out from
        // this value and not by flipping the current one, which would drift from show to show.
        var home = reward.defaultPosition;
        Assert.False(reward.panelTitleReward!.activeSelf);
        Assert.Equal(home, reward.panelTitleYouEarn!.anchoredPosition);

        Hub.ShowPopupReward(Items(1), "Title", false);
        Assert.Equal(new System.Numerics.Vector2(home.X, -home.Y), reward.panelTitleYouEarn.anchoredPosition);
        Hub.ShowPopupReward(Items(1), "", false);
        Assert.Equal(home, reward.panelTitleYouEarn.anchoredPosition);
    }

    [Fact]
    public void AnEmptyListOpensNothing()
    {
        Hub.ShowPopupReward(new List<ItemResource>(), "x", true);
        Hub.ShowPanelRandomCard(new List<ItemResource>(), false);
        // Nothing may be created at all: a panel that was built and then hidden is not what is
        // asked for here.
        Assert.Null(GameObject.FindFirstObjectByType<PopupRewardPanel>(true));
        Assert.Null(GameObject.FindFirstObjectByType<PopupRandomCardPanel>(true));
    }
}

public class InfoAndNotificationTests : PopupTest
{
    [Fact]
    public void InfoBodyAndCurrencyTexts()
    {
        // The literal holds a backslash followed by an n, not a line break. The panel turns that
        // pair into a real break and ends the text with another.
        Hub.ShowPopupInfo("Notes", "a\\nb");
        Assert.Equal("a\nb\n", Screen<PopupInfoPanel>().textPatchNote!.text);
        // Its close button is wired while the template is built: the shown copy must be the one that closes.
        Screen<PopupInfoPanel>().transform.Find("Box/Close")!.gameObject.GetComponent<Qorv.Engine.UI.Button>()!.onClick.Invoke();
        Engine.Step();
        Assert.False(Hub.IsPanelOpen(ScreenIds.PopupInfoPanel));

        Hub.ShowPopupInfoCurrencyWindow(new ItemResource(ResourceType.Money, (int)MoneyType.SkipVideo, 1));
        var info = Screen<PopupShowInfoItemWindow>();
        // The name key uses the currency's name, the description key its number.
        Assert.Equal(("currency/skip_video", "currency/desc_money_5"), (info.textName!.text, info.textDescription!.text));
    }

    [Fact]
    public void ANotificationShowsItsMessageOrItsItems()
    {
        Hub.ShowPopupNotification("Saved");
        var popup = Screen<PopupNotificationWindow>();
        Assert.True(popup.textMessage!.gameObject.activeSelf);
        Assert.False(popup.rewardAnchor!.gameObject.activeSelf);
        // The message show is closed before the item show, and the same popup reference is read
        // again afterwards. The second show must therefore hide the message left by the first.
        Hub.CloseCurrentWindow();
        Run(0.3f);

        Hub.ShowPopupNotification(Items(3));
        Run(0.3f);
        Assert.False(popup.textMessage.gameObject.activeSelf);
        Assert.Equal(3, popup.iconViews.Count(v => v.gameObject.activeSelf));
    }

    [Fact]
    public void TheWaitingPopupClosesOnCloseWaiting()
    {
        Hub.ShowPopupWaiting();
        var waiting = Screen<PopupWaitingPanel>();
        Assert.True(waiting.gameObject.activeSelf);
        Qorv.Engine.Events.EventBus.Emit(PopupWaitingPanel.CloseWaitingEvent);
        Run(0.3f);
        Assert.False(waiting.gameObject.activeSelf);
    }
}

public class LevelUpAccountPanelTests : PopupTest
{
    [Fact]
    public void TheLevelUpShowsBothLevelsAndItsRewardsWakesItsButtonAndGoesByItself()
    {
        Hub.ShowLevelUpAccount(1, 3, [new Reward(ResourceType.Money, (int)MoneyType.Gold, 120), new Reward(ResourceType.Money, (int)MoneyType.Gem, 5)]);
        Run(0.1f);
        var panel = Screen<LevelUpAccountPanel>();
        Assert.True(panel.IsVisible);
        Assert.Equal(("1", "3"), (panel.textOldLevel!.text, panel.textNewLevel!.text));
        Assert.Equal(2, panel.iconViews.Count(v => v.gameObject.activeSelf));
        // At 0.1 s the button is still asleep, at 1.1 s it is awake, and by 6.1 s the panel has
        // closed without a press.
        Assert.False(panel.buttonClose!.interactable);

        Run(1f);
        Assert.True(panel.buttonClose.interactable);
        Run(5f);
        Assert.False(panel.IsVisible);
    }
}
