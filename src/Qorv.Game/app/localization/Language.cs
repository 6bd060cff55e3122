using System.Collections.Frozen;

namespace Qorv.Localization;

/// <summary>A language the player can pick: the prefix doubles as the key of its own name in "common".</summary>
public sealed class Language
{
    public readonly string prefix;
    public readonly string name;
    public readonly SystemLanguage systemLanguage;

    public Language(string prefix, string name, SystemLanguage systemLanguage)
    {
        this.prefix = prefix;
        this.name = name;
        this.systemLanguage = systemLanguage;
    }
}

/// <summary>The languages the game ships texts for, in the order the language window lists them.</summary>
public static class OfferedLanguages
{
    public static readonly IReadOnlyList<Language> All = Build();

    private static readonly FrozenDictionary<SystemLanguage, Language> bySystemLanguage =
        All.ToFrozenDictionary(l => l.systemLanguage);

    /// <summary>A fresh list of the 16 offered languages (the app manager keeps its own).</summary>
    public static List<Language> Build() =>
    [
        new("en", "English", SystemLanguage.English),
        new("vi", "Tiếng Việt", SystemLanguage.Vietnamese),
        new("pt", "Português", SystemLanguage.Portuguese),
        new("th", "ไทย", SystemLanguage.Thai),
        new("zhcn", "简体中文", SystemLanguage.ChineseSimplified),
        new("ko", "한국어", SystemLanguage.Korean),
        new("ja", "日本語", SystemLanguage.Japanese),
        new("de", "Deutsch", SystemLanguage.German),
        new("it", "Italia", SystemLanguage.Italian),
        new("es", "Español", SystemLanguage.Spanish),
        new("id", "Indonesia", SystemLanguage.Indonesian),
        new("ru", "Русский", SystemLanguage.Russian),
        new("fr", "Français", SystemLanguage.French),
        new("tr", "Türkiye", SystemLanguage.Turkish),
        new("pl", "Język polski", SystemLanguage.Polish),
        new("nl", "Nederlands", SystemLanguage.Dutch),
    ];

    /// <summary>The prefix of the offered language, or "en" for one we do not offer.</summary>
    public static string GetPrefixLanguage(SystemLanguage language) =>
        bySystemLanguage.TryGetValue(language, out var offered) ? offered.prefix : "en";

    public static bool IsSupportLanguage(SystemLanguage language) => bySystemLanguage.ContainsKey(language);
}
