namespace Qorv.Localization;

/// <summary>What one language button of the language window shows and does, without its widgets.</summary>
public sealed class LanguageButtonModel
{
    public SystemLanguage systemLanguage { get; private set; } = SystemLanguage.English;
    public string nameLanguage { get; private set; } = "";

    public void Init(string name, SystemLanguage language)
    {
        nameLanguage = name;
        systemLanguage = language;
    }

    public string Label => LanguageSettings.LabelOf(systemLanguage);

    public bool IsHighlighted => LanguageSettings.IsSelected(systemLanguage);

    public bool Click() => LanguageSettings.Choose(systemLanguage);
}

/// <summary>One button the language window makes: its object name, caption name and language.</summary>
public readonly record struct LanguageButtonSpec(string ObjectName, string Name, SystemLanguage Language);

/// <summary>The language window's list: built once per window object, in the offered order.</summary>
public sealed class ChooseLanguageModel
{
    public bool isInitLanguage { get; private set; }

    /// <summary>
    /// The buttons to make on this opening, given how many children the list container already holds;
    /// empty after the first opening or when the container is already filled.
    /// </summary>
    public IReadOnlyList<LanguageButtonSpec> ButtonsToBuild(int existingChildren)
    {
        if (isInitLanguage) return [];
        isInitLanguage = true;
        var offered = OfferedLanguages.All;
        if (existingChildren > offered.Count) return [];
        var specs = new LanguageButtonSpec[offered.Count];
        for (int i = 0; i < specs.Length; i++)
            specs[i] = new LanguageButtonSpec(offered[i].systemLanguage.ToString(), offered[i].name, offered[i].systemLanguage);
        return specs;
    }
}
