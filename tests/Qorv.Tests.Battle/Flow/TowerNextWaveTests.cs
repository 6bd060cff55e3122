/*
 * Runs a tower floor until the between-waves window opens, then checks both ways out of it: the
 * timer and the go button. Each test builds its own world, and currentWave moving from 0 to 1
 * marks the start of the wave.
 */
using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.UI;

namespace Qorv.Tests.Flow;

/// <summary>The tower's between-waves window in a running floor.</summary>
public class TowerNextWaveTests
{
    // One real second whatever the game's speed; the battle runs on meanwhile.
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void TheNextWaveStartsOneRealSecondAfterTheWindowOpens(float gameSpeed)
    {
        using var world = ModeManagerTests.ModeWorld();
        var battle = ModeManagerTests.StartMode(world, GameMode.Tower);
        Assert.True(world.RunUntil(() => UIController.Instance.CurrentWindow is TowerNextWaveWindow, 200));
        Assert.False(GameServices.Current.Battle.Pause.IsHeld);
        Time.timeScale = gameSpeed;

        // These two waits bracket the start: nothing by 0.8 seconds, the wave by 1.2, at each game
        // speed.
        Assert.False(world.RunUntil(() => battle.currentWave > 0, 0.8f));
        Assert.True(world.RunUntil(() => battle.currentWave > 0, 0.4f));
        Assert.Equal(1, battle.currentWave);
        // The condition is never met, so this just lets half a second pass for the window to go.
        world.RunUntil(() => false, 0.5f);
        Assert.IsNotType<TowerNextWaveWindow>(UIController.Instance.CurrentWindow);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void GoStartsTheNextWaveAtOnce()
    {
        using var world = ModeManagerTests.ModeWorld();
        var battle = ModeManagerTests.StartMode(world, GameMode.Tower);
        Assert.True(world.RunUntil(() => UIController.Instance.CurrentWindow is TowerNextWaveWindow, 200));
        ((TowerNextWaveWindow)UIController.Instance.CurrentWindow!).buttonGo!.onClick.Invoke();
        // No time is run after the click, so the wave must start inside the handler.
        Assert.Equal(1, battle.currentWave);
        Assert.Empty(world.Errors);
    }
}
