using System.Globalization;
using System.Runtime.Serialization;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Tasks;
using Qorv.Engine.Timing;
using Qorv.App;

namespace Qorv.Data;

/// <summary>How a download ended, carried from the worker thread to the main thread.</summary>
public readonly record struct CloudDownload(byte[]? Bytes, bool Cancelled, Exception? Fault)
{
    public bool Succeeded => Bytes is not null;
    public bool IsMissing => Fault is CloudObjectMissingException;
}

/// <summary>
/// The cloud copy of the player data: uploads under the manual, first-of-day and forced modes, downloads with
/// the device check, and the download after sign-in that asks before replacing local data. Every completion
/// is handled on the main thread.
/// </summary>
public sealed class CloudStorageManager
{
    public const long MaxDownloadBytes = 1048576;
    public const long ManualSaveSpacing = 7200;
    public const int ManualSavesPerDay = 3;
    public const long DownloadSpacing = 5;
    public const float RestartDelaySeconds = 3f;
    public static readonly TimeSpan DefaultOperationTimeout = TimeSpan.FromSeconds(30);

    private readonly ICloudObjectStore store;
    private readonly ICloudRecords records;
    private readonly ICloudUi ui;
    private readonly SynchronizationContext? mainThread;

    public CloudStorageManager(ICloudObjectStore store, ICloudRecords records, ICloudUi ui, SynchronizationContext? mainThread = null)
    {
        this.store = store;
        this.records = records;
        this.ui = ui;
        this.mainThread = mainThread ?? MainThreadHop.CurrentContext;
    }

    /// <summary>The one live manager, or null.</summary>
    public static CloudStorageManager? Instance { get; private set; }

    /// <summary>The reload flag of the most recent download request.</summary>
    public bool isReloadScene;

    /// <summary>How long a read or write of the store may take (on the unscaled clock) before it counts as failed.</summary>
    public TimeSpan OperationTimeout { get; set; } = DefaultOperationTimeout;

    public ICloudObjectStore Store => store;
    public ICloudRecords Records => records;
    public ICloudUi Ui => ui;

    /// <summary>Makes <paramref name="manager"/> the live one unless one exists already; returns the live one.</summary>
    public static CloudStorageManager Install(CloudStorageManager manager) => Instance ??= manager;

    internal static void Uninstall() => Instance = null;

    private MainThreadHop ToMainThread => new(mainThread);

    // ---- Upload ----

    /// <summary>Uploads the local save under the request rules; true when it reached the store. An automatic
    /// (forced or first-of-day) upload first reads the object: one written by another device since this device
    /// last synchronised is never replaced, the player is asked which copy to keep instead.</summary>
    public Task<bool> PushData(bool isMausualSave, bool isFirstTimeInDay, bool isForce, string deviceId) =>
        PushData(isMausualSave, isFirstTimeInDay, isForce, replaceOtherDevice: false);

    private async Task<bool> PushData(bool isMausualSave, bool isFirstTimeInDay, bool isForce, bool replaceOtherDevice)
    {
        var objectName = SignedInObjectName();
        if (objectName is null)
        {
            Log.Warning("Cloud upload skipped: no signed-in account");
            return false;
        }

        var book = records.Book;
        var manual = isMausualSave && !isForce;
        var turnTime = book.LastManualSaveTime;
        var turnCount = book.RequestSaveCountInDay;
        if (!CanRequestSave(isMausualSave, isFirstTimeInDay, isForce)) return false;
        if (!manual && !replaceOtherDevice && !await SharedOwnershipCheck(objectName)) return false;

        var bytes = Utils.ObjectToByteArray(records.BuildAllData())!;
        Exception? fault = null;
        var cancelled = false;
        try
        {
            await Bounded(async ct => { await store.PutAsync(objectName, bytes, ct).ConfigureAwait(false); return true; }).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            cancelled = true;
        }
        catch (Exception ex)
        {
            fault = ex;
        }
        await ToMainThread;

        if (cancelled || fault is not null)
        {
            Log.Warning("Cloud upload did not finish");
            Log.Warning(cancelled ? "The upload was cancelled" : $"{fault!.GetType().Name}: {fault.Message}");
            if (manual)
            {
                // The turn was taken for an upload that never happened: give it back.
                book.LastManualSaveTime = turnTime;
                book.RequestSaveCountInDay = turnCount;
                Toast(CloudText.SyncDataFail);
            }
            return false;
        }
        if (manual) Toast(CloudText.SyncDataSuccess);
        return true;
    }

    private Task<bool>? ownershipCheck;

    // Automatic uploads asked while one is still reading the cloud copy (the day's first and a forced one at start)
    // wait on that one read: a store that hangs is waited for, and reported, once.
    private async Task<bool> SharedOwnershipCheck(string objectName)
    {
        var check = ownershipCheck ??= MayReplace(objectName);
        try { return await check; }
        finally
        {
            if (ReferenceEquals(ownershipCheck, check)) ownershipCheck = null;
        }
    }

    /// <summary>
    /// Whether an automatic upload may replace the object: it is missing, unreadable, or was made by this device.
    /// A copy from another device (newer progress made there) gets the override question; a read that fails
    /// leaves the object alone, since nothing says whose it is.
    /// </summary>
    private async Task<bool> MayReplace(string objectName)
    {
        var current = await Download(objectName);
        if (!current.Succeeded)
        {
            if (current.IsMissing) return true;
            Log.Warning("Automatic cloud upload skipped: the cloud copy could not be read to check whose it is");
            return false;
        }
        string text;
        try
        {
            text = Utils.ByteArrayToObject<string>(current.Bytes!);
        }
        catch (Exception ex) when (ex is SerializationException or InvalidCastException)
        {
            // Not a copy of ours at all: replacing it loses nothing.
            return true;
        }
        if (!records.TryRead(text, out var copy, out _) || !copy!.HasSaveLoadEntry || copy.LastDeviceId == records.DeviceId)
            return true;
        Log.Warning("Automatic cloud upload held back: the cloud copy was made on another device");
        AskOverride(copy);
        return false;
    }

    /// <summary>The request rules: forced always; manual within its spacing and daily turns; first-of-day once a day.</summary>
    public bool CanRequestSave(bool isMausualSave, bool isFirstTimeInDay, bool isForce)
    {
        if (isForce) return true;
        var book = records.Book;
        if (isMausualSave)
        {
            if (!records.IsTimeKnown())
            {
                // The spacing cannot be judged without a trusted time; no turn is taken.
                Toast(CloudText.TimeNotKnown);
                return false;
            }
            var now = records.Now();
            var elapsed = now - book.LastManualSaveTime;
            if (elapsed < ManualSaveSpacing)
            {
                var minutes = (ManualSaveSpacing - elapsed) / 60;
                Toast(CloudText.MinutesLeft, minutes);
                return false;
            }
            if (book.RequestSaveCountInDay < ManualSavesPerDay)
            {
                // In memory only: the record reaches the store with its next save.
                book.LastManualSaveTime = now;
                book.RequestSaveCountInDay++;
                return true;
            }
            Toast(CloudText.OutOfSaveTurn);
            return false;
        }
        if (isFirstTimeInDay)
        {
            if (book.FirstTimeSavedInDay) return false;
            book.FirstTimeSavedInDay = true;
            book.Save();
            return true;
        }
        return false;
    }

    // ---- Download with the device check ----

    /// <summary>Downloads the signed-in player's copy and applies it when another device made it.</summary>
    public async Task GetDatas(bool isReloadScene)
    {
        this.isReloadScene = isReloadScene;
        if (TooSoon()) return;
        var objectName = SignedInObjectName();
        if (objectName is null)
        {
            Log.Warning("Cloud download skipped: no signed-in account");
            CloudEvents.EmitCloseWaiting();
            return;
        }
        await OnGetBytesAsync(await Download(objectName));
    }

    /// <summary>The same download for an object the caller names; a developer tool, without the 5 s guard.</summary>
    public async Task GetDataWithEmail(string email, bool isReloadScene)
    {
        this.isReloadScene = isReloadScene;
        if (!GameServices.Current.DeveloperMode)
        {
            Log.Warning("Reading another account's cloud copy needs developer mode");
            CloudEvents.EmitCloseWaiting();
            return;
        }
        var objectName = email?.Trim() ?? "";
        if (!CloudObjectName.IsValid(objectName))
        {
            Log.Warning("Not a valid cloud object name");
            Toast(CloudText.DownloadDataFail);
            CloudEvents.EmitCloseWaiting();
            return;
        }
        await OnGetBytesAsync(await Download(objectName));
    }

    /// <summary>The device check and apply step of a finished download; always ends with "CloseWaiting".</summary>
    public async Task OnGetBytesAsync(CloudDownload download)
    {
        await ToMainThread;
        try
        {
            if (!download.Succeeded)
            {
                ReportFailedDownload(download);
                return;
            }
            if (!TryReadCopy(download.Bytes!, out var copy)) return;

            if (copy!.HasSaveLoadEntry && copy.LastDeviceId == records.DeviceId)
            {
                // Our own copy: only its bookkeeping is taken over.
                if (!records.TrySyncBook(copy, out var syncError)) FailRead(syncError);
                return;
            }

            if (!records.TryApplyAll(copy, out var applyError))
            {
                FailRead(applyError);
                return;
            }
            var book = records.Book;
            book.LastLoadTime = records.Now();
            book.LastDeviceId = records.DeviceId;
            book.PackageName = records.AppId;
            book.Save();
            // The cloud copy now names this device.
            await PushData(false, false, true, replaceOtherDevice: true);
            if (isReloadScene) ui.ResetScene();
        }
        finally
        {
            CloudEvents.EmitCloseWaiting();
        }
    }

    // ---- Download after sign-in, with the question ----

    /// <summary>After an interactive sign-in: when a cloud copy exists, ask before it replaces the local data.
    /// Ends when the question is shown, not when it is answered.</summary>
    public async Task GetDatasWarning()
    {
        if (TooSoon()) return;
        var objectName = SignedInObjectName();
        if (objectName is null)
        {
            CloudEvents.EmitCloseWaiting();
            return;
        }
        var download = await Download(objectName);
        if (!download.Succeeded)
        {
            ReportFailedDownload(download);
            CloudEvents.EmitCloseWaiting();
            return;
        }
        // Read it before asking, so the player is never asked about a copy that cannot be applied.
        if (!TryReadCopy(download.Bytes!, out var copy))
        {
            CloudEvents.EmitCloseWaiting();
            return;
        }
        CloudEvents.EmitCloseWaiting();
        AskOverride(copy!);
    }

    /// <summary>The override question: confirm takes the cloud copy and relaunches, cancel uploads the local data.</summary>
    private void AskOverride(CloudCopy copy) =>
        ui.ShowPopupConfirm(CloudText.Get(CloudText.WarningOverrideData), CloudText.Get(CloudText.Warning),
            () => _ = ConfirmOverride(copy), DeclineOverride);

    private async Task ConfirmOverride(CloudCopy copy)
    {
        if (!records.TryApplyAll(copy, out var error))
        {
            FailRead(error);
            CloudEvents.EmitCloseWaiting();
            return;
        }
        records.Book.LastLoadTime = records.Now();
        records.Book.Save();
        CloudEvents.EmitCloseWaiting();
        ui.ShowPopupWaiting();
        await GameTask.Delay(RestartDelaySeconds, TimerClock.Unscaled);
        ui.RestartApp();
    }

    private void DeclineOverride()
    {
        // The player chose the local data: it replaces the other device's copy.
        _ = PushData(false, false, true, replaceOtherDevice: true);
        records.Book.LastLoadTime = records.Now();
        CloudEvents.EmitCloseWaiting();
    }

    // ---- Existence check ----

    /// <summary>Whether the signed-in player's object can be downloaded.</summary>
    public async Task<bool> HaveSavedData()
    {
        var objectName = SignedInObjectName();
        if (objectName is null) return false;
        return (await Download(objectName)).Succeeded;
    }

    // ---- Shared steps ----

    private static string? SignedInObjectName()
    {
        // Named by the account id: two accounts never share one object.
        var id = CloudUtility.GetSignedInUser?.UserId;
        return CloudObjectName.IsValid(id) ? id : null;
    }

    private bool TooSoon()
    {
        var last = records.Book.LastLoadTime;
        if (last == 0 || records.Now() - last >= DownloadSpacing) return false;
        Toast(CloudText.CalmDown);
        CloudEvents.EmitCloseWaiting();
        return true;
    }

    private async Task<CloudDownload> Download(string objectName)
    {
        CloudDownload result;
        try
        {
            result = new CloudDownload(await Bounded(ct => store.GetAsync(objectName, MaxDownloadBytes, ct)).ConfigureAwait(false), false, null);
        }
        catch (OperationCanceledException)
        {
            result = new CloudDownload(null, true, null);
        }
        catch (Exception ex)
        {
            result = new CloudDownload(null, false, ex);
        }
        await ToMainThread;
        return result;
    }

    /// <summary>
    /// A store call that does not finish within <see cref="OperationTimeout"/> fails with a
    /// <see cref="TimeoutException"/> (a real store can hang, the folder stand-in can block); it is asked to stop.
    /// </summary>
    private async Task<T> Bounded<T>(Func<CancellationToken, Task<T>> operation)
    {
        var stop = new CancellationTokenSource();
        var task = operation(stop.Token);
        try
        {
            return await task.WaitAsync(OperationTimeout, GameClocks.Unscaled).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            stop.Cancel();
            // Whatever the abandoned call ends with later is of no interest.
            _ = task.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
            throw new TimeoutException($"The cloud store did not answer within {OperationTimeout.TotalSeconds:0} s");
        }
    }

    /// <summary>A missing object is the normal case of an account without a copy: logged, not shown.</summary>
    private void ReportFailedDownload(CloudDownload download)
    {
        if (download.Cancelled) return;
        var fault = download.Fault!;
        Log.Warning($"Cloud download failed: {fault.GetType().Name}: {fault.Message}");
        if (!download.IsMissing) Toast(CloudText.DownloadDataFail);
    }

    /// <summary>The strict read: exactly one string record holding an aggregate; anything else is a failed download.</summary>
    private bool TryReadCopy(byte[] bytes, out CloudCopy? copy)
    {
        copy = null;
        string text;
        try
        {
            text = Utils.ByteArrayToObject<string>(bytes);
        }
        catch (Exception ex) when (ex is SerializationException or InvalidCastException)
        {
            FailRead("The cloud copy is not one text: " + ex.GetType().Name);
            return false;
        }
        if (records.TryRead(text, out copy, out var error)) return true;
        FailRead(error);
        return false;
    }

    private void FailRead(string? reason)
    {
        Log.Warning("The cloud copy was not applied: " + (reason ?? "unreadable"));
        Toast(CloudText.DownloadDataFail);
    }

    private void Toast(string key) => ui.ShowToast(CloudText.Get(key));

    private void Toast(string key, long argument)
    {
        var text = CloudText.Get(key);
        try
        {
            ui.ShowToast(string.Format(CultureInfo.InvariantCulture, text, argument));
        }
        catch (FormatException)
        {
            // A translation with broken placeholders (check-texts reports it) still tells the player something.
            ui.ShowToast(text);
        }
    }
}
