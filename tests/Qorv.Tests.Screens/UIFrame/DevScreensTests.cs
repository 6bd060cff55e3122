/*
 * Tests the developer screen browser, a window that lists the catalog's screens as buttons and
 * describes the frame's history, panels and queue as text. Each test calls Open, invokes entry
 * buttons directly instead of tapping them, lets the frame settle, and compares the browser's
 * description with the hub's real state. Open enables the developer screens before it passes the
 * catalog's list to the frame, so that the browser is among the known screens.
 */
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.Tests.Engine;
using Qorv.UI;

namespace Qorv.Tests.UIFrame;

public class DevScreensTests : HubTest
{
    private DevScreensWindow Open()
    {
        DevScreens.Enable();
        Hub.Frame!.SetAllScreens(ScreenCatalog.CreateSettings().GetAllScreens());
        Hub.ShowDevScreensWindow();
        Settle();
        return (DevScreensWindow)Screen(DevScreensWindow.Id);
    }

    /// <summary>
    /// Entries are found by screen id, which is the name of their object below the list.
    /// </summary>
    private Button Entry(DevScreensWindow dev, string id) => dev.listParent!.Find(id)!.gameObject.GetComponent<Button>()!;

    [Fact]
    public void ListsEveryIdAndOpensWindowsWithHistoryAndPanelsByPriority()
    {
        var dev = Open();
        Assert.Equal(ScreenCatalog.All.Count, dev.listParent!.childCount);

        Entry(dev, ScreenIds.QuestWindow).onClick.Invoke();
        Entry(dev, ScreenIds.ShopWindow).onClick.Invoke();
        Entry(dev, ScreenIds.StarterPackPanel).onClick.Invoke();
        Settle();
        // The panel opened last, yet the current window is still the shop: panels do not enter the
        // window history.
        Assert.Equal(ScreenIds.ShopWindow, Current);
        Assert.True(Visible(DevScreensWindow.Id));
        Assert.False(Hub.IsCloseAllPanel);
        var state = dev.Describe(Frame);
        Assert.Contains("History (top first): ShopWindow > QuestWindow > DevScreensWindow", state);
        Assert.Contains("StarterPackPanel [Package]", state);

        // A second click on the entry of an open panel closes it.
        Entry(dev, ScreenIds.StarterPackPanel).onClick.Invoke();
        Settle();
        Assert.False(Hub.IsPanelOpen(ScreenIds.StarterPackPanel));
        // The history was shop, quest, browser, so going back from the shop lands on the quest
        // window.
        dev.buttonBack!.onClick.Invoke();
        Settle();
        Assert.Equal(ScreenIds.QuestWindow, Current);
    }

    [Fact]
    public void F1OverTheOpenBrowserAddsNoSecondCopyToTheHistory()
    {
        var dev = Open();
        // Capture starts after the first opening, so only the repeated request is judged.
        using var log = new LogCapture();
        Hub.ShowDevScreensWindow();
        Settle();
        Assert.Empty(log.Lines);
        Assert.DoesNotContain("DevScreensWindow > DevScreensWindow", dev.Describe(Frame));
    }

    [Fact]
    public void PopupsDimTheWindowUnderThemAndTheSwitchQueuesAnyWindow()
    {
        var dev = Open();
        Entry(dev, ScreenIds.QuestWindow).onClick.Invoke();
        Entry(dev, ScreenIds.PopupConfirmWindow).onClick.Invoke();
        Settle();
        Assert.True(Frame.windowLayer!.priorityParaLayer!.darkenBgObject!.activeSelf);
        Assert.True(Visible(ScreenIds.QuestWindow));

        // With the switch on, an entry queues its window behind the current one instead of opening
        // it over that.
        dev.toggleEnqueue!.isOn = true;
        Entry(dev, ScreenIds.ShopWindow).onClick.Invoke();
        Assert.Equal(ScreenIds.PopupConfirmWindow, Current);
        Assert.Contains("Queue (next first): ShopWindow", dev.Describe(Frame));
        // Closing the popup brings up the queued shop, ahead of a return to the quest window below
        // it.
        Hub.CloseCurrentWindow();
        Settle();
        Assert.Equal(ScreenIds.ShopWindow, Current);
        // The window must still get its own record type after waiting in the queue.
        Assert.IsType<ShopWindowProperties>(RecordOf(ScreenIds.ShopWindow));
        // The shop's stand-in is a popup card itself: the dimming moved under it.
        var shop = ((Component)Screen(ScreenIds.ShopWindow)).transform;
        Assert.Equal(shop.GetSiblingIndex() - 1, Frame.windowLayer.priorityParaLayer.darkenBgObject.transform.GetSiblingIndex());
    }
}
