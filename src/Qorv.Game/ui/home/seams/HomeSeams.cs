using Qorv.Engine.Storage;

namespace Qorv;

// Stand-ins for the areas of the game built later the home screens call. Each does the least its callers need; the
// area that owns the name replaces it.

/// <summary>Offer kinds of the shop.</summary>
public enum OfferType
{
    StarterPack = 0, FirstPurchase = 1, LimitedStage = 7, LimitedWatchXAds = 8, LimitedLogin = 9,
    LimitedOwnerXWeapon = 10, LimitedOwnerXArtifact = 11,
}

/// <summary>The one-time welcome reward: no reward table exists yet, so there is nothing to grant.</summary>
public static class PremiumVersionService
{
    public static void CheckReward() { }
}

/// <summary>Offer conditions: no offer is on sale before the shop exists.</summary>
public static class ConditionService
{
    public static bool OfferIsValid(OfferType offerType) => false;
}

/// <summary>The remote event sale: never running before remote configuration exists.</summary>
public static class EventSaleService
{
    public static bool IsEventRunning() => false;

    public static bool CanPurchase() => false;
}

/// <summary>Feature unlock announcements: no unlock rows exist yet, so nothing is queued or announced.</summary>
public static class UnlockFeatureService
{
    public static void QueueUnlockFeature() { }

    public static void ShowUnlockFeature() { }
}

/// <summary>
/// Addresses of the settings panel: "settings.json" in the user data folder over the packaged defaults,
/// read on first use.
/// </summary>
public static class HomeSettings
{
    public const string SocialPageKey = "social_page";
    public const string DefaultSocialPage = "https://qorv.game/community";
    public const string PrivacyPageKey = "privacy_page";
    public const string DefaultPrivacyPage = "https://qorv.game/privacy";

    private static string? socialPage, privacyPage;

    /// <summary>The game's social page; all four social buttons open it.</summary>
    public static string SocialPage
    {
        get => socialPage ??= Read(SocialPageKey, DefaultSocialPage);
        set => socialPage = value;
    }

    /// <summary>The privacy policy page.</summary>
    public static string PrivacyPage
    {
        get => privacyPage ??= Read(PrivacyPageKey, DefaultPrivacyPage);
        set => privacyPage = value;
    }

    public static void Apply(Qorv.Engine.Platform.SettingsFile file)
    {
        SocialPage = Or(file.GetString(SocialPageKey), DefaultSocialPage);
        PrivacyPage = Or(file.GetString(PrivacyPageKey), DefaultPrivacyPage);
    }

    private static string Read(string key, string fallback) =>
        Or(Qorv.Engine.Platform.SettingsFile.Load(Qorv.Engine.Platform.UserDataFolder.Path).GetString(key), fallback);

    private static string Or(string? value, string fallback) => string.IsNullOrWhiteSpace(value) ? fallback : value.Trim();
}
