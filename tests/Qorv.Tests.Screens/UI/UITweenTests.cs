/*
 * Checks the tween shortcuts on UI elements, world transforms and cameras: which clock they
 * follow, how they are killed, and where they end. Each test starts tweens, advances the host by a
 * number of frames and compares the animated values. The frame counts are chosen against the tween
 * durations, so changing one calls for changing the other.
 */
using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.Tweening;
using Qorv.Engine.UI;

namespace Qorv.Tests.UI;

public class UITweenTests : UITest
{
    [Fact]
    public void GroupFadeRunsOnUnscaledTimeWhileTheGameIsPaused()
    {
        var group = Rect("popup", Root, 0, 0, 100, 100).gameObject.AddComponent<CanvasGroup>();
        var done = false;
        Time.timeScale = 0f;
        group.DOFade(0f, 0.5f).SetEase(Ease.Linear).OnComplete(() => done = true);

        // 15 frames of 1/60 s are 0.25 s, half of the linear fade, so alpha is near 0.5. The next
        // 20 frames bring it to about 0.58 s, past the end.
        Host.RunFrames(15, 1f / 60f);
        Assert.InRange(group.alpha, 0.45f, 0.55f);
        Host.RunFrames(20, 1f / 60f);
        Assert.True(done);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void WorldTransformAndCameraTweensStopWithTheClockButUiTransformsDoNot()
    {
        var world = new GameObject("crate").transform;
        var ui = Rect("badge", Root, 0, 0, 10, 10).transform;
        var camera = new GameObject("cam").AddComponent<Camera2D>();
        Time.timeScale = 0f;
        world.DOScale(2f, 0.2f);
        ui.DOScale(2f, 0.2f);
        camera.DOZoom(2f, 0.2f);

        Host.RunFrames(20);
        Assert.Equal(Vector3.One, world.localScale);
        Assert.Equal(1f, camera.zoom);
        Assert.Equal(new Vector3(2, 2, 2), ui.localScale);

        // The stopped tweens were waiting, not dropped: once the clock runs they finish without
        // being started again.
        Time.timeScale = 1f;
        Host.RunFrames(20);
        Assert.Equal(new Vector3(2, 2, 2), world.localScale);
        Assert.Equal(2f, camera.zoom);
    }

    [Fact]
    public void KillByTargetStopsThatElementsTweensOnly()
    {
        var a = Box("a", Root, 0, 0, 10, 10);
        var b = Box("b", Root, 0, 0, 10, 10);
        a.DOColor(new Color32(255, 0, 0), 1f);
        a.DOFade(0f, 1f);
        b.DOFade(0f, 1f).SetEase(Ease.Linear);
        Host.RunFrames(6);

        // The count covers the colour and the fade tween of this element, and leaves the one on b
        // out.
        Assert.Equal(2, a.DOKill());
        var alpha = a.alpha;
        Host.RunFrames(60);
        Assert.Equal(alpha, a.alpha);
        Assert.Equal(0f, b.alpha);
    }

    [Fact]
    public void AnchorPositionTweenMovesTheRectWithBackEaseAndYoyo()
    {
        var rt = Rect("toast", Root, 0, 0, 100, 100);
        // Two yoyo loops go to 300 and back, so the value ends at 0.
        rt.DOAnchorPosY(300f, 0.5f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo);
        var peak = 0f;
        // Steps singly because the overshoot past 300 lasts for only part of the way out.
        for (var i = 0; i < 30; i++)
        {
            Host.Step();
            peak = MathF.Max(peak, rt.anchoredPosition.Y);
        }
        Assert.True(peak > 300f, "out-back overshoots");
        Host.RunFrames(40);
        Assert.Equal(0f, rt.anchoredPosition.Y, 3);
    }

    [Fact]
    public void DestroyingAnElementKillsItsTweens()
    {
        var img = Box("fading", Root, 0, 0, 10, 10);
        var ended = false;
        img.DOFade(0f, 1f).OnComplete(() => ended = true);
        img.rectTransform.DOAnchorPosX(100f, 1f);
        img.transform.DOScale(2f, 1f);
        Host.RunFrames(3);
        // Three tweens on three targets: the image, its RectTransform and its Transform.
        // Destroying the one object must end them all.
        Assert.Equal(3, TweenRunner.Shared.ActiveCount);

        EngineObject.Destroy(img.gameObject);
        Host.RunFrames(70);
        Assert.Equal(0, TweenRunner.Shared.ActiveCount);
        // A killed tween must not report completion.
        Assert.False(ended);
    }
}
