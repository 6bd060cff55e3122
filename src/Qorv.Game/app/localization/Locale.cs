/*
 * Resolves a device language to a culture through a read-only table built during static
 * initialisation. GetCultureInfoByLanguage looks the language up and, when there is no entry, logs
 * a warning and hands back a fallback instead of throwing. TableFolder then turns the culture's
 * name into the folder name LocalizeProvider puts in its asset paths; the two differ only for
 * "zh-CN", which becomes "zhcn".
 */
using System.Collections.Frozen;
using System.Globalization;
using Qorv.Engine.Diagnostics;

namespace Qorv.Localization;

/// <summary>Maps the device's languages to the cultures our text tables are keyed by.</summary>
public static class Locale
{
    public static readonly CultureInfo DefaultCultureInfo = CultureInfo.GetCultureInfo("en");

    public static readonly IReadOnlyDictionary<SystemLanguage, CultureInfo> Languages = BuildLanguages();

    private static FrozenDictionary<SystemLanguage, CultureInfo> BuildLanguages()
    {
        // Several languages may share a culture: Chinese and ChineseSimplified both give "zh-CN",
        // so the table cannot be inverted to one language per culture. Unknown has no entry on
        // purpose of the lookup below, which handles it first. A key written twice here would not
        // throw; the later value would win.
        var names = new Dictionary<SystemLanguage, string>
        {
            [SystemLanguage.Afrikaans] = "af", [SystemLanguage.Arabic] = "ar", [SystemLanguage.Basque] = "eu",
            [SystemLanguage.Belarusian] = "be", [SystemLanguage.Bulgarian] = "bg", [SystemLanguage.Catalan] = "ca",
            [SystemLanguage.Chinese] = "zh-CN", [SystemLanguage.Czech] = "cs", [SystemLanguage.Danish] = "da",
            [SystemLanguage.Dutch] = "nl", [SystemLanguage.English] = "en", [SystemLanguage.Estonian] = "et",
            [SystemLanguage.Faroese] = "fo", [SystemLanguage.Finnish] = "fi", [SystemLanguage.French] = "fr",
            [SystemLanguage.German] = "de", [SystemLanguage.Greek] = "el", [SystemLanguage.Hebrew] = "he",
            [SystemLanguage.Hungarian] = "hu", [SystemLanguage.Icelandic] = "is", [SystemLanguage.Indonesian] = "id",
            [SystemLanguage.Italian] = "it", [SystemLanguage.Japanese] = "ja", [SystemLanguage.Korean] = "ko",
            [SystemLanguage.Latvian] = "lv", [SystemLanguage.Lithuanian] = "lt", [SystemLanguage.Norwegian] = "no",
            [SystemLanguage.Polish] = "pl", [SystemLanguage.Portuguese] = "pt", [SystemLanguage.Romanian] = "ro",
            [SystemLanguage.Russian] = "ru", [SystemLanguage.SerboCroatian] = "hr", [SystemLanguage.Slovak] = "sk",
            [SystemLanguage.Slovenian] = "sl", [SystemLanguage.Spanish] = "es", [SystemLanguage.Swedish] = "sv",
            [SystemLanguage.Thai] = "th", [SystemLanguage.Turkish] = "tr", [SystemLanguage.Ukrainian] = "uk",
            [SystemLanguage.Vietnamese] = "vi", [SystemLanguage.ChineseSimplified] = "zh-CN",
            [SystemLanguage.ChineseTraditional] = "zh-TW",
        };
        // GetCultureInfo throws for a name the runtime rejects, and since this runs in a static
        // initialiser, one bad name would make the whole type unusable, not just that language.
        return names.ToFrozenDictionary(p => p.Key, p => CultureInfo.GetCultureInfo(p.Value));
    }

    public static IEnumerable<SystemLanguage> SupportLanguages => Languages.Keys;

    public static bool IsSupportLanguage(SystemLanguage language) => Languages.ContainsKey(language);

    /// <summary>
    /// Takes no language and reads no state, so it gives English even after a switch; the culture
    /// in use is Localization.localCultureInfo.
    /// </summary>
    public static CultureInfo GetCultureInfo() => DefaultCultureInfo;

    public static CultureInfo GetCultureInfoByLanguage(SystemLanguage language) =>
        GetCultureInfoByLanguage(language, DefaultCultureInfo);

    public static CultureInfo GetCultureInfoByLanguage(SystemLanguage language, CultureInfo fallback)
    {
        // Unknown would miss in the table anyway; the early branch gives it its own log message.
        if (language == SystemLanguage.Unknown)
        {
            Log.Warning("The system language of this application is Unknown");
            return fallback;
        }
        if (Languages.TryGetValue(language, out var culture)) return culture;
        Log.Warning("The system language of this application cannot be found!");
        return fallback;
    }

    /// <summary>The folder under "Localization/" that holds a culture's tables.</summary>
    public static string TableFolder(CultureInfo culture) =>
        culture.Name == "zh-CN" ? "zhcn" : culture.Name;
}
