using System.Reflection;
using Qorv.Engine.Platform;

namespace Qorv;

/// <summary>
/// Addresses and switches of the app shell, read from "settings.json" in the user data folder over the
/// packaged defaults. Tests set the values directly.
/// </summary>
public static class ShellSettings
{
    public const string TimePageKey = "time_page";
    public const string TimePageFallbackKey = "time_page_fallback";
    public const string StorePageKey = "store_page";

    public const string DefaultTimePage = "https://www.google.com/";
    public const string DefaultTimePageFallback = "https://www.microsoft.com/";
    public const string DefaultStorePage = "https://qorv.game/store";

    /// <summary>First page whose "date" header gives the server time.</summary>
    public static string TimePage { get; set; } = DefaultTimePage;

    /// <summary>Asked when the first page answers with an HTTP error.</summary>
    public static string TimePageFallback { get; set; } = DefaultTimePageFallback;

    /// <summary>The store page of the app, opened by the forced update and the rating prompt.</summary>
    public static string StorePage { get; set; } = DefaultStorePage;

    /// <summary>Developer mode: off unless the host turns it on (--dev or the settings file).</summary>
    public static bool DeveloperMode { get; set; }

    /// <summary>The running app's version, from the game assembly ("1.0.0" style).</summary>
    public static string AppVersion { get; set; } = ReadAssemblyVersion();

    /// <summary>Takes the addresses of a settings file; missing keys keep their defaults.</summary>
    public static void Apply(SettingsFile file)
    {
        TimePage = NonEmpty(file.GetString(TimePageKey)) ?? DefaultTimePage;
        TimePageFallback = NonEmpty(file.GetString(TimePageFallbackKey)) ?? DefaultTimePageFallback;
        StorePage = NonEmpty(file.GetString(StorePageKey)) ?? DefaultStorePage;
    }

    public static void Reset()
    {
        TimePage = DefaultTimePage;
        TimePageFallback = DefaultTimePageFallback;
        StorePage = DefaultStorePage;
        DeveloperMode = false;
        AppVersion = ReadAssemblyVersion();
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();

    private static string ReadAssemblyVersion()
    {
        var v = typeof(ShellSettings).Assembly.GetName().Version;
        return v is null ? "1.0.0" : v.Major + "." + v.Minor + "." + Math.Max(0, v.Build);
    }
}
