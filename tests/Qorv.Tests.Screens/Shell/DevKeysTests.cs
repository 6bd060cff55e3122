using Qorv.Engine.Input;
using Qorv.Engine.Scene;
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

    [Theory]
    [InlineData(Key.F1)]
    [InlineData(Key.F2)]
    public void ADeveloperWindowOpensOverThePatchNotes(Key key)
    {
        AppShell.Start();
        Assert.True(WaitForTapButton());
        var ui = UIController.Instance;
        if (!ui.IsPanelOpen(ScreenIds.PopupInfoPanel)) ui.ShowPopupInfo("Patch notes", "what is new");
        Assert.True(RunUntil(() => ui.IsPanelOpen(ScreenIds.PopupInfoPanel)));
        Host.Input.Press(key);
        Host.Input.Release(key);
        Host.RunFrames(40);
        var window = (Component)ui.CurrentWindow!;
        var notes = (Component)ui.Frame!.panelLayer!.GetScreen(ScreenIds.PopupInfoPanel)!;
        // Either the notes made way or they are drawn under the window.
        Assert.True(!ui.IsPanelOpen(ScreenIds.PopupInfoPanel) || DrawOrder(window.transform).CompareTo(DrawOrder(notes.transform)) > 0,
            "the developer window is drawn under the patch notes");
    }

    // Children draw after their parent and in sibling order: the path of sibling indices from the root orders them.
    private static string DrawOrder(Transform t)
    {
        var path = new List<int>();
        for (var at = t; at.parent is not null; at = at.parent) path.Insert(0, at.GetSiblingIndex());
        return string.Join(".", path.Select(i => i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture)));
    }
}
