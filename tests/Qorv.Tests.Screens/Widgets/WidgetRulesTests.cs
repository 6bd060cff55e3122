/*
 * Checks the rules that turn numbers, flags and keys into widget text, colours and sizes, by
 * passing plain values to static helpers and comparing the results exactly. Nothing here sets up
 * an engine, canvas or record, and the classes share no state. Where an amount is shortened, the
 * expected string is itself built with Utils.FormatNumber, so those tests pin where the amount
 * goes and not how it is shortened.
 */
using Qorv.App;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Widgets;

public class CountdownFormatTests
{
    /// <summary>
    /// Above 86400 seconds only days and whole hours are kept: 200000 is 2 days (172800) plus 27200
    /// seconds, which is 7 full hours. Negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(90000, "1d 1h")]
    [InlineData(86401, "1d 0h")]
    [InlineData(86400, "24:00:00")] // exactly one day is not "beyond a day", and its hours must not wrap to zero
    [InlineData(86399, "23:59:59")]
    [InlineData(3661, "01:01:01")]
    [InlineData(59, "00:00:59")]
    [InlineData(0, "00:00:00")]
    [InlineData(-1, "00:00:00")]
    [InlineData(200000, "2d 7h")]
    public void TimeTextSwitchesToDaysBeyondOneDay(double remaining, string expected) =>
        Assert.Equal(expected, CountdownFormat.TimeText(remaining));

    [Fact]
    public void TheTimeIsColouredAndPlacedIntoTheShowFormat()
    {
        Assert.Equal("<color=#9bff00>01:01:01</color>", CountdownFormat.Render(3661, null));
        // The colour tags go in with the time at {0}, so the words around it keep their own
        // colour.
        Assert.Equal("Ends in <color=#9bff00>1d 1h</color>", CountdownFormat.Render(90000, "Ends in {0}"));
    }
}

public class WidgetTextTests
{
    [Theory]
    [InlineData(true, "#60FF00")]
    [InlineData(false, "#CB1000")]
    public void CostRowsAreGreenWhenAffordable(bool enough, string colour) =>
        Assert.Equal(colour, WidgetTexts.CostColor(enough));

    [Fact]
    public void ResourceBarFormsWrapTheAmount()
    {
        Assert.Equal("<color=#CB1000>12345</color>", WidgetTexts.Colored(12345, "#CB1000", isFormatNumber: false));
        Assert.Equal("<color=#60FF00>" + Utils.FormatNumber(12345) + "</color>", WidgetTexts.Colored(12345, "#60FF00", true));
        Assert.Equal("x12345", WidgetTexts.Prefixed(12345, "x", isFormatNumber: false));
        Assert.Equal(Utils.FormatNumber(1500) + "/30", WidgetTexts.BarText(1500, 30));
        // A maximum of -1 drops the slash as well as the maximum.
        Assert.Equal(Utils.FormatNumber(1500), WidgetTexts.BarText(1500, -1));
    }

    /// <summary>
    /// The required count comes first: needing 3 and owning 1 gives "3/1". The SkipVideo row
    /// expects the passed label, not "1/0".
    /// </summary>
    [Theory]
    [InlineData(MoneyType.ReviveCurrency, 3, 1L, "3/1")]
    [InlineData(MoneyType.RerollCurrency, 1, 20L, "1/20")]
    [InlineData(MoneyType.SkipVideo, 1, 0L, "FREE")]
    public void CouponTextIsRequiredThenOwnedOrFree(MoneyType type, int required, long owned, string expected) =>
        Assert.Equal(expected, WidgetTexts.CouponText(type, required, owned, "FREE"));

    /// <summary>
    /// showOne lets a 1 through but not a 0, and each row is run again with isShowNumber off, which
    /// hides the amount whatever the other flag says.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(1, true, true)]
    [InlineData(2, false, true)]
    [InlineData(0, true, false)]
    public void IconAmountShowsAboveOneUnlessSinglesAreShown(long number, bool showOne, bool shown)
    {
        Assert.Equal(shown, WidgetTexts.ShowsAmount(number, isShowNumber: true, showOne));
        Assert.False(WidgetTexts.ShowsAmount(number, isShowNumber: false, showOne));
    }

    [Fact]
    public void IconNamesUseTheLowerCaseKind() =>
        Assert.Equal("avatar_weapon_12", WidgetTexts.IconName(ResourceType.Weapon, 12));
}

public class PopupTextTests
{
    /// <summary>
    /// "\\n" in these rows is a backslash and an n, two characters. Each piece gets a line break
    /// after it, so an empty message is one empty piece, and "x\\n" gives "x" plus an empty piece,
    /// hence two breaks.
    /// </summary>
    [Theory]
    [InlineData("a\\nb", "a\nb\n")]
    [InlineData("line one\nline two", "line one\nline two\n")] // real breaks are not split points
    [InlineData("", "\n")]
    [InlineData("x\\n", "x\n\n")]
    public void InfoBodySplitsOnEscapedBreaksOnly(string message, string body) =>
        Assert.Equal(body, PopupTexts.InfoBody(message));

    /// <summary>
    /// Currency names come from the enum member, but descriptions use its number, so renumbering
    /// MoneyType would break these keys.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.Card, 1003, "card", "card_1003", "desc_card_1003")]
    [InlineData(ResourceType.Money, (int)MoneyType.SkipVideo, "currency", "skip_video", "desc_money_5")]
    [InlineData(ResourceType.Money, (int)MoneyType.Gold, "currency", "gold", "desc_money_0")]
    public void CardAndCurrencyInfoKeys(ResourceType type, int id, string category, string name, string desc) =>
        Assert.Equal((category, name, desc), PopupTexts.InfoKeys(type, id));
}

public class RewardLayoutTests
{
    /// <summary>
    /// The first row is already counted in the container: 9 items in rows of 4 need 3 rows, so 2
    /// are extra. No items gives 0, not -1.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 0)]
    [InlineData(5, 4, 1)]
    [InlineData(8, 4, 1)]
    [InlineData(9, 4, 2)]
    [InlineData(1, 4, 0)]
    [InlineData(0, 4, 0)]
    [InlineData(7, 0, 0)] // no row size: the container does not grow (and nothing divides by zero)
    [InlineData(7, -2, 0)]
    public void ExtraRows(int count, int perRow, int extra) => Assert.Equal(extra, RewardLayout.ExtraRowsReward(count, perRow));

    /// <summary>
    /// Growth stops at a whole row and is not clamped to the screen: 1500 goes to 1700, then 1900,
    /// and 2100 would pass 1920.
    /// </summary>
    [Theory]
    [InlineData(400f, 2, 200f, 1920f, 800f)]
    [InlineData(1500f, 3, 200f, 1920f, 1900f)] // the third row would pass the screen: it stops at the last fit
    [InlineData(400f, 0, 200f, 1920f, 400f)]
    public void GrowsByRowsWhileBelowTheScreen(float start, int rows, float step, float screen, float expected) =>
        Assert.Equal(expected, RewardLayout.GrowHeight(start, rows, step, screen));
}
