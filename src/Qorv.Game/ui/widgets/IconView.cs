/*
 * Turns an ItemResource into a filled icon slot and opens the matching info popup when the slot is
 * pressed. SetData resets the optional parts, then picks picture, rank badge and frame rarity by
 * resource type, and stores the item for a later Select. Sprites come from Icons, while rank and
 * lowest rarity come from GameServices. The UI references may be null, in which case that part is
 * skipped, so one class serves layouts with different parts.
 */
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>The item icon every screen uses: picture, rarity frame, amount, rank or stars; a press shows its info.</summary>
public class IconView : Component
{
    public Image? icon;
    public Image? frame;
    public UIText? value;
    public Button? buttonClick;
    public GameObject? rankContainer;
    public Image? bgRank;
    public UIText? textRank;
    public bool isShowNumberOne;
    public bool isShowNumber = true;
    public PanelStar? panelStar;
    public ItemResource? currentData;

    /// <summary>
    /// The method group binds to the virtual Select, so a press runs a subclass's override.
    /// </summary>
    protected override void Awake() => buttonClick?.onClick.AddListener(Select);

    /// <summary>
    /// Can be called repeatedly on the same view, since each call rebuilds the state from the item
    /// alone.
    /// </summary>
    public virtual void SetData(ItemResource item)
    {
        if (value is not null)
        {
            var shown = WidgetTexts.ShowsAmount(item.number, isShowNumber, isShowNumberOne);
            // An unwanted amount hides the label and leaves its old text in place, so the label's
            // visibility decides what is seen, not its text.
            value.gameObject.SetActive(shown);
            if (shown) value.text = Utils.FormatNumber(item.number);
        }
        // Everything optional is hidden before the switch, so a reused slot that showed a ranked
        // weapon does not keep its badge when it next shows a currency. SetRank therefore has to
        // run after this point.
        icon?.gameObject.SetActive(false);
        rankContainer?.SetActive(false);
        panelStar?.gameObject.SetActive(false);
        currentData = item;
        gameObject.name = WidgetTexts.IconName(item.type, item.id);

        var rarity = Rarity.Common;
        switch (item.type)
        {
            case ResourceType.Money:
                SetIcon(Icons.Currency((MoneyType)item.id));
                rarity = item.rarity;
                break;
            case ResourceType.Character:
                SetIcon(Icons.Hero(item.id));
                rarity = GameServices.Current.LowestRarity(item.type, item.id);
                break;
            case ResourceType.Weapon:
            case ResourceType.Artifact:
                // A null rank leaves the badge hidden by the reset above, while the frame still
                // gets the lowest rarity.
                if (GameServices.Current.ItemRank(item.type, item.id) is { } rank) SetRank(rank);
                rarity = GameServices.Current.LowestRarity(item.type, item.id);
                SetIcon(item.type == ResourceType.Weapon ? Icons.Weapon(item.id) : Icons.Artifact(item.id));
                break;
            case ResourceType.Item:
            case ResourceType.Stat:
                rarity = Rarity.Common;
                break;
            case ResourceType.Card:
                SetIcon(Icons.Card(item.id));
                rarity = item.rarity;
                break;
            case ResourceType.Skill:
                SetIcon(Icons.Skill(item.id));
                SetRank(item.rarity);
                rarity = item.rarity;
                break;
            case ResourceType.Pet:
                SetIcon(Icons.Pet(item.id));
                rarity = GameServices.Current.LowestRarity(item.type, item.id);
                SetRank(rarity);
                break;
            default:
                // An unknown type is logged and returns early, so the icon stays hidden and the
                // frame is not touched.
                Log.Error("IconView cannot show resource type " + item.type);
                return;
        }
        if (frame is not null) frame.sprite = Icons.Frame(rarity);
        icon?.gameObject.SetActive(true);
    }

    private void SetIcon(Engine.Atlas.SpriteFrame sprite)
    {
        if (icon is not null) icon.sprite = sprite;
    }

    /// <summary>
    /// Badge and stars exclude each other: showing the rank hides the star panel, so a subclass
    /// that wants stars must show them after this call. The same grade text selects the badge
    /// sprite and fills the label.
    /// </summary>
    public virtual void SetRank(Rarity rank)
    {
        panelStar?.gameObject.SetActive(false);
        rankContainer?.SetActive(true);
        var text = Utils.GetRank(rank);
        if (bgRank is not null) bgRank.sprite = Icons.RankBackground(text);
        if (textRank is not null) textRank.text = text;
    }

    public void SetActiveRank(bool active) => rankContainer?.SetActive(active);

    /// <summary>Info of the item's lowest-rarity form: currencies and cards, or heroes, weapons and artifacts in view-only mode.</summary>
    public virtual void Select()
    {
        if (currentData is null) return;
        // Builds a new item so that currentData keeps its own rarity. Money, cards and skills
        // carry their rarity over; the other types are looked up at their lowest, whatever rarity
        // the shown item has.
        var item = new ItemResource(currentData.type, currentData.id, currentData.number,
            currentData.type is ResourceType.Money or ResourceType.Card or ResourceType.Skill
                ? currentData.rarity
                : GameServices.Current.LowestRarity(currentData.type, currentData.id));
        // Types without a case, such as Skill and Pet, open nothing when pressed.
        switch (item.type)
        {
            case ResourceType.Money:
            case ResourceType.Card:
                UIController.Instance.ShowPopupInfoCurrencyWindow(item);
                break;
            case ResourceType.Character:
            case ResourceType.Weapon:
            case ResourceType.Artifact:
                UIController.Instance.ShowPopupItemWindow(item, true);
                break;
        }
    }
}
