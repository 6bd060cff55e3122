using Qorv.Engine.Storage;
using Qorv.Tests.Records;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.Tests.Flow;

/// <summary>An interrupted campaign battle and its resume, through the records a killed process leaves behind.</summary>
public class ContinueSaveTests
{
    private const int SavedWave = 4;

    private sealed record Killed(MemoryPreferenceStore Store, List<(ResourceType, int, Rarity, long)> Inventory, long Crystals);

    /// <summary>Plays to the start of wave 4 with the hero at level 4 and 27 experience, an artifact and a crate
    /// bought, then gains more during the wave; the store is taken as it stands, as a killed process leaves it.</summary>
    private static Killed PlayAndKill()
    {
        var store = new MemoryPreferenceStore();
        using var world = new BattleWorld(store);
        WithManagers(world);
        var battle = world.Start(new BattleEntry { Seed = 7, Loadout = new BattleLoadout(0, 3) });
        while (battle.currentWave < SavedWave - 1)
            Assert.True(world.RunUntil(() => battle.StartNextWaveByDeveloper(), 200), "stalled at wave " + battle.currentWave);
        Assert.True(world.RunUntil(() => battle.isFinishGame && battle.IFinishGame is null, 200));

        // The shopping phase before wave 4: levels, a bought artifact and crate, crystals.
        battle.HeroMain!.CharacterLevel.SetLevel(4);
        battle.HeroMain.CharacterLevel.SetCurrentExp(27);
        battle.tradeItem!.BuyItem(new ItemResource(ResourceType.Artifact, 0, 1, Rarity.Common), true, false);
        battle.tradeItem.BuyItem(new ItemResource(ResourceType.Item, TradeItemInBattle.CrateId, 1, Rarity.Rare), true, false);
        battle.tradeItem.AddCrystal(40);
        Assert.True(battle.StartNextWaveByDeveloper());
        Assert.Equal(SavedWave, battle.currentWave);

        var inventory = Snapshot();
        long crystals = DataPlayer.GetModule<PlayerMoneyBattle>().GetMoney(MoneyType.Crystal).number;
        // What the wave brings after its start is not in the save.
        world.RunUntil(() => false, 2f);
        battle.tradeItem.AddCrystal(500);
        battle.HeroMain.EarnExp(3);

        var killed = new MemoryPreferenceStore();
        foreach (var key in store.AllKeys) killed.SetString(key, store.GetString(key));
        return new Killed(killed, inventory, crystals);
    }

    /// <summary>The app's managers, as the game has them; the log keeps warnings, which a player's build drops.</summary>
    private static void WithManagers(BattleWorld world)
    {
        ShellTemplates.RegisterManagers();
        Assert.NotNull(GameManager.Instance);
        world.Host.Step();
        Qorv.Engine.Diagnostics.Log.AllowAll();
    }

    private static List<(ResourceType, int, Rarity, long)> Snapshot() =>
        DataPlayer.GetModule<PlayerInventoryBattle>().GetItems()
            .Select(i => (i.type, i.id, i.rarity, i.number)).OrderBy(i => i.type).ThenBy(i => i.id).ToList();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AKilledRunIsOfferedAtHomeAndYesRestoresTheWaveStartWhileNoClearsIt(bool resume)
    {
        var killed = PlayAndKill();
        using var world = new BattleWorld(killed.Store);
        WithManagers(world);
        // The carrier as the home's last Play left it: the starting pick must not be bought a second time.
        DataSceneManager.Instance!.AddDataWeapon(new ItemResource(ResourceType.Weapon, 3, 1));
        Assert.True(CampaignService.HasSavedBattle);

        Action? yes = null, no = null;
        bool? answer = null;
        GameServices.Current.ResumeSavedBattle = () => Assert.True(CampaignService.RestoreBattle());
        CampaignService.CheckContinue(key => key, (_, y, n) => (yes, no) = (y, n), () => { }, a => answer = a);
        Assert.NotNull(yes);
        if (!resume)
        {
            no!();
            Assert.False(answer);
            Assert.False(CampaignService.HasSavedBattle);
            return;
        }

        yes!();
        var battle = world.Start(new BattleEntry { Seed = 8 });
        Assert.Empty(world.Errors);
        Assert.Equal(SavedWave, battle.currentWave);
        Assert.Equal(4, battle.HeroMain!.CharacterLevel.Level);
        Assert.Equal(27, battle.HeroMain.CharacterLevel.ExpCurrent);
        Assert.Equal(killed.Inventory, Snapshot());
        Assert.Equal(killed.Crystals, DataPlayer.GetModule<PlayerMoneyBattle>().GetMoney(MoneyType.Crystal).number);
        Assert.False(GameManager.Instance!.isRestoreBattle);
        // The resumed wave saved itself again, so a second interruption resumes too.
        Assert.Equal((0, 0, SavedWave), DataPlayer.GetModule<PlayerSaveMapBattle>().GetMapData());

        world.PlayToTheEnd();
        Assert.True(battle.isWin);
        Assert.False(CampaignService.HasSavedBattle);
    }

    [Theory]
    [InlineData("hero", "holds no hero")]
    [InlineData("map", "which the tables do not have")]
    [InlineData("wave", "waves")]
    [InlineData("unknown hero", "names hero 999")]
    public void ASaveThatCannotBeRestoredIsDiscardedOnceWithAWarningAndNeverAsked(string damage, string logged)
    {
        using var world = new BattleWorld();
        WithManagers(world);
        var save = DataPlayer.GetModule<PlayerSaveMapBattle>();
        var hero = new ItemResource(ResourceType.Character, damage == "unknown hero" ? 999 : 0, 1);
        var inventory = damage == "hero" ? new List<ItemResource>() : new List<ItemResource> { hero };
        save.SetData(0, damage == "map" ? 77 : 0, damage == "wave" ? 50 : 2, 1, 0, new(), inventory,
            new Resource(ResourceType.Money, (int)MoneyType.Crystal, 5), 3, Rarity.Common, -1, Rarity.Common, -1, Rarity.Common, -1, -1);

        bool asked = false;
        bool? answer = null;
        CampaignService.CheckContinue(key => key, (_, _, _) => asked = true, () => { }, a => answer = a);

        Assert.False(asked);
        Assert.False(answer);
        Assert.False(CampaignService.HasSavedBattle);
        Assert.Contains(world.LogLines, l => l.Message.Contains(logged) && l.Message.Contains("discarded"));
        Assert.False(CampaignService.RestoreBattle());
        Assert.False(GameManager.Instance!.isRestoreBattle);
    }

    [Fact]
    public void ASavedEntryOfAnotherKindIsSkippedWithAWarningAndTheRestResumes()
    {
        using var world = new BattleWorld();
        WithManagers(world);
        SavedBattles.WriteRestorable(1, new ItemResource(ResourceType.Money, 1, 9), new ItemResource(ResourceType.Weapon, 3, 2));
        Assert.True(CampaignService.RestoreBattle());

        var battle = world.Start(new BattleEntry { Seed = 3 });

        Assert.Empty(world.Errors);
        Assert.Equal(1, battle.currentWave);
        Assert.Contains(world.LogLines, l => l.Message.Contains("Money entry") && l.Message.Contains("skipped"));
        var weapons = DataPlayer.GetModule<PlayerInventoryBattle>().GetItems().Where(i => i.type == ResourceType.Weapon).ToList();
        Assert.Equal(2, weapons.Count); // a number of 2 is bought twice, one copy each time
        Assert.DoesNotContain(DataPlayer.GetModule<PlayerInventoryBattle>().GetItems(), i => i.type == ResourceType.Money);
    }
}
