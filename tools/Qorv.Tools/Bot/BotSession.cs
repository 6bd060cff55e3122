using System.Globalization;
using System.Numerics;
using Qorv.Engine.Animation;
using Qorv.Engine.Assets;
using Qorv.Engine.Atlas;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.Engine.Timing;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Meta.Modes;
using Qorv.UI;

namespace Qorv.Tools.Bot;

/// <summary>Who plays: a player who does nothing, one who only steers, or the whole bot.</summary>
public enum BotStyle
{
    /// <summary>Never steers, takes the first card (and the first crate item that fits), buys nothing.</summary>
    Idle,
    /// <summary>Steers, takes the first card (and the first crate item that fits), buys nothing.</summary>
    Steer,
    /// <summary>Steers, takes a random card, buys, merges, opens its crates and revives once.</summary>
    Full,
}

/// <summary>How a hit reached the hero: an enemy's touch, its shot or skill from range, or a hit that names no attacker
/// (the spitter's and the boss's single shots, a bomber's blast).</summary>
public enum HurtSource { Touch, Shot, Unnamed }

/// <summary>Hits on the hero and the health they took.</summary>
public record struct Hurt(int Hits, float Health);

/// <summary>How one bot battle is played.</summary>
public sealed record BotOptions
{
    /// <summary>The mode of the battle: the campaign, a tower floor, or a trial preset.</summary>
    public GameMode Mode { get; init; } = GameMode.Campaign;
    /// <summary>The trial preset played (its own hero, map and loadout) when the mode is the trial.</summary>
    public int PresetId { get; init; }
    public BotStyle Style { get; init; } = BotStyle.Full;
    public int WorldId { get; init; }
    public int MapId { get; init; }
    public int HeroId { get; init; }
    /// <summary>The loadout's one weapon pick; the first play's weapon unless set.</summary>
    public int WeaponId { get; init; } = 3;
    public int Seed { get; init; } = 7;
    /// <summary>Take the one revive a battle offers for a video (not a purchase: every player takes it).</summary>
    public bool Revive { get; init; } = true;
    public bool Buys => Style == BotStyle.Full;
    /// <summary>Game seconds one wave may run before the bot gives up (a boss it cannot hurt).</summary>
    public float GiveUpAfter { get; init; } = 150f;
    /// <summary>Game seconds the whole battle may take before the bot gives up (a soak's time running out).</summary>
    public float StopAfter { get; init; } = float.MaxValue;
    /// <summary>The wave (from 0) whose start makes the bot give up: a short battle through one shopping phase.</summary>
    public int StopAtWave { get; init; } = int.MaxValue;
}

/// <summary>What one bot battle did.</summary>
public sealed class BattleReport
{
    public GameMode Mode;
    public int WorldId, MapId, HeroId, Seed;
    public bool Win;
    /// <summary>"won", "lost", "gave up".</summary>
    public string End = "";
    public int WaveReached, TotalWaves, Revives;
    /// <summary>Weapons merged through the held item's popup.</summary>
    public int Merges;
    /// <summary>Windows that did not close under the bot's taps (closed for it).</summary>
    public int StuckWindows => StuckWindowIds.Count;
    public readonly List<string> StuckWindowIds = new();
    public long CrystalsEarned, CrystalsSpent;
    public float GameSeconds;
    /// <summary>Wall seconds of the battle's frames alone, from its first frame to its end (no set-up, no way out).</summary>
    public double PlaySeconds;
    /// <summary>How far the hero walked, in world units.</summary>
    public float HeroPath;
    /// <summary>The most enemies standing at once.</summary>
    public int MostEnemies;
    public int Frames;
    public readonly List<float> WaveSeconds = new();
    /// <summary>Per wave, the enemies in the camera's view at every tenth of a game second after the wave's first
    /// <see cref="BotSession.SettleSeconds"/> seconds.</summary>
    public readonly List<List<int>> OnScreen = new();
    /// <summary>The hero's lowest health over the battle, as a share of its maximum at that moment.</summary>
    public float LowestHealth = 1f;
    /// <summary>Game seconds from each boss's arrival on the field to its death (a boss still alive at the end is not counted).</summary>
    public readonly List<float> BossSeconds = new();
    /// <summary>The hero's lost health by who took it and how: per enemy kind, a touch, a shot or skill from range, or a
    /// hit with no attacker named.</summary>
    public readonly Dictionary<(string Kind, HurtSource Source), Hurt> HurtBy = new();
    /// <summary>The battle's turning points in order, with the frame they came in: the replay check compares them.</summary>
    public readonly List<string> Events = new();
}

/// <summary>
/// A headless game for the bot: one host with a driven clock, player records over an in-memory store (so
/// the campaign's progress carries from map to map), the packaged tables and the battle's own unit templates.
/// </summary>
public sealed class BotSession : HeadlessBattle
{
    public const float FrameSeconds = 1f / 60f;
    /// <summary>The start of a wave that the on-screen figures leave out: the first groups are still on their way.</summary>
    public const float SettleSeconds = 5f;
    // No battle runs this long: the bot gives up a wave long before.
    private const float MaxBattleSeconds = 3 * 3600f;
    private const string BattleSceneName = "BotBattle", HomeSceneName = "BotHome";
    private static readonly string[] Logged =
    [
        GameEvents.CreateWave, GameEvents.WaveClear, GameEvents.SpawnBoss, GameEvents.BossDead, GameEvents.EnemyDead, GameEvents.FinishGame, GameEvents.PassedMap, GameEvents.Appear,
    ];

    private readonly IPreferenceStore previousStore;
    private readonly Random random;

    public BotSession(string? assetsDir = null, int seed = 7) : base(FrameSeconds)
    {
        random = new Random(seed);
        previousStore = Prefs.Install(new MemoryPreferenceStore());
        // The host's reset left the game at its defaults; the records now read the session's own store.
        DataPlayer.ReInit();
        if (assetsDir is not null) LoadResourceController.Source = new FolderAssetSource(assetsDir);
        ModeManager.SetMode(GameMode.Campaign);
        // The battle's own screens, as the game registers them: a stand-in HUD would sit over the market.
        ShowAppearPanel.Register();
        BattleScreens.Register();
        // The app's long-lived hubs come up before any battle, as they do in the game: their listeners
        // belong to the baseline.
        _ = UIController.Instance;
        // The loadout carrier comes from its template, as in the game; the other app managers stay out.
        if (!Templates.Exists(DataSceneManager.TemplatePath))
            Templates.Register(DataSceneManager.TemplatePath, static () =>
            {
                var go = new GameObject(nameof(DataSceneManager));
                go.AddComponent<DataSceneManager>();
                return go;
            });
        // Rewarded videos are the stand-in advertisement, as in the game: the bot sits one out when nothing else helps.
        if (!Templates.Exists(AdsManager.TemplatePath))
            Templates.Register(AdsManager.TemplatePath, static () =>
            {
                var go = new GameObject(nameof(AdsManager));
                go.AddComponent<AdsManager>();
                return go;
            });
        _ = AdsManager.Instance;
        // Units draw nothing headless: their rigs without an atlas. Nobody looks at the bot's battles, so the world's
        // renderers are not walked at all; the canvases still are, for their layout and hit areas.
        UnitArena.Install(RigLibrary.Load(LoadResourceController.Source), SpriteAtlas.Empty);
        Host.Loop.Draw.DrawsWorld = false;
        Host.Step();
    }

    public static IReadOnlyList<int> MapsOf(int worldId) =>
        ModeManager.GetAllMap(worldId).Select((_, i) => i).ToArray();

    /// <summary>Heroes with a row of actions in the tables.</summary>
    public static IReadOnlyList<int> Heroes()
    {
        var text = LoadResourceController.Source.ReadText("Configs/hero_action_collection.csv") ?? "";
        var ids = new List<int>();
        foreach (var line in text.Split('\n').Skip(1))
            if (int.TryParse(line.Split(',')[0], out var id)) ids.Add(id);
        return ids.Count > 0 ? ids : [0];
    }

    /// <summary>Live pooled copies and bus listeners by name: both must come back to where they were after a battle.</summary>
    public static (int Pooled, Dictionary<string, int> Listeners) Counts() => (SpawnPool.CountAllSpawned(), EventBus.ListenerCounts());

    /// <summary>Who listens to a bus event now.</summary>
    public static List<string> Listeners(string name) => EventBus.Describe(name);

    /// <summary>Bus events with more listeners after than before, as "name before→after".</summary>
    public static List<string> ListenersAdded(Dictionary<string, int> before, Dictionary<string, int> after)
    {
        var changes = new List<string>();
        foreach (var (name, b) in after.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            int a = before.GetValueOrDefault(name);
            if (b > a) changes.Add($"{name} {a}→{b}");
        }
        return changes;
    }

    /// <summary>
    /// In as the player goes in: the campaign with the hero and its one weapon pick, a clear run and the battle's seed;
    /// a tower floor or a trial preset through their screens (<see cref="StartThroughScreens"/>), which leave the mode,
    /// map and loadout chosen, so the entry keeps them.
    /// </summary>
    private static BattleEntry EntryOf(BotOptions options) =>
        options.Mode is GameMode.Tower or GameMode.TrialMode
            ? new BattleEntry { Seed = options.Seed }
            : new BattleEntry
            {
                Mode = options.Mode, WorldId = options.WorldId, MapId = options.MapId, Seed = options.Seed,
                Loadout = new BattleLoadout(options.HeroId, options.WeaponId),
            };

    /// <summary>
    /// A tower floor or a trial preset started as a player starts it, by the buttons' names: the tower's floor screen
    /// (its ticket popup claimed), its set-up panel (the first hero, the first weapon in every slot, the first
    /// artifact when one is owned, confirmed) and Play; or the trial window's start button of the preset's card. Their
    /// scene change is the bot's own battle scene, entered next.
    /// </summary>
    private void StartThroughScreens(BotOptions options)
    {
        var ui = UIController.Instance;
        SceneName? asked = null;
        var toasts = new List<string>();
        Action<object?> onToast = data => toasts.Add(data as string ?? "");
        EventBus.AddListener(UIController.ToastEvent, onToast);
        GameServices.Current.LoadScene = scene =>
        {
            asked = scene;
            return Task.FromResult(true);
        };
        // The player's first grant: the free hero, weapons and artifacts the set-up picks from.
        Qorv.Meta.Inventory.InventoryService.AddItemNewbie();
        if (options.Mode == GameMode.TrialMode)
        {
            ModeManager.SetMode(GameMode.TrialMode);
            TrialModeService.ResetDaily();
            var today = TrialModeService.GetAllPresetToday();
            // The day's draw is the bot's: the preset asked for is one of today's.
            if (!today.Contains(options.PresetId)) TrialModeState.Record.SetPresetToday([options.PresetId, .. today.Skip(1)]);
            ui.ShowTrialMode();
            Host.RunFrames(30);
            Tap(ui.CurrentWindow, "buttonSelectPreset", TrialModeService.GetAllPresetToday().IndexOf(options.PresetId));
        }
        else
        {
            ModeManager.SetMode(GameMode.Tower);
            ui.ShowTowerModeWindow();
            Host.RunFrames(40);
            if (GameObject.FindFirstObjectByType<PopupRewardPanel>() is { IsVisible: true } tickets) Tap(tickets, "Claim");
            var floors = (TowerModeWindow)ui.CurrentWindow!;
            floors.floorSnap?.JumpTo(TowerService.InvertIndex(options.MapId));
            Host.RunFrames(30);
            Tap(floors, "buttonSetup");
            var setup = GameObject.FindFirstObjectByType<SetupTowerWindow>()!;
            // The hero's picker is open as the panel shows.
            TapItem(setup, options.HeroId);
            for (int slot = 0; slot < PlayerTowerSaveLoad.WeaponSlots; slot++)
            {
                Tap(setup, "slot_weapon_" + slot);
                TapItem(setup, options.WeaponId);
            }
            if (DataPlayer.GetModule<Qorv.Meta.Inventory.PlayerInventory>().HasAny(ResourceType.Artifact))
            {
                Tap(setup, "slot_artifact_0");
                Tap(setup, UIItemRowCellView.CellName + "0");
            }
            Tap(setup, "buttonSetup");
            Tap(floors, "buttonPlay");
        }
        Host.RunFrames(5);
        EventBus.RemoveListener(UIController.ToastEvent, onToast);
        GameServices.Current.LoadScene = LoadingPanel.LoadWithEngine;
        var scene = options.Mode == GameMode.Tower ? SceneName.TowerMode : SceneName.TrialMode;
        if (asked != scene)
            throw new InvalidOperationException($"the {options.Mode} screens did not start a battle (scene asked for: {asked?.ToString() ?? "none"}, window {ui.CurrentWindow?.ScreenId ?? "none"}, toasts: {string.Join("; ", toasts)})");
    }

    /// <summary>Taps the shown picker cell of that item id (the list's first cell when it is not in view).</summary>
    private void TapItem(Component screen, int id)
    {
        if (CellOf(screen.transform, id) is { buttonSelect: { } select })
        {
            Host.Input.Tap(Engine.UI.RectTransformUtility.ScreenPosition(select.rectTransform));
            Host.RunFrames(20);
            return;
        }
        Tap(screen, UIItemRowCellView.CellName + "0");
    }

    private static UIItemCellView? CellOf(Transform at, int id)
    {
        if (!at.gameObject.activeInHierarchy) return null;
        if (at.gameObject.GetComponent<UIItemCellView>() is { itemData: { } item } cell && item.id == id) return cell;
        foreach (var child in at.children)
            if (CellOf(child, id) is { } found) return found;
        return null;
    }

    /// <summary>Taps the n-th shown button of that name on a screen, as a finger does, and gives it time to answer.</summary>
    private void Tap(object? screen, string name, int n = 0)
    {
        if (screen is not Component root || BotPlayer.Shown(root.transform, name, n) is not { } button)
            throw new InvalidOperationException($"no button {name} ({n}) on {(screen as Component)?.gameObject.name ?? "no screen"}");
        Host.Input.Tap(Engine.UI.RectTransformUtility.ScreenPosition(button.rectTransform));
        Host.RunFrames(20);
    }

    /// <summary>Plays one battle to its end and takes the battle scene down again.</summary>
    public BattleReport Play(BotOptions options)
    {
        var report = new BattleReport
        {
            Mode = options.Mode, WorldId = options.WorldId, MapId = options.MapId, HeroId = options.HeroId, Seed = options.Seed,
        };
        int frame = 0;
        var handlers = new List<(string, Action<object?>)>();
        foreach (var name in Logged)
        {
            Action<object?> h = data => report.Events.Add(frame + " " + name + (data is null ? "" : " " + data));
            EventBus.AddListener(name, h);
            handlers.Add((name, h));
        }

        if (options.Mode is GameMode.Tower or GameMode.TrialMode) StartThroughScreens(options);
        // The battle gets a scene of its own, which the way home unloads with everything the battle left in it.
        if (!SceneManager.IsRegistered(BattleSceneName)) SceneManager.Register(BattleSceneName, () => { });
        SceneManager.LoadSceneAsync(BattleSceneName);
        Host.Step();
        BattleTemplates.RegisterAll();
        var battle = Enter(EntryOf(options)).Manager!;
        report.WorldId = ModeManager.worldId;
        report.MapId = ModeManager.mapId;
        report.TotalWaves = ModeManager.CurrentMap?.MapData?.totalWave ?? 0;
        var bot = new BotPlayer(Host.Input, new Random(options.Seed)) { steers = options.Style != BotStyle.Idle };
        bool stickLooked = false;
        int passed = 0;
        Action<object?> onPassed = _ => passed++;
        // Every shopping window holds the battle as it opens, also when it opens again for the next crate.
        Action<object?> onOpened = _ => bot.WindowOpened();
        // A new wave: the next shopping phase tries its merges afresh.
        Action<object?> onWave = _ =>
        {
            bot.PhaseStarted();
            mergeCursor = 0;
        };
        EventBus.AddListener(ModeBaseManager.CreateWaveEvent, onWave);
        EventBus.AddListener(GameManager.PauseGameEvent, onOpened);
        Action<object?> onMerged = _ => report.Merges++;
        EventBus.AddListener(GameEvents.CombineWeapon, onMerged);
        EventBus.AddListener(ModeBaseManager.PassedMapEvent, onPassed);

        long crystals = 0;
        int wave = -1;
        float waveStarted = 0f, clock = 0f;
        var watch = new FeelWatch(report);
        Action<object?> onBossDead = _ => watch.BossDead();
        EventBus.AddListener(ModeBaseManager.BossDeadEvent, onBossDead);
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (passed == 0)
        {
            if (clock > MaxBattleSeconds)
                throw new InvalidOperationException(
                    $"{options.Mode} map {options.MapId + 1} stalled at wave {battle.currentWave + 1}: between waves {battle.isFinishGame}, hero dead {battle.mainCharacter?.state.isDead}, window {UIController.Instance.CurrentWindow?.ScreenId ?? "none"}, time scale {Qorv.Engine.Timing.Time.timeScale}");
            if (!stickLooked && battle.currentWave >= 0)
            {
                // The HUD comes up with the battle; the bot finds its stick once the first wave runs.
                bot.stick = GameObject.FindFirstObjectByType<OnScreenJoystick>();
                stickLooked = true;
            }
            bot.Steer(battle);
            if (battle.tradeItem is { } trade)
            {
                // The market pays from the stored money, everything else from the live counter; the two are
                // the same at every hand-over, so following the one in use counts each crystal once.
                bool stored = battle.isFinishGame && UIController.Instance.CurrentWindow?.ScreenId == ScreenIds.MarketWindow;
                long now = stored ? DataPlayer.GetModule<PlayerMoneyBattle>().GetMoney(MoneyType.Crystal).number : trade.numberCrystal;
                long delta = now - crystals;
                        if (delta > 0) report.CrystalsEarned += delta;
                else report.CrystalsSpent -= delta;
                crystals = now;
            }
            if (battle.currentWave != wave)
            {
                if (wave >= 0) report.WaveSeconds.Add(clock - waveStarted);
                wave = battle.currentWave;
                waveStarted = clock;
                watch.WaveStarted();
                if (battle.mainCharacter is Hero hooked) watch.Watch(hooked);
            }
            watch.Frame(battle);
            Answer(battle, bot, options, report, clock - waveStarted, clock);
            var before = battle.mainCharacter?.Position;
            Host.Step();
            if (before is { } b && battle.mainCharacter is { } hero)
            {
                report.HeroPath += Vector3.Distance(b, hero.Position);
                report.MostEnemies = Math.Max(report.MostEnemies, battle.enemies.Count);
                // Once a second where the hero stands: a replay that drifts shows here first.
                if (frame % 60 == 0)
                    report.Events.Add(string.Create(CultureInfo.InvariantCulture, $"{frame} hero {hero.Position.X:0.###},{hero.Position.Y:0.###} enemies {battle.enemies.Count}"));
            }
            frame++;
            clock += FrameSeconds;
        }
        report.PlaySeconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        report.WaveSeconds.Add(clock - waveStarted);
        report.Win = battle.isWin;
        report.End = battle.isWin ? "won" : report.End == "" ? "lost" : report.End;
        report.WaveReached = battle.currentWave + 1;
        report.Revives = battle.reviveCount;
        report.StuckWindowIds.AddRange(bot.Stuck);
        report.GameSeconds = clock;
        report.Frames = frame;

        watch.Detach();
        EventBus.RemoveListener(ModeBaseManager.PassedMapEvent, onPassed);
        EventBus.RemoveListener(ModeBaseManager.BossDeadEvent, onBossDead);
        EventBus.RemoveListener(GameManager.PauseGameEvent, onOpened);
        EventBus.RemoveListener(GameEvents.CombineWeapon, onMerged);
        EventBus.RemoveListener(ModeBaseManager.CreateWaveEvent, onWave);
        foreach (var (name, h) in handlers) EventBus.RemoveListener(name, h);
        TearDown();
        return report;
    }

    /// <summary>
    /// The windows of the battle, as a player answers them: level-up cards, the market, crates, the revive
    /// offer. Where a window is not built yet the bot takes the path its button would.
    /// </summary>
    private void Answer(ModeBaseManager battle, BotPlayer bot, BotOptions options, BattleReport report,
        float waveSeconds, float battleSeconds)
    {
        // An advertisement is on screen: its countdown runs on real time, the player waits for it.
        if (AdsManager.Instance?.Overlay is not null) return;
        var window = UIController.Instance.CurrentWindow;
        if (window is Component screen && screen.gameObject.GetComponentInChildren<NotBuiltScreenView>(true) is not null)
        {
            // A "coming soon" stand-in: the window is not built yet, so its path is taken below.
            UIController.Instance.CloseWindow(window.ScreenId);
            window = null;
        }
        if (window is not null && bot.TapWindow(window, (buttons, rng, taps) => Choose(window, buttons, rng, taps, options, battle))) return;
        if (window is not null)
        {
            // Nothing to tap, or the taps did not close it: close it as its button would have.
            UIController.Instance.CloseWindow(window.ScreenId);
        }

        // Between waves: the Go of the market or of the tower's next-wave window.
        if (battle.isFinishGame && battle.StartNextWave()) return;
        bool outOfTime = (battleSeconds > options.StopAfter && battle.currentWave >= 0) || battle.currentWave >= options.StopAtWave;
        if (outOfTime || (!battle.isFinishGame && battle.currentWave >= 0 && waveSeconds > options.GiveUpAfter))
        {
            // Giving up from the pause window ends the battle as a declined revive does.
            report.End = "gave up";
            battle.isRevive = true;
            EventBus.Emit(ModeBaseManager.FinishGameEvent, false);
        }
    }

    private int mergeCursor;

    /// <summary>The id of a weapon held twice at one rarity that a merge can raise, if any.</summary>
    public static int? MergeablePair() =>
        MergeableIndex() is int i ? DataPlayer.GetModule<PlayerInventoryBattle>().GetItem(ResourceType.Weapon)[i].id : null;

    /// <summary>The market grid's cell of the first weapon of such a pair, whose popup offers the merge, if any.</summary>
    private static Engine.UI.Button? MergeCell(MarketWindow market) =>
        MergeableIndex() is int held ? market.panelInventoryWeapon?.CellOf(held)?.gameObject.GetComponent<Engine.UI.Button>() : null;

    /// <summary>Where the first of such a pair sits among the held weapons (the market grid's order), if any.</summary>
    private static int? MergeableIndex()
    {
        var inventory = DataPlayer.GetModule<PlayerInventoryBattle>();
        var weapons = inventory.GetItem(ResourceType.Weapon);
        for (int i = 0; i < weapons.Count; i++)
            for (int j = i + 1; j < weapons.Count; j++)
                if (weapons[i].id == weapons[j].id && weapons[i].rarity == weapons[j].rarity && inventory.CanCombineItem(weapons[i]))
                    return i;
        return null;
    }

    /// <summary>The first offer's buy button whose item is not a melee weapon: the bot keeps enemies beyond melee reach,
    /// so such a weapon would take a slot and never hit.</summary>
    private static Engine.UI.Button? UsableOffer(IReadOnlyList<Engine.UI.Button> buttons)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].gameObject.name != ItemOfferView.ButtonBuy) continue;
            var item = buttons[i].transform.parent?.gameObject.GetComponent<ItemOfferView>()?.data;
            if (item is { type: ResourceType.Weapon } && InfoManager.GetWeaponClass(item.id) == WeaponClass.Melee) continue;
            return buttons[i];
        }
        return null;
    }

    private Engine.UI.Button? Choose(IWindowController window, IReadOnlyList<Engine.UI.Button> buttons, Random rng, int taps,
        BotOptions options, ModeBaseManager battle)
    {
        string screenId = window.ScreenId;
        // Cards and offers take a paid tap: a run's crystals alone pay for its build. Videos only revive. A player who
        // builds nothing takes the first card.
        if (screenId == ScreenIds.LevelUpWindow)
            return options.Style == BotStyle.Full ? BotPlayer.Pick(buttons, rng, "buttonTakeCard") : BotPlayer.Nth(buttons, "buttonTakeCard", 0);
        // A crate item the inventory cannot take is used up all the same: one tap closes the window.
        if (screenId == ScreenIds.TakeCrateWindow)
            return options.Buys ? BotPlayer.Pick(buttons, rng, "buttonTakeCard") : BotPlayer.Nth(buttons, "buttonTakeCard", 0);
        if (screenId == ScreenIds.MarketWindow)
        {
            if (!options.Buys) return BotPlayer.Nth(buttons, "buttonGo", 0);
            // Whatever is affordable and fires from where it stands, in offer order (a bought offer hides, so the
            // next tap finds the next), one paid reroll when nothing is and the wallet holds three of its price, then the next wave.
            // Two equal weapons held: the held weapon's cell opens its popup, whose merge frees a slot and
            // raises the rarity. The grid shows the held weapons in order, so the pair's cell is found by its place;
            // a popup that offered no merge is not opened twice in one phase.
            if (mergeCursor == 0 && window is MarketWindow shop && MergeCell(shop) is { } cell && buttons.Contains(cell))
            {
                mergeCursor++;
                return cell;
            }
            if (UsableOffer(buttons) is { } buy) return buy;
            if (window is MarketWindow market && market.countReroll == 0 && battle.tradeItem is { } trade
                && DataPlayer.GetModule<PlayerMoneyBattle>().GetMoney(MoneyType.Crystal).number >= 3L * trade.GetPriceReroll(0)
                && BotPlayer.Nth(buttons, "buttonReroll", 0) is { } reroll) return reroll;
            return BotPlayer.Nth(buttons, "buttonGo", 0);
        }
        if (screenId == ScreenIds.PopupItemWindow)
        {
            if (BotPlayer.Nth(buttons, "Combine", 0) is { } combine)
            {
                mergeCursor = 0;
                return combine;
            }
            return BotPlayer.Nth(buttons, "Close", 0);
        }
        // The one revive a battle gives for a video (a held ticket pays instead); after it, giving up.
        if (screenId == ScreenIds.ReviveWindow)
            return options.Revive && battle.reviveCount == 0
                ? BotPlayer.Named(buttons, "ButtonCouponAds", "ButtonReviveAds")
                : BotPlayer.Named(buttons, "ButtonClose");
        if (screenId == ScreenIds.PauseWindow) return BotPlayer.Named(buttons, "resume", "continue");
        if (screenId == ScreenIds.TowerNextWaveWindow) return BotPlayer.Nth(buttons, "buttonGo", 0);
        if (screenId == ScreenIds.TrialModeOfferWindow) return BotPlayer.Nth(buttons, "ButtonClose", 0);
        return null;
    }

    private void TearDown()
    {
        // Out as the end window's Home leaves, into an empty scene instead of the home screens.
        Leave();
        if (!SceneManager.IsRegistered(HomeSceneName)) SceneManager.Register(HomeSceneName, () => { });
        SceneManager.LoadSceneAsync(HomeSceneName);
        // A second for the windows' closing transitions to finish, as on the way home.
        Host.RunFrames(60);
    }

    /// <summary>A unit template of the plain kind <typeparamref name="T"/> under the unit path, unless one is registered.</summary>
    public static void Register<T>(CharacterType type, int id) where T : Character, new()
    {
        var path = Generator.CharacterTemplatePath(type, id);
        if (Templates.Exists(path)) return;
        Templates.Register(path, () =>
        {
            var go = new GameObject(type + "_" + id);
            var unit = go.AddComponent<T>();
            unit.id = id;
            var hitBox = go.AddComponent<CircleCollider2D>();
            hitBox.radius = 0.5f;
            go.AddComponent<CharacterTransformContainer>().hitBox = hitBox;
            return go;
        });
    }

    public override void Dispose()
    {
        PoolManager.DespawnAll();
        Prefs.Install(previousStore);
        base.Dispose();
    }
}

/// <summary>The figures a player feels: how full the screen is while a wave runs, the hero's lowest health and
/// how long a boss lives from its arrival to its death. Read on game time, which stands while a window holds
/// the battle.</summary>
internal sealed class FeelWatch(BattleReport report)
{
    private const float SampleSeconds = 0.1f;
    // A touch lands within the enemy's hit reach plus both bodies; shots and skills come from farther.
    private const float TouchReach = 2f;
    private float nextSample = float.MaxValue, bossSince = -1f;
    private Hero? watched;
    private float health = -1f;
    private Action? onHit;

    public void WaveStarted()
    {
        nextSample = Time.time + BotSession.SettleSeconds;
        report.OnScreen.Add(new List<int>());
    }

    /// <summary>
    /// Books the health lost since the last look to the hero's last attacker, which is then forgotten: a hit's
    /// opening (before it names its attacker) books the one before it, and every frame books the last. An attacker
    /// that touched has its touch cooling and stands close. Only a hit itself reads the hero's last attacker (for its
    /// knock-back), so forgetting it between hits changes nothing in the battle.
    /// </summary>
    private void Book()
    {
        if (watched is not { } hero) return;
        var take = hero.CharacterTakeDamageController;
        float now = hero.CharacterStatController.Health.StatCurrentValue;
        float lost = health - now;
        health = now;
        var attacker = take.characterAttacker;
        take.characterAttacker = null;
        if (lost <= 0f) return;
        string kind = attacker is null ? "-" : EnemyName(attacker);
        var source = attacker is null ? HurtSource.Unnamed
            : attacker is Enemy { canCollision: false } && Vector3.Distance(attacker.Position, hero.Position) <= TouchReach ? HurtSource.Touch
            : HurtSource.Shot;
        var sum = report.HurtBy.GetValueOrDefault((kind, source));
        report.HurtBy[(kind, source)] = new Hurt(sum.Hits + 1, sum.Health + lost);
    }

    private static string EnemyName(Character unit) =>
        unit is Enemy { isBoss: true } ? "boss " + unit.id
        : unit.type == CharacterType.Enemy ? Qorv.Tools.Content.ContentGenerator.EnemyKey(unit.id) ?? "enemy " + unit.id
        : unit.type.ToString().ToLowerInvariant();

    public void Watch(Hero hero)
    {
        onHit ??= Book;
        // A hero's loading clears its handlers, so the hook is put back on every look.
        hero.CharacterEventController.OnTakeDamage -= onHit;
        hero.CharacterEventController.OnTakeDamage += onHit;
        if (watched == hero) return;
        watched = hero;
        health = hero.CharacterStatController.Health.StatCurrentValue;
    }

    public void Detach()
    {
        if (watched is not null && onHit is not null) watched.CharacterEventController.OnTakeDamage -= onHit;
        watched = null;
    }

    public void BossDead()
    {
        if (bossSince >= 0f) report.BossSeconds.Add(Time.time - bossSince);
        bossSince = -1f;
    }

    public void Frame(ModeBaseManager battle)
    {
        if (battle.mainCharacter is Hero h)
        {
            if (watched == h) Book();
            else Watch(h);
        }
        if (battle.isFinishGame || battle.currentWave < 0 || battle.mainCharacter is not { } hero) return;
        float now = Time.time;
        var health = hero.CharacterStatController.Health;
        if (health.StatValue > 0f) report.LowestHealth = MathF.Min(report.LowestHealth, MathF.Max(0f, health.StatCurrentValue) / health.StatValue);
        int seen = 0;
        bool boss = false;
        var camera = battle.mainCamera;
        foreach (var enemy in battle.enemies)
        {
            if (enemy is Destructible || enemy.state.isDead) continue;
            boss |= enemy.isBoss;
            if (camera is null || camera.Sees(enemy.Position, 0.3f)) seen++;
        }
        if (boss && bossSince < 0f) bossSince = now;
        if (now < nextSample || report.OnScreen.Count == 0) return;
        nextSample = now + SampleSeconds;
        report.OnScreen[^1].Add(seen);
    }
}
