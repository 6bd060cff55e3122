/*
 * Checks the stored campaign progress and the service rules built on it. The record tests write
 * JSON under the PlayerCampaign key or call the record, use Rebuild to have it read anew, and
 * compare the stored text through Entries. The service tests run over the packaged tables and swap
 * LoadResourceController.Source for a ReplacedAssets where they need rows of their own, calling
 * ModeManager.Reset after the swap. Both are static state, so that class puts them back in
 * Dispose.
 */
using System.Text.Json;
using Qorv.Engine.Assets;
using Qorv.Engine.Storage;
using Qorv.Tests.Records;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.Tests.Flow;

public class CampaignRecordTests : RecordsTestBase
{
    /// <summary>
    /// Looked up at each use and not held, so after a Rebuild it gives the current record.
    /// </summary>
    private static PlayerCampaign Campaign => Record<PlayerCampaign>();

    /// <summary>
    /// Reads the stored text, not the record in memory, so it shows only what was saved. Entries
    /// come in stored order as world.map, with c for complete and f for first clear claimed: map 4
    /// of world 0 with both flags is "0.4cf". It throws if the key holds no whole record.
    /// </summary>
    private static string Entries() =>
        string.Join(" ", JsonDocument.Parse(Prefs.GetString("PlayerCampaign")).RootElement.GetProperty("dataList").EnumerateArray()
            .Select(e => $"{e.GetProperty("worldId").GetInt32()}.{e.GetProperty("mapId").GetInt32()}"
                         + (e.GetProperty("isComplete").GetBoolean() ? "c" : "") + (e.GetProperty("isClaimFirstClear").GetBoolean() ? "f" : "")));

    [Fact]
    public void ANewPlayerHasOnlyTheFirstMapOpenAndItIsStored()
    {
        // With the key gone, reading the records must create the entry and save it without any
        // further call.
        Prefs.DeleteKey("PlayerCampaign");
        Rebuild();
        Assert.Equal("0.0", Entries());
        var stored = JsonDocument.Parse(Prefs.GetString("PlayerCampaign")).RootElement;
        Assert.Equal(0, stored.GetProperty("battleCount").GetInt32());
        Assert.Equal(0, stored.GetProperty("dataList")[0].GetProperty("wave").GetInt32());
        Assert.Equal("0", Analytics.Properties["max_stage"]);
        Assert.False(Campaign.IsLockMap(0, 0));
        Assert.True(Campaign.IsLockMap(0, 1));
        Assert.True(Campaign.IsLockWorld(1));
        Assert.False(Campaign.IsCompleteMap(0, 0));
    }

    // Entries before, then the win (w, m) against a world of 3 maps in a mode of 2 worlds.
    [Theory]
    [InlineData("", 0, 0, "0.0 0.1", "1000")]
    [InlineData("0.1", 0, 0, "0.0 0.1", null)] // already open: nothing, not even a save
    [InlineData("0.1 0.2", 0, 2, "0.0 0.1 0.2 1.0", "1000000")]
    [InlineData("0.1 0.2 1.0", 0, 2, "0.0 0.1 0.2 1.0", null)]
    [InlineData("1.0 1.1 1.2", 1, 2, "0.0 1.0 1.1 1.2", null)] // last map of the last world
    public void WinningAMapOpensTheNextOneOnce(string before, int world, int map, string after, string? maxStage)
    {
        foreach (var pair in before.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('.');
            // A map is opened by winning the one before it, so "0.1" becomes a win of map 0, and
            // "1.0" a win of map -1 in world 1. The 0.0 in the results is there from the fresh
            // record.
            Campaign.UnlockNextMap(int.Parse(parts[0]), int.Parse(parts[1]) - 1, 3, 2);
        }
        // The setup wins may have set the property, so it is cleared; a null afterwards then means
        // that the tested win reported nothing.
        Analytics.Properties.Remove("max_stage");

        // With 3 maps a win of map 2 moves on to map 0 of the next world, and with 2 worlds the
        // same win in world 1 has nowhere to go.
        Campaign.UnlockNextMap(world, map, 3, 2);

        Assert.Equal(after, Entries());
        Assert.Equal(maxStage, Analytics.Properties.GetValueOrDefault("max_stage"));
    }

    [Fact]
    public void FlagsTurnOnAndAMissingEntryIsCreatedWithThem()
    {
        Campaign.SaveCompleteMap(0, 0);
        Campaign.SaveFirstClear(0, 0);
        // Map 4 has no entry yet and is never saved as complete, but claiming its first clear
        // creates it with both flags, "0.4cf". Completing map 6 sets only the one.
        Campaign.SaveFirstClear(0, 4);
        Campaign.SaveCompleteMap(0, 6);

        Assert.Equal("0.0cf 0.4cf 0.6c", Entries());
        Assert.True(Campaign.IsClaimFirstClear(0, 4));
        Assert.False(Campaign.IsClaimFirstClear(0, 6));

        Rebuild();
        Assert.True(Campaign.IsCompleteMap(0, 6));
        // The highest map is found across the gaps: maps 1 to 3 and 5 have no entries.
        Assert.Equal(6, Campaign.GetHighestMap(0)!.mapId);
    }

    [Fact]
    public void EntriesOfMapsTheTablesLackGoAsTheRecordIsReadAndTheBattleCountNeverGoesBelowZero()
    {
        // Map 99 and world 7 are not in the tables. Map 2 stays although map 1 is missing, so gaps
        // are neither filled nor a reason to drop an entry.
        Prefs.SetString("PlayerCampaign", """{"dataList":[{"worldId":0,"mapId":0},{"worldId":0,"mapId":99},{"worldId":7,"mapId":0},{"worldId":0,"mapId":2}],"battleCount":-3}""");
        LogLines.Clear();
        Rebuild();

        // The text written above has no flag fields, which Entries needs, so this also proves that
        // the cleaned record was saved back.
        Assert.Equal("0.0 0.2", Entries());
        Assert.Equal(2, CampaignService.GetHighestMapId(0));
        Assert.Equal(0, Campaign.GetBattleCount());
        Assert.Equal(2, LogLines.Count(l => l.Message.Contains("which the tables do not have")));

        // Read again, the stored record is clean: nothing more is logged.
        LogLines.Clear();
        Rebuild();
        Assert.DoesNotContain(LogLines, l => l.Message.Contains("which the tables do not have"));
    }

    [Fact]
    public void HighestWorldIsItsEarliestEntryAndAWorldWithoutEntriesHasNoHighestMap()
    {
        // The list keeps the order of saving, here 0.0, 1.3, 1.1, 0.7. The highest world therefore
        // answers with 1.3, its first entry, while the highest map goes by number: 7 in world 0,
        // though 0.0 comes first.
        Campaign.SaveCompleteMap(1, 3);
        Campaign.SaveCompleteMap(1, 1);
        Campaign.SaveCompleteMap(0, 7);

        Assert.Equal((1, 3), (Campaign.GetHighestWorld().worldId, Campaign.GetHighestWorld().mapId));
        Assert.Equal(3, Campaign.GetHighestMap(1)!.mapId);
        Assert.Null(Campaign.GetHighestMap(3));
        // For a world without entries the record gives null, and the service turns that into map
        // 0.
        Assert.Equal(0, CampaignService.GetHighestMapId(3));
        Assert.Equal(7, CampaignService.GetHighestMapId(0));
    }

    [Fact]
    public void AnEmptyStoredListGetsTheFirstMapInMemoryOnly()
    {
        Prefs.SetString("PlayerCampaign", """{"dataList":[],"battleCount":4}""");
        Rebuild();

        Assert.Equal(0, CampaignService.GetHighestWorldId());
        Assert.False(Campaign.IsLockMap(0, 0));
        // The first map is open in memory while the stored list is still empty; the next save,
        // here the battle count going from 4 to 5, writes both.
        Assert.Equal("", Entries());
        Campaign.SetBattleCount();
        Assert.Equal("0.0", Entries());
        Assert.Equal(5, Campaign.GetBattleCount());
    }

    [Fact]
    public void ADamagedRecordStartsAtTheFirstMapAndKeepsItsText()
    {
        // The text breaks off inside the first entry, so it cannot be parsed. It must survive
        // under the backup key, because later saves go to the main one.
        Prefs.SetString("PlayerCampaign", "{\"dataList\":[{\"worldId\":");
        LogLines.Clear();
        Rebuild();

        Assert.False(Campaign.IsLockMap(0, 0));
        Assert.Equal("{\"dataList\":[{\"worldId\":", Prefs.GetString("PlayerCampaign" + RecordBackup.Suffix));
        Assert.Contains(LogLines, l => l.Level == Qorv.Engine.Diagnostics.LogLevel.Error);
    }
}

public class CampaignServiceTests : RecordsTestBase
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the source from before
    /// the swap.
    /// </summary>
    private readonly IAssetSource previousSource = LoadResourceController.Source;

    public CampaignServiceTests()
    {
        LoadResourceController.Source = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "assets"));
        ModeManager.Reset();
    }

    public override void Dispose()
    {
        ModeManager.Reset();
        LoadResourceController.Source = previousSource;
        base.Dispose();
    }

    [Fact]
    public void AWaveWithoutARewardRowOrAMissingMapPaysOneGold()
    {
        // The three calls miss a wave, a map and a world in turn, and each must fall back to this
        // one reward and not to an empty list or an error.
        Reward[] oneGold = [new Reward(ResourceType.Money, (int)MoneyType.Gold, 1)];
        foreach (var rewards in new[] { CampaignService.GetRewardConfigMap(0, 0, 999), CampaignService.GetRewardConfigMap(0, 99, 0), CampaignService.GetRewardConfigMap(9, 0, 0) })
            Assert.Equivalent(oneGold, rewards, strict: true);

        // The counter-check: a wave that has a row pays more than 1 of some money, so the fallback
        // is not simply given for everything.
        var wave = CampaignService.GetRewardConfigMap(0, 0, 0);
        Assert.NotEmpty(wave);
        Assert.Contains(wave, r => r.resType == ResourceType.Money && r.resNumber > 1);
    }

    [Fact]
    public void WinningEveryMapOfTheFirstWorldWalksThroughItInOrder()
    {
        // Hero 2 comes with the win of map 3 of the campaign, whose stage id is 3000 (a small hero table of this test).
        LoadResourceController.Source = new ReplacedAssets(LoadResourceController.Source, "Configs/character_purchase_collection.csv",
            "id,order,name,skin_name,unlock_type,unlock_value,product_id,price_text\n0,0,hero_name_ranger,hero_0,Free,0,,\n2,2,hero_name_mystic,hero_2,Map,3000,,\n");
        ModeManager.Reset();
        var inventory = InfoManager.PlayerInventory;
        var maps = ModeManager.GetMode(GameMode.Campaign).GetWorldMap(0)!.WorldData!.totalMap;
        // The hero comes with map 3, so the walk needs at least one map beyond it to see the hero
        // already owned before a win.
        Assert.True(maps > 4);
        for (var m = 0; m < maps; m++)
        {
            Assert.False(CampaignService.IsLockMap(0, m));
            if (m + 1 < maps) Assert.True(CampaignService.IsLockMap(0, m + 1));
            // At map 3 the hero is missing here and present after the three calls below; from map
            // 4 on it is there at both checks.
            Assert.Equal(m > 3, inventory.GetItem(ResourceType.Character, 2) is not null);
            CampaignService.SaveComplete(0, m);
            CampaignService.SaveFirstClear(0, m);
            CampaignService.UnlockNextMap(0, m);
            // The highest map runs one ahead of the win until the last: with 5 maps it would go 1,
            // 2, 3, 4, 4.
            Assert.Equal(Math.Min(m + 1, maps - 1), CampaignService.GetHighestMapId(0));
            Assert.Equal(m >= 3, inventory.GetItem(ResourceType.Character, 2) is not null);
        }

        // After the last map of the last world there is nothing further to open.
        string entries = Prefs.GetString("PlayerCampaign");
        // Winning the last map again must leave the stored text exactly as it was, not just the
        // same maps open.
        CampaignService.UnlockNextMap(0, maps - 1);
        Assert.Equal(maps - 1, CampaignService.GetHighestMapId(0));
        Assert.True(CampaignService.IsLockMap(0, maps));
        Assert.True(CampaignService.IsLockMap(1, 0));
        Assert.Equal(entries, Prefs.GetString("PlayerCampaign"));
    }

    // Worked examples over a cost row with a first price of 3 and a step of 5 (the shipped row has 1 and 1,
    // where the two rules cannot be told apart).
    [Theory]
    [InlineData(0, 3)]   // the first revive costs the first price
    [InlineData(1, 5)]   // then the step times the revives taken
    [InlineData(2, 10)]
    [InlineData(4, 20)]
    public void TheReviveCurrencyPriceStepsWithTheRevivesTaken(int revives, int price)
    {
        // The 3 stands in revive_currency_number and the 5 in step_revive. After one revive the
        // price is 5 x 1 = 5 and not 3 + 5 = 8: the first price is not carried into the later
        // ones.
        LoadResourceController.Source = new ReplacedAssets(LoadResourceController.Source, "Configs/core_game/game_mode/campaign/resource_consume.csv",
            "id,resource_type,resource_id,number,gem_revive,revive_currency_number,step_revive,reroll_currency_number\n0,Money,2,5,30,3,5,1\n");
        ModeManager.Reset();
        ModeManager.SetMode(GameMode.Campaign);
        Assert.Equal(price, ReviveWindow.ReviveCurrencyPrice(revives));
    }

    [Fact]
    public void TheFirstClearRewardsAreACopyThatLeavesTheTableAlone()
    {
        var first = CampaignService.GetFirstClearRewards(0, 0);
        long number = first[0].resNumber;
        // Two kinds of change are tried, one inside the reward and one to the slot that holds it.
        // A copy that still shared its Reward objects with the table would fail on the first.
        first[0].resNumber = number + 1000;
        first[0] = new Reward(ResourceType.Money, 0, 1);
        var again = CampaignService.GetFirstClearRewards(0, 0);
        Assert.NotSame(first, again);
        Assert.Equal(number, again[0].resNumber);
    }

    [Fact]
    public void FirstClearAndMultiplierComeFromTheMapTables()
    {
        Assert.NotEmpty(CampaignService.GetFirstClearRewards(0, 0));
        // Only a lower bound, so the table's multiplier may change without breaking this as long
        // as it stays at 2 or more.
        Assert.True(CampaignService.Number(0, 0) >= 2);
    }

    // What a continue save names: (world, map, wave, hero, weapon, pet) and whether it is kept.
    [Theory]
    [InlineData(0, 2, 4, 0, 3, -1, true)]
    [InlineData(0, 99, 4, 0, 3, -1, false)]
    [InlineData(5, 0, 1, 0, 3, -1, false)]
    [InlineData(0, 0, 999, 0, 3, -1, false)]
    [InlineData(0, 0, -7, 0, 3, -1, false)]
    [InlineData(0, 0, 1, 999, 3, -1, false)]
    [InlineData(0, 0, 1, 0, 999, -1, false)]
    [InlineData(0, 0, 1, 0, 3, 77, false)]
    public void AContinueSaveNamingWhatTheTablesLackIsDiscardedOnceAndNotAskedAgain(int world, int map, int wave, int hero, int weapon, int pet, bool kept)
    {
        // The rejected rows name in turn a missing map, world, wave (too high, then negative),
        // hero, weapon and pet. A pet of -1 means none and is accepted.
        SavedBattles.Write(world, map, wave, hero, weapon, pet);
        LogLines.Clear();

        Assert.Equal(kept, CampaignService.HasSavedBattle);
        // Asked again on purpose: the first call discards the save and logs it, and the second
        // must give the same answer without a second line.
        Assert.Equal(kept, CampaignService.HasSavedBattle);

        Assert.Equal(kept ? 0 : 1, LogLines.Count(l => l.Message.Contains("The saved battle names")));
        // Read anew from the store, so the discard must have been saved and not only made in
        // memory; a world of -1 marks an empty save.
        Rebuild();
        Assert.Equal(kept ? world : -1, Record<PlayerSaveMapBattle>().GetMapData().worldId);
        var asked = false;
        // The middle callback stands for the question to the player, which must come up only for a
        // save that was kept.
        CampaignService.CheckContinue(k => k, (_, _, _) => asked = true, () => { });
        Assert.Equal(kept, asked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RestoringASavedBattleNeedsItsHero(bool withHero)
    {
        var save = Record<PlayerSaveMapBattle>();
        // The hero is looked for among the saved items, as one of type Character; the other case
        // saves an empty inventory.
        List<ItemResource> inventory = withHero ? [new ItemResource(ResourceType.Weapon, 3, 1, Rarity.Common), new ItemResource(ResourceType.Character, 1, 1, Rarity.Common)] : [];
        save.SetData(0, 2, 4, 3, 10, [], inventory, new Resource(ResourceType.Money, (int)MoneyType.Crystal, 7),
            3, Rarity.Common, -1, Rarity.Common, -1, Rarity.Common, -1, -1);
        Record<PlayerMoneyBattle>().ClearData();

        Assert.Equal(withHero, CampaignService.RestoreBattle());

        if (withHero)
        {
            // The save names wave 4 but ModeManager.wave becomes 3, one less, while the save
            // itself keeps its 4.
            Assert.Equal((0, 2, 3), (ModeManager.worldId, ModeManager.mapId, ModeManager.wave));
            Assert.Equal(GameMode.Campaign, ModeManager.gameMode);
            Assert.Equal((0, 2, 4), save.GetMapData()); // the battle restores from it
        }
        else
        {
            // Without a hero the save is cleared as well as refused, so it cannot be offered
            // again.
            Assert.Equal(-1, save.GetMapData().worldId);
            Assert.Contains(LogLines, l => l.Message.Contains("holds no hero"));
        }
    }
}

/// <summary>The packaged assets with one file's text replaced.</summary>
internal sealed class ReplacedAssets(IAssetSource inner, string path, string text) : IAssetSource
{
    /// <summary>
    /// The path must match exactly. A path the inner source lacks exists and can be read here, but
    /// ListFiles does not show it.
    /// </summary>
    public bool Exists(string p) => p == path || inner.Exists(p);
    public string? ReadText(string p) => p == path ? text : inner.ReadText(p);
    /// <summary>
    /// Encodes the same replacement text, so reading by bytes and by text cannot disagree.
    /// </summary>
    public byte[]? ReadBytes(string p) => p == path ? System.Text.Encoding.UTF8.GetBytes(text) : inner.ReadBytes(p);
    public IReadOnlyList<string> ListFiles(string folder) => inner.ListFiles(folder);
}
