using Qorv.Engine.Platform;
using Qorv.App;

namespace Qorv.UI;

/// <summary>
/// Addresses of the settings panel, read from "settings.json" in the user data folder over the packaged
/// defaults. The values live in <see cref="GameServices"/>.
/// </summary>
public static class HomeSettings
{
    public const string SocialPageKey = "social_page";
    public const string DefaultSocialPage = "https://qorv.game/community";
    public const string PrivacyPageKey = "privacy_page";
    public const string DefaultPrivacyPage = "https://qorv.game/privacy";

    /// <summary>Takes the addresses of a settings file into <paramref name="services"/>; missing keys keep their defaults.</summary>
    public static void Apply(SettingsFile file, GameServices services)
    {
        services.SocialPage = ShellSettings.NonEmpty(file.GetString(SocialPageKey)) ?? DefaultSocialPage;
        services.PrivacyPage = ShellSettings.NonEmpty(file.GetString(PrivacyPageKey)) ?? DefaultPrivacyPage;
    }
}
