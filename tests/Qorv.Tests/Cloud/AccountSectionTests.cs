/*
 * Checks the account section's labels and buttons as the user signs in, saves, changes language
 * and signs out. Each test starts a simulated device, creates the section on a canvas and clicks
 * its buttons through onClick, then steps frames until the background work is done.
 * AssertSignedOut and AssertSignedIn describe the two complete views, so a half-switched section
 * fails. The second class repeats the sign-in with an instantiated copy of the section.
 */
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Cloud;

public class AccountSectionTests : IDisposable
{
    private readonly CloudWorld world = new();
    private readonly CloudDevice device;
    private readonly UICanvas canvas;

    public AccountSectionTests()
    {
        device = world.Device("a");
        canvas = new GameObject("Canvas").AddComponent<UICanvas>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>An identity service with a user of any e-mail (the local provider only makes valid ones).</summary>
    private sealed class FixedIdentity(IdentityUser? user) : IIdentityService
    {
        /// <summary>
        /// Begins with the given user and can only lose it through SignOut. The sign-in calls
        /// throw, so a test that reached them by mistake would not pass quietly.
        /// </summary>
        public IdentityUser? CurrentUser { get; private set; } = user;
        public IdentityCredential GetCredential(string authorizationCode) => throw new NotSupportedException();
        public Task<IdentityUser> SignInWithCredentialAsync(IdentityCredential credential, CancellationToken ct = default) =>
            throw new NotSupportedException();
        public void SignOut() => CurrentUser = null;
    }

    private ShowAccountInfoButton Section() => ShowAccountInfoButton.Create(canvas.transform, 90, 300);

    /// <summary>
    /// Reads the object's own active flag; an inactive parent does not change the result.
    /// </summary>
    private static bool Shown(Component? c) => c!.gameObject.activeSelf;

    private static void AssertSignedOut(ShowAccountInfoButton s)
    {
        Assert.Equal(CloudWorld.Text(CloudText.SigningAs), s.accountInfoText!.text);
        Assert.Equal("<color=#FF3434>" + CloudWorld.Text(CloudText.NotBinding) + "</color>", s.textBinding!.text);
        Assert.True(Shown(s.loginBtn));
        Assert.True(s.loginBtn!.interactable);
        Assert.False(Shown(s.loginAppleBtn));
        Assert.False(Shown(s.logoutBtn));
        Assert.False(Shown(s.buttonSaveData));
    }

    /// <summary>
    /// The login button must be both hidden and not interactable, so a half-updated button is
    /// caught.
    /// </summary>
    private static void AssertSignedIn(ShowAccountInfoButton s, string name)
    {
        Assert.Equal(CloudWorld.Text(CloudText.SigningAs) + " " + name, s.accountInfoText!.text);
        Assert.Equal("<color=#00E700>" + CloudWorld.Text(CloudText.Binding) + "</color>", s.textBinding!.text);
        Assert.False(Shown(s.loginBtn));
        Assert.False(s.loginBtn!.interactable);
        Assert.True(Shown(s.logoutBtn));
        Assert.True(Shown(s.buttonSaveData));
    }

    [Fact]
    public void Signing_in_switches_the_shown_section_to_the_bound_view()
    {
        device.Start();
        var section = Section();
        AssertSignedOut(section);

        section.loginBtn!.onClick.Invoke();
        // The popup appears during the click itself; the sign-in completes only as RunUntil steps
        // frames.
        Assert.True(device.Ui.Waiting);
        device.RunUntil(() => !device.Ui.Waiting);

        // Ann is the name ScriptedPrompt answers with by default.
        AssertSignedIn(section, "Ann");
        Assert.False(device.Ui.Waiting);
        Assert.Equal(CloudWorld.Text(CloudText.LoginSuccess), device.Ui.Toasts[^1]);
    }

    [Fact]
    public void A_language_change_while_the_section_is_open_relabels_it()
    {
        device.Start();
        var section = Section();
        var before = GameServices.Current.Localize;
        try
        {
            GameServices.Current.Localize = (category, key) => "th:" + key;
            // The section relabels itself inside the emit, so no frame is stepped before the
            // checks.
            Qorv.Engine.Events.EventBus.Emit(LanguageEvents.ChangeLanguage);
            Assert.Equal("th:" + CloudText.SigningAs, section.accountInfoText!.text);
            Assert.Equal("th:" + CloudText.SignIn, section.loginCaption!.text);
        }
        finally
        {
            GameServices.Current.Localize = before;
        }
    }

    [Fact]
    public void Save_is_a_manual_upload_with_its_limits()
    {
        device.Start().SignIn();
        var section = Section();
        section.buttonSaveData!.onClick.Invoke();
        device.Run(Task.CompletedTask);
        Assert.Equal(CloudWorld.Text(CloudText.SyncDataSuccess), device.Ui.Toasts[^1]);
        section.buttonSaveData.onClick.Invoke();
        device.Run(Task.CompletedTask);
        // The device clock has not moved since the first save, so the whole wait is left, put into
        // the test text "{0} min".
        Assert.Equal("120 min", device.Ui.Toasts[^1]);
        // The refused second click must not use up one of the day's saves.
        Assert.Equal(1, device.Records.book.RequestSaveCountInDay);
    }

    [Fact]
    public void Sign_out_keeps_the_data_shows_waiting_and_relaunches_after_three_seconds()
    {
        device.Start().SignIn();
        var section = Section();
        var before = device.Records.Snapshot();
        section.logoutBtn!.onClick.Invoke();
        Assert.Null(CloudUtility.GetSignedInUser);
        Assert.True(device.Ui.Waiting);
        // 80 frames of 1/30 s are about 2.67 s, still short of the restart; the next 20 bring it
        // to about 3.33 s.
        world.Host.RunFrames(80, 1f / 30f);
        Assert.Equal(0, device.Ui.Restarts);
        world.Host.RunFrames(20, 1f / 30f);
        Assert.Equal(1, device.Ui.Restarts);
        Assert.Equal(before, device.Records.Snapshot());
    }

    /// <summary>
    /// An empty address still gets the signed-in view, while a non-empty one without an at sign
    /// gets the signed-out view.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("no-at-sign", false)]
    public void The_view_follows_the_users_email(string email, bool signedInView)
    {
        var identity = new FixedIdentity(new IdentityUser("id-1", email, "Zed", LocalAccountProvider.ProviderId));
        var provider = new LocalAccountProvider(device.DataFolder, device.Prompt);
        // The provider and the identity are separate here, so the section sees a user that the
        // local provider would not create.
        CloudServices.Start(provider, identity, world.Store, device.Records, device.Ui, world.Host.Loop.Context);
        device.Run(Task.CompletedTask);
        var section = Section();
        if (signedInView) AssertSignedIn(section, "Zed");
        else AssertSignedOut(section);

        // Sign-in while a user exists fails at once.
        device.Ui.Toasts.Clear();
        section.LoginGoogle();
        Assert.Equal([CloudWorld.Text(CloudText.LoginFail)], device.Ui.Toasts);
        Assert.False(device.Ui.Waiting);
        // The prompt was not asked, so the failure came from the existing user and not from a
        // cancelled entry.
        Assert.Equal(0, device.Prompt.Asked);
    }

    [Fact]
    public void Gift_code_opens_its_panel()
    {
        device.Start();
        Section().buttonGiftCode!.onClick.Invoke();
        Assert.Equal(1, device.Ui.GiftCodes);
    }
}

/// <summary>
/// Guards against a copy that relies on the section it was made from for events or text fields.
/// </summary>
public class AccountSectionCopyTests : IDisposable
{
    private readonly CloudWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_copy_of_the_section_follows_the_sign_in_itself()
    {
        var device = world.Device("a").Start();
        var canvas = new GameObject("Canvas").AddComponent<UICanvas>();
        var template = ShowAccountInfoButton.Create(canvas.transform, 0, 0);
        var copy = EngineObject.Instantiate(template.gameObject, canvas.transform).GetComponent<ShowAccountInfoButton>()!;
        // With the template inactive, the copy has to react to the sign-in by itself.
        template.gameObject.SetActive(false);

        device.SignIn();

        Assert.Equal(CloudWorld.Text(CloudText.SigningAs) + " Ann", copy.accountInfoText!.text);
        // If the copy shared the template's text object, the check above could pass without the
        // copy having its own label.
        Assert.NotSame(template.accountInfoText, copy.accountInfoText);
    }
}
