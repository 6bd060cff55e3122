using Qorv.Engine.Diagnostics;
using Qorv.Engine.Platform;
using Qorv.App;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>The account screens' place in the screen catalogue, and the screens the cloud code drives through the hub.</summary>
public static class AccountScreens
{
    /// <summary>
    /// Sign-in and the cloud copy as the desktop runs them: the local account provider with the typed entry,
    /// the folder object store of the settings, the player records and the hub's screens. Call once the game
    /// loop exists and before the hub starts.
    /// </summary>
    public static void StartCloud()
    {
        Register();
        var folder = UserDataFolder.Path;
        CloudServices.Start(folder, SettingsFile.Load(folder), new PlayerRecordsForCloud(), new UIControllerCloudUi(),
            new AccountEntryPrompt());
        // Once only, however often the app starts in this process.
        AppShell.Restarted -= CloudServices.Relaunch;
        AppShell.Restarted += CloudServices.Relaunch;
    }

    /// <summary>Puts the link popup and the cloud save check tool into the catalogue; call before the hub starts.</summary>
    public static void Register()
    {
        ScreenCatalog.AddScreen(ScreenIds.PopupLinkAccountPanel, PopupLinkAccountPanel.BuildTemplate);
        ScreenCatalog.AddDevScreen(CloudSaveCheckWindow.Id, CloudSaveCheckWindow.BuildTemplate);
    }
}

/// <summary>The cloud code's screens, through the UI hub.</summary>
public sealed class UIControllerCloudUi : ICloudUi
{
    public void ShowToast(string message) => UIController.Instance.ShowToast(message);

    public void ShowPopupWaiting() => UIController.Instance.ShowPopupWaiting();

    public void ShowPopupNotification(string message) => UIController.Instance.ShowPopupNotification(message);

    public void ShowPopupConfirm(string message, string? title, Action? confirm, Action? cancel) =>
        UIController.Instance.ShowPopupConfirm(message, title, confirm, cancel);

    public void OpenGiftCode() => UIController.Instance.ShowGiftCode();

    public void RestartApp() => AppShell.Restart();

    public void ResetScene()
    {
        if (GameManager.Instance is { } game) game.ResetScene();
        else Log.Error("No app manager: the loading scene cannot be started again");
    }
}
