using Qorv.Engine.Events;
using Qorv.Engine.Platform;
using Qorv.App;

namespace Qorv.Data;

/// <summary>Starts sign-in and the cloud copy with the desktop stand-ins.</summary>
public static class CloudServices
{
    public static LocalAccountProvider? AccountProvider { get; private set; }

    /// <summary>The screens the cloud code and the account screens drive.</summary>
    public static ICloudUi? Ui { get; private set; }

    /// <summary>
    /// Opens the object store, makes the managers and then emits "InitSuccess": sign-in is ready, so a player
    /// remembered from an earlier run gets the day's first upload.
    /// </summary>
    public static void Start(string userDataFolder, SettingsFile settings, ICloudRecords records, ICloudUi ui,
        IAccountEntryPrompt prompt, SynchronizationContext? mainThread = null)
    {
        var provider = new LocalAccountProvider(userDataFolder, prompt);
        var store = new FolderObjectStore(CloudSettings.StoreRoot(settings, userDataFolder));
        Start(provider, provider, store, records, ui, mainThread);
        // A new process reads the remembered account from its file again.
        startAgain = () => Start(userDataFolder, settings, records, ui, prompt, mainThread);
    }

    public static void Start(IGameServicesPlatform gameServices, IIdentityService identity, ICloudObjectStore store,
        ICloudRecords records, ICloudUi ui, SynchronizationContext? mainThread = null)
    {
        AccountProvider = identity as LocalAccountProvider;
        Ui = ui;
        CloudStorageManager.Install(new CloudStorageManager(store, records, ui, mainThread));
        LoginManager.Create(identity, records);
        GameServicesLoginManager.Install(gameServices, identity, records, ui, mainThread);
        GameServices.Current.RequestForcedUpload = RequestForcedUpload;
        startAgain = () => Start(gameServices, identity, store, records, ui, mainThread);
        EventBus.Emit(CloudEvents.InitSuccess);
    }

    private static Action? startAgain;

    /// <summary>
    /// The in-process relaunch: the managers are dropped and started again as in a new process, so the user is
    /// read anew (a run that began without a network can be signed in after it) and the day's first upload
    /// gets its chance again.
    /// </summary>
    public static void Relaunch()
    {
        var again = startAgain;
        Stop();
        again?.Invoke();
    }

    private static readonly Action RequestForcedUpload = static () => _ = CloudUtility.PushData(false, false, true, "none", true);

    /// <summary>Drops the managers (the in-process relaunch starts them again).</summary>
    public static void Stop()
    {
        if (GameServices.Current.RequestForcedUpload == RequestForcedUpload) GameServices.Current.RequestForcedUpload = null;
        GameServicesLoginManager.Uninstall();
        LoginManager.Uninstall();
        CloudStorageManager.Uninstall();
        AccountProvider = null;
        Ui = null;
    }
}
