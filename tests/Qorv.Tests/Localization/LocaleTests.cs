/*
 * Pins the mapping from system languages to cultures, from cultures to table folders, and the
 * shorter list of languages offered to the player. Locale covers the 42 named languages and falls
 * back with a warning for others, while OfferedLanguages covers 16 and answers "en" outside them.
 * The two have separate IsSupportLanguage methods that can disagree about the same language, so a
 * change to one list should be checked against the other.
 */
using System.Globalization;
using Qorv.Engine.Diagnostics;
using Qorv.Localization;
using Qorv.Tests.App;

namespace Qorv.Tests.Localization;

public sealed class LocaleTests
{
    /// <summary>
    /// Columns are the language, its culture name and its table folder. Folder and culture name
    /// agree except for zh-CN, whose tables live in "zhcn"; zh-TW keeps its name. Chinese and
    /// ChineseSimplified share one culture and folder, and SerboCroatian maps to Croatian, "hr".
    /// </summary>
    public static TheoryData<SystemLanguage, string, string> CultureTable => new()
    {
        { SystemLanguage.Afrikaans, "af", "af" }, { SystemLanguage.Arabic, "ar", "ar" }, { SystemLanguage.Basque, "eu", "eu" },
        { SystemLanguage.Belarusian, "be", "be" }, { SystemLanguage.Bulgarian, "bg", "bg" }, { SystemLanguage.Catalan, "ca", "ca" },
        { SystemLanguage.Chinese, "zh-CN", "zhcn" }, { SystemLanguage.Czech, "cs", "cs" }, { SystemLanguage.Danish, "da", "da" },
        { SystemLanguage.Dutch, "nl", "nl" }, { SystemLanguage.English, "en", "en" }, { SystemLanguage.Estonian, "et", "et" },
        { SystemLanguage.Faroese, "fo", "fo" }, { SystemLanguage.Finnish, "fi", "fi" }, { SystemLanguage.French, "fr", "fr" },
        { SystemLanguage.German, "de", "de" }, { SystemLanguage.Greek, "el", "el" }, { SystemLanguage.Hebrew, "he", "he" },
        { SystemLanguage.Hungarian, "hu", "hu" }, { SystemLanguage.Icelandic, "is", "is" }, { SystemLanguage.Indonesian, "id", "id" },
        { SystemLanguage.Italian, "it", "it" }, { SystemLanguage.Japanese, "ja", "ja" }, { SystemLanguage.Korean, "ko", "ko" },
        { SystemLanguage.Latvian, "lv", "lv" }, { SystemLanguage.Lithuanian, "lt", "lt" }, { SystemLanguage.Norwegian, "no", "no" },
        { SystemLanguage.Polish, "pl", "pl" }, { SystemLanguage.Portuguese, "pt", "pt" }, { SystemLanguage.Romanian, "ro", "ro" },
        { SystemLanguage.Russian, "ru", "ru" }, { SystemLanguage.SerboCroatian, "hr", "hr" }, { SystemLanguage.Slovak, "sk", "sk" },
        { SystemLanguage.Slovenian, "sl", "sl" }, { SystemLanguage.Spanish, "es", "es" }, { SystemLanguage.Swedish, "sv", "sv" },
        { SystemLanguage.Thai, "th", "th" }, { SystemLanguage.Turkish, "tr", "tr" }, { SystemLanguage.Ukrainian, "uk", "uk" },
        { SystemLanguage.Vietnamese, "vi", "vi" }, { SystemLanguage.ChineseSimplified, "zh-CN", "zhcn" },
        { SystemLanguage.ChineseTraditional, "zh-TW", "zh-TW" },
    };

    [Theory]
    [MemberData(nameof(CultureTable))]
    public void Every_system_language_maps_to_its_culture_and_table_folder(SystemLanguage language, string culture, string folder)
    {
        var mapped = Locale.GetCultureInfoByLanguage(language);
        Assert.Equal(culture, mapped.Name);
        Assert.Equal(folder, Locale.TableFolder(mapped));
        Assert.True(Locale.IsSupportLanguage(language));
    }

    [Fact]
    public void The_table_has_exactly_the_42_named_languages()
    {
        // Together with the 42 rows above, which are checked one by one, this count shows that
        // Locale holds no further language that the table leaves untested.
        Assert.Equal(42, Locale.Languages.Count);
        Assert.False(Locale.IsSupportLanguage(SystemLanguage.Unknown));
    }

    /// <summary>
    /// Unknown and a number without a mapping take different branches: both return the fallback,
    /// but each logs its own text.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Unknown, "The system language of this application is Unknown")]
    [InlineData((SystemLanguage)42, "The system language of this application cannot be found!")]
    public void Unmapped_languages_warn_and_give_the_fallback(SystemLanguage language, string warning)
    {
        using var log = new LogCapture();
        var fallback = CultureInfo.GetCultureInfo("fr");
        // Same compares references, so the caller's own culture object must come back. The next
        // call passes no fallback and gets English.
        Assert.Same(fallback, Locale.GetCultureInfoByLanguage(language, fallback));
        Assert.Equal("en", Locale.GetCultureInfoByLanguage(language).Name);
        Assert.Contains((LogLevel.Warning, warning), log.Lines);
    }

    [Fact]
    public void Sixteen_languages_are_offered_in_order_with_their_prefixes()
    {
        // The sequence is compared in order, because the language window builds its buttons from
        // it and other tests pick entries by index, such as 3 for Thai and 4 for Simplified
        // Chinese.
        Assert.Equal(
            ["en", "vi", "pt", "th", "zhcn", "ko", "ja", "de", "it", "es", "id", "ru", "fr", "tr", "pl", "nl"],
            OfferedLanguages.All.Select(l => l.prefix));
        Assert.Equal("简体中文", OfferedLanguages.All[4].name);
        Assert.Equal(SystemLanguage.ChineseSimplified, OfferedLanguages.All[4].systemLanguage);
        // Each offered prefix is the folder its tables live in.
        Assert.All(OfferedLanguages.All, l =>
            Assert.Equal(l.prefix, Locale.TableFolder(Locale.GetCultureInfoByLanguage(l.systemLanguage))));
    }

    /// <summary>
    /// Chinese is the surprising row. Locale supports it and maps it to zh-CN, but only
    /// ChineseSimplified is offered, so here it yields "en" and false.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, "zhcn", true)]
    [InlineData(SystemLanguage.Thai, "th", true)]
    [InlineData(SystemLanguage.Arabic, "en", false)]
    [InlineData(SystemLanguage.Chinese, "en", false)]
    public void Prefix_of_a_language_is_its_offered_prefix_or_en(SystemLanguage language, string prefix, bool offered)
    {
        Assert.Equal(prefix, OfferedLanguages.GetPrefixLanguage(language));
        Assert.Equal(offered, OfferedLanguages.IsSupportLanguage(language));
    }
}
