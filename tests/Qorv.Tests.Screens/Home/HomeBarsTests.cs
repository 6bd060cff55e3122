/*
 * Checks the stamina countdown and the list of currency rows through their static helpers, without
 * a hub or panels. The fake services supply the elapsed time and the flags that hide the
 * countdown.
 */
using Qorv.App;
using Qorv.UI;

namespace Qorv.Tests.Home;

public sealed class HomeBarsTests
{
    /// <summary>
    /// Fractions are cut, not rounded, so 59.9 reads 00:59, and a negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(3725.0, "02:05")] // 1 h 2 min 5 s: the hour is dropped
    [InlineData(59.9, "00:59")]
    [InlineData(0.0, "00:00")]
    [InlineData(-3.0, "00:00")]
    public void CountdownReadsMinutesAndSeconds(double seconds, string expected) =>
        Assert.Equal(expected, StaminaCountdown.Format(seconds));

    [Fact]
    public void CountdownIsTheCooldownLeftAndHiddenWhenFullOrBeforeServerTime()
    {
        // The fake's cooldown is 600 seconds, so 600 - 475 leaves 125, which is 2 minutes 5
        // seconds.
        var services = new FakeHomeServices { TimeSinceLastStamina = 475 };
        Assert.Equal(125d, StaminaCountdown.SecondsLeft(services));
        Assert.Equal("02:05", StaminaCountdown.Format(StaminaCountdown.SecondsLeft(services)!.Value));

        services.IsFullStamina = true;
        Assert.Null(StaminaCountdown.SecondsLeft(services));
        services.IsFullStamina = false;
        services.IsServerTimeReady = false;
        Assert.Null(StaminaCountdown.SecondsLeft(services));
    }

    /// <summary>
    /// Assert.Same compares references: 61 and 61.7 fall in the same whole second and must share
    /// one string. An equal but newly built text would fail.
    /// </summary>
    [Fact]
    public void CountdownTextsAreMadeOnce() =>
        Assert.Same(StaminaCountdown.Format(61), StaminaCountdown.Format(61.7));

    [Fact]
    public void AllCurrencyPanelListsEighteenRowsWithoutTheBattleCurrencies()
    {
        var types = CurrencyList.Types;
        Assert.Equal(18, types.Count);
        Assert.Equal(MoneyType.Gold, types[0]);
        Assert.Equal(MoneyType.GoldIdle, types[^1]);
        Assert.DoesNotContain(MoneyType.Crystal, types);
        Assert.DoesNotContain(MoneyType.Exp, types);
        Assert.DoesNotContain(MoneyType.RerollCurrency, types);
        Assert.Equal("skip_video", CurrencyList.NameKey(MoneyType.SkipVideo));
    }
}
