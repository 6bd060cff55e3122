using System.Numerics;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>Shared body of the reward panels: reused icons in a container that grows by rows.</summary>
public abstract class RewardPanelBase : APanelController<PopupRewardProperties>
{
    public ShowingObjectController? showingObjectController;
    public Transform? rewardAnchor;
    public IconView? templateIconView;
    public RectTransform? rewardContainer;
    public float step = 200f;
    public int numberItemInRow = 4;
    public Vector2 sizeDefault;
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
        if (rewardContainer is not null) sizeDefault = rewardContainer.sizeDelta;
    }

    public ItemResource[] FixDuplicateRewards(List<ItemResource> rewardList) => RewardMerge.FixDuplicateRewards(rewardList);

    protected ItemResource[] ShowItems()
    {
        var p = Properties;
        var shown = p.isStack ? FixDuplicateRewards(p.items) : p.items.ToArray();
        IconRows.Show(shown, iconViews, templateIconView, rewardAnchor);
        return shown;
    }

    protected void GrowContainer(int extraRows)
    {
        if (rewardContainer is null) return;
        var height = RewardLayout.GrowHeight(sizeDefault.Y, extraRows, step, ScreenHeight);
        rewardContainer.sizeDelta = new Vector2(sizeDefault.X, height);
    }

    // The reference height of the canvas the panel is drawn on.
    private float ScreenHeight => gameObject.GetComponent<UICanvas>()?.referenceSize.Y ?? Host.DesignSize.Y;

    protected void AnimateChildrenLater()
    {
        // Unscaled like every popup, so rewards shown in a paused battle still animate in. The
        // properties arrive before the panel is activated, so the delay is not bound to the panel's
        // activity (that would drop it at once); a hide before it ends drops it instead.
        _animateLater?.Dispose();
        _animateLater = Timers.After(this, 0.1f, _animateChildren ??= AnimateChildren, TimerClock.Unscaled);
    }

    private Action? _animateChildren;
    private IDisposable? _animateLater;

    protected override void OnDisable()
    {
        _animateLater?.Dispose();
        _animateLater = null;
    }

    private void AnimateChildren() => showingObjectController?.InitCustomListObject();

    public void Close() => UIController.Instance.HidePanel(ScreenId);
}

/// <summary>The reward list of any grant, with an optional title.</summary>
public class PopupRewardPanel : RewardPanelBase
{
    public RectTransform? panelTitleYouEarn;
    public GameObject? panelTitleReward;
    public UIText? textDescReward;
    public Vector2 defaultPosition;
    public ItemResource[] rewards = Array.Empty<ItemResource>();
    private bool _started;

    protected override void Start()
    {
        if (_started) return;
        if (panelTitleYouEarn is not null) defaultPosition = panelTitleYouEarn.anchoredPosition;
        _started = true;
    }

    protected override void OnPropertiesSet()
    {
        // The heading's position is taken before the first showing moves it.
        if (!_started && panelTitleYouEarn is not null) { defaultPosition = panelTitleYouEarn.anchoredPosition; _started = true; }
        var title = Properties.title;
        var hasTitle = !string.IsNullOrEmpty(title);
        panelTitleReward?.SetActive(hasTitle);
        if (panelTitleYouEarn is not null)
            panelTitleYouEarn.anchoredPosition = hasTitle ? new Vector2(defaultPosition.X, -defaultPosition.Y) : defaultPosition;
        if (hasTitle && textDescReward is not null) textDescReward.text = title!;
        rewards = ShowItems();
        transform.SetAsLastSibling();
        GrowContainer(RewardLayout.ExtraRowsReward(rewards.Length, numberItemInRow));
        AnimateChildrenLater();
    }
}

/// <summary>The items drawn from random cards.</summary>
public class PopupRandomCardPanel : RewardPanelBase
{
    protected override void OnPropertiesSet()
    {
        // Counted before any merge; a full last row adds no empty row below it.
        GrowContainer(RewardLayout.ExtraRowsReward(Properties.items.Count, numberItemInRow));
        ShowItems();
        AnimateChildrenLater();
    }
}

/// <summary>One drawn card: its icon, its name in the rarity colour and the card frame.</summary>
public class CardElement : Component
{
    public Image? iconFrame;
    public IconView? iconView;
    public UIText? text;
    public ItemResource? currentData;

    public void SetData(ItemResource item)
    {
        currentData = item;
        iconView?.SetData(item);
        if (text is not null)
            text.text = "<color=" + Utils.GetColorWithRarity(item.rarity) + ">" + UIServices.ItemName(item) + "</color>";
        if (iconFrame is not null) iconFrame.sprite = Icons.Frame(item.rarity);
    }
}

/// <summary>A list of card elements, reused from one showing to the next.</summary>
public class ScrollerCardRandom : Component
{
    public CardElement? templateCard;
    public Transform? container;
    public List<CardElement> cardViews = new();

    protected override void Awake() => cardViews = new List<CardElement>();

    public void InitOrUpdateView(List<ItemResource> itemResources, bool isShowProgress)
    {
        if (templateCard is null) return;
        for (var i = 0; i < itemResources.Count; i++)
        {
            CardElement view;
            if (i < cardViews.Count) view = cardViews[i];
            else
            {
                view = Instantiate(templateCard.gameObject, container ?? transform).GetComponent<CardElement>()!;
                cardViews.Add(view);
            }
            view.SetData(itemResources[i]);
            view.gameObject.SetActive(true);
        }
        for (var i = itemResources.Count; i < cardViews.Count; i++) cardViews[i].gameObject.SetActive(false);
    }
}
