using Qorv.App;

namespace Qorv.Meta.Shop;

/// <summary>Idle rewards. Not built yet: nothing accrues while the player is away.</summary>
public sealed class IdleRewardState
{
    public void AddTimeOffline() { }

    public void CheckIdleReward() { }
}

/// <summary>Idle rewards by their static name: calls go to <see cref="GameServices.Current"/>'s idle rewards.</summary>
public static class IdleRewardService
{
    public static void AddTimeOffline() => GameServices.Current.IdleRewards.AddTimeOffline();

    public static void CheckIdleReward() => GameServices.Current.IdleRewards.CheckIdleReward();
}
