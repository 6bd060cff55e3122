/*
 * Checks when an upload may replace a cloud copy that another device wrote. The constructor leaves
 * device a with 777 locally and the cloud with b's 5000, both under one account. The tests then
 * restart a and call PushData, whose first three flags select a manual, a first-of-day or a forced
 * upload. They judge the result by the store's call counts, the question shown and the device id
 * inside the stored copy.
 */
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Cloud;

/// <summary>Device A synchronised, then device B uploaded newer progress: A's automatic uploads must not replace it.</summary>
public class AutomaticUploadTests : IDisposable
{
    private readonly CloudWorld world = new();
    private readonly CloudDevice a;
    private readonly CloudDevice b;

    public AutomaticUploadTests()
    {
        a = world.Device("a");
        b = world.Device("b");
        a.Records.Texts["PlayerMoney"] = "{\"0\":777}";
        a.Start();
        a.SignIn();
        a.Run(a.Manager.PushData(false, true, false, "none"));
        Assert.Equal("device-a", CloudOwner());

        // B signs in, keeps its own progress and uploads it.
        b.Records.Texts["PlayerMoney"] = "{\"0\":5000}";
        b.Start();
        b.SignIn();
        // Cancel means keeping the local progress, which is what makes b upload over a's copy.
        b.Ui.Answer(confirm: false);
        b.Run(Task.CompletedTask);
        Assert.Equal("device-b", CloudOwner());
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Reads the bucket folder directly, so the store's call counts stay untouched. Single also
    /// requires that both devices write to one object. The owner is the device id stamped into the
    /// bookkeeping when the copy was built.
    /// </summary>
    private string? CloudOwner()
    {
        var file = Directory.GetFiles(Path.Combine(world.Root, "bucket", FolderObjectStore.FolderName)).Single();
        var text = Utils.ByteArrayToObject<string>(File.ReadAllBytes(file));
        Assert.True(new FakeRecords("reader").TryRead(text, out var copy, out _));
        return copy!.LastDeviceId;
    }

    /// <summary>A's next start the next day: the remembered account makes the first-of-day upload.</summary>
    private void StartANextDay()
    {
        // Clearing the flag is what makes the first-of-day upload due again; the device clock is
        // not moved.
        a.Records.book.FirstTimeSavedInDay = false;
        a.Start();
        a.Run(Task.CompletedTask);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_of_day_upload_at_start_asks_instead_of_replacing_the_other_devices_copy(bool keepLocal)
    {
        var puts = world.Store.Puts;
        StartANextDay();

        // Nothing may be written while the question is open, whichever answer follows.
        Assert.Equal(puts, world.Store.Puts);
        Assert.Equal("device-b", CloudOwner());
        Assert.NotNull(a.Ui.Question);
        Assert.Equal(CloudWorld.Text(CloudText.WarningOverrideData), a.Ui.Question!.Value.Message);

        // Confirm takes the cloud copy and cancel keeps the local one, so the flag is inverted.
        a.Ui.Answer(confirm: !keepLocal);
        a.Run(Task.CompletedTask);
        if (keepLocal)
        {
            Assert.Equal("device-a", CloudOwner());
            Assert.Equal("{\"0\":777}", a.Records.Texts["PlayerMoney"]);
        }
        else
        {
            Assert.Equal("{\"0\":5000}", a.Records.Texts["PlayerMoney"]);
            Assert.Equal("device-b", CloudOwner());
        }
        // The fake screens record calls from any thread but the one that created them, so the
        // store's worker threads must not reach the UI.
        Assert.Empty(a.Ui.OffThreadCalls);
    }

    [Fact]
    public void A_forced_upload_asks_too_while_a_manual_one_keeps_its_rules()
    {
        a.Start();
        a.Run(Task.CompletedTask);
        var puts = world.Store.Puts;

        Assert.False(a.Run(a.Manager.PushData(false, false, true, "none")));
        Assert.Equal(puts, world.Store.Puts);
        Assert.NotNull(a.Ui.Question);
        // Dropped without an answer, so the Null check at the end can only see a question asked
        // later.
        a.Ui.Question = null;

        // A manual upload replaces b's copy.
        Assert.True(a.Run(a.Manager.PushData(true, false, false, "none")));
        Assert.Equal("device-a", CloudOwner());
        // The copy names this device again: automatic uploads go ahead.
        Assert.True(a.Run(a.Manager.PushData(false, false, true, "none")));
        Assert.Null(a.Ui.Question);
    }

    /// <summary>A starts again, then the store stops answering (its calls give up after a second).</summary>
    private void StartAOverAHangingStore()
    {
        a.Start();
        a.Run(Task.CompletedTask);
        // Set only after the start has finished, so the start's own store calls still complete.
        world.Store.Hang = true;
        // Keeps the wait well inside the ten seconds after which Run fails the test. Hanging calls
        // do not count as in flight, so Run ends once the upload gives up.
        a.Manager.OperationTimeout = TimeSpan.FromSeconds(1);
    }

    [Fact]
    public void An_automatic_upload_that_cannot_read_the_cloud_copy_leaves_it_alone()
    {
        StartAOverAHangingStore();
        var puts = world.Store.Puts;

        Assert.False(a.Run(a.Manager.PushData(false, false, true, "none")));

        Assert.Equal(puts, world.Store.Puts);
        world.Store.Hang = false;
        Assert.Equal("device-b", CloudOwner());
    }

    [Fact]
    public void Automatic_uploads_asked_together_over_a_hanging_store_wait_on_one_read_and_report_it_once()
    {
        StartAOverAHangingStore();
        var gets = world.Store.Gets;
        using var log = new Qorv.Tests.Services.LogCapture();
        // A new day: the day's first upload is due as well as the forced one.
        a.Records.book.FirstTimeSavedInDay = false;

        // Both uploads start before any frame is stepped, so the second finds the first still
        // waiting for its read.
        var dayFirst = a.Manager.PushData(false, true, false, "none");
        var forced = a.Manager.PushData(false, false, true, "none");
        Assert.False(a.Run(dayFirst));
        Assert.False(a.Run(forced));

        // The store counts a read even when it hangs, so one more means that both uploads shared
        // it.
        Assert.Equal(gets + 1, world.Store.Gets);
        Assert.Single(log.Lines, l => l.Message.Contains("could not be read to check whose it is"));
    }
}
