using System.Reflection;
using System.Text;
using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.Localization;
using Qorv.App;

namespace Qorv.UI;

/// <summary>
/// What a not-yet-built screen shows. A player reads only that the feature is coming, in their language;
/// in developer mode the notice says the screen is not built and shows its id and the record it was
/// opened with, so every id can be followed through the frame before its real screen exists.
/// </summary>
public static class NotBuiltScreenText
{
    public const string Category = "localize";
    public const string TitleKey = "coming_soon";
    public const string MessageKey = "feature_coming_soon";
    public const string DevTitleKey = "not_built_yet";
    public const string DevMessageKey = "screen_not_built";

    /// <summary>The record's type and public fields, one per line ("none" for no arguments).</summary>
    public static string Describe(IScreenProperties? record)
    {
        if (record is null) return "";
        var sb = new StringBuilder(record.GetType().Name);
        foreach (var field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.DeclaringType == typeof(WindowProperties) || field.DeclaringType == typeof(PanelProperties)) continue;
            sb.Append('\n').Append(field.Name).Append(" = ").Append(Format(field.GetValue(record)));
        }
        return sb.ToString();
    }

    private static string Format(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        System.Collections.ICollection c => c.GetType().Name + " (" + c.Count + ")",
        Delegate => "action",
        _ => value.ToString() ?? "",
    };
}

/// <summary>The notice's views; the window and panel variants below fill them on every show.</summary>
public sealed class NotBuiltScreenView : Component
{
    public LocalizeHelper? title;
    public LocalizeHelper? message;
    public UIText? info;
    public Button? buttonOk;
    /// <summary>The notice's card: taller in developer mode, where it also names the screen and its record.</summary>
    public RectTransform? card;
    public float cardHeight, developerCardHeight;
    /// <summary>Whether the notice shows at all outside developer mode (a strip beside the home screen does not).</summary>
    public bool shownToPlayers = true;
    public string shownId = "";
    public string shownRecord = "";

    public void Fill(string screenId, IScreenProperties? record)
    {
        var developer = GameServices.Current.DeveloperMode;
        shownId = screenId;
        shownRecord = developer ? NotBuiltScreenText.Describe(record) : "";
        Use(title, developer ? NotBuiltScreenText.DevTitleKey : NotBuiltScreenText.TitleKey);
        Use(message, developer ? NotBuiltScreenText.DevMessageKey : NotBuiltScreenText.MessageKey);
        if (info is not null)
        {
            info.text = !developer ? "" : shownRecord.Length == 0 ? screenId : screenId + "\n" + shownRecord;
            info.gameObject.SetActive(developer);
        }
        if (card is not null && cardHeight > 0) card.sizeDelta = card.sizeDelta with { Y = developer ? developerCardHeight : cardHeight };
        for (var i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(developer || shownToPlayers);
    }

    private static void Use(LocalizeHelper? helper, string key)
    {
        if (helper is null || helper.Key == key) return;
        helper.Key = key;
        helper.Localize();
    }
}

/// <summary>Set-up of a stand-in screen's template from its catalogue entry.</summary>
public interface INotBuiltScreen
{
    void Configure(ScreenInfo info, NotBuiltScreenView view);
}

/// <summary>A window whose real screen is not built yet.</summary>
public sealed class NotBuiltWindow<TProps> : AWindowController<TProps>, INotBuiltScreen, IModalScreen where TProps : WindowProperties, new()
{
    public NotBuiltScreenView? view;

    /// <summary>The notice is a small card: it shows as a popup over what opened it, whatever the real screen will be.</summary>
    public bool IsModal => true;

    public void Configure(ScreenInfo info, NotBuiltScreenView screenView)
    {
        view = screenView;
        UIBuild.AddFades(this);
        isCantBack = info.CantBack;
        properties = new TProps { IsPopup = info.IsPopup, WindowQueuePriority = info.Queue, HideOnForegroundLost = true };
    }

    protected override void AddListeners() => view?.buttonOk?.onClick.AddListener(UI_Close);

    protected override void OnPropertiesSet() => view?.Fill(ScreenId, properties);
}

/// <summary>A panel whose real screen is not built yet.</summary>
public sealed class NotBuiltPanel<TProps> : APanelController<TProps>, INotBuiltScreen, IModalScreen where TProps : PanelProperties, new()
{
    public NotBuiltScreenView? view;
    public bool isModal;

    /// <summary>A full notice of a panel drawn under the windows or the top bar shows as a popup instead.</summary>
    public bool IsModal => isModal;

    public void Configure(ScreenInfo info, NotBuiltScreenView screenView)
    {
        view = screenView;
        UIBuild.AddFades(this);
        properties = new TProps { Priority = info.Priority };
        isModal = screenView.shownToPlayers
            && info.Priority is PanelPriority.None or PanelPriority.PanelForceground or PanelPriority.Prioritary;
    }

    protected override void AddListeners() => view?.buttonOk?.onClick.AddListener(Close);

    protected override void OnPropertiesSet() => view?.Fill(ScreenId, properties);

    public void Close() => UIController.Instance.HidePanel(ScreenId);
}

public static class NotBuiltScreenTemplate
{
    /// <summary>
    /// Panels that come up by themselves beside the home screen; their stand-in is a small strip under the
    /// top bar so it does not cover the home screen the player is looking at.
    /// </summary>
    public static readonly IReadOnlySet<string> CompactIds = new HashSet<string>(StringComparer.Ordinal) { ScreenIds.AccountPanel };

    public static GameObject Build(ScreenInfo info)
    {
        if (CompactIds.Contains(info.Id)) return BuildCompact(info);
        var root = UIBuild.ScreenRoot(info.Id);
        var view = root.AddComponent<NotBuiltScreenView>();
        var card = UIBuild.Card("Card", root.transform);
        card.gameObject.AddComponent<PopIn>();
        // Near the top, so the language window's sheet opened over it (the language showcase) leaves it in sight.
        UIBuild.Place(card.gameObject, new Vector2(0.5f, 0f), new Vector2(880f, 800f), new Vector2(0f, 60f));
        view.card = card.rectTransform;
        (view.cardHeight, view.developerCardHeight) = (540f, 800f);

        var title = UIBuild.Title("Title", card.transform, "");
        UIBuild.Place(title.gameObject, new Vector2(0.5f, 0f), new Vector2(800f, 120f), new Vector2(0f, 40f));
        view.title = LocalizeHelper.On(title, NotBuiltScreenText.Category, NotBuiltScreenText.TitleKey);

        var message = UIBuild.Label("Message", card.transform, "", 42f);
        UIBuild.Place(message.gameObject, new Vector2(0.5f, 0f), new Vector2(800f, 200f), new Vector2(0f, 170f));
        view.message = LocalizeHelper.On(message, NotBuiltScreenText.Category, NotBuiltScreenText.MessageKey);

        view.info = UIBuild.Label("Info", card.transform, info.Id, 28f, color: UIPalette.TextSubtle);
        UIBuild.Place(view.info.gameObject, new Vector2(0.5f, 0f), new Vector2(800f, 250f), new Vector2(0f, 380f));

        view.buttonOk = UIBuild.Button("ButtonOk", card.transform, new Vector2(360f, 120f), out var caption, ButtonStyle.Primary);
        UIBuild.Place(view.buttonOk.gameObject, new Vector2(0.5f, 1f), new Vector2(360f, 120f), new Vector2(0f, -40f));
        LocalizeHelper.On(caption, LocalizedLabel.DefaultCategory, "ok");

        return Finish(root, info, view);
    }

    private static GameObject BuildCompact(ScreenInfo info)
    {
        var root = UIBuild.ScreenRoot(info.Id);
        var view = root.AddComponent<NotBuiltScreenView>();
        view.shownToPlayers = false;
        var card = UIBuild.Card("Card", root.transform);
        UIBuild.Place(card.gameObject, new Vector2(0f, 0f), new Vector2(520f, 96f), new Vector2(16f, 190f));

        var title = UIBuild.Label("Title", card.transform, "", 30f, weight: FontWeight.Bold);
        UIBuild.Place(title.gameObject, new Vector2(0.5f, 0f), new Vector2(490f, 44f), new Vector2(0f, 6f));
        view.title = LocalizeHelper.On(title, NotBuiltScreenText.Category, NotBuiltScreenText.DevTitleKey);
        view.info = UIBuild.Label("Info", card.transform, info.Id, 22f, color: UIPalette.TextSubtle);
        UIBuild.Place(view.info.gameObject, new Vector2(0.5f, 0f), new Vector2(490f, 40f), new Vector2(0f, 50f));
        return Finish(root, info, view);
    }

    private static GameObject Finish(GameObject root, ScreenInfo info, NotBuiltScreenView view)
    {
        var kind = info.IsWindow ? typeof(NotBuiltWindow<>) : typeof(NotBuiltPanel<>);
        var screen = (INotBuiltScreen)root.AddComponent(kind.MakeGenericType(info.Record));
        screen.Configure(info, view);
        return root;
    }
}
