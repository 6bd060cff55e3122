/*
 * Checks how a character gains, loses and is given experience and levels, on the flat base track
 * and on a battle track whose curve comes from a table row picked by the hero's id. The
 * constructor puts a two-row table into the static game services and Dispose resets them, so the
 * tests share one known curve. Track builds the object under test and writes its four events into
 * one list, which lets the assertions check their order as well as their values.
 */
using Qorv.App;
using Qorv.Battle.Units;

namespace Qorv.Tests.Stats;

public class CharacterLevelTests : IDisposable
{
    private sealed record Row(int id, int expRequire, int expStep) : ILevelData;
    private sealed record Hero(int id) : ILevelOwner;

    private readonly List<string> events = new();

    public CharacterLevelTests()
    {
        // rows are found by position; the id fields here deliberately do not match their positions
        GameServices.Current.CharacterLevels = () => new[] { new Row(7, 10, 5), new Row(3, 100, 50) };
    }

    public void Dispose()
    {
        GameServices.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The texts put the new level before the old one, so "change 2 0" is a rise from 0 to 2.
    /// </summary>
    private CharacterBattleLevel Track(int heroId = 0)
    {
        var track = new CharacterBattleLevel(new Hero(heroId));
        track.OnEntityExpGain += (_, e) => events.Add($"exp {e.ExpGained}");
        track.OnEntityLevelUp += (_, e) => events.Add($"up {e.NewLevel} {e.OldLevel}");
        track.OnEntityLevelDown += (_, e) => events.Add($"down {e.NewLevel} {e.OldLevel}");
        track.OnEntityLevelChange += (_, e) => events.Add($"change {e.NewLevel} {e.OldLevel}");
        return track;
    }

    [Theory]
    [InlineData(0, 0, 10)]
    [InlineData(0, 1, 20)]
    [InlineData(0, 2, 25)]
    [InlineData(1, 0, 100)]
    [InlineData(1, 3, 300)]
    public void CurveComesFromTheHerosRow(int heroId, int level, int expected)
    {
        // Level 0 needs expRequire; the higher levels here fit expRequire + expStep x (level + 1),
        // so 10 + 5 x 3 = 25 and 100 + 50 x 4 = 300.
        Assert.Equal(expected, Track(heroId).GetExpRequiredForLevel(level));
    }

    [Fact]
    public void NoHeroUsesTheFirstRow()
    {
        var track = new CharacterBattleLevel(null);
        Assert.Equal(10, track.ExpRequired);
    }

    [Fact]
    public void LargeGainPassesSeveralLevels()
    {
        var track = Track();
        // 35 - 10 leaves 25 at level 1, and 25 - 20 leaves 5 at level 2. Each level passed raises
        // its own up event, then a single change event spans the whole move.
        track.ModifyExp(35);

        Assert.Equal(2, track.Level);
        Assert.Equal(5, track.ExpCurrent);
        Assert.Equal(25, track.ExpRequired);
        Assert.Equal(new[] { "exp 35", "up 1 0", "up 2 1", "change 2 0" }, events);
    }

    [Fact]
    public void LossBelowTheFirstLevelClampsWithoutAChange()
    {
        var track = Track();
        track.ModifyExp(3);
        events.Clear();
        // 3 - 5 falls below zero with no lower level to borrow from, so experience stops at 0. The
        // down event still comes, with equal levels.
        track.ModifyExp(-5);

        Assert.Equal(0, track.Level);
        Assert.Equal(0, track.ExpCurrent);
        Assert.Equal(new[] { "exp -5", "down 0 0" }, events);
    }

    [Fact]
    public void LossGoesBackALevel()
    {
        var track = Track();
        track.ModifyExp(12);
        events.Clear();
        track.ModifyExp(-4);

        // 2 - 4 = -2, plus the 10 of level 0
        Assert.Equal(0, track.Level);
        Assert.Equal(8, track.ExpCurrent);
        Assert.Equal(new[] { "exp -4", "down 0 1", "change 0 1" }, events);
    }

    [Fact]
    public void MaximumKeepsTheRemainderAndThenIgnoresGains()
    {
        var track = Track();
        track.LevelMax = 2;
        // 40 - 10 - 20 leaves 10 at the maximum level.
        track.ModifyExp(40);

        Assert.Equal(2, track.Level);
        Assert.Equal(10, track.ExpCurrent);
        events.Clear();

        track.ModifyExp(100);
        Assert.Equal(10, track.ExpCurrent);
        Assert.Empty(events);
    }

    [Fact]
    public void StepPastTheMaximumFillsTheBar()
    {
        var track = Track();
        track.LevelMax = 0;
        // The level cannot rise, so experience is set to the full 10 that level 0 needs, and the
        // up event repeats the same level.
        track.IncreaseCurrentLevel();

        Assert.Equal(0, track.Level);
        Assert.Equal(10, track.ExpCurrent);
        Assert.Equal(new[] { "up 0 0" }, events);
    }

    [Fact]
    public void SetLevelRestoresWithClearedExperience()
    {
        var track = Track();
        track.SetLevel(2, clearExp: true);
        track.SetCurrentExp(7);
        events.Clear();

        // Clearing is the default here, and the 7 experience dropped is reported as a loss before
        // the level change.
        track.SetLevel(5);
        Assert.Equal(5, track.Level);
        Assert.Equal(0, track.ExpCurrent);
        Assert.Equal(40, track.ExpRequired);
        Assert.Equal(new[] { "exp -7", "change 5 2" }, events);
    }

    [Fact]
    public void SetLevelKeepingExperienceResolvesIt()
    {
        var track = Track();
        track.SetCurrentExp(5);
        events.Clear();

        // level 1 needs 20: 25 experience passes one more level
        track.ExpCurrent = 25;
        // The change event names the level asked for, 1, although the track ends on 2.
        track.SetLevel(1, clearExp: false);
        Assert.Equal(2, track.Level);
        Assert.Equal(5, track.ExpCurrent);
        Assert.Equal(new[] { "up 2 1", "change 1 0" }, events);
    }

    [Fact]
    public void BaseTrackNeedsTheSameForEveryLevel()
    {
        var track = new CharacterLevel();
        Assert.Equal(100000, track.GetExpRequiredForLevel(0));
        Assert.Equal(100000, track.GetExpRequiredForLevel(50));
        Assert.Equal(9999, track.LevelMax);
    }
}
