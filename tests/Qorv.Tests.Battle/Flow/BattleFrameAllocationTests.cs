using Qorv.Tests.Animation;
using Qorv.Tools.Bot;

namespace Qorv.Tests.Flow;

/// <summary>The battle frame allocates nothing once the battle has started and its pools and lists have grown.</summary>
public class BattleFrameAllocationTests
{
    // Three minutes of game time: the slow crowd has closed in on the hero and the crowded cells have grown their room.
    [Fact]
    public void Map10sBusiestWaveFrameAllocatesNothingOnceWarm()
    {
        using var crowd = new BusiestWaveCrowd(warmUpFrames: 20000);
        Assert.Equal(0, Allocations.Steady(crowd.Host.Step, stepsPerRound: 240, rounds: 3));
    }

    // The whole battle at scale: the last wave's kinds with their AI, skills and contact damage, the hero's six
    // weapons and the bullet cloud, once the crowd stands on the hero. It still finds bytes in the quietest 240 frames,
    // so it waits, strict, for the last of them to go.
    [Theory(Skip = "Still allocates once warm, about 5.6 KB in the quietest 240 frames after 1,500 (the pushed-apart crowd keeps finding new " +
        "grid cells: the pickup query's sync makes their arrays); an enemy's first effect of an id from the hero's weapons (chain lightning) makes " +
        "its instance and list; first uses in the enemies' skill hooks and the damage-reduction effect's hook; an animator's list growing late")]
    [InlineData(1000, 2000, 1500)]
    public void BattleAtScaleFrameAllocatesNothingOnceWarm(int enemies, int bullets, int warmUpFrames)
    {
        using var crowd = new BattleScaleCrowd(enemies, bullets, warmUpFrames);
        Assert.Equal(0, Allocations.Steady(crowd.Frame, stepsPerRound: 240, rounds: 3));
    }
}
