/*
 * Builds and runs the popup in which the player picks a language. BuildTemplate assembles the node
 * tree together with one inactive language button; when the window receives its properties, it
 * clones that button for each entry its model returns and calls Init on the clone. A click goes to
 * the clone's own model, while the change event makes each listening button ask its model again
 * whether it is highlighted. Buttons therefore never call one another directly.
 */
using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.UI;

namespace Qorv.Localization;

/// <summary>One language of the language window: its own name, a highlight when it is the stored choice.</summary>
public sealed class UIButtonLanguage : Component
{
    public Button? buttonLanguage;
    public UIText? textLabel;
    public GameObject? highlight;
    public SystemLanguage systemLanguage = SystemLanguage.English;
    private string _nameLanguage = "";
    private LanguageButtonModel model = new();

    public string NameLanguage => _nameLanguage;
    public bool IsHighlighted => highlight is not null && highlight.activeSelf;

    /// <summary>
    /// A clone gets a fresh model, so Init on one button cannot change the name or language held
    /// for another.
    /// </summary>
    protected override void OnCloned(CloneContext context) => model = new LanguageButtonModel();

    protected override void Awake() => buttonLanguage?.onClick.AddListener(Click);

    protected override void OnEnable()
    {
        // Activation can come before Init, as it does in OnPropertiesSet; a missing label is then
        // shown as empty text until Init sets it.
        SetLabel();
        this.Listen(LanguageSettings.ChangeLanguageEvent, static (self, _) => self.UpdateHighlight());
    }

    public void Init(string name, SystemLanguage language)
    {
        _nameLanguage = name;
        systemLanguage = language;
        // The model must be filled first, because SetLabel and UpdateHighlight read their values
        // from it.
        model.Init(name, language);
        SetLabel();
        UpdateHighlight();
    }

    public void Click() => model.Click();

    private void SetLabel()
    {
        if (textLabel is not null) textLabel.text = model.Label ?? "";
    }

    private void UpdateHighlight() => highlight?.SetActive(model.IsHighlighted);

    public static GameObject BuildTemplate(Transform parent)
    {
        var go = UIBuild.Node("ButtonLanguage", parent);
        var view = go.AddComponent<UIButtonLanguage>();
        var mark = UIBuild.Stretched("Highlight", go.transform).AddComponent<Image>();
        UIBuild.Surface(mark, UISprites.Ring, UIPalette.Gold);
        if (mark.sprite.IsValid) mark.color = UIPalette.Gold;
        mark.raycastTarget = false;
        view.highlight = mark.gameObject;
        view.buttonLanguage = UIBuild.Button("Button", go.transform, Vector2.Zero, out var caption, ButtonStyle.Neutral);
        var rt = UIBuild.Rect(view.buttonLanguage.gameObject);
        rt.Stretch();
        // On a stretched rect a negative size delta is an inset: in a 280 by 96 cell the button
        // becomes 268 by 84, which leaves the highlight visible around it.
        rt.sizeDelta = new Vector2(-12f, -12f);
        caption.fontSize = 38f;
        view.textLabel = caption;
        return go;
    }
}

/// <summary>The language window: the offered languages as buttons, built once; a click switches at once.</summary>
public sealed class ChooseLanguageWindow : AWindowController
{
    public Button? buttonConfirm;
    public GameObject? templateButtonLanguage;
    public Transform? buttonParent;
    private ChooseLanguageModel model = new();

    public bool isInitLanguage => model.isInitLanguage;

    protected override void OnCloned(CloneContext context) => model = new ChooseLanguageModel();

    /// <summary>
    /// Confirm just closes the window, since a click on a language has already gone to that
    /// button's model.
    /// </summary>
    protected override void AddListeners() => buttonConfirm?.onClick.AddListener(UI_Close);

    protected override void OnPropertiesSet()
    {
        if (templateButtonLanguage is null || buttonParent is null) return;
        // The number of buttons already under the parent goes to the model, which returns what is
        // to be built. The template hangs under the root and not under this parent, so it is not
        // counted.
        foreach (var button in model.ButtonsToBuild(buttonParent.childCount))
        {
            var copy = Instantiate(templateButtonLanguage, buttonParent);
            // ButtonOf searches by the language's ToString, so this name has to match it or the
            // lookup returns null.
            copy.name = button.ObjectName;
            copy.SetActive(true);
            copy.GetComponent<UIButtonLanguage>()!.Init(button.Name, button.Language);
        }
    }

    /// <summary>The button of one language once the window was opened, or null.</summary>
    public UIButtonLanguage? ButtonOf(SystemLanguage language)
        => buttonParent?.Find(language.ToString())?.gameObject.GetComponent<UIButtonLanguage>();

    public const int Columns = 3;
    public const float CellWidth = 280f;
    /// <summary>
    /// Three cells of 280 and two gaps of 20 give 880; the 20 has to stay equal to the horizontal
    /// grid spacing set in BuildTemplate.
    /// </summary>
    private const float ListWidth = Columns * CellWidth + (Columns - 1) * 20f;

    public static GameObject BuildTemplate()
    {
        var root = UIBuild.ScreenRoot(ScreenIds.ChooseLanguageWindow);
        // A sheet at the bottom, three languages a row: the screen it was opened over stays in sight above.
        var card = UIBuild.Card("Card", root.transform);
        UIBuild.Place(card.gameObject, new Vector2(0.5f, 1f), new Vector2(960f, 960f), new Vector2(0f, -40f));

        var title = UIBuild.Title("Title", card.transform, "");
        UIBuild.Place(title.gameObject, new Vector2(0.5f, 0f), new Vector2(880f, 100f), new Vector2(0f, 24f));
        LocalizeHelper.On(title, LocalizedLabel.DefaultCategory, TextKeys.Localize.ChooseLanguage);

        var list = UIBuild.Node("Languages", card.transform);
        // The height of 646 holds six rows, 6 * 96 plus 5 gaps of 14, so 18 languages fit at three
        // a row.
        UIBuild.Place(list, new Vector2(0.5f, 0f), new Vector2(ListWidth, 646f), new Vector2(0f, 140f));
        var grid = list.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(CellWidth, 96f);
        grid.spacing = new Vector2(20f, 14f);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = Columns;

        var template = UIButtonLanguage.BuildTemplate(root.transform);
        template.SetActive(false);

        var window = root.AddComponent<ChooseLanguageWindow>();
        window.properties = new WindowProperties { IsPopup = true };
        window.templateButtonLanguage = template;
        window.buttonParent = list.transform;
        window.buttonConfirm = UIBuild.Button("ButtonConfirm", card.transform, new Vector2(420f, 110f), out var caption);
        UIBuild.Place(window.buttonConfirm.gameObject, new Vector2(0.5f, 1f), new Vector2(420f, 110f), new Vector2(0f, -30f));
        LocalizeHelper.On(caption, LocalizedLabel.DefaultCategory, TextKeys.Localize.Confirm);
        UIBuild.AddFades(window);
        return root;
    }
}
