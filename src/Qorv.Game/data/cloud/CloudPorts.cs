using Qorv.Engine.Events;
using Qorv.Engine.Hosting;
using Qorv.Engine.Tasks;
using Qorv.App;

namespace Qorv.Data;

/// <summary>The cloud bookkeeping of the save (manual turns, first-of-day flag, last download).</summary>
public interface ICloudSaveBook
{
    long LastManualSaveTime { get; set; }
    int RequestSaveCountInDay { get; set; }
    bool FirstTimeSavedInDay { get; set; }
    long LastLoadTime { get; set; }
    string? LastDeviceId { get; set; }
    string? PackageName { get; set; }

    /// <summary>Writes the bookkeeping record to the preference store.</summary>
    void Save();
}

/// <summary>A downloaded aggregate that has been read, not yet applied.</summary>
public sealed class CloudCopy(string allData, string? lastDeviceId, bool hasSaveLoadEntry)
{
    public string AllData { get; } = allData;
    /// <summary>The device that made the copy, from its bookkeeping entry.</summary>
    public string? LastDeviceId { get; } = lastDeviceId;
    public bool HasSaveLoadEntry { get; } = hasSaveLoadEntry;
}

/// <summary>What the cloud copy needs of the player records.</summary>
public interface ICloudRecords
{
    ICloudSaveBook Book { get; }

    /// <summary>"Now" of the records: the server time once known, else the last online time.</summary>
    long Now();

    /// <summary>Whether a trusted (server) time exists yet; without one "now" is only the last online time.</summary>
    bool IsTimeKnown();

    string DeviceId { get; }
    string AppId { get; }

    /// <summary>Rebuilds "ALL_DATA" from every record and returns it.</summary>
    string BuildAllData();

    /// <summary>Reads an aggregate without changing anything; false (with a reason) when it is not one.</summary>
    bool TryRead(string allData, out CloudCopy? copy, out string? error);

    /// <summary>Takes the copy's bookkeeping entry into the local bookkeeping record only.</summary>
    bool TrySyncBook(CloudCopy copy, out string? error);

    /// <summary>Applies the whole aggregate, all or nothing.</summary>
    bool TryApplyAll(CloudCopy copy, out string? error);

    /// <summary>Writes the signed-in identity into the account record (in memory).</summary>
    void SetAccount(string id, string email, string name);

    /// <summary>Wipes the store and starts every record from its defaults.</summary>
    void ResetToDefaults();
}

/// <summary>The screens and app controls the cloud code drives.</summary>
public interface ICloudUi
{
    void ShowToast(string message);
    void ShowPopupWaiting();
    void ShowPopupNotification(string message);
    void ShowPopupConfirm(string message, string? title, Action? confirm, Action? cancel);
    void OpenGiftCode();

    /// <summary>Relaunches the app (in process on the desktop).</summary>
    void RestartApp();

    /// <summary>Back to the loading scene, which runs the start-up again.</summary>
    void ResetScene();
}

/// <summary>Texts of sign-in, the cloud copy and the account screens (category "common").</summary>
public static class CloudText
{
    public const string Category = "common";

    public static string Get(string key) => GameServices.Current.Localize(Category, key);

    /// <summary>Format: {0} whole minutes until the next manual save.</summary>
    public const string MinutesLeft = "minutes_left";
    /// <summary>A manual save asked before a trusted time exists.</summary>
    public const string TimeNotKnown = "time_not_known";
    public const string OutOfSaveTurn = "out_of_save_turn";
    public const string SyncDataSuccess = "sync_data_success";
    public const string SyncDataFail = "sync_data_fail";
    public const string DownloadDataFail = "download_data_fail";
    public const string CalmDown = "calm_down_bro";
    public const string WarningOverrideData = "warning_override_data";
    public const string Warning = "warning";
    public const string LoginSuccess = "login_success";
    public const string LoginFail = "login_fail";
    public const string SigningAs = "signing_as";
    public const string NotBinding = "not_binding";
    public const string Binding = "binding";
    public const string SignIn = "account_sign_in";
    public const string SignOut = "account_sign_out";
    public const string SaveData = "account_save";
    public const string GiftCode = "account_gift_code";
    public const string LinkAccountTitle = "link_account_title";
    public const string LinkAccountMessage = "link_account_message";
    public const string LinkAccountButton = "link_account_button";
    public const string EntryTitle = "account_entry_title";
    public const string EntryName = "account_entry_name";
    public const string EntryEmail = "account_entry_email";
    public const string EntryHint = "account_entry_hint";
    public const string EntryConfirm = "account_entry_confirm";
    public const string EntryCancel = "account_entry_cancel";
    public const string EntryInvalid = "account_entry_invalid";

    /// <summary>Every key above.</summary>
    public static IEnumerable<string> AllKeys =>
        typeof(CloudText).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name != nameof(Category))
            .Select(f => (string)f.GetValue(null)!);
}

/// <summary>Event names of sign-in and the cloud copy.</summary>
public static class CloudEvents
{
    public const string CloseWaiting = GameEvents.CloseWaiting;
    public const string LoginSuccess = GameEvents.LoginSuccess;
    public const string InitSuccess = GameEvents.InitSuccess;
    public const string InternetNotReach = GameEvents.InternetNotReach;
    public const string Toast = GameEvents.Toast;

    public static void EmitCloseWaiting() => EventBus.Emit(CloseWaiting);
}

/// <summary>
/// The storage and identity services finish their tasks on worker threads; awaiting this moves the rest of
/// the method onto the main thread (posted to the engine's main-thread context).
/// </summary>
public readonly struct MainThreadHop(SynchronizationContext? context)
{
    /// <summary>The running loop's context, or none (then code simply continues where it is).</summary>
    public static MainThreadHop Current => new(CurrentContext);

    public static SynchronizationContext? CurrentContext => GameLoop.Current?.Context;

    public Awaiter GetAwaiter() => new(context);

    public readonly struct Awaiter(SynchronizationContext? context) : System.Runtime.CompilerServices.INotifyCompletion
    {
        public bool IsCompleted =>
            context is null || (context is MainThreadContext main ? main.IsMainThread : SynchronizationContext.Current == context);

        public void OnCompleted(Action continuation) => context!.Post(static s => ((Action)s!)(), continuation);

        public void GetResult() { }
    }
}
