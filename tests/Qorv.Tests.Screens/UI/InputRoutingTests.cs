/*
 * Sends scripted pointer input through the UI and checks which object is hit, which button clicks
 * and which handlers get drag events. A test builds elements under Root and calls Frame so that
 * their hit areas are in place, then either asks EventSystem.RaycastAll directly or drives the
 * pointer with Tap, Press, Move, Release and Drag. Lower-level tests write to Host.Input and run
 * the frames themselves, to control what falls between two frames.
 */
using System.Numerics;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;

namespace Qorv.Tests.UI;

public class InputRoutingTests : UITest
{
    /// <summary>
    /// Middle of the 100 by 100 box at (100, 100) that most tests place.
    /// </summary>
    private static readonly Vector2 Center = new(150, 150);

    [Fact]
    public void RaycastHitsTheTopMostTargetThatTakesRaycasts()
    {
        var below = Box("below", Root, 100, 100, 100, 100);
        var above = Box("above", Root, 100, 100, 100, 100);
        var label = Rect("label", Root, 100, 100, 100, 100).gameObject.AddComponent<UIText>();
        Frame();
        // The label is the last sibling and covers the same spot, but text does not take raycasts
        // by default, so the box under it wins.
        Assert.Same(above.gameObject, EventSystem.RaycastAll(Center));
        Assert.Null(EventSystem.RaycastAll(new Vector2(500, 500)));
        Assert.False(label.raycastTarget);

        above.raycastTarget = false;
        Frame();
        Assert.Same(below.gameObject, EventSystem.RaycastAll(Center));

        // A transparent image still catches the pointer.
        above.raycastTarget = true;
        above.alpha = 0f;
        Frame();
        Assert.Same(above.gameObject, EventSystem.RaycastAll(Center));
    }

    [Fact]
    public void GroupThatDoesNotBlockLetsThePointerThrough()
    {
        var below = Box("below", Root, 100, 100, 100, 100);
        var group = Rect("group", Root, 0, 0, 1080, 1920).gameObject.AddComponent<CanvasGroup>();
        Box("above", group.transform, 100, 100, 100, 100);
        // The flag sits on the group, yet it must also exempt the child that is drawn over
        // "below".
        group.blocksRaycasts = false;
        Frame();
        Assert.Same(below.gameObject, EventSystem.RaycastAll(Center));
    }

    [Fact]
    public void HigherCanvasSortOrderIsHitFirstAndMaskClipsHits()
    {
        var top = new GameObject("top").AddComponent<UICanvas>();
        top.sortingOrder = 10;
        Canvas.sortingOrder = 0;
        var front = Box("front", top.transform, 100, 100, 100, 100);
        Box("back", Root, 100, 100, 100, 100);
        var view = Box("view", Root, 400, 400, 100, 100);
        view.gameObject.AddComponent<RectMask>();
        // The view must not take hits itself, or it could answer in place of the hidden child. Its
        // mask keeps clipping hits all the same.
        view.raycastTarget = false;
        var hidden = Box("hidden", view.transform, 200, 0, 100, 100);
        Frame();

        Assert.Same(front.gameObject, EventSystem.RaycastAll(Center));
        // (650, 450) lies inside hidden, which spans x 600 to 700, but outside the view, which
        // ends at 500. Moved to the view's origin, hidden is hit at (450, 450).
        Assert.Null(EventSystem.RaycastAll(new Vector2(650, 450)));
        hidden.rectTransform.anchoredPosition = new Vector2(0, 0);
        Frame();
        Assert.Same(hidden.gameObject, EventSystem.RaycastAll(new Vector2(450, 450)));
    }

    [Fact]
    public void ButtonClicksOnlyOnPressAndReleaseInside()
    {
        var clicks = 0;
        MakeButton("ok", Root, 100, 100, 100, 100, () => clicks++);
        Frame();

        Tap(Center);
        Assert.Equal(1, clicks);

        // Both halves are tried in turn: press inside and release outside, then press outside and
        // release inside. The count stays at the 1 from the plain tap.
        Press(Center);
        Host.Input.PointerMove(new Vector2(600, 600));
        Release();
        Assert.Equal(1, clicks);

        Press(new Vector2(600, 600));
        Host.Input.PointerMove(Center);
        Release();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AHostThatDoesNotWalkTheWorldStillPlacesTheCanvasesHitAreas()
    {
        // With world drawing off, shapes are neither submitted nor marked visible, but canvases
        // still need their walk because that is what places the hit areas.
        Host.Loop.Draw.DrawsWorld = false;
        new GameObject("camera").AddComponent<Qorv.Engine.Drawing.Camera2D>();
        var shape = new GameObject("shape").AddComponent<Qorv.Engine.Drawing.ShapeRenderer>();
        var clicks = 0;
        var button = MakeButton("ok", Root, 100, 100, 100, 100, () => clicks++);
        Frame();
        Tap(Center);
        Assert.Equal(1, clicks);

        // The hit area follows a move: the canvas lays out as it is walked, and it still is.
        button.rectTransform.anchoredPosition += new Vector2(400, 0);
        Frame();
        // The button now spans x 500 to 600, so a tap at the old centre must miss and one at x =
        // 550 must click.
        Tap(Center);
        Assert.Equal(1, clicks);
        Tap(Center + new Vector2(400, 0));
        Assert.Equal(2, clicks);
        Assert.Equal(0, Host.Loop.Draw.LastSubmitted);
        Assert.False(shape.isVisible);

        // Turning the flag back on proves that the zero above came from the flag and not from a
        // shape that could never be drawn.
        Host.Loop.Draw.DrawsWorld = true;
        Frame();
        Assert.Equal(1, Host.Loop.Draw.LastSubmitted);
        Assert.True(shape.isVisible);
    }

    /// <summary>
    /// Each row holds a name, the input to apply between two frames, and the clicks expected while
    /// a new press may still be held.
    /// </summary>
    public static TheoryData<string, Action<Qorv.Engine.Input.ScriptedInputBackend>, int> QuickPresses => new()
    {
        // Press and release both between two frames (a quick click, a touchpad tap).
        { "one tap", i => i.Tap(Center), 1 },
        // Held from the last frame, released and pressed again before this one.
        { "release and press again", i => { i.PointerUp(); i.PointerDown(Center); }, 1 },
    };

    [Theory]
    [MemberData(nameof(QuickPresses))]
    public void APressReleasedWithinOneFrameStillClicks(string between, Action<Qorv.Engine.Input.ScriptedInputBackend> act, int clicksThen)
    {
        var clicks = 0;
        MakeButton("ok", Root, 100, 100, 100, 100, () => clicks++);
        Frame();
        // The second row starts from a button already held, so the pointer goes down and a frame
        // sees it before the action runs.
        if (between == "release and press again")
        {
            Host.Input.PointerDown(Center);
            Frame();
        }
        act(Host.Input);
        // The count is read after two frames, so the click need not land in the very first one.
        Frame();
        Frame();
        Assert.Equal(clicksThen, clicks);
        // For the single tap nothing is held and the count stays at 1. For the other row this ends
        // the second press and brings it to 2.
        Host.Input.PointerUp();
        Frame();
        Frame();
        Assert.Equal(between == "release and press again" ? 2 : 1, clicks);
    }

    [Fact]
    public void SixQuickClicksInARowGiveSixClicks()
    {
        var clicks = 0;
        MakeButton("ok", Root, 100, 100, 100, 100, () => clicks++);
        Frame();
        // Each tap goes down and up before a frame runs, and none of the six may be merged with
        // the next or lost.
        for (var i = 0; i < 6; i++)
        {
            Host.Input.Tap(Center);
            Frame();
            Frame();
        }
        Assert.Equal(6, clicks);
    }

    [Fact]
    public void DisabledButtonsAndNonInteractableGroupsDoNotClick()
    {
        var clicks = 0;
        var group = Rect("group", Root, 0, 0, 1080, 1920).gameObject.AddComponent<CanvasGroup>();
        var button = MakeButton("ok", group.transform, 100, 100, 100, 100, () => clicks++);
        // This button adds 100, so a click that leaked through would be told apart from one on the
        // front button. As first sibling it lies beneath the group.
        var behind = MakeButton("behind", Root, 100, 100, 100, 100, () => clicks += 100);
        behind.transform.SetAsFirstSibling();
        Frame();

        button.interactable = false;
        Tap(Center);
        button.interactable = true;
        group.interactable = false;
        Tap(Center);
        Assert.Equal(0, clicks); // the disabled button still covers the one behind it
        // The button's own flag is true again here; the group alone makes it non-interactable and
        // keeps the disabled tint on.
        Assert.False(button.IsInteractable());
        Assert.Equal(button.disabledColor, ((Image)button.targetGraphic!).stateTint);

        group.interactable = true;
        Tap(Center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PressedButtonShowsThePressedTint()
    {
        var button = MakeButton("ok", Root, 100, 100, 100, 100);
        Frame();
        Press(Center);
        Assert.True(button.isPressed);
        // The tint lives in the graphic's stateTint, apart from its colour, and returns to white
        // on release.
        Assert.Equal(button.pressedColor, ((Image)button.targetGraphic!).stateTint);
        Release();
        Assert.Equal(Color32.White, ((Image)button.targetGraphic!).stateTint);
    }

    /// <summary>
    /// Logs handler calls in order. It takes pointer down and up as well as drags, so the test can
    /// prove that those two did not reach it.
    /// </summary>
    private sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    [Fact]
    public void DragGoesToTheNearestDragHandlerAndCancelsTheClickBelowIt()
    {
        var panel = Box("panel", Root, 0, 0, 600, 600);
        var probe = panel.gameObject.AddComponent<Probe>();
        var clicks = 0;
        MakeButton("cell", panel.transform, 100, 100, 100, 100, () => clicks++);
        Frame();

        Drag(Center, Center + new Vector2(0, 60));
        Assert.Equal(0, clicks);
        // The button handles no drags, so the drag climbs to the panel. Begin has to come first
        // and end last, with moves between them.
        Assert.Equal("begin", probe.Events[0]);
        Assert.Contains("drag", probe.Events);
        Assert.Equal("end", probe.Events[^1]);

        // A drag that came back over the button before the release still cancelled the press.
        Press(Center);
        Move(Center + new Vector2(0, 30));
        Move(Center + new Vector2(0, 60));
        Move(Center);
        Release();
        Assert.Equal(0, clicks);

        // Moves below the threshold keep the click.
        Drag(Center, Center + new Vector2(3, 3), steps: 2);
        // The move of (3, 3) is too short to start a drag, so this is the first click counted in
        // the test.
        Assert.Equal(1, clicks);
        // Press and release went to the button alone, not to the panel's handlers above it.
        Assert.DoesNotContain("down", probe.Events);
        Assert.DoesNotContain("up", probe.Events);
    }
}
