using Qorv.Engine.Diagnostics;
using Qorv.Engine.Randomness;
using Qorv.Data;

namespace Qorv.Battle.Flow;

/// <summary>
/// The best build's draws: the hero's favoured item groups come again at a map's start for each streak on that
/// map long enough and lucky enough, and at a wave's start by the wave's rate. Group bonuses never fall, so every
/// success raises those groups' weights for the rest of the battle.
/// </summary>
public static class BestBuild
{
    /// <summary>A uniform draw in [0, 1] at most <paramref name="rate"/>: 1 or more always, below 0 never.</summary>
    public static bool Triggers(float rate, IRandomSource random) => random.Value <= rate;

    /// <summary>How often the affinity comes at a map's start: the win condition tested with the wins in a row,
    /// then the lose condition with the losses, each with its own draw when the streak is long enough.</summary>
    public static int MapTriggers(BestBuildMapData row, (int wins, int losses) streak, IRandomSource random)
    {
        int times = 0;
        if (Passes(row, ResultType.Win, streak.wins, random)) times++;
        if (Passes(row, ResultType.Lose, streak.losses, random)) times++;
        return times;
    }

    private static bool Passes(BestBuildMapData row, ResultType kind, int streak, IRandomSource random)
    {
        if (row.GetConditionData(kind) is not { } condition)
        {
            Log.Error($"Data error: the best-build row of map {row.mapId} has no {kind} condition");
            return false;
        }
        return streak >= condition.number && Triggers(condition.bestBuildRateOneTime, random);
    }
}
