/*
 * Two components connect the settings widgets to SettingsModel, which reads and writes every value
 * through the home services. SettingsPanel wires its buttons in AddListeners and refreshes the
 * device id and button visibility in OnEnable. PanelSettingsSystem wires sliders, toggles and
 * buttons in Start, then refills them from SettingsModel.Read on each enable and language change.
 * Each component makes its own model; the two need no shared state because the model keeps no
 * values.
 */
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;

namespace Qorv.UI;

/// <summary>
/// The settings panel: device id with copy, the social and policy buttons, the gift-code entry and the
/// developer button (developer mode only). The volumes, language and switches sit in <see cref="PanelSettingsSystem"/>.
/// </summary>
public sealed class SettingsPanel : APanelController
{
    public Button? buttonOpenCheat, buttonCopy, buttonClose;
    public Button? buttonReddit, buttonFacebook, buttonDiscord, buttonIns;
    public Button? buttonPrivacyPolicy;
    public GameObject? textGoogleAccount;
    public Button? buttonGiftCode;
    public UIText? textDeviceId;

    private SettingsModel? model;
    /// <summary>
    /// Made on first use and then kept, so HomeServices.Current is read once, at that moment.
    /// </summary>
    public SettingsModel Model => model ??= new SettingsModel(HomeServices.Current);

    protected override void AddListeners()
    {
        buttonOpenCheat?.onClick.AddListener(OpenCheat);
        buttonCopy?.onClick.AddListener(Copy);
        // One handler serves all four because they open the same address; a button left unset is
        // skipped.
        foreach (var social in new[] { buttonReddit, buttonFacebook, buttonDiscord, buttonIns })
            social?.onClick.AddListener(OpenLink);
        // The address is read at the tap, not here, so a page set after the listeners were added
        // is still the one opened.
        buttonPrivacyPolicy?.onClick.AddListener(static () => Qorv.Engine.Platform.UrlOpener.Open(GameServices.Current.PrivacyPage));
        buttonGiftCode?.onClick.AddListener(static () => HomeServices.Current.OpenScreen(HomeScreen.GiftCode));
        buttonClose?.onClick.AddListener(static () => HomeServices.Current.CloseSettings());
    }

    protected override void OnEnable()
    {
        var state = Model.Read();
        if (textDeviceId is not null) textDeviceId.text = state.DeviceId;
        // Hiding the button is only the visible half of the rule: SettingsModel.OpenCheat tests
        // IsTest again before it opens the screen.
        buttonOpenCheat?.gameObject.SetActive(state.ShowDeveloperButton);
        buttonPrivacyPolicy?.gameObject.SetActive(true);
        buttonGiftCode?.gameObject.SetActive(true);
        textGoogleAccount?.SetActive(true);
    }

    public void Copy() => Model.Copy();
    public void OpenCheat() => Model.OpenCheat();
    public void OpenLink() => Model.OpenLink();
    public void ShowComingSoon() => HomeServices.Current.Toast(HomeServices.Current.Localize("localize", "coming_soon"));
}

/// <summary>The volumes, the language, the two gameplay switches, feedback and the patch notes.</summary>
public sealed class PanelSettingsSystem : Component
{
    public Button? buttonSelectLanguage, buttonFeedback, buttonPatchNote;
    public Slider? sliderMusic, sliderSFX;
    public UIText? textLanguage;
    public Toggle? invertControlToggle, showTextDamageToggle;

    private SettingsModel? model;
    private SettingsModel Model => model ??= new SettingsModel(HomeServices.Current);

    protected override void Start()
    {
        sliderMusic?.onValueChanged.AddListener(ChangeMusic);
        sliderSFX?.onValueChanged.AddListener(ChangeSFX);
        buttonSelectLanguage?.onClick.AddListener(Model.ChangeLanguage);
        buttonFeedback?.onClick.AddListener(Model.ShowFeedbackPanel);
        buttonPatchNote?.onClick.AddListener(Model.ShowPatchNote);
        invertControlToggle?.onValueChanged.AddListener(Model.SetInvertControl);
        showTextDamageToggle?.onValueChanged.AddListener(Model.SetShowTextDamage);
    }

    protected override void OnEnable()
    {
        // The language caption is localized text, so it has to be read again when the language
        // changes.
        this.Listen(LanguageEvents.ChangeLanguage, static (self, _) => self.UpdateView());
        UpdateView();
    }

    public void UpdateView()
    {
        var state = Model.Read();
        if (textLanguage is not null) textLanguage.text = state.LanguageCaption;
        // Set without notifying: a plain set would raise onValueChanged and send the value just
        // read straight back through ChangeMusic or ChangeSFX.
        sliderMusic?.SetValueWithoutNotify(state.VolumeMusic);
        sliderSFX?.SetValueWithoutNotify(state.VolumeSound);
        LoadSettings(state);
    }

    private void LoadSettings(SettingsState state)
    {
        // Silent for the same reason as the sliders; only a tap by the player should reach
        // SetShowTextDamage or SetInvertControl.
        showTextDamageToggle?.SetIsOnWithoutNotify(state.ShowTextDamage);
        invertControlToggle?.SetIsOnWithoutNotify(state.InvertControl);
    }

    public void ChangeMusic(float value) => Model.ChangeMusic(value);
    public void ChangeSFX(float value) => Model.ChangeSFX(value);
}
