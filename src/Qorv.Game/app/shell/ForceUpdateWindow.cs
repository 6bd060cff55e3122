/*
 * Builds and drives the popup that tells the player a newer version is needed. BuildTemplate
 * assembles the object tree and stores the label and button in the fields that the instance
 * methods use later. When properties arrive, the label is filled from the localized format, the
 * running version and the requested one.
 */
using System.Globalization;
using System.Numerics;
using Qorv.Engine.Platform;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.Localization;
using L10n = Qorv.Localization.Localization;
using Qorv.UI;

namespace Qorv.App;

/// <summary>Asks for the update to the version the remote configuration names; its one button opens the store
/// page. It has no close control.</summary>
public sealed class ForceUpdateWindow : AWindowController<ForceUpdateProperties>
{
    public UIText? textVersion;
    public Button? buttonUpdate;

    /// <summary>
    /// The address is looked up at each click, and the handler leaves the window open.
    /// </summary>
    protected override void AddListeners() =>
        buttonUpdate?.onClick.AddListener(() => UrlOpener.Open(GameManager.Instance?.LinkStore ?? ShellSettings.StorePage));

    protected override void OnPropertiesSet()
    {
        if (textVersion is null) return;
        var format = L10n.Current.Get(TextKeys.Common.Category, TextKeys.Common.CheckVersion);
        textVersion.text = VersionText(format, GameServices.Current.AppVersion, properties.newVersion);
    }

    /// <summary>
    /// Placeholder {0} takes the installed version and {1} the new one: "{0} &lt; {1}" with 1.2 and
    /// 1.3 gives "1.2 &lt; 1.3". A format asking for {2} throws and comes back unformatted.
    /// </summary>
    public static string VersionText(string format, string appVersion, string newVersion)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, appVersion, newVersion); }
        // check-texts holds every language to English's placeholders; a hand-edited table still shows its words.
        catch (FormatException) { return format; }
    }

    public static GameObject BuildTemplate()
    {
        var root = UIBuild.ScreenRoot(ScreenIds.ForceUpdateWindow);
        var window = root.AddComponent<ForceUpdateWindow>();
        // The loading and battle back-key handlers answer this flag with a toast instead of
        // closing the window.
        window.isCantBack = true;
        window.properties = new ForceUpdateProperties { IsPopup = true, HideOnForegroundLost = false };
        var card = UIBuild.Card("Card", root.transform);
        UIBuild.Place(card.gameObject, new Vector2(0.5f, 0.5f), new Vector2(880f, 620f));
        // Stays empty until OnPropertiesSet writes the versions.
        window.textVersion = UIBuild.Label("TextVersion", card.transform, "", 44f);
        window.textVersion.wrap = true;
        UIBuild.Place(window.textVersion.gameObject, new Vector2(0.5f, 0f), new Vector2(780f, 320f), new Vector2(0f, 60f));
        window.buttonUpdate = UIBuild.Button("ButtonUpdate", card.transform, new Vector2(420f, 130f), out var caption, ButtonStyle.Primary);
        UIBuild.Place(window.buttonUpdate.gameObject, new Vector2(0.5f, 1f), new Vector2(420f, 130f), new Vector2(0f, -60f));
        LocalizeHelper.On(caption, TextKeys.Localize.Category, TextKeys.Localize.Update);
        return root;
    }
}
