/*
 * Shows whether a player is signed in and offers the matching account actions. Create builds the
 * section and activates it, after which Awake wires the buttons and OnEnable subscribes to login
 * and language events. UpdateText is the single place that decides between the signed-in and the
 * signed-out look, from LoginManager's current user. The buttons hand their work to the login,
 * cloud and UI services; signing out ends in a delayed restart of the app.
 */
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Tasks;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>
/// The account section of a screen: whether the save is bound to an account, with sign-in, sign-out,
/// a manual cloud save and the gift-code panel.
/// </summary>
public sealed class ShowAccountInfoButton : Component
{
    public const float RestartDelaySeconds = 3f;
    /// <summary>
    /// Colour strings rather than colour values, because they are written into the rich-text tag
    /// around the binding text.
    /// </summary>
    private const string BoundColor = UIPalette.GainTag;
    private const string UnboundColor = UIPalette.LossTag;

    public Button? loginBtn;
    public Button? loginAppleBtn;
    public Button? logoutBtn;
    public Button? buttonSaveData;
    public Button? buttonGiftCode;
    public UIText? accountInfoText;
    public UIText? textBinding;

    // Captions of the buttons, refreshed with the view (the language may have changed meanwhile).
    public UIText? loginCaption;
    public UIText? logoutCaption;
    public UIText? saveCaption;
    public UIText? giftCodeCaption;

    /// <summary>
    /// Read from CloudServices at each use, not stored, and null when no cloud UI is there; callers
    /// have to allow for that.
    /// </summary>
    private static ICloudUi? Ui => CloudServices.Ui;

    protected override void Awake()
    {
        loginBtn?.onClick.AddListener(LoginGoogle);
        loginAppleBtn?.onClick.AddListener(LoginApple);
        logoutBtn?.onClick.AddListener(Logout);
        buttonSaveData?.onClick.AddListener(SaveData);
        buttonGiftCode?.onClick.AddListener(OpenGiftCode);
    }

    protected override void OnEnable()
    {
        // LoginGoogle does not redraw the section itself; the signed-in look appears when this
        // event arrives.
        this.Listen(CloudEvents.LoginSuccess, static (self, _) => self.UpdateText());
        // The section stays open while the language changes under it (Settings -> Language).
        this.Listen(LanguageEvents.ChangeLanguage, static (self, _) => self.UpdateText());
        UpdateText();
    }

    /// <summary>
    /// Can be called at any time: it reads the user and the language anew and sets the whole
    /// section. Without a LoginManager the section shows as signed out.
    /// </summary>
    public void UpdateText()
    {
        if (loginCaption is not null) loginCaption.text = CloudText.Get(CloudText.SignIn);
        if (logoutCaption is not null) logoutCaption.text = CloudText.Get(CloudText.SignOut);
        if (saveCaption is not null) saveCaption.text = CloudText.Get(CloudText.SaveData);
        if (giftCodeCaption is not null) giftCodeCaption.text = CloudText.Get(CloudText.GiftCode);

        var user = LoginManager.Instance?.signedInUser;
        if (user is null)
        {
            SetLoggedOutUI();
            return;
        }
        // An account without an e-mail counts as signed in. Only a non-empty e-mail lacking the
        // at-sign is refused: "" and "a@b" pass, "guest" does not. The refusal changes what is
        // shown and does not sign the user out.
        if (string.IsNullOrEmpty(user.Email) || user.Email.Contains('@'))
        {
            SetLoggedInUI(user);
            return;
        }
        Log.Warning("The signed-in account has an e-mail without an at-sign; shown as signed out");
        SetLoggedOutUI();
    }

    /// <summary>
    /// Leaves the Google button visible and usable, and hides sign-out and cloud save. The
    /// gift-code button is not touched in either state.
    /// </summary>
    public void SetLoggedOutUI()
    {
        if (accountInfoText is not null) accountInfoText.text = CloudText.Get(CloudText.SigningAs);
        if (textBinding is not null) textBinding.text = "<color=" + UnboundColor + ">" + CloudText.Get(CloudText.NotBinding) + "</color>";
        AccountUiBuild.SetShown(logoutBtn, false);
        AccountUiBuild.SetShown(buttonSaveData, false);
        if (loginBtn is not null) loginBtn.interactable = true;
        if (loginAppleBtn is not null) loginAppleBtn.interactable = true;
        AccountUiBuild.SetShown(loginAppleBtn, false);
        AccountUiBuild.SetShown(loginBtn, false);
        AccountUiBuild.SetShown(loginBtn, true);
    }

    /// <summary>
    /// DisplayName is put in as it is. Sign-in gives way to sign-out and save, which occupy the
    /// same row.
    /// </summary>
    public void SetLoggedInUI(IdentityUser user)
    {
        if (accountInfoText is not null) accountInfoText.text = CloudText.Get(CloudText.SigningAs) + " " + user.DisplayName;
        if (textBinding is not null) textBinding.text = "<color=" + BoundColor + ">" + CloudText.Get(CloudText.Binding) + "</color>";
        AccountUiBuild.SetShown(loginBtn, false);
        AccountUiBuild.SetShown(loginAppleBtn, false);
        AccountUiBuild.SetShown(logoutBtn, true);
        AccountUiBuild.SetShown(buttonSaveData, true);
        // Undone by SetLoggedOutUI, which makes the button interactable again.
        if (loginBtn is not null) loginBtn.interactable = false;
    }

    public void LoginGoogle()
    {
        Ui?.ShowPopupWaiting();
        // Both callbacks close the waiting popup opened above, and the second adds the failure
        // toast. A new way out of the sign-in must close it too, or the popup would stay up.
        _ = GameServicesLoginManager.SignInWithGoogle(CloudEvents.EmitCloseWaiting, () =>
        {
            CloudEvents.EmitCloseWaiting();
            Ui?.ShowToast(CloudText.Get(CloudText.LoginFail));
        });
    }

    /// <summary>The other mobile platform's sign-in is not served here.</summary>
    public void LoginApple()
    {
        Log.Info("Sign-in with the other platform's accounts was asked for");
        Log.Info("That sign-in is not available on this platform");
    }

    /// <summary>Signs out (the local data stays) and relaunches a little later, with the waiting popup meanwhile.</summary>
    public void Logout()
    {
        // The callback is empty because the restart does not wait for it; it follows from the
        // fixed delay below.
        GameServicesLoginManager.OnGoogleLogout(static () => { });
        Ui?.ShowPopupWaiting();
        _ = RestartAfterDelay(RestartDelaySeconds);
    }

    public static async Task RestartAfterDelay(float delaySeconds)
    {
        // Unscaled, so a paused or slowed game clock does not hold the restart back.
        await GameTask.Delay(delaySeconds, TimerClock.Unscaled);
        // Looked up after the wait, so the restart goes to the UI in place at that moment; if
        // there is none, the failure is logged.
        if (Ui is { } ui) ui.RestartApp();
        else Log.Error("Nothing can relaunch the app");
    }

    public void SaveData() => _ = CloudUtility.PushData(true, false, false, "none", true);

    public void OpenGiftCode() => Ui?.OpenGiftCode();

    /// <summary>The section as a block of <paramref name="width"/> x 400 under <paramref name="parent"/>, placed from its top-left.</summary>
    public static ShowAccountInfoButton Create(Transform parent, float x, float y, float width = 900f)
    {
        var root = AccountUiBuild.Box("AccountSection", parent, x, y, width, 400, PanelStyle.Panel);
        // Inactive while it is put together, so its wiring runs once everything is in place.
        root.gameObject.SetActive(false);
        var section = root.gameObject.AddComponent<ShowAccountInfoButton>();
        // A margin of 30 on each side: a width of 900 leaves 840.
        var inner = width - 60;
        section.accountInfoText = AccountUiBuild.Label("AccountInfo", root.transform, 30, 20, inner, 70, 42, Qorv.Engine.Text.HorizontalAlign.Left);
        section.textBinding = AccountUiBuild.Label("Binding", root.transform, 30, 95, inner, 60, 36, Qorv.Engine.Text.HorizontalAlign.Left);
        // Two equal buttons with a gap of 30: from 840 each gets 405. Sign-out then spans 30 to
        // 435 and save 465 to 870, which ends at the right margin.
        var half = (inner - 30) / 2;
        section.loginBtn = AccountUiBuild.Button("Login", root.transform, 30, 180, inner, 90, ButtonStyle.Primary, out section.loginCaption);
        // Lies exactly over the Google button, and sign-out and save share that row as well. The
        // two look methods must therefore keep the groups from being shown together. Its caption
        // is discarded, so no text is set on it.
        section.loginAppleBtn = AccountUiBuild.Button("LoginApple", root.transform, 30, 180, inner, 90, ButtonStyle.Secondary, out _);
        section.logoutBtn = AccountUiBuild.Button("Logout", root.transform, 30, 180, half, 90, ButtonStyle.Cancel, out section.logoutCaption);
        section.buttonSaveData = AccountUiBuild.Button("SaveData", root.transform, 60 + half, 180, half, 90, ButtonStyle.Primary, out section.saveCaption);
        section.buttonGiftCode = AccountUiBuild.Button("GiftCode", root.transform, 30, 290, inner, 90, ButtonStyle.Secondary, out section.giftCodeCaption);
        // The texts are still blank here; OnEnable fills them through UpdateText once the section
        // is active.
        root.gameObject.SetActive(true);
        return section;
    }
}
