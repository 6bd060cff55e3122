using System.Security.Cryptography;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;

namespace Qorv.Data;

/// <summary>
/// The interactive sign-in: game-services authentication, the one-time server code, the identity sign-in,
/// the identity copied into the account record, the cloud download with its question, then "LoginSuccess".
/// </summary>
public static class GameServicesLoginManager
{
    private static IGameServicesPlatform? platform;
    private static IIdentityService? identityService;
    private static IdentityUser? signedInUser;
    private static ICloudRecords? records;
    private static ICloudUi? ui;
    private static SynchronizationContext? mainThread;
    private static Action? _onSuccess;
    private static Action? _onFail;
    private static TaskCompletionSource? running;

    public static void Install(IGameServicesPlatform gameServices, IIdentityService identity, ICloudRecords playerRecords,
        ICloudUi screens, SynchronizationContext? main = null)
    {
        platform = gameServices;
        identityService = identity;
        records = playerRecords;
        ui = screens;
        mainThread = main ?? MainThreadHop.CurrentContext;
        signedInUser = identity.CurrentUser;
        _onSuccess = _onFail = null;
        running = null;
    }

    internal static void Uninstall()
    {
        platform = null;
        identityService = null;
        signedInUser = null;
        records = null;
        ui = null;
        mainThread = null;
        _onSuccess = _onFail = null;
        running = null;
    }

    public static IdentityUser? GetUserData() => signedInUser;

    /// <summary>Starts the interactive sign-in; the task ends when the flow has run one of its ends.</summary>
    public static Task SignInWithGoogle(Action? onSuccess, Action? onFail)
    {
        if (platform is null || identityService is null || identityService.CurrentUser is not null)
        {
            onFail?.Invoke();
            return Task.CompletedTask;
        }
        _onSuccess = onSuccess;
        _onFail = onFail;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        running = done;
        platform.Authenticate(ProcessAuthentication);
        return done.Task;
    }

    public static void ProcessAuthentication(SignInStatus status)
    {
        if (status != SignInStatus.Success)
        {
            Log.Info("Game-services sign-in ended: " + status);
            Fail();
            return;
        }
        platform!.RequestServerSideAccess(false, code =>
        {
            if (string.IsNullOrEmpty(code))
            {
                Log.Warning("Game-services sign-in gave no server code");
                Fail();
                return;
            }
            var credential = identityService!.GetCredential(code);
            _ = FinishIdentitySignIn(identityService.SignInWithCredentialAsync(credential));
        });
    }

    private static async Task FinishIdentitySignIn(Task<IdentityUser> signIn)
    {
        // A failure is looked at on the main thread below.
        await ((Task)signIn).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        await new MainThreadHop(mainThread);
        await OnIdentitySignIn(signIn);
    }

    /// <summary>Handles the finished identity sign-in on the main thread.</summary>
    public static async Task OnIdentitySignIn(Task<IdentityUser> task)
    {
        try
        {
            if (task.IsCanceled)
            {
                Log.Info("Identity sign-in was cancelled");
                // Nobody else will close the waiting popup the sign-in opened.
                CloudEvents.EmitCloseWaiting();
                return;
            }
            if (task.IsFaulted)
            {
                Log.Warning("Identity sign-in failed: " + task.Exception!.InnerException!.GetType().Name);
                _onFail?.Invoke();
                return;
            }

            signedInUser = identityService!.CurrentUser;
            LoginManager.Instance?.Refresh();
            if (signedInUser is { } user) records?.SetAccount(user.UserId, user.Email, user.DisplayName);
            await CloudUtility.GetDatasWarning();
            CloudEvents.EmitCloseWaiting();
            EventBus.Emit(CloudEvents.LoginSuccess);
            ui?.ShowToast(CloudText.Get(CloudText.LoginSuccess));
            _onSuccess?.Invoke();
        }
        finally
        {
            Complete();
        }
    }

    /// <summary>Signs out of the identity service, reads the (now empty) user again, then runs <paramref name="successAction"/>.</summary>
    public static void OnGoogleLogout(Action? successAction)
    {
        identityService?.SignOut();
        signedInUser = identityService?.CurrentUser;
        // The app's view follows at once, so nothing uploads to the old account before the relaunch.
        LoginManager.Instance?.Refresh();
        successAction?.Invoke();
    }

    private static void Fail()
    {
        try
        {
            _onFail?.Invoke();
        }
        finally
        {
            Complete();
        }
    }

    private static void Complete()
    {
        var done = running;
        running = null;
        _onSuccess = _onFail = null;
        done?.TrySetResult();
    }
}

/// <summary>Random nonce texts.</summary>
public static class Nonce
{
    private const string Characters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    public static string GenerateNonce(int length) =>
        length <= 0 ? "" : new string(RandomNumberGenerator.GetItems<char>(Characters, length));
}
