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
    // weapons and the bullet cloud, once the crowd stands on the hero.
    [Theory]
    [InlineData(1000, 2000, 1500)]
    // The bigger crowd after only the benchmark's warm-up: its knockers' and knock-backs' hooks, the stuns' effects
    // and the chain lightning's templates are made before its first frame, not at their first use.
    [InlineData(2000, 10000, 200)]
    public void BattleAtScaleFrameAllocatesNothingOnceWarm(int enemies, int bullets, int warmUpFrames)
    {
        using var crowd = new BattleScaleCrowd(enemies, bullets, warmUpFrames);
        Assert.Equal(0, Allocations.Steady(crowd.Frame, stepsPerRound: 240, rounds: 3));
    }
}
