using Qorv.Engine.Platform;

namespace Qorv.App;

/// <summary>
/// Addresses and switches of the app shell, read from "settings.json" in the user data folder over the
/// packaged defaults. The values live in <see cref="GameServices"/>.
/// </summary>
public static class ShellSettings
{
    public const string TimePageKey = "time_page";
    public const string TimePageFallbackKey = "time_page_fallback";
    public const string StorePageKey = "store_page";

    public const string DefaultTimePage = "https://www.google.com/";
    public const string DefaultTimePageFallback = "https://www.microsoft.com/";
    public const string DefaultStorePage = "https://qorv.game/store";

    /// <summary>First page whose "date" header gives the server time (kept in <see cref="GameServices"/>).</summary>
    public static string TimePage => GameServices.Current.TimePage;

    /// <summary>Asked when the first page answers with an HTTP error.</summary>
    public static string TimePageFallback => GameServices.Current.TimePageFallback;

    /// <summary>The store page of the app, opened by the forced update and the rating prompt.</summary>
    public static string StorePage => GameServices.Current.StorePage;

    /// <summary>Takes the addresses of a settings file into <paramref name="services"/>; missing keys keep their defaults.</summary>
    public static void Apply(SettingsFile file, GameServices services)
    {
        services.TimePage = NonEmpty(file.GetString(TimePageKey)) ?? DefaultTimePage;
        services.TimePageFallback = NonEmpty(file.GetString(TimePageFallbackKey)) ?? DefaultTimePageFallback;
        services.StorePage = NonEmpty(file.GetString(StorePageKey)) ?? DefaultStorePage;
    }

    /// <summary>The trimmed value, or null for a missing or blank one (the home's addresses read it too).</summary>
    internal static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();
}
