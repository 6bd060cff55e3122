using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Platform;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.Engine.Timing;
using Qorv.Localization;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.Meta.Engagement;
using Qorv.Meta.Gacha;
using Qorv.Meta.Inventory;
using Qorv.Meta.Modes;
using Qorv.Meta.Shop;
using Qorv.Meta.Tutorial;
using Qorv.Meta.Unlocks;
using Qorv.Services;

namespace Qorv.App;

/// <summary>
/// The persistent app manager: set-up when it first runs, scene changes, the back key, pause and resume,
/// the two gameplay settings, the developer and screen-state flags, stamina, reward grants, the daily reset
/// and typed access to the player records. Lives from its first access until the app quits.
/// </summary>
public sealed partial class GameManager : SingletonMonoDontDestroy<GameManager>
{
    public const string KeyInvertControl = "KEY_INVERT_CONTROL";
    public const string KeyShowTextDamage = "KEY_SHOW_TEXT_DAMAGE";
    public const string LoadSceneEvent = GameEvents.LoadScene;
    public const string ChangeInputEvent = GameEvents.ChangeInput;
    public const string PressBackKeyEvent = GameEvents.PressBackKey;
    public const string LeaveGameplayEvent = GameEvents.LeaveGameplay;
    public const string ResetDailyFeatureEvent = GameEvents.ResetDailyFeature;
    public const string InitAnalyticsSuccessEvent = GameEvents.InitAnalyticsSuccess;
    public const string AppVersionEvent = GameEvents.AppVersion;
    public const string LevelUpAccountEvent = GameEvents.LevelUpAccount;
    public const string PassedMapEvent = GameEvents.PassedMap;
    public const string PauseGameEvent = GameEvents.PauseGame;
    public const string ResumeGameEvent = GameEvents.ResumeGame;
    public const int TargetFrameRate = 120;
    public const string StaminaSourceId = "regen_stamina";

    /// <summary>Whether an account is signed in (kept in <see cref="GameServices"/>).</summary>
    public static Func<bool> IsSignedIn => GameServices.Current.IsSignedIn;

    /// <summary>The debug report overlay; shown only in developer mode.</summary>
    public GameObject? reporter;
    /// <summary>Developer mode: off unless the app was started with --dev or the developer setting.</summary>
    public bool isTest;
    public bool isTestGiftCode;
    public float speedGame = 1f;
    public bool isNewDay;
    public bool isRestoreBattle;
    public bool isBlockBackKey;
    public bool isIgnoreTutorial;
    public bool isSpawnEnemyByClick;
    public bool isInvertControl;
    public bool isShowTextDamage;
    public bool isPassedNewMap;
    public bool isFirstPlay;
    public bool isBlockMinimise;
    public IDisposable? ICheckStamina;
    public IDisposable? ICheckIdleReward;
    /// <summary>Real seconds since start-up when the manager first ran.</summary>
    public float timeStart;

    // Made in Awake: a copy of the template must not call back into the template.
    private Action<object?> onLeaveGameplay = null!;
    private Action<object?> onNewDay = null!;
    private Action<object?> onAnalyticsReady = null!;
    private Action<object?> onAppVersion = null!;
    private Action<object?> onCheckFeature = null!;
    private Action<bool> onAppPaused = null!;
    private Action onAppQuit = null!;
    private Action checkStamina = null!;
    private Action restoreSpeed = null!;
    private Action startIdleTick = null!;
    private Action clearOnSetMode = null!;
    private Action<string> onApplyFailed = null!;
    private IDisposable? slowMotion;
    private bool started;

    private void MakeHandlers()
    {
        onLeaveGameplay = _ => ClearDataBattle();
        onNewDay = _ => NewDay();
        onAnalyticsReady = _ => InitAnalyticsSuccess();
        onAppVersion = _ => CheckAppVersion();
        onCheckFeature = _ => CheckUpdateFeature();
        onAppPaused = OnApplicationPause;
        onAppQuit = OnApplicationQuit;
        checkStamina = CheckStamina;
        restoreSpeed = () =>
        {
            slowMotion = null;
            Time.timeScale = speedGame;
        };
        startIdleTick = StartIdleTick;
        clearOnSetMode = ClearDataBattleOnSetMode;
        // A restored copy that this build cannot apply may come from a newer version.
        onApplyFailed = _ => CheckAppVersion();
    }

    // ---- player records ------------------------------------------------------------------------

    private static PlayerMoney? playerMoney;
    private static PlayerInventory? playerInventory;
    private static PlayerTime? playerTime;
    private static PlayerLogin? playerLogin;
    private static PlayerSaveMapBattle? playerSaveMapBattle;
    private static PlayerInventoryBattle? playerInventoryBattle;
    private static PlayerMoneyBattle? playerMoneyBattle;
    private static PlayerLevelBattle? playerLevelBattle;
    private static PlayerCampaign? playerCampaign;

    public static PlayerMoney PlayerMoney => playerMoney ??= DataPlayer.GetModule<PlayerMoney>();
    public static PlayerInventory PlayerInventory => playerInventory ??= DataPlayer.GetModule<PlayerInventory>();
    public static PlayerTime PlayerTime => playerTime ??= DataPlayer.GetModule<PlayerTime>();
    public static PlayerLogin PlayerLogin => playerLogin ??= DataPlayer.GetModule<PlayerLogin>();
    public static PlayerSaveMapBattle PlayerSaveMapBattle => playerSaveMapBattle ??= DataPlayer.GetModule<PlayerSaveMapBattle>();
    public static PlayerInventoryBattle PlayerInventoryBattle => playerInventoryBattle ??= DataPlayer.GetModule<PlayerInventoryBattle>();
    public static PlayerMoneyBattle PlayerMoneyBattle => playerMoneyBattle ??= DataPlayer.GetModule<PlayerMoneyBattle>();
    public static PlayerLevelBattle PlayerLevelBattle => playerLevelBattle ??= DataPlayer.GetModule<PlayerLevelBattle>();
    public static PlayerCampaign PlayerCampaign => playerCampaign ??= DataPlayer.GetModule<PlayerCampaign>();
    // The modes' records straight from the registry: nothing cached that a rebuilt registry could leave stale.
    public static Qorv.Meta.Modes.PlayerTrialMode PlayerTrialMode => DataPlayer.GetModule<Qorv.Meta.Modes.PlayerTrialMode>();
    public static PlayerTowerMode PlayerTowerMode => DataPlayer.GetModule<PlayerTowerMode>();
    public static PlayerAccount PlayerAccount => DataPlayer.GetModule<PlayerAccount>();
    // Records whose features are not built: they only carry their stored text (KeptRecord).
    public static PlayerSkillRelic PlayerSkillRelic => DataPlayer.GetModule<PlayerSkillRelic>();
    public static PlayerGacha PlayerGacha => DataPlayer.GetModule<PlayerGacha>();
    public static PlayerDailyChest PlayerDailyChest => DataPlayer.GetModule<PlayerDailyChest>();
    public static PlayerUnlockFeature PlayerUnlockFeature => DataPlayer.GetModule<PlayerUnlockFeature>();
    public static PlayerTutorial PlayerTutorial => DataPlayer.GetModule<PlayerTutorial>();

    /// <summary>Forgets the cached records (the registry was rebuilt: an in-process restart, tests).</summary>
    internal static void ForgetRecords()
    {
        playerMoney = null;
        playerInventory = null;
        playerTime = null;
        playerLogin = null;
        playerSaveMapBattle = null;
        playerInventoryBattle = null;
        playerMoneyBattle = null;
        playerLevelBattle = null;
        playerCampaign = null;
    }

    /// <summary>Opens the forced-update window when the remote configuration names a newer version.</summary>
    public void CheckAppVersion() => ForceUpdateService.CheckVersion(TrackingManager.appVersionRemote);

    public static string DeviceId => RecordPlatform.DeviceUniqueIdentifier;

    /// <summary>The store page of the app (a setting).</summary>
    public string LinkStore => ShellSettings.StorePage;

    // ---- set-up --------------------------------------------------------------------------------

    protected override void Awake()
    {
        MakeHandlers();
        GameServices.Current.ClearDataBattle = clearOnSetMode;
        GameServices.Current.LoadScene = LoadForPanel;
        GameServices.Current.SceneLoaded = OnPanelSceneLoaded;
        // Countdowns count against the server clock.
        GameServices.Current.RemainingSeconds = static end =>
            GameObject.FindFirstObjectByType<TimeManager>(true) is { } clock && clock.IsLive() ? clock.GetTotalSecond(end) : null;
        AppLifecycle.Paused += onAppPaused;
        AppLifecycle.Quitting += onAppQuit;
        DataPlayer.ApplyFailed += onApplyFailed;
    }

    protected override void Start()
    {
        if (started) return;
        started = true;
        BuildLanguages();
        Time.targetFrameRate = TargetFrameRate;
        EventBus.AddListener(LeaveGameplayEvent, onLeaveGameplay);
        timeStart = Time.realtimeSinceStartup;
        reporter?.SetActive(isTest);
        if (isTest) gameObject.AddComponent<DevHotkeys>();
        PublisherService.Register();
        // The account counts every experience the wallet gains from the start.
        AccountService.Init();
        // Developer mode keeps every log line; a player's build keeps only the exceptions.
        if (!isTest) Log.LimitToExceptions();
        CheckStamina();
        ICheckStamina?.Dispose();
        ICheckStamina = Timers.Every(this, 1f, checkStamina, TimerClock.Unscaled);
        UpdateSettings();
        InitTutorial();
        foreach (var (name, handler) in Subscriptions()) EventBus.AddListener(name, handler);
    }

    protected override void OnDestroy()
    {
        AppLifecycle.Paused -= onAppPaused;
        AppLifecycle.Quitting -= onAppQuit;
        DataPlayer.ApplyFailed -= onApplyFailed;
        EventBus.RemoveListener(LeaveGameplayEvent, onLeaveGameplay);
        if (started) foreach (var (name, handler) in Subscriptions()) EventBus.RemoveListener(name, handler);
        if (GameServices.Current.ClearDataBattle == clearOnSetMode) GameServices.Current.ClearDataBattle = static () => GameServices.Current.Modes.wave = -1;
        base.OnDestroy();
    }

    // The listeners of the first run, in their order.
    private (string, Action<object?>)[] Subscriptions() =>
    [
        (ResetDailyFeatureEvent, onNewDay), (InitAnalyticsSuccessEvent, onAnalyticsReady), (AppVersionEvent, onAppVersion),
        (LevelUpAccountEvent, onCheckFeature), (PassedMapEvent, onCheckFeature),
    ];

    public void InitAnalyticsSuccess()
    {
        if (!PlayerLogin.IsFirstInitTrackingId()) return;
        PlayerLogin.SetFirstInitTrackingId();
        TrackingManager.AttributionFirstOpen();
        TrackingManager.SetCreatedTimeStamp(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        TrackingManager.SetPlayerId(DeviceId);
        TrackingManager.SetAttributionId();
    }

    // ---- settings ------------------------------------------------------------------------------

    public void UpdateSettings()
    {
        isInvertControl = Prefs.GetInt(KeyInvertControl, 0) == 1;
        isShowTextDamage = Prefs.GetInt(KeyShowTextDamage, 1) == 1;
    }

    public void SetInvertControl(bool on)
    {
        Prefs.SetInt(KeyInvertControl, on ? 1 : 0);
        UpdateSettings();
        EventBus.Emit(ChangeInputEvent);
    }

    public void SetShowTextDamage(bool on)
    {
        Prefs.SetInt(KeyShowTextDamage, on ? 1 : 0);
        UpdateSettings();
    }

    /// <summary>Developer mode on or off; the log opens to every line either way.</summary>
    public void SetCheat(bool on)
    {
        isTest = on;
        reporter?.SetActive(on);
        Log.AllowAll();
    }

    // ---- time scale ----------------------------------------------------------------------------

    /// <summary>Holds the battle as "PauseGame" without a holder does; the battle counts its holders.</summary>
    public void PauseGame() => GameServices.Current.Battle.Pause.Hold(BattlePause.Anonymous);

    public void ResumeGame() => GameServices.Current.Battle.Pause.Release(BattlePause.Anonymous);

    /// <summary>Time scale <paramref name="scale"/>, back to the game speed after <paramref name="seconds"/> of scaled time.</summary>
    public void SlowMotion(float scale, float seconds)
    {
        Time.timeScale = scale;
        slowMotion?.Dispose();
        slowMotion = Timers.After(this, seconds, restoreSpeed);
    }

    public bool IsConnectInternet()
    {
        if (NetworkReachability.IsReachable) return true;
        Toast(TextKeys.Common.ErrorInternet);
        return false;
    }

    // ---- app pause and quit --------------------------------------------------------------------

    private void OnApplicationPause(bool paused)
    {
        if (paused) Prefs.Save();
    }

    private void OnApplicationQuit()
    {
        Prefs.Save();
        var played = Math.Round(Time.realtimeSinceStartup - timeStart, MidpointRounding.ToEven);
        TrackingManager.SetOnlineTime((int)played);
    }

    // ---- stamina -------------------------------------------------------------------------------

    public StaminaConfigData staminaConfig =>
        LoadResourceController.GetStaminaConfigCollection()?.dataGroups is { Length: > 0 } rows ? rows[0] : FallbackStamina;

    private static readonly StaminaConfigData FallbackStamina = new() { maxStamina = 30, timeCooldown = 360f };

    public Resource playerStamina => PlayerMoney.GetMoney(MoneyType.Stamina);

    public bool IsFullStamina => playerStamina.number >= staminaConfig.maxStamina;

    /// <summary>Seconds since the last regeneration grant; a never-set stamp fills stamina and gives 0.</summary>
    public float GetTimeCdStamina()
    {
        var stamp = PlayerLogin.TimeSaveStamina();
        if (stamp == long.MinValue)
        {
            UpdateStamina(staminaConfig.maxStamina);
            return 0f;
        }
        return RecordClock.GetCurrentTime() - stamp;
    }

    public void CheckStamina()
    {
        var elapsed = GetTimeCdStamina();
        var config = staminaConfig;
        var points = elapsed * (1f / config.timeCooldown);
        if (points > 0f && playerStamina.number < config.maxStamina) UpdateStamina((int)points);
    }

    /// <summary>Grants <paramref name="n"/> regenerated points, never above the cap; the stamp becomes now.</summary>
    public void UpdateStamina(int n)
    {
        if (n <= 0) return;
        PlayerLogin.SetTimeSaveStamina(RecordClock.GetCurrentTime());
        if (playerStamina.number + n < staminaConfig.maxStamina)
            PlayerMoney.AddOne(MoneyType.Stamina, n, NameConstants.Source.HOME, StaminaSourceId, false);
        else
            SetFullStamina();
    }

    public void SetFullStamina()
    {
        if (IsFullStamina) return;
        PlayerMoney.AddOne(MoneyType.Stamina, staminaConfig.maxStamina - playerStamina.number, NameConstants.Source.HOME, StaminaSourceId, false);
    }

    // ---- rewards and resets --------------------------------------------------------------------

    /// <summary>Grants the rewards in order (money to the wallet, card rewards drawn, the rest to the inventory)
    /// and shows them when asked.</summary>
    public void ClaimReward(List<ItemResource> rewards, string source, string sourceId, bool isPurchase, bool isShowPopup, string? title)
    {
        var drawn = new List<ItemResource>();
        foreach (var reward in rewards)
        {
            switch (reward.type)
            {
                case ResourceType.Money:
                    PlayerMoney.AddOne((MoneyType)reward.id, reward.number, source, sourceId, isPurchase);
                    break;
                case ResourceType.Card:
                    for (long i = 0; i < reward.number; i++)
                    {
                        var item = GameServices.Current.DrawCard?.Invoke(reward.id);
                        if (item == null) continue;
                        PlayerInventory.AddItem(item.type, item.id, 1, item.rarity, source, sourceId, isPurchase);
                        drawn.Add(item);
                    }
                    RequestCloudUpload();
                    break;
                default:
                    PlayerInventory.AddItem(reward.type, reward.id, reward.number, source, sourceId, isPurchase);
                    break;
            }
        }
        if (!isShowPopup) return;
        ShowPopupReward(rewards, title);
        if (drawn.Count != 0) ShowPanelRandomCard(drawn);
    }

    /// <summary>The daily meta reset: full stamina, the daily-login hub, shop, cards, trial, login day, quests, cloud.</summary>
    public void ResetDaily()
    {
        isNewDay = false;
        SetFullStamina();
        CollectionManager.Action(CollectionType.DailyLogin);
        PremiumCardService.NewDay();
        ShopService.CheckReset();
        TrialModeService.ResetDaily();
        PlayerLogin.AddNewDayLogin();
        QuestService.ResetDailyQuest();
        PublisherService.NotifyListener(SubjectType.Login, 1);
        if (IsSignedIn()) RequestCloudUpload();
    }

    public void NewDay() => isNewDay = true;

    /// <summary>After a second of real time, (re)starts the idle-reward tick when the idle feature is unlocked.</summary>
    public void CheckUpdateFeature() => Timers.After(this, 1f, startIdleTick, TimerClock.Unscaled);

    private void StartIdleTick()
    {
        if (UnlockFeatureFactory.Get(Feature.Idle)?.IsUnlockFeature() != true) return;
        IdleRewardService.AddTimeOffline();
        ICheckIdleReward?.Dispose();
        ICheckIdleReward = Timers.Every(this, 1f, IdleRewardService.CheckIdleReward, TimerClock.Unscaled);
    }

    /// <summary>Clears the run: run inventory, run wallet, run level and the saved run; a new battle's wave;
    /// the chosen hero's stats rebuilt when the loadout carrier exists.</summary>
    public void ClearDataBattle() => ClearRun(clearSavedRun: true);

    // Setting a mode (the home map preview does) keeps a saved run: the player has not yet been asked
    // whether to continue it.
    private static void ClearDataBattleOnSetMode() => ClearRun(clearSavedRun: false);

    private static void ClearRun(bool clearSavedRun) => BattleRecords.ClearRun(clearSavedRun);

    // ---- first open ----------------------------------------------------------------------------

    /// <summary>The first start on this device: starting items, first daily reset, shop timers. The flag is
    /// stored last, so a start that fails on the way grants everything at the next start (each item once).</summary>
    public void CheckFirstOpen()
    {
        if (!PlayerLogin.IsFirstOpen()) return;
        isFirstPlay = true;
        FirstOpen();
        InventoryService.AddItemNewbie();
        ResetDaily();
        PlayerLogin.SetFirstOpen();
    }

    public void FirstOpen()
    {
        if (isFirstPlay) ShopService.SetTimeResetPack();
    }

    private static void RequestCloudUpload()
    {
        try { GameServices.Current.RequestForcedUpload?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}
