/*
 * Drives the developer records window through the hub: its wallet buttons against the player's
 * stored gold, and its records list against the clipping panel and the mouse wheel. Open must run
 * first in each test, since it resets the player data, registers the window and shows it. Dispose
 * takes the registration, the developer mode and the text engine back out, because they are held
 * outside the test object.
 */
using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.Engine.UI;
using Qorv.Tests.Engine;
using Qorv.App;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.UIFrame;

public class DevRecordsWindowTests : HubTest, IDisposable
{
    private DevRecordsWindow Open()
    {
        DataPlayer.ReInit();
        GameServices.Current.DeveloperMode = true;
        // The screen has to be in the catalog before the settings are created, as the frame gets
        // its list of screens from them.
        ScreenCatalog.AddDevScreen(DevRecordsWindow.Id, DevRecordsWindow.BuildTemplate);
        Hub.Frame!.SetAllScreens(ScreenCatalog.CreateSettings().GetAllScreens());
        Hub.OpenWindow(DevRecordsWindow.Id);
        Settle();
        return (DevRecordsWindow)Screen(DevRecordsWindow.Id);
    }

    /// <summary>
    /// The class names IDisposable again so that a call through the interface lands here; the
    /// inherited Dispose runs last, after this cleanup.
    /// </summary>
    void IDisposable.Dispose()
    {
        ScreenCatalog.RemoveScreen(DevRecordsWindow.Id);
        GameServices.Current.DeveloperMode = false;
        UIText.defaultEngine?.Dispose();
        UIText.defaultEngine = null;
        Dispose();
    }

    private static long Gold() => DataPlayer.GetModule<PlayerMoney>().GetMoney(MoneyType.Gold).number;

    [Fact]
    public void WalletButtonsChangeTheWalletAndItsText()
    {
        var window = Open();
        var before = Gold();
        window.walletButtons[0].onClick.Invoke();
        Assert.Equal(before + 1000, Gold());
        Assert.Contains("Gold: " + (before + 1000), window.textWallet!.text);
        window.walletButtons[1].onClick.Invoke();
        // The second button takes off the 1000 that the first added.
        Assert.Equal(before, Gold());
    }

    [Fact]
    public void TheRecordsListIsClippedToItsPanelAndTheWheelScrollsIt()
    {
        // Filler records make the list taller than its panel, so there is something to scroll.
        for (var i = 0; i < 80; i++) Prefs.SetString("DevFiller" + i, "{}");
        // Labels measure their text, so the list has its real height.
        UIText.defaultEngine = new Qorv.Engine.Text.TextEngine(Host.Renderer, new Qorv.Engine.Assets.FolderAssetSource(), atlasPageSize: 512);
        var window = Open();
        var scroll = window.scrollRecords!;
        Assert.NotNull(scroll.gameObject.GetComponent<RectMask>());
        Assert.True(window.textRecords!.transform.IsChildOf(scroll.content!.transform));
        Settle();
        var view = scroll.gameObject.GetComponent<RectTransform>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        view.GetScreenCorners(corners);
        // Corners 0 and 2 lie opposite each other, so their mean is the middle of the panel.
        var centre = (corners[0] + corners[2]) / 2f;

        var label = window.textRecords.gameObject.GetComponent<RectTransform>()!;
        label.GetScreenCorners(corners);
        var top = corners[0].Y;
        // M32 is the vertical translation of the matrix. It is checked beside the corners so that
        // layout and drawing must agree on the move.
        var drawnTop = label.world.M32;
        Host.Input.PointerMove(centre);
        Host.Input.Wheel(-3f);
        Settle();
        Assert.True(scroll.ScrollOffset(1) > 100f, "scrolled " + scroll.ScrollOffset(1));
        // The long run shows that the list stays scrolled and does not drift back.
        Host.RunFrames(600);
        label.GetScreenCorners(corners);
        Assert.True(corners[0].Y < top - 100f, $"the list moved from {top} to {corners[0].Y}");
        Assert.True(label.world.M32 < drawnTop - 100f, $"the list is drawn at {label.world.M32}, was {drawnTop}");
        // Winding back 10 after going 3 down overshoots the top, where the offset must stop at 0.
        Host.Input.Wheel(10f);
        Settle();
        Assert.Equal(0f, scroll.ScrollOffset(1), 1);
    }
}
