/*
 * Pins down the order in which the window layer opens, queues, hides and brings back windows.
 * Tests register templates with AddWindow, open them through Frame, and read Current, visibility,
 * HistoryCount and the queue. Closing the current window takes the next one from the queue first
 * and only then from the history. Other tests cover popups and dimming, records that override
 * template flags, and refused requests, which must leave neither a screen nor blocked touches
 * behind.
 */
using Qorv.Tests.Engine;
using Qorv.UI;

namespace Qorv.Tests.UIFrame;

public class WindowRulesTests : FrameTest
{
    [Fact]
    public void AWindowOverAnotherHidesItAndClosingBringsItBackWithItsRecordAgain()
    {
        AddWindow("A");
        AddWindow("B");
        Frame.OpenWindow("A");
        Frame.OpenWindow("B");
        Assert.Equal("B", Current);
        Assert.False(Visible("A"));
        // The open window has a history entry too, so A and B together make 2.
        Assert.Equal(2, Frame.windowLayer!.HistoryCount);

        Frame.CloseCurrentWindow();
        Assert.Equal("A", Current);
        Assert.True(Visible("A"));
        Assert.False(Visible("B"));
        // Filled once when opened and once more when it came back from the history.
        Assert.Equal(2, Window("A").filled);
    }

    // A show that never ends on its own: only the window's going away can let the touches go.
    private sealed class EndlessShow : ATransitionComponent
    {
        public override void Animate(Qorv.Engine.Scene.Transform target, Action callWhenFinished) { }
    }

    [Fact]
    public void AWindowDestroyedMidTransitionStopsBlockingTouches()
    {
        // The transition never calls callWhenFinished, so the touch block taken for the opening
        // can't be released in the usual way.
        AddWindow("A", transition: go => go.AddComponent<EndlessShow>());
        Frame.OpenWindow("A");
        Assert.True(Frame.IsInputBlocked);
        Qorv.Engine.Scene.EngineObject.Destroy(Window("A").gameObject);
        // Runs a frame so that the destroy can take effect before the block is checked.
        Host.Step();
        Assert.False(Frame.IsInputBlocked);
        Assert.False(Frame.inputBlocker!.activeSelf);
    }

    [Fact]
    public void AWindowThatKeepsItsPlaceStaysVisibleUnderTheNextOne()
    {
        // The flag belongs to the window being covered: A decides whether it stays visible, and B
        // keeps the default.
        AddWindow("A", hideOnForegroundLost: false);
        AddWindow("B");
        Frame.OpenWindow("A");
        Frame.OpenWindow("B");
        Assert.True(Visible("A"));
        Assert.True(Visible("B"));
    }

    [Fact]
    public void QueuedWindowWaitsAndComesBeforeTheHistory()
    {
        AddWindow("Z");
        AddWindow("A");
        AddWindow("B", enqueue: true);
        Frame.OpenWindow("Z");
        Frame.OpenWindow("A");
        Frame.OpenWindow("B");
        Assert.Equal("A", Current);
        Assert.False(Visible("B"));
        Assert.Equal(1, Frame.windowLayer!.QueueCount);

        // Z waits in the history and B in the queue. B must come first, and Z returns only once
        // the queue is empty.
        Frame.CloseCurrentWindow();
        Assert.Equal("B", Current);
        Frame.CloseCurrentWindow();
        Assert.Equal("Z", Current);
        Assert.True(Visible("Z"));
    }

    [Fact]
    public void ForceForegroundOpensAtOnceWhileTheQueueWaits()
    {
        AddWindow("A");
        AddWindow("Q1", enqueue: true);
        AddWindow("F");
        Frame.OpenWindow("A");
        Frame.OpenWindow("Q1");
        Frame.OpenWindow("F");
        Assert.Equal("F", Current);
        Assert.Equal(1, Frame.windowLayer!.QueueCount);
        // A is in the history at this point, but the queued Q1 still goes ahead of it.
        Frame.CloseCurrentWindow();
        Assert.Equal("Q1", Current);
    }

    [Fact]
    public void CloseAllKeepsTheQueueAndOnlyForceForegroundOpensUntilAClose()
    {
        AddWindow("A");
        AddWindow("Q1", enqueue: true);
        AddWindow("Q2", enqueue: true);
        AddWindow("F");
        Frame.OpenWindow("A");
        Frame.OpenWindow("Q1");
        // Empties the screen without starting the queue: Q1 stays queued instead of opening in A's
        // place.
        Frame.CloseAllWindows(false);
        Assert.Null(Current);
        Assert.False(Visible("A"));

        // Q2 joins the queue although no window is open, because Q1 is still waiting ahead of it.
        Frame.OpenWindow("Q2");
        Assert.Null(Current);
        Assert.Equal(new[] { "Q1", "Q2" }, Frame.windowLayer!.Queue.Select(e => e.Screen.ScreenId));

        Frame.OpenWindow("F");
        Assert.Equal("F", Current);
        // Closing F sets the queue moving again, and its entries open in the order they were
        // added.
        Frame.CloseCurrentWindow();
        Assert.Equal("Q1", Current);
        Frame.CloseCurrentWindow();
        Assert.Equal("Q2", Current);
    }

    [Fact]
    public void DroppingAQueuedWindowTakesOnlyItsEntriesAndKeepsTheOrderOfTheRest()
    {
        AddWindow("A");
        AddWindow("Q1", enqueue: true);
        AddWindow("Q2", enqueue: true);
        Frame.OpenWindow("A");
        Frame.OpenWindow("Q1");
        Frame.OpenWindow("Q2");
        // Queues Q1 a second time, giving Q1, Q2, Q1. Dropping by id must remove both of its
        // entries and leave only Q2.
        Frame.OpenWindow("Q1");
        Frame.DropQueuedWindow("Q1");
        Assert.Equal(new[] { "Q2" }, Frame.windowLayer!.Queue.Select(e => e.Screen.ScreenId));
        Assert.Equal("A", Current);

        Frame.CloseCurrentWindow();
        Assert.Equal("Q2", Current);
        // A was closed before Q2 opened, so it is no longer in the history and nothing comes back.
        Frame.CloseCurrentWindow();
        Assert.Null(Current);
    }

    [Fact]
    public void PopupDimsAndLeavesTheWindowUnderItVisible()
    {
        AddWindow("A");
        AddWindow("P", popup: true);
        Frame.OpenWindow("A");
        Assert.False(Darken.activeSelf);
        Frame.OpenWindow("P");
        Assert.True(Visible("A"));
        Assert.True(Darken.activeSelf);
        // The popup sits above the dimming.
        var layer = Frame.windowLayer!.priorityParaLayer!.transform;
        Assert.True(Window("P").transform.GetSiblingIndex() > Darken.transform.GetSiblingIndex());
        Assert.Same(layer, Window("P").transform.parent);

        Frame.CloseCurrentWindow();
        Assert.Equal("A", Current);
        Assert.False(Darken.activeSelf);
        // A stayed visible under the popup the whole time, yet becoming current again still fills
        // it a second time.
        Assert.Equal(2, Window("A").filled);
    }

    [Fact]
    public void ClosingAWindowThatIsNotCurrentChangesNothing()
    {
        // Keeps A visible under B, so the refused close concerns a window that is on screen but
        // not current.
        AddWindow("A", hideOnForegroundLost: false);
        AddWindow("B");
        Frame.OpenWindow("A");
        Frame.OpenWindow("B");
        Host.ExpectLoggedErrors("Hide requested on WindowId A but that's not the currently open one");
        using var log = new LogCapture();
        Frame.CloseWindow("A");
        Assert.Contains(log.Lines, l => l.StartsWith("[WindowUILayer] Hide requested on WindowId A but that's not the currently open one (B)"));
        Assert.Equal("B", Current);
        Assert.True(Visible("A"));
        Assert.Equal(2, Frame.windowLayer!.HistoryCount);
    }

    [Fact]
    public void OpeningTheCurrentWindowAgainWarnsAndAddsADuplicateEntry()
    {
        AddWindow("A");
        Frame.OpenWindow("A");
        using var log = new LogCapture();
        Frame.OpenWindow("A");
        Assert.Contains(log.Lines, l => l.StartsWith("[WindowUILayer] The requested WindowId (A) is already open!"));
        // The second request is not dropped: it adds an entry, so one close would bring A back
        // instead of leaving it.
        Assert.Equal(2, Frame.windowLayer!.HistoryCount);
        Assert.True(Visible("A"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void OnlyARecordThatSuppressesTheTemplateChangesTheWindowFlags(bool suppress, bool becomesPopup)
    {
        AddWindow("A");
        AddWindow("B");
        Frame.OpenWindow("A");
        // Both flags differ from the template's. Without suppression the window keeps IsPopup
        // false and HideOnForegroundLost true; with it, the record's true and false apply.
        var record = new WindowProperties(WindowPriority.ForceForeground, hideOnForegroundLost: false, suppressTemplateProperties: suppress)
        {
            IsPopup = true,
        };
        Frame.OpenWindow("B", record);
        // The window holds the caller's own record object in both cases, even when the template's
        // flags win.
        Assert.Same(record, Window("B").Record);
        Assert.Equal(becomesPopup, Window("B").IsPopup);
        // The template's "hide on foreground lost" came back unless the record suppressed it.
        Assert.Equal(!suppress, Window("B").HideOnForegroundLost);
    }

    [Fact]
    public void ASuppressingRecordCanQueueAWindowWhoseTemplateWouldNot()
    {
        AddWindow("A");
        AddWindow("B");
        Frame.OpenWindow("A");
        // B's template would open at once over A. The last argument suppresses the template, so
        // the record's Enqueue decides and B waits.
        Frame.OpenWindow("B", new WindowProperties(WindowPriority.Enqueue, true, true));
        Assert.Equal("A", Current);
        Assert.Equal(1, Frame.windowLayer!.QueueCount);
    }

    [Fact]
    public void UnknownIdsAndTemplatesWithoutAControllerShowNothing()
    {
        Host.ExpectLoggedErrors("No screen template for Nope");
        Host.ExpectLoggedErrors("Screen doesn't contain a ScreenController! Skipping Bare");
        using var log = new LogCapture();
        Frame.OpenWindow("Nope");
        Frame.ShowPanel("Nope");
        Assert.Null(Current);
        Assert.False(Frame.IsScreenRegistered("Nope"));
        Assert.Contains(log.Lines, l => l.Contains("Nope"));

        // This template builds an object without a screen controller, so the id is known but the
        // result can't be registered.
        Qorv.Engine.Scene.Templates.Register("Templates/Test/Bare", () => new Qorv.Engine.Scene.GameObject("Bare"));
        Frame.SetAllScreens(new ScreenTemplateList(new[] { "Templates/Test/Bare" }));
        Frame.OpenWindow("Bare");
        Assert.Contains("[UIConfig] Screen doesn't contain a ScreenController! Skipping Bare", log.Lines);
        Assert.False(Frame.IsScreenRegistered("Bare"));
        // The object built from the refused template must not remain in the scene.
        Assert.Null(Qorv.Engine.Scene.GameObject.Find("Bare"));
    }

    [Fact]
    public void AScreenIsCreatedOnceAndReusedAfterwards()
    {
        AddWindow("A");
        Frame.OpenWindow("A");
        var first = Window("A");
        Frame.CloseCurrentWindow();
        Frame.OpenWindow("A");
        Assert.Same(first, Window("A"));
        Assert.True(Frame.IsScreenRegistered("A", out var kind));
        // The reported kind is the interface that marks the screen as a window, not its concrete
        // class.
        Assert.Equal(typeof(IWindowController), kind);
    }

    [Fact]
    public void AWrongRecordTypeIsRefusedWithoutLeavingTouchesBlocked()
    {
        // Takes a real catalogue screen because its controller expects ShopWindowProperties, which
        // gives the mismatched EndGameProperties something to be refused by.
        Qorv.UI.ScreenCatalog.TryGet(Qorv.UI.ScreenIds.ShopWindow, out var shop);
        AddTemplate(shop.Id, () => Qorv.UI.NotBuiltScreenTemplate.Build(shop));
        Host.ExpectLoggedErrors("Properties passed have wrong type!");
        using var log = new LogCapture();
        Frame.OpenWindow(shop.Id, new Qorv.UI.EndGameProperties(true, false));
        Assert.Contains(log.Lines, l => l.StartsWith("Properties passed have wrong type! (Qorv.UI.EndGameProperties instead of Qorv.UI.ShopWindowProperties)"));
        Assert.False(Frame.IsInputBlocked);
    }
}
