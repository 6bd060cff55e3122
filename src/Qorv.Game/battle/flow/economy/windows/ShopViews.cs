using System.Globalization;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.Tweening;
using Qorv.Engine.UI;
using Qorv.Localization;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Battle.Flow;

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
            icon.icon.sprite = Icons.Material((ItemType)item.id, item.rarity);
            icon.icon.gameObject.SetActive(true);
        }
    }

    public GameObject root => gameObject;
    public IconView icon = null!;
    public UIText textName = null!, textClass = null!, textStats = null!, textPrice = null!;
    /// <summary>A market weapon's one-line description.</summary>
    public UIText? textShortDesc;
    /// <summary>The weapon type's icon in its corner area, shown for weapons only.</summary>
    public Image? iconWeaponType;
    public GameObject? panelWeaponType;
    public BaseButton buttonChoose = null!;
    public BaseButton? buttonLock, buttonUnLock, buttonCanNotBuy;
    /// <summary>Takes an unaffordable offer for an ad-skip ticket instead of a video; the video request spends it.</summary>
    public ButtonCoupon? buttonCoupon;
    public GameObject? iconAds;
    /// <summary>Why an offer that no video can buy cannot be bought (full slots, a class rule), in the buy button's place.</summary>
    public UIText? textCanNotBuy;
    /// <summary>The crystal beside a market price.</summary>
    public GameObject? iconPrice;
    public ItemResource? data;

    /// <summary>The names the shopping windows' buttons go by (the headless bot taps them by name): a market offer's
    /// purchase, and the card taken in the level-up and crate windows.</summary>
    public const string ButtonBuy = "buttonBuy", ButtonTakeCard = "buttonTakeCard";

    /// <summary>Seconds a card takes to pop in, and between one card and the next.</summary>
    public const float PopSeconds = 0.2f, PopStagger = 0.06f;

    public static ItemOfferView Build(string name, Transform parent, float x, float y, float w, float h, string buttonKey, bool lockable, int index)
    {
        var card = UIBuild.Card(name, parent, x, y, w, h);
        card.gameObject.AddComponent<CanvasGroup>();
        var view = card.gameObject.AddComponent<ItemOfferView>();
        view.index = index;
        view.icon = WidgetTemplates.Icon("Icon", card.transform, 150f);
        view.icon.GetComponent<RectTransform>()!.anchoredPosition = new System.Numerics.Vector2(0f, -h / 2f + 105f);
        view.textName = UIBuild.AsTitle(UIBuild.Text("Name", card.transform, 0f, -h / 2f + 205f, w - 20f, 56f, UIType.Small), UIType.LabelOutline);
        view.textClass = UIBuild.Text("Class", card.transform, 0f, -h / 2f + 250f, w - 20f, 40f, UIType.Fine, color: UIPalette.TextSubtle);
        // The stats fill the space between the class (and a market weapon's description) and the price, so five lines
        // of a weapon never reach either: a crowded card's stats shrink a little.
        float statsTop = -h / 2f + (lockable ? 342f : 275f), statsBottom = h / 2f - (lockable ? 190f : 145f);
        view.textStats = UIBuild.Text("Stats", card.transform, 0f, (statsTop + statsBottom) / 2f, w - 24f, statsBottom - statsTop, UIType.Fine);
        view.textStats.minFontScale = 0.7f;
        // A market price reads "24" then its crystal, the pair centred on the card.
        view.textPrice = UIBuild.Text("Price", card.transform, lockable ? -52f : 0f, h / 2f - 160f, lockable ? 96f : w - 20f, 44f, UIType.Small,
            lockable ? HorizontalAlign.Right : HorizontalAlign.Center);
        view.textPrice.fontWeight = FontWeight.Bold;
        view.buttonChoose = UIBuild.KeyedButton(lockable ? ButtonBuy : ButtonTakeCard, card.transform, 0f, h / 2f - 90f, w - 40f, 90f, TextKeys.Localize.Category, buttonKey, ButtonStyle.Primary, UIType.Small);
        if (!lockable) return view;
        view.textShortDesc = UIBuild.Text("ShortDesc", card.transform, 0f, -h / 2f + 302f, w - 20f, 64f, UIType.Fine * 0.85f, color: UIPalette.TextSubtle);
        view.textShortDesc.minFontScale = 0.75f;
        var type = UIBuild.Card("PanelWeaponType", card.transform, -w / 2f + 34f, -h / 2f + 38f, 52f, 52f, PanelStyle.Inset);
        type.raycastTarget = false;
        view.panelWeaponType = type.gameObject;
        view.iconWeaponType = UIBuild.Image("IconWeaponType", type.transform, 0f, 0f, 40f, 40f);
        view.iconWeaponType.raycastTarget = false;
        view.iconPrice = UIBuild.Image("IconPrice", card.transform, 20f, h / 2f - 160f, 40f, 40f, sprite: Icons.Currency(MoneyType.Crystal)).gameObject;
        view.buttonCanNotBuy = UIBuild.KeyedButton("buttonWatchAd", card.transform, 0f, h / 2f - 90f, w - 40f, 90f, TextKeys.Localize.Category, "watch_ad", ButtonStyle.Secondary, UIType.Fine);
        view.iconAds = UIBuild.Image("IconAds", view.buttonCanNotBuy.transform, -(w - 40f) / 2f + 30f, 0f, 40f, 40f, sprite: Icons.Get("glyph_ad")).gameObject;
        // The label sits right of the ad mark.
        var adLabel = UIBuild.Label(view.buttonCanNotBuy)!;
        adLabel.rectTransform.anchoredPosition = new System.Numerics.Vector2(24f, 0f);
        adLabel.rectTransform.sizeDelta = new System.Numerics.Vector2(w - 40f - 76f, 80f);
        view.textCanNotBuy = UIBuild.Text("CanNotBuy", card.transform, 0f, h / 2f - 90f, w - 40f, 90f, UIType.Fine, color: UIPalette.Loss);
        view.textCanNotBuy.gameObject.SetActive(false);
        view.buttonCoupon = BattleScreens.Coupon(card.transform, "buttonTicket", 0f, h / 2f - 90f, w - 40f, 90f, MoneyType.SkipVideo, "use_ticket",
            spends: false, UIType.Fine, showCount: false);
        view.buttonCoupon.gameObject.SetActive(false);
        view.buttonLock = UIBuild.KeyedButton("buttonLock", card.transform, 0f, -h / 2f - 44f, w - 60f, 70f, TextKeys.Localize.Category, "lock", ButtonStyle.Neutral, UIType.Fine);
        view.buttonUnLock = UIBuild.KeyedButton("buttonUnlock", card.transform, 0f, -h / 2f - 44f, w - 60f, 70f, TextKeys.Localize.Category, "unlock", ButtonStyle.Cancel, UIType.Fine);
        return view;
    }

    /// <summary>A newly drawn card pops in, from 90% and transparent, on real time (the battle is paused).</summary>
    public void PopIn()
    {
        var t = transform;
        var group = gameObject.GetComponent<CanvasGroup>();
        TweenRunner.Shared.Kill(t, true);
        if (group is not null)
        {
            TweenRunner.Shared.Kill(group, true);
            group.alpha = 0f;
            group.DOFade(1f, PopSeconds).SetUnscaled().SetDelay(index * PopStagger);
        }
        t.localScale = new System.Numerics.Vector3(0.9f, 0.9f, 1f);
        t.DOScale(1f, PopSeconds).SetEase(Ease.OutBack).SetUnscaled().SetDelay(index * PopStagger);
    }

    public void SetData(ItemResource? item)
    {
        if (item is null) return;
        data = item;
        BattleIcon(icon, item);
        textName.text = "<color=" + Utils.GetColorWithRarity(item.rarity) + ">" + ItemTexts.Name(item) + "</color>";
        textClass.text = ItemTexts.Class(item);
        textStats.text = ItemTexts.Stats(item);
        // Stat and effect lines share the card: a long list gets smaller rather than spilling onto the name.
        textStats.minFontScale = textStats.text.Count(static c => c == '\n') > MaxFullSizeLines ? LongListFontScale : UIText.DefaultMinFontScale;
        bool weapon = item.type == ResourceType.Weapon;
        panelWeaponType?.SetActive(weapon);
        if (weapon && iconWeaponType is not null) iconWeaponType.sprite = Icons.WeaponType(InfoManager.GetWeaponType(item.id));
        if (textShortDesc is not null) textShortDesc.text = weapon ? InfoManager.Text(TextKeys.ShortDesc.Category, TextKeys.ShortDesc.Weapon(item.id)) : "";
    }

    private const int MaxFullSizeLines = 5;
    private const float LongListFontScale = 0.5f;
}

/// <summary>The names, classes and stat lines the battle's item views show.</summary>
public static class ItemTexts
{
    public static string Name(ItemResource item) => item.type == ResourceType.Item
        ? InfoManager.Text(TextKeys.Localize.Category, TextKeys.Localize.NameCrate(item.rarity))
        : UIServices.ItemName(item);

    /// <summary>Only weapons and artifacts have a class; a class without its own text shows nothing rather than the missing key.</summary>
    public static string Class(ItemResource item)
    {
        if (item.type is not (ResourceType.Weapon or ResourceType.Artifact)) return "";
        var text = InfoManager.GetClassItem(item.type, item.id);
        return text.StartsWith('#') ? "" : text;
    }

    public static string Stats(ItemResource item) => item.type switch
    {
        ResourceType.Item => InfoManager.GetDescCrate(item.rarity),
        ResourceType.Weapon or ResourceType.Artifact =>
            InfoManager.GetLocalizeStat(InfoManager.GetMainStatCharacter(InfoManager.ConvertFromResource(item.type), item.id, item.rarity)) + EffectLines(item),
        _ => "",
    };

    /// <summary>What the item's effects do, a line each under its stats.</summary>
    public static string EffectLines(ItemResource item)
    {
        var lines = EffectManager.GetDescriptionEffectItem(item);
        return lines.Count == 0 ? "" : string.Join("\n", lines) + "\n";
    }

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
    /// <param name="info">The icon opens the item's popup (the market's offers); the level-up and crate cards show
    /// all there is on the card, and a popup over them would reopen the window with new cards.</param>
    public static ItemOfferView[]? Wire(Transform root, int count, Action<int> choose, bool info = false)
    {
        var found = Find(root, count);
        if (Array.Exists(found, v => v is null)) return null;
        for (int i = 0; i < count; i++)
        {
            int index = i;
            var view = found[i];
            view.buttonChoose.onClick.AddListener(() => choose(index));
            if (info) OwnClick(view.icon, () => { if (view.data is { } item) UIController.Instance.ShowPopupItemWindow(item, true); });
            else if (OwnClick(view.icon, static () => { }) is { } click) click.enabled = false;
        }
        return found;
    }

    /// <summary>
    /// A battle icon opens the popup of the item it shows, at that item's own rarity: the icon's own click, which
    /// shows the collection's view of the item, is taken off, whether the icon woke before the window or wakes after.
    /// </summary>
    public static Button? OwnClick(IconView icon, Action open)
    {
        if (icon.buttonClick is not { } click) return null;
        icon.buttonClick = null;
        click.onClick.RemoveAllListeners();
        click.onClick.AddListener(open);
        return click;
    }

    /// <summary>Shows one card per offered item and hides the cards left over.</summary>
    public static void Show(ItemOfferView[] views, List<ItemResource> items)
    {
        for (int i = 0; i < views.Length; i++)
        {
            var view = views[i];
            if (view is null) continue;
            view.root.SetActive(i < items.Count);
            if (i >= items.Count) continue;
            view.SetData(items[i]);
            view.PopIn();
        }
    }

    private static void Walk(Transform node, ItemOfferView[] found)
    {
        if (node.gameObject.GetComponent<ItemOfferView>() is { } view && view.index < found.Length) found[view.index] = view;
        for (int i = 0; i < node.childCount; i++) Walk(node.GetChild(i), found);
    }
}
