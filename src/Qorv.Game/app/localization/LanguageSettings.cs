using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Storage;
using Qorv.App;

namespace Qorv.Localization;

/// <summary>The player's stored language choice and what choosing a language does.</summary>
public static class LanguageSettings
{
    public const string LanguageSettingKey = "LanguageSetting";
    public const string ChangeLanguageEvent = GameEvents.ChangeLanguage;

    private static readonly string EnglishName = nameof(SystemLanguage.English);

    /// <summary>The stored choice as text; English when none is stored.</summary>
    public static string StoredName => Prefs.GetString(LanguageSettingKey, EnglishName);

    /// <summary>
    /// Reads a stored member name. Anything that is not one of our member names (an old build's value,
    /// a hand-edited store, a bare number) counts as English rather than stopping start-up.
    /// </summary>
    public static SystemLanguage ParseStored(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return SystemLanguage.English;
        if (!char.IsDigit(stored[0]) && stored[0] != '-'
            && Enum.TryParse(stored, ignoreCase: false, out SystemLanguage language)
            && Enum.IsDefined(language))
            return language;
        Log.Warning("Unknown stored language: " + stored);
        return SystemLanguage.English;
    }

    /// <summary>
    /// Start-up: set the culture of the stored language, English when none is stored.
    /// </summary>
    public static Localization ApplyStored()
    {
        var localization = Localization.Current;
        var stored = Prefs.GetString(LanguageSettingKey, "");
        var culture = Locale.GetCultureInfoByLanguage(ParseStored(stored));
        // A language we ship no texts for (a valid member that no build offers) would show every
        // label as a miss text: start in English instead.
        if (!HasTexts(culture))
        {
            Log.Warning("Stored language without texts: " + stored);
            culture = Locale.DefaultCultureInfo;
        }
        localization.localCultureInfo = culture;
        return localization;
    }

    private static bool HasTexts(System.Globalization.CultureInfo culture)
    {
        foreach (var offered in OfferedLanguages.All)
            if (Locale.GetCultureInfoByLanguage(offered.systemLanguage).Equals(culture)) return true;
        return false;
    }

    /// <summary>Whether a language is the stored choice (drives a language button's highlight).</summary>
    public static bool IsSelected(SystemLanguage language) => StoredName == language.ToString();

    /// <summary>
    /// A click on a language: switches the culture, then stores the choice and announces it unless it was
    /// already the stored one. Returns whether the stored choice changed.
    /// </summary>
    public static bool Choose(SystemLanguage language)
    {
        Localization.Current.localCultureInfo = Locale.GetCultureInfoByLanguage(language);
        var name = language.ToString();
        if (StoredName == name) return false;
        Prefs.SetString(LanguageSettingKey, name);
        EventBus.Emit(ChangeLanguageEvent);
        return true;
    }

    /// <summary>A language button's label: the language's own name from "common".</summary>
    public static string LabelOf(SystemLanguage language) =>
        Localization.Current.Get(TextKeys.Common.Category, OfferedLanguages.GetPrefixLanguage(language));

    /// <summary>The settings caption of the current language: "common" text keyed by the culture name.</summary>
    public static string CurrentLanguageCaption()
    {
        var localization = Localization.Current;
        return localization.Get(TextKeys.Common.Category, localization.localCultureInfo.Name);
    }
}
