/*
 * Pins down the JSON that records are stored as and how tolerant reading is. Tests write text into
 * Prefs, call Rebuild so that the records load it, and then look at the record, the stored text
 * and the log. Unknown, missing or null members are accepted, while text that cannot be read as
 * the record is set aside under a backup key and the record starts from defaults. SynchronizeData
 * is stricter: it throws and changes nothing.
 */
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Records;

public class RecordJsonTests : RecordsTestBase
{
    [Fact]
    public void WalletIsStoredWithShortListNameAndCurrencyNamedTotals()
    {
        // Spending from an empty wallet is allowed and leaves -5. Gem is touched first, so its
        // entry precedes Gold in the stored list.
        Money.SubOne(MoneyType.Gem, 5, "shop", "x");
        Money.AddOne(MoneyType.Gold, 10, "shop", "x", false);

        Assert.Equal(
            """{"spentDict":{"Gem":5},"earnDict":{"Gold":10},"0":[{"type":0,"id":1,"number":-5},{"type":0,"id":0,"number":10}]}""",
            Prefs.GetString("PlayerMoney"));
    }

    [Fact]
    public void ReadingAcceptsAnyOrderDecimalKeysUnknownAndAbsentMembers()
    {
        // 9007199254740993 is 2^53 + 1, which a double cannot hold, so the amount must be read as
        // an integer. In earnDict the decimal key "1" means the currency with id 1, Gem, and mixes
        // with the named key "Gold".
        Prefs.SetString("PlayerMoney", """{"future":{"a":[1,2]},"earnDict":{"1":7,"Gold":3},"0":[{"id":1,"number":9007199254740993,"type":0,"extra":true}]}""");
        Prefs.SetString("PlayerTime", """{"first_time_daily":1700000000,"10":5}""");
        Rebuild();

        Assert.Equal(9007199254740993, Money.GetMoney(MoneyType.Gem).number);
        Assert.Equal(7, Money.resourceList.GetTotalEarn(MoneyType.Gem));
        Assert.Equal(3, Money.resourceList.GetTotalEarn(MoneyType.Gold));
        Assert.DoesNotContain(Money.resourceList.spentDict, p => p.Value != 0);
        var time = Record<PlayerTime>().timeData;
        Assert.Equal(1700000000, time.firstTimeDailyOnline);
        Assert.Equal(5, time.timeStampOnline);
        // Absent members keep the data object's own defaults, not the fresh-start ones.
        Assert.Equal(0, time.firstTimeOnline);
        Assert.Null(time.dayPlayList);
    }

    [Fact]
    public void TimeRecordUsesItsDigitNamesAndSkipsSix()
    {
        var time = Record<PlayerTime>();
        time.SetFirstTimeOnline(86400 * 3);
        time.Save();

        // Start is 3 * 86400 = 259200. Key 7 is the start plus 7 days less a second, 864000 - 1 =
        // 863999, and key 8 the start plus 30 days less a second, 2851200 - 1 = 2851199.
        Assert.Equal("""{"0":0,"1":0,"2":259200,"first_time_daily":0,"3":true,"4":-1,"5":null,"7":863999,"8":2851199,"9":0,"10":0}""",
            Prefs.GetString("PlayerTime"));
    }

    /// <summary>
    /// Some rows are broken JSON and others are valid JSON of the wrong shape; both kinds must be
    /// handled alike.
    /// </summary>
    public static TheoryData<string, string> DamagedWallets => new()
    {
        { "truncated", """{"spentDict":{"Gem":5},"0":[{"type":0,"id":1,"num""" },
        { "list of the wrong type", """{"0":"lots of gold"}""" },
        { "number as text", """{"0":[{"type":0,"id":0,"number":"999"}]}""" },
        { "number beyond 64 bits", """{"0":[{"type":0,"id":0,"number":99999999999999999999999}]}""" },
        { "fraction for a count", """{"0":[{"type":0,"id":0,"number":1.5}]}""" },
        { "total keyed by no currency", """{"earnDict":{"Diamonds":5}}""" },
        { "not an object", "[1,2,3]" },
        { "trailing text", """{"0":[]} {"0":[]}""" },
    };

    [Theory]
    [MemberData(nameof(DamagedWallets))]
    public void DamagedStoredRecordStartsFromDefaultsAndKeepsTheText(string why, string stored)
    {
        Prefs.SetString("PlayerMoney", stored);
        // A healthy neighbour, to prove that one damaged record does not cost the player the
        // others.
        Prefs.SetString("PlayerLogin", """{"isFirstOpen":false,"totalDayLogin":12}""");
        Rebuild();

        Assert.Empty(Money.GetMoneyList());
        Assert.Equal(stored, Prefs.GetString("PlayerMoney" + RecordBackup.Suffix));
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("PlayerMoney"));
        Assert.Equal(12, Record<PlayerLogin>().GetTotalDayLogin());
        Assert.False(Record<PlayerLogin>().IsFirstOpen(), why);

        // A second start finds the defaults stored; the backup is not duplicated.
        Rebuild();
        // The first start replaced the damaged text with defaults, so the second has nothing to
        // back up.
        Assert.False(Prefs.HasKey("PlayerMoney" + RecordBackup.Suffix + ".2"));
    }

    [Fact]
    public void AnotherDamagedTextGetsItsOwnBackup()
    {
        Prefs.SetString("PlayerMoney", "{broken");
        Rebuild();
        Prefs.SetString("PlayerMoney", "{broken again");
        Rebuild();

        // The earlier backup keeps its key and is not overwritten; a different damaged text goes
        // to the next numbered key.
        Assert.Equal("{broken", Prefs.GetString("PlayerMoney.damaged"));
        Assert.Equal("{broken again", Prefs.GetString("PlayerMoney.damaged.2"));
    }

    [Fact]
    public void NullsWrittenByHandBecomeEmptyCollections()
    {
        // The null list entry is dropped and the null dictionaries are replaced, while the good
        // entry of 4 gold survives.
        Prefs.SetString("PlayerMoney", """{"0":[null,{"type":0,"id":0,"number":4}],"spentDict":null,"earnDict":null}""");
        Prefs.SetString("PlayerSaveMap", """{"worldId":2,"inventory":null,"crystal":null}""");
        Rebuild();

        Assert.Equal(4, Money.GetMoney(MoneyType.Gold).number);
        // Spending updates spentDict, so this would throw if the stored null had been kept.
        Money.SubOne(MoneyType.Gold, 1, "a", "b");
        var map = Record<PlayerSaveMapBattle>();
        Assert.Equal(2, map.GetMapData().worldId);
        Assert.Empty(map.GetInventoryData());
        Assert.Equal(0, map.GetCrystalData().number);
    }

    [Fact]
    public void SynchronizeRejectsBadTextWithoutTouchingStoreOrRecord()
    {
        Money.AddOne(MoneyType.Gold, 50, "a", "b", false);
        var before = Prefs.GetString("PlayerMoney");

        Assert.ThrowsAny<System.Text.Json.JsonException>(() => Money.SynchronizeData("""{"0":[{"number":"x"}]}"""));
        // The text null is valid JSON but holds no record, so it is refused like malformed text.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => Money.SynchronizeData("null"));

        Assert.Equal(before, Prefs.GetString("PlayerMoney"));
        Assert.Equal(50, Money.GetMoney(MoneyType.Gold).number);
    }
}
