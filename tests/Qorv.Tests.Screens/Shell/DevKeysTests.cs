using Qorv.Engine.Input;
using Qorv.App;
using Qorv.UI;

namespace Qorv.Tests.Shell;

/// <summary>With developer mode on, as the app starts it: F1 opens the screen browser, F2 the records window.</summary>
public sealed class DevKeysTests : ShellTestBase
{
    private readonly LocalTimeServer server = new();

    public DevKeysTests()
    {
        GameServices.Current.TimePage = GameServices.Current.TimePageFallback = server.Address;
        GameServices.Current.DeveloperMode = true;
        ShellTemplates.Register();
    }

    public override void Dispose()
    {
        server.Dispose();
        ScreenCatalog.RemoveScreen(DevScreensWindow.Id);
        GameServices.Current.DeveloperMode = false;
        base.Dispose();
    }

    [Theory]
    [InlineData(Key.F1, DevScreensWindow.Id)]
    [InlineData(Key.F2, DevRecordsWindow.Id)]
    public void ADeveloperKeyOpensItsWindowWithoutErrors(Key key, string window)
    {
        AppShell.Start();
        Assert.True(WaitForTapButton());
        LogLines.Clear();

        // Tapped: pressed and released before the next frame.
        Host.Input.Press(key);
        Host.Input.Release(key);
        Host.RunFrames(40);
        Assert.Equal(window, UIController.Instance.CurrentWindow?.ScreenId);
        Assert.DoesNotContain(LogLines, l => l.StartsWith("Warning") || l.StartsWith("Error"));
    }
}
