using System.Globalization;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>
/// The item icon of the collection screens and their popups: the icon view's picture and frame, a count "x{0}"
/// shown only above one, and a press that opens the item's popup (the relic popup for a relic).
/// </summary>
public class ItemView : IconView
{
    public bool isShowOnly = true;

    public override void SetData(ItemResource item)
    {
        if (item is null) return;
        gameObject.SetActive(true);
        base.SetData(item);
        SetNumber(string.Format(CultureInfo.InvariantCulture, "x{0}", item.number));
        SetActiveNumber(item.number > 1);
    }

    public void SetNumber(string text)
    {
        if (value is not null) value.text = text;
    }

    public void SetActiveNumber(bool active) => value?.gameObject.SetActive(active);

    public ItemResource? GetItemResource() => currentData;

    public override void Select() => Click();

    public void Click()
    {
        if (currentData is null) return;
        if (currentData.type == ResourceType.Skill) UIController.Instance.ShowPopupSkillInfoWindow(currentData);
        else UIController.Instance.ShowPopupItemWindow(currentData, isShowOnly);
    }
}

/// <summary>
/// One item in detail: its name in the rarity's outline colour, its picture and its class; the battle's crate and
/// level-up views derive from it and add their own parts in <see cref="UpdateView"/>.
/// </summary>
public class ItemDetailView : Component
{
    public UIText? textName;
    public UIText? textClass;
    public IconView? itemView;
    public Image? panel;
    public ItemResource? data;

    public void SetData(ItemResource? item)
    {
        if (item is null) return;
        data = item;
        UpdateView();
    }

    public ItemResource? GetData() => data;

    public virtual void UpdateView()
    {
        if (data is null) return;
        if (textName is not null)
            textName.text = "<color=" + Utils.GetColorOutlineWeapon(data.rarity) + ">"
                            + InfoManager.GetNameLocalize(InfoManager.ConvertFromResource(data.type), data.id, data.rarity) + "</color>";
        if (panel is not null) panel.sprite = Icons.Frame(data.rarity);
        itemView?.SetData(data);
        if (textClass is not null) textClass.text = InfoManager.GetClassItem(data);
    }
}

/// <summary>A weapon's or artifact's stats at its rarity (each with its owned upgrade), its effects and its name.</summary>
public class PanelStatItem : ItemStatPanel
{

    public void SetData(ItemResource? item)
    {
        if (item is null || stats is null) return;
        var type = item.type == ResourceType.Weapon ? CharacterType.Weapon : CharacterType.Artifact;
        var upgrade = InfoManager.GetStatUpgrade(item);
        Begin();
        stats.HideAll();
        foreach (var stat in StatManager.SortStats(InfoManager.GetMainStatCharacter(type, item.id, item.rarity)) ?? [])
        {
            if (!StatManager.IsShowUser(stat.statType)) continue;
            var shown = stat.Clone();
            foreach (var extra in upgrade ?? [])
                if (extra.statType == stat.statType) shown.baseValue += extra.baseValue;
            var row = stats.Next();
            row.SetData(shown, StatUpgradeView.NoNext);
            Place(row, 58f);
        }
        ShowStat(item, type);
        if (textName is not null) textName.text = InfoManager.GetNameLocalize(type, item.id, item.rarity);
        if (holder is not null) holder.color = Utils.GetColorWithHex(Utils.GetColorWithRarity(item.rarity));
    }
}
