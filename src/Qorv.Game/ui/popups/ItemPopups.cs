using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>
/// The item's feature view of the item popup: icon, name and rarity. The inventory fills in its
/// upgrade, combine and recycle handlers; this view only shows the item and closes on request.
/// </summary>
public class ItemFeatureView : Component
{
    public IconView? iconView;
    public UIText? textName;
    public UIText? textStats;
    public ItemResource? item;
    public Action? callback;

    public void SetData(ItemResource itemResource, Action? close)
    {
        item = itemResource;
        callback = close;
        iconView?.SetData(itemResource);
        if (textName is not null)
            textName.text = "<color=" + Utils.GetColorWithRarity(itemResource.rarity) + ">" + UIServices.ItemName(itemResource) + "</color>";
        if (textStats is not null) textStats.text = UIServices.ItemStats(itemResource);
        GetComponent<UIInfoStatIngame>()?.SetData(itemResource);
        GetComponent<UIStatMainItem>()?.SetData(itemResource);
    }

    public bool CanCombine() => item is not null && UIServices.CanCombineWeapon(item);
}

/// <summary>An owned item's details with its combine, max and recycle buttons.</summary>
public class PopupItemWindow : AWindowController<PopupItemProperties>
{
    public const string ShowTutorialEvent = GameEvents.ShowTutorial;

    public ItemFeatureView? itemFeatureView;
    public Button? buttonCombine, buttonRecycle, buttonMax;
    /// <summary>What recycling or selling pays, "+{0}" beside its crystal on the recycle button.</summary>
    public UIText? textPriceRecycle;
    /// <summary>The weapon type's icon in its corner area, shown for weapons only.</summary>
    public Image? iconWeaponType;
    public GameObject? panelWeaponType;

    protected override void Awake()
    {
        base.Awake();
        buttonMax?.onClick.AddListener(() => UIController.Instance.ShowToast(GameServices.Current.Localize("common", "max_level")));
        buttonCombine?.onClick.AddListener(() => Act(UIServices.CombineInBattle));
        buttonRecycle?.onClick.AddListener(() => Act(UIServices.RecycleInBattle));
    }

    // Either action ends the popup: the item it showed has changed or left.
    private void Act(Action<ItemResource> action)
    {
        if (Properties.itemResource is not { } item) return;
        action(item);
        UI_Close();
    }

    protected override void OnPropertiesSet()
    {
        var p = Properties;
        if (p.itemResource is not { } item) return;
        itemFeatureView?.SetData(item, UI_Close);
        panelWeaponType?.SetActive(item.type == ResourceType.Weapon);
        if (item.type == ResourceType.Weapon && iconWeaponType is not null) iconWeaponType.sprite = Icons.WeaponType(InfoManager.GetWeaponType(item.id));
        var weapon = item.type == ResourceType.Weapon && !p.isOnlyView;
        var canCombine = weapon && (itemFeatureView?.CanCombine() ?? false);
        buttonCombine?.gameObject.SetActive(canCombine);
        buttonMax?.gameObject.SetActive(weapon && !canCombine);
        var recycle = !p.isOnlyView && (item.type == ResourceType.Weapon
            || (item.type == ResourceType.Artifact && UIServices.CanSellArtifactInBattle()));
        buttonRecycle?.gameObject.SetActive(recycle);
        if (!recycle || buttonRecycle is null) return;
        // The label keeps following the language: its key says recycle for a weapon, sell for an artifact.
        if (UIBuild.Label(buttonRecycle)?.gameObject.GetComponent<Qorv.Localization.LocalizeHelper>() is { } helper)
        {
            helper.Key = item.type == ResourceType.Weapon ? "recycle" : "sell";
            helper.Localize();
        }
        if (textPriceRecycle is not null)
            textPriceRecycle.text = "+" + UIServices.RecyclePrice(item).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void UI_Close()
    {
        base.UI_Close();
        EventBus.Emit(ShowTutorialEvent, TutorialStep.lock_weapon);
    }
}

/// <summary>A currency's or a random card's picture, frame, name and description.</summary>
public class PopupShowInfoItemWindow : AWindowController<PopupShowInfoItemProperties>
{
    public Image? icon, frame;
    public UIText? textDescription, textName;

    protected override void OnPropertiesSet()
    {
        if (Properties.itemResource is not { } item) return;
        var rarity = Rarity.Common;
        if (item.type is ResourceType.Card or ResourceType.Money)
        {
            var (category, nameKey, descKey) = PopupTexts.InfoKeys(item.type, item.id);
            if (icon is not null) icon.sprite = item.type == ResourceType.Card ? Icons.Card(item.id) : Icons.Currency((MoneyType)item.id);
            if (textDescription is not null) textDescription.text = GameServices.Current.Localize(category, descKey);
            if (textName is not null) textName.text = GameServices.Current.Localize(category, nameKey);
            rarity = GameServices.Current.LowestRarity(item.type, item.id);
        }
        if (frame is not null) frame.sprite = Icons.Frame(rarity);
    }
}
