using System.Text.Json;
using Qorv.Engine.Events;
using Qorv.Engine.Hosting;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Cloud;

/// <summary>The bookkeeping record of a fake device.</summary>
internal sealed class FakeBook : ICloudSaveBook
{
    public long LastManualSaveTime { get; set; }
    public int RequestSaveCountInDay { get; set; }
    public bool FirstTimeSavedInDay { get; set; }
    public long LastLoadTime { get; set; }
    public string? LastDeviceId { get; set; }
    public string? PackageName { get; set; }
    public int Saves;

    public void Save() => Saves++;

    public FakeBook Clone() => (FakeBook)MemberwiseClone();
}

/// <summary>
/// Player records of one simulated device: named JSON texts plus the bookkeeping, aggregated the way the game
/// does it (one text per record, the bookkeeping stamped with the device that built it).
/// </summary>
internal sealed class FakeRecords(string deviceId) : ICloudRecords
{
    public const string BookKey = "PlayerSaveLoad";

    public Dictionary<string, string> Texts { get; private set; } = new() { ["PlayerMoney"] = "{\"0\":100}" };
    public ICloudSaveBook Book => book;
    public FakeBook book = new();
    public long Clock = 1_000_000;
    public string DeviceId { get; } = deviceId;
    public string AppId => "com.qorv.game";
    public (string Id, string Email, string Name)? Account;
    public int Resets;

    public long Now() => Clock;

    /// <summary>Tests set this false to run before the server time arrived.</summary>
    public bool TimeKnown = true;

    public bool IsTimeKnown() => TimeKnown;

    public string BuildAllData()
    {
        book.LastDeviceId = DeviceId;
        book.PackageName = AppId;
        var all = new Dictionary<string, string>(Texts) { [BookKey] = JsonSerializer.Serialize(book) };
        return JsonSerializer.Serialize(all);
    }

    public bool TryRead(string allData, out CloudCopy? copy, out string? error)
    {
        var all = Parse(allData);
        var book = all is not null && all.TryGetValue(BookKey, out var bookText) ? Parse<FakeBook>(bookText) : null;
        var valid = all is not null && (book is not null || !all.ContainsKey(BookKey));
        copy = valid ? new CloudCopy(allData, book?.LastDeviceId, book is not null) : null;
        error = valid ? null : "not an aggregate";
        return valid;
    }

    private static Dictionary<string, string>? Parse(string text) => Parse<Dictionary<string, string>>(text);

    private static T? Parse<T>(string text) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(text); }
        catch (JsonException) { return null; }
    }

    public bool TrySyncBook(CloudCopy copy, out string? error)
    {
        error = null;
        var all = JsonSerializer.Deserialize<Dictionary<string, string>>(copy.AllData)!;
        book = JsonSerializer.Deserialize<FakeBook>(all[BookKey])!;
        return true;
    }

    public bool TryApplyAll(CloudCopy copy, out string? error)
    {
        error = null;
        var all = JsonSerializer.Deserialize<Dictionary<string, string>>(copy.AllData)!;
        if (all.Remove(BookKey, out var bookText)) book = JsonSerializer.Deserialize<FakeBook>(bookText)!;
        Texts = all;
        return true;
    }

    public void SetAccount(string id, string email, string name) => Account = (id, email, name);

    public void ResetToDefaults()
    {
        Resets++;
        Texts = new Dictionary<string, string>();
        book = new FakeBook();
    }

    /// <summary>Everything the device holds, for before/after comparisons.</summary>
    public string Snapshot() => JsonSerializer.Serialize(Texts) + "|" + JsonSerializer.Serialize(book);
}

/// <summary>Screens of a fake device: toasts, the waiting popup (closed by "CloseWaiting") and the confirm question.</summary>
internal sealed class FakeUi : ICloudUi, IDisposable
{
    private readonly Action<object?> onClose;
    private readonly int mainThreadId = Environment.CurrentManagedThreadId;

    public FakeUi()
    {
        onClose = _ =>
        {
            CheckThread();
            Waiting = false;
            Closes++;
        };
        EventBus.AddListener(CloudEvents.CloseWaiting, onClose);
    }

    public List<string> Toasts { get; } = new();
    public List<string> Notifications { get; } = new();
    public bool Waiting;
    public int Closes;
    public int Restarts;
    public int SceneResets;
    public (string Message, string? Title, Action? Confirm, Action? Cancel)? Question;
    public List<string> OffThreadCalls { get; } = new();

    public void ShowToast(string message)
    {
        CheckThread();
        Toasts.Add(message);
    }

    public void ShowPopupWaiting()
    {
        CheckThread();
        Waiting = true;
    }

    public void ShowPopupNotification(string message) => Notifications.Add(message);

    public void ShowPopupConfirm(string message, string? title, Action? confirm, Action? cancel)
    {
        CheckThread();
        Question = (message, title, confirm, cancel);
    }

    public void RestartApp() => Restarts++;

    public int GiftCodes;

    public void OpenGiftCode() => GiftCodes++;

    public void ResetScene() => SceneResets++;

    public void Answer(bool confirm)
    {
        var q = Question ?? throw new InvalidOperationException("No question was asked");
        Question = null;
        (confirm ? q.Confirm : q.Cancel)?.Invoke();
    }

    private void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != mainThreadId) OffThreadCalls.Add(Environment.StackTrace);
    }

    public void Dispose() => EventBus.RemoveListener(CloudEvents.CloseWaiting, onClose);
}

/// <summary>Answers the account entry with what the test set (null cancels).</summary>
internal sealed class ScriptedPrompt : IAccountEntryPrompt
{
    public LocalAccountEntry? Next = new("Ann", "ann@example.com");
    public int Asked;

    public void Ask(Action<LocalAccountEntry?> done)
    {
        Asked++;
        done(Next);
    }
}

/// <summary>An object store that can be told to fail or cancel its next calls.</summary>
internal sealed class ControlledStore(ICloudObjectStore inner) : ICloudObjectStore
{
    public Exception? FailPut;
    public bool CancelPut;
    /// <summary>Calls never finish and ignore their cancellation, as a hung store does.</summary>
    public bool Hang;
    public Func<byte[], byte[]>? Mangle;
    public int Puts;
    public int Gets;
    private int inFlight;

    public int InFlight => Volatile.Read(ref inFlight);

    public Task PutAsync(string objectName, byte[] bytes, CancellationToken ct = default)
    {
        Puts++;
        if (Hang) return new TaskCompletionSource().Task;
        return OffThread(async () =>
        {
            if (CancelPut) throw new OperationCanceledException();
            if (FailPut is { } fault) throw fault;
            await inner.PutAsync(objectName, bytes, ct).ConfigureAwait(false);
            return true;
        });
    }

    public Task<byte[]> GetAsync(string objectName, long maxBytes, CancellationToken ct = default)
    {
        Gets++;
        if (Hang) return new TaskCompletionSource<byte[]>().Task;
        return OffThread(async () =>
        {
            var bytes = await inner.GetAsync(objectName, maxBytes, ct).ConfigureAwait(false);
            return Mangle is { } mangle ? mangle(bytes) : bytes;
        });
    }

    /// <summary>Completes on a worker, as the real store does. The caller's continuation runs inside the
    /// completion, so by the time the call stops counting as in flight it has posted its main-thread part.</summary>
    private Task<T> OffThread<T>(Func<Task<T>> work)
    {
        Interlocked.Increment(ref inFlight);
        var done = new TaskCompletionSource<T>();
        _ = Task.Run(async () =>
        {
            try
            {
                await Task.Delay(1).ConfigureAwait(false);
                done.SetResult(await work().ConfigureAwait(false));
            }
            catch (OperationCanceledException)
            {
                done.SetCanceled();
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
            finally
            {
                Interlocked.Decrement(ref inFlight);
            }
        });
        return done.Task;
    }
}

/// <summary>One simulated device: its own data folder, records and screens, signing in with the local provider
/// against an object store that several devices may share.</summary>
internal sealed class CloudDevice : IDisposable
{
    public CloudDevice(HeadlessHost host, string dataFolder, ControlledStore store, string deviceId)
    {
        Host = host;
        DataFolder = dataFolder;
        Store = store;
        Records = new FakeRecords(deviceId);
        Prompt = new ScriptedPrompt();
        Ui = new FakeUi();
    }

    public HeadlessHost Host { get; }
    public string DataFolder { get; }
    public ControlledStore Store { get; }
    public FakeRecords Records { get; }
    public ScriptedPrompt Prompt { get; }
    public FakeUi Ui { get; }
    public LocalAccountProvider Provider { get; private set; } = null!;

    /// <summary>Starts this device's managers (the app starting on it).</summary>
    public CloudDevice Start()
    {
        CloudServices.Stop();
        Provider = new LocalAccountProvider(DataFolder, Prompt);
        CloudServices.Start(Provider, Provider, Store, Records, Ui, Host.Loop.Context);
        return this;
    }

    public CloudStorageManager Manager => CloudStorageManager.Instance!;

    /// <summary>The account section's sign-in: waiting popup, then the interactive sign-in.</summary>
    public void SignIn()
    {
        Ui.ShowPopupWaiting();
        Run(GameServicesLoginManager.SignInWithGoogle(CloudEvents.EmitCloseWaiting, () =>
        {
            CloudEvents.EmitCloseWaiting();
            Ui.ShowToast(CloudText.Get(CloudText.LoginFail));
        }));
    }

    /// <summary>Steps frames until the task and every upload it started without waiting have finished.</summary>
    public void Run(Task task)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!(task.IsCompleted && Store.InFlight == 0))
        {
            Assert.True(DateTime.UtcNow < deadline, "The task did not finish");
            Host.Step();
            Thread.Sleep(1);
        }
        Host.RunFrames(5);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Steps frames until <paramref name="done"/> holds (work started without a task to wait on).</summary>
    public void RunUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "The condition did not come true");
            Host.Step();
            Thread.Sleep(1);
        }
        Run(Task.CompletedTask);
    }

    public T Run<T>(Task<T> task)
    {
        Run((Task)task);
        return task.Result;
    }

    public void Dispose() => Ui.Dispose();
}

/// <summary>A fresh engine, temp folders and a shared object store; stops the managers afterwards.</summary>
internal sealed class CloudWorld : IDisposable
{
    private readonly List<CloudDevice> devices = new();

    public CloudWorld()
    {
        Host = new HeadlessHost();
        Root = Directory.CreateTempSubdirectory("qorv-cloud-").FullName;
        Store = new ControlledStore(new FolderObjectStore(Path.Combine(Root, "bucket")));
        GameServices.Reset();
        GameServices.Current.Localize = static (category, key) => key == CloudText.MinutesLeft ? "{0} min" : category + "/" + key;
        Qorv.Engine.Platform.NetworkReachability.Override = true;
    }

    public HeadlessHost Host { get; }
    public string Root { get; }
    public ControlledStore Store { get; }

    public CloudDevice Device(string name)
    {
        var device = new CloudDevice(Host, Path.Combine(Root, name), Store, "device-" + name);
        devices.Add(device);
        return device;
    }

    public static string Text(string key) => CloudText.Category + "/" + key;

    public void Dispose()
    {
        CloudServices.Stop();
        foreach (var d in devices) d.Dispose();
        GameServices.Reset();
        Qorv.Engine.Platform.NetworkReachability.Override = null;
        try { Host.Dispose(); }
        finally
        {
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        }
    }
}
