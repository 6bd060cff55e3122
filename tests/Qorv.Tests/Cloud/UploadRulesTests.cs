/*
 * Checks when StorageManager uploads are accepted and what a refused, failed or unanswered one
 * leaves behind. Each test begins with a started and signed-in device, then sets the book's
 * counters and the clock directly to reach the rule it wants. Manual uploads must be two hours
 * apart and number at most three a day, the first-of-day upload runs once, and forced uploads pass
 * these limits. The store can be told to fail, cancel or hang, and a manual turn lost that way has
 * to be given back.
 */
using Qorv.Engine.Events;
using Qorv.Data;

namespace Qorv.Tests.Cloud;

public class UploadRulesTests : IDisposable
{
    private readonly CloudWorld world = new();
    private readonly CloudDevice device;

    public UploadRulesTests()
    {
        device = world.Device("a").Start();
        device.SignIn();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The three flags of PushData select a manual, a first-of-day and a forced upload, in that
    /// order.
    /// </summary>
    private bool Manual() => device.Run(device.Manager.PushData(true, false, false, "none"));

    /// <summary>
    /// The wait is 7200 seconds and the toast shows the rest in whole minutes, rounded down: 7199
    /// elapsed leaves 1 second, shown as 0 min, and 60 elapsed leaves 7140, shown as 119 min. At
    /// exactly 7200 the upload is accepted.
    /// </summary>
    [Theory]
    [InlineData(7199, false, "0 min")]
    [InlineData(7200, true, null)]
    [InlineData(60, false, "119 min")]
    public void Manual_uploads_are_spaced_by_two_hours(long elapsed, bool accepted, string? toast)
    {
        device.Records.book.LastManualSaveTime = device.Records.Clock - elapsed;
        // One turn used keeps the daily limit of three out of play, so only the spacing can
        // refuse.
        device.Records.book.RequestSaveCountInDay = 1;
        var putsBefore = world.Store.Puts;

        Assert.Equal(accepted, Manual());

        Assert.Equal(accepted ? 2 : 1, device.Records.book.RequestSaveCountInDay);
        Assert.Equal(accepted ? device.Records.Clock : device.Records.Clock - elapsed, device.Records.book.LastManualSaveTime);
        Assert.Equal(putsBefore + (accepted ? 1 : 0), world.Store.Puts);
        Assert.Equal(toast ?? CloudWorld.Text(CloudText.SyncDataSuccess), device.Ui.Toasts[^1]);
    }

    [Fact]
    public void Three_manual_turns_a_day_then_the_daily_reset_gives_them_back()
    {
        for (var i = 0; i < 3; i++)
        {
            // Moving the clock two hours before each attempt satisfies the spacing rule, so the
            // fourth can be refused only by the daily count.
            device.Records.Clock += 7200;
            Assert.True(Manual());
        }
        device.Records.Clock += 7200;
        Assert.False(Manual());
        Assert.Equal(CloudWorld.Text(CloudText.OutOfSaveTurn), device.Ui.Toasts[^1]);

        // A forced upload is accepted right after a refused manual one.
        Assert.True(device.Run(device.Manager.PushData(true, false, true, "none")));

        // The clock has not been moved since the forced upload, so the manual one below also shows
        // that a forced upload does not restart the two-hour wait.
        device.Records.book.RequestSaveCountInDay = 0; // what "ResetDailyFeature" does to the record
        Assert.True(Manual());
    }

    [Fact]
    public void First_of_day_runs_once_and_is_saved_when_taken()
    {
        var saves = device.Records.book.Saves;
        Assert.True(device.Run(device.Manager.PushData(false, true, false, "none")));
        Assert.True(device.Records.book.FirstTimeSavedInDay);
        // The book is saved once when the turn is taken, so a restart on the same day would not
        // upload again.
        Assert.Equal(saves + 1, device.Records.book.Saves);
        Assert.False(device.Run(device.Manager.PushData(false, true, false, "none")));
        // With no flag set there is no reason to upload, and the call is refused.
        Assert.False(device.Run(device.Manager.PushData(false, false, false, "none")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_manual_upload_says_so_and_gives_the_turn_back(bool cancelled)
    {
        device.Records.book.LastManualSaveTime = 5;
        // With two turns used, the retry at the end is the third and last; it can succeed only if
        // the failure gave back both the turn and the old save time.
        device.Records.book.RequestSaveCountInDay = 2;
        if (cancelled) world.Store.CancelPut = true;
        else world.Store.FailPut = new IOException("disk full");

        Assert.False(Manual());

        Assert.Equal(5, device.Records.book.LastManualSaveTime);
        Assert.Equal(2, device.Records.book.RequestSaveCountInDay);
        Assert.Equal(CloudWorld.Text(CloudText.SyncDataFail), device.Ui.Toasts[^1]);
        Assert.Empty(device.Ui.OffThreadCalls);

        world.Store.CancelPut = false;
        world.Store.FailPut = null;
        Assert.True(Manual());
    }

    [Fact]
    public void A_manual_save_before_the_server_time_says_the_time_is_not_known_and_takes_no_turn()
    {
        device.Records.TimeKnown = false;
        device.Records.book.LastManualSaveTime = 0;
        var puts = world.Store.Puts;

        Assert.False(Manual());

        Assert.Equal(CloudWorld.Text(CloudText.TimeNotKnown), device.Ui.Toasts[^1]);
        Assert.Equal(0, device.Records.book.RequestSaveCountInDay);
        // Had the refused attempt stored a time or a turn, the retry below would start from wrong
        // values once the clock is known.
        Assert.Equal(0, device.Records.book.LastManualSaveTime);
        Assert.Equal(puts, world.Store.Puts);
        device.Records.TimeKnown = true;
        Assert.True(Manual());
    }

    [Fact]
    public void A_store_that_never_answers_times_out_as_a_failed_download_and_closes_the_waiting_popup()
    {
        device.Manager.OperationTimeout = TimeSpan.FromSeconds(2);
        world.Store.Hang = true;
        device.Ui.ShowPopupWaiting();
        var download = device.Manager.GetDatas(false);
        // Sixty frames of 1/60 second make one second, half the timeout, so the download must
        // still be pending.
        world.Host.RunFrames(60, 1f / 60f);
        Assert.False(download.IsCompleted);

        device.Run(download);

        Assert.False(device.Ui.Waiting);
        Assert.Equal(CloudWorld.Text(CloudText.DownloadDataFail), device.Ui.Toasts[^1]);
        Assert.Empty(device.Ui.OffThreadCalls);
    }

    [Fact]
    public void A_store_that_never_answers_times_out_as_a_failed_manual_upload_that_gives_the_turn_back()
    {
        device.Manager.OperationTimeout = TimeSpan.FromSeconds(2);
        world.Store.Hang = true;
        device.Records.book.RequestSaveCountInDay = 1;

        // The hanging put ends by the timeout and is treated like a failed one: false, the
        // SyncDataFail toast and the count back at 1.
        Assert.False(Manual());

        Assert.Equal(1, device.Records.book.RequestSaveCountInDay);
        Assert.Equal(CloudWorld.Text(CloudText.SyncDataFail), device.Ui.Toasts[^1]);
    }

    [Fact]
    public void Forced_uploads_show_nothing_and_need_a_signed_in_player_through_the_facade()
    {
        var toasts = device.Ui.Toasts.Count;
        device.Run(CloudUtility.PushData(false, false, true, "none", true));
        Assert.Equal(toasts, device.Ui.Toasts.Count);
        var puts = world.Store.Puts;

        // Signing out leaves the manager running, so the unchanged put count shows that the facade
        // itself requires a user.
        GameServicesLoginManager.OnGoogleLogout(null);
        Assert.Null(CloudUtility.GetSignedInUser);
        device.Run(CloudUtility.PushData(false, false, true, "none", true));
        Assert.Equal(puts, world.Store.Puts);
    }

    [Fact]
    public void The_object_is_named_by_the_account_id()
    {
        device.Run(device.Manager.PushData(false, false, true, "none"));
        var id = LocalAccountProvider.AccountIdFor("ann@example.com");
        Assert.Equal(id, CloudUtility.GetSignedInUser!.UserId);
        Assert.True(File.Exists(Path.Combine(world.Root, "bucket", FolderObjectStore.FolderName, id)));
        // The file name comes from the derived account id, not from the readable part of the
        // e-mail.
        Assert.False(File.Exists(Path.Combine(world.Root, "bucket", FolderObjectStore.FolderName, "ann")));
        Assert.Equal((id, "ann@example.com", "Ann"), device.Records.Account);
        Assert.Equal(0, EventBus.ListenerCount(CloudEvents.InitSuccess));
    }
}
