using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Tweening;
using Qorv.Engine.UI;
using Qorv.App;

namespace Qorv.UI;

/// <summary>The toast feed: every "Toast" event spawns a toast that rises and fades; a scene load clears them.</summary>
public class ToastPanel : APanelController
{
    public const string LoadSceneEvent = GameEvents.LoadScene;
    /// <summary>How long a toast's message stays readable before it fades.</summary>
    public const float ShowSeconds = ToastMessage.RiseTime;

    public ToastMessage? toastTemplate;
    /// <summary>Where toasts start (their origin); the panel itself when not set.</summary>
    public Transform? container;
    private Action<object?>? _onToast;
    private List<ToastMessage> _children = new();

    protected override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        _children = context.CopyList(_children)!;
    }

    protected override void AddListeners()
    {
        _onToast = data => Spawn(data as string ?? data?.ToString() ?? "");
        EventBus.AddListener(UIController.ToastEvent, _onToast);
    }

    protected override void RemoveListeners()
    {
        if (_onToast is not null) EventBus.RemoveListener(UIController.ToastEvent, _onToast);
    }

    protected override void OnEnable() => this.Listen(LoadSceneEvent, static (self, _) => self.ClearToasts());

    private ToastMessage? _latest;

    /// <summary>The latest toast's message while it is still readable (not yet fading); empty otherwise.</summary>
    public string CurrentMessage => _latest is not null && _latest.IsReadable ? _latest.Message : "";

    public ToastMessage? Spawn(string message)
    {
        if (toastTemplate is null) return null;
        var toast = PoolManager.Spawn(toastTemplate, container ?? transform, toastTemplate.gameObject);
        toast.SetText(message);
        _latest = toast;
        return toast;
    }

    public static GameObject BuildTemplate() => CommonPopupScreens.BuildToast();

    private void ClearToasts()
    {
        _children.Clear();
        GetComponentsInChildren(_children);
        foreach (var toast in _children)
        {
            if (!toast.gameObject.activeSelf) continue;
            toast.StopAnimations();
            PoolManager.Despawn(toast.gameObject, 0f);
        }
    }

    private void GetComponentsInChildren(List<ToastMessage> into)
    {
        var parent = container ?? transform;
        for (var i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i).gameObject.GetComponent<ToastMessage>() is { } t) into.Add(t);
    }
}

/// <summary>One toast: pops to 1.2, rises 300 units in 2 s, then fades in 0.2 s and goes back to the pool.</summary>
public class ToastMessage : UIBehaviour
{
    public const float Rise = 300f;
    public const float RiseTime = 2f;
    public const float FadeTime = 0.2f;

    public UIText? textMessage;
    public Image? background;

    protected override void Awake()
    {
        base.Awake();
        transform.localScale = Vector3.Zero;
    }

    private bool _fading;

    public string Message => textMessage?.text ?? "";

    /// <summary>Shown and not yet fading.</summary>
    public bool IsReadable => gameObject.activeSelf && !_fading;

    public void SetText(string message)
    {
        if (textMessage is not null) textMessage.text = message;
    }

    protected override void OnEnable()
    {
        _fading = false;
        var rt = rectTransform;
        rt.anchoredPosition = Vector2.Zero;
        transform.DOScale(1.2f, 0.3f).SetEase(Ease.OutBack).SetUnscaled();
        // The canvas's y grows downwards: rising is towards negative y.
        rt.DOAnchorPosY(-Rise, RiseTime).SetUnscaled().OnComplete(FadeOut);
    }

    private void FadeOut()
    {
        _fading = true;
        background?.DOFade(0f, FadeTime).SetUnscaled();
        if (textMessage is null)
        {
            PoolManager.Despawn(gameObject, 0f);
            return;
        }
        textMessage.DOFade(0f, FadeTime).SetUnscaled().OnComplete(() => PoolManager.Despawn(gameObject, 0f));
    }

    public void StopAnimations()
    {
        transform.DOKill();
        rectTransform.DOKill();
        background?.DOKill();
        textMessage?.DOKill();
    }

    protected override void OnDisable()
    {
        StopAnimations();
        // Opaque, so the message never mixes with the labels under it.
        if (background is not null) background.alpha = 1f;
        transform.localScale = Vector3.Zero;
        if (textMessage is not null) textMessage.alpha = 1f;
    }
}
