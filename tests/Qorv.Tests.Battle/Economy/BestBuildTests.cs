using Qorv.Engine.Randomness;
using Qorv.Tests.App;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.Tests.Economy;

public class BestBuildTests
{
    private static BestBuildMapData Row(int winNumber, float winRate, int loseNumber, float loseRate) => new()
    {
        mapId = 0,
        conditions =
        [
            new ConditionBestBuildData { triggerCondition = ResultType.Win, number = winNumber, bestBuildRateOneTime = winRate },
            new ConditionBestBuildData { triggerCondition = ResultType.Lose, number = loseNumber, bestBuildRateOneTime = loseRate },
        ],
    };

    // Streak (wins, losses), the row's conditions, the draws handed out, how often the affinity comes.
    [Theory]
    [InlineData(0, 0, 0, 1f, 1, 1f, 0.5f, 1)] // a number of 0 passes with no entry, 1 does not
    [InlineData(0, 0, 1, 1f, 1, 1f, 0.5f, 0)]
    [InlineData(2, 0, 2, 0.25f, 2, 0.5f, 0.25f, 1)] // a draw equal to the rate passes
    [InlineData(2, 0, 2, 0.25f, 2, 0.5f, 0.26f, 0)]
    [InlineData(1, 0, 2, 1f, 2, 1f, 0f, 0)] // one win short of the streak
    [InlineData(3, 3, 2, 1f, 2, 1f, 1f, 2)] // both streaks at once: twice
    [InlineData(5, 0, 0, -0.1f, 0, 0f, 0f, 1)] // a negative rate never; a rate of 0 only on a draw of exactly 0
    public void AMapStartAddsTheAffinityOncePerStreakMetAndDrawn(int wins, int losses, int winNumber, float winRate,
        int loseNumber, float loseRate, float draw, int expected)
    {
        var random = new ScriptedRandom(draw);
        Assert.Equal(expected, BestBuild.MapTriggers(Row(winNumber, winRate, loseNumber, loseRate), (wins, losses), random));
    }

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1.5f, 1f, true)]
    [InlineData(-0.01f, 0f, false)]
    [InlineData(0.25f, 0.25f, true)]
    [InlineData(0.25f, 0.2501f, false)]
    public void AWaveStartAddsTheAffinityWhenTheDrawIsAtMostTheWavesRate(float rate, float draw, bool adds) =>
        Assert.Equal(adds, BestBuild.Triggers(rate, new ScriptedRandom(draw)));

    [Fact]
    public void ARateOfAQuarterAddsTheAffinityAtAboutOneWaveStartInFour()
    {
        var random = new RandomSource(11);
        int hits = 0;
        for (int i = 0; i < 4000; i++) if (BestBuild.Triggers(0.25f, random)) hits++;
        Assert.InRange(hits, 900, 1100);
    }
}
