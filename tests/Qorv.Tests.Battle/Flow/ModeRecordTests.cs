/*
 * Covers the saved records of the tower and trial modes and the map results, along with the
 * services that work on them. A test changes a record or calls its service, then reads it back
 * directly or after Rebuild, which loads the records again from Prefs. The shared threads are the
 * exact stored form, what the daily and weekly resets clear or keep, ticket top-ups, and the
 * difference between an edited tower loadout and a confirmed one.
 */
using System.Text.Json;
using Qorv.Engine.Events;
using Qorv.Engine.Storage;
using Qorv.Tests.Records;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.Meta.Modes;

namespace Qorv.Tests.Flow;

/// <summary>The tower, trial and map-result records: their stored form, their rules and their round trip.</summary>
public class ModeRecordTests : RecordsTestBase
{
    /// <summary>
    /// Looked up again on each read, so after Rebuild it gives the reloaded record, where a cached
    /// field would still hold the old one.
    /// </summary>
    private static PlayerTowerMode Tower => Record<PlayerTowerMode>();
    private static PlayerTrialMode Trial => Record<PlayerTrialMode>();
    private static PlayerResultMap Results => Record<PlayerResultMap>();

    [Fact]
    public void TheModesRecordsAreWrittenAtOnceAndComeBackThroughTheStoreAndTheAggregate()
    {
        // A record missing from the pending keys has nothing left to write, so the defaults read
        // from Prefs below are already stored.
        Assert.DoesNotContain(DataPlayerType.PlayerTowerMode, DataPlayer.PendingKeys());
        Assert.DoesNotContain(DataPlayerType.PlayerTrialMode, DataPlayer.PendingKeys());
        Assert.DoesNotContain(DataPlayerType.PlayerResultMap, DataPlayer.PendingKeys());
        var tower = JsonDocument.Parse(Prefs.GetString("PlayerTowerMode")).RootElement;
        Assert.Equal(0, tower.GetProperty("dataList")[0].GetProperty("mapId").GetInt32());
        // An empty loadout is six null weapon slots and a hero id of -1. The slots keep their
        // positions, so the array is not shortened when they are empty.
        Assert.Equal(6, tower.GetProperty("weapons").GetArrayLength());
        Assert.Equal(JsonValueKind.Null, tower.GetProperty("weapons")[0].ValueKind);
        Assert.Equal(-1, tower.GetProperty("heroId").GetInt32());
        // Compared as whole text because names and their order are the stored form; renaming or
        // moving a property fails here.
        Assert.Equal("""{"listRewardsClaimed":[],"listPresetPassed":[],"listPresetToday":[],"listPresetPurchase":[]}""", Prefs.GetString("PlayerTrialMode"));
        Assert.Equal("""{"dataList":[]}""", Prefs.GetString("PlayerResultMap"));

        // Gives every part a value unlike its default, so that a part lost on the way through the
        // aggregate shows up below.
        Tower.SetData(2, Rarity.Rare, [new ItemResource(ResourceType.Weapon, 3, 1, Rarity.Unique), null, null, null, null, null], 4, Rarity.Uncommon, 7, Rarity.Rare, 12, 1);
        Tower.SaveCompleteMap(0, 0);
        Trial.ClearPreset(2);
        Trial.BuyPreset(1);
        Results.CountResult(ResultType.Lose, 3);
        // Must be taken before the keys are deleted, since it is the only copy left afterwards.
        var aggregate = DataPlayer.GetJson();

        Prefs.DeleteKey("PlayerTowerMode");
        Prefs.DeleteKey("PlayerTrialMode");
        Prefs.DeleteKey("PlayerResultMap");
        Rebuild();
        // Proves that the rebuilt records really lost the data, so what follows can only have come
        // from SetJson.
        Assert.False(Record<PlayerTrialMode>().IsClearPreset(2));
        Assert.True(DataPlayer.SetJson(aggregate).Success);

        Assert.Equal((2, Rarity.Rare), Tower.GetHeroId());
        Assert.Equal(Rarity.Unique, Tower.GetWeaponSave()[0]!.rarity);
        Assert.Null(Tower.GetWeaponSave()[1]);
        Assert.Equal((7, Rarity.Rare, 12L), Tower.GetSkillId());
        Assert.True(Tower.IsCompleteMap(0, 0));
        Assert.True(Trial.IsClearPreset(2) && Trial.IsPurchasePreset(1));
        // The pair is wins, then losses, so one loss on map 3 reads (0, 1).
        Assert.Equal((0, 1), Results.GetNumber(3));
        Rebuild(); // and once more from the store the aggregate wrote
        Assert.Equal((0, 1), Record<PlayerResultMap>().GetNumber(3));
        Assert.Equal(1, Record<PlayerTowerMode>().GetPetId());
    }

    [Theory]
    [InlineData("PlayerTowerMode")]
    [InlineData("PlayerTrialMode")]
    [InlineData("PlayerResultMap")]
    public void ADamagedModeRecordStartsFromItsDefaults(string key)
    {
        // JSON cut off in the middle, which cannot be parsed whichever record it is stored for.
        Prefs.SetString(key, "{\"dataList\": [ oops");
        Rebuild();
        // All three records are read whichever key is damaged, so the damage must neither throw
        // nor spread to the others. The log has to name the key.
        Assert.Equal(0, Record<PlayerResultMap>().GetNumber(0).wins);
        Assert.False(Record<PlayerTowerMode>().IsLockMap(0, 0));
        Assert.Empty(Record<PlayerTrialMode>().GetAllPresetToday());
        Assert.Contains(LogLines, l => l.Message.Contains(key));
        Assert.StartsWith("{", Prefs.GetString(key));
    }

    // A streak of results on map 2, then what the record reads.
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("W", 1, 0)]
    [InlineData("WWW", 3, 0)]
    [InlineData("WWL", 0, 1)]
    [InlineData("LLW", 1, 0)]
    [InlineData("LLLL", 0, 4)]
    public void ResultsCountStreaksAndAMapWithoutAnEntryGetsOne(string results, int wins, int losses)
    {
        // Each result adds to its own streak and clears the opposite one: WWL goes (1, 0), (2, 0),
        // (0, 1).
        foreach (var r in results) Results.CountResult(r == 'W' ? ResultType.Win : ResultType.Lose, 2);
        Assert.Equal((wins, losses), Results.GetNumber(2));
        // A map with no results reads as (0, 0) and does not throw, whereas a result type outside
        // the enum does.
        Assert.Equal((0, 0), Results.GetNumber(5));
        Assert.Throws<ArgumentOutOfRangeException>(() => Results.CountResult((ResultType)7, 2));
    }

    [Fact]
    public void TheWeeklyResetClearsTheFloorsAndTheTicketFlagButKeepsTheLoadout()
    {
        // An id of -1 means nothing is picked, so only hero 1 is set in this loadout.
        Tower.SetData(1, Rarity.Common, new ItemResource?[6], -1, Rarity.Common, -1, Rarity.Common, 0, -1);
        Tower.SetSetup();
        Tower.SetClaimTicket(true);
        Tower.SaveCompleteMap(0, 0);
        Tower.UnlockNextMap(0, 0, 3, 1);

        EventBus.Emit(GameEvents.ResetWeeklyFeature);

        // Even the first floor is locked after the reset. The locks must be checked before
        // GetHighestMap below, because that lookup opens floor 0 again.
        Assert.True(Tower.IsLockMap(0, 0) && Tower.IsLockMap(0, 1));
        Assert.False(Tower.IsClaimTicket());
        Assert.True(Tower.IsSetup());
        Assert.Equal(1, Tower.GetHeroId().id);
        Assert.Equal(0, Tower.GetHighestMap(0)!.mapId); // the floor screen's lookup opens floor 1 again
    }

    // Tickets held, then after the first and the second visit of the week.
    [Theory]
    [InlineData(2, 7, 7)]
    [InlineData(0, 7, 7)]
    [InlineData(9, 9, 9)]
    [InlineData(7, 7, 7)]
    public void TheWeeksFirstVisitTopsTheTowerTicketsUpToSevenOnce(long held, long afterFirst, long afterSecond)
    {
        Money.SetOne(MoneyType.TowerTicket, held);
        TowerService.CheckClaimTicket();
        Assert.Equal(afterFirst, Money.GetMoney(MoneyType.TowerTicket).number);
        Assert.True(Tower.IsClaimTicket());
        // Spending one ticket makes a second top-up visible. Holding 2, the first visit gives 7,
        // spending leaves 6, and the second visit must keep 6. Holding 9, nothing is added or
        // taken away, and it ends at 8.
        Money.SubOne(MoneyType.TowerTicket, 1, "test", "test");
        TowerService.CheckClaimTicket();
        Assert.Equal(afterSecond - 1, Money.GetMoney(MoneyType.TowerTicket).number);
    }

    [Fact]
    public void AnEditedButUnconfirmedLoadoutIsNotSavedByAnUnrelatedSave()
    {
        // The cache is an edit apart from the record, so weapon 5 in slot 2 and hero 3 exist only
        // here until TowerSetup copies them over.
        var cache = TowerService.CacheSetup;
        cache.SetWeapon(new ItemResource(ResourceType.Weapon, 5, 1), 2);
        cache.SetHero(3, Rarity.Common);
        Tower.SetClaimTicket(true); // an unrelated save of the record

        // Reads the store again, to see what the unrelated save really wrote.
        Rebuild();
        Assert.Null(Record<PlayerTowerMode>().GetWeaponSave()[2]);
        Assert.Equal(-1, Record<PlayerTowerMode>().GetHeroId().id);

        // Confirms the edit, which has outlived the rebuild because the cache is not part of the
        // reloaded records.
        TowerService.TowerSetup();
        Assert.Equal(5, Record<PlayerTowerMode>().GetWeaponSave()[2]!.id);
        Assert.True(Record<PlayerTowerMode>().IsSetup());
        cache.SetWeapon(new ItemResource(ResourceType.Weapon, 8, 1), 2); // an edit after the confirm stays an edit
        // The record must hold its own slots: if it shared the cache's array, weapon 8 would
        // appear here unconfirmed.
        Assert.Equal(5, Record<PlayerTowerMode>().GetWeaponSave()[2]!.id);
    }

    // Hero, artifact and filled weapon slots of the edit, whether an artifact is owned, and the toast.
    [Theory]
    [InlineData(-1, -1, 6, false, "not_select_hero")]
    [InlineData(0, -1, 6, true, "not_select_artifact")]
    [InlineData(0, -1, 5, false, "not_select_weapon")]
    [InlineData(0, 2, 5, true, "not_select_weapon")]
    [InlineData(0, -1, 6, false, null)]
    [InlineData(0, 2, 6, true, null)]
    public void TheSetUpCheckNamesTheFirstGap(int hero, int artifact, int weapons, bool ownsArtifact, string? toast)
    {
        var inventory = Record<Qorv.Meta.Inventory.PlayerInventory>();
        // The rows that own no artifact depend on this; a starting artifact would turn their
        // expected results around.
        Assert.False(inventory.HasAny(ResourceType.Artifact));
        // A missing artifact counts as a gap only if the player owns one to pick. Without any, the
        // check passes with the artifact left at -1.
        if (ownsArtifact) inventory.AddItem(ResourceType.Artifact, 2, 1, "test", "test", false);
        var toasts = Listen(Qorv.UI.UIController.ToastEvent);
        var cache = TowerService.CacheSetup;
        cache.SetHero(hero, Rarity.Common);
        cache.SetArtifact(artifact, Rarity.Common);
        // Slots are filled from 0 upwards, so a count of 5 leaves the last of the six empty.
        for (int i = 0; i < weapons; i++) cache.SetWeapon(new ItemResource(ResourceType.Weapon, i, 1), i);

        Assert.Equal(toast is null, TowerService.CheckSetup());
        // A passing check shows no toast, and a failing one shows exactly one, even when several
        // parts are missing.
        Assert.Equal(toast is null ? [] : new object?[] { InfoManager.Text("common", toast) }, toasts.Select(t => t.Data));
    }

    [Fact]
    public void FloorListsAndTheTowerTable()
    {
        Tower.SetData(0, Rarity.Common, [new ItemResource(ResourceType.Weapon, 1, 1), null, null, new ItemResource(ResourceType.Weapon, 4, 1), null, null],
            -1, Rarity.Common, -1, Rarity.Common, 0, -1);
        // Empty slots are skipped and the order is kept, so slots 0 and 3 give weapons 1 and 4.
        Assert.Equal([1, 4], TowerService.GetWeaponsSave().Select(w => w.id));
        Assert.Empty(TowerService.GetArtifactSave());
        Assert.Equal(ResourceType.Character, TowerService.GetHeroSave().Single().type);
        Assert.Equal(3, TowerService.TotalMap);
        // Turns the floor order around: with three floors, index i becomes 2 - i.
        Assert.Equal([2, 1, 0], Enumerable.Range(0, 3).Select(TowerService.InvertIndex));
        Assert.Equal(Rarity.Uncommon, TowerService.GetWeaponRarity(2));
        Assert.Equal(Rarity.Rare, TowerService.GetWeaponRarity(40)); // no row: the last
    }

    [Fact]
    public void AWonFloorOpensTheNextFloorAndNoCampaignHero()
    {
        // The whole inventory is kept as text, so any hero or item granted by the floor's first
        // clear would show as a difference.
        var heroesBefore = Record<Qorv.Meta.Inventory.PlayerInventory>().GetDataJson();
        TowerService.SaveComplete(0, 0);
        TowerService.SaveFirstClear(0, 0);
        TowerService.UnlockNextMap(0, 0);
        Assert.False(TowerService.IsLockMap(0, 1));
        Assert.True(TowerService.IsClaimFirstClear(0, 0));
        Assert.False(Record<PlayerCampaign>().IsClaimFirstClear(0, 0));
        Assert.True(Record<PlayerCampaign>().IsLockMap(0, 1));
        Assert.Equal(heroesBefore, Record<Qorv.Meta.Inventory.PlayerInventory>().GetDataJson());
    }

    // Trial tickets held before the daily reset, and after.
    [Theory]
    [InlineData(5, 5)]
    [InlineData(1, 3)]
    [InlineData(0, 3)]
    [InlineData(3, 3)]
    public void TheTrialsDailyResetTopsTicketsUpToThreeAndDrawsThreePresets(long held, long after)
    {
        Money.SetOne(MoneyType.TrialTicket, held);
        // Gives the reset something to wipe; on a fresh record the last two checks would pass
        // without it.
        Trial.ClearPreset(0);
        Trial.ClaimRewardPreset(0);

        TrialModeService.ResetDaily();

        // Tickets are raised to three and never cut: 1 becomes 3, while 5 stays 5.
        Assert.Equal(after, Money.GetMoney(MoneyType.TrialTicket).number);
        var today = TrialModeService.GetAllPresetToday();
        Assert.Equal(3, today.Count);
        // The draw must not repeat a preset, and each id drawn must have a config.
        Assert.Equal(3, today.Distinct().Count());
        Assert.All(today, id => Assert.NotNull(TrialModeService.GetConfig(id)));
        Assert.Equal(0, TrialModeService.GetNumberClear());
        Assert.False(TrialModeService.IsClaimRewardPreset(0));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void APresetsPackListsItsHeroOrWhatTheAllCharactersPackGivesForAnOwnedOne(bool convert, bool owned)
    {
        var preset = TrialModeService.GetConfig(1)!;
        if (owned) Record<Qorv.Meta.Inventory.PlayerInventory>().AddItem(ResourceType.Character, preset.heroId, 1, "test", "test", false);
        Qorv.App.GameServices.Current.AllCharacterReward = id => new ItemResource(ResourceType.Money, (int)MoneyType.Gem, 100 + id);

        var (hero, weapons, artifacts) = TrialModeService.GetItem(preset, convert);

        // The hero is swapped for the reward only if conversion is asked for and the hero is
        // owned; otherwise the pack lists the hero.
        var expected = convert && owned ? (ResourceType.Money, (int)MoneyType.Gem) : (ResourceType.Character, preset.heroId);
        Assert.Equal(expected, (hero.Single().type, hero.Single().id));
        // Weapons are listed at the lowest rarity their table allows, whereas artifacts keep the
        // rarity written in the preset.
        Assert.Equal(preset.weapons.Select(w => (w.weaponId, InfoManager.GetLowestRarity(ResourceType.Weapon, w.weaponId))), weapons.Select(w => (w.id, w.rarity)));
        Assert.Equal(preset.artifacts.Select(a => (a.artifactId, a.artifactRarity)), artifacts.Select(a => (a.id, a.rarity)));
    }

    [Fact]
    public void APresetClearsOnceADayAndABoughtPresetIsNoLongerOffered()
    {
        Trial.SetPresetToday([2, 0, 3]);
        TrialModeService.ClearPreset(0);
        // Clearing the same preset again on the same day must not raise the count to two.
        TrialModeService.ClearPreset(0);
        Assert.Equal(1, TrialModeService.GetNumberClear());

        TrialModeService.Purchase(0);
        // Buying preset 0 takes it out of today's 2, 0, 3 and leaves the others in their order.
        Assert.Equal([2, 3], TrialModeService.GetAvailablePreset());
        // The daily reset wipes the clears but not the purchases.
        Trial.ResetDaily();
        Assert.True(TrialModeService.IsPurchasePreset(0)); // bought stays bought
        Assert.False(TrialModeService.IsClearPreset(0));
    }
}
