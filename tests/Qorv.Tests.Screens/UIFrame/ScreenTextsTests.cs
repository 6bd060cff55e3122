/*
 * Checks that the framework's own texts exist in each offered language by switching the shared
 * Localization.Current to that culture and looking up each key.
 */
using System.Globalization;
using Qorv.Localization;
using Qorv.UI;

namespace Qorv.Tests.UIFrame;

public class ScreenTextsTests
{
    [Theory]
    [MemberData(nameof(LanguageWindowTests.Languages), MemberType = typeof(LanguageWindowTests))]
    public void TheFrameworkTextsExistInEveryLanguage(SystemLanguage language)
    {
        var localization = Qorv.Localization.Localization.Current;
        // Localization.Current is shared with other tests, so the finally block restores this
        // culture even when an assertion fails.
        var previous = localization.localCultureInfo;
        try
        {
            localization.localCultureInfo = Locale.GetCultureInfoByLanguage(language);
            foreach (var (category, key) in new[]
                     {
                         (NotBuiltScreenText.Category, NotBuiltScreenText.TitleKey),
                         (NotBuiltScreenText.Category, NotBuiltScreenText.MessageKey),
                         (TextKeys.PatchNote.Category, TextKeys.PatchNote.Title),
                         (TextKeys.PatchNote.Category, TextKeys.PatchNote.Content),
                     })
                Assert.False(localization.Get(category, key).StartsWith('#'), language + " lacks " + category + "/" + key);
            // Both arguments must appear in the result, so a translation that keeps {0} but drops
            // {1} fails on "CODE". The text must also contain a line break.
            var note = string.Format(CultureInfo.InvariantCulture, localization.Get(TextKeys.PatchNote.Category, TextKeys.PatchNote.Content), "1.2.3", "CODE");
            Assert.Contains("1.2.3", note);
            Assert.Contains("CODE", note);
            Assert.Contains("\n", note);
        }
        finally
        {
            localization.localCultureInfo = previous;
        }
    }
}
