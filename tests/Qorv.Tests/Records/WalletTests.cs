/*
 * Checks how a wallet change spreads: one call on Money has to update the balance, the running
 * totals, the change event, the analytics records and, for payments, the quest notices. Tests
 * attach a listener before the call under test, because an event sent earlier is not seen, and
 * clear the analytics lists when setup has already filled them. The base class RecordsTestBase
 * stands behind the tests, which read results back from the recorded lists instead of from mocks
 * of their own. Later tests cover large amounts, setting, clearing and the limits on a single
 * Resource.
 */
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Engagement;

namespace Qorv.Tests.Records;

public class WalletTests : RecordsTestBase
{
    /// <summary>
    /// A null remaining marks a currency that sets no user properties; total is null in the same
    /// row, which is why the assertion may use it unchecked in the other branch.
    /// </summary>
    [Theory]
    [InlineData(MoneyType.Gold, false, "earn_resource", "remaining_gold", "total_gold_earn")]
    [InlineData(MoneyType.Gem, true, "buy_resource", "remaining_gem", "total_gem_earn")]
    [InlineData(MoneyType.Stamina, false, "earn_resource", null, null)]
    public void GrantUpdatesBalanceTotalsAnalyticsEventAndStore(MoneyType money, bool purchase, string analytics, string? remaining, string? total)
    {
        // A first grant of 30 makes the amount (12) and the balance (30 + 12 = 42) differ in the
        // checks below, so one cannot pass for the other.
        Money.AddOne(money, 30, "shop", "pack_1", false);
        var seen = Listen(Utils.GetEventNameCurrency(money));
        Analytics.Events.Clear();
        Analytics.Properties.Clear();

        Money.AddOne(money, 12, "shop", "pack_2", purchase);

        Assert.Equal(42, Money.GetMoney(money).number);
        Assert.Equal(42, Money.resourceList.GetTotalEarn(money));
        // The event carries the amount added, 12, and not the new balance.
        Assert.Equal([(GameEvents.ChangeCurrency + money, (object?)12)], seen);
        var (name, p) = Assert.Single(Analytics.Events);
        Assert.Equal(analytics, name);
        // The numbers are compared as boxed objects, so 12L matches a long only; a parameter sent
        // as int would fail here.
        Assert.Equal(("Money", money.ToString(), money.ToString(), "shop", "pack_2", 12L, 42L),
            (p["item_category"], p["item_name"], p["item_id"], p["source"], p["source_id"], p["value"], p["remaining_value"]));
        // A purchase is reported as buy_resource and leaves out the earned total, although the
        // wallet's own total still counts it.
        Assert.Equal(!purchase, p.ContainsKey("total_earned_value"));
        if (remaining == null) Assert.Empty(Analytics.Properties);
        else Assert.Equal(new Dictionary<string, string> { [remaining] = "42", [total!] = "42" }, Analytics.Properties);
        Rebuild();
        Assert.Equal(42, Money.GetMoney(money).number);
    }

    [Theory]
    [InlineData(MoneyType.Gold, SubjectType.SpentGold)]
    [InlineData(MoneyType.Gem, SubjectType.SpentGem)]
    [InlineData(MoneyType.Stamina, SubjectType.SpentStamina)]
    [InlineData(MoneyType.RelicKey, null)]
    public void PayingAnUnseenCurrencyGoesNegativeWithNoticeAndTotal(MoneyType money, SubjectType? subject)
    {
        // There is no grant first: payment does not check funds, so 0 - 25 leaves -25. Code that
        // must refuse has to ask IsEnoughMoney beforehand.
        var seen = Listen(Utils.GetEventNameCurrency(money));

        Money.SubOne(money, 25, "upgrade", "upgrade_item");

        Assert.Equal(-25, Money.GetMoney(money).number);
        Assert.Equal(25, Money.resourceList.GetTotalSpent(money));
        Assert.Equal(subject is { } s ? [(s, 25)] : [], Quests);
        // The amount is sent as a positive 25, just as for a grant, so a listener cannot tell
        // spending from earning by the data.
        Assert.Equal([(GameEvents.ChangeCurrency + money, (object?)25)], seen);
        var (name, p) = Assert.Single(Analytics.Events);
        Assert.Equal("spend_resource", name);
        Assert.Equal((-25L, 25L), (p["remaining_value"], p["total_spent_value"]));
        Assert.Empty(Analytics.Properties);
    }

    [Fact]
    public void PayingByResourceNamesTheCurrencyNumberAsItemId()
    {
        // item_id is the enum number as text and item_name its name: 1 is Gem and 0 is Gold.
        Money.SubOne(new Resource(ResourceType.Money, (int)MoneyType.Gem, 5), "gacha", "gacha_1");
        Money.SubManyMoney([new Resource(ResourceType.Money, 0, 2), new Resource(ResourceType.Money, 1, 1)], "relic", "upgrade_relic");

        Assert.Equal(["1", "0", "1"], Analytics.Events.Select(e => (string)e.Parameters["item_id"]));
        Assert.Equal(["Gem", "Gold", "Gem"], Analytics.Events.Select(e => (string)e.Parameters["item_name"]));
        Assert.Equal([(SubjectType.SpentGem, 5)], Quests); // the batch payment sends no notice
        // Both paths reach the same balance: 5 from the single payment and 1 from the batch give
        // -6.
        Assert.Equal(-6, Money.GetMoney(MoneyType.Gem).number);
    }

    [Fact]
    public void QueryOfANewCurrencyCreatesAndSavesItsEntry()
    {
        // Zero of an unseen currency is enough, and asking is not read-only: the query itself
        // writes entry 19 to the store.
        Assert.True(Money.IsEnoughMoney((int)MoneyType.TowerTicket, 0));
        Assert.False(Money.IsEnoughMoney((int)MoneyType.TowerTicket, 1));
        Assert.Contains("\"id\":19", Prefs.GetString("PlayerMoney"));
        // A null price is refused, while an empty list asks for nothing and passes.
        Assert.False(Money.IsEnoughMoney(null));
        Assert.True(Money.IsEnoughManyMoney([]));
    }

    [Fact]
    public void AmountsBeyond32BitsKeepFullValueButReachEventsTruncated()
    {
        // 2^32 + 7 is 4294967303, whose low 32 bits are 7. Balance and totals stay 64-bit, but the
        // event and the quest notice receive the value cut to an int.
        const long huge = (1L << 32) + 7;
        var seen = Listen(GameEvents.ChangeCurrency + MoneyType.Gold);

        Money.AddOne(MoneyType.Gold, huge, "a", "b", false);
        Money.SubOne(MoneyType.Gold, huge, "a", "b");

        Assert.Equal(0, Money.GetMoney(MoneyType.Gold).number);
        Assert.Equal(huge, Money.resourceList.GetTotalSpent(MoneyType.Gold));
        Assert.Equal([7, 7], seen.Select(s => (int)s.Data!));
        Assert.Equal([(SubjectType.SpentGold, 7)], Quests);
    }

    [Fact]
    public void SetOneAnnouncesTheNewBalanceAndClearingKeepsTotals()
    {
        Money.AddOne(MoneyType.Gem, 9, "a", "b", false);
        var seen = Listen(GameEvents.ChangeCurrency + MoneyType.Gem);
        Analytics.Events.Clear();

        // Unlike AddOne and SubOne, SetOne sends the new balance, and it records no analytics
        // event.
        Money.SetOne(MoneyType.Gem, 500);
        Assert.Equal([(GameEvents.ChangeCurrency + MoneyType.Gem, (object?)500)], seen);
        Assert.Empty(Analytics.Events);

        Money.ClearData();
        Assert.Equal(0, Money.GetMoney(MoneyType.Gem).number);
        // The total is still 9: neither the 500 that was set nor the clearing touched it.
        Assert.Equal(9, Money.resourceList.GetTotalEarn(MoneyType.Gem));
    }

    [Fact]
    public void ResourceExtensionsNeverGoBelowZero()
    {
        var r = new Resource(ResourceType.Money, 0, 5);
        Assert.False(r.Add(-1));
        Assert.False(r.Sub(6));
        // Taking exactly 5 succeeds only if both refused calls left the number at 5. The negative
        // Set below then ends at 0.
        Assert.True(r.Sub(5));
        r.Set(-3);
        Assert.Equal(0, r.number);
    }
}
