/*
 * Runs the account screens against simulated devices that share one cloud store. The constructor
 * signs device a in and uploads its records, so each test begins with a cloud copy owned by a.
 * CloudServices is shared by the process and starting a device stops the previous one, so the
 * order of Start calls decides which device the screens talk to. Background work finishes only
 * while Run, RunUntil or RunFrames steps the host.
 */
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Cloud;

/// <summary>The link popup through the real hub, and the cloud save check window.</summary>
public class AccountScreensTests : IDisposable
{
    private readonly CloudWorld world = new();
    private readonly CloudDevice a;
    private readonly CloudDevice b;

    public AccountScreensTests()
    {
        a = world.Device("a");
        b = world.Device("b");
        a.Start().SignIn();
        a.Run(a.Manager.PushData(false, true, false, "none"));
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Registers the template before the hub shows the popup, then runs 40 frames so the panel is
    /// there to be fetched from the panel layer.
    /// </summary>
    private PopupLinkAccountPanel OpenLinkPopup()
    {
        // The template the catalogue would take from the account screens, without touching the shared catalogue.
        Templates.Register(ScreenCatalog.TemplatePath(ScreenIds.PopupLinkAccountPanel), PopupLinkAccountPanel.BuildTemplate);
        var hub = new GameObject("UIController").AddComponent<UIController>();
        hub.Initialize();
        hub.ShowPopupLinkAccount();
        world.Host.RunFrames(40);
        return (PopupLinkAccountPanel)hub.Frame!.panelLayer!.GetScreen(ScreenIds.PopupLinkAccountPanel)!;
    }

    [Fact]
    public void The_link_popup_fetches_the_other_devices_copy_and_closes()
    {
        b.Records.Texts["PlayerMoney"] = "{\"0\":55}";
        b.Start().SignIn();
        // Declining the question keeps b's own progress and uploads it, so the cloud now holds 55
        // while a still has 100.
        b.Ui.Answer(confirm: false);
        b.Run(Task.CompletedTask);

        // Makes a the active device again; until here the managers belong to b.
        a.Start();
        a.Records.Clock += 60;
        var panel = OpenLinkPopup();
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal(CloudWorld.Text(CloudText.LinkAccountButton), panel.buttonLogin!.GetComponentInChildren<Qorv.Engine.UI.UIText>()!.text);

        panel.buttonLogin.onClick.Invoke();
        // The waiting popup must be up as soon as the click returns, before any frame is stepped.
        Assert.True(a.Ui.Waiting);
        a.RunUntil(() => !a.Ui.Waiting);
        world.Host.RunFrames(40);

        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal("{\"0\":55}", a.Records.Texts["PlayerMoney"]);
    }

    [Fact]
    public void The_account_section_signs_in_through_the_real_waiting_popup_and_toasts()
    {
        var hub = new GameObject("UIController").AddComponent<UIController>();
        hub.Initialize();
        hub.CloseAllWindow();
        world.Host.RunFrames(5);
        // Replaces device a's services with b's records and the real UIControllerCloudUi, so the
        // waiting popup is a scene object, not a flag on the fake. One provider serves as both
        // sign-in and identity service.
        CloudServices.Stop();
        b.Prompt.Next = new LocalAccountEntry("Bea", "bea@example.com");
        var provider = new LocalAccountProvider(b.DataFolder, b.Prompt);
        CloudServices.Start(provider, provider, world.Store, b.Records, new UIControllerCloudUi(), world.Host.Loop.Context);
        var section = ShowAccountInfoButton.Create(new GameObject("Home").transform, 0, 0);
        Assert.False(section.logoutBtn!.gameObject.activeSelf);

        section.loginBtn!.onClick.Invoke();
        // Passing true includes inactive objects, so the panel is found whether or not it is
        // showing.
        var waiting = GameObject.FindFirstObjectByType<PopupWaitingPanel>(true)!;
        Assert.True(waiting.gameObject.activeSelf);
        b.RunUntil(() => !waiting.gameObject.activeSelf);
        Assert.Equal(LocalAccountProvider.AccountIdFor("bea@example.com"), CloudUtility.GetSignedInUser?.UserId);
        Assert.True(section.logoutBtn.gameObject.activeSelf);
        Assert.True(section.buttonSaveData!.gameObject.activeSelf);
        Assert.False(section.loginBtn.gameObject.activeSelf);

        // A second sign-in fails at once; the waiting popup it opened closes in the same breath.
        section.loginBtn.onClick.Invoke();
        world.Host.RunFrames(40);
        Assert.False(waiting.gameObject.activeSelf);
        // Still one question: the second sign-in failed before reaching the prompt. The hidden
        // button can be invoked because onClick runs its handlers directly.
        Assert.Equal(1, b.Prompt.Asked);
    }

    [Fact]
    public void The_link_popup_without_a_user_closes_the_waiting_popup()
    {
        GameServicesLoginManager.OnGoogleLogout(null);
        var panel = OpenLinkPopup();
        // Read after the popup has opened, so the final comparison covers only what Login does.
        var gets = world.Store.Gets;
        panel.Login();
        world.Host.RunFrames(40);
        Assert.False(a.Ui.Waiting);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(gets, world.Store.Gets);
    }

    [Fact]
    public void The_cloud_save_check_window_works_only_in_developer_mode()
    {
        // A copy of the template, as the hub makes it.
        var window = EngineObject.Instantiate(CloudSaveCheckWindow.BuildTemplate()).GetComponent<CloudSaveCheckWindow>()!;
        window.Show();
        // Developer mode is still off, so the push must end in the refusal text.
        window.buttonPush!.onClick.Invoke();
        a.Run(Task.CompletedTask);
        Assert.Equal("Needs developer mode and the cloud services.", window.statusText!.text);

        GameServices.Current.DeveloperMode = true;
        GameServices.Current.CloudSaveCheckFolder = () => a.DataFolder;
        window.Show();
        Assert.Equal(CloudUtility.GetSignedInUser!.UserId, window.fileNameField!.Value);

        // The mode is on but the override file does not exist yet, so the status has to name it.
        window.buttonPush.onClick.Invoke();
        a.Run(Task.CompletedTask);
        Assert.Contains(CloudSaveCheckWindow.OverrideFileName, window.statusText.text);

        // Each record is itself JSON text inside the outer JSON, hence the double escaping.
        File.WriteAllText(Path.Combine(a.DataFolder, CloudSaveCheckWindow.OverrideFileName), "{\"PlayerMoney\":\"{\\\"0\\\":31}\"}");
        window.buttonPush.onClick.Invoke();
        a.RunUntil(() => window.statusText.text == "Uploaded.");
        // The push sends the override file and leaves the local records at 100; only the pull
        // below brings in 31.
        Assert.Equal("{\"0\":100}", a.Records.Texts["PlayerMoney"]);

        window.buttonPull!.onClick.Invoke();
        a.RunUntil(() => window.statusText.text == "Pulled and applied.");
        Assert.Equal("{\"0\":31}", a.Records.Texts["PlayerMoney"]);
    }
}
