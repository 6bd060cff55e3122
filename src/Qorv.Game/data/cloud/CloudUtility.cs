namespace Qorv.Data;

/// <summary>The static facade through which the game asks for cloud transfers and for the signed-in user.</summary>
public static class CloudUtility
{
    /// <summary>The identity provider whose sign-out goes through <see cref="GoogleLogout"/>.</summary>
    public const string PlatformProviderId = LocalAccountProvider.ProviderId;

    /// <summary>The signed-in user; a player counts as signed in wherever this gives one.</summary>
    public static IdentityUser? GetSignedInUser => LoginManager.Instance?.signedInUser;

    public static IIdentityService? GetIdentityService => LoginManager.Instance?.identityService;

    /// <summary>Uploads through the manager; with <paramref name="isShowNoti"/> only for a signed-in player.
    /// <paramref name="deviceId"/> is not read.</summary>
    public static async Task PushData(bool isMausualSave, bool isFirstTimeInDay, bool isForce, string deviceId, bool isShowNoti)
    {
        var manager = CloudStorageManager.Instance;
        if (manager is null) return;
        if (isShowNoti && GetSignedInUser is null) return;
        await manager.PushData(isMausualSave, isFirstTimeInDay, isForce, deviceId);
    }

    public static Task GetDatas() => CloudStorageManager.Instance?.GetDatas(false) ?? Task.CompletedTask;

    public static Task GetDatasWarning() => CloudStorageManager.Instance?.GetDatasWarning() ?? Task.CompletedTask;

    public static async Task HaveSavedData()
    {
        if (CloudStorageManager.Instance is { } manager) await manager.HaveSavedData();
    }

    public static Task GoogleLogin(Action<float, string>? report, bool isWaring) =>
        LoginManager.Instance?.GoogleLogin(report, isWaring) ?? Task.CompletedTask;

    /// <summary>The other mobile platform's sign-in is not served.</summary>
    public static Task AppleLogin(Action<float, string>? report, bool isWaring)
    {
        LoginManager.Instance?.SignInWithApple();
        return Task.CompletedTask;
    }

    /// <summary>Signs out and starts the player over from default records.</summary>
    public static void GoogleLogout()
    {
        if (LoginManager.Instance is not { } login) return;
        ResetLocalData();
        login.GoogleLogout();
    }

    public static void AppleLogout()
    {
        if (LoginManager.Instance is not { } login) return;
        ResetLocalData();
        login.AppleLogout();
    }

    public static void Logout()
    {
        if (GetSignedInUser?.ProviderId == PlatformProviderId) GoogleLogout();
        else AppleLogout();
    }

    private static void ResetLocalData()
    {
        var records = LoginManager.Instance?.Records ?? CloudStorageManager.Instance?.Records;
        records?.ResetToDefaults();
    }
}
