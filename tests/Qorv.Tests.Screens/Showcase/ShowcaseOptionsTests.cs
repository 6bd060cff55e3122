/*
 * Checks how the showcase options are read and how the wanted language becomes a list of languages
 * and screenshot files. CommandLineOptions.Parse keeps the text as given, LanguagesOf turns it
 * into languages or null, and ShotPathOf works the culture into the file name.
 */
using Qorv.Desktop;
using Qorv.Engine.Platform;
using Qorv.Localization;

namespace Qorv.Tests.Showcase;

public class ShowcaseOptionsTests
{
    [Fact]
    public void Reads_the_showcase_and_developer_screen_options_beside_the_others()
    {
        var o = CommandLineOptions.Parse(["--showcase", "zh-CN", "--frames", "20", "--dev-screens", "--screenshot", "out/l.png"]);
        Assert.Empty(o.Errors);
        Assert.Equal("zh-CN", o.Showcase);
        Assert.True(o.DevScreens);
        Assert.Equal(20, o.Frames);
        Assert.Equal("out/l.png", o.ScreenshotPath);

        var none = CommandLineOptions.Parse([]);
        Assert.Null(none.Showcase);
        Assert.False(none.DevScreens);
    }

    /// <summary>
    /// An option that follows is not taken as the language, and an empty text counts as none.
    /// </summary>
    [Theory]
    [InlineData("--showcase")]
    [InlineData("--showcase", "--frames", "5")]
    [InlineData("--showcase", "")]
    public void A_showcase_without_a_language_is_an_error(params string[] args) =>
        Assert.NotEmpty(CommandLineOptions.Parse(args).Errors);

    [Fact]
    public void Every_offered_language_is_reached_by_its_own_culture_and_all_by_all()
    {
        var offered = OfferedLanguages.All.Select(l => l.systemLanguage).ToList();
        // CultureOf and LanguagesOf must undo each other. The 16 distinct cultures show that no
        // two languages share one; the number changes here and in the next test when a language is
        // added.
        foreach (var language in offered)
            Assert.Equal([language], ShowcaseScenes.LanguagesOf(ShowcaseScenes.CultureOf(language))!);
        Assert.Equal(offered, ShowcaseScenes.LanguagesOf("all")!);
        Assert.Equal(16, offered.Select(ShowcaseScenes.CultureOf).Distinct().Count());
    }

    /// <summary>
    /// A null language stands for the whole list.
    /// </summary>
    [Theory]
    [InlineData("ZH-cn", SystemLanguage.ChineseSimplified)]
    [InlineData("TH", SystemLanguage.Thai)]
    [InlineData("All", null)]
    public void Cultures_match_in_any_case(string wanted, SystemLanguage? only)
    {
        var languages = ShowcaseScenes.LanguagesOf(wanted)!;
        if (only is { } language) Assert.Equal([language], languages);
        else Assert.Equal(16, languages.Count);
    }

    /// <summary>
    /// Only an exact culture matches: "en-US" is not cut down to its language part.
    /// </summary>
    [Theory]
    [InlineData("xx")]
    [InlineData("zhcn")]   // the table folder, not a culture
    [InlineData("Thai")]
    [InlineData("en-US")]
    public void Unknown_languages_are_refused(string wanted) => Assert.Null(ShowcaseScenes.LanguagesOf(wanted));

    /// <summary>
    /// The culture goes before the last dot of the file name, so "shot.v2.png" gives
    /// "shot.v2-ko.png". A dot in a folder name does not count as an extension.
    /// </summary>
    [Theory]
    [InlineData("out/lang.png", "th", "out/lang-th.png")]
    [InlineData("out/lang.png", "zh-CN", "out/lang-zh-CN.png")]
    [InlineData("a.b/shot", "ja", "a.b/shot-ja")]
    [InlineData("shot.v2.png", "ko", "shot.v2-ko.png")]
    public void Each_language_gets_its_own_screenshot_beside_the_given_one(string file, string culture, string expected) =>
        Assert.Equal(expected, ShowcaseScenes.ShotPathOf(file, culture));
}
