/*
 * Offers a popup whose button asks LoginManager for a Google login. BuildTemplate creates it with
 * blank texts, Start wires the button, and OnPropertiesSet fills in the wording. Login first shows
 * the waiting popup and then either hands over to LoginManager, whose callback hides this panel,
 * or closes both popups itself when there is no manager.
 */
using System.Numerics;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>The link popup: one button that fetches the cloud copy for a player who is already signed in.</summary>
public sealed class PopupLinkAccountPanel : APanelController
{
    public Button? buttonLogin;
    internal UIText? titleText;
    internal UIText? messageText;
    internal UIText? buttonCaption;

    protected override void Start() => buttonLogin?.onClick.AddListener(Login);

    /// <summary>
    /// Looks the texts up at each showing, so a language changed since the last one is picked up.
    /// </summary>
    protected override void OnPropertiesSet()
    {
        if (titleText is not null) titleText.text = CloudText.Get(CloudText.LinkAccountTitle);
        if (messageText is not null) messageText.text = CloudText.Get(CloudText.LinkAccountMessage);
        if (buttonCaption is not null) buttonCaption.text = CloudText.Get(CloudText.LinkAccountButton);
    }

    public void Login()
    {
        Log.Info("Link popup: fetching the cloud copy");
        CloudServices.Ui?.ShowPopupWaiting();
        if (LoginManager.Instance is not { } login)
        {
            // Nothing will answer: close what was opened.
            Hide();
            CloudEvents.EmitCloseWaiting();
            return;
        }
        // The callback ignores both of its arguments: the panel goes whatever the login reports.
        _ = login.GoogleLogin((_, _) => Hide(), true);
    }

    private void Hide()
    {
        // The login can answer late, when the panel has been destroyed or already hidden. The life
        // check comes first because gameObject may not be used on a destroyed component.
        if (this.IsLive() && gameObject.activeSelf) UIController.Instance.HidePanel(ScreenId);
    }

    public static GameObject BuildTemplate()
    {
        var root = UIBuild.ScreenRoot(ScreenIds.PopupLinkAccountPanel);
        var card = UIBuild.Card("Card", root.transform);
        UIBuild.Place(card.gameObject, new Vector2(0.5f, 0.5f), new Vector2(860, 560));
        var panel = root.AddComponent<PopupLinkAccountPanel>();
        panel.properties = new PanelProperties { Priority = PanelPriority.Package };
        UIBuild.AddFades(panel);

        panel.titleText = UIBuild.Title("Title", card.transform, "", UIType.Heading);
        UIBuild.Place(panel.titleText.gameObject, new Vector2(0.5f, 0f), new Vector2(780, 100), new Vector2(0, 30));
        panel.messageText = UIBuild.Label("Message", card.transform, "", 38);
        UIBuild.Place(panel.messageText.gameObject, new Vector2(0.5f, 0.5f), new Vector2(760, 200), new Vector2(0, -20));
        panel.buttonLogin = UIBuild.Button("ButtonLogin", card.transform, new Vector2(480, 110), out panel.buttonCaption, ButtonStyle.Primary);
        UIBuild.Place(panel.buttonLogin.gameObject, new Vector2(0.5f, 1f), new Vector2(480, 110), new Vector2(0, -40));
        return root;
    }
}
