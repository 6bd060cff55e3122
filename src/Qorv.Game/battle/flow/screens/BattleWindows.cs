/*
 * Drives the windows that interrupt or end a battle: the revive offer, the pause screen and the
 * result screen, plus the scale animation that brings in the result buttons. Opening a window
 * fills its views from the current battle and mode data; button handlers then act through the
 * battle instance, the event bus or the shared exit helper. The revive and result windows both
 * carry a back-key flag that their hide hook reads, so a handler that has already decided the
 * outcome clears it before closing. Countdowns and animations run on unscaled time, and timers are
 * dropped when their window is disabled.
 */
using System.Globalization;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Inventory;
using Qorv.Meta.Shop;
using Qorv.Services;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>
/// The dead hero's second chance: revive for gems, for the revive currency, for a rewarded video or with an
/// ad-skip ticket, counting 9 down to 0 on real time; closing, the back key, a failed video or the end of the
/// count ends the battle as a loss.
/// </summary>
public sealed class ReviveWindow : AWindowController
{
    public const string Source = "revive";
    public const string Placement = "revive";

    public Button? buttonReviveGem, buttonReviveAds, buttonClose, buttonCloseBackground;
    public ButtonCoupon? buttonCouponRevive, buttonCouponAds;
    public UIText? textCountTime, textReviveGem;
    /// <summary>
    /// The running countdown, or null when none runs. Every path that ends the offer disposes it,
    /// so a late tick can't end a battle the player has just continued.
    /// </summary>
    public IDisposable? ITimeCountDown;
    public int count;
    /// <summary>
    /// Set by the back-key event and consumed in WhileHiding, which is how a hide caused by the
    /// back key is told from one caused by a button.
    /// </summary>
    public bool isCloseByBackKey;

    /// <summary>
    /// Kept in a field because RemoveListener has to be given the same delegate instance that
    /// AddListener received.
    /// </summary>
    private Action<object?>? onBackKey;
    private bool wired;

    private static ResourceConsumeConfigData? Costs => ModeManager.CurrentModeData.ResourceConsume;

    protected override void Start()
    {
        // A second Start would add each listener again, and one click would then run its handler
        // twice.
        if (wired) return;
        wired = true;
        buttonReviveGem?.onClick.AddListener(ReviveGem);
        buttonReviveAds?.onClick.AddListener(ReviveAds);
        buttonClose?.onClick.AddListener(FinishGame);
        buttonCloseBackground?.onClick.AddListener(FinishGame);
    }

    protected override void OnEnable()
    {
        onBackKey ??= _ => isCloseByBackKey = true;
        EventBus.AddListener(GameManager.PressBackKeyEvent, onBackKey);
        UpdateView();
    }

    /// <summary>
    /// Undoes OnEnable and stops the countdown, so a hidden window neither reacts to the back key
    /// nor counts on towards a loss.
    /// </summary>
    protected override void OnDisable()
    {
        EventBus.RemoveListener(GameManager.PressBackKeyEvent, onBackKey!);
        ITimeCountDown?.Dispose();
        ITimeCountDown = null;
    }

    protected override void OnPropertiesSet()
    {
        // Starts at 10 because UpdateTime runs once straight away and takes it to 9 before
        // anything is drawn. Nine ticks, one second apart, then bring it to 0.
        count = 10;
        // If properties are set again while the window is open, the earlier timer must go, or two
        // timers would lower the same count.
        ITimeCountDown?.Dispose();
        UpdateTime();
        ITimeCountDown = Timers.Every(this, 1f, UpdateTime, TimerClock.Unscaled);
        UpdateView();
    }

    /// <summary>
    /// Lowers the count, draws it, then tests it, so "0" is written before the battle is given up.
    /// FinishGame disposes the timer from within its own tick.
    /// </summary>
    private void UpdateTime()
    {
        count--;
        if (textCountTime is not null) textCountTime.text = count.ToString(CultureInfo.InvariantCulture);
        if (count <= 0) FinishGame();
    }

    /// <summary>What the revive currency costs now: the first price, then the step times the revives taken.</summary>
    public static int ReviveCurrencyPrice(int reviveCount)
    {
        var costs = Costs;
        if (costs is null) return 0;
        // The first price isn't part of the later ones. With a first price of 5 and a step of 10,
        // revives cost 5, 10, 20 and so on for reviveCount 0, 1, 2.
        return reviveCount <= 0 ? costs.reviveCurrencyNumber : costs.stepRevive * reviveCount;
    }

    /// <summary>
    /// Picks one button out of each pair: the currency button replaces the gem button when enough
    /// currency is held, and the ticket button replaces the video button when a ticket is held.
    /// With no battle running, the first pair keeps its present state, since the price depends on
    /// the battle's revive count.
    /// </summary>
    public void UpdateView()
    {
        int gems = Costs?.gemRevive ?? 0;
        if (textReviveGem is not null)
            textReviveGem.text = string.Format(CultureInfo.InvariantCulture, "{0} -{1}", GameServices.Current.Localize("localize", "revive"), gems);
        if (ModeBaseManager.Instance is { } battle && buttonCouponRevive is not null)
        {
            // Hands over the price and the callback together; IsEnoughCoupon is asked only
            // afterwards, because it judges by the data set here.
            buttonCouponRevive.SetData(ReviveCurrencyPrice(battle.reviveCount), ReviveCurrency, Source, "");
            bool enough = buttonCouponRevive.IsEnoughCoupon();
            buttonCouponRevive.gameObject.SetActive(enough);
            buttonReviveGem?.gameObject.SetActive(!enough);
        }
        if (buttonCouponAds is not null)
        {
            buttonCouponAds.SetData(1, ReviveCoupon, Source, "");
            bool ticket = buttonCouponAds.IsEnoughCoupon();
            buttonCouponAds.gameObject.SetActive(ticket);
            buttonReviveAds?.gameObject.SetActive(!ticket);
        }
    }

    /// <summary>
    /// Compares the gems held with the price first; when they fall short it only shows a toast,
    /// leaving the window open and the countdown running. Without cost data the price is 0.
    /// </summary>
    public void ReviveGem()
    {
        int gems = Costs?.gemRevive ?? 0;
        var money = DataPlayer.GetModule<PlayerMoney>();
        if (money.GetMoney(MoneyType.Gem).number < gems)
        {
            UIController.Instance.ShowToast(GameServices.Current.Localize("localize", "not_enough_resource"));
            return;
        }
        ModeBaseManager.Instance?.Revive();
        money.SubOne(MoneyType.Gem, gems, Source, "");
        Revived();
    }

    /// <summary>
    /// Passed to buttonCouponRevive as its callback in UpdateView. It subtracts nothing itself; the
    /// price travels with the callback in SetData.
    /// </summary>
    public void ReviveCurrency()
    {
        ModeBaseManager.Instance?.Revive();
        Revived();
    }

    /// <summary>
    /// Shared ending of the gem and currency revives: announces the revive, redraws with the new
    /// prices and closes without reporting a loss.
    /// </summary>
    private void Revived()
    {
        EventBus.Emit(GameEvents.HeroRevive);
        UpdateView();
        CloseQuietly();
    }

    public void ReviveAds() => ReviveByVideo(endsOffers: true);

    /// <summary>The ticket revive spends its ticket through the video request and leaves later revives open.</summary>
    public void ReviveCoupon() => ReviveByVideo(endsOffers: false);

    /// <summary>
    /// Both video paths meet here and differ only in endsOffers, which sets isRevive on the battle
    /// before reviving. With no ads manager the battle is given up at once, and FinishGame is also
    /// handed over as the callback for a failed video.
    /// </summary>
    private void ReviveByVideo(bool endsOffers)
    {
        TrackingManager.TrackingAdsClick(Placement, 0);
        var ads = AdsManager.Instance;
        if (ads is null)
        {
            FinishGame();
            return;
        }
        ads.ShowRewardedVideo(() =>
        {
            // Closing first clears the back-key flag, so hiding the window can't report a loss for
            // a hero who is about to be revived.
            CloseQuietly();
            if (ModeBaseManager.Instance is { } battle)
            {
                if (endsOffers) battle.isRevive = true;
                battle.Revive();
            }
            EventBus.Emit(GameEvents.HeroRevive);
            TrackingManager.TrackingAdsReward(Placement, 0);
            TrackingManager.AttributionAdsComplete(GameManager.DeviceId, AdsType.reward, AdsLocation.revive);
        }, null, FinishGame, Placement);
    }

    /// <summary>Giving up: the battle ends as a loss.</summary>
    public void FinishGame()
    {
        // Stopped before anything else, so no further tick can call this method again while the
        // battle is being ended.
        ITimeCountDown?.Dispose();
        ITimeCountDown = null;
        if (ModeBaseManager.Instance is { } battle)
        {
            battle.isRevive = true;
            battle.Dispose();
        }
        EventBus.Emit(ModeBaseManager.FinishGameEvent, false);
        CloseQuietly();
    }

    /// <summary>
    /// Clears the flag before closing, which makes WhileHiding return at its first test. Without
    /// that, a back key pressed earlier would send the loss event after a revive, or a second time
    /// after FinishGame. A window that is already inactive isn't closed again.
    /// </summary>
    private void CloseQuietly()
    {
        isCloseByBackKey = false;
        if (gameObject.activeSelf) UI_Close();
    }

    /// <summary>
    /// Reports the loss when the back key closed the window, since no button handler ran in that
    /// case. The flag is reset first, so one key press gives one loss event.
    /// </summary>
    protected override void WhileHiding()
    {
        if (!isCloseByBackKey) return;
        isCloseByBackKey = false;
        ITimeCountDown?.Dispose();
        ITimeCountDown = null;
        if (ModeBaseManager.Instance is { } battle) battle.isRevive = true;
        EventBus.Emit(ModeBaseManager.FinishGameEvent, false);
    }
}

/// <summary>
/// Holds the battle while shown: resume, restart, leave home (after a confirm), the inverted-controls and
/// damage-number switches and the two volumes.
/// </summary>
public sealed class PauseWindow : AWindowController
{
    public Button? buttonResume, buttonHome, buttonRestart, buttonClose;
    public Slider? sliderMusic, sliderSFX;
    public Toggle? invertControlToggle, showTextDamageToggle;
    public PanelInventoryScroller? panelInventoryArtifact, panelInventoryWeapon;
    public PanelStatsScroller? panelStats;
    private bool wired;

    protected override void Start()
    {
        // Keeps a repeated Start from doubling the listeners.
        if (wired) return;
        wired = true;
        buttonResume?.onClick.AddListener(Resume);
        buttonClose?.onClick.AddListener(Resume);
        buttonRestart?.onClick.AddListener(Replay);
        buttonHome?.onClick.AddListener(Home);
        invertControlToggle?.onValueChanged.AddListener(on => GameManager.Instance?.SetInvertControl(on));
        showTextDamageToggle?.onValueChanged.AddListener(on => GameManager.Instance?.SetShowTextDamage(on));
        sliderMusic?.onValueChanged.AddListener(v => AudioClipManager.Instance?.SetVolumeMusic(v));
        sliderSFX?.onValueChanged.AddListener(v => AudioClipManager.Instance?.SetVolumeSound(v));
    }

    /// <summary>
    /// Shows the current volumes, inventories and stats on opening. Values go in without
    /// notification; otherwise filling a slider would call the volume setter wired in Start as if
    /// the player had moved it.
    /// </summary>
    protected override void OnPropertiesSet()
    {
        var audio = AudioClipManager.Instance;
        sliderMusic?.SetValueWithoutNotify(audio?.GetVolumeMusic() ?? 1f);
        sliderSFX?.SetValueWithoutNotify(audio?.GetVolumeSFX() ?? 1f);
        panelInventoryArtifact?.SetData();
        panelInventoryWeapon?.SetData();
        panelStats?.SetData(ModeBaseManager.Instance?.mainCharacter);
        LoadSettings();
    }

    /// <summary>
    /// Reads both switches from the game manager, again without notification. Without a manager,
    /// damage numbers show as on and inverted controls as off.
    /// </summary>
    public void LoadSettings()
    {
        var game = GameManager.Instance;
        showTextDamageToggle?.SetIsOnWithoutNotify(game?.isShowTextDamage ?? true);
        invertControlToggle?.SetIsOnWithoutNotify(game?.isInvertControl ?? false);
    }

    // The window holds the battle while it is shown: another screen's "ResumeGame" does not let it go.
    protected override void OnEnable()
    {
        base.OnEnable();
        // Passes the window itself as the holder; OnDisable sends the matching resume with the
        // same object, so the two must stay paired.
        EventBus.Emit(GameManager.PauseGameEvent, this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EventBus.Emit(GameManager.ResumeGameEvent, this);
    }

    public void Resume() => UI_Close();

    /// <summary>Restart: the battle again when the entry cost is held. Its wave- and map-end analytics go either way.</summary>
    public void Replay()
    {
        TrackingManager.TrackingButtonClick(Category.stage, ButtonClickName.replay, BattleExit.StageId());
        TrackLeaving();
        // Tested before closing: when the cost isn't held, the window stays up and the battle
        // stays held, because the matching resume goes out only from OnDisable.
        if (!BattleExit.CanPayEntryOrToast()) return;
        UI_Close();
        BattleExit.PlayAgain("replay");
    }

    /// <summary>Leave home after a confirm; the analytics go with the question, whatever the answer.</summary>
    public void Home()
    {
        TrackLeaving();
        UIController.Instance.ShowPopupConfirm(GameServices.Current.Localize("localize", "confirm_back_home"), null, () =>
        {
            EventBus.Emit(GameManager.ResumeGameEvent);
            BattleExit.BackHome();
        });
    }

    /// <summary>
    /// Closes the wave and the map in the analytics for both Replay and Home; with no battle or no
    /// tracking object it sends nothing.
    /// </summary>
    private static void TrackLeaving()
    {
        var tracking = ModeBaseManager.Instance?.modeBaseTracking;
        tracking?.TrackingWaveEnd(2);
        tracking?.TrackingMapEnd(2);
    }
}

/// <summary>
/// The end of every battle: victory or defeat, the rewards of the wave reached (and the first-clear ones on a
/// first win), the x-reward offer, and the ways out (Home, Replay after a loss, Next after a campaign win, and
/// after a loss the inventory, talent and shop shortcuts). The rewards are the battle's own mode's.
/// </summary>
public sealed class EndGameWindow : AWindowController<EndGameProperties>
{
    public const string Placement = "x_reward_end_game";
    /// <summary>When the banner's text moment comes after opening (real seconds).</summary>
    public const float TextMoment = 0.6f;
    /// <summary>
    /// Real seconds before the exit buttons start to grow. With the default half-second duration
    /// they reach full size 3.5 seconds after UpdateView.
    /// </summary>
    public const float ButtonsDelay = 3f;

    public Button? buttonHome, buttonReplay, buttonNext, buttonInventory, buttonMastery, buttonShop, buttonXRewards;
    public GameObject? buttonDirections, victory, defeat, panelFirstClear, rewards, panelInventory;
    public Transform? rewardAnchor, rewardAnchorFirstClear;
    public UIText? textRewards, textConsume;
    public ButtonCoupon? buttonCoupon;
    public Image? iconConsume;
    public PanelInventoryScroller? panelInventoryArtifact, panelInventoryWeapon;
    public PanelStatsScroller? panelStats;
    public GameObject? panelConsume;
    public List<IconView> iconViews = new();
    public List<IconView> iconFirstClearView = new();
    /// <summary>
    /// True once the reward area has been filled for this opening. OnDisable resets it, so the next
    /// opening fills the area again.
    /// </summary>
    public bool isInit;
    public bool isCloseByBackKey;

    private Action<object?>? onBackKey;
    /// <summary>
    /// The pending one-shot timer for HandleTextMoment; disposed on disable so it can't fill a
    /// window that has been hidden.
    /// </summary>
    private IDisposable? textMoment;
    private bool wired;

    // The icon views made at run time belong to each copy.
    protected override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        iconViews = new List<IconView>();
        iconFirstClearView = new List<IconView>();
        // The cached delegate captures the window that created it. A copy that kept it would set
        // the back-key flag on the source window instead of on itself; null makes OnEnable build a
        // new one.
        onBackKey = null;
    }

    public int Number => BattleRewards.Multiplier(ModeManager.worldId, ModeManager.mapId);

    protected override void Start()
    {
        if (wired) return;
        wired = true;
        buttonHome?.onClick.AddListener(Home);
        buttonReplay?.onClick.AddListener(Replay);
        buttonNext?.onClick.AddListener(Next);
        buttonXRewards?.onClick.AddListener(XRewards);
        buttonInventory?.onClick.AddListener(() => Direct(ButtonClickName.direct_inventory, static () => UIController.Instance.ShowInventory(TabInventory.Weapon)));
        buttonMastery?.onClick.AddListener(() => Direct(ButtonClickName.direct_mastery, static () => UIController.Instance.ShowTalentTreeWindow()));
        buttonShop?.onClick.AddListener(() => Direct(ButtonClickName.direct_shop, static () => UIController.Instance.ShowShopWindow((ShopTabs)(-1))));
    }

    protected override void OnEnable()
    {
        onBackKey ??= _ => isCloseByBackKey = true;
        EventBus.AddListener(GameManager.PressBackKeyEvent, onBackKey);
    }

    protected override void OnDisable()
    {
        EventBus.RemoveListener(GameManager.PressBackKeyEvent, onBackKey!);
        textMoment?.Dispose();
        textMoment = null;
        isInit = false;
    }

    protected override void OnPropertiesSet() => UpdateView();

    /// <summary>
    /// Lays out the window for a win or a loss and hides the reward area, which HandleTextMoment
    /// brings back after TextMoment. Calling it again while open restarts that timer instead of
    /// adding a second one.
    /// </summary>
    public void UpdateView()
    {
        bool win = Properties.isWin;
        foreach (var button in new[] { buttonHome, buttonReplay, buttonNext })
            if (button is not null) GrowIn(button.transform);
        panelInventory?.SetActive(false);
        if (GameManager.Instance is { } game) game.isBlockMinimise = true;
        victory?.SetActive(win);
        defeat?.SetActive(!win);
        var cost = BattleExit.EntryCost();
        if (textConsume is not null) textConsume.text = "-" + (cost?.number ?? 0).ToString(CultureInfo.InvariantCulture);
        if (iconConsume is not null && cost is not null) iconConsume.sprite = Icons.Currency((MoneyType)cost.resourceId);
        bool firstPlay = DataSceneManager.Instance is { isFirstPlay: true };
        // Next needs a campaign win outside the first play, while Replay needs only a loss, so the
        // two never show together. A win in another mode shows neither.
        bool next = win && !firstPlay && ModeManager.gameMode == GameMode.Campaign;
        buttonNext?.gameObject.SetActive(next);
        buttonReplay?.gameObject.SetActive(!win);
        // The entry cost belongs to Replay or Next: alone it would float where neither is.
        panelConsume?.SetActive(next || !win);
        panelFirstClear?.SetActive(win && Properties.isFirstClear);
        rewards?.SetActive(false);
        buttonDirections?.SetActive(!win);
        buttonCoupon?.SetData(1, XRewards, "end_game", "");
        if (textRewards is not null)
            textRewards.text = string.Format(CultureInfo.InvariantCulture, GameServices.Current.Localize("common", "x_reward"), Number);
        textMoment?.Dispose();
        textMoment = Timers.After(this, TextMoment, HandleTextMoment, TimerClock.Unscaled);
    }

    /// <summary>
    /// Hides the button by scale and schedules its growth. The object needs a GrowInOnRealTime
    /// component, as nothing else here raises the scale from zero again.
    /// </summary>
    private void GrowIn(Transform button)
    {
        button.localScale = System.Numerics.Vector3.Zero;
        float started = Time.unscaledTime + ButtonsDelay;
        button.gameObject.GetComponent<GrowInOnRealTime>()?.Begin(started);
    }

    /// <summary>The banner's text moment: the reward area shows, filled once per opening.</summary>
    public void HandleTextMoment()
    {
        textMoment = null;
        rewards?.SetActive(true);
        panelInventoryArtifact?.SetData();
        panelInventoryWeapon?.SetData();
        panelStats?.SetData(ModeBaseManager.Instance?.mainCharacter);
        // The panels above refresh on each call, but the offer buttons and icons are set once per
        // opening. A repeat therefore can't bring back the offer buttons that AddReward has
        // hidden.
        if (isInit) return;
        isInit = true;
        // A held ticket shows the ticket button in place of the video button; without one, or
        // without a ticket button, the video button shows.
        bool ticket = buttonCoupon is not null && buttonCoupon.IsEnoughCoupon();
        buttonCoupon?.gameObject.SetActive(ticket);
        buttonXRewards?.gameObject.SetActive(!ticket);
        int wave = Math.Max(0, ModeBaseManager.Instance?.currentWave ?? 0);
        if (rewardAnchor is not null)
            ShowReward(BattleRewards.ForWave(ModeManager.worldId, ModeManager.mapId, wave), iconViews, rewardAnchor);
        if (Properties.isWin && Properties.isFirstClear && rewardAnchorFirstClear is not null)
            ShowReward(BattleRewards.FirstClear(ModeManager.worldId, ModeManager.mapId), iconFirstClearView, rewardAnchorFirstClear);
    }

    /// <summary>
    /// Lays the icons in a centred row, reusing earlier views and creating only those that are
    /// lacking. Views beyond the list's length are hidden, not destroyed, so an empty list leaves
    /// no icon showing.
    /// </summary>
    private static void ShowReward(Reward[] list, List<IconView> views, Transform parent)
    {
        const float size = 150f, gap = 20f;
        // Centres of neighbouring icons are 170 apart. Three rewards give left = -170 and
        // positions -170, 0 and 170; a single reward sits at 0.
        float left = -(list.Length - 1) * (size + gap) / 2f;
        for (int i = 0; i < list.Length; i++)
        {
            if (i >= views.Count) views.Add(WidgetTemplates.Icon("Reward" + i, parent, size));
            var view = views[i];
            view.gameObject.SetActive(true);
            view.SetData(list[i].GetResource());
            UIBuild.Rect(view.gameObject).anchoredPosition = new System.Numerics.Vector2(left + i * (size + gap), 0f);
        }
        for (int i = list.Length; i < views.Count; i++) views[i].gameObject.SetActive(false);
    }

    /// <summary>The rewards of the wave reached (and the first-clear ones on a first win) times <paramref name="number"/>, duplicates merged.</summary>
    public Reward[] GetRewards(int number)
    {
        int wave = Math.Max(0, ModeBaseManager.Instance?.currentWave ?? 0);
        var list = new List<Reward>(BattleRewards.ForWave(ModeManager.worldId, ModeManager.mapId, wave));
        if (Properties.isWin && Properties.isFirstClear) list.AddRange(BattleRewards.FirstClear(ModeManager.worldId, ModeManager.mapId));
        // The list is new, but the Reward objects in it are the ones BattleRewards returned, and
        // they are multiplied in place. AddReward calls this method twice in a row, so its amounts
        // rely on each call receiving fresh objects.
        foreach (var reward in list) reward.resNumber *= number;
        return Reward.FixDuplicateRewards(list);
    }

    /// <summary>
    /// Offers the multiplied reward for a video; AddReward and the completion analytics run only in
    /// the reward callback. Without an ads manager only the click is tracked.
    /// </summary>
    public void XRewards()
    {
        TrackingManager.TrackingAdsClick(Placement, 0);
        AdsManager.Instance?.ShowRewardedVideo(() =>
        {
            AddReward();
            TrackingManager.TrackingAdsReward(Placement, 0);
            TrackingManager.AttributionAdsComplete(GameManager.DeviceId, AdsType.reward, AdsLocation.x_reward_end_game);
        }, null, null, Placement);
    }

    /// <summary>
    /// Grants one share less than it shows, as the popup's total includes the base share, which
    /// isn't granted here. With Number 3 and a reward of 100, it grants 200 and shows 300. Both
    /// offer buttons are then hidden, so the offer can't be taken twice in one opening.
    /// </summary>
    public void AddReward()
    {
        BattleRewards.Grant(GetRewards(Number - 1));
        buttonXRewards?.gameObject.SetActive(false);
        buttonCoupon?.gameObject.SetActive(false);
        UIController.Instance.ShowPopupReward(new List<ItemResource>(Reward.GetResources(GetRewards(Number))), null, true);
    }

    private static void Track(ButtonClickName name) => TrackingManager.TrackingButtonClick(Category.stage, name, BattleExit.StageId());

    public void Home()
    {
        Track(ButtonClickName.home);
        isCloseByBackKey = false;
        BattleExit.BackHome();
    }

    public void Replay()
    {
        Track(ButtonClickName.replay);
        if (!BattleExit.CanPayEntryOrToast()) return;
        // Cleared before closing, or an earlier back-key press would make WhileHiding go home
        // while the battle is being started again.
        isCloseByBackKey = false;
        UI_Close();
        BattleExit.PlayAgain("replay");
    }

    public void Next()
    {
        Track(ButtonClickName.next);
        if (!BattleExit.CanPayEntryOrToast()) return;
        isCloseByBackKey = false;
        UI_Close();
        // The next map is selected inside the callback, which reads the world and map at the
        // moment it runs. The entry cost above is thus checked with the finished map still
        // selected.
        BattleExit.PlayNext("next", static () =>
        {
            var (world, map) = BattleExit.NextMap(ModeManager.worldId, ModeManager.mapId);
            ModeManager.SetStageSelect(world, map);
        });
    }

    /// <summary>
    /// Common path of the inventory, talent and shop shortcuts: goes home and passes on the action
    /// that opens the chosen screen.
    /// </summary>
    private void Direct(ButtonClickName name, Action then)
    {
        Track(name);
        isCloseByBackKey = false;
        BattleExit.BackHome(then);
    }

    /// <summary>
    /// Makes the back key lead home like the Home button, but without tracking a click. Handlers
    /// that leave by themselves clear the flag first, so the trip home isn't started twice.
    /// </summary>
    protected override void WhileHiding()
    {
        if (!isCloseByBackKey) return;
        isCloseByBackKey = false;
        BattleExit.BackHome();
    }
}

/// <summary>Grows its object from nothing to full size over half a second of real time, with an out-back ease.</summary>
public sealed class GrowInOnRealTime : Component
{
    public float duration = 0.5f;
    /// <summary>
    /// Start time on the unscaled clock; a negative value means idle, so start times must be zero
    /// or more.
    /// </summary>
    private float from = -1f;

    /// <summary>
    /// Schedules the growth for the given unscaled time and hides the object until then. Calling it
    /// during a run starts over from zero.
    /// </summary>
    public void Begin(float at)
    {
        from = at;
        transform.localScale = System.Numerics.Vector3.Zero;
    }

    protected override void Update()
    {
        if (from < 0f) return;
        float t = (Time.unscaledTime - from) / duration;
        // The start time still lies ahead, so the scale stays at the zero set by Begin.
        if (t < 0f) return;
        if (t >= 1f)
        {
            // Goes idle and sets the exact full size, since frames rarely land on t = 1 and the
            // last eased value would be slightly off.
            from = -1f;
            transform.localScale = System.Numerics.Vector3.One;
            return;
        }
        const float c1 = 1.70158f, c3 = c1 + 1f;
        // Gives 0 at t = 0 and 1 at t = 1, passing above full size between them. At t = 0.5 it is
        // 1 - 0.338 + 0.425, about 1.09, and it then settles back.
        float k = 1f + c3 * MathF.Pow(t - 1f, 3) + c1 * MathF.Pow(t - 1f, 2);
        transform.localScale = new System.Numerics.Vector3(k, k, 1f);
    }
}
