/*
 * Exercises the components that show, fade, clamp or hide objects, without a hub or screen frame.
 * Most components are configured through Inactive and start when their object is activated; the
 * tests then advance the host frame by frame and read scale, alpha, position or active state.
 * Several tests set Time.timeScale to zero to show that the animation runs on real time.
 */
using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Qorv.Tests.Engine;
using Qorv.UI;

namespace Qorv.Tests.UIFrame;

public class ShowingObjectsTests : HeadlessTest
{
    /// <summary>
    /// Adds the component while the object is off, so that setUp fills its fields before activation
    /// starts it. On an active object it could start with default values.
    /// </summary>
    private static T Inactive<T>(GameObject go, Action<T> setUp) where T : Component, new()
    {
        go.SetActive(false);
        var c = go.AddComponent<T>();
        setUp(c);
        go.SetActive(true);
        return c;
    }

    [Fact]
    public void AScaleListStopsAtAMissingEntry()
    {
        var root = new GameObject("list");
        var a = new GameObject("a");
        var c = new GameObject("c");
        Inactive<ShowingObjectController>(root, s =>
        {
            s.AnimType = AnimTypes.Scale;
            // The gap sits between two valid entries to tell stopping from skipping: a must grow
            // to full size while c stays at zero.
            s._gameObjectList = new List<GameObject?> { a, null, c };
            s._isRealTime = true;
        });
        Assert.Equal(Vector3.Zero, a.transform.localScale);
        Time.timeScale = 0f;
        Host.RunFrames(60);
        Assert.Equal(Vector3.One, a.transform.localScale);
        Assert.Equal(Vector3.Zero, c.transform.localScale);
    }

    [Fact]
    public void AForwardFadeShowsTheImagesOneAfterAnother()
    {
        var canvas = UIBuild.Canvas("canvas");
        var images = Enumerable.Range(0, 3).Select(i => UIBuild.Node("i" + i, canvas.transform).AddComponent<Image>()).ToList();
        images.ForEach(i => i.alpha = 0f); // the template starts them hidden
        Inactive<ShowingObjectController>(new GameObject("fader"), s =>
        {
            s.AnimType = AnimTypes.Fade;
            s._imageList = images.Cast<Graphic?>().ToList();
            s._duration = 0.1f;
        });
        Host.Step(0.01f);
        // After one short step the first image has begun and the third has not, which rules out
        // fading them all together.
        Assert.True(images[0].alpha > 0f);
        Assert.Equal(0f, images[2].alpha);
        Host.RunFrames(60);
        Assert.All(images, i => Assert.Equal(1f, i.alpha));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(700f, -380f)]  // right edge 360 past the screen, plus the offset
    [InlineData(-700f, 380f)]
    public void APopupBoxIsKeptOnScreen(float x, float expectedShift)
    {
        var canvas = UIBuild.Canvas("canvas");
        var box = UIBuild.Node("box", canvas.transform);
        var rt = UIBuild.Place(box, new Vector2(0.5f, 0.5f), new Vector2(400f, 200f), new Vector2(x, 0f));
        rt.pivot = new Vector2(0.5f, 0.5f);
        var clamp = box.AddComponent<ClampPopupInScreen>();
        clamp.popupRect = rt;
        clamp.offset = new Vector2(20f, 0f);
        Host.Step();
        // For x = 700 the box's right edge is at 700 + 200 = 900 from the centre, and the screen
        // ends at 540. The shift of -380 puts the box at 320 and its edge at 520, which leaves the
        // offset of 20 free.
        clamp.Clamp();
        Assert.Equal(x + expectedShift, rt.anchoredPosition.X, 1);
        Assert.Equal(0f, rt.anchoredPosition.Y, 1);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void AFadeOutComponentShowsOrHidesOnItsEvent(int status, bool active)
    {
        var go = new GameObject("notice");
        Inactive<FadeInOutTransition>(go, f =>
        {
            f.eventId = "ShowNotice";
            f.status = status;
            f.listenEvent = true;
            f.apperType = ApperTypes.Calling;
        });
        go.SetActive(!active);
        // A hidden object hears nothing; show it first when it is to be hidden by the event.
        if (!go.activeSelf) go.SetActive(true);
        EventBus.Emit("ShowNotice");
        Assert.Equal(active, go.activeSelf);
        // Alpha must be back at 1 even when the object was hidden, or it would be invisible the
        // next time it is activated.
        Assert.Equal(1f, go.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void AFadeOutComponentHidesItsObjectAfterItsFadeEvenWhilePaused()
    {
        Time.timeScale = 0f;
        var go = new GameObject("toast");
        Inactive<FadeInOutTransition>(go, f => f.fadeDuration = 0.2f);
        // Five frames must fall short of the 0.2 second fade, and the 30 after them must carry it
        // past its end, although scaled time stands still.
        Host.RunFrames(5);
        Assert.True(go.activeSelf);
        Host.RunFrames(30);
        Assert.False(go.activeSelf);
        Assert.Equal(1f, go.GetComponent<CanvasGroup>()!.alpha);
    }
}
