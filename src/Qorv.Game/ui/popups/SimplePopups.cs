using System.Numerics;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Tasks;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>Covers a scene change: loads the scene, records it, runs the callback and hides two frames later.</summary>
public class LoadingPanel : APanelController<LoadingProperties>
{
    protected override void OnPropertiesSet() => _ = Run(Properties);

    private async Task Run(LoadingProperties record)
    {
        try
        {
            // The completion step is for a scene that arrived; a failed load was logged by the loader.
            if (await GameServices.Current.LoadScene(record.sceneName))
            {
                GameServices.Current.SceneLoaded?.Invoke(record.sceneName);
                record.callback?.Invoke();
            }
            await GameTask.DelayFrames(2, destroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        if (this.IsLive() && gameObject.activeSelf) UIController.Instance.HidePanel(ScreenId);
    }

    /// <summary>Loads a scene and completes when it is in (false when there is no such scene).</summary>
    public static async Task<bool> LoadWithEngine(SceneName scene)
    {
        var operation = SceneManager.LoadSceneAsync(scene.ToString());
        if (operation is null) return false;
        await operation;
        return true;
    }

    public static GameObject BuildTemplate() => CommonPopupScreens.BuildLoading();
}

/// <summary>Closes itself when the network task it waits for emits "CloseWaiting".</summary>
public class PopupWaitingPanel : APanelController
{
    public const string CloseWaitingEvent = GameEvents.CloseWaiting;

    protected override void OnEnable() => this.Listen(CloseWaitingEvent, static (self, _) => UIController.Instance.HidePanel(self.ScreenId));
}

/// <summary>A message with a confirm and a cancel button; confirm leaves closing to its action.</summary>
public class PopupConfirmWindow : AWindowController<PopupConfirmProperties>
{
    public UIText? textMessage, textTitle, textCancel, textConfirm;
    public Button? buttonConfirm, buttonCancel;

    protected override void OnPropertiesSet()
    {
        var p = Properties;
        if (textMessage is not null) textMessage.text = p.message;
        if (textTitle is not null)
            textTitle.text = string.IsNullOrEmpty(p.title) ? GameServices.Current.Localize("localize", "notification") : p.title;
        buttonConfirm?.gameObject.SetActive(p.actionConfirm is not null);
        // A second show while open must not double the handlers.
        RemoveHandlers();
        buttonConfirm?.onClick.AddListener(Confirm);
        buttonCancel?.onClick.AddListener(Cancel);
    }

    private void Confirm() => Properties.actionConfirm?.Invoke();

    private void Cancel()
    {
        Properties.actionCancel?.Invoke();
        UI_Close();
    }

    protected override void OnDisable() => RemoveHandlers();

    private void RemoveHandlers()
    {
        buttonConfirm?.onClick.RemoveAllListeners();
        buttonCancel?.onClick.RemoveAllListeners();
    }
}

/// <summary>A titled text in a scroll view (patch notes and similar).</summary>
public class PopupInfoPanel : APanelController<PopupInfoProperties>
{
    public UIText? textPatchNote, textTitle;
    public ScrollRect? scrollRect;

    protected override void OnPropertiesSet()
    {
        if (textTitle is not null) textTitle.text = Properties.title;
        if (textPatchNote is not null) textPatchNote.text = PopupTexts.InfoBody(Properties.message);
        // The toolkit's normalised (0, 0) is the top-left end.
        if (scrollRect is not null) scrollRect.normalizedPosition = Vector2.Zero;
    }

    public void Close() => UIController.Instance.HidePanel(ScreenId);
}

/// <summary>A stat's icon, name and tooltip next to what was pressed; any press closes it.</summary>
public class PopupInfoStatWindow : APanelController<PopupInfoStatProperties>
{
    public Image? iconStat;
    public UIText? textNameStat, textTooltip;
    public RectTransform? panelTooltip;
    public Vector2 offset;
    private Action<object?>? _close;
    private int shownFrame = -1;

    // A press anywhere closes it, also on a popup's body or dimming that is no button: the press that
    // opened it came in an earlier frame.
    protected override void Update()
    {
        if (Qorv.Engine.Input.Input.pointerDown && Time.frameCount != shownFrame && IsVisible)
            UIController.Instance.HidePanel(ScreenId);
    }

    protected override void AddListeners()
    {
        _close = _ =>
        {
            if (gameObject.activeSelf) UIController.Instance.HidePanel(ScreenId);
        };
        EventBus.AddListener(PressScale.CloseTooltipEvent, _close);
    }

    protected override void RemoveListeners()
    {
        if (_close is not null) EventBus.RemoveListener(PressScale.CloseTooltipEvent, _close);
    }

    protected override void OnPropertiesSet()
    {
        var p = Properties;
        shownFrame = Time.frameCount;
        if (iconStat is not null) iconStat.sprite = Icons.Stat(p.statType);
        if (textNameStat is not null) textNameStat.text = UIServices.StatName(p.statType);
        if (textTooltip is not null) textTooltip.text = UIServices.StatTooltip(p.statType, p.value);
        if (panelTooltip is not null) panelTooltip.anchoredPosition = p.position + offset;
    }
}

/// <summary>A message, or a row of item icons when the message is empty.</summary>
public class PopupNotificationWindow : AWindowController<PopupNotificationProperties>
{
    public UIText? textMessage;
    public IconView? itemViewTemplate;
    public Transform? rewardAnchor;
    public List<IconView> iconViews = new();

    protected override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        iconViews = context.CopyList(iconViews)!;
    }

    protected override void Awake()
    {
        base.Awake();
        iconViews = new List<IconView>();
    }

    protected override void OnPropertiesSet()
    {
        var p = Properties;
        textMessage?.gameObject.SetActive(!string.IsNullOrEmpty(p.message));
        var hasItems = p.items is { Count: > 0 };
        rewardAnchor?.gameObject.SetActive(hasItems);
        if (string.IsNullOrEmpty(p.message))
        {
            if (hasItems) IconRows.Show(p.items!, iconViews, itemViewTemplate, rewardAnchor);
        }
        else if (textMessage is not null) textMessage.text = p.message;
    }
}

/// <summary>Shows a list of items on reused icon views.</summary>
public static class IconRows
{
    public static void Show(IReadOnlyList<ItemResource> items, List<IconView> views, IconView? template, Transform? anchor)
    {
        for (var i = 0; i < items.Count; i++)
        {
            IconView view;
            if (i < views.Count) view = views[i];
            else
            {
                if (template is null || anchor is null) return;
                view = EngineObject.Instantiate(template.gameObject, anchor).GetComponent<IconView>()!;
                views.Add(view);
            }
            view.gameObject.SetActive(true);
            view.SetData(items[i]);
        }
        for (var i = items.Count; i < views.Count; i++) views[i].gameObject.SetActive(false);
    }
}
