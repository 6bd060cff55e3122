/*
 * Tests the smaller widgets on their own canvas: countdown, coupon button, flying coins, tabs,
 * cost rows and item icons. The widgets mostly come from WidgetTemplates and are fed through their
 * own methods, after which the shown text or active state is read. Countdown ends are points on
 * the fixture's clock Now, which a test can also move by hand. Coupons and cost rows read the
 * shared Money wallet, so amounts are added there before the widget is expected to show or spend
 * them.
 */
using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Widgets;

public class CountdownTests : WidgetTest
{
    private UITimeCountdown Make() => WidgetTemplates.Countdown("Countdown", Canvas.transform, 0, 0);

    [Fact]
    public void TicksEverySecondOnUnscaledTimeAndCompletesOnce()
    {
        var countdown = Make();
        var completions = 0;
        // The end is a point in time in seconds, not a duration, hence Now + 3.
        countdown.SetInfo(Now + 3, "done", () => completions++);
        Assert.Equal("<color=#9bff00>00:00:03</color>", countdown.textTime!.text);

        Run(1f);
        Assert.Equal("<color=#9bff00>00:00:02</color>", countdown.textTime.text);
        // Two seconds were left, so this runs past the end. The further 3 s below would expose a
        // countdown that goes on ticking and completes again.
        Run(3f);
        Assert.Equal("done", countdown.textTime.text);
        Assert.Equal(1, completions);
        Run(3f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void AnEndAlreadyPastCompletesAtOnce()
    {
        var countdown = Make();
        var completions = 0;
        countdown.SetInfo(Now - 10, "over", () => completions++);
        // No frame has run, so SetInfo itself must set the end text and call back.
        Assert.Equal(("over", 1), (countdown.textTime!.text, completions));
    }

    [Fact]
    public void TheShowFormatHoldsTheColouredDaysForm()
    {
        var countdown = Make();
        // 90000 s is 86400 + 3600, one day and one hour. With two arguments the text is a format
        // for the running time; with three, even if the last is null, it is the text shown at the
        // end.
        countdown.SetInfo(Now + 90000, "Ends in {0}");
        Assert.Equal("Ends in <color=#9bff00>1d 1h</color>", countdown.textTime!.text);
    }

    [Fact]
    public void TicksThatChangeNothingShownKeepTheText()
    {
        var countdown = Make();
        // One day, one hour and 30 minutes: the spare half hour keeps three seconds of ticking
        // from crossing into another hour.
        countdown.SetInfo(Now + 90000 + 1800, "done", null);
        var shown = countdown.textTime!.text;
        // Assert.Same below compares references, so a rebuilt string with equal content would
        // fail.
        Run(3f);
        // Beyond a day only the hour shows: the same text object, nothing rebuilt.
        Assert.Same(shown, countdown.textTime.text);

        countdown.SetInfo(Now + 5, "done", null);
        Assert.Equal("<color=#9bff00>00:00:05</color>", countdown.textTime.text);
        Run(1f);
        Assert.Equal("<color=#9bff00>00:00:04</color>", countdown.textTime.text);
    }

    [Theory]
    [InlineData(true)]  // going to the background
    [InlineData(false)] // coming back
    public void ATripToTheBackgroundCatchesUpWithTheClock(bool paused)
    {
        var countdown = Make();
        countdown.SetInfo(Now + 100, "done", null);
        // The return case has to be paused first, or SetPaused(false) would change nothing.
        if (!paused) AppLifecycle.SetPaused(true);
        // 100 - 40 leaves 60 s, shown as 00:01:00. The text is read right after SetPaused with no
        // Run between, so the pause change itself must refresh it.
        Now += 40; // no frames ran meanwhile
        try
        {
            AppLifecycle.SetPaused(paused);
            Assert.Equal("<color=#9bff00>00:01:00</color>", countdown.textTime!.text);
        }
        finally
        {
            // The paused state is static and would carry over into other tests, so it is reset
            // even when the assert fails.
            AppLifecycle.SetPaused(false);
            countdown.gameObject.SetActive(false);
        }
    }

    [Fact]
    public void AReactivatedCountdownStaysIdleUntilGivenAnEnd()
    {
        var countdown = Make();
        countdown.SetInfo(Now + 100, "done", null);
        countdown.gameObject.SetActive(false);
        // Switching the object off drops its end, and switching it on does not bring the end back.
        // A _time of -1 marks the idle state, and the text stays as it was.
        countdown.gameObject.SetActive(true);
        var shown = countdown.textTime!.text;
        Run(3f);
        Assert.Equal(shown, countdown.textTime.text);
        Assert.Equal(-1, countdown._time);
    }
}

public class CouponTests : WidgetTest
{
    private ButtonCoupon Make(MoneyType type, int required, Action callback)
    {
        var coupon = WidgetTemplates.Coupon("Coupon", Canvas.transform, 0, 0, type, "Revive");
        Engine.Step();
        coupon.SetData(required, callback, "revive", "battle");
        return coupon;
    }

    [Fact]
    public void TooFewCouponsSpendNothingRunNothingAndShowTheShortfall()
    {
        Money.AddOne(MoneyType.ReviveCurrency, 1, "test", "", false);
        var revived = 0;
        var toasts = Listen(UIController.ToastEvent);
        var coupon = Make(MoneyType.ReviveCurrency, 2, () => revived++);
        // The text reads required/owned: two needed, one held.
        Assert.Equal("2/1", coupon.textNumber!.text);

        coupon.Click();
        Assert.Equal(0, revived);
        Assert.Equal(1, Money.GetMoney(MoneyType.ReviveCurrency).number);
        Assert.Single(toasts);
    }

    [Fact]
    public void EnoughCouponsAreSpentBeforeTheBenefitRuns()
    {
        Money.AddOne(MoneyType.ReviveCurrency, 3, "test", "", false);
        // -1 cannot be a wallet amount, so the assert also fails if the callback never runs.
        // Seeing 3 - 2 = 1 from inside the callback proves that the coupons were taken first.
        long ownedWhenRun = -1;
        var coupon = Make(MoneyType.ReviveCurrency, 2, () => ownedWhenRun = Money.GetMoney(MoneyType.ReviveCurrency).number);
        coupon.Click();
        Assert.Equal(1, ownedWhenRun);
        Assert.Equal("2/1", coupon.textNumber!.text);
    }

    [Theory]
    [InlineData(MoneyType.SkipVideo, 0, 1, false, 0)] // "free" on the button, yet no coupon means no benefit
    [InlineData(MoneyType.SkipVideo, 1, 1, true, 0)]
    [InlineData(MoneyType.ReviveCurrency, 0, 1, false, 0)]
    [InlineData(MoneyType.ReviveCurrency, 5_000_000_001, 1, true, 5_000_000_000)] // beyond 32 bits is still plenty
    public void TheBenefitRunsOnlyWithEnoughCoupons(MoneyType type, long owned, int required, bool runs, long left)
    {
        // The amount left guards against a cut to 32 bits: 5,000,000,001 would wrap to
        // 705,032,705, which is still enough for one coupon but leaves the wrong remainder.
        if (owned > 0) Money.AddOne(type, owned, "test", "", false);
        var ran = false;
        var coupon = Make(type, required, () => ran = true);
        Assert.Equal(runs, coupon.IsEnoughCoupon());
        coupon.Click();
        Assert.Equal((runs, left), (ran, Money.GetMoney(type).number));
    }

    [Fact]
    public void TheVideoSkipCouponReadsFree()
    {
        var coupon = Make(MoneyType.SkipVideo, 1, () => { });
        Assert.Equal("localize/free", coupon.textNumber!.text);
    }

    [Fact]
    public void TheViewFollowsTheWallet()
    {
        var coupon = Make(MoneyType.ReviveCurrency, 1, () => { });
        // Added after SetData and with no frame before the assert, so the button must react to the
        // wallet's change itself.
        Money.AddOne(MoneyType.ReviveCurrency, 4, "test", "", false);
        Assert.Equal("1/4", coupon.textNumber!.text);
    }
}

public class CoinAndTabTests : WidgetTest
{
    [Fact]
    public void EveryCoinArrivesAndCallsBackWhilePaused()
    {
        var gold = WidgetTemplates.Coins("Coins", Canvas.transform);
        var arrived = 0;
        gold.AddCoins(3, MoneyType.Gold, new Vector2(100, 100), () => arrived++);
        // The callback runs per coin and not per call, so three coins give 3, and 0.7 s has to
        // cover the last one's flight.
        Run(0.7f);
        Assert.Equal(3, arrived);
    }

    [Fact]
    public void ClickingTheCurrentTabDoesNothing()
    {
        var area = UIBuild.Rect("Tabs", Canvas.transform);
        var container = area.gameObject.AddComponent<ToggleContainer>();
        var group = area.gameObject.AddComponent<ToggleGroup>();
        var pages = new List<GameObject>();
        for (var i = 0; i < 3; i++)
        {
            var toggle = UIBuild.Image("Tab" + i, area.transform, 0, 0, 10, 10).gameObject.AddComponent<Toggle>();
            toggle.group = group;
            var page = UIBuild.Rect("Page" + i, area.transform).gameObject;
            page.SetActive(false);
            pages.Add(page);
            container._toggleMappings.Add(new ToggleMapping { index = i, toggle = toggle, panel = page });
        }
        var clicks = new List<int>();
        container.onClickToggle = clicks.Add;
        // The first frame opens tab 0 and reports it, which is the leading 0 in clicks. Mappings
        // and onClickToggle must therefore be set before this step.
        Engine.Step();
        Assert.True(pages[0].activeSelf);

        container.ClickToggle(2);
        container.ClickToggle(2);
        // The second click on tab 2 adds no entry.
        Assert.Equal(new[] { 0, 2 }, clicks);
        Assert.Equal((false, true), (pages[0].activeSelf, pages[2].activeSelf));
        Assert.Equal(2, container.toggleIndexOn);
    }

    [Fact]
    public void CostRowsAreColouredByWhatTheWalletHolds()
    {
        Money.AddOne(MoneyType.Gold, 100, "test", "", false);
        var consume = UIBuild.Rect("Costs", Canvas.transform).gameObject.AddComponent<UIResourceConsume>();
        consume.currencyTemplate = WidgetTemplates.Row("Row", consume.transform);
        consume.currencyTemplate.gameObject.SetActive(false);
        // A cost equal to what is held, 100 of 100, counts as affordable. The 5 of a currency that
        // was not added takes the other colour.
        consume.InitOrUpdateCurrencyView(new[] { new Resource(ResourceType.Money, 0, 100), new Resource(ResourceType.Money, 1, 5) });
        Assert.Equal(new[] { "<color=#60FF00>100</color>", "<color=#CB1000>5</color>" },
            consume.resourceBars.Select(b => b.textNumber!.text));

        // With fewer costs than before, the spare row is hidden but stays in resourceBars, so the
        // list keeps its length of 2.
        consume.InitOrUpdateCurrencyView(new[] { new Resource(ResourceType.Money, 0, 1) });
        Assert.Equal(new[] { true, false }, consume.resourceBars.Select(b => b.gameObject.activeSelf));
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(1, true, true)]
    [InlineData(7, false, true)]
    public void IconsShowTheirAmountAboveOneUnlessSinglesAreShown(long number, bool showOne, bool shown)
    {
        var icon = WidgetTemplates.Icon("Icon", Canvas.transform, 100);
        icon.isShowNumberOne = showOne;
        icon.SetData(new ItemResource(ResourceType.Weapon, 3, number, Rarity.Rare));
        Assert.Equal(shown, icon.value!.gameObject.activeSelf);
        // The object is named after the item's kind and id, here weapon 3.
        Assert.Equal("avatar_weapon_3", icon.gameObject.name);
    }
}
