using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.UI;

namespace Qorv.Localization;

/// <summary>
/// One language on screen: the language window over a localized screen, for screenshots of every
/// language and for checks that no label misses a glyph. Works in a headless or a desktop host.
/// </summary>
public static class LanguageShowcase
{
    /// <summary>The localized screen shown under the language window.</summary>
    public const string ScreenUnder = ScreenIds.HomePanel;

    /// <summary>
    /// Picks <paramref name="language"/> (stored and announced like a click in the language window),
    /// starts the UI hub when there is none, shows <see cref="ScreenUnder"/> and opens the language
    /// window. The labels are laid out with <paramref name="text"/> when given (else the default engine).
    /// </summary>
    public static UIController Show(SystemLanguage language, TextEngine? text = null)
    {
        if (text is not null) UIText.defaultEngine = text;
        LanguageSettings.Choose(language);
        if (UIText.defaultEngine is { } engine) engine.Language = Localization.Current.localCultureInfo.Name;
        var hub = UIController.Instance;
        hub.Initialize();
        hub.CloseAllWindow();
        hub.ShowPanel(ScreenUnder);
        hub.ShowChooseLanguageWindow();
        return hub;
    }

    /// <summary>Every label text under the hub's frame that is on screen (for glyph checks).</summary>
    public static List<string> VisibleTexts(UIController hub)
    {
        var texts = new List<string>();
        if (hub.Frame is { } frame) Collect(frame.transform, texts);
        return texts;
    }

    private static void Collect(Transform t, List<string> texts)
    {
        if (!t.gameObject.activeSelf) return;
        if (t.gameObject.GetComponent<UIText>() is { enabled: true } label && label.text.Length > 0) texts.Add(label.text);
        for (var i = 0; i < t.childCount; i++) Collect(t.GetChild(i), texts);
    }
}
