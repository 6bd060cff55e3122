/*
 * Checks how a language choice travels from the stored setting to the culture, the texts and the
 * buttons and labels that show them. Tests run inside a LanguageScope, which swaps the static
 * store, announcer and text lookup for in-memory ones and puts packaged ones back on disposal.
 * Start-up goes through ApplyStored, which reads the setting; a player's pick goes through Choose,
 * which writes it and emits an event when the choice is new.
 */
using Qorv.Localization;
using Qorv.App;

namespace Qorv.Tests.Localization;

public sealed class LanguageSettingsTests
{
    /// <summary>
    /// The tables are uneven on purpose: only English has an "empty" entry in localize, and Turkish
    /// has no common table, so a test that needs a text in a given language must add it here.
    /// </summary>
    private static MemoryAssets Tables() => new MemoryAssets()
        .Table("en", "common", """{ "en": "English", "th": "ไทย", "zh-CN": "简体中文" }""")
        .Table("th", "common", """{ "en": "English", "th": "ไทย" }""")
        .Table("en", "localize", """{ "play": "play now", "empty": "" }""")
        .Table("th", "localize", """{ "play": "เล่นเลย" }""")
        .Table("tr", "localize", """{ "play": "içeri gir" }""");

    /// <summary>
    /// A stored value has to be the exact, case-sensitive name of one member. Enum.TryParse alone
    /// would also accept "36" and "English, Thai", so those rows guard the stricter rule. A valid
    /// name is still not enough: Arabic parses but has no offered texts, so it ends in English too.
    /// </summary>
    [Theory]
    [InlineData(null, "en")]                 // nothing stored yet
    [InlineData("", "en")]
    [InlineData("ChineseSimplified", "zh-CN")]
    [InlineData("Thai", "th")]
    [InlineData("Klingon", "en")]            // not a member name: start in English instead of failing
    [InlineData("thai", "en")]
    [InlineData("36", "en")]                 // a bare number is not a stored member name
    [InlineData("English, Thai", "en")]
    [InlineData("Unknown", "en")]
    [InlineData("Arabic", "en")]             // a member we ship no texts for
    [InlineData("ChineseTraditional", "en")]
    [InlineData("Chinese", "zh-CN")]         // the same texts as Simplified Chinese
    public void Start_up_applies_the_stored_language_and_falls_back_to_English(string? stored, string culture)
    {
        using var scope = new LanguageScope(Tables());
        // German is not an expected result of a row, so an "en" outcome proves that ApplyStored
        // set the fallback itself and did not just leave the culture as it was.
        scope.Texts.localCultureInfo = System.Globalization.CultureInfo.GetCultureInfo("de");
        // With null the key stays absent, which is a different case from the row that stores an
        // empty string.
        if (stored is not null) scope.Stored.SetString(LanguageSettings.LanguageSettingKey, stored);
        var applied = LanguageSettings.ApplyStored();
        Assert.Same(scope.Texts, applied);
        Assert.Equal(culture, applied.localCultureInfo.Name);
    }

    [Fact]
    public void Start_up_points_the_mode_texts_at_the_lookup()
    {
        using var scope = new LanguageScope(Tables());
        scope.Stored.SetString(LanguageSettings.LanguageSettingKey, "Thai");
        LanguageSettings.ApplyStored();
        // The lookup goes through GameServices, not the scope's Texts, so this fails if
        // ApplyStored leaves the game-wide Localize delegate unconnected.
        Assert.Equal("เล่นเลย", GameServices.Current.Localize("localize", "play"));
    }

    [Fact]
    public void Choosing_a_new_language_switches_stores_and_announces_it()
    {
        using var scope = new LanguageScope(Tables());
        Assert.True(LanguageSettings.Choose(SystemLanguage.Thai));
        Assert.Equal("th", scope.Texts.localCultureInfo.Name);
        Assert.Equal("Thai", scope.Stored.GetString(LanguageSettings.LanguageSettingKey));
        // The list must hold exactly one event, so a second announcement for the same choice would
        // fail here as well.
        Assert.Equal([GameEvents.ChangeLanguage], scope.Emitted);
        Assert.True(LanguageSettings.IsSelected(SystemLanguage.Thai));
        Assert.False(LanguageSettings.IsSelected(SystemLanguage.English));
    }

    [Fact]
    public void The_one_reset_puts_a_chosen_language_back_to_the_default()
    {
        // A language chosen in one session (a test, a tool's battle) must not carry into the next.
        using var scope = new LanguageScope(Tables());
        LanguageSettings.Choose(SystemLanguage.Thai);
        // Reset has to reach the installed text lookup too, not only the services it is named
        // after.
        GameServices.Reset();
        Assert.Equal(Locale.DefaultCultureInfo, scope.Texts.localCultureInfo);
    }

    [Fact]
    public void Choosing_the_stored_language_only_fixes_the_culture()
    {
        using var scope = new LanguageScope(Tables());
        scope.Stored.SetString(LanguageSettings.LanguageSettingKey, "Thai");
        // False means that nothing new was chosen. The stored name already says Thai, but the
        // culture has not been applied yet, so Choose still moves it to "th" and skips the event.
        Assert.False(LanguageSettings.Choose(SystemLanguage.Thai));
        Assert.Equal("th", scope.Texts.localCultureInfo.Name);
        Assert.Empty(scope.Emitted);

        // English is the stored choice while nothing is stored.
        scope.Stored.DeleteAll();
        Assert.True(LanguageSettings.IsSelected(SystemLanguage.English));
        Assert.False(LanguageSettings.Choose(SystemLanguage.English));
        Assert.Empty(scope.Emitted);
        // Choosing the implied default must not write it, so the key is still absent afterwards.
        Assert.False(scope.Stored.HasKey(LanguageSettings.LanguageSettingKey));
    }

    [Fact]
    public void Language_window_lists_the_offered_languages_once_per_window()
    {
        using var scope = new LanguageScope(Tables());
        var window = new ChooseLanguageModel();
        // One child exists before the list is built, and 16 buttons join it, giving 17. The same
        // window then builds nothing on a second call, and a new window that already finds 17
        // children builds nothing either.
        var buttons = window.ButtonsToBuild(existingChildren: 1);
        Assert.Equal(16, buttons.Count);
        Assert.Equal(new LanguageButtonSpec("ChineseSimplified", "简体中文", SystemLanguage.ChineseSimplified), buttons[4]);
        Assert.Empty(window.ButtonsToBuild(1));
        Assert.Empty(new ChooseLanguageModel().ButtonsToBuild(existingChildren: 17));

        var button = new LanguageButtonModel();
        button.Init(buttons[3].Name, buttons[3].Language);
        Assert.Equal("ไทย", button.Label);
        // Nothing is stored yet, so English counts as selected and the Thai button starts without
        // highlight. Click stores Thai, after which the highlight and the caption follow.
        Assert.False(button.IsHighlighted);
        Assert.True(button.Click());
        Assert.True(button.IsHighlighted);
        Assert.Equal("ไทย", LanguageSettings.CurrentLanguageCaption());
    }

    /// <summary>
    /// Casing follows the active culture: under "tr" a small i becomes İ, where English rules would
    /// give I. Thai script has no capitals, so UpperCase leaves it unchanged.
    /// </summary>
    [Theory]
    [InlineData("en", TextCaseComponent.None, "play now")]
    [InlineData("en", TextCaseComponent.UpperCase, "PLAY NOW")]
    [InlineData("en", TextCaseComponent.CamelCase, "Play Now")]
    [InlineData("th", TextCaseComponent.UpperCase, "เล่นเลย")]
    [InlineData("tr", TextCaseComponent.UpperCase, "İÇERİ GİR")]  // Turkish dotted capital I
    public void A_localizing_label_shows_its_text_in_its_case(string culture, TextCaseComponent caseSelect, string expected)
    {
        using var scope = new LanguageScope(Tables());
        scope.Texts.localCultureInfo = System.Globalization.CultureInfo.GetCultureInfo(culture);
        var key = "play";
        Assert.Equal(expected, LocalizedLabel.Resolve("localize", ref key, "ignored", caseSelect));
    }

    [Fact]
    public void A_label_without_key_uses_its_own_text_and_an_empty_text_shows_the_underscore_form()
    {
        using var scope = new LanguageScope(Tables());
        var key = "";
        // With no key, the label's own text "play" serves as the key. It is written back through
        // the ref parameter, so the caller's key is "play" from then on.
        Assert.Equal("play now", LocalizedLabel.Resolve("localize", ref key, "play", TextCaseComponent.None));
        Assert.Equal("play", key);

        var emptyKey = "empty";
        // The table does hold this key, but with an empty text, so the label shows a marker with
        // an underscore, unlike the dash that a missed lookup gives.
        Assert.Equal("#localize_empty", LocalizedLabel.Resolve("localize", ref emptyKey, null, TextCaseComponent.None));

        var none = "";
        // With neither key nor own text there is nothing to look up, so the result is null and not
        // a marker.
        Assert.Null(LocalizedLabel.Resolve("localize", ref none, null, TextCaseComponent.None));
    }
}
