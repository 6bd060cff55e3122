using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Services;
using Qorv.UI;

namespace Qorv.App;

/// <summary>
/// The one place that owns the game's settings, the hooks other parts plug into and the meta layer's services
/// (the shop, quests, tutorial and the rest, in GameServices.Areas.cs). The host builds one at start-up and
/// installs it; code reads <see cref="Current"/>. Hooks a manager installs while the game runs (the server
/// clock, the scene loader) are written into <see cref="Current"/> too, so they have one home:
/// <see cref="Restart"/> (the in-process relaunch) puts back what start-up installed, <see cref="Reset"/>
/// (tests) puts back the defaults, and both start the meta services afresh. Add a setting, hook or service
/// here rather than a static of its own.
/// </summary>
public sealed partial class GameServices
{
    public static GameServices Current { get; private set; } = new();

    private static GameServices startup = new();

    /// <summary>Makes <paramref name="services"/> the start-up object and the current one.</summary>
    public static void Install(GameServices services)
    {
        startup = services;
        LeaveBattle();
        Current = services.Copy();
    }

    /// <summary>The in-process relaunch: hooks installed during the run go, the start-up object comes back.</summary>
    public static void Restart()
    {
        LeaveBattle();
        Current = startup.Copy();
    }

    // A battle running when the object is replaced lets go of its bus listeners and its pause.
    private static void LeaveBattle() => Current.battle.Dispose();

    /// <summary>
    /// The one reset: every setting, hook, area and battle of the game back to its default, with the process-wide
    /// caches and records that hang off them (the selected mode, the stat assembly, the table caches, the kept
    /// managers, the player records over the current store, the texts' language). The headless host's engine reset runs it, at its
    /// start and its end, so every test and tool starts from here; nothing else needs a reset list of its own.
    /// </summary>
    public static void Reset()
    {
        Install(new GameServices());
        GameManager.ForgetRecords();
        ManagerSingletons.ResetAll();
        AppLifecycle.Reset();
        ContinueGate.Reset();
        StatConfigs.Reset();
        InfoManager.ClearCaches();
        CardRandomService.ClearCache();
        LoadResourceController.UsePackagedAssets();
        DataPlayer.ReInit();
        Localization.Localization.ResetCulture();
    }

    // The engine runs the game's reset with its own (headless hosts).
#pragma warning disable CA2255 // the game assembly registers its reset with the engine once it is loaded
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterReset() => Qorv.Engine.Hosting.EngineRuntime.AddResetStep(static () => Reset());

    /// <summary>The same settings and hooks, with meta services of its own made anew; a copy starts outside any battle.</summary>
    public GameServices Copy()
    {
        var copy = (GameServices)MemberwiseClone();
        copy.RenewAreas();
        copy.Modes = new ModeSelection();
        copy.battle = BattleContext.Idle();
        copy.random = null;
        return copy;
    }

    // ---- settings ----

    /// <summary>Developer mode (--dev or the settings file): developer screens, records window, cloud save check.</summary>
    public bool DeveloperMode { get; set; }

    /// <summary>The running app's version, "1.0.0" style; the game assembly's unless the host says otherwise.</summary>
    public string AppVersion { get; set; } = AssemblyVersion();

    /// <summary>First page whose "date" header gives the server time.</summary>
    public string TimePage { get; set; } = ShellSettings.DefaultTimePage;

    /// <summary>Asked when the first page answers with an HTTP error.</summary>
    public string TimePageFallback { get; set; } = ShellSettings.DefaultTimePageFallback;

    /// <summary>The store page of the app, opened by the forced update and the rating prompt.</summary>
    public string StorePage { get; set; } = ShellSettings.DefaultStorePage;

    /// <summary>The game's social page; the settings panel's four social buttons open it.</summary>
    public string SocialPage { get; set; } = HomeSettings.DefaultSocialPage;

    /// <summary>The privacy policy page, opened from the settings panel.</summary>
    public string PrivacyPage { get; set; } = HomeSettings.DefaultPrivacyPage;

    // ---- hooks set at start-up ----

    /// <summary>Localized text of a category and key (screens, mode tables, cloud messages).</summary>
    public Func<string, string, string> Localize { get; set; } = static (category, key) => Localization.Localization.Current.Get(category, key);

    /// <summary>Lowest rarity of an item kind and id (icons, popups, card draws).</summary>
    public Func<ResourceType, int, Rarity> LowestRarity { get; set; } = InfoManager.GetLowestRarity;

    /// <summary>Where analytics events go (JSON lines in the user data folder on the desktop); none drops them.</summary>
    public IAnalyticsBackend? Analytics { get; set; }

    /// <summary>Where attribution events go (the desktop writes them beside the analytics lines).</summary>
    public IAttributionBackend? Attribution { get; set; }

    /// <summary>The analytics backend has started: the reflective sender may send.</summary>
    public bool AnalyticsStarted { get; set; }

    /// <summary>Real-money purchases: the sandbox store on this desktop build.</summary>
    public IStore Store { get; set; } = new SandboxStore()
        .Granting(ResourceType.Character, static p => Current.Inventory.GrantPurchasedHero(p.Id, p.ProductId))
        .Granting(ResourceType.Pet, static p => Current.Pets.GrantPurchasedPet(p.Id));

    /// <summary>The device's time zone; the server's GMT date is read in it.</summary>
    public TimeZoneInfo DeviceTimeZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>The device clock, for the time before a server date.</summary>
    public Func<DateTime> DeviceUtcNow { get; set; } = static () => DateTime.UtcNow;

    /// <summary>Draws one item of a random-card type (a reward's id).</summary>
    public Func<int, ItemResource?>? DrawCard { get; set; } = static cardType => CardRandomService.GetItem((CardType)cardType);

    /// <summary>The reward popup: items, title (may be null), stacking.</summary>
    public Action<ItemResource[], string?, bool>? ShowPopupReward { get; set; } =
        static (items, title, isStack) => UIController.Instance.ShowPopupReward(items.ToList(), title, isStack);

    /// <summary>The random-card panel: drawn items, stacking.</summary>
    public Action<List<ItemResource>, bool>? ShowPanelRandomCard { get; set; } =
        static (items, isStack) => UIController.Instance.ShowPanelRandomCard(items, isStack);

    // ---- hooks a manager installs while the game runs ----

    /// <summary>A forced cloud upload with notice, in the background (the cloud copy installs it when it starts).</summary>
    public Action? RequestForcedUpload { get; set; }

    /// <summary>Seconds of the records' time base, or null until the server date has arrived (the time manager's clock).</summary>
    public Func<long>? ServerClock { get; set; }

    /// <summary>Seconds from now to an end timestamp of the time base; null while no trusted time exists.</summary>
    public Func<long, double?> RemainingSeconds { get; set; } = static end => end - UIServices.LocalNowSeconds();

    /// <summary>Loads a scene behind the loading panel; true once it is loaded.</summary>
    public Func<SceneName, Task<bool>> LoadScene { get; set; } = LoadingPanel.LoadWithEngine;

    /// <summary>What the game records once a scene behind the loading panel is loaded.</summary>
    public Action<SceneName>? SceneLoaded { get; set; }

    /// <summary>Clears the battle records when a mode is set; until the app manager installs its own, only the wave.</summary>
    public Action ClearDataBattle { get; set; } = static () => Current.Modes.wave = -1;

    private static string AssemblyVersion()
    {
        var v = typeof(GameServices).Assembly.GetName().Version;
        return v is null ? "1.0.0" : v.Major + "." + v.Minor + "." + Math.Max(0, v.Build);
    }
}
