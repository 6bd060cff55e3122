/*
 * Drives the language window and the language showcase through the hub, and checks button order,
 * live relabelling, missing texts or glyphs, and layout. Tests that need the window go through
 * OpenWindow or LanguageShowcase.Show, let the hub settle and then find buttons by SystemLanguage.
 * Localization.Current, UIText.defaultEngine, the stored language and GameServices.Current outlive
 * a single screen, so the tests that give labels their own text engine clear the default again.
 * The Languages list feeds the per-language theory here and the one in ScreenTextsTests.
 */
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.Localization;
using Qorv.App;
using Qorv.UI;

namespace Qorv.Tests.UIFrame;

public class LanguageWindowTests : HubTest
{
    /// <summary>
    /// Settles before the lookup, so callers work on a window that has finished opening rather than
    /// on one still pending.
    /// </summary>
    private ChooseLanguageWindow OpenWindow()
    {
        Hub.ShowChooseLanguageWindow();
        Settle();
        return (ChooseLanguageWindow)Screen(ScreenIds.ChooseLanguageWindow);
    }

    [Fact]
    public void TheWindowListsTheSixteenLanguagesOnceInOrder()
    {
        var window = OpenWindow();
        Hub.CloseCurrentWindow();
        Settle();
        // The window is opened twice, but the first reference is the one examined. If opening
        // appended buttons again, its child list would hold each language twice and the name
        // comparison would fail.
        OpenWindow();
        var names = new List<string>();
        for (var i = 0; i < window.buttonParent!.childCount; i++) names.Add(window.buttonParent.GetChild(i).name);
        Assert.Equal(OfferedLanguages.All.Select(l => l.systemLanguage.ToString()), names);
        Assert.True(window.ButtonOf(SystemLanguage.English)!.IsHighlighted);
        Assert.Equal("ไทย", window.ButtonOf(SystemLanguage.Thai)!.textLabel!.text);
    }

    [Fact]
    public void ClickingALanguageSwitchesEveryOpenLabelLive()
    {
        Hub.ShowHomePanel();
        var window = OpenWindow();
        var changes = 0;
        EventBus.AddListener(LanguageSettings.ChangeLanguageEvent, _ => changes++);
        // The label is looked up once, before the switch. Reading the same component afterwards
        // shows that the open screen changed its text in place, without being shown again.
        var title = ((Component)Screen(ScreenIds.HomePanel)).transform.Find("Card/Title")!.gameObject.GetComponent<UIText>()!;
        var english = title.text;

        window.ButtonOf(SystemLanguage.Thai)!.buttonLanguage!.onClick.Invoke();
        Assert.Equal(1, changes);
        Assert.Equal("Thai", LanguageSettings.StoredName);
        Assert.NotEqual(english, title.text);
        // The class needs its full name here: inside the Qorv namespaces, the bare word
        // Localization resolves to the namespace Qorv.Localization.
        Assert.Equal(Qorv.Localization.Localization.Current.Get(NotBuiltScreenText.Category, NotBuiltScreenText.TitleKey), title.text);
        Assert.True(window.ButtonOf(SystemLanguage.Thai)!.IsHighlighted);
        Assert.False(window.ButtonOf(SystemLanguage.English)!.IsHighlighted);

        // The stored language again: nothing is stored or announced.
        window.ButtonOf(SystemLanguage.Thai)!.buttonLanguage!.onClick.Invoke();
        Assert.Equal(1, changes);

        window.buttonConfirm!.onClick.Invoke();
        Settle();
        Assert.NotEqual(ScreenIds.ChooseLanguageWindow, Current);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheShowcaseOfEachLanguageShowsNoMissingTextOrGlyph(SystemLanguage language)
    {
        using var engine = new Qorv.Engine.Text.TextEngine(Host.Renderer, new Qorv.Engine.Assets.FolderAssetSource(), atlasPageSize: 512);
        var hub = LanguageShowcase.Show(language, engine);
        Settle();
        var texts = LanguageShowcase.VisibleTexts(hub);
        Assert.Contains(texts, t => t == LanguageSettings.LabelOf(SystemLanguage.English));
        Assert.Contains(texts, t => t == Qorv.Localization.Localization.Current.Get(NotBuiltScreenText.Category, NotBuiltScreenText.MessageKey));
        // A leading '#' is how a lookup without a translation shows up, so one such label means a
        // missing entry.
        Assert.DoesNotContain(texts, t => t.StartsWith('#'));
        Assert.Equal(ScreenIds.ChooseLanguageWindow, hub.CurrentWindow!.ScreenId);
        // Ties the engine to the active culture first, because the glyph check below asks for
        // missing glyphs in engine.Language and would prove nothing about another language.
        Assert.Equal(Qorv.Localization.Localization.Current.localCultureInfo.Name, engine.Language);
        foreach (var text in texts)
            Assert.Empty(engine.FindMissing(text, engine.Language));
        // Runs before the using declaration disposes the engine at the end of the method, so later
        // labels don't pick up a disposed default.
        UIText.defaultEngine = null;
    }

    // The screenshots show the localized screen and the language window together: neither may cover
    // the other, and every language's own name fits its button.
    [Theory]
    [InlineData(SystemLanguage.Thai)]
    [InlineData(SystemLanguage.Vietnamese)]
    [InlineData(SystemLanguage.Polish)]
    public void TheShowcaseKeepsTheScreenUnderTheLanguageWindowInSight(SystemLanguage language)
    {
        using var engine = new Qorv.Engine.Text.TextEngine(Host.Renderer, new Qorv.Engine.Assets.FolderAssetSource(), atlasPageSize: 512);
        try
        {
            LanguageShowcase.Show(language, engine);
            Settle();
            var under = ScreenRect(((Component)Screen(LanguageShowcase.ScreenUnder)).transform.Find("Card")!);
            var window = (ChooseLanguageWindow)Screen(ScreenIds.ChooseLanguageWindow);
            var sheet = ScreenRect(window.transform.Find("Card")!);
            // Either card may be the upper one, and touching edges pass: a card ending at 900 and
            // another starting at 900 do not overlap.
            Assert.True(under.Bottom <= sheet.Y || sheet.Bottom <= under.Y, $"{under} overlaps {sheet}");
            Assert.True(under.Y >= 0f && sheet.Bottom <= 1920f);

            foreach (var offered in OfferedLanguages.All)
            {
                var label = window.ButtonOf(offered.systemLanguage)!.textLabel!;
                var box = label.gameObject.GetComponent<RectTransform>()!.rect;
                var size = label.GetPreferredSize(0f);
                // Measures against the label's own rect, not the button's, so a name that outgrows
                // its label fails even when the button around it is wider.
                Assert.True(size.X <= box.W && size.Y <= box.H, $"{label.text}: {size} in {box}");
            }
        }
        finally
        {
            UIText.defaultEngine = null;
        }
    }

    /// <summary>
    /// Builds the rect from two opposite corners, which holds only for unrotated elements. With
    /// c[0] at (40, 100) and c[2] at (1040, 700), the result starts at (40, 100) and is 1000 wide
    /// and 600 high.
    /// </summary>
    private static Qorv.Engine.Rendering.RectF ScreenRect(Transform t)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        t.gameObject.GetComponent<RectTransform>()!.GetScreenCorners(c);
        return new Qorv.Engine.Rendering.RectF(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    // Start-up applies the stored language after the hub is up, without "ChangeLanguage".
    [Theory]
    [InlineData("Japanese", "ja")]
    [InlineData("ChineseSimplified", "zh-CN")]
    public void LabelsFollowTheStoredLanguageAppliedAfterTheHubStarted(string stored, string language)
    {
        using var engine = new Qorv.Engine.Text.TextEngine(Host.Renderer, new Qorv.Engine.Assets.FolderAssetSource(), atlasPageSize: 512);
        // The engine must be the default before ApplyStored runs, since the test expects that call
        // to pass the language on to it.
        UIText.defaultEngine = engine;
        // Kept so that the finally block can put back the lookup that was in place before
        // ApplyStored.
        var modeLookup = GameServices.Current.Localize;
        try
        {
            // The preference holds the enum name, while the engine reports a culture name:
            // "ChineseSimplified" has to arrive as "zh-CN".
            Qorv.Engine.Storage.Prefs.SetString(LanguageSettings.LanguageSettingKey, stored);
            LanguageSettings.ApplyStored();
            Assert.Equal(language, engine.Language);
        }
        finally
        {
            UIText.defaultEngine = null;
            GameServices.Current.Localize = modeLookup;
            Qorv.Localization.Localization.Current.localCultureInfo = Locale.DefaultCultureInfo;
        }
    }

    /// <summary>
    /// Must stay public and static, because xUnit finds it by name through MemberData. A language
    /// added to OfferedLanguages.All becomes a new case in each theory that uses it.
    /// </summary>
    public static TheoryData<SystemLanguage> Languages()
    {
        var data = new TheoryData<SystemLanguage>();
        foreach (var l in OfferedLanguages.All) data.Add(l.systemLanguage);
        return data;
    }
}
