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
}
