using Qorv.App;

namespace Qorv.Meta.Unlocks;

/// <summary>Features that unlock (the members other code already names).</summary>
public enum Feature
{
    GrowthFund = 8,
    PremiumCard = 9,
    TalentTree = 12,
    DailyPack = 15,
    WeeklyPack = 16,
    MonthlyPack = 17,
    AllCharacter = 19,
    FreeReward = 21,
    TrialMode = 23,
    Skill = 24,
    Idle = 26,
    Pet = 28,
    Tower = 29,
}

/// <summary>The unlock rule of one feature; the feature registry makes one per feature.</summary>
public abstract class BaseUnlockFeature : DataWithOption<Feature>
{
    public abstract bool IsUnlockFeature();
}

/// <summary>The feature registry. No rule is written yet, so every feature counts as locked.</summary>
public sealed class UnlockFeatureFactory : FactoryGeneric<Feature, BaseUnlockFeature> { }

/// <summary>Feature unlock announcements. Not built yet: with no unlock rows nothing is queued or announced.</summary>
public sealed class UnlockState
{
    public void QueueUnlockFeature() { }

    public void ShowUnlockFeature() { }
}

/// <summary>The unlock announcements by their static name: calls go to <see cref="GameServices.Current"/>'s unlocks.</summary>
public static class UnlockFeatureService
{
    public static void QueueUnlockFeature() => GameServices.Current.Unlocks.QueueUnlockFeature();

    public static void ShowUnlockFeature() => GameServices.Current.Unlocks.ShowUnlockFeature();
}

/// <summary>A row of the unlock table: only the feature it opens is read so far.</summary>
public class UnlockFeatureConfig
{
    public Feature feature;
}

/// <summary>
/// The unlock table ("Configs/feature/unlock_feature/unlock_feature_collection", loaded by
/// <see cref="Qorv.Data.LoadResourceController.GetUnlockFeatureCollection{T}"/>). No file ships yet, so it loads as nothing
/// and is not in the validator's list; its conditions come with the unlock rules.
/// </summary>
public sealed class UnlockFeatureCollection : Qorv.Data.DataCollection<UnlockFeatureConfig> { }
