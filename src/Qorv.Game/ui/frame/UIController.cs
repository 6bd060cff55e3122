using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Events;
using Qorv.Engine.Input;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.Localization;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Meta.Gacha;
using Qorv.Meta.Inventory;
using Qorv.Meta.Shop;
using Qorv.Meta.Unlocks;

namespace Qorv.UI;

/// <summary>
/// The UI hub: every screen of the game opens and closes through it, by a fixed screen id and a
/// record built from the call's arguments. It owns the screen frame and keeps it across scenes.
/// </summary>
public sealed partial class UIController : SingletonMono<UIController>
{
    public const string PointerDownEvent = GameEvents.PointerDown;
    public const string ToastEvent = GameEvents.Toast;

    public UISettings? uiSettings;
    private UIFrame? uiFrame;
    private Camera2D? cam;
    private UICanvas? canvas;
    private PanelCollect? panelCollect;
    private bool initialized;
    private readonly Action<object?> hideToolTipHandler;
    private readonly Action<object?> languageChangedHandler;
    private readonly EventHandler cultureChangedHandler;
    private Qorv.Localization.Localization? followedTexts;

    public UIController()
    {
        hideToolTipHandler = _ => HideToolTip();
        languageChangedHandler = _ => FollowLanguage();
        cultureChangedHandler = (_, _) => FollowLanguage();
    }

    public UIFrame? Frame => Ready;

    /// <summary>The frame, after the hub's start-up (run now when a request comes before the hub's first frame).</summary>
    private UIFrame? Ready
    {
        get
        {
            if (!initialized) Initialize();
            return uiFrame;
        }
    }
    public UICanvas? Canvas => canvas;
    public Camera2D? Camera => cam;

    protected override void Start() => Initialize();

    protected override void OnDestroy()
    {
        EventBus.RemoveListener(PointerDownEvent, hideToolTipHandler);
        EventBus.RemoveListener(LanguageSettings.ChangeLanguageEvent, languageChangedHandler);
        if (followedTexts is not null) followedTexts.CultureInfoChanged -= cultureChangedHandler;
    }

    /// <summary>Start-up of the hub; runs once, at the latest when the hub first runs.</summary>
    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        DontDestroyOnLoad(gameObject);
        uiSettings ??= ScreenCatalog.CreateSettings();
        uiFrame = uiSettings.CreateUIInstance(false);
        if (uiFrame is not null)
        {
            uiFrame.transform.SetParent(transform, false);
            uiFrame.SetAllScreens(uiSettings.GetAllScreens());
        }
        cam = gameObject.GetComponentInChildren<Camera2D>(true);
        canvas = gameObject.GetComponentInChildren<UICanvas>(true);
        FollowLanguage();
        EventBus.AddListener(LanguageSettings.ChangeLanguageEvent, languageChangedHandler);
        // Start-up applies the stored language after the hub is up and announces nothing: follow the
        // culture itself too, or a Japanese player would start with Chinese-style Han glyphs.
        followedTexts = Qorv.Localization.Localization.Current;
        followedTexts.CultureInfoChanged += cultureChangedHandler;
        
        ShowToastPanel();
        ShowLoadingScene();
        EventBus.AddListener(PointerDownEvent, hideToolTipHandler);
    }

    protected override void Update()
    {
        if (GameServices.Current.DeveloperMode && Input.GetKeyDown(Key.F1)) ShowDevScreensWindow();
    }

    /// <summary>Labels pick their fonts by the current culture (Han glyphs differ between languages).</summary>
    private static void FollowLanguage()
    {
        if (UIText.defaultEngine is { } engine) engine.Language = Qorv.Localization.Localization.Current.localCultureInfo.Name;
    }

    /// <summary>The developer screen of every screen id (developer mode only; F1 opens it too).</summary>
    public void ShowDevScreensWindow()
    {
        // Open already: a second copy in the history would only take a second Back to leave.
        if (!GameServices.Current.DeveloperMode || CurrentWindow?.ScreenId == DevScreensWindow.Id) return;
        // The browser is a window, and the windows it opens must draw over it: the panels that draw over windows
        // (the patch notes, rewards) are put away instead; the browser's list opens them again.
        CloseCurrentPanel(PanelPriority.Reward);
        CloseCurrentPanel(PanelPriority.Package);
        OpenWindow(DevScreensWindow.Id);
    }

    // ---- frame pass-throughs --------------------------------------------------------------

    public IWindowController? CurrentWindow => Ready?.CurrentWindow;
    public bool IsCloseAllPanel => Ready?.IsCloseAllPanel ?? true;
    public bool IsCurrentWindowOnTop => Ready?.IsCurrentWindowOnTop ?? false;

    public void CloseCurrentPanel(PanelPriority priority) => Ready?.HideCurrentPanelInParaLayer(priority);
    public bool HasOpenPanel(PanelPriority priority) => Ready?.HasOpenPanel(priority) ?? false;
    public void CheckCloseAllPanel() => Ready?.CheckCloseAllPanel();
    public void CloseCurrentWindow() => Ready?.CloseCurrentWindow();
    public void CloseAllWindow() => Ready?.CloseAllWindows(true);
    /// <summary>The window's entries still waiting in the queue are dropped; a close-all leaves them.</summary>
    public void DropQueuedWindow(string screenId) => Ready?.DropQueuedWindow(screenId);
    public bool IsPanelOpen(string screenId) => Ready?.IsPanelOpen(screenId) ?? false;

    /// <summary>Opens any window by id (the developer screen uses it; game code calls the named operations).</summary>
    public void OpenWindow(string screenId, IWindowProperties? properties = null) => Ready?.OpenWindow(screenId, properties);

    /// <summary>Shows any panel by id (the developer screen uses it; game code calls the named operations).</summary>
    public void ShowPanel(string screenId, IPanelProperties? properties = null) => Ready?.ShowPanel(screenId, properties);

    public void HidePanel(string screenId) => Ready?.HidePanel(screenId);

    public void CloseWindow(string screenId) => Ready?.CloseWindow(screenId);

    /// <summary>The battle's pickup feed panel; none outside a battle.</summary>
    public PanelCollect? PanelCollect
    {
        get
        {
            if (!panelCollect.IsLive()) panelCollect = GameObject.FindFirstObjectByType<PanelCollect>(true);
            return panelCollect.IsLive() ? panelCollect : null;
        }
    }

    // ---- windows --------------------------------------------------------------------------

    public void ShowLoadingScene() => OpenWindow(ScreenIds.LoadingSceneWindow);

    public void ShowPrepareBattleWindow()
    {
        ShowTopHomePanel();
        OpenWindow(ScreenIds.PrepareBattleWindow);
    }

    public void ShowSelectWeaponWindow() => OpenWindow(ScreenIds.SelectWeaponWindow);
    public void ShowPauseWindow() => OpenWindow(ScreenIds.PauseWindow);
    public void HidePauseWindow() => CloseWindow(ScreenIds.PauseWindow);

    public void ShowMarketWindow() => OpenWindow(ScreenIds.MarketWindow, GameServices.Current.BuildMarketProperties());

    public void HideMarketWindow() => CloseWindow(ScreenIds.MarketWindow);
    public void ShowEndGameWindow(bool isWin, bool isFirstClear) => OpenWindow(ScreenIds.EndGameWindow, new EndGameProperties(isWin, isFirstClear));
    public void HideEndGameWindow() => CloseWindow(ScreenIds.EndGameWindow);
    public void ShowTakeCrateWindow(Rarity rarity) => OpenWindow(ScreenIds.TakeCrateWindow, new TakeCrateProperties(rarity));
    public void HideTakeCrateWindow() => CloseWindow(ScreenIds.TakeCrateWindow);
    public void ShowLevelUpWindow() => OpenWindow(ScreenIds.LevelUpWindow);
    public void HideLevelUpWindow() => CloseWindow(ScreenIds.LevelUpWindow);
    public void HidePopupItemWindow() => CloseWindow(ScreenIds.PopupItemWindow);
    public void ShowCheatWindow() => OpenWindow(ScreenIds.CheatWindow);

    public void ShowShopWindow(ShopTabs selectTab)
    {
        CloseCurrentWindow();
        OpenWindow(ScreenIds.ShopWindow, new ShopWindowProperties(selectTab));
    }

    public void ShowQuestWindow() => OpenWindow(ScreenIds.QuestWindow);
    public void ShowReviveWindow() => OpenWindow(ScreenIds.ReviveWindow);

    public void ShowInventory(TabInventory tabInventory)
    {
        CloseCurrentWindow();
        OpenWindow(ScreenIds.InventoryWindow, new InventoryProperties(tabInventory));
    }

    public void ShowPiggyBank() => OpenWindow(ScreenIds.PiggyBankWindow);
    public void ShowPiggyBankEndGame() => OpenWindow(ScreenIds.PiggyBankEndGameWindow);
    public void ShowGrowthFundWindow(GrowthFundType selectType) => OpenWindow(ScreenIds.GrowthFundWindow, new GrowthFundProperties(selectType));

    public void ShowPremiumCardWindow()
    {
        CloseCurrentWindow();
        OpenWindow(ScreenIds.PremiumCardWindow);
    }

    public void ShowChooseLanguageWindow() => OpenWindow(ScreenIds.ChooseLanguageWindow);
    public void ShowTalentTreeWindow() => OpenWindow(ScreenIds.TalentTreeWindow);

    public void ShowPopupConfirm(string message, string? title = null, Action? actionConfirm = null, Action? actionCancel = null)
        => OpenWindow(ScreenIds.PopupConfirmWindow, new PopupConfirmProperties(message, title, actionConfirm, actionCancel));

    public void ShowPopupGachaRate(GachaType gachaType) => OpenWindow(ScreenIds.PopupGachaRateWindow, new PopupGachaProperties(gachaType));
    public void ShowPopupRating() => OpenWindow(ScreenIds.PopupRatingWindow);
    public void ShowForceUpdate(string newVersion) => OpenWindow(ScreenIds.ForceUpdateWindow, new ForceUpdateProperties(newVersion));
    public void ShowSelectMode() => OpenWindow(ScreenIds.SelectModeWindow);
    public void ShowTrialMode() => OpenWindow(ScreenIds.TrialModeWindow);
    public void ShowTrialModeOfferWindow() => OpenWindow(ScreenIds.TrialModeOfferWindow);
    public void ShowSkillRelicWindow() => OpenWindow(ScreenIds.SkillRelicWindow);
    public void ShowQuickSellWindow(List<Rarity> ranks) => OpenWindow(ScreenIds.QuickSellWindow, new QuickSellProperties(ranks));
    public void ShowUnlockFeature(Feature feature) => OpenWindow(ScreenIds.UnlockFeatureWindow, new UnlockFeatureProperties(feature));
    public void ShowIdleRewardWindow() => OpenWindow(ScreenIds.IdleRewardWindow);
    public void ShowTowerNextWaveWindow() => OpenWindow(ScreenIds.TowerNextWaveWindow);
    public void ShowTowerModeWindow() => OpenWindow(ScreenIds.TowerModeWindow);
    public void ShowOfferPack() => OpenWindow(ScreenIds.OfferPackWindow);

    // ---- panels ---------------------------------------------------------------------------

    public void ShowHomePanel() => ShowPanel(ScreenIds.HomePanel);
    public void HideHomePanel() => HidePanel(ScreenIds.HomePanel);
    public void ShowAccountPanel() => ShowPanel(ScreenIds.AccountPanel);
    public void HideAccountPanel() => HidePanel(ScreenIds.AccountPanel);
    public void ShowTopHomePanel() => ShowPanel(ScreenIds.TopHomePanel);
    public void HideTopHomePanel() => HidePanel(ScreenIds.TopHomePanel);

    // The bottom bar is part of the home panel's own layout; these two stay for buttons that call them.
    public void ShowBottomHomePanel() { }
    public void HideBottomHomePanel() { }

    public void ShowAllPanelHome()
    {
        ShowHomePanel();
        ShowTopHomePanel();
        ShowAccountPanel();
    }

    public void HideAllPanelHome()
    {
        HideHomePanel();
        HideTopHomePanel();
        HideAccountPanel();
    }

    public void ShowBattlePanel()
    {
        HideHomePanel();
        ShowPanel(ScreenIds.BattlePanel);
    }

    public void HideBattlePanel() => HidePanel(ScreenIds.BattlePanel);
    public void ShowSelectWorldWindow() => ShowPanel(ScreenIds.SelectWorldWindow);
    public void HideSelectWorldWindow() => HidePanel(ScreenIds.SelectWorldWindow);
    public void ShowSelectMapWindow() => ShowPanel(ScreenIds.SelectMapWindow);
    public void HideSelectMapWindow() => HidePanel(ScreenIds.SelectMapWindow);

    /// <summary>Changes scene behind the loading panel; the callback runs after the load.</summary>
    public void ShowLoading(SceneName sceneName, Action? callback) => ShowPanel(ScreenIds.LoadingPanel, new LoadingProperties(sceneName, callback));

    private void ShowToastPanel() => ShowPanel(ScreenIds.ToastPanel);

    public void ShowToast(string message) => EventBus.Emit(ToastEvent, message);

    public void ShowSettingsPanel() => ShowPanel(ScreenIds.SettingsPanel);
    public void HideSettingsPanel() => HidePanel(ScreenIds.SettingsPanel);
    public void ShowAppearPanel() => ShowPanel(ScreenIds.ShowAppearPanel);

    public void ShowTooltipStat(StatType statType, float value, Vector2 position)
        => ShowPanel(ScreenIds.PopupInfoStatWindow, new PopupInfoStatProperties(statType, value, position));

    public void ShowTooltipStat(StatType statType, float value, float x, float y) => ShowTooltipStat(statType, value, new Vector2(x, y));

    /// <summary>Runs on every touch: a tooltip never shown yet has nothing to hide (and no warning to log).</summary>
    public void HideToolTip()
    {
        if (Ready?.IsScreenRegistered(ScreenIds.PopupInfoStatWindow) == true) HidePanel(ScreenIds.PopupInfoStatWindow);
    }

    public void ShowPopupWaiting() => ShowPanel(ScreenIds.PopupWaitingPanel);
    public void ShowGiftCode() => ShowPanel(ScreenIds.GiftCodePanel);
    public void ShowFeedbackWindow() => ShowPanel(ScreenIds.FeedbackPanel);
    public void ShowPopupInfo(string title, string message) => ShowPanel(ScreenIds.PopupInfoPanel, new PopupInfoProperties(title, message));

    /// <summary>The patch note: the app version and the release's gift code, coloured, in the note's text.</summary>
    public void ShowPatchNote()
    {
        var localization = Qorv.Localization.Localization.Current;
        var content = string.Format(localization.Get(TextKeys.PatchNote.Category, TextKeys.PatchNote.Content),
            PatchNoteText.Colored(GameServices.Current.AppVersion), PatchNoteText.Colored(ReleaseInfo.PatchNoteGiftCode));
        ShowPopupInfo(localization.Get(TextKeys.PatchNote.Category, TextKeys.PatchNote.Title), content);
    }
    public void ShowPopupLinkAccount() => ShowPanel(ScreenIds.PopupLinkAccountPanel);
    public void ShowTrialTicketOffer() => ShowPanel(ScreenIds.PopupTicketTrialOfferWindow);
    public void ShowSetupTowerWindow() => ShowPanel(ScreenIds.SetupTowerWindow);
    public void ShowTowerTicketOffer() => ShowPanel(ScreenIds.PopupTicketTowerWindow);
    public void ShowTutorialPanel() => ShowPanel(ScreenIds.TutorialPanel);
    public void ShowSelectCharacterPanel() => ShowPanel(ScreenIds.SelectCharacterPanel);
    public void ShowSelectWeaponPanel() => ShowPanel(ScreenIds.SelectWeaponPanel);
    public void ShowSelectArtifactPanel() => ShowPanel(ScreenIds.SelectArtifactPanel);
    public void ShowSelectRelicPanel() => ShowPanel(ScreenIds.SelectRelicPanel);
    public void ShowSelectPetPanel() => ShowPanel(ScreenIds.SelectPetPanel);
    public void ShowFirstPurchase() => ShowPanel(ScreenIds.FirstPurchasePanel);
    public void HideFirstPurchase() => HidePanel(ScreenIds.FirstPurchasePanel);
    public void ShowStarterPack() => ShowPanel(ScreenIds.StarterPackPanel);
    public void HideStarterPack() => HidePanel(ScreenIds.StarterPackPanel);
    public void ShowAllCharacterPack() => ShowPanel(ScreenIds.AllCharacterPackPanel);
    public void ShowFreeReward() => ShowPanel(ScreenIds.FreeRewardPanel);
    public void ShowLimitedOfferWindow() => ShowPanel(ScreenIds.LimitedOfferWindow);
    public void ShowLimitedPackStageWindow() => ShowPanel(ScreenIds.LimitedPackStageWindow);
    public void ShowLimitedPackWatchAdsWindow() => ShowPanel(ScreenIds.LimitedPackWatchAdsWindow);
    public void ShowLimitedPackOwnerWeaponWindow() => ShowPanel(ScreenIds.LimitedPackOwnerWeaponWindow);
    public void ShowLimitedPackOwnerArtifactWindow() => ShowPanel(ScreenIds.LimitedPackOwnerArtifactWindow);
    public void ShowLimitedPackLoginWindow() => ShowPanel(ScreenIds.LimitedPackLoginWindow);
    public void ShowEventPack() => ShowPanel(ScreenIds.EventPackWindow);
}

public static class PatchNoteText
{
    public static string Colored(string text) => "<color=" + UIPalette.GainTag + ">" + text + "</color>";
}

/// <summary>Settings of the release that screens show.</summary>
public static class ReleaseInfo
{
    /// <summary>The promotional gift code of this release, shown in the patch note.</summary>
    public const string PatchNoteGiftCode = "QORVLAUNCH";
}
