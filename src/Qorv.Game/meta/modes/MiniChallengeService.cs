using Qorv.App;
using Qorv.Data;

namespace Qorv.Meta.Modes;

/// <summary>The mini challenges of a map. Only their drops are read yet, from the current map's rows.</summary>
public sealed class MiniChallengeState
{
    /// <summary>The drop value of that drop type in the current map's mini-challenge rows; 0 without a row.</summary>
    public int GetDropValue(EnumBase.MiniChallenge challenge, EnumBase.ItemDropType itemDropType) =>
        InfoManager.CurrentMap()?.MiniChallengeConfigCollection?.GetData(challenge)?.GetDropValue(itemDropType) ?? 0;
}

/// <summary>The mini challenges by their static name: calls go to <see cref="GameServices.Current"/>'s mini challenges.</summary>
public static class MiniChallengeService
{
    public static int GetDropValue(EnumBase.MiniChallenge challenge, EnumBase.ItemDropType itemDropType) =>
        GameServices.Current.MiniChallenges.GetDropValue(challenge, itemDropType);
}
