/*
 * Drives cloud upload and download between two simulated devices that share one object store. The
 * constructor leaves a's copy with 777 in the store and starts b with 5 but not signed in, so each
 * test signs b in and goes on from there. Tests that need a bad copy set world.Store.Mangle or
 * overwrite the stored file, and AssertFailedDownloadChangesNothing then runs one download and
 * checks that nothing changed. The clock is moved by hand, because downloads less than five
 * seconds apart are refused.
 */
using Qorv.Engine.Events;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Cloud;

/// <summary>Two simulated devices, each with its own data folder, against one object store.</summary>
public class DownloadTests : IDisposable
{
    private readonly CloudWorld world = new();
    private readonly CloudDevice a;
    private readonly CloudDevice b;

    public DownloadTests()
    {
        a = world.Device("a");
        b = world.Device("b");
        a.Records.Texts["PlayerMoney"] = "{\"0\":777}";
        a.Start();
        a.SignIn();
        // Today's first upload, so A's next start uploads nothing over what B sends meanwhile.
        a.Run(a.Manager.PushData(false, true, false, "none"));
        b.Records.Texts["PlayerMoney"] = "{\"0\":5}";
        b.Start();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Sign_in_on_another_device_asks_and_confirm_applies_then_relaunches()
    {
        b.SignIn();
        Assert.False(b.Ui.Waiting);
        Assert.NotNull(b.Ui.Question);
        Assert.Equal(CloudWorld.Text(CloudText.WarningOverrideData), b.Ui.Question!.Value.Message);
        Assert.Equal(CloudWorld.Text(CloudText.Warning), b.Ui.Question!.Value.Title);
        // Signed in and told so without waiting for the answer.
        Assert.Equal(CloudWorld.Text(CloudText.LoginSuccess), b.Ui.Toasts[^1]);
        Assert.Equal("{\"0\":5}", b.Records.Texts["PlayerMoney"]);

        b.Ui.Answer(confirm: true);
        Assert.Equal("{\"0\":777}", b.Records.Texts["PlayerMoney"]);
        Assert.Equal(b.Records.Clock, b.Records.book.LastLoadTime);
        Assert.True(b.Ui.Waiting);
        world.Host.RunFrames(60, 1f / 30f); // 2 s of real time
        Assert.Equal(0, b.Ui.Restarts);
        // 100 frames of 1/30 s make about 3.3 s in all, so the relaunch must fall after 2 s and
        // before 3.3 s, and happen once.
        world.Host.RunFrames(40, 1f / 30f);
        Assert.Equal(1, b.Ui.Restarts);
        Assert.Empty(b.Ui.OffThreadCalls);
    }

    [Fact]
    public void Declining_keeps_local_data_and_uploads_it()
    {
        b.SignIn();
        // Counted after the sign-in, so the difference below is the upload caused by the answer
        // alone.
        var puts = world.Store.Puts;
        b.Ui.Answer(confirm: false);
        // The answer hands back no task to wait for, so a completed one is passed just to let the
        // upload it started finish.
        b.Run(Task.CompletedTask);

        Assert.Equal("{\"0\":5}", b.Records.Texts["PlayerMoney"]);
        Assert.Equal(puts + 1, world.Store.Puts);
        Assert.Equal(b.Records.Clock, b.Records.book.LastLoadTime);

        // Device A now finds B's copy and takes it.
        a.Records.Clock += 60;
        a.Start();
        a.Run(a.Manager.GetDatas(false));
        Assert.Equal("{\"0\":5}", a.Records.Texts["PlayerMoney"]);
    }

    [Fact]
    public void A_copy_from_another_device_is_applied_stamped_and_uploaded_again()
    {
        b.SignIn();
        // Drops the sign-in question unanswered, so the explicit download below is what changes
        // b's data.
        b.Ui.Question = null;
        b.Records.Clock += 10;
        b.Ui.ShowPopupWaiting();
        var puts = world.Store.Puts;

        b.Run(b.Manager.GetDatas(false));

        Assert.Equal("{\"0\":777}", b.Records.Texts["PlayerMoney"]);
        Assert.Equal(b.Records.Clock, b.Records.book.LastLoadTime);
        Assert.Equal(b.Records.DeviceId, b.Records.book.LastDeviceId);
        Assert.Equal(puts + 1, world.Store.Puts);
        Assert.False(b.Ui.Waiting);
        Assert.Equal(0, b.Ui.SceneResets);

        // The cloud copy names B now: the next download only takes the bookkeeping.
        b.Records.Clock += 10;
        // Differs from the 777 in the cloud, so a download that applied the copy again would show
        // here.
        b.Records.Texts["PlayerMoney"] = "{\"0\":6}";
        b.Run(b.Manager.GetDatas(true));
        Assert.Equal("{\"0\":6}", b.Records.Texts["PlayerMoney"]);
        // Still the time of the first download, ten seconds back: taking a copy of b's own does
        // not stamp the present time.
        Assert.Equal(b.Records.Clock - 10, b.Records.book.LastLoadTime);
        Assert.Equal(0, b.Ui.SceneResets);
    }

    [Fact]
    public void Downloads_closer_than_five_seconds_are_refused()
    {
        // Four seconds is just inside the limit, so both the check at sign-in and the direct
        // download are refused, and each has to close the waiting popup.
        b.Records.book.LastLoadTime = b.Records.Clock - 4;
        b.SignIn();
        Assert.Null(b.Ui.Question);
        Assert.Contains(CloudWorld.Text(CloudText.CalmDown), b.Ui.Toasts);
        Assert.False(b.Ui.Waiting);

        b.Ui.ShowPopupWaiting();
        b.Run(b.Manager.GetDatas(false));
        Assert.False(b.Ui.Waiting);
        Assert.Equal("{\"0\":5}", b.Records.Texts["PlayerMoney"]);
    }

    [Fact]
    public void Sign_in_without_a_cloud_copy_asks_nothing_and_uploads_nothing()
    {
        // Another account, for which nothing has been uploaded. A missing copy must count as a
        // normal sign-in and not as a failed download, hence the check for the absent failure
        // toast.
        b.Prompt.Next = new LocalAccountEntry("Bo", "bo@example.com");
        var puts = world.Store.Puts;
        var logins = 0;
        Action<object?> onLogin = _ => logins++;
        EventBus.AddListener(CloudEvents.LoginSuccess, onLogin);

        b.SignIn();

        // The bus is static and outlives the test, so the handler is removed before the asserts; a
        // failing one would otherwise leave it registered for later tests.
        EventBus.RemoveListener(CloudEvents.LoginSuccess, onLogin);
        Assert.Null(b.Ui.Question);
        Assert.Equal(1, logins);
        Assert.Equal(puts, world.Store.Puts);
        Assert.Equal(CloudWorld.Text(CloudText.LoginSuccess), b.Ui.Toasts[^1]);
        Assert.DoesNotContain(CloudWorld.Text(CloudText.DownloadDataFail), b.Ui.Toasts);
        Assert.False(b.Ui.Waiting);
    }

    [Fact]
    public void The_existence_check_follows_the_object()
    {
        b.SignIn();
        Assert.True(b.Run(b.Manager.HaveSavedData()));
        // Single also demands that the store holds exactly one object; it throws on none or on
        // several.
        File.Delete(Directory.GetFiles(Path.Combine(world.Root, "bucket", FolderObjectStore.FolderName)).Single());
        Assert.False(b.Run(b.Manager.HaveSavedData()));
    }

    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Flipped_bytes_never_change_local_data_and_always_close_the_waiting_popup(int seed)
    {
        b.SignIn();
        b.Ui.Question = null;
        // Seeded, so a failing case can be run again with the same damage.
        var random = new Random(seed);
        var before = b.Records.Snapshot();
        for (var trial = 0; trial < 20; trial++)
        {
            // Flips that leave the 7-bit range: every one damages the framing or the UTF-8 text. (A flip
            // that turns one digit into another is a well-formed copy no reader can tell apart.) Bytes 5 to 8
            // are the stream's header id, which the format ignores: a flip there leaves the copy intact.
            var flips = 1 + random.Next(3);
            world.Store.Mangle = bytes =>
            {
                // Works on a copy, so the array handed in by the store is not written to.
                var copy = (byte[])bytes.Clone();
                for (var i = 0; i < flips; i++)
                {
                    var at = random.Next(copy.Length - 4);
                    // Steps over the four ignored bytes: a draw of 4 stays 4, 5 becomes 9, and the
                    // largest draw, Length - 5, becomes the last index. The mask lies between 0x80
                    // and 0xFF, so a flip inverts the top bit of its byte.
                    copy[at < 5 ? at : at + 4] ^= (byte)(0x80 | random.Next(128));
                }
                return copy;
            };
            AssertFailedDownloadChangesNothing(before);
        }
    }

    [Fact]
    public void Truncated_copies_never_change_local_data_and_always_close_the_waiting_popup()
    {
        b.SignIn();
        b.Ui.Question = null;
        var before = b.Records.Snapshot();
        var full = File.ReadAllBytes(Directory.GetFiles(Path.Combine(world.Root, "bucket", FolderObjectStore.FolderName)).Single());
        // Cuts near the start, half way and just before the end. The full length is left out, as
        // that would be an intact copy.
        int[] lengths = [0, 1, 16, 17, 18, 21, 22, 23, full.Length / 2, full.Length - 2, full.Length - 1];
        foreach (var length in lengths)
        {
            world.Store.Mangle = bytes => bytes[..length];
            AssertFailedDownloadChangesNothing(before);
        }
    }

    [Theory]
    [InlineData("another record")]
    [InlineData("trailing bytes")]
    [InlineData("not an aggregate")]
    [InlineData("too large")]
    public void Foreign_payloads_are_failed_downloads(string kind)
    {
        b.SignIn();
        b.Ui.Question = null;
        var before = b.Records.Snapshot();
        // The "not an aggregate" stream is written by ObjectToByteArray itself, so it reads back
        // as text, and what is wrong is the shape of its JSON: an array where an object of records
        // is expected.
        world.Store.Mangle = kind switch
        {
            // A stream whose root is an int array: well formed, but no string.
            "another record" => _ => [0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0, 15, 1, 0, 0, 0, 1, 0, 0, 0, 8, 7, 0, 0, 0, 11],
            "trailing bytes" => bytes => [.. bytes, 0],
            "not an aggregate" => _ => Utils.ObjectToByteArray("[1,2,3]")!,
            _ => _ => new byte[CloudStorageManager.MaxDownloadBytes + 1],
        };
        if (kind == "too large")
        {
            // The oversized copy, one byte over the cap, goes into the stored file itself so that
            // the store's own size check meets it. Mangle is cleared so that nothing replaces
            // those bytes on the way.
            world.Store.Mangle = null;
            var path = Directory.GetFiles(Path.Combine(world.Root, "bucket", FolderObjectStore.FolderName)).Single();
            File.WriteAllBytes(path, new byte[CloudStorageManager.MaxDownloadBytes + 1]);
        }
        AssertFailedDownloadChangesNothing(before);

        // The sign-in question is not asked about such a copy either.
        b.Records.Clock += 10;
        // Emptied so that the exact toast list below covers this second attempt alone.
        b.Ui.Toasts.Clear();
        b.Ui.ShowPopupWaiting();
        b.Run(b.Manager.GetDatasWarning());
        Assert.Null(b.Ui.Question);
        Assert.False(b.Ui.Waiting);
        Assert.Equal([CloudWorld.Text(CloudText.DownloadDataFail)], b.Ui.Toasts);
    }

    /// <summary>
    /// Runs one download of whatever the store now delivers and expects one failure toast, a closed
    /// popup, no upload and the same records as in the caller's snapshot. The clock moves ten
    /// seconds first, because a download refused as too early would leave the data alone as well
    /// and so prove nothing about the bad copy.
    /// </summary>
    private void AssertFailedDownloadChangesNothing(string before)
    {
        b.Records.Clock += 10;
        b.Ui.Toasts.Clear();
        // Opened here so that the later check proves the download closed it.
        b.Ui.ShowPopupWaiting();
        var puts = world.Store.Puts;
        b.Run(b.Manager.GetDatas(true));
        Assert.Equal(before, b.Records.Snapshot());
        Assert.False(b.Ui.Waiting);
        Assert.Equal([CloudWorld.Text(CloudText.DownloadDataFail)], b.Ui.Toasts);
        Assert.Equal(puts, world.Store.Puts);
        Assert.Equal(0, b.Ui.SceneResets);
        Assert.Empty(b.Ui.OffThreadCalls);
    }
}
