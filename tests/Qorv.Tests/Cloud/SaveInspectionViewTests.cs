/*
 * Exercises the save inspection tool on a device that is signed in before each test. Opening it
 * gives null outside developer mode; otherwise Push sends the override file to the store and Pull
 * applies the stored object to the local records. Both work across frames, so the tests run the
 * device until the status text reports the end.
 */
namespace Qorv.Tests.Cloud;

public class SaveInspectionViewTests : IDisposable
{
    private readonly CloudWorld world = new();
    private readonly CloudDevice device;

    public SaveInspectionViewTests()
    {
        device = world.Device("a");
        device.Start().SignIn();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_tool_opens_only_in_developer_mode()
    {
        Assert.Null(SaveInspectionView.Open(device.DataFolder));
        CloudSettings.DeveloperMode = true;
        var view = SaveInspectionView.Open(device.DataFolder)!;
        Assert.Equal(CloudUtility.GetSignedInUser!.UserId, view.fileNameField!.Value);
        view.Close();
    }

    [Fact]
    public void Push_uploads_the_override_file_and_pull_applies_it()
    {
        CloudSettings.DeveloperMode = true;
        var view = SaveInspectionView.Open(device.DataFolder)!;
        view.Push();
        device.Run(Task.CompletedTask);
        Assert.Contains(SaveInspectionView.OverrideFileName, view.statusText!.text);

        // PlayerMoney holds JSON as a string, hence the doubly escaped quotes.
        File.WriteAllText(Path.Combine(device.DataFolder, SaveInspectionView.OverrideFileName), "{\"PlayerMoney\":\"{\\\"0\\\":31}\"}");
        var puts = world.Store.Puts;
        view.Push();
        device.RunUntil(() => world.Store.Puts > puts && view.statusText.text == "Uploaded.");
        // The push leaves the local 100 alone; the later pull brings in 31.
        Assert.Equal("{\"0\":100}", device.Records.Texts["PlayerMoney"]);

        view.Pull();
        device.RunUntil(() => view.statusText.text == "Pulled and applied.");
        Assert.Equal("{\"0\":31}", device.Records.Texts["PlayerMoney"]);
        view.Close();
    }
}
