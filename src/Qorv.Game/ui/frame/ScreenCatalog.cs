using Qorv.Engine.Scene;
using Qorv.App;

namespace Qorv.UI;

/// <summary>How a screen's template is set up: its kind, record and flags.</summary>
public readonly record struct ScreenInfo(
    string Id,
    bool IsWindow,
    Type Record,
    bool IsPopup = false,
    WindowPriority Queue = WindowPriority.ForceForeground,
    bool CantBack = false,
    PanelPriority Priority = PanelPriority.None);

/// <summary>
/// Every screen id with its template settings, and the template registration of the hub. A screen
/// whose area registered its own template under <see cref="TemplatePath"/> before the hub starts
/// is used as is; every other id gets an honest "not built yet" screen of the right kind and record.
/// </summary>
public static class ScreenCatalog
{
    public const string TemplateRoot = "Templates/Screens/";

    private static ScreenInfo W(string id, Type? record = null, bool popup = false, bool enqueue = false, bool cantBack = false)
        => new(id, true, record ?? typeof(WindowProperties), popup, enqueue ? WindowPriority.Enqueue : WindowPriority.ForceForeground, cantBack);

    private static ScreenInfo P(string id, PanelPriority priority = PanelPriority.None, Type? record = null)
        => new(id, false, record ?? typeof(PanelProperties), Priority: priority);

    public static readonly IReadOnlyList<ScreenInfo> All = new[]
    {
        W(ScreenIds.LoadingSceneWindow, cantBack: true),
        W(ScreenIds.PrepareBattleWindow),
        W(ScreenIds.SelectWeaponWindow),
        W(ScreenIds.PauseWindow, popup: true),
        W(ScreenIds.MarketWindow, typeof(MarketProperties), enqueue: true, cantBack: true),
        W(ScreenIds.EndGameWindow, typeof(EndGameProperties)),
        W(ScreenIds.TakeCrateWindow, typeof(TakeCrateProperties), popup: true, enqueue: true, cantBack: true),
        W(ScreenIds.LevelUpWindow, popup: true, enqueue: true, cantBack: true),
        W(ScreenIds.PopupItemWindow, ScreenRecordTypes.PopupItem, popup: true),
        W(ScreenIds.PopupShowInfoItemWindow, ScreenRecordTypes.PopupShowInfoItem, popup: true),
        W(ScreenIds.CheatWindow),
        W(ScreenIds.PopupNotification, ScreenRecordTypes.PopupNotification, popup: true, enqueue: true),
        W(ScreenIds.ShopWindow, typeof(ShopWindowProperties)),
        W(ScreenIds.QuestWindow),
        W(ScreenIds.ReviveWindow, popup: true),
        W(ScreenIds.InventoryWindow, typeof(InventoryProperties)),
        W(ScreenIds.PiggyBankWindow, popup: true),
        W(ScreenIds.PiggyBankEndGameWindow, popup: true, enqueue: true),
        W(ScreenIds.GrowthFundWindow, typeof(GrowthFundProperties)),
        W(ScreenIds.PremiumCardWindow),
        W(ScreenIds.ChooseLanguageWindow, popup: true),
        W(ScreenIds.TalentTreeWindow),
        W(ScreenIds.PopupConfirmWindow, typeof(PopupConfirmProperties), popup: true),
        W(ScreenIds.PopupGachaRateWindow, typeof(PopupGachaProperties), popup: true),
        W(ScreenIds.PopupRatingWindow, popup: true, enqueue: true),
        W(ScreenIds.ForceUpdateWindow, typeof(ForceUpdateProperties), popup: true, cantBack: true),
        W(ScreenIds.SelectModeWindow, popup: true),
        W(ScreenIds.TrialModeWindow),
        W(ScreenIds.TrialModeOfferWindow, popup: true),
        W(ScreenIds.SkillRelicWindow),
        W(ScreenIds.QuickSellWindow, typeof(QuickSellProperties), popup: true),
        W(ScreenIds.UnlockFeatureWindow, typeof(UnlockFeatureProperties), popup: true, enqueue: true),
        W(ScreenIds.IdleRewardWindow, popup: true),
        W(ScreenIds.PopupSkillInfoWindow, ScreenRecordTypes.PopupSkillInfo, popup: true),
        W(ScreenIds.TowerNextWaveWindow, popup: true, enqueue: true, cantBack: true),
        W(ScreenIds.TowerModeWindow),
        W(ScreenIds.OfferPackWindow),
        P(ScreenIds.HomePanel),
        P(ScreenIds.AccountPanel),
        P(ScreenIds.TopHomePanel, PanelPriority.Prioritary),
        P(ScreenIds.BottomHomePanel),
        P(ScreenIds.BattlePanel),
        P(ScreenIds.SelectWorldWindow, PanelPriority.PanelForceground),
        P(ScreenIds.SelectMapWindow, PanelPriority.PanelForceground),
        P(ScreenIds.LoadingPanel, PanelPriority.Blocker, typeof(LoadingProperties)),
        P(ScreenIds.ToastPanel, PanelPriority.Blocker),
        P(ScreenIds.PopupRewardPanel, PanelPriority.Reward, ScreenRecordTypes.PopupReward),
        P(ScreenIds.SettingsPanel, PanelPriority.Package),
        P(ScreenIds.ShowAppearPanel, PanelPriority.PanelForceground),
        P(ScreenIds.LevelUpAccountPanel, PanelPriority.Reward, ScreenRecordTypes.LevelUpAccount),
        // Above the modal layers: a popup's stat rows show their tooltip over the popup.
        P(ScreenIds.PopupInfoStatWindow, PanelPriority.Tutorial, typeof(PopupInfoStatProperties)),
        P(ScreenIds.PopupWaitingPanel, PanelPriority.Blocker),
        P(ScreenIds.GiftCodePanel, PanelPriority.Package),
        P(ScreenIds.PopupRandomCardPanel, PanelPriority.Reward, ScreenRecordTypes.PopupReward),
        P(ScreenIds.FeedbackPanel, PanelPriority.Package),
        P(ScreenIds.PopupInfoPanel, PanelPriority.Package, typeof(PopupInfoProperties)),
        P(ScreenIds.PopupLinkAccountPanel, PanelPriority.Package),
        P(ScreenIds.PopupTicketTrialOfferWindow, PanelPriority.Package),
        // Over the tower's floor window, which would cover a panel of the layer below the windows.
        P(ScreenIds.SetupTowerWindow, PanelPriority.Package),
        P(ScreenIds.PopupTicketTowerWindow, PanelPriority.Package),
        P(ScreenIds.TutorialPanel, PanelPriority.Tutorial),
        P(ScreenIds.SelectCharacterPanel, PanelPriority.Package),
        P(ScreenIds.SelectWeaponPanel, PanelPriority.Package),
        P(ScreenIds.SelectArtifactPanel, PanelPriority.Package),
        P(ScreenIds.SelectRelicPanel, PanelPriority.Package),
        P(ScreenIds.SelectPetPanel, PanelPriority.Package),
        P(ScreenIds.FirstPurchasePanel, PanelPriority.Package),
        P(ScreenIds.StarterPackPanel, PanelPriority.Package),
        P(ScreenIds.AllCharacterPackPanel, PanelPriority.Package),
        P(ScreenIds.FreeRewardPanel, PanelPriority.Package),
        P(ScreenIds.LimitedOfferWindow, PanelPriority.Package),
        P(ScreenIds.LimitedPackStageWindow, PanelPriority.Package),
        P(ScreenIds.LimitedPackWatchAdsWindow, PanelPriority.Package),
        P(ScreenIds.LimitedPackOwnerWeaponWindow, PanelPriority.Package),
        P(ScreenIds.LimitedPackOwnerArtifactWindow, PanelPriority.Package),
        P(ScreenIds.LimitedPackLoginWindow, PanelPriority.Package),
        P(ScreenIds.EventPackWindow, PanelPriority.Package),
    };

    private static readonly Dictionary<string, ScreenInfo> ById = All.ToDictionary(s => s.Id, StringComparer.Ordinal);

    /// <summary>Screens an area of the game builds itself (id to template builder), registered before the stand-ins.</summary>
    private static readonly Dictionary<string, Func<GameObject>> BuiltScreens = new(StringComparer.Ordinal)
    {
        [ScreenIds.ChooseLanguageWindow] = Qorv.Localization.ChooseLanguageWindow.BuildTemplate,
        [ScreenIds.LoadingPanel] = LoadingPanel.BuildTemplate,
        [ScreenIds.ToastPanel] = ToastPanel.BuildTemplate,
    };

    /// <summary>Developer screens, listed only with developer mode on.</summary>
    private static readonly Dictionary<string, Func<GameObject>> DevScreens = new(StringComparer.Ordinal);

    public static string TemplatePath(string screenId) => TemplateRoot + screenId;

    public static bool TryGet(string screenId, out ScreenInfo info) => ById.TryGetValue(screenId, out info);

    /// <summary>Names the builder of a real screen; it replaces the stand-in of its id.</summary>
    public static void AddScreen(string screenId, Func<GameObject> build) => BuiltScreens[screenId] = build;

    public static void AddDevScreen(string screenId, Func<GameObject> build) => DevScreens[screenId] = build;

    /// <summary>True when a real screen (not its stand-in) is registered under the id.</summary>
    public static bool IsBuilt(string screenId) => BuiltScreens.ContainsKey(screenId);

    /// <summary>Gives the id back to its stand-in (tests that built a real screen put the catalogue back).</summary>
    public static void RemoveScreen(string screenId)
    {
        BuiltScreens.Remove(screenId);
        DevScreens.Remove(screenId);
    }

    /// <summary>Registers the frame template and one template per screen id that has none yet.</summary>
    public static void RegisterTemplates()
    {
        FrameTemplate.Register();
        foreach (var (id, build) in BuiltScreens) RegisterOnce(id, build);
        foreach (var info in All)
        {
            var captured = info;
            RegisterOnce(info.Id, () => NotBuiltScreenTemplate.Build(captured));
        }
        if (GameServices.Current.DeveloperMode)
            foreach (var (id, build) in DevScreens) RegisterOnce(id, build);
    }

    /// <summary>The hub's settings: the frame template and every screen template, by path.</summary>
    public static UISettings CreateSettings()
    {
        RegisterTemplates();
        var paths = new List<string>(All.Count + DevScreens.Count);
        foreach (var info in All) paths.Add(TemplatePath(info.Id));
        if (GameServices.Current.DeveloperMode)
            foreach (var id in DevScreens.Keys) paths.Add(TemplatePath(id));
        return new UISettings
        {
            templateUIFrame = FrameTemplate.Path,
            screensToRegister = new ScreenTemplateList(paths),
        };
    }

    public static IEnumerable<string> DevScreenIds => GameServices.Current.DeveloperMode ? DevScreens.Keys : Enumerable.Empty<string>();

    private static void RegisterOnce(string id, Func<GameObject> build)
    {
        var path = TemplatePath(id);
        if (!Templates.Exists(path)) Templates.Register(path, build);
    }
}
