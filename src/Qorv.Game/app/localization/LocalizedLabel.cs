namespace Qorv.Localization;

public enum TextCaseComponent { None = 0, UpperCase = 1, LowerCase = 2, CamelCase = 3 }

/// <summary>The text a self-localizing label shows; the label widget only pushes the result into its text.</summary>
public static class LocalizedLabel
{
    public const string DefaultCategory = "localize";

    /// <summary>
    /// An empty <paramref name="key"/> takes the label's own text as key (and keeps it). Null means
    /// "leave the label alone" (no key at all).
    /// </summary>
    public static string? Resolve(string category, ref string key, string? currentText, TextCaseComponent caseSelect)
    {
        if (string.IsNullOrEmpty(key) && currentText is not null) key = currentText;
        if (string.IsNullOrEmpty(key)) return null;
        var localization = Localization.Current;
        var text = localization.Get(category, key);
        if (string.IsNullOrEmpty(text)) return "#" + category + "_" + key;
        var culture = localization.localCultureInfo;
        return caseSelect switch
        {
            TextCaseComponent.UpperCase => text.ToUpper(culture),
            TextCaseComponent.LowerCase => text.ToLower(culture),
            // Title case per word, in the culture's own casing rules.
            TextCaseComponent.CamelCase => culture.TextInfo.ToTitleCase(text),
            _ => text,
        };
    }
}
