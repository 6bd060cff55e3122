using System.Globalization;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.Localization;
using Quillon;

namespace Qorv;

/// <summary>
/// One offered item as a card: icon, rarity-coloured name, class and stats, and the buttons its window wires.
/// </summary>
public sealed class ItemOfferView : Component
{
    /// <summary>The card's place in its window.</summary>
    public int index;
    /// <summary>A battle item's icon framed by its own rarity (the collection shows the lowest).</summary>
    public static void BattleIcon(IconView icon, ItemResource item)
    {
        icon.SetData(item);
        if (icon.frame is not null) icon.frame.sprite = Icons.Frame(item.rarity);
        if (item.type == ResourceType.Item && icon.icon is not null)
        {
            icon.icon.sprite = ItemTexts.ItemIcon(ItemType.Crate);
            icon.icon.gameObject.SetActive(true);
        }
    }

    public GameObject root => gameObject;
    public IconView icon = null!;
    public UIText textName = null!, textClass = null!, textStats = null!, textPrice = null!;
    public BaseButton buttonChoose = null!;
    public BaseButton? buttonLock, buttonUnLock, buttonCanNotBuy;
    /// <summary>Takes an unaffordable offer for an ad-skip ticket instead of a video; the video request spends it.</summary>
    public ButtonCoupon? buttonCoupon;
    public GameObject? iconAds;
    public ItemResource? data;

    public static ItemOfferView Build(string name, Transform parent, float x, float y, float w, float h, string buttonKey, bool lockable, int index)
    {
        var card = UIBuild.Card(name, parent, x, y, w, h);
        var view = card.gameObject.AddComponent<ItemOfferView>();
        view.index = index;
        view.icon = WidgetTemplates.Icon("Icon", card.transform, 150f);
        view.icon.GetComponent<RectTransform>()!.anchoredPosition = new System.Numerics.Vector2(0f, -h / 2f + 110f);
        view.textName = UIBuild.AsTitle(UIBuild.Text("Name", card.transform, 0f, -h / 2f + 215f, w - 20f, 56f, UIType.Small), UIType.LabelOutline);
        view.textClass = UIBuild.Text("Class", card.transform, 0f, -h / 2f + 262f, w - 20f, 40f, UIType.Fine, color: UIPalette.TextSubtle);
        view.textStats = UIBuild.Text("Stats", card.transform, 0f, 60f, w - 30f, h - 420f, UIType.Fine);
        view.textPrice = UIBuild.Text("Price", card.transform, 0f, h / 2f - 160f, w - 20f, 44f, UIType.Small);
        view.buttonChoose = UIBuild.KeyedButton("Buy", card.transform, 0f, h / 2f - 90f, w - 40f, 90f, TextKeys.Localize.Category, buttonKey, ButtonStyle.Primary, UIType.Small);
        if (!lockable) return view;
        view.buttonCanNotBuy = UIBuild.KeyedButton("BuyAds", card.transform, 0f, h / 2f - 90f, w - 40f, 90f, TextKeys.Localize.Category, "watch_ad", ButtonStyle.Secondary, UIType.Fine);
        view.iconAds = UIBuild.Image("IconAds", view.buttonCanNotBuy.transform, -(w - 40f) / 2f + 30f, 0f, 40f, 40f, sprite: Icons.Get("glyph_ad")).gameObject;
        view.buttonCoupon = BattleScreens.Coupon(card.transform, "BuyCoupon", 0f, h / 2f - 90f, w - 40f, 90f, MoneyType.SkipVideo, "use_ticket",
            spends: false, UIType.Fine, showCount: false);
        view.buttonCoupon.gameObject.SetActive(false);
        view.buttonLock = UIBuild.KeyedButton("Lock", card.transform, 0f, -h / 2f - 44f, w - 60f, 70f, TextKeys.Localize.Category, "lock", ButtonStyle.Neutral, UIType.Fine);
        view.buttonUnLock = UIBuild.KeyedButton("UnLock", card.transform, 0f, -h / 2f - 44f, w - 60f, 70f, TextKeys.Localize.Category, "unlock", ButtonStyle.Cancel, UIType.Fine);
        return view;
    }

    public void SetData(ItemResource? item)
    {
        if (item is null) return;
        data = item;
        BattleIcon(icon, item);
        textName.text = "<color=" + Utils.GetColorWithRarity(item.rarity) + ">" + ItemTexts.Name(item) + "</color>";
        textClass.text = ItemTexts.Class(item);
        textStats.text = ItemTexts.Stats(item);
    }
}

/// <summary>The names, classes and stat lines the battle's item views show.</summary>
public static class ItemTexts
{
    public static string Name(ItemResource item) => item.type == ResourceType.Item
        ? InfoManager.Text(TextKeys.Localize.Category, TextKeys.Localize.NameCrate(item.rarity))
        : UIServices.ItemName(item);

    public static string Class(ItemResource item)
    {
        try
        {
            var text = item.type == ResourceType.Item ? "" : InfoManager.GetClassItem(item.type, item.id);
            // A class without its own text shows nothing rather than the missing key.
            return text.StartsWith('#') ? "" : text;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentOutOfRangeException) { return ""; }
    }

    public static string Stats(ItemResource item) => item.type switch
    {
        ResourceType.Item => InfoManager.GetDescCrate(item.rarity),
        ResourceType.Weapon or ResourceType.Artifact => InfoManager.GetLocalizeStat(InfoManager.GetMainStatCharacter(InfoManager.ConvertFromResource(item.type), item.id, item.rarity)),
        _ => "",
    };

    /// <summary>The battle's own items have no collection icon: the crate shows the gift, the heart the heart.</summary>
    public static Engine.Atlas.SpriteFrame ItemIcon(ItemType type) => Icons.Get(type == ItemType.Heart ? "glyph_heart" : "glyph_gift");

    /// <summary>"{reroll} -{price}" with the price green when affordable, red when not.</summary>
    public static string RerollLabel(int price, bool enough) => string.Format(CultureInfo.InvariantCulture, "{0} -<color={1}>{2}</color>",
        InfoManager.Text(TextKeys.Localize.Category, "reroll"), enough ? "#00E700" : "#FF3434", price);
}

/// <summary>The offer views under a window's root, in their order (a copy of a template finds its own).</summary>
public static class OfferViews
{
    public static ItemOfferView[] Find(Transform root, int count)
    {
        var found = new ItemOfferView[count];
        Walk(root, found);
        return found;
    }

    /// <summary>
    /// The window's offer cards with each Choose button wired to its index, or null while the cards are not all
    /// built yet (the template wires once they exist; a copy wires its own).
    /// </summary>
    public static ItemOfferView[]? Wire(Transform root, int count, Action<int> choose)
    {
        var found = Find(root, count);
        if (Array.Exists(found, v => v is null)) return null;
        for (int i = 0; i < count; i++)
        {
            int index = i;
            found[i].buttonChoose.onClick.AddListener(() => choose(index));
        }
        return found;
    }

    /// <summary>Shows one card per offered item and hides the cards left over.</summary>
    public static void Show(ItemOfferView[] views, List<ItemResource> items)
    {
        for (int i = 0; i < views.Length; i++)
        {
            var view = views[i];
            if (view is null) continue;
            view.root.SetActive(i < items.Count);
            if (i < items.Count) view.SetData(items[i]);
        }
    }

    private static void Walk(Transform node, ItemOfferView[] found)
    {
        if (node.gameObject.GetComponent<ItemOfferView>() is { } view && view.index < found.Length) found[view.index] = view;
        for (int i = 0; i < node.childCount; i++) Walk(node.GetChild(i), found);
    }
}

/// <summary>The hero's stats as lines of a panel, refreshed on request.</summary>
public sealed class PanelStatsView : Component
{
    private static readonly StatType[] Shown =
    {
        StatType.Hp, StatType.HpRegen, StatType.LifeSteal, StatType.BaseDamage, StatType.MeleeDamage, StatType.RangedDamage,
        StatType.ElementalDamage, StatType.AttackSpeed, StatType.CriticalChance, StatType.Range, StatType.Defense,
        StatType.Dodge, StatType.MoveSpeed, StatType.Luck,
    };

    public UIText text = null!;

    public static PanelStatsView Build(string name, Transform parent, float x, float y, float w, float h)
    {
        var card = UIBuild.Card(name, parent, x, y, w, h, PanelStyle.Inset);
        UIBuild.Keyed(UIBuild.Text("Title", card.transform, 0f, -h / 2f + 36f, w - 20f, 50f, UIType.Small), TextKeys.Localize.Category, "stats");
        var view = card.gameObject.AddComponent<PanelStatsView>();
        view.text = UIBuild.Text("Lines", card.transform, 0f, 30f, w - 30f, h - 90f, UIType.Fine, HorizontalAlign.Left);
        return view;
    }

    public void SetData(Character? hero)
    {
        if (hero is null)
        {
            text.text = "";
            return;
        }
        var sb = new System.Text.StringBuilder();
        foreach (var stat in Shown)
        {
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(UIServices.StatName(stat)).Append(": ")
              .Append(hero.CharacterStatController.GetTotalValue(stat).ToString("0.#", CultureInfo.InvariantCulture));
        }
        text.text = sb.ToString();
    }
}

/// <summary>A row of the battle inventory's cells (weapons or artifacts); a cell opens the item popup.</summary>
public sealed class PanelInventoryView : Component
{
    public const int Cells = 8;
    public IconView[] cells = new IconView[Cells];
    public UIText title = null!;

    // Arrays are not carried over to a copy of the template: the copy finds its own cells.
    protected override void Awake()
    {
        if (transform.Find("Cell0") is null) return;
        cells = new IconView[Cells];
        for (int i = 0; i < Cells; i++) cells[i] = transform.Find("Cell" + i)!.gameObject.GetComponent<IconView>()!;
    }

    public static PanelInventoryView Build(string name, Transform parent, float x, float y, float w)
    {
        var card = UIBuild.Card(name, parent, x, y, w, 170f, PanelStyle.Inset);
        var view = card.gameObject.AddComponent<PanelInventoryView>();
        view.title = UIBuild.Text("Title", card.transform, 0f, -62f, w - 20f, 40f, UIType.Fine, HorizontalAlign.Left);
        float step = (w - 20f) / Cells;
        for (int i = 0; i < Cells; i++)
        {
            var cell = WidgetTemplates.Icon("Cell" + i, card.transform, step - 8f);
            cell.GetComponent<RectTransform>()!.anchoredPosition = new System.Numerics.Vector2(-w / 2f + 10f + step * (i + 0.5f), 18f);
            view.cells[i] = cell;
        }
        return view;
    }

    /// <summary>Fills the cells from the first item; cells past the end are hidden.</summary>
    public void SetData(List<ItemResource> items, string caption)
    {
        title.text = caption;
        for (int i = 0; i < Cells; i++)
        {
            var cell = cells[i];
            bool has = i < items.Count;
            cell.gameObject.SetActive(has);
            if (has) ItemOfferView.BattleIcon(cell, items[i]);
        }
    }
}
