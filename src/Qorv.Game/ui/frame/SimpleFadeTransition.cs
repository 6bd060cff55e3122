using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;

namespace Qorv.UI;

/// <summary>
/// Fades the screen's group alpha in (0 to 1) or out (1 to 0). Runs on real time: a window opened
/// while the battle is paused (time scale 0) still finishes its fade and stops blocking touches.
/// </summary>
public sealed class SimpleFadeTransition : ATransitionComponent
{
    public float fadeDuration = 0.5f;
    public bool fadeOut;

    private CanvasGroup? canvasGroup;
    private float timer;
    private float startValue;
    private float endValue;
    private Action? currentAction;

    public bool IsRunning => currentAction is not null;

    private static readonly List<SimpleFadeTransition> Siblings = new(2);

    public override void Animate(Transform target, Action callWhenFinished)
    {
        // A show and a hide must not fight over one screen: the one still running ends first.
        target.gameObject.GetComponents(Siblings);
        foreach (var fade in Siblings) fade.Complete();
        Siblings.Clear();
        Complete();
        canvasGroup = target.gameObject.GetComponent<CanvasGroup>() ?? target.gameObject.AddComponent<CanvasGroup>();
        startValue = fadeOut ? 1f : 0f;
        endValue = fadeOut ? 0f : 1f;
        timer = fadeDuration;
        canvasGroup.alpha = startValue;
        currentAction = callWhenFinished;
        if (fadeDuration <= 0f || !isActiveAndEnabled) Finish();
        else WakeUpdate();
    }

    // Between fades it rests: only a new fade gives it work.
    protected override void Update()
    {
        if (currentAction is null || canvasGroup is null)
        {
            RestUpdate();
            return;
        }
        timer -= Time.unscaledDeltaTime;
        if (timer > 0f)
        {
            canvasGroup.alpha = endValue + (startValue - endValue) * Math.Clamp(timer / fadeDuration, 0f, 1f);
            return;
        }
        Finish();
    }

    // A fade cut short by a deactivation still reports its end, so nobody waits on it for ever.
    protected override void OnDisable() => Complete();

    /// <summary>Ends a running fade at once (alpha at its end value, callback called).</summary>
    public void Complete()
    {
        if (currentAction is null) return;
        if (canvasGroup is not null) canvasGroup.alpha = endValue;
        Finish();
    }

    private void Finish()
    {
        // Left fully opaque: the next show starts from its own start value anyway.
        if (canvasGroup is not null) canvasGroup.alpha = 1f;
        var action = currentAction;
        currentAction = null;
        action?.Invoke();
    }
}
