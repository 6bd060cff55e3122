/*
 * Checks what the tower, trial and tutorial battles do differently from a campaign battle: which
 * manager runs, which records a result is booked in, what carries over between waves and how a
 * battle is paid for or left. Each test builds a ModeWorld, starts a battle through an Entry or
 * the mode services, then plays on or emits the finishing event and reads the player records.
 * Several tests read the campaign's records as well, to show that the other modes leave them
 * alone.
 */
using Qorv.Engine.Events;
using Qorv.Tests.Records;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Meta.Modes;
using Qorv.Meta.Tutorial;

namespace Qorv.Tests.Flow;

/// <summary>What each mode's battle does differently from the campaign's.</summary>
public class ModeManagerTests
{
    /// <summary>
    /// Adds enemy kinds 3 and 4, heroes 1 to 4 and the shell managers to a plain BattleWorld. This
    /// has to come before the battle starts, as spawning looks the units up by type and id. The
    /// caller disposes the world.
    /// </summary>
    internal static BattleWorld ModeWorld()
    {
        var world = new BattleWorld();
        foreach (var id in new[] { 3, 4 }) Qorv.Tools.Bot.BotSession.Register<BattleEnemy>(CharacterType.Enemy, id);
        foreach (var id in new[] { 1, 2, 3, 4 }) Qorv.Tools.Bot.BotSession.Register<BattleHero>(CharacterType.Hero, id);
        ShellTemplates.RegisterManagers();
        return world;
    }

    /// <summary>The mode's battle with no window over it: the game manager's loading window goes, as the loading's
    /// end takes it down in the game, so the battle's own windows open as they would.</summary>
    internal static ModeBaseManager StartMode(BattleWorld world, GameMode mode)
    {
        var battle = world.Start(Entry(mode));
        Qorv.UI.UIController.Instance.CloseAllWindow();
        // With no window left, one found later in a test must have been opened by the battle
        // itself.
        Assert.Null(Qorv.UI.UIController.Instance.CurrentWindow);
        return battle;
    }

    /// <summary>
    /// Every mode gets the same loadout and seed, so a difference between two runs comes from the
    /// mode.
    /// </summary>
    internal static BattleEntry Entry(GameMode mode) => new() { Mode = mode, Loadout = new BattleLoadout(0, 3), Seed = 5 };

    private static PlayerSaveMapBattle ContinueSave => DataPlayer.GetModule<PlayerSaveMapBattle>();

    [Theory]
    [InlineData(GameMode.Campaign, typeof(CampaignModeManager))]
    [InlineData(GameMode.Tower, typeof(TowerModeManager))]
    [InlineData(GameMode.TrialMode, typeof(TrialModeManager))]
    [InlineData(GameMode.Tutorial, typeof(TutorialModeMananger))]
    public void EachModeFightsWithItsOwnManagerAndOnlyTheCampaignKeepsAContinueSave(GameMode mode, Type manager)
    {
        using var world = ModeWorld();
        var battle = world.Start(Entry(mode));
        Assert.IsType(manager, battle);
        // Starting the battle is already enough for the campaign to have a save; the other modes
        // must have none at this point.
        Assert.Equal(mode == GameMode.Campaign, CampaignService.HasSavedBattle);

        // A campaign save left from before is dropped by any other mode's next wave.
        SavedBattles.WriteRestorable();
        // Both conditions are needed: the wave is finished and its finishing routine has run out.
        // StartNextWave is refused outside the gap between waves.
        Assert.True(world.RunUntil(() => battle.isFinishGame && battle.IFinishGame is null, 200));
        Assert.True(battle.StartNextWave());
        // The save written by hand above must be gone for the tower, trial and tutorial, while the
        // campaign still has one after its next wave starts.
        Assert.Equal(mode == GameMode.Campaign, CampaignService.HasSavedBattle);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ATowerWaveStartsWithTheHealthTheLastWaveLeftAndGoStartsTheNextWave()
    {
        using var world = ModeWorld();
        var battle = StartMode(world, GameMode.Tower);
        var stats = battle.mainCharacter!.CharacterStatController;
        // Takes 60 percent of the total health, a loss large enough that any refill between waves
        // would show.
        stats.SubHealth(stats.GetTotalValue(StatType.Hp) * 0.6f);
        // Read before the rest of the wave plays, so the later equality also requires that nothing
        // in between heals or hurts the hero.
        float left = stats.Health.StatCurrentValue;
        Assert.True(world.RunUntil(() => battle.isFinishGame && battle.IFinishGame is null, 200));
        // The next-wave window stands where the campaign's market would.
        Assert.Equal(Qorv.UI.ScreenIds.TowerNextWaveWindow, Qorv.UI.UIController.Instance.CurrentWindow?.ScreenId);

        Assert.True(battle.StartNextWave());
        Assert.Equal(1, battle.currentWave);
        Assert.Equal(left, stats.Health.StatCurrentValue);
        // The next wave has just begun, so a second call has to return false and start nothing.
        Assert.False(battle.StartNextWave()); // not between waves
    }

    [Fact]
    public void AClearedFloorBooksTheTowersOwnRecordsAndLeavesTheCampaignAlone()
    {
        using var world = ModeWorld();
        // The campaign's first clear of the same map is marked as taken beforehand. If the tower
        // read that flag, isFirstClear would be false below.
        DataPlayer.GetModule<PlayerCampaign>().SaveFirstClear(0, 0);
        var gold = BattleWorld.Wallet.GetMoney(MoneyType.Gold).number;
        var battle = world.Start(Entry(GameMode.Tower));
        Assert.True(battle.isFirstClear); // the floor's own flag, not the campaign map's

        world.PlayToTheEnd();

        Assert.True(battle.isWin);
        Assert.True(TowerService.IsCompleteMap(0, 0) && TowerService.IsClaimFirstClear(0, 0));
        // Winning floor 0 opens floor 1 in the tower only. Campaign map 1 stays locked, and
        // campaign map 0 is not complete either, since the first-clear mark set above does not
        // complete it.
        Assert.False(TowerService.IsLockMap(0, 1));
        Assert.True(DataPlayer.GetModule<PlayerCampaign>().IsLockMap(0, 1));
        Assert.False(DataPlayer.GetModule<PlayerCampaign>().IsCompleteMap(0, 0));
        Assert.True(BattleWorld.Wallet.GetMoney(MoneyType.Gold).number > gold);
        Assert.Equal((0, 0), DataPlayer.GetModule<PlayerResultMap>().GetNumber(0)); // results are the campaign's
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWonTrialClearsItsPresetAndALostOneKeepsItPlayable(bool win)
    {
        using var world = ModeWorld();
        // Mode and preset are set before Start because the entry below names neither a mode nor a
        // loadout; the battle takes both from here.
        ModeManager.SetMode(GameMode.TrialMode);
        var preset = TrialModeService.GetConfig(0)!;
        TrialModeService.SetDataMode(preset);
        var battle = world.Start(new BattleEntry { Seed = 9 });
        Assert.IsType<TrialModeManager>(battle);
        Assert.False(battle.isFirstClear);
        var inventory = DataPlayer.GetModule<PlayerInventoryBattle>();
        // The battle inventory must match the preset in content and order. Artifacts are compared
        // with their rarity too, weapons by id alone.
        Assert.Equal(preset.weapons.Select(w => w.weaponId), inventory.GetItem(ResourceType.Weapon).Select(w => w.id));
        Assert.Equal(preset.artifacts.Select(a => (a.artifactId, a.artifactRarity)),
            inventory.GetItem(ResourceType.Artifact).Select(a => (a.id, a.rarity)));

        if (win) world.PlayToTheEnd();
        else
        {
            battle.isRevive = true; // the revive was declined
            // Finishes the battle as lost without playing it. With the revive already used up, the
            // loss is final.
            EventBus.Emit(ModeBaseManager.FinishGameEvent, false);
        }

        Assert.Equal(win, TrialModeService.IsClearPreset(0));
        // A win counts one cleared preset; a loss leaves the count at 0, so the preset can be
        // tried again.
        Assert.Equal(win ? 1 : 0, TrialModeService.GetNumberClear());
        Assert.False(DataPlayer.GetModule<PlayerCampaign>().IsCompleteMap(0, 0));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void PlayingATrialPaysItsTicketOrSaysWhatIsMissing(long tickets, bool plays)
    {
        using var world = ModeWorld();
        ModeManager.SetMode(GameMode.TrialMode);
        BattleWorld.Wallet.SetOne(MoneyType.TrialTicket, tickets);
        var toasts = new List<object?>();
        // Listens before Play, so that the message about the missing ticket is caught.
        EventBus.AddListener(GameEvents.Toast, data => toasts.Add(data));
        // Only the row with tickets gets as far as the scene, and an empty loader will do, since
        // the test reads just the scene's name.
        if (plays) Qorv.Engine.Scene.SceneManager.Register(nameof(SceneName.TrialMode), static () => { });

        TrialModeService.Play();
        world.Host.Step();

        // Two tickets become one with no toast, while zero stays zero with one toast and the scene
        // does not change.
        Assert.Equal(plays ? tickets - 1 : tickets, BattleWorld.Wallet.GetMoney(MoneyType.TrialTicket).number);
        Assert.Equal(plays ? 0 : 1, toasts.Count);
        Assert.Equal(plays ? SceneName.TrialMode : SceneName.LoadingScene, DataSceneManager.Instance!.sceneName);
    }

    // How the first-play battle is left.
    [Theory]
    [InlineData("minimise")]
    [InlineData("quit")]
    [InlineData("end")]
    [InlineData("leave")]
    public void TheFirstPlayBattleIsMarkedDoneHoweverItIsLeftButNotWhenItStarts(string how)
    {
        using var world = ModeWorld();
        var battle = world.Start(Entry(GameMode.Tutorial));
        AppLifecycle.SetPaused(false); // the window has focus as the battle starts
        // Starting the battle, and the focus event that comes with it, must not mark the step;
        // otherwise the four ways of leaving would prove nothing.
        Assert.Equal(TutorialStatus.Lock, TutorialContainer.GetTutorialStatus(TutorialStep.play_first));

        switch (how)
        {
            case "minimise": AppLifecycle.SetPaused(true); break;
            case "quit": AppLifecycle.Quit(); break;
            case "end": EventBus.Emit(ModeBaseManager.FinishGameEvent, true); break;
            // Leaving alone is followed by a host step. The other three ways must mark the
            // tutorial within their own call.
            case "leave": world.Leave(); world.Host.Step(); break;
        }

        Assert.Equal(TutorialStatus.Passed, TutorialContainer.GetTutorialStatus(TutorialStep.play_first));
        Assert.NotNull(battle);
    }
}
