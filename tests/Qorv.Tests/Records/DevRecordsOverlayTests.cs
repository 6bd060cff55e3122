/*
 * Checks the model behind the developer overlay, which lists the stored records, changes balances
 * and logs currency events until it is disposed.
 */
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Records;

public class DevRecordsOverlayTests : RecordsTestBase
{
    [Fact]
    public void ListsEveryKeyWithItsStoredTextAndShowsWalletEvents()
    {
        // Written straight to Prefs with no PlayerShop record created, so its row has to show the
        // text untouched and HasRecord false.
        Prefs.SetString("PlayerShop", """{"kept":true}""");
        using var overlay = new DevRecordsOverlayModel();

        overlay.ChangeMoney(MoneyType.Gem, 25);
        overlay.ChangeMoney(MoneyType.Gem, -5);
        overlay.SetMoney(MoneyType.Gold, 9);

        var rows = overlay.GetRows();
        Assert.Equal(Enum.GetValues<DataPlayerType>(), rows.Select(r => r.Key));
        Assert.Equal(Prefs.GetString("PlayerMoney"), rows.Single(r => r.Key == DataPlayerType.PlayerMoney).StoredJson);
        Assert.Contains("\"number\":20", rows.Single(r => r.Key == DataPlayerType.PlayerMoney).StoredJson);
        Assert.Equal(("""{"kept":true}""", false), rows.Where(r => r.Key == DataPlayerType.PlayerShop).Select(r => (r.StoredJson, r.HasRecord)).Single());
        // An event holds its name, the size of the change and the balance after it: taking 5 from
        // 25 reads 5 and 20, without a minus sign.
        Assert.Equal(
            [new("ChangeCurrencyGem", 25, 25), new("ChangeCurrencyGem", 5, 20), new DevCurrencyEvent("ChangeCurrencyGold", 9, 9)],
            overlay.CurrencyEvents);
        Assert.Equal(20, overlay.GetBalance(MoneyType.Gem));
        Assert.All(Analytics.Events, e => Assert.Equal("admin_cheat", e.Parameters["source"]));
    }

    [Fact]
    public void StopsListeningWhenClosed()
    {
        // Disposed by hand rather than through using, because the wallet has to change after the
        // overlay stops listening.
        var overlay = new DevRecordsOverlayModel();
        overlay.Dispose();
        Money.AddOne(MoneyType.Gold, 1, "a", "b", false);
        Assert.Empty(overlay.CurrencyEvents);
    }
}
