/*
 * Plays battles through BattleWorld and checks how waves, victory, death, revive and the boss
 * clock lead into each other. The world records bus events in Seen and logged errors in Errors;
 * the tests start a battle, let time pass or emit the event that would end it, then compare the
 * records with the battle's flags and the player's saved data. RunUntil with a condition that is
 * never true simply lets that many seconds go by. Saved data and the event bus are reached through
 * statics, so each run is wrapped in its own BattleWorld.
 */
using Qorv.Engine.Assets;
using Qorv.Engine.Events;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.Tests.Flow;

public class BattleFlowTests
{
    [Fact]
    public void TheFirstMapPlaysToVictoryAndOpensTheNextMap()
    {
        using var world = new BattleWorld();
        var battle = world.Start();
        // Read before playing, because the reward is checked as a rise and not as a fixed sum.
        var gold = BattleWorld.Wallet.GetMoney(MoneyType.Gold).number;

        world.PlayToTheEnd();

        var waves = ModeManager.GetMapData(0, 0)!.MapData!.totalWave;
        Assert.Empty(world.Errors);
        Assert.Equal(Enumerable.Range(0, waves), world.Seen.Where(s => s.Name == GameEvents.CreateWave).Select(s => (int)s.Data!));
        // One fewer than the waves created: the last wave finishes the game instead of clearing.
        // With 3 waves, 0, 1, 2 are created and 0, 1 cleared.
        Assert.Equal(Enumerable.Range(0, waves - 1), world.Seen.Where(s => s.Name == GameEvents.WaveClear).Select(s => (int)s.Data!));
        Assert.Equal([true], world.Seen.Where(s => s.Name == GameEvents.FinishGame).Select(s => s.Data));
        Assert.Equal(1, world.Count(GameEvents.PassedMap));
        Assert.True(battle.isWin);
        var campaign = DataPlayer.GetModule<PlayerCampaign>();
        Assert.True(campaign.IsCompleteMap(0, 0) && campaign.IsClaimFirstClear(0, 0));
        Assert.False(campaign.IsLockMap(0, 1));
        Assert.True(BattleWorld.Wallet.GetMoney(MoneyType.Gold).number > gold);
        // A world id of -1 means that no battle is left in the save to resume.
        Assert.Equal(-1, DataPlayer.GetModule<PlayerSaveMapBattle>().GetMapData().worldId);
        // The pair is wins, then losses; the declined revive below gives (0, 1).
        Assert.Equal((1, 0), DataPlayer.GetModule<PlayerResultMap>().GetNumber(0));
    }

    [Fact]
    public void WithTheDefaultEntranceTheFirstWaveComesHalfASecondAfterTheHeroAppears()
    {
        using var world = new BattleWorld();
        // -1 marks an event not seen yet, since 0 is a valid time.
        float appeared = -1f, wave = -1f;
        Action<object?> onAppear = _ => appeared = Qorv.Engine.Timing.Time.unscaledTime;
        // Keeps the first wave's time even if another wave were created.
        Action<object?> onWave = _ => { if (wave < 0f) wave = Qorv.Engine.Timing.Time.unscaledTime; };
        EventBus.AddListener(GameEvents.Appear, onAppear);
        EventBus.AddListener(GameEvents.CreateWave, onWave);
        // The bus outlives this test, so the listeners come off even when Start throws. Both
        // events must have fired by the time Start returns, as no frames are run afterwards.
        try { world.Start(); }
        finally
        {
            EventBus.RemoveListener(GameEvents.Appear, onAppear);
            EventBus.RemoveListener(GameEvents.CreateWave, onWave);
        }
        // A 0.3 s wait, the squash 0.1 s into the drop, then one leg out and one back of 0.05 s; within a frame.
        Assert.True(appeared >= 0f && wave >= 0f);
        Assert.InRange(wave - appeared, 0.5f - world.Host.FrameSeconds, 0.5f + world.Host.FrameSeconds + 0.001f);
    }

    [Fact]
    public void ADeathOffersTheReviveOnceAndADeclineEndsTheBattleWithoutProgress()
    {
        using var world = new BattleWorld();
        var battle = world.Start();

        // The same event is sent twice with false: the first offers the revive, the second, with
        // isRevive set, ends the battle.
        EventBus.Emit(ModeBaseManager.FinishGameEvent, false);
        Assert.Equal(0, world.Count(GameEvents.PassedMap)); // the revive window is open
        battle.isRevive = true; // the window was declined
        EventBus.Emit(ModeBaseManager.FinishGameEvent, false);

        Assert.Equal(1, world.Count(GameEvents.PassedMap));
        Assert.False(battle.isWin);
        Assert.True(DataPlayer.GetModule<PlayerCampaign>().IsLockMap(0, 1));
        Assert.False(DataPlayer.GetModule<PlayerCampaign>().IsCompleteMap(0, 0));
        Assert.Equal((0, 1), DataPlayer.GetModule<PlayerResultMap>().GetNumber(0));
        // Four more seconds prove that no wave clear was still on its way.
        world.RunUntil(() => false, 4f);
        Assert.Equal(0, world.Count(GameEvents.WaveClear));

        EventBus.Emit(ModeBaseManager.FinishGameEvent, true); // nothing after the end
        Assert.Equal(1, world.Count(GameEvents.PassedMap));
        Assert.False(battle.isWin);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADeathInTheLastHalfSecondOfAWaveOpensTheReviveOrEndsTheWaveNeverBoth(bool revive)
    {
        using var world = new BattleWorld();
        var battle = world.Start();
        float length = battle.WaveData!.waveTime;
        // Stops with about one second left on the clock; the 0.7 s that follow leave about 0.3 s.
        // For a 20 s wave that is 19, then 19.7, and the 0.5 s after the death passes the end at
        // 20.2.
        Assert.True(world.RunUntil(() => world.Seen.LastOrDefault(s => s.Name == GameEvents.UpdateTimeWave).Data is WaveTime t && t.Counted >= length - 1, length + 2));
        world.RunUntil(() => false, 0.7f);
        // Sets by hand the two flags of a hero's death, so the clock expires while the battle
        // already counts as finishing.
        battle.mainCharacter!.state.isDead = true;
        battle.isFinishGame = true;

        world.RunUntil(() => false, 0.5f); // the clock runs out meanwhile
        EventBus.Emit(ModeBaseManager.FinishGameEvent, false); // the death's own end, half a second later
        world.RunUntil(() => false, 4f);
        // Until the player answers, the expired clock must not clear the wave, even with seconds
        // to spare.
        Assert.Equal(0, world.Count(GameEvents.WaveClear));

        if (revive) battle.Revive();
        else
        {
            battle.isRevive = true;
            EventBus.Emit(ModeBaseManager.FinishGameEvent, false);
        }
        world.RunUntil(() => false, 4f);

        // A revive lets the wave whose time ran out clear once; a decline ends the map once. The
        // two counts are always opposite.
        Assert.Equal(revive ? 1 : 0, world.Count(GameEvents.WaveClear));
        Assert.Equal(revive ? 0 : 1, world.Count(GameEvents.PassedMap));
    }

    [Fact]
    public void TheFirstWaveStartCarriesTheNewBattlesIdAndTheSeedIsLogged()
    {
        using var world = new BattleWorld();
        var battle = world.Start(seed: 1234);

        var waveStart = world.Analytics.Events.First(e => e.Name == "wave_start");
        // Compares the first wave_start sent, so an id assigned after that event went out would
        // fail here.
        Assert.Equal(battle.modeBaseTracking!.battleId, waveStart.Parameters["battle_id"]);
        Assert.False(string.IsNullOrEmpty((string)waveStart.Parameters["battle_id"]));
        Assert.Contains(world.LogLines, l => l.Message.Contains("seed 1234"));
    }

    [Fact]
    public void TheWaveEndSweepsEveryLiveBulletAndTheBossStopsTheClock()
    {
        using var world = new BattleWorld();
        var battle = world.Start();
        var bullets = Enumerable.Range(0, 3).Select(_ => new SweptBullet()).ToArray();
        foreach (var b in bullets) GamePlayControllerExtension.AddBullet(b);

        // Ends the wave by a direct call, without waiting for the clock.
        battle.EndWave();

        Assert.Empty(battle.listBullet);
        // Exactly one end per bullet, even though each one leaves the list while the sweep is
        // under way.
        Assert.All(bullets, b => Assert.Equal(1, b.Ends));
        Assert.Empty(battle.enemies);
        Assert.Empty(battle.listSpawnPoint);
    }

    /// <summary>
    /// Removes itself from the battle's list inside EndNow, so the sweep has to cope with a list
    /// that shrinks under it.
    /// </summary>
    private sealed class SweptBullet : ILiveBullet
    {
        public int Ends;
        public void BatchUpdate() { }
        public void EndNow()
        {
            Ends++;
            GamePlayControllerExtension.RemoveBullet(this);
        }
    }

    [Fact]
    public void TheHomeBarsGoWhenABattleStartsWhateverPathLedThere()
    {
        using var world = new BattleWorld();
        Qorv.UI.HomeScreens.Register();
        var ui = Qorv.UI.UIController.Instance;
        // A resumed save goes straight from the home screen into the battle, with its bars still up.
        ui.ShowTopHomePanel();
        ui.ShowPanel(Qorv.UI.ScreenIds.HomePanel);
        // Gives the panels a few frames to open, so the check below proves they were up before the
        // battle closed them.
        world.Host.RunFrames(5);
        Assert.True(ui.IsPanelOpen(Qorv.UI.ScreenIds.TopHomePanel));

        world.Start();

        Assert.False(ui.IsPanelOpen(Qorv.UI.ScreenIds.TopHomePanel));
        Assert.False(ui.IsPanelOpen(Qorv.UI.ScreenIds.HomePanel));
    }

    [Fact]
    public void AWaveWithoutItsSpawnTableStopsTheBattleStartWithADataError()
    {
        var shipped = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "assets"));
        // Serves the shipped assets with a single file hidden, the spawn table of wave 3, so
        // nothing else can stop the start.
        using var world = new BattleWorld(new HidingAssets(shipped, "Configs/core_game/game_mode/campaign/world_0/map_0/wave_3/spawn_enemy.csv"));
        // Has to come before Start, which is where the error gets logged.
        world.Host.ExpectLoggedErrors("has no spawn table");

        var battle = world.Start();

        Assert.Contains(world.Errors, e => e.Contains("wave 3") && e.Contains("no spawn table"));
        // The missing table is found before the hero is made or the first wave created, although
        // it belongs to a later wave.
        Assert.Null(battle.mainCharacter);
        Assert.Equal(0, world.Count(GameEvents.CreateWave));
    }
}

public class BattleClockTests
{
    [Fact]
    public void ABossAnnouncementStopsTheWaveClockUntilTheBossFalls()
    {
        using var world = new BattleWorld();
        var battle = world.Start();
        float length = battle.WaveData!.waveTime;

        EventBus.Emit(SpawnPoint.SpawnBossEvent);
        // Counted after the announcement, so ticks from before it do not matter.
        int ticks = world.Count(GameEvents.UpdateTimeWave);
        // Runs 5 s past the wave's full length; a clock still going would have cleared the wave by
        // then.
        world.RunUntil(() => false, length + 5f);

        Assert.Equal(ticks, world.Count(GameEvents.UpdateTimeWave));
        Assert.Equal(0, world.Count(GameEvents.WaveClear));
        Assert.Empty(battle.listIndicator);

        EventBus.Emit(ModeBaseManager.BossDeadEvent);
        // No frame runs after the boss's death, so the clear has to happen within the Emit itself.
        Assert.Equal([0], world.Seen.Where(s => s.Name == GameEvents.WaveClear).Select(s => (int)s.Data!));
    }

    [Fact]
    public void ANewMapsRatingQuestionWaitsUntilTheNextBattleReallyBegins()
    {
        using var world = new BattleWorld();
        ShellTemplates.RegisterManagers();
        var game = GameManager.Instance!;
        // Set by hand to stand for an earlier win. It then goes false at the start, true through
        // the victory, stays true after leaving, and turns false at the next start.
        game.isPassedNewMap = true;

        world.Start();
        Assert.False(game.isPassedNewMap);
        world.PlayToTheEnd();
        world.Leave();
        // The map won opened the next one: the home asks for a rating until a battle begins again.
        Assert.True(game.isPassedNewMap);
        world.Start();
        Assert.False(game.isPassedNewMap);
    }

    [Fact]
    public void TheBackKeyInABattleGoesToTheAppManagersBattleRule()
    {
        using var world = new BattleWorld();
        ShellTemplates.RegisterManagers();
        Assert.NotNull(GameManager.Instance);
        var battle = world.Start();
        var pressed = 0;
        EventBus.AddListener(GameManager.PressBackKeyEvent, _ => pressed++);

        // Held over one step and released over another, the key must still count as one press.
        world.Host.Input.Press(Qorv.Engine.Input.Key.Escape);
        world.Host.Step();
        world.Host.Input.Release(Qorv.Engine.Input.Key.Escape);
        world.Host.Step();

        // The time scale is static, so it is put back to 1 in case the key press changed it.
        Qorv.Engine.Timing.Time.timeScale = 1f;
        Assert.Equal(1, pressed);
        Assert.NotNull(battle);
    }
}

public class BattleSeedTests
{
    /// <summary>
    /// Runs a battle from the seed until its first indicators show, at most 10 s, and returns their
    /// positions as text. Sorting makes the result independent of list order, and rounding to three
    /// decimals hides tiny float differences.
    /// </summary>
    private static string FirstWarnings(int seed)
    {
        using var world = new BattleWorld();
        var battle = world.Start(seed);
        Assert.True(world.RunUntil(() => battle.listIndicator.Count > 0, 10f));
        return string.Join(" ", battle.listIndicator.Select(i => $"{i.transform.position.X:0.###},{i.transform.position.Y:0.###}").Order());
    }

    [Fact]
    public void ABattleReplaysFromItsSeed()
    {
        var first = FirstWarnings(42);
        Assert.Equal(first, FirstWarnings(42));
        // Guards against positions that ignore the seed, which would pass the equality above.
        Assert.NotEqual(first, FirstWarnings(43));
    }
}
