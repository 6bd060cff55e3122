using Qorv.App;
using Qorv.UI;

namespace Qorv.Tests.UIFrame;

/// <summary>The developer widgets window, shown through the hub as the screen browser opens it.</summary>
public class WidgetsDevWindowTests : HubTest, IDisposable
{
    // The game's trusted clock, far from the device's wall clock (as before the server date arrives).
    private const long ClockNow = 1_000;

    private WidgetsDevWindow Open()
    {
        GameServices.Current.DeveloperMode = true;
        GameServices.Current.ServerClock = () => ClockNow;
        GameServices.Current.RemainingSeconds = end => end - ClockNow;
        WidgetsDevWindow.Register();
        Hub.Frame!.SetAllScreens(ScreenCatalog.CreateSettings().GetAllScreens());
        Hub.OpenWindow(WidgetsDevWindow.ScreenName);
        Settle();
        return (WidgetsDevWindow)Screen(WidgetsDevWindow.ScreenName);
    }

    void IDisposable.Dispose()
    {
        ScreenCatalog.RemoveScreen(WidgetsDevWindow.ScreenName);
        GameServices.Current.DeveloperMode = false;
        GameServices.Current.ServerClock = null;
        Dispose();
    }

    [Fact]
    public void TheCountdownsCountOnTheClockTheyRead()
    {
        var window = Open();
        Assert.Equal(8f, window.shortCountdown!.secondRemain, 1);
        Assert.Equal(90000f, window.longCountdown!.secondRemain, 1);
        Assert.Equal(CountdownFormat.Render(90000, "{0}"), window.longCountdown.textTime!.text);
    }

    [Fact]
    public void OverTheHomeScreenTheWindowIsDrawnOverTheTopBar()
    {
        Hub.ShowAllPanelHome();
        Settle();
        var window = Open();
        var topBar = ((Qorv.Engine.Scene.Component)Screen(ScreenIds.TopHomePanel)).transform;
        Assert.True(topBar.gameObject.activeInHierarchy);
        Assert.True(DrawOrder(window.transform).SequenceCompareTo(DrawOrder(topBar)) > 0);
    }

    // Sibling indices from the root down: a later path is drawn later, over the earlier one.
    private static int[] DrawOrder(Qorv.Engine.Scene.Transform t)
    {
        var path = new List<int>();
        for (var at = t; at is not null; at = at.parent) path.Insert(0, at.GetSiblingIndex());
        return path.ToArray();
    }
}
