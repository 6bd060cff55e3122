/*
 * Drives sign-in, sign-out and relaunch through the static CloudUtility facade and the managers
 * behind it, checking what the player is shown, what the store is asked and what the local records
 * keep. CloudWorld supplies the store and the frame loop, while the device supplies the records,
 * the prompt and a UI that remembers its calls. A test first starts the services, with
 * device.Start() or with CloudServices.Start and a failing identity service, and then signs in.
 * Because the facade is static, it answers for whichever services were started last.
 */
using Qorv.Engine.Events;
using Qorv.Engine.Platform;
using Qorv.Tests.Services;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Cloud;

public class SignInTests : IDisposable
{
    private readonly CloudWorld world = new();
    private readonly CloudDevice device;

    /// <summary>
    /// Creates the device without starting it, because some tests start the services with an
    /// identity service of their own.
    /// </summary>
    public SignInTests() => device = world.Device("a");

    public void Dispose() => world.Dispose();

    /// <summary>An identity service whose sign-in is cancelled.</summary>
    private sealed class CancellingIdentity(LocalAccountProvider inner) : IIdentityService
    {
        public IdentityUser? CurrentUser => inner.CurrentUser;
        public IdentityCredential GetCredential(string authorizationCode) => inner.GetCredential(authorizationCode);
        /// <summary>
        /// The token is already cancelled, so Task.Run returns a cancelled task and never runs the
        /// lambda; its throw only satisfies the return type.
        /// </summary>
        public Task<IdentityUser> SignInWithCredentialAsync(IdentityCredential credential, CancellationToken ct = default) =>
            Task.Run(IdentityUser () => throw new OperationCanceledException(), new CancellationToken(canceled: true));
        public void SignOut() => inner.SignOut();
    }

    /// <summary>Game services that keep the codes they hand out, and an identity service that refuses them with a
    /// fault echoing the code and the e-mail, as a chatty server might.</summary>
    private sealed class RefusingIdentity(LocalAccountProvider inner) : IGameServicesPlatform, IIdentityService
    {
        public readonly List<string> Codes = new();
        public void Authenticate(Action<SignInStatus> onResult) => inner.Authenticate(onResult);
        public void RequestServerSideAccess(bool forceRefreshToken, Action<string?> onCode) =>
            inner.RequestServerSideAccess(forceRefreshToken, code =>
            {
                // A null code is not kept but is still passed on, so the caller sees the same
                // answer as from the inner provider.
                if (code is not null) Codes.Add(code);
                onCode(code);
            });
        public IdentityUser? CurrentUser => inner.CurrentUser;
        public IdentityCredential GetCredential(string authorizationCode) => inner.GetCredential(authorizationCode);
        /// <summary>
        /// Throws inside Task.Run, so the caller gets a faulted task and not an exception from the
        /// call itself. Codes[^1] relies on a code having been requested first.
        /// </summary>
        public Task<IdentityUser> SignInWithCredentialAsync(IdentityCredential credential, CancellationToken ct = default) =>
            Task.Run(IdentityUser () => throw new UnauthorizedAccessException($"code {Codes[^1]} refused for ann@example.com"));
        public void SignOut() => inner.SignOut();
    }

    [Fact]
    public void A_refused_code_fails_the_sign_in_and_neither_the_code_nor_the_email_is_logged()
    {
        using var log = new LogCapture();
        // One object plays both roles, so the identity side can quote the code that the platform
        // side has just handed out.
        var services = new RefusingIdentity(new LocalAccountProvider(device.DataFolder, device.Prompt));
        CloudServices.Start(services, services, world.Store, device.Records, device.Ui, world.Host.Loop.Context);
        device.SignIn();

        Assert.Single(services.Codes);
        Assert.False(device.Ui.Waiting);
        Assert.Equal([CloudWorld.Text(CloudText.LoginFail)], device.Ui.Toasts);
        Assert.Null(CloudUtility.GetSignedInUser);
        Assert.Equal(0, world.Store.Gets);
        // Assert.All passes on an empty list, so this makes sure that something was logged before
        // the lines are searched.
        Assert.NotEmpty(log.Lines);
        Assert.All(log.Lines, l =>
        {
            Assert.DoesNotContain(services.Codes[0], l.Message);
            Assert.DoesNotContain("ann@", l.Message);
        });
    }

    [Fact]
    public void Without_the_managers_every_facade_call_does_nothing()
    {
        device.Start().SignIn();
        CloudServices.Stop();
        // The baseline is taken after the sign-in and the stop, so only the facade calls below
        // could change the records or the store counts.
        var before = device.Records.Snapshot();
        var (puts, gets) = (world.Store.Puts, world.Store.Gets);

        device.Run(CloudUtility.PushData(true, false, false, "none", true));
        device.Run(CloudUtility.PushData(false, false, true, "none", false));
        device.Run(CloudUtility.GetDatas());
        device.Run(CloudUtility.GetDatasWarning());
        device.Run(CloudUtility.HaveSavedData());
        device.Run(CloudUtility.GoogleLogin(null, true));
        CloudUtility.GoogleLogout();
        CloudUtility.Logout();

        Assert.Null(CloudUtility.GetSignedInUser);
        Assert.Null(CloudUtility.GetIdentityService);
        Assert.Equal((puts, gets), (world.Store.Puts, world.Store.Gets));
        Assert.Equal(before, device.Records.Snapshot());
        // Logout resets the records once while the managers run; with them stopped it must leave
        // the player's data alone.
        Assert.Equal(0, device.Records.Resets);
    }

    [Fact]
    public void A_cancelled_entry_fails_the_sign_in_and_closes_the_waiting_popup()
    {
        // A null entry makes the prompt answer as if the player had cancelled it.
        device.Prompt.Next = null;
        device.Start().SignIn();
        Assert.False(device.Ui.Waiting);
        Assert.Equal([CloudWorld.Text(CloudText.LoginFail)], device.Ui.Toasts);
        Assert.Null(CloudUtility.GetSignedInUser);
    }

    [Fact]
    public void A_cancelled_identity_sign_in_closes_the_waiting_popup_without_callbacks()
    {
        var provider = new LocalAccountProvider(device.DataFolder, device.Prompt);
        CloudServices.Start(provider, new CancellingIdentity(provider), world.Store, device.Records, device.Ui, world.Host.Loop.Context);
        device.SignIn();
        Assert.False(device.Ui.Waiting);
        // Unlike a cancelled prompt, which shows the LoginFail toast, a cancelled identity task
        // ends silently; only the popup is closed.
        Assert.Empty(device.Ui.Toasts);
        Assert.Null(CloudUtility.GetSignedInUser);
    }

    [Fact]
    public void Signing_in_while_signed_in_fails_at_once()
    {
        device.Start().SignIn();
        // Cleared so that the exact comparison below sees only the toast of the second attempt.
        device.Ui.Toasts.Clear();
        var asked = device.Prompt.Asked;
        device.SignIn();
        // An unchanged count shows that the second attempt was refused before the prompt was
        // opened.
        Assert.Equal(asked, device.Prompt.Asked);
        Assert.Equal([CloudWorld.Text(CloudText.LoginFail)], device.Ui.Toasts);
        Assert.False(device.Ui.Waiting);
    }

    [Fact]
    public void Sign_in_sets_the_user_and_the_account_and_logs_no_email()
    {
        using var log = new LogCapture();
        device.Start().SignIn();
        var user = CloudUtility.GetSignedInUser!;
        Assert.Equal(user, GameServicesLoginManager.GetUserData());
        Assert.Equal((user.UserId, "ann@example.com", "Ann"), device.Records.Account);
        Assert.Empty(device.Ui.OffThreadCalls);
        Assert.All(log.Lines, l => Assert.DoesNotContain("ann@", l.Message));
    }

    [Fact]
    public void A_remembered_player_gets_the_first_upload_of_the_day_when_sign_in_is_ready()
    {
        device.Start().SignIn();
        var puts = world.Store.Puts;
        // Marks the day's first upload as still to be done; left at true, the next start would
        // have no reason to upload.
        device.Records.book.FirstTimeSavedInDay = false;

        device.Start(); // the next app start
        // The test holds no task for the upload that sign-in triggers, so it runs the device with
        // a completed one before checking the result.
        device.Run(Task.CompletedTask);

        Assert.NotNull(CloudUtility.GetSignedInUser);
        Assert.True(device.Records.book.FirstTimeSavedInDay);
        Assert.Equal(puts + 1, world.Store.Puts);
    }

    [Fact]
    public void Without_a_network_at_start_the_run_stays_signed_out()
    {
        device.Start().SignIn();
        NetworkReachability.Override = false;
        var unreachable = 0;
        Action<object?> onUnreachable = _ => unreachable++;
        // Added before Start, which raises the event, and removed afterwards because EventBus is
        // static and would keep calling this handler.
        EventBus.AddListener(CloudEvents.InternetNotReach, onUnreachable);
        device.Start();
        EventBus.RemoveListener(CloudEvents.InternetNotReach, onUnreachable);

        Assert.Equal(1, unreachable);
        Assert.Null(CloudUtility.GetSignedInUser);
        Assert.Null(CloudUtility.GetIdentityService);
    }

    [Fact]
    public void A_relaunch_starts_sign_in_again_like_a_new_process()
    {
        device.Start().SignIn();
        // The first start left a remembered user; this one finds no network, so the run stays
        // signed out although that user is still stored.
        NetworkReachability.Override = false;
        device.Start();
        Assert.Null(CloudUtility.GetSignedInUser);

        // The network is back: the relaunch reads the remembered user and runs the day's first upload.
        NetworkReachability.Override = true;
        device.Records.book.FirstTimeSavedInDay = false;
        var puts = world.Store.Puts;
        var before = CloudStorageManager.Instance;
        CloudServices.Relaunch();
        device.Run(Task.CompletedTask);

        // A relaunch builds a new storage manager, so a reference held from before it no longer
        // points to the current one.
        Assert.NotSame(before, CloudStorageManager.Instance);
        Assert.Equal(LocalAccountProvider.AccountIdFor("ann@example.com"), CloudUtility.GetSignedInUser?.UserId);
        Assert.True(device.Records.book.FirstTimeSavedInDay);
        Assert.Equal(puts + 1, world.Store.Puts);
        // The InitSuccess listener is gone once it has served; one left behind would run again at
        // a later sign-in.
        Assert.Equal(0, EventBus.ListenerCount(CloudEvents.InitSuccess));
    }

    [Fact]
    public void The_link_fetch_without_a_user_closes_the_waiting_popup()
    {
        device.Start();
        // Opened by the test itself, since the fetch is expected to close a popup that its caller
        // has shown.
        device.Ui.ShowPopupWaiting();
        var reports = new List<float>();
        device.Run(CloudUtility.GoogleLogin((p, _) => reports.Add(p), true));
        // The single report of 0.02 and the untouched store show that the fetch stops at its first
        // step when nobody is signed in.
        Assert.Equal([0.02f], reports);
        Assert.False(device.Ui.Waiting);
        Assert.Equal(0, world.Store.Gets);
    }

    [Fact]
    public void Sign_out_forgets_the_user_at_once_and_keeps_local_data()
    {
        device.Start().SignIn();
        var before = device.Records.Snapshot();
        GameServicesLoginManager.OnGoogleLogout(null);
        Assert.Null(CloudUtility.GetSignedInUser);
        Assert.Equal(before, device.Records.Snapshot());
        // A second start proves that the remembered user was erased too, not just the one in
        // memory.
        device.Start();
        Assert.Null(CloudUtility.GetSignedInUser);
    }

    [Fact]
    public void The_facade_sign_out_starts_the_player_over()
    {
        device.Start().SignIn();
        CloudUtility.Logout();
        // The facade's Logout resets the records, whereas OnGoogleLogout in the test above leaves
        // them as they were.
        Assert.Equal(1, device.Records.Resets);
        Assert.Null(CloudUtility.GetSignedInUser);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reading_another_accounts_object_needs_developer_mode(bool developer)
    {
        var other = world.Device("other");
        other.Records.Texts["PlayerMoney"] = "{\"0\":42}";
        other.Prompt.Next = new LocalAccountEntry("Oz", "oz@example.com");
        other.Start().SignIn();
        // The forced push puts 42 in the store under the other account's id, ready to be read from
        // this device.
        other.Run(other.Manager.PushData(false, false, true, "none"));
        // Read before device.Start(), after which the facade no longer answers for the other
        // device.
        var otherId = CloudUtility.GetSignedInUser!.UserId;

        device.Start();
        GameServices.Current.DeveloperMode = developer;
        device.Ui.ShowPopupWaiting();
        // The spaces around the id check that it is trimmed before it is used as the object's
        // name.
        device.Run(device.Manager.GetDataWithEmail(" " + otherId + " ", true));

        Assert.False(device.Ui.Waiting);
        // In developer mode 42 replaces the local 100 and the scene is reset once; otherwise both
        // stay as they were, though the popup still closes.
        Assert.Equal(developer ? "{\"0\":42}" : "{\"0\":100}", device.Records.Texts["PlayerMoney"]);
        Assert.Equal(developer ? 1 : 0, device.Ui.SceneResets);
    }

    [Fact]
    public void The_cloud_save_check_tool_exists_only_in_developer_mode()
    {
        device.Start();
        Assert.Null(CheckDataUser.Create(world.Store, device.Records, device.Ui));
        GameServices.Current.DeveloperMode = true;
        var tool = CheckDataUser.Create(world.Store, device.Records, device.Ui, world.Host.Loop.Context)!;

        // No object has this name, so the load returns false and must not touch the records.
        tool.fileName = "nobody";
        var before = device.Records.Snapshot();
        Assert.False(device.Run(tool.GetDatas(false)));
        Assert.Equal(before, device.Records.Snapshot());

        tool.fileName = "inspect";
        // The override is uploaded in place of the local records, so the push leaves them
        // unchanged and 9 arrives only with the load that follows.
        tool.dataOverride = "{\"PlayerMoney\":\"{\\\"0\\\":9}\"}";
        device.Records.book.RequestSaveCountInDay = 99; // no manual limits apply
        before = device.Records.Snapshot();
        Assert.True(device.Run(tool.PushData()));
        Assert.Equal(before, device.Records.Snapshot());
        Assert.True(device.Run(tool.GetDatas(false)));
        Assert.Equal("{\"0\":9}", device.Records.Texts["PlayerMoney"]);
        // The tool's own load does not write LastLoadTime, yet the tool does obey it: with a load
        // one second ago, the next is refused with the CalmDown notice.
        Assert.Equal(0, device.Records.book.LastLoadTime);

        device.Records.book.LastLoadTime = device.Records.Clock - 1;
        Assert.False(device.Run(tool.GetDatas(false)));
        Assert.Equal([CloudWorld.Text(CloudText.CalmDown)], device.Ui.Notifications);

        // The mode is checked again on each push, so a tool created earlier stops working once
        // developer mode is off.
        GameServices.Current.DeveloperMode = false;
        Assert.False(device.Run(tool.PushData()));
    }
}
