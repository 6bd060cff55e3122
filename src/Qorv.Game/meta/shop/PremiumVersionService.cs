using Qorv.App;

namespace Qorv.Meta.Shop;

/// <summary>The one-time welcome reward of the premium version. Not built yet: no reward table, nothing to grant.</summary>
public sealed class PremiumVersionState
{
    public void CheckReward() { }
}

/// <summary>The welcome reward by its static name: calls go to <see cref="GameServices.Current"/>'s premium version.</summary>
public static class PremiumVersionService
{
    public static void CheckReward() => GameServices.Current.PremiumVersion.CheckReward();
}
