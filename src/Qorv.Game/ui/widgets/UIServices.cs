using Qorv.App;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>
/// What the shared widgets and popups ask of the areas that own the answers (item texts, stats, the battle's
/// item actions). The hooks live in <see cref="GameServices"/>; these names forward to it.
/// </summary>
public static class UIServices
{
    public static Func<ItemResource, string> ItemName => GameServices.Current.ItemName;
    public static Func<StatType, string> StatName => GameServices.Current.StatName;
    public static Func<StatType, float, string> StatTooltip => GameServices.Current.StatTooltip;
    public static Func<bool> CanSellArtifactInBattle => GameServices.Current.CanSellArtifactInBattle;
    public static Func<ItemResource, bool> CanCombineWeapon => GameServices.Current.CanCombineWeapon;
    public static Action<ItemResource> CombineInBattle => GameServices.Current.CombineInBattle;
    public static Action<ItemResource> RecycleInBattle => GameServices.Current.RecycleInBattle;
    public static Func<ItemResource, int> RecyclePrice => GameServices.Current.RecyclePrice;
    public static Func<ItemResource, string> ItemStats => GameServices.Current.ItemStats;

    /// <summary>Local wall-clock Unix seconds, the game's time base.</summary>
    public static long LocalNowSeconds() =>
        (long)(DateTime.Now - DateTime.UnixEpoch).TotalSeconds;
}
