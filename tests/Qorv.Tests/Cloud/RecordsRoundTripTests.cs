/*
 * Runs sign-in, upload and download against the real player records. Records, preference store,
 * device id and cloud services are shared by the whole process, so Use swaps them to make one
 * device live, and Gold, GoldNow, Book and StoredState work on whichever device that is. The
 * constructor uploads a's 777 gold and leaves b live with 5. The server clock reads the now field
 * at each call, so tests move time by raising it. Dispose puts the shared state back.
 */
using Qorv.Engine.Events;
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Cloud;

/// <summary>
/// The cloud copy over the real player records: two devices, each with its own preference store and device id,
/// against one object store. Only one device's records are live at a time, as only one app runs per device.
/// </summary>
public class RecordsRoundTripTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the device id are read
    /// before Use replaces them.
    /// </summary>
    private readonly IPreferenceStore previousStore = Prefs.Store;
    private readonly string previousDevice = RecordPlatform.DeviceUniqueIdentifier;
    private readonly CloudWorld world = new();
    private readonly Device a;
    private readonly Device b;
    private long now = 1_800_000_000;

    /// <summary>
    /// What one device keeps between starts. Store stays the same object for the whole test, while
    /// Use replaces Ui and Provider at each start; Ui is null until the first one.
    /// </summary>
    private sealed class Device(string name)
    {
        public readonly string Name = name;
        public readonly MemoryPreferenceStore Store = new();
        public FakeUi Ui = null!;
        public ScriptedPrompt Prompt = new();
        public LocalAccountProvider Provider = null!;
    }

    public RecordsRoundTripTests()
    {
        GameServices.Current.ServerClock = () => now;
        a = new Device("a");
        b = new Device("b");
        Use(a);
        Gold(777);
        SignIn(a);
        // Today's first upload is done, so A's next start uploads nothing over what B may send meanwhile.
        Run(CloudStorageManager.Instance!.PushData(false, true, false, "none"));
        Use(b);
        Gold(5);
    }

    public void Dispose()
    {
        world.Dispose();
        a.Ui?.Dispose();
        b.Ui?.Dispose();
        GameServices.Current.ServerClock = null;
        RecordPlatform.DeviceUniqueIdentifier = previousDevice;
        Prefs.Install(previousStore);
        // Comes after the old store is back, so that the records are loaded from it and not from a
        // test device.
        DataPlayer.ReInit();
    }

    /// <summary>The app starting on <paramref name="device"/>.</summary>
    private void Use(Device device)
    {
        // The order matters: the services stop before the store beneath them is swapped, the new
        // store is in place before ReInit loads the records, and the services start last, on the
        // loaded records.
        CloudServices.Stop();
        Prefs.Install(device.Store);
        RecordPlatform.DeviceUniqueIdentifier = "device-" + device.Name;
        DataPlayer.ReInit();
        device.Ui?.Dispose();
        device.Ui = new FakeUi();
        // The folder depends on the device name alone, so a device finds its remembered user again
        // at its next start.
        device.Provider = new LocalAccountProvider(Path.Combine(world.Root, device.Name), device.Prompt);
        CloudServices.Start(device.Provider, device.Provider, world.Store, new PlayerRecordsForCloud(), device.Ui, world.Host.Loop.Context);
    }

    /// <summary>
    /// Brings the gold to an exact amount by booking the difference: with 5 held, Gold(6) adds 1.
    /// An equal amount books nothing.
    /// </summary>
    private static void Gold(long amount)
    {
        var money = DataPlayer.GetModule<PlayerMoney>();
        var have = money.GetMoney(MoneyType.Gold).number;
        if (amount > have) money.AddOne(MoneyType.Gold, amount - have, "test", "test", false);
        else if (amount < have) money.SubOne(MoneyType.Gold, have - amount, "test", "test");
    }

    private static long GoldNow => DataPlayer.GetModule<PlayerMoney>().GetMoney(MoneyType.Gold).number;

    private static PlayerSaveLoadData Book => DataPlayer.GetModule<PlayerSaveLoad>().playerSaveLoadData;

    /// <summary>Every stored key and value of the live device.</summary>
    private static string StoredState() => string.Join("\n", Prefs.AllKeys.Select(k => k + "=" + Prefs.GetString(k)));

    /// <summary>
    /// Steps the frame loop until the task is done and no store request is in flight. This thread
    /// drives the loop whose context the services were given, so blocking on the task could wait
    /// forever. The second condition also covers uploads nobody holds a task for, which is why some
    /// tests pass a completed task.
    /// </summary>
    private void Run(Task task)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!(task.IsCompleted && world.Store.InFlight == 0))
        {
            Assert.True(DateTime.UtcNow < deadline, "The task did not finish");
            world.Host.Step();
            Thread.Sleep(1);
        }
        // A few more frames let work queued by the last completion run.
        world.Host.RunFrames(5);
        // The task is complete, so this does not wait; it rethrows a failure with its own
        // exception type.
        task.GetAwaiter().GetResult();
    }

    private void SignIn(Device device)
    {
        device.Ui.ShowPopupWaiting();
        // Success and failure get the same callback, so the waiting popup closes either way.
        Run(GameServicesLoginManager.SignInWithGoogle(CloudEvents.EmitCloseWaiting, CloudEvents.EmitCloseWaiting));
    }

    [Fact]
    public void Confirming_the_question_restores_the_other_devices_progress()
    {
        SignIn(b);
        Assert.NotNull(b.Ui.Question);
        Assert.Equal(5, GoldNow);

        b.Ui.Answer(confirm: true);
        Assert.Equal(777, GoldNow);
        Assert.Equal(now, Book.lastLoadTime);
        // About 3.3 s of frames, enough for the delayed relaunch.
        world.Host.RunFrames(100, 1f / 30f);
        Assert.Equal(1, b.Ui.Restarts);

        // After the relaunch the restored data is what the device has stored.
        Use(b);
        Assert.Equal(777, GoldNow);
        Assert.Equal(now, Book.lastLoadTime);
        Assert.NotNull(CloudUtility.GetSignedInUser);
    }

    [Fact]
    public void Declining_keeps_this_device_and_the_other_device_then_takes_its_copy()
    {
        SignIn(b);
        b.Ui.Answer(confirm: false);
        Run(Task.CompletedTask);
        Assert.Equal(5, GoldNow);

        now += 60;
        Use(a);
        // Starting a has not brought in b's copy at this point; the login below does.
        Assert.Equal(777, GoldNow);
        a.Ui.ShowPopupWaiting();
        Run(CloudUtility.GoogleLogin(null, true));
        Assert.False(a.Ui.Waiting);
        Assert.Equal(5, GoldNow);
        // The copy came from device b, so this shows that a put its own id in the book after
        // applying it.
        Assert.Equal("device-a", Book.lastDeviceId);
        Assert.Equal(now, Book.lastLoadTime);

        // The copy names device A again: fetching once more keeps A's data as it is.
        Gold(6);
        now += 10;
        Run(CloudUtility.GetDatas());
        Assert.Equal(6, GoldNow);
    }

    [Fact]
    public void The_records_daily_reset_gives_back_the_manual_turns_and_the_first_upload_of_the_day()
    {
        SignIn(b);
        b.Ui.Answer(confirm: false);
        Run(Task.CompletedTask);
        var manager = CloudStorageManager.Instance!;
        bool Push(bool manual, bool firstOfDay)
        {
            var task = manager.PushData(manual, firstOfDay, false, "none");
            Run(task);
            return task.Result;
        }

        // The upload after the declined question has not used up the day's first one, so this
        // passes and the repeat is refused.
        Assert.True(Push(false, true));
        Assert.False(Push(false, true));
        for (var i = 0; i < CloudStorageManager.ManualSavesPerDay; i++)
        {
            // Waits the full spacing each time, so that a refusal can only come from the daily
            // count.
            now += CloudStorageManager.ManualSaveSpacing;
            Assert.True(Push(true, false));
        }
        now += CloudStorageManager.ManualSaveSpacing;
        Assert.False(Push(true, false));
        Assert.Equal(CloudWorld.Text(CloudText.OutOfSaveTurn), b.Ui.Toasts[^1]);

        // The clock stands still from the refusal to the end of the test, so it is the event that
        // gives the turns back.
        EventBus.Emit(GameEvents.ResetDailyFeature);
        Assert.Equal(0, Book.requestSaveCountInDay);
        Assert.True(Push(true, false));
        Assert.True(Push(false, true));
    }

    [Fact]
    public void Damaged_copies_never_touch_the_stored_data()
    {
        world.Host.ExpectLoggedErrors("Applying the player data failed, nothing was changed");
        SignIn(b);
        // Declining uploads b's copy with 5 gold. An intact download on a would therefore turn 777
        // into 5, which the checks in the loop would notice.
        b.Ui.Answer(confirm: false);
        Run(Task.CompletedTask);
        now += 60;
        Use(a);
        // Lets anything set going by a's start finish before the snapshot is taken.
        Run(Task.CompletedTask);
        var before = StoredState();
        var random = new Random(11);
        var full = File.ReadAllBytes(Directory.GetFiles(Path.Combine(world.Root, "bucket", FolderObjectStore.FolderName)).Single());
        var mangles = new List<Func<byte[], byte[]>>();
        foreach (var length in new[] { 0, 1, 17, 22, full.Length / 3, full.Length - 1 }) mangles.Add(bytes => bytes[..length]);
        for (var i = 0; i < 24; i++)
            mangles.Add(bytes =>
            {
                var copy = (byte[])bytes.Clone();
                var at = random.Next(copy.Length - 4);
                // Same stepping over bytes 5 to 8, which the format ignores: a draw of 5 becomes
                // 9. The top bit always flips, so the byte leaves the 7-bit range.
                copy[at < 5 ? at : at + 4] ^= (byte)(0x80 | random.Next(128));
                return copy;
            });
        // Well-formed text that is not an aggregate of records, and one with a record that is not valid.
        mangles.Add(_ => Utils.ObjectToByteArray("{\"NoSuchRecord\":\"{}\"}")!);
        // A broken record next to a readable one: the copy must be refused as a whole and not
        // applied in part.
        mangles.Add(_ => Utils.ObjectToByteArray("{\"PlayerMoney\":\"[[\",\"PlayerSaveLoad\":\"{}\"}")!);

        foreach (var mangle in mangles)
        {
            world.Store.Mangle = mangle;
            // Keeps each attempt clear of the five second limit, whose refusal would show another
            // toast.
            now += 10;
            a.Ui.ShowPopupWaiting();
            a.Ui.Toasts.Clear();
            Run(CloudUtility.GoogleLogin(null, true));
            Assert.False(a.Ui.Waiting);
            Assert.Equal([CloudWorld.Text(CloudText.DownloadDataFail)], a.Ui.Toasts);
            Assert.Equal(before, StoredState());
            Assert.Equal(777, GoldNow);
        }
    }
}
