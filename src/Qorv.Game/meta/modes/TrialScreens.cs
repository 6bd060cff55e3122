using System.Globalization;
using System.Runtime.CompilerServices;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.Localization;
using Qorv.UI;

namespace Qorv.Meta.Modes;

/// <summary>A row of item icons made from one template and reused in place; the trial's cards and the tower's
/// loadout rows show their items through it.</summary>
public class ItemTrialView : Component
{
    public IconView? template;
    public Transform? itemContainer;
    public List<IconView> iconViews = new();

    protected override void OnCloned(CloneContext context) => iconViews = context.CopyList(iconViews) ?? new();

    public void InitOrUpdateView(List<ItemResource> items)
    {
        if (template is null || itemContainer is null) return;
        for (int i = 0; i < items.Count; i++)
        {
            var icon = ReusedViews.At(iconViews, i, template, itemContainer);
            icon.SetData(items[i]);
            icon.gameObject.SetActive(true);
        }
        ReusedViews.HideFrom(iconViews, items.Count);
    }
}

/// <summary>One preset of the day: its hero, weapons, artifacts and relic, its name, the entry cost and its
/// start button; a cleared preset wears its mark and can be played again.</summary>
public class PresetView : Component
{
    public ItemTrialView? characterView, weaponView, artifactView, skillRelicView;
    public GameObject? panelClear;
    public Button? buttonSelectPreset;
    public UIText? textCost, textName;
    public Image? iconCurrency;
    /// <summary>Set by the trial window: the card's start goes through it.</summary>
    public Action<PresetView>? onSelected;
    public TrialModePresetConfig? config;

    protected override void Awake() => buttonSelectPreset?.onClick.AddListener(Press);

    // Through the window when on one, so it closes for the battle as it should.
    private void Press()
    {
        if (onSelected is not null) onSelected(this);
        else SelectPreset();
    }

    public void SetData(TrialModePresetConfig preset)
    {
        config = preset;
        UpdateView();
    }

    public void UpdateView()
    {
        if (config is null) return;
        // Below the cleared mark while presets are left to clear, above it once all are cleared.
        if (buttonSelectPreset is not null && buttonSelectPreset.transform.parent is { } parent)
            buttonSelectPreset.transform.SetSiblingIndex(TrialModeService.GetNumberClear() >= TrialModeState.PresetsPerDay
                ? parent.childCount - 1 : Math.Max(0, parent.childCount - 2));
        var (hero, weapons, artifacts) = TrialModeService.GetItem(config, false);
        characterView?.InitOrUpdateView(hero);
        weaponView?.InitOrUpdateView(weapons);
        artifactView?.InitOrUpdateView(artifacts);
        skillRelicView?.InitOrUpdateView(TrialModeService.GetSkillRelic(config));
        if (textName is not null) textName.text = GameServices.Current.Localize(TextKeys.TrialMode.Category, config.keyName);
        var cost = ModeManager.GetMode(GameMode.TrialMode).ResourceConsume?.resourceConfigDatas;
        if (cost is not null)
        {
            if (iconCurrency is not null) iconCurrency.sprite = Icons.Currency((MoneyType)cost.resourceId);
            if (textCost is not null)
                textCost.text = string.Format(CultureInfo.InvariantCulture, "{0} -{1}",
                    GameServices.Current.Localize(TextKeys.Localize.Category, TextKeys.Localize.Start), cost.number);
        }
        panelClear?.SetActive(TrialModeService.IsClearPreset(config.id));
    }

    /// <summary>The preset becomes the loadout and the trial battle starts (the tickets permitting).</summary>
    public void SelectPreset()
    {
        if (config is null) return;
        // The trial's own entry cost and tables: the mode list makes the trial current, a direct opening may not have.
        if (ModeManager.gameMode != GameMode.TrialMode) ModeManager.SetMode(GameMode.TrialMode);
        TrialModeService.SetDataMode(config);
        TrialModeService.Play();
    }
}

/// <summary>One clear milestone: its rewards, claimable once that many presets were cleared today.</summary>
public class RewardTrialView : Component
{
    public const string RewardSource = "reward_preset";

    public int id;
    public Button? buttonClick;
    public ItemTrialView? rewardsShopView;
    public GameObject? panelClaimed, highlight, progressL, progressR;
    public UIText? textNumber;
    public TrialModeRewardConfig? config;
    public int total = TrialModeState.PresetsPerDay;

    public bool IsClaim => TrialModeService.IsClaimRewardPreset(id);
    public int NumberClear => TrialModeService.GetNumberClear();
    public int Number => id + 1;

    protected override void Awake() => buttonClick?.onClick.AddListener(ClaimReward);

    public void SetData(TrialModeRewardConfig row)
    {
        config = row;
        UpdateView();
    }

    public void UpdateView()
    {
        int clears = NumberClear;
        bool claimed = IsClaim, reached = clears >= Number;
        panelClaimed?.SetActive(claimed);
        highlight?.SetActive(reached && !claimed);
        if (config is not null)
        {
            var items = new List<ItemResource>(config.rewards.Length);
            foreach (var reward in config.rewards) items.Add(reward.GetResource());
            rewardsShopView?.InitOrUpdateView(items);
        }
        progressL?.SetActive(reached);
        progressR?.SetActive(reached);
        if (id == 0) progressL?.transform.parent?.gameObject.SetActive(false);
        if (Number == total) progressR?.transform.parent?.gameObject.SetActive(false);
        if (textNumber is not null)
            textNumber.text = string.Format(CultureInfo.InvariantCulture,
                GameServices.Current.Localize(TextKeys.TrialMode.Category, TextKeys.TrialMode.Milestone), Number);
    }

    public void ClaimReward()
    {
        if (config is null || NumberClear < Number || IsClaim)
        {
            UIController.Instance.ShowToast(GameServices.Current.Localize(TextKeys.Localize.Category, TextKeys.Localize.NothingToClaim));
            return;
        }
        Reward.RecieveManyRewards(config.rewards, RewardSource, RewardSource, false, true, null);
        TrialModeService.ClaimRewardPreset(id);
        UpdateView();
    }
}

/// <summary>
/// The trial window: the day's three presets with their loadouts and start buttons, the three clear milestones,
/// the trial tickets with their offers and the countdown to the next day's presets. It refills on every showing.
/// </summary>
public class TrialModeWindow : AWindowController
{
    public UITimeCountdown? uiTimeCountdown;
    public Button? buttonRefresh, buttonClose;
    public Image? iconResourceConsume;
    public UIResourceBar? ticketBar;
    public List<PresetView> presetViews = new();
    public List<RewardTrialView> presetRewards = new();

    protected override void OnCloned(CloneContext context)
    {
        presetViews = context.CopyList(presetViews) ?? new();
        presetRewards = context.CopyList(presetRewards) ?? new();
    }

    protected override void Awake()
    {
        base.Awake();
        foreach (var card in presetViews) card.onSelected = StartPreset;
        buttonRefresh?.onClick.AddListener(RefreshSet);
        buttonClose?.onClick.AddListener(UI_Close);
        if (ticketBar is null) return;
        ticketBar.SetData(MoneyType.TrialTicket, -1);
        ticketBar.SetCallBack(ShowOfferTicket);
    }

    protected override void OnPropertiesSet()
    {
        // The window has its own ticket bar; the home's top bar would cover its first card.
        UIController.Instance.HideTopHomePanel();
        buttonRefresh?.gameObject.SetActive(GameServices.Current.DeveloperMode);
        uiTimeCountdown?.SetInfo(TimeManager.Instance?.GetTimeNextDay() ?? -1,
            GameServices.Current.Localize(TextKeys.Common.Category, TextKeys.Common.RefreshIn));
        SetDataPreset();
        SetDataRewardPreset();
    }

    public void SetDataPreset()
    {
        var today = TrialModeService.GetAllPresetToday();
        for (int k = 0; k < presetViews.Count; k++)
        {
            var preset = k < today.Count ? TrialModeService.GetConfig(today[k]) : null;
            presetViews[k].gameObject.SetActive(preset is not null);
            if (preset is not null) presetViews[k].SetData(preset);
        }
    }

    public void SetDataRewardPreset()
    {
        var rows = TrialModeService.TrialModeRewardCollection?.dataGroups ?? [];
        for (int k = 0; k < presetRewards.Count; k++)
        {
            presetRewards[k].gameObject.SetActive(k < rows.Length);
            if (k < rows.Length) presetRewards[k].SetData(rows[k]);
        }
    }

    // Back to the home it shows the top bar again; not while a preset's start closes it for the battle, nor when a
    // closing of every window passes over it hidden.
    protected override void WhileHiding()
    {
        if (!startingBattle && gameObject.activeSelf) UIController.Instance.ShowTopHomePanel();
    }

    private bool startingBattle;

    /// <summary>A card's start: the window closes for the battle without the home's top bar.</summary>
    public void StartPreset(PresetView card)
    {
        startingBattle = true;
        try { card.SelectPreset(); }
        finally { startingBattle = false; }
    }

    public void ShowOfferTicket() => UIController.Instance.ShowTrialTicketOffer();

    /// <summary>The developer's refresh: a new day's presets at once.</summary>
    public void RefreshSet()
    {
        TrialModeService.ResetDaily();
        SetDataPreset();
        SetDataRewardPreset();
    }

    public override void UI_Close()
    {
        base.UI_Close();
        UIController.Instance.ShowSelectMode();
    }
}

/// <summary>The preset just played, offered as a pack at the end of a trial battle. Its buy button comes with
/// the shop's pack widgets; until then it shows what the pack holds.</summary>
public class TrialModeOfferWindow : AWindowController
{
    public ItemTrialView? itemResourcesShopView;
    public UIText? textNamePack;
    public Button? buttonClose;
    public TrialModePresetConfig? config;

    protected override void Awake()
    {
        base.Awake();
        buttonClose?.onClick.AddListener(UI_Close);
    }

    protected override void OnPropertiesSet()
    {
        if (TrialModeService.GetConfig(DataSceneManager.Instance?.presetId ?? -1) is { } preset) SetData(preset);
        if (GameManager.Instance is { } game) game.isBlockMinimise = true;
    }

    public void SetData(TrialModePresetConfig preset)
    {
        config = preset;
        UpdateView();
    }

    public void UpdateView()
    {
        if (config is null) return;
        if (textNamePack is not null) textNamePack.text = GameServices.Current.Localize(TextKeys.TrialMode.Category, config.keyName);
        var (hero, weapons, artifacts) = TrialModeService.GetItem(config, true);
        var all = new List<ItemResource>(hero.Count + weapons.Count + artifacts.Count);
        all.AddRange(hero);
        all.AddRange(weapons);
        all.AddRange(artifacts);
        itemResourcesShopView?.InitOrUpdateView(all);
    }
}

/// <summary>A mode's ticket offers and the countdown to the next day. The offers are the shop's pack widgets,
/// which come with the shop; until then the panel says there are none.</summary>
public abstract class TicketOfferPanel : APanelController
{
    public UITimeCountdown? timeResetDay;
    public Button? buttonClose;
    public GameObject? textEmpty;

    protected override void Awake()
    {
        base.Awake();
        buttonClose?.onClick.AddListener(() => UIController.Instance.HidePanel(ScreenId));
    }

    protected override void OnPropertiesSet()
    {
        timeResetDay?.SetInfo(TimeManager.Instance?.GetTimeNextDay() ?? -1,
            GameServices.Current.Localize(TextKeys.Common.Category, TextKeys.Common.RefreshIn));
        textEmpty?.SetActive(true);
    }
}

public class PopupTicketTrialOfferWindow : TicketOfferPanel { }

/// <summary>The trial's screens and the pieces the tower's screens share with them.</summary>
public static class ModeScreenBuild
{
    public const float IconSize = 120f;

#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AddToCatalog()
    {
        ScreenCatalog.AddScreen(ScreenIds.TrialModeWindow, BuildTrialWindow);
        ScreenCatalog.AddScreen(ScreenIds.TrialModeOfferWindow, BuildOfferWindow);
        ScreenCatalog.AddScreen(ScreenIds.PopupTicketTrialOfferWindow, BuildTrialTicketOffer);
    }

    /// <summary>A row of item icons, left to right from its left edge.</summary>
    public static ItemTrialView ItemRow(string name, Transform parent, float x, float y, float w, float iconSize = IconSize,
        Alignment align = Alignment.MiddleLeft)
    {
        var rect = UIBuild.Rect(name, parent, x, y, w, iconSize);
        var row = rect.gameObject.AddComponent<ItemTrialView>();
        var layout = rect.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 12f;
        layout.childAlignment = align;
        row.itemContainer = rect.transform;
        // The template lies outside the row, so the layout never counts it.
        row.template = WidgetTemplates.Icon("TemplateIcon", parent, iconSize);
        row.template.gameObject.SetActive(false);
        return row;
    }

    /// <summary>A full-screen mode window: cover, title and close button; returns the body to fill.</summary>
    public static Transform Body(GameObject root, string titleKey, out Button close)
    {
        UIBuild.Background("Cover", root.transform);
        var body = UIBuild.Rect("Body", root.transform, 0f, 0f, 1080f, 1920f).transform;
        UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Title", body, 0f, -880f, 700f, 90f, UIType.Title)), TextKeys.Localize.Category, titleKey);
        close = UIBuild.KeyedButton("ButtonClose", body, 440f, -880f, 160f, 90f, TextKeys.Localize.Category, TextKeys.Localize.Close,
            ButtonStyle.Cancel, UIType.Small);
        return body;
    }

    /// <summary>A currency bar that shows the count alone (no limit) and opens the offers on a tap.</summary>
    public static UIResourceBar Bar(string name, Transform parent, float x, float y, MoneyType type)
    {
        var bar = WidgetTemplates.Bar(name, parent, x, y, type);
        bar.numberLimit = -1;
        return bar;
    }

    private static GameObject BuildTrialWindow()
    {
        var (root, w) = CommonPopupScreens.Window<TrialModeWindow, WindowProperties>(ScreenIds.TrialModeWindow);
        var body = Body(root, TextKeys.Localize.TrialMode, out var close);
        w.buttonClose = close;
        w.ticketBar = Bar("TicketBar", body, -330f, -770f, MoneyType.TrialTicket);
        w.uiTimeCountdown = WidgetTemplates.Countdown("Countdown", body, 200f, -770f, 560f);
        w.buttonRefresh = UIBuild.Button("ButtonRefresh", body, 440f, -680f, 160f, 70f, "", ButtonStyle.Neutral, UIType.Small);
        UIBuild.Image("Icon", w.buttonRefresh.transform, 0f, 0f, 50f, 50f, sprite: Icons.Get("glyph_arrow")).raycastTarget = false;
        for (int k = 0; k < TrialModeState.PresetsPerDay; k++) w.presetViews.Add(BuildPreset(body, k, -470f + k * 370f));
        var milestones = UIBuild.Card("Milestones", body, 0f, 660f, 1020f, 420f, PanelStyle.Inset).transform;
        for (int k = 0; k < TrialModeState.PresetsPerDay; k++) w.presetRewards.Add(BuildMilestone(milestones, k, (k - 1) * 330f));
        return root;
    }

    private static PresetView BuildPreset(Transform body, int index, float y)
    {
        var card = UIBuild.Card("Preset" + index, body, 0f, y, 1020f, 340f);
        var view = card.gameObject.AddComponent<PresetView>();
        var t = card.transform;
        view.textName = UIBuild.AsTitle(UIBuild.Text("Name", t, -150f, -125f, 660f, 70f, UIType.Heading, HorizontalAlign.Left), UIType.LabelOutline);
        view.characterView = ItemRow("Hero", t, -380f, 10f, 140f, 130f);
        view.weaponView = ItemRow("Weapons", t, -20f, 10f, 420f, 110f);
        view.artifactView = ItemRow("Artifacts", t, -90f, 135f, 280f, 80f);
        view.skillRelicView = ItemRow("Relic", t, 110f, 135f, 100f, 80f);
        var button = UIBuild.Button("buttonSelectPreset", t, 340f, 40f, 280f, 130f, "", ButtonStyle.Primary, UIType.Small);
        view.buttonSelectPreset = button;
        view.textCost = UIBuild.Label(button);
        view.textCost!.rectTransform.anchoredPosition = new System.Numerics.Vector2(30f, 0f);
        view.textCost.rectTransform.sizeDelta = new System.Numerics.Vector2(190f, 120f);
        view.iconCurrency = UIBuild.Image("Currency", button.transform, -95f, 0f, 64f, 64f);
        // The cleared mark stays the last child: the start button goes above it once the day is done.
        var clear = UIBuild.Image("PanelClear", t, 340f, -110f, 280f, 70f, UIPalette.Gain);
        UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Text", clear.transform, 0f, 0f, 260f, 64f, UIType.Small), UIType.LabelOutline),
            TextKeys.TrialMode.Category, TextKeys.TrialMode.Cleared);
        clear.raycastTarget = false;
        view.panelClear = clear.gameObject;
        view.panelClear.SetActive(false);
        return view;
    }

    private static RewardTrialView BuildMilestone(Transform parent, int index, float x)
    {
        var rect = UIBuild.Rect("Milestone" + index, parent, x, 0f, 320f, 400f);
        var view = rect.gameObject.AddComponent<RewardTrialView>();
        view.id = index;
        var t = rect.transform;
        var glow = UIBuild.Image("Highlight", t, 0f, 0f, 310f, 390f, UIPalette.Gold);
        glow.raycastTarget = false;
        view.highlight = glow.gameObject;
        UIBuild.Card("Face", t, 0f, 0f, 296f, 376f, PanelStyle.Panel);
        // The track between milestones: its left half lights from the one before, its right half toward the next.
        var left = UIBuild.Image("TrackL", t, -150f, -150f, 40f, 14f, UIPalette.Inset);
        view.progressL = UIBuild.Image("Fill", left.transform, 0f, 0f, 40f, 14f, UIPalette.Gain).gameObject;
        var right = UIBuild.Image("TrackR", t, 150f, -150f, 40f, 14f, UIPalette.Inset);
        view.progressR = UIBuild.Image("Fill", right.transform, 0f, 0f, 40f, 14f, UIPalette.Gain).gameObject;
        view.textNumber = UIBuild.Outline(UIBuild.Text("Number", t, 0f, -150f, 260f, 60f, UIType.Body));
        view.rewardsShopView = ItemRow("Rewards", t, 0f, -20f, 270f, 100f, align: Alignment.MiddleCenter);
        view.buttonClick = UIBuild.KeyedButton("buttonClaim", t, 0f, 120f, 240f, 90f, TextKeys.Localize.Category, TextKeys.Localize.Claim,
            ButtonStyle.Primary, UIType.Small);
        var claimed = UIBuild.Image("PanelClaimed", t, 0f, 0f, 296f, 376f, UIPalette.Dim);
        UIBuild.Image("Check", claimed.transform, 0f, 0f, 120f, 120f, UIPalette.Gain, HomeArt.Glyph("check"));
        view.panelClaimed = claimed.gameObject;
        view.panelClaimed.SetActive(false);
        return view;
    }

    private static GameObject BuildOfferWindow()
    {
        var (root, w) = CommonPopupScreens.Window<TrialModeOfferWindow, WindowProperties>(ScreenIds.TrialModeOfferWindow);
        PopupBuild.Dimmer(root.transform);
        var box = PopupBuild.Box(root.transform, 900f, 640f).transform;
        UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Title", box, 0f, -250f, 820f, 80f, UIType.Heading)), TextKeys.TrialMode.Category,
            TextKeys.TrialMode.PackTitle);
        w.textNamePack = UIBuild.Text("Name", box, 0f, -160f, 820f, 70f, UIType.Body, color: UIPalette.Gold);
        w.itemResourcesShopView = ItemRow("Items", box, 0f, -10f, 800f, 130f, align: Alignment.MiddleCenter);
        w.buttonClose = UIBuild.KeyedButton("ButtonClose", box, 0f, 220f, 320f, 110f, TextKeys.Localize.Category, TextKeys.Localize.Close,
            ButtonStyle.Cancel);
        return root;
    }

    private static GameObject BuildTrialTicketOffer() =>
        TicketOffer<PopupTicketTrialOfferWindow>(ScreenIds.PopupTicketTrialOfferWindow, TextKeys.Currency.For(MoneyType.TrialTicket));

    /// <summary>A ticket offer panel: title, the countdown to the next day, the empty text and a close button.</summary>
    public static GameObject TicketOffer<T>(string id, string titleKey) where T : TicketOfferPanel, new()
    {
        var (root, p) = CommonPopupScreens.Panel<T, PanelProperties>(id);
        PopupBuild.Dimmer(root.transform);
        var box = PopupBuild.Box(root.transform, 860f, 600f).transform;
        UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Title", box, 0f, -230f, 780f, 80f, UIType.Heading)), TextKeys.Currency.Category, titleKey);
        p.timeResetDay = WidgetTemplates.Countdown("Countdown", box, 0f, -140f, 760f);
        p.textEmpty = UIBuild.Keyed(UIBuild.Text("Empty", box, 0f, 0f, 760f, 140f, UIType.Body, color: UIPalette.TextSubtle),
            TextKeys.Common.Category, TextKeys.Common.NoOffers).gameObject;
        p.buttonClose = UIBuild.KeyedButton("ButtonClose", box, 0f, 200f, 320f, 110f, TextKeys.Localize.Category, TextKeys.Localize.Close,
            ButtonStyle.Cancel);
        return root;
    }
}
