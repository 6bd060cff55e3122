using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.Meta.Modes;

/// <summary>
/// The mini challenges' tables of the current map: whether a wave brings a challenge, which kind, its
/// parameters and rewards, and what a reward pickup is worth.
/// </summary>
public sealed class MiniChallengeState
{
    public MiniChallengeConfigCollection? ChallengeConfig => InfoManager.CurrentMap()?.MiniChallengeConfigCollection;

    public MiniChallengeConfigData? GetDataConfig(EnumBase.MiniChallenge type) => ChallengeConfig?.GetData(type);

    public RewardDropComplete[] GetRewardComplete(EnumBase.MiniChallenge type) => GetDataConfig(type)?.rewardDropCompletes ?? [];

    /// <summary>The drop value of that drop type in the current map's mini-challenge rows; 0 without a row.</summary>
    public int GetDropValue(EnumBase.MiniChallenge challenge, EnumBase.ItemDropType itemDropType) =>
        GetDataConfig(challenge)?.GetDropValue(itemDropType) ?? 0;

    /// <summary>The wave's row brings a challenge when its chance is at least a uniform draw in [0, 1].</summary>
    public bool CanAppear(int wave) => Appears(InfoManager.CurrentMap()?.MiniChallengeCollection?.GetData(wave), Utils.RandomSource.Value);

    public static bool Appears(MiniChallengeRateConfig? row, float draw) => row is not null && row.rateAppear >= draw;

    /// <summary>A kind drawn by the row's weights. A wave of bosses only has no enemy to make an elite of, so
    /// the elite is not drawn there.</summary>
    public EnumBase.MiniChallenge GetMiniChallengeType(int wave) =>
        ChooseKind(InfoManager.CurrentMap()?.MiniChallengeCollection?.GetData(wave)?.miniChallengeRates ?? [],
            ModeManager.GetMapData(ModeManager.worldId, ModeManager.mapId)?.GetSpawnData(wave)?.dataGroups ?? []);

    /// <summary>A kind by the rates' weights; the elite weighs nothing on a wave whose spawn rows are all bosses.</summary>
    public static EnumBase.MiniChallenge ChooseKind(MiniChallengeTypeRateConfig[] rates, SpawnEnemyData[] spawnRows)
    {
        bool plainEnemy = Array.Exists(spawnRows, static r => !r.isBoss);
        var weights = new List<float>(rates.Length);
        foreach (var rate in rates)
            weights.Add(rate.miniChallengeType == EnumBase.MiniChallenge.EnemyElite && !plainEnemy ? 0f : rate.rate);
        if (weights.Count == 0) return EnumBase.MiniChallenge.DestroyCrystal;
        return rates[Utils.Choose(weights)].miniChallengeType;
    }
}

/// <summary>The mini challenges by their static name: calls go to <see cref="GameServices.Current"/>'s mini challenges.</summary>
public static class MiniChallengeService
{
    private static MiniChallengeState State => GameServices.Current.MiniChallenges;

    public static MiniChallengeConfigCollection? ChallengeConfig => State.ChallengeConfig;
    public static MiniChallengeConfigData? GetDataConfig(EnumBase.MiniChallenge type) => State.GetDataConfig(type);
    public static RewardDropComplete[] GetRewardComplete(EnumBase.MiniChallenge type) => State.GetRewardComplete(type);
    public static int GetDropValue(EnumBase.MiniChallenge challenge, EnumBase.ItemDropType itemDropType) => State.GetDropValue(challenge, itemDropType);
    public static bool CanAppear(int wave) => State.CanAppear(wave);
    public static EnumBase.MiniChallenge GetMiniChallengeType(int wave) => State.GetMiniChallengeType(wave);
}
