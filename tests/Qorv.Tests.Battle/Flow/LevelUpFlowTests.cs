using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Flow;

/// <summary>
/// Levels gained in a wave are cashed in after it, one level-up window each, before the market or the tower's
/// next-wave window; the cards wait for the player, and a level-up never opens while a wave runs.
/// </summary>
public class LevelUpFlowTests
{
    private static UIController UI => UIController.Instance;
    private static int Pending => DataPlayer.GetModule<PlayerLevelBattle>().GetCountLevelUp();

    private static void GainLevels(ModeBaseManager battle, int levels)
    {
        var hero = (Hero)battle.mainCharacter!;
        for (int i = 0; i < levels; i++) hero.EarnExp(hero.CharacterLevel.ExpRequired - hero.CharacterLevel.ExpCurrent);
    }

    private static void TakeFirstCard() => ((LevelUpWindow)UI.CurrentWindow!).itemLevelUps[0].buttonChoose.onClick.Invoke();

    private static bool ShowsLevelUp => UI.CurrentWindow is LevelUpWindow { IsVisible: true };

    [Theory]
    [InlineData(GameMode.Campaign, typeof(MarketWindow))]
    [InlineData(GameMode.Tower, typeof(TowerNextWaveWindow))]
    public void TheCardsStayUntilOneIsTakenAndTheWindowThatStartsTheNextWaveComesLast(GameMode mode, Type last)
    {
        using var world = ModeManagerTests.ModeWorld();
        var battle = ModeManagerTests.StartMode(world, mode);
        GainLevels(battle, 2);
        Assert.Equal(2, Pending);

        Assert.True(world.RunUntil(() => ShowsLevelUp, 200));
        for (int left = 2; left > 0; left--)
        {
            // Long past the tower's one-second start: nothing but a card takes the window down.
            Assert.False(world.RunUntil(() => !ShowsLevelUp, 5f));
            Assert.Equal(0, battle.currentWave);
            Assert.True(GameServices.Current.Battle.Pause.IsHeld);
            Assert.Equal(left, Pending);
            TakeFirstCard();
        }

        Assert.Equal(0, Pending);
        Assert.True(world.RunUntil(() => last.IsInstanceOfType(UI.CurrentWindow), 1f));
        Assert.Equal(0, battle.currentWave);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// The next wave started while level-ups still waited (the developer's key, the bot's way past a stuck
    /// window): the levels stay unspent, no level-up opens during the wave whatever window closes, and the next
    /// wave's end offers them all.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Campaign)]
    [InlineData(GameMode.Tower)]
    public void LevelUpsLeftWhenTheNextWaveStartsWaitForThatWavesEnd(GameMode mode)
    {
        using var world = ModeManagerTests.ModeWorld();
        var battle = ModeManagerTests.StartMode(world, mode);
        GainLevels(battle, 3);
        Assert.True(world.RunUntil(() => ShowsLevelUp, 200));
        TakeFirstCard();
        Assert.True(ShowsLevelUp);

        Assert.True(battle.StartNextWave());
        Assert.Equal(1, battle.currentWave);
        Assert.Null(UI.CurrentWindow);

        // A window opened and closed mid-wave serves the queue: nothing of the shopping phase may be in it.
        UI.ShowPauseWindow();
        world.RunUntil(() => false, 0.5f);
        UI.CloseCurrentWindow();
        Assert.False(world.RunUntil(() => UI.CurrentWindow is not null, 2f), "mid-wave: " + UI.CurrentWindow?.ScreenId);
        Assert.False(GameServices.Current.Battle.Pause.IsHeld);
        Assert.Equal(2, Pending);

        battle.EndWave();
        Assert.True(world.RunUntil(() => ShowsLevelUp, 20));
        TakeFirstCard();
        Assert.True(ShowsLevelUp);
        TakeFirstCard();
        Assert.Equal(0, Pending);
        Assert.False(ShowsLevelUp);
        Assert.Empty(world.Errors);
    }
}
