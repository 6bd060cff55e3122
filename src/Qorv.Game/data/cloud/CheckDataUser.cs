using Qorv.Engine.Diagnostics;
using Qorv.App;

namespace Qorv.Data;

/// <summary>
/// Developer tool on one named cloud object: pull it onto this device (replacing the local data) or overwrite it
/// with a given text. None of the request rules or the device check apply. It exists only in developer mode.
/// </summary>
public sealed class CheckDataUser
{
    private readonly ICloudObjectStore store;
    private readonly ICloudRecords records;
    private readonly ICloudUi ui;
    private readonly SynchronizationContext? mainThread;

    private CheckDataUser(ICloudObjectStore store, ICloudRecords records, ICloudUi ui, SynchronizationContext? mainThread)
    {
        this.store = store;
        this.records = records;
        this.ui = ui;
        this.mainThread = mainThread;
    }

    /// <summary>The object name inside the player-saves folder.</summary>
    public string fileName = "";

    /// <summary>The text <see cref="PushData"/> uploads, normally an "ALL_DATA" aggregate.</summary>
    public string dataOverride = "";

    /// <summary>The tool, or null outside developer mode.</summary>
    public static CheckDataUser? Create(ICloudObjectStore store, ICloudRecords records, ICloudUi ui, SynchronizationContext? mainThread = null)
    {
        if (!GameServices.Current.DeveloperMode) return null;
        return new CheckDataUser(store, records, ui, mainThread ?? MainThreadHop.CurrentContext);
    }

    /// <summary>Overwrites the object with <see cref="dataOverride"/>; true when it reached the store.</summary>
    public async Task<bool> PushData()
    {
        if (!Allowed(out var name)) return false;
        var bytes = Utils.ObjectToByteArray(dataOverride ?? "")!;
        Exception? fault = null;
        try
        {
            await store.PutAsync(name, bytes).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            fault = ex;
        }
        await new MainThreadHop(mainThread);
        if (fault is null) return true;
        Log.Warning("Cloud save check: upload did not finish");
        Log.Warning(fault is OperationCanceledException ? "The upload was cancelled" : $"{fault.GetType().Name}: {fault.Message}");
        return false;
    }

    public void SyncData() => _ = GetDatas(false);

    /// <summary>Pulls the object and applies it here, all or nothing; true when applied.</summary>
    public async Task<bool> GetDatas(bool isReloadScene)
    {
        if (!Allowed(out var name)) return false;
        var last = records.Book.LastLoadTime;
        if (last != 0 && records.Now() - last < CloudStorageManager.DownloadSpacing)
        {
            ui.ShowPopupNotification(CloudText.Get(CloudText.CalmDown));
            return false;
        }

        byte[]? bytes = null;
        Exception? fault = null;
        try
        {
            bytes = await store.GetAsync(name, CloudStorageManager.MaxDownloadBytes).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            fault = ex;
        }
        await new MainThreadHop(mainThread);

        if (fault is OperationCanceledException) return false;
        if (fault is not null)
        {
            Log.Warning($"Cloud save check: download failed: {fault.GetType().Name}: {fault.Message}");
            return false;
        }
        string text;
        try
        {
            text = Utils.ByteArrayToObject<string>(bytes!);
        }
        catch (Exception ex) when (ex is System.Runtime.Serialization.SerializationException or InvalidCastException)
        {
            Log.Warning("Cloud save check: the object is not one text: " + ex.GetType().Name);
            return false;
        }
        if (!records.TryRead(text, out var copy, out var error) || !records.TryApplyAll(copy!, out error))
        {
            Log.Warning("Cloud save check: the object was not applied: " + error);
            return false;
        }
        return true;
    }

    private bool Allowed(out string name)
    {
        name = fileName?.Trim() ?? "";
        if (!GameServices.Current.DeveloperMode)
        {
            Log.Warning("The cloud save check tool needs developer mode");
            return false;
        }
        if (CloudObjectName.IsValid(name)) return true;
        Log.Warning("Cloud save check: not a valid object name");
        return false;
    }
}
