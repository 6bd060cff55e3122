namespace Qorv;

// Stand-ins for the areas of the game built later that the app shell calls. Each does the least its callers need; the
// area that owns the name replaces it.

/// <summary>The shop's new-day and timer steps: there are no packs to reset yet.</summary>
public static class ShopService
{
    /// <summary>Whether the starter pack may pop up; a battle clears it when its manager is switched off.</summary>
    public static bool isShowStarterPack;

    /// <summary>The running limited offer kind; -1, none runs.</summary>
    public static int CheckLimitedOffersRunning() => -1;

    public static void CheckReset() { }

    public static void SetTimeResetPack() { }
}

/// <summary>The trial mode's daily presets: no trial mode yet.</summary>
public static class TrialModeService
{
    public static void ResetDaily() { }
}

/// <summary>Daily quests: none exist yet.</summary>
public static class QuestService
{
    public static void ResetDailyQuest() { }
}

/// <summary>The guided tutorial. With no tutorial steps built there is nothing to guide, so it counts as done.</summary>
public static class TutorialContainer
{
    public static bool isCompletedTut = true;
    public static bool isRunning;

    public static void NextTutorial() { }

    public static void Init() { }

    /// <summary>Raised for every location the game asks the tutorial about (the developer tools and tests watch it).</summary>
    public static event Action<Location>? CheckRequested;

    internal static void RaiseCheckRequested(Location location) => CheckRequested?.Invoke(location);

    /// <summary>Stores a step's status; without the tutorial record there is nowhere to keep it.</summary>
    public static void SetTutorialStatus(TutorialStep step, TutorialStatus status) { }
}

/// <summary>Idle rewards: nothing accrues before the shop's idle feature exists.</summary>
public static class IdleRewardService
{
    public static void AddTimeOffline() { }

    public static void CheckIdleReward() { }
}

/// <summary>The unlock rule of one feature; the feature registry makes one per feature.</summary>
public abstract class BaseUnlockFeature : DataWithOption<Feature>
{
    public abstract bool IsUnlockFeature();
}

/// <summary>The feature registry. No rule exists yet, so every feature counts as locked.</summary>
public sealed class UnlockFeatureFactory : FactoryGeneric<Feature, BaseUnlockFeature> { }
