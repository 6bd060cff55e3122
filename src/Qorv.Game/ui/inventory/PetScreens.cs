using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Meta.Inventory;
using Qorv.Localization;

namespace Qorv.UI;

/// <summary>A pet of the pet grid: its name, and the mark of the pet being shown.</summary>
public class UIPetCellView : UIItemCellView
{
    public UIText? textName;

    protected override void OnEnable()
    {
        base.OnEnable();
        this.Listen(GameEvents.SelectPet, static (self, data) => self.ChangeHighlight(data));
    }

    public override void UpdateView()
    {
        base.UpdateView();
        if (itemData is null) return;
        imageSelected?.SetActive(DataSceneManager.Instance?.petId == itemData.id);
        if (textName is not null)
            textName.text = PetState.Row(itemData.id) is { } row ? GameServices.Current.Localize("localize", row.name) : "";
    }

    // The pet just tapped is the one shown, whether or not it became the battle pick.
    private void ChangeHighlight(object? data)
    {
        if (itemData is not null && (data as ItemResource)?.id != itemData.id) DeSelect();
    }

    /// <summary>
    /// An owned pet becomes the battle pick at once; a pet not owned is only shown, so the battle never carries
    /// a pet the player lacks and the last owned pick stays.
    /// </summary>
    public override void Select()
    {
        if (itemData is null) return;
        if (IsOwner && DataSceneManager.Instance is { } loadout) loadout.petId = itemData.id;
        base.Select();
        EventBus.Emit(GameEvents.SelectPet, itemData);
    }
}

/// <summary>A relic or pet stat row: the name in the rarity's colour, the value and, when it grows, the next value.</summary>
public class StatUpgradeRelic : Component
{
    public Button? buttonSelect;
    public Image? icon;
    public UIText? textStat;
    public UIText? textValue;
    public GameObject? upgrade;
    public UIText? textNewStat;
    public Stat? statData;

    protected override void Awake() => buttonSelect?.onClick.AddListener(ShowTooltip);

    public void SetData(Stat? stat, float bonusValue, Rarity rarity)
    {
        if (stat is null) return;
        statData = stat;
        bool percent = StatManager.IsPercent(stat.statType) || stat.valueType == StatValueType.Percent;
        if (textStat is not null)
            textStat.text = "<color=" + Utils.GetColorOutlineWeapon(rarity) + ">" + (percent ? "%" : "") + " " + StatManager.GetLocalizeStat(stat.statType) + "</color>";
        bool next = bonusValue != StatUpgradeView.NoNext;
        upgrade?.SetActive(next);
        if (next && textNewStat is not null) textNewStat.text = Utils.GetValidateStringValue(bonusValue, false);
        if (textValue is not null) textValue.text = Utils.GetValidateStringValue(stat.baseValue, false);
        if (icon is not null) icon.sprite = Icons.Stat(stat.statType);
    }

    private void ShowTooltip()
    {
        if (statData is null) return;
        var at = gameObject.GetComponent<RectTransform>()!.anchoredPosition;
        UIController.Instance?.ShowTooltipStat(statData.statType, statData.baseValue, new Vector2(540f + at.X, 960f + at.Y));
    }

    public static StatUpgradeRelic Build(Transform parent, float w)
    {
        var root = UIBuild.Rect("Stat", parent, 0f, 0f, w, 56f);
        var view = root.gameObject.AddComponent<StatUpgradeRelic>();
        root.gameObject.AddComponent<Image>().color = UIPalette.Clear;
        view.buttonSelect = root.gameObject.AddComponent<Button>();
        view.icon = UIBuild.Image("Icon", root.transform, -w / 2f + 30f, 0f, 46f, 46f);
        (view.textStat, view.textValue, view.upgrade, view.textNewStat) = ValueRow.Columns(root, w, 70f);
        return view;
    }
}

/// <summary>The columns of a row of a name and a value with the next value beside it (hidden until asked for).</summary>
internal static class ValueRow
{
    public static (UIText name, UIText value, GameObject next, UIText nextValue) Columns(RectTransform root, float w, float nameLeft)
    {
        float nameWidth = w * 0.6f - nameLeft;
        var name = UIBuild.Text("Name", root.transform, -w / 2f + nameLeft + nameWidth / 2f, 0f, nameWidth, 52f, UIType.Small, HorizontalAlign.Left);
        var value = UIBuild.Text("Value", root.transform, w * 0.28f, 0f, w * 0.4f, 52f, UIType.Small, HorizontalAlign.Right);
        var next = UIBuild.Rect("Next", root.transform, w * 0.4f, 0f, w * 0.2f, 52f).gameObject;
        var nextValue = UIBuild.Text("NextValue", next.transform, 0f, 0f, w * 0.2f, 52f, UIType.Small, color: UIPalette.Gain);
        next.SetActive(false);
        return (name, value, next, nextValue);
    }
}

/// <summary>One parameter of a skill: its name and value, and for a relic the next level's value.</summary>
public class StatSkillView : Component
{
    public UIText? textActionParam;
    public UIText? textValue;
    public GameObject? upgrade;
    public UIText? textNewStat;
    /// <summary>A pet's skill does not rise, so it never shows a next value.</summary>
    public bool isPet;
    public StatSkill? statSkill;

    public void SetData(StatSkill? line)
    {
        if (line is null) return;
        statSkill = line;
        if (textActionParam is not null)
            textActionParam.text = GameServices.Current.Localize(TextKeys.Skill.Category, TextKeys.Skill.ActionParam(line.actionParam));
        // A parameter that names a stat reads as that stat's name, not its number.
        if (textValue is not null)
            textValue.text = line.actionParam == EnumBase.ActionParam.StatDamageAffect
                ? StatManager.GetLocalizeStat((StatType)(int)line.currentStat)
                : string.Format(CultureInfo.InvariantCulture, "{0}", line.currentStat);
        upgrade?.SetActive(!isPet && line.currentStat != line.nextStat);
        if (textNewStat is not null) textNewStat.text = string.Format(CultureInfo.InvariantCulture, "{0}", line.nextStat);
    }

    public static StatSkillView Build(Transform parent, float w, bool isPet)
    {
        var root = UIBuild.Rect("Param", parent, 0f, 0f, w, 56f);
        var view = root.gameObject.AddComponent<StatSkillView>();
        view.isPet = isPet;
        (view.textActionParam, view.textValue, view.upgrade, view.textNewStat) = ValueRow.Columns(root, w, 0f);
        return view;
    }
}

/// <summary>
/// What a pet is: its name, its main stats at its lowest rarity (only those shown to players, in table order, under
/// the stats title) and what its first campaign skill does.
/// </summary>
public class InfoPet : RowPanel
{
    public UIText? textName;
    public UIText? textDescription;
    private RowPool<EffectView>? titles;
    private RowPool<StatUpgradeRelic>? stats;

    protected override void Awake()
    {
        titles = Rows(EffectView.Build);
        stats = Rows(StatUpgradeRelic.Build);
    }

    public void SetData(ItemResource? pet)
    {
        if (pet is null) return;
        titles?.HideAll();
        stats?.HideAll();
        Begin();
        if (titles is not null) Heading(titles, GameServices.Current.Localize("localize", "stats"));
        var rarity = InfoManager.GetLowestRarity(ResourceType.Pet, pet.id);
        foreach (var stat in InfoManager.GetMainStatCharacter(CharacterType.Pet, pet.id, rarity) ?? [])
        {
            if (stats is null || !StatManager.IsShowUser(stat.statType)) continue;
            var row = stats.Next();
            row.SetData(stat, StatUpgradeView.NoNext, Rarity.Common);
            Place(row, 56f);
        }
        if (textName is not null) textName.text = InfoManager.GetNameLocalize(CharacterType.Pet, pet.id, Rarity.Common);
        var actions = InfoManager.GetActionConfig(CharacterType.Pet, pet.id, GameMode.Campaign);
        textDescription?.gameObject.SetActive(actions.Length > 0);
        if (actions.Length > 0 && textDescription is not null) textDescription.text = SkillRelicService.GetDescLocalize(actions[0].actionType);
    }
}

/// <summary>The pet's skill parameters (its first campaign skill's), one line each under the skill header.</summary>
public class PetSkillSection : RowPanel
{
    private RowPool<EffectView>? titles;
    private RowPool<StatSkillView>? lines;

    protected override void Awake()
    {
        titles = Rows(EffectView.Build);
        lines = Rows(static (c, w) => StatSkillView.Build(c, w, true));
    }

    public void SetData(int petId)
    {
        titles?.HideAll();
        lines?.HideAll();
        Begin();
        if (titles is not null) Heading(titles, GameServices.Current.Localize(TextKeys.Localize.Category, TextKeys.Localize.Skill));
        if (lines is null) return;
        foreach (var line in InfoManager.GetActionParamPet(petId))
        {
            var view = lines.Next();
            view.SetData(line);
            Place(view, 56f);
        }
    }
}

/// <summary>
/// The inventory's pet tab: every pet in table order, the one shown above with its stats and skill, and for a pet
/// not owned its unlock button. An owned pet shown here is also the next battle's pet.
/// </summary>
public class PetScreen : Component
{
    public SelectPetScroller? petList;
    public InfoPet? infoPet;
    public PetSkillSection? skills;
    public GameObject? panelPet;
    public IconView? iconPet;
    public Button? buttonBuy;
    public UIText? textPrice;
    public UIText? textOwned;
    public ToggleContainer? tabs;
    public ItemResource? currentData;
    /// <summary>The pet whose unlock or purchase was asked for; its grant starts the list again.</summary>
    public ItemResource? petBuying;

    protected override void Awake() => buttonBuy?.onClick.AddListener(BuyPet);

    protected override void OnEnable()
    {
        this.Listen(GameEvents.BuyPet, static (self, data) => self.Bought(data));
        petList?.Init(SelectPet);
    }

    public bool CanShowPanelStat() => true;

    public void SelectPet(ItemResource pet)
    {
        currentData = pet;
        panelPet?.SetActive(tabs is null || tabs.toggleIndexOn == (int)TabInventory.Pet);
        iconPet?.SetData(pet);
        infoPet?.SetData(pet);
        bool owned = PetService.IsOwner(pet.id);
        if (owned && DataSceneManager.Instance is { } loadout)
        {
            loadout.petId = pet.id;
            loadout.AddDataPet(pet);
        }
        buttonBuy?.gameObject.SetActive(!owned);
        textOwned?.gameObject.SetActive(owned);
        if (!owned && textPrice is not null) textPrice.text = PetService.GetUnlockText(pet.id);
        skills?.SetData(pet.id);
    }

    public void BuyPet()
    {
        if (currentData is null) return;
        petBuying = currentData;
        PetService.BuyPet(currentData.id);
    }

    private void Bought(object? data)
    {
        if (data is not ItemResource pet || petBuying?.id != pet.id) return;
        petBuying = null;
        petList?.Init(SelectPet);
    }
}

/// <summary>The loadout's pet pick: every pet, the one shown with its stats and skill, equip and the way to the pet tab.</summary>
public class SelectPetScreen : Component
{
    public SelectPetScroller? petList;
    public InfoPet? infoPet;
    public PetSkillSection? skills;
    public IconView? iconPet;
    public GameObject? panelLock;
    public UIText? textLock;
    public Button? buttonEquip;
    public Button? buttonGo;
    public ItemResource? currentData;

    protected override void Awake()
    {
        buttonEquip?.onClick.AddListener(Equip);
        buttonGo?.onClick.AddListener(GotoInventory);
    }

    protected override void OnEnable() => petList?.Init(SelectPet);

    public void SelectPet(ItemResource pet)
    {
        currentData = pet;
        bool owned = PetService.IsOwner(pet.id);
        panelLock?.SetActive(!owned);
        if (textLock is not null) textLock.text = GameServices.Current.Localize("localize", "not_owned");
        iconPet?.SetData(pet);
        infoPet?.SetData(pet);
        if (owned && DataSceneManager.Instance is { } loadout)
        {
            loadout.petId = pet.id;
            loadout.AddDataPet(pet);
        }
        skills?.SetData(pet.id);
    }

    public void Equip()
    {
        if (currentData is not null && PetService.IsOwner(currentData.id))
        {
            if (DataSceneManager.Instance is { } loadout) loadout.petId = currentData.id;
            UIController.Instance?.CloseCurrentPanel(PanelPriority.Package);
            return;
        }
        UIController.Instance?.ShowToast(GameServices.Current.Localize("localize", "not_owned"));
    }

    public void GotoInventory()
    {
        var hub = UIController.Instance;
        if (hub is null) return;
        hub.CloseAllWindow();
        hub.CloseCurrentPanel(PanelPriority.Package);
        hub.ShowInventory(TabInventory.Pet);
    }
}

/// <summary>
/// A pet's figure in the loadout preview: the rig its table row's skin names, the same rig the battle draws it with.
/// </summary>
public sealed class PetSkinMapping
{
    public int id;
    public string skeletonDataAsset = "";

    /// <summary>One row per pet of the pet table, in table order.</summary>
    public static List<PetSkinMapping> FromTable() =>
        (LoadResourceController.GetPetPurchaseCollection()?.dataGroups ?? [])
        .Select(static row => new PetSkinMapping { id = row.id, skeletonDataAsset = row.skinName }).ToList();
}

/// <summary>The loadout's pet panel: it only hosts its screen.</summary>
public sealed class SelectPetPanel : APanelController
{
    public SelectPetScreen? screen;
}

/// <summary>The pet tab's page, the pet panel's template and the pet card both show.</summary>
public static class PetScreens
{
    private const float Width = 1040f, ColumnWidth = 480f;
    private const int PerRow = 5;

#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AddToCatalog() => ScreenCatalog.AddScreen(ScreenIds.SelectPetPanel, Build);

    /// <summary>The inventory's pet page: the list where the other tabs have theirs and the pet card above.</summary>
    public static PetScreen BuildPage(Transform tabsArea, float listY, float listHeight)
    {
        var page = UIBuild.Rect("PanelPet", tabsArea, 0f, 0f, 1080f, 1920f);
        var screen = page.gameObject.AddComponent<PetScreen>();
        screen.petList = ItemScrollerBuild.Build<SelectPetScroller, UIPetCellView>("ListPet", page.transform, 0f, listY, Width, listHeight, PerRow);
        var card = Card(page.transform, out screen.infoPet, out screen.skills, out screen.iconPet);
        screen.panelPet = card.gameObject;
        screen.buttonBuy = UIBuild.Button("ButtonBuy", card.transform, 340f, -170f, 320f, 110f, "", ButtonStyle.Primary, UIType.Small);
        screen.textPrice = UIBuild.Label(screen.buttonBuy);
        screen.textOwned = UIBuild.Keyed(UIBuild.Text("Owned", card.transform, 340f, -170f, 320f, 110f, UIType.Body, color: UIPalette.Gain), "localize", "owned");
        return screen;
    }

    public static GameObject Build()
    {
        var (root, panel) = CommonPopupScreens.Panel<SelectPetPanel, PanelProperties>(ScreenIds.SelectPetPanel);
        UIBuild.Background("Cover", root.transform);
        var body = UIBuild.Rect("Body", root.transform, 0f, 0f, 1080f, 1920f).transform;
        UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Title", body, 0f, -880f, 700f, 90f, UIType.Title)), "localize", "pets");
        UIBuild.KeyedButton("ButtonClose", body, 440f, -880f, 160f, 90f, "localize", "close", ButtonStyle.Cancel, UIType.Small)
            .onClick.AddListener(() => UIController.Instance?.HidePanel(ScreenIds.SelectPetPanel));
        var screen = body.gameObject.AddComponent<SelectPetScreen>();
        panel.screen = screen;
        screen.petList = ItemScrollerBuild.Build<SelectPetScroller, UIPetCellView>("ListPet", body, 0f, 430f, Width, 620f, PerRow);
        var card = Card(body, out screen.infoPet, out screen.skills, out screen.iconPet);
        var lockRect = UIBuild.Rect("PanelLock", card.transform, 340f, -170f, 320f, 110f);
        screen.panelLock = lockRect.gameObject;
        UIBuild.Image("IconLock", lockRect.transform, -120f, 0f, 56f, 56f, sprite: Icons.Get("glyph_lock"));
        screen.textLock = UIBuild.Text("Text", lockRect.transform, 30f, 0f, 240f, 100f, UIType.Body, color: UIPalette.Loss);
        screen.buttonGo = UIBuild.KeyedButton("ButtonGo", body, -260f, 840f, 440f, 120f, "localize", "inventory", ButtonStyle.Secondary);
        screen.buttonEquip = UIBuild.KeyedButton("ButtonEquip", body, 260f, 840f, 440f, 120f, TextKeys.Localize.Category, TextKeys.Localize.Equip, ButtonStyle.Primary);
        return root;
    }

    // The card of the pet shown: icon, name and skill text across the top, stats and skill lines side by side.
    private static Image Card(Transform parent, out InfoPet info, out PetSkillSection skills, out IconView icon)
    {
        var card = UIBuild.Card("PanelInfoPet", parent, 0f, -330f, Width, 800f, PanelStyle.Inset);
        var t = card.transform;
        icon = WidgetTemplates.Icon<ItemView>("Item", t, 200f);
        icon.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-380f, -230f);
        if (icon.buttonClick is not null) icon.buttonClick.enabled = false;
        var statsRect = UIBuild.Rect("Stats", t, -(ColumnWidth / 2f + 10f), 170f, ColumnWidth, 420f);
        info = statsRect.gameObject.AddComponent<InfoPet>();
        info.container = statsRect;
        info.rowWidth = ColumnWidth;
        info.textName = UIBuild.Text("Name", t, 90f, -330f, 740f, 70f, UIType.Heading, HorizontalAlign.Left);
        info.textDescription = UIBuild.Text("Description", t, -50f, -230f, 420f, 100f, UIType.Fine, HorizontalAlign.Left, UIPalette.TextSubtle);
        var skillRect = UIBuild.Rect("Skill", t, ColumnWidth / 2f + 10f, 170f, ColumnWidth, 420f);
        skills = skillRect.gameObject.AddComponent<PetSkillSection>();
        skills.container = skillRect;
        skills.rowWidth = ColumnWidth;
        return card;
    }
}
