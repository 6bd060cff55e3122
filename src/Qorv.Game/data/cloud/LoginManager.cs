using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Platform;

namespace Qorv.Data;

/// <summary>
/// The app's view of the signed-in user, made once per run. Without a network at creation the player counts
/// as signed out for the whole run.
/// </summary>
public sealed class LoginManager
{
    private readonly Action<object?> onInitSuccess;

    private LoginManager(ICloudRecords records)
    {
        Records = records;
        onInitSuccess = _ => OnInitSuccess();
    }

    public static LoginManager? Instance { get; private set; }

    public IIdentityService? identityService;
    public IdentityUser? signedInUser;

    internal ICloudRecords Records { get; }

    /// <summary>Makes the manager unless one exists (then that one is returned).</summary>
    public static LoginManager Create(IIdentityService identity, ICloudRecords records)
    {
        if (Instance is { } existing) return existing;
        var manager = new LoginManager(records);
        Instance = manager;
        if (!NetworkReachability.IsReachable)
        {
            EventBus.Emit(CloudEvents.InternetNotReach);
            return manager;
        }
        manager.identityService = identity;
        manager.signedInUser = identity.CurrentUser;
        EventBus.AddListener(CloudEvents.InitSuccess, manager.onInitSuccess);
        return manager;
    }

    internal static void Uninstall()
    {
        if (Instance is { } manager) EventBus.RemoveListener(CloudEvents.InitSuccess, manager.onInitSuccess);
        Instance = null;
    }

    /// <summary>Fetches the cloud copy for a player who is already signed in. <paramref name="isWaring"/> is not read.</summary>
    public async Task GoogleLogin(Action<float, string>? report, bool isWaring)
    {
        report?.Invoke(0.02f, "");
        if (identityService?.CurrentUser is null)
        {
            // Nothing to fetch; the waiting popup the caller opened must not stay up.
            CloudEvents.EmitCloseWaiting();
            return;
        }
        await CloudUtility.GetDatas();
    }

    public void GoogleLogout() => SignOut();

    public void AppleLogout() => SignOut();

    /// <summary>The other mobile platform's sign-in is not served.</summary>
    public void SignInWithApple() { }

    /// <summary>Reads the user again (after a sign-in or sign-out elsewhere).</summary>
    public void Refresh() => signedInUser = identityService?.CurrentUser;

    private void SignOut()
    {
        identityService?.SignOut();
        Refresh();
    }

    private void OnInitSuccess()
    {
        EventBus.RemoveListener(CloudEvents.InitSuccess, onInitSuccess);
        if (identityService?.CurrentUser is not { } user) return;
        Records.SetAccount(user.UserId, user.Email, user.DisplayName);
        Log.Info("Signed in from an earlier run; requesting the first upload of the day");
        _ = CloudUtility.PushData(false, true, false, "none", true);
    }
}
