using Qorv.Engine.Platform;
using Qorv.App;

namespace Qorv.UI;

/// <summary>What the settings panel shows; each value is read again from its owner on every opening.</summary>
public readonly record struct SettingsState(
    string DeviceId, bool ShowDeveloperButton, string LanguageCaption, float VolumeMusic, float VolumeSound,
    bool InvertControl, bool ShowTextDamage);

/// <summary>
/// The settings panel's rules. It keeps nothing of its own: the volumes belong to the audio manager, the
/// switches to the app manager and the language to the language window.
/// </summary>
public sealed class SettingsModel
{
    private readonly IHomeServices services;

    public SettingsModel(IHomeServices services) => this.services = services;

    public SettingsState Read() => new(
        services.DeviceId,
        services.IsTest,
        services.Localize("common", services.CultureName),
        services.VolumeMusic,
        services.VolumeSound,
        services.IsInvertControl,
        services.IsShowTextDamage);

    public void ChangeMusic(float value) => services.SetVolumeMusic(value);
    public void ChangeSFX(float value) => services.SetVolumeSound(value);
    public void SetInvertControl(bool on) => services.SetInvertControl(on);
    public void SetShowTextDamage(bool on) => services.SetShowTextDamage(on);

    /// <summary>Puts the device id on the clipboard, exactly as shown.</summary>
    public void Copy() => Clipboard.SetText(services.DeviceId);

    /// <summary>The game's social page (one address for every social button); nothing without an opener.</summary>
    public bool OpenLink() => UrlOpener.Open(GameServices.Current.SocialPage);

    public void OpenCheat()
    {
        if (services.IsTest) services.OpenScreen(HomeScreen.Cheat);
    }

    public void ChangeLanguage() => services.OpenScreen(HomeScreen.ChooseLanguage);
    public void ShowFeedbackPanel() => services.OpenScreen(HomeScreen.Feedback);
    public void ShowPatchNote() => services.OpenScreen(HomeScreen.PatchNote);
}
