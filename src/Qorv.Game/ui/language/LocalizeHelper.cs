using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;

namespace Qorv.Localization;

/// <summary>
/// Localizes the label it sits on by itself: on its first run, on every activation and whenever
/// the language changes while it is active.
/// </summary>
public sealed class LocalizeHelper : Component
{
    public TextCaseComponent caseSelect = TextCaseComponent.None;
    public string Category = LocalizedLabel.DefaultCategory;
    /// <summary>Empty: the label's own initial text is the key.</summary>
    public string Key = "";
    private UIText? _textComponent;
    private bool _mStarted;

    public UIText? Label => _textComponent;

    /// <summary>Puts a self-localizing label's key on a label (templates call it).</summary>
    public static LocalizeHelper On(UIText label, string category, string key, TextCaseComponent caseSelect = TextCaseComponent.None)
    {
        var helper = label.gameObject.AddComponent<LocalizeHelper>();
        helper.Category = category;
        helper.Key = key;
        helper.caseSelect = caseSelect;
        return helper;
    }

    protected override void Start()
    {
        _textComponent = gameObject.GetComponent<UIText>();
        _mStarted = true;
        Localize();
    }

    protected override void OnEnable()
    {
        if (_mStarted) Localize();
        this.Listen(LanguageSettings.ChangeLanguageEvent, static (self, _) => self.Localize());
    }

    public void Localize()
    {
        _textComponent ??= gameObject.GetComponent<UIText>();
        var text = LocalizedLabel.Resolve(Category, ref Key, _textComponent?.text, caseSelect);
        if (text is not null && _textComponent is not null) _textComponent.text = text;
    }
}
