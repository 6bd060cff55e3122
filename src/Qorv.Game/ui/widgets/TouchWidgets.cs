using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Tweening;
using Qorv.Engine.UI;
using EngineInput = Qorv.Engine.Input.Input;
using Qorv.App;

namespace Qorv.UI;

/// <summary>A full-screen catcher: any press on it tells the hub to close the stat tooltip.</summary>
public class ClickDetector : UIBehaviour, IPointerDownHandler
{
    public const string PointerDownEvent = GameEvents.PointerDown;

    public void OnPointerDown(PointerEventData eventData) => EventBus.Emit(PointerDownEvent);
}

/// <summary>Spawns a touch effect where the pointer goes down.</summary>
public class TouchHighlight : Component
{
    public GameObject? touchTemplate;

    protected override void Update()
    {
        // The mouse is the one touch on the desktop, so a press spawns one effect.
        if (!EngineInput.pointerDown || touchTemplate is null) return;
        var spawned = PoolManager.Spawn(touchTemplate, transform, false);
        if (spawned is null) return;
        var rt = spawned.GetComponent<RectTransform>();
        if (rt is not null) rt.position = EngineInput.pointerPosition;
    }
}

/// <summary>A button that shows and hides a panel; any press elsewhere hides it.</summary>
public class UIButtonSwitchActive : Component
{
    public Button? buttonSwitch;
    public GameObject? panel;
    private Action<object?>? _onPointerDown;

    protected override void Start()
    {
        buttonSwitch?.onClick.AddListener(Switch);
        _onPointerDown = _ => panel?.SetActive(false);
        EventBus.AddListener(ClickDetector.PointerDownEvent, _onPointerDown);
    }

    private void Switch()
    {
        if (panel is not null) panel.SetActive(!panel.activeSelf);
    }

    protected override void OnDestroy()
    {
        if (_onPointerDown is not null) EventBus.RemoveListener(ClickDetector.PointerDownEvent, _onPointerDown);
    }
}

/// <summary>The touch effect: a ring that grows and fades, then goes back to its pool.</summary>
public class TouchRipple : UIBehaviour
{
    public float duration = 0.35f;

    protected override void OnEnable()
    {
        transform.localScale = new System.Numerics.Vector3(0.3f, 0.3f, 1f);
        var image = GetComponent<Image>();
        if (image is not null)
        {
            image.alpha = 0.8f;
            image.DOFade(0f, duration).SetUnscaled();
        }
        transform.DOScale(1.2f, duration).SetUnscaled().OnComplete(() => PoolManager.Despawn(gameObject, 0f));
    }

    protected override void OnDisable()
    {
        transform.DOKill();
        GetComponent<Image>()?.DOKill();
    }
}
