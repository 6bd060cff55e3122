using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Tweening;
using Qorv.Engine.UI;

namespace Qorv.UI;

/// <summary>
/// Fades its object out (on real time) at creation or activation and then hides it; a bus event can
/// show or hide it at once instead.
/// </summary>
public sealed class FadeInOutTransition : Component
{
    public string eventId = "";
    /// <summary>0: the event shows the object; 1: the event hides it.</summary>
    public int status;
    public ApperTypes apperType = ApperTypes.OnActivate;
    public float fadeDuration = 0.5f;
    public bool isLoop;
    public int loopCount = 1;
    public Ease ease = Ease.Linear;
    public bool listenEvent;
    private CanvasGroup? canvasGroup;

    private CanvasGroup Group => canvasGroup ??= gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    protected override void Awake()
    {
        if (apperType == ApperTypes.OnCreate) Fade();
    }

    protected override void OnEnable()
    {
        if (apperType == ApperTypes.OnActivate) Fade();
        if (listenEvent && eventId.Length > 0) this.Listen(eventId, static (self, _) => self.OnEvent());
    }

    private void Fade()
    {
        var group = Group;
        group.DOFade(0f, fadeDuration).SetEase(ease).SetUnscaled().SetLoops(loopCount, LoopType.Yoyo).OnComplete(() =>
        {
            if (!this.IsLive()) return;
            gameObject.SetActive(false);
            group.alpha = 1f;
        });
    }

    private void OnEvent()
    {
        // Only the object's own animations stop; the alpha fade targets the group and runs on.
        gameObject.DOKill();
        transform.DOKill();
        Group.alpha = 1f;
        gameObject.SetActive(status == 0);
    }
}
