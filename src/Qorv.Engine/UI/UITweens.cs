using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Tweening;

namespace Qorv.Engine.UI;

/// <summary>
/// Tween shortcuts on the shared runner. Each sets its target to the animated object, so
/// <c>TweenRunner.Shared.Kill(target)</c> (or <see cref="DOKill"/>) stops them. Tweens of UI elements
/// (rects, groups, images, texts, and transforms of objects with a RectTransform) run on unscaled time
/// so a paused battle does not freeze the UI; world transforms and the camera run on scaled time.
/// Chain <c>SetUnscaled(...)</c> to choose otherwise.
/// </summary>
public static class UITweens
{
    private static TweenRunner R => TweenRunner.Shared;

    private static TweenHandle Ui(TweenHandle h, object target) => h.SetTarget(target).SetUnscaled();

    /// <summary>Make room in the shared pool up front (the app sets this at start-up), so play never allocates tweens.</summary>
    public static void SetCapacity(int tweens, int sequences) => R.Reserve(Math.Max(0, tweens) + Math.Max(0, sequences));

    /// <summary>Kill every tween whose target is this object; with complete they jump to their end first.</summary>
    public static int DOKill(this object target, bool complete = false) => R.Kill(target, complete);

    // ---- rects --------------------------------------------------------------------------------

    public static TweenHandle DOAnchorPos(this RectTransform rt, Vector2 to, float duration) =>
        Ui(R.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, to, duration), rt);

    public static TweenHandle DOAnchorPosX(this RectTransform rt, float to, float duration) =>
        Ui(R.To(() => rt.anchoredPosition.X, v => rt.anchoredPosition = rt.anchoredPosition with { X = v }, to, duration), rt);

    public static TweenHandle DOAnchorPosY(this RectTransform rt, float to, float duration) =>
        Ui(R.To(() => rt.anchoredPosition.Y, v => rt.anchoredPosition = rt.anchoredPosition with { Y = v }, to, duration), rt);

    public static TweenHandle DOSizeDelta(this RectTransform rt, Vector2 to, float duration) =>
        Ui(R.To(() => rt.sizeDelta, v => rt.sizeDelta = v, to, duration), rt);

    // ---- groups and graphics --------------------------------------------------------------------

    public static TweenHandle DOFade(this CanvasGroup group, float to, float duration) =>
        Ui(R.To(() => group.alpha, v => group.alpha = v, to, duration), group);

    public static TweenHandle DOFade(this Graphic graphic, float to, float duration) =>
        Ui(R.To(() => graphic.alpha, v => graphic.alpha = v, to, duration), graphic);

    public static TweenHandle DOColor(this Graphic graphic, Color32 to, float duration) =>
        Ui(R.To(() => graphic.color, v => graphic.color = v, to, duration), graphic);

    public static TweenHandle DOFillAmount(this Image image, float to, float duration) =>
        Ui(R.To(() => image.fillAmount, v => image.fillAmount = v, to, duration), image);

    public static TweenHandle DOValue(this Slider slider, float to, float duration) =>
        Ui(R.To(() => slider.value, v => slider.value = v, to, duration), slider);

    /// <summary>Scroll to a normalised position (0..1 per axis, (0,0) the top-left end).</summary>
    public static TweenHandle DONormalizedPos(this ScrollRect scroll, Vector2 to, float duration) =>
        Ui(R.To(() => scroll.normalizedPosition, v => scroll.normalizedPosition = v, to, duration), scroll);

    // ---- transforms -----------------------------------------------------------------------------

    private static TweenHandle ForTransform(TweenHandle h, Transform t)
    {
        h.SetTarget(t);
        return t.gameObject.GetComponent<RectTransform>() is not null ? h.SetUnscaled() : h;
    }

    public static TweenHandle DOScale(this Transform t, Vector3 to, float duration) =>
        ForTransform(R.To(() => t.localScale, v => t.localScale = v, to, duration), t);

    public static TweenHandle DOScale(this Transform t, float to, float duration) => t.DOScale(new Vector3(to, to, to), duration);

    public static TweenHandle DOMove(this Transform t, Vector3 to, float duration) =>
        ForTransform(R.To(() => t.position, v => t.position = v, to, duration), t);

    public static TweenHandle DOLocalMove(this Transform t, Vector3 to, float duration) =>
        ForTransform(R.To(() => t.localPosition, v => t.localPosition = v, to, duration), t);

    /// <summary>Turn to a Z angle in degrees (counter-clockwise), the long way round when asked (e.g. 360 for a full spin).</summary>
    public static TweenHandle DORotate(this Transform t, float degrees, float duration) =>
        ForTransform(R.To(() => Transform.AngleZ(t.localRotation),
            v => t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v * (MathF.PI / 180f)), degrees, duration), t);

    // ---- camera and plain values ------------------------------------------------------------------

    public static TweenHandle DOZoom(this Camera2D camera, float to, float duration) =>
        R.To(() => camera.zoom, v => camera.zoom = v, to, duration).SetTarget(camera);

    /// <summary>A number from one value to another (counters, progress), on unscaled time, killed with its target.</summary>
    public static TweenHandle DOFloat(object target, float from, float to, float duration, Action<float> setter) =>
        Ui(R.Value(from, to, duration, setter), target);
}
