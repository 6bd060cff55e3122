using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Services;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>
/// The battle scene: one battle object carrying the manager and its parts (spawner, item roller, crystal
/// account, analytics, weapon-class limits, the hero's entrance and the pause on minimise), and the camera.
/// The spawn-point and indicator templates the spawner asks for are registered here.
/// </summary>
public static class BattleScene
{
    public const string SpawnPointPath = LoadResourceController.TemplateRoot + "/Gameplay/" + Generator.SpawnPointTemplate;
    public const string IndicatorPath = LoadResourceController.TemplateRoot + "/Gameplay/Indicator/indicator";

    public static void RegisterTemplates()
    {
        PickupTemplates.Register();
        ChallengeTemplates.Register();
        if (!Templates.Exists(SpawnPointPath))
            Templates.Register(SpawnPointPath, static () =>
            {
                var go = new GameObject("spawn_point");
                go.AddComponent<SpawnPoint>();
                return go;
            });
        if (!Templates.Exists(IndicatorPath))
            Templates.Register(IndicatorPath, static () =>
            {
                var go = new GameObject("indicator");
                var indicator = go.AddComponent<Indicator>();
                var portal = new GameObject("portal");
                portal.transform.SetParent(go.transform, false);
                var flicker = portal.AddComponent<SpriteFlicker>();
                flicker.portal = portal.AddComponent<SpriteRenderer>();
                indicator.spriteFlicker = flicker;
                return go;
            });
    }

    /// <summary>
    /// The battle, when the chosen hero has a unit template to fight with; a hero the tables do not know
    /// leaves the scene the empty arena that says so, which the back key leaves.
    /// </summary>
    public static void BuildOrPlaceholder(SceneName scene)
    {
        BattleTemplates.RegisterAll();
        var heroId = DataSceneManager.Instance?.heroId ?? 0;
        if (Templates.Exists(Generator.CharacterTemplatePath(CharacterType.Hero, heroId)))
        {
            EnterAs(ModeOf(scene), new BattleEntry());
            return;
        }
        Qorv.Engine.Diagnostics.Log.Info($"No unit template for hero {heroId} yet: the battle scene shows the empty arena");
        PlaceholderArena.Build(scene);
    }

    /// <summary>
    /// The one way into a battle, for the game, the headless bot and the tests alike: the entry's mode, map
    /// and loadout are chosen (unless it keeps what the player chose at home), the run starts clear, the
    /// battle object is made with the entry's seed (a new one drawn from the scene's stream when none is
    /// given) and the battle scene is built. <see cref="BattleExit.Leave"/> is the way out.
    /// </summary>
    public static BattleContext Enter(BattleEntry entry) => EnterAs(entry.Loadout is null ? ModeManager.gameMode : entry.Mode, entry);

    /// <summary>The mode whose battle a scene holds.</summary>
    public static GameMode ModeOf(SceneName scene) => scene switch
    {
        SceneName.TowerMode => GameMode.Tower,
        SceneName.TrialMode => GameMode.TrialMode,
        SceneName.TutorialMode => GameMode.Tutorial,
        _ => GameMode.Campaign,
    };

    /// <summary>Enters with the manager of the mode's battle.</summary>
    private static BattleContext EnterAs(GameMode mode, BattleEntry entry) => mode switch
    {
        GameMode.Tower => Enter<TowerModeManager>(entry),
        GameMode.TrialMode => Enter<TrialModeManager>(entry),
        GameMode.Tutorial => Enter<TutorialModeMananger>(entry),
        _ => Enter<CampaignModeManager>(entry),
    };

    public static BattleContext Enter<T>(BattleEntry entry) where T : ModeBaseManager, new()
    {
        if (entry.Loadout is { } loadout) Choose(entry, loadout);
        int seed = entry.Seed ?? Qorv.Engine.Randomness.GameRandom.Range(int.MinValue, int.MaxValue);
        var battle = GameServices.Current.BeginBattle(seed);
        // The rating question waits for the home after a newly passed map until a battle has really begun, so a
        // start that failed (a cost not paid, a pick refused) leaves it asked.
        if (GameObject.FindFirstObjectByType<GameManager>() is { } game) game.isPassedNewMap = false;
        battle.MapSize = entry.MapSize;
        SeparateLikeKinds(Physics2D.world);
        if (entry.Stage == BattleStage.Bare)
        {
            // No scene objects: the caller steps the frame by hand and adds what it needs.
            new T().AttachTo(battle);
            return battle;
        }
        Build<T>();
        return battle;
    }

    /// <summary>
    /// Enemies touching enemies answer nothing (an enemy hurts only the hero), and neither do attacks touching
    /// attacks (a bullet is for units and walls; ending, bouncing or flashing on another bullet was never meant),
    /// so those layers do not meet: a crowd's hit boxes and a cloud of bullets never scan each other.
    /// </summary>
    public static void SeparateLikeKinds(PhysicsWorld2D world)
    {
        world.SetLayerCollision(Layers.Enemy, Layers.Enemy, false);
        world.SetLayerCollision(Layers.PlayerAttack, Layers.PlayerAttack, false);
        world.SetLayerCollision(Layers.EnemyAttack, Layers.EnemyAttack, false);
        world.SetLayerCollision(Layers.PlayerAttack, Layers.EnemyAttack, false);
    }

    /// <summary>The mode, map and loadout of an entry, and a clear run, as the home's Play leaves them.</summary>
    private static void Choose(BattleEntry entry, BattleLoadout loadout)
    {
        ModeManager.SetMode(entry.Mode);
        BattleRecords.ClearRun(clearSavedRun: true);
        ModeManager.SetStageSelect(entry.WorldId, entry.MapId);
        if (DataSceneManager.Instance is { } carrier)
        {
            carrier.ResetData();
            // The entry names every pick: the single weapon a selection screen left (the tower's set-up, the
            // inventory) is not this battle's, or its weapon bonus would follow whatever was tapped before.
            carrier.weaponId = -1;
            carrier.heroId = loadout.HeroId;
            foreach (var weapon in loadout.WeaponIds) carrier.AddDataWeapon(new ItemResource(ResourceType.Weapon, weapon, 1));
        }
        StatManager.InitStatCharacter(CharacterType.Hero, loadout.HeroId, Rarity.Common, false, null);
    }

    /// <summary>Builds the battle scene's objects for the running battle; <typeparamref name="T"/> is the mode's manager.</summary>
    private static T Build<T>() where T : ModeBaseManager, new()
    {
        RegisterTemplates();
        var cameraObject = new GameObject("BattleCamera");
        var camera = cameraObject.AddComponent<Camera2D>();
        camera.backgroundColor = UIPalette.ArenaFloor;
        cameraObject.AddComponent<CameraFollow2D>();

        var battle = new GameObject("Battle");
        // The parts first: the manager's first frame finds them wired.
        var generator = battle.AddComponent<Generator>();
        var manager = battle.AddComponent<T>();
        manager.generator = generator;
        manager.mainCamera = camera;
        manager.rateCalculator = battle.AddComponent<RateCalculator>();
        manager.tradeItem = battle.AddComponent<TradeItemInBattle>();
        manager.modeBaseTracking = battle.AddComponent<ModeBaseTracking>();
        manager.mechanicGlobal = battle.AddComponent<HeroMechanicGlobal>();
        battle.AddComponent<HeroEntrance>().camera = camera;
        battle.AddComponent<MinimiseGame>();
        var texts = new GameObject("TextDamage");
        texts.transform.SetParent(battle.transform, false);
        manager.textDamageContainer = texts.transform;
        FloatingTextLayer.Create(texts.transform);
        manager.Context.Dropper = BattleDrops.Instance;
        PanelCollect.Create(battle.transform);
        return manager;
    }
}

/// <summary>Sending the app to the background pauses the battle and opens the pause window, unless a window
/// already holds it or the minimise pause is blocked.</summary>
public sealed class MinimiseGame : Component
{
    private Action<bool>? onPaused;

    protected override void OnEnable()
    {
        onPaused ??= paused => { if (paused) Minimise(); };
        AppLifecycle.Paused += onPaused;
    }

    protected override void OnDisable() => AppLifecycle.Paused -= onPaused;

    public void Minimise()
    {
        // The pause window holds the battle itself while it is shown.
        if (GameManager.Instance is { isBlockMinimise: true } || GameServices.Current.Battle.Pause.IsHeld) return;
        UIController.Instance.ShowPauseWindow();
    }
}

/// <summary>
/// The hero's entrance: on "Appear" the camera starts at its entrance size, the hero drops to the arena
/// centre with a squash, the camera settles, and the battle begins (the manager's after-entrance step) once
/// the squash has ended. The start banner is the entrance panel's.
/// </summary>
public sealed class HeroEntrance : BattleStepComponent
{
    protected override BattlePhase Phase => BattlePhase.World;

    public Camera2D? camera;
    public float timeDelayFall = 0.3f;
    public float timeFall = 0.1f;
    public float timeDelayScale = 0.1f;
    public Vector3 characterScale = new(1.5f, 0.5f, 0f);
    public float durationScale = 0.05f;
    public float sizeStart = 10f;
    public float sizeEnd = 10f;
    public float durationChangeSize;
    public float timeDelayCamera;

    private Vector3 from;
    // Read against the double times, not the float ones: a float an hour into the process is too coarse for the
    // landing to fall on the same frame as in the first battle.
    private double fallStarted = -1d, squashStarted = -1d;
    private bool begun;

    protected override void OnEnable()
    {
        base.OnEnable();
        this.Listen(ModeBaseManager.AppearEvent, static (HeroEntrance self, object? _) => self.Appear());
    }

    private static Transform? Hero => ModeBaseManager.Instance?.HeroMain?.transform ?? ModeBaseManager.Instance?.mainCharacter?.transform;

    // The camera's size is its view height in world units; the renderer's zoom scales a size of 10.
    private void SetCameraSize(float size)
    {
        if (camera is not null && size > 0f) camera.zoom = 10f / size;
    }

    public void Appear()
    {
        SetCameraSize(sizeStart);
        begun = false;
        Timers.After(this, timeDelayFall, StartFall);
    }

    private void StartFall()
    {
        from = Hero?.position ?? Vector3.Zero;
        fallStarted = Time.timeAsDouble;
        squashStarted = Time.unscaledTimeAsDouble + timeDelayScale;
    }

    public override void BattleStep()
    {
        if (fallStarted < 0d) return;
        var hero = Hero;
        float t = timeFall <= 0f ? 1f : Math.Clamp((float)(Time.timeAsDouble - fallStarted) / timeFall, 0f, 1f);
        if (hero is not null) hero.position = Vector3.Lerp(from, Vector3.Zero, t);
        UpdateCamera();

        // The squash on real time: out to the squash scale and back, one leg each way.
        float squash = (float)(Time.unscaledTimeAsDouble - squashStarted);
        if (squash < 0f) return;
        float legs = durationScale <= 0f ? 2f : squash / durationScale;
        if (hero is not null && legs < 2f)
        {
            float k = legs < 1f ? legs : 2f - legs;
            hero.localScale = Vector3.Lerp(Vector3.One, characterScale with { Z = 1f }, k);
            return;
        }
        if (hero is not null) hero.localScale = Vector3.One;
        if (t < 1f || begun) return;
        begun = true;
        fallStarted = -1d;
        SetCameraSize(sizeEnd);
        FollowHero(hero);
        GameObject.FindFirstObjectByType<ShowAppearPanel>()?.PlayBanner();
        ModeBaseManager.Instance?.AfterAppear();
    }

    /// <summary>From the landing on the camera follows the hero inside the arena's camera limits.</summary>
    private void FollowHero(Transform? hero)
    {
        if (camera?.GetComponent<CameraFollow2D>() is not { } follow || hero is null) return;
        var limits = ModeBaseManager.Instance?.camera2DBound;
        if (limits is not null && limits.top > limits.bottom)
            follow.bounds = new CameraBounds2D(limits.top, limits.right, limits.bottom, limits.left);
        follow.target = hero;
    }

    private void UpdateCamera()
    {
        float since = (float)(Time.timeAsDouble - fallStarted) - timeDelayCamera;
        if (since < 0f) return;
        float k = durationChangeSize <= 0f ? 1f : Math.Clamp(since / durationChangeSize, 0f, 1f);
        SetCameraSize(sizeStart + (sizeEnd - sizeStart) * k);
    }
}

/// <summary>How a battle is entered: the mode, map and loadout (none keeps the player's choice at home), the
/// seed of its random stream (none draws a new one) and how much of the scene is built.</summary>
public sealed record BattleEntry
{
    public GameMode Mode { get; init; } = GameMode.Campaign;
    public int WorldId { get; init; }
    public int MapId { get; init; }
    public BattleLoadout? Loadout { get; init; }
    public int? Seed { get; init; }
    public BattleStage Stage { get; init; } = BattleStage.Scene;
    /// <summary>The arena's width until the map sets its own.</summary>
    public float MapSize { get; init; } = Generator.DefaultMapSize;
}

/// <summary>The hero and the weapon picks a battle starts with.</summary>
public sealed record BattleLoadout(int HeroId, params int[] WeaponIds);

public enum BattleStage
{
    /// <summary>The battle scene as the game builds it: manager, spawner, camera, HUD parts.</summary>
    Scene = 0,
    /// <summary>Only the battle object and a manager without a scene object; tests step the frame by hand.</summary>
    Bare = 1,
}
