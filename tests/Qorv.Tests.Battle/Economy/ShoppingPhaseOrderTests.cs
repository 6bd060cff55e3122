using Qorv.Engine.Events;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Tests.UIFrame;
using Qorv.UI;

namespace Qorv.Tests.Economy;

/// <summary>The shopping phase opens its windows one at a time: the level-up windows first, then the market.</summary>
public class ShoppingPhaseOrderTests : HubTest
{
    [Fact]
    public void TheMarketWaitsForEveryLevelUpWindow()
    {
        Hub.CloseAllWindow();
        Settle();
        Hub.ShowLevelUpWindow();
        Hub.ShowLevelUpWindow();
        Hub.ShowMarketWindow();
        Settle();
        Assert.Equal(ScreenIds.LevelUpWindow, Current);
        Assert.False(Visible(ScreenIds.MarketWindow));

        Hub.CloseCurrentWindow();
        Settle();
        Assert.Equal(ScreenIds.LevelUpWindow, Current);
        Assert.False(Visible(ScreenIds.MarketWindow));

        Hub.CloseCurrentWindow();
        Settle();
        Assert.Equal(ScreenIds.MarketWindow, Current);
        Assert.True(Visible(ScreenIds.MarketWindow));
    }

    /// <summary>
    /// The order a trial battle stalled on: the next wave closed the phase with level-up windows still queued, the
    /// hero died, and the revive's close brought them up while the death's hold was let go. Each window holds the
    /// battle in its own name, so the last close lets it run whatever came between.
    /// </summary>
    [Fact]
    public void QueuedShoppingWindowsShownAfterARevivePauseTheBattleOnlyWhileShown()
    {
        var pause = BattleScene.Enter(new BattleEntry { Stage = BattleStage.Bare, Seed = 3 }).Pause;
        var death = new object();
        Hub.CloseAllWindow();
        Settle();
        Hub.ShowLevelUpWindow();
        Hub.ShowLevelUpWindow();
        Hub.ShowTakeCrateWindow(Rarity.Common);
        Settle();
        Assert.True(pause.IsHeld);

        // The next wave closes the phase; the queued windows wait for the next close.
        Hub.CloseAllWindow();
        Settle();
        Assert.False(pause.IsHeld);

        EventBus.Emit(GameManager.PauseGameEvent, death);
        Hub.ShowPopupConfirm("revive?");
        Settle();
        Hub.CloseCurrentWindow();
        EventBus.Emit(GameManager.ResumeGameEvent, death);
        Settle();
        Assert.Equal(ScreenIds.LevelUpWindow, Current);
        Assert.True(pause.IsHeld);

        Hub.CloseCurrentWindow();
        Settle();
        Assert.Equal(ScreenIds.TakeCrateWindow, Current);
        Assert.True(pause.IsHeld);

        Hub.CloseCurrentWindow();
        Settle();
        Assert.Null(Hub.CurrentWindow);
        Assert.False(pause.IsHeld);
    }
}
