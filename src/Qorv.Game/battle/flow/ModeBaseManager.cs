using System.Collections;
using System.Numerics;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Services;

namespace Qorv.Battle.Flow;

/// <summary>
/// The hub of one battle: it brings the battle up in four steps over four frames, starts the waves once the
/// hero has landed, steps every live bullet and unit once a frame, owns the battle's flags and live sets and
/// answers the battle's turning points on the bus. One per battle scene; the mode managers change some steps.
/// </summary>
public partial class ModeBaseManager : Component
{
    public const string FinishGameEvent = GameEvents.FinishGame;
    public const string LeaveGameplayEvent = GameEvents.LeaveGameplay;
    public const string BossDeadEvent = GameEvents.BossDead;
    public const string EnemyDeadEvent = GameEvents.EnemyDead;
    public const string AppearEvent = GameEvents.Appear;
    public const string InitializeGameplayEvent = GameEvents.InitializeGameplay;

    /// <summary>The running battle's manager; none once its scene is gone, so late calls act on nothing.</summary>
    public static ModeBaseManager? Instance => GameServices.Current.Battle.Manager;

    /// <summary>The battle this manager runs: the one entered when it was made.</summary>
    public BattleContext Context { get; private set; } = GameServices.Current.Battle;

    public Generator? generator;
    public Character? mainCharacter;
    public CameraBounds camera2DBound = new();
    public Camera2D? mainCamera;
    public RateCalculator? rateCalculator;
    public Transform? textDamageContainer;
    public ModeBaseTracking? modeBaseTracking;
    public TradeItemInBattle? tradeItem;
    public HeroMechanicGlobal? mechanicGlobal;
    public int worldId, mapId;
    public bool isPauseAllEnemy;
    public MapModelData? mapData;
    public int currentWave = -1;
    public bool isFirstClear;
    public bool isRevive;
    public bool isFinishGame;
    public bool isWin;
    public int reviveCount;
    public bool isOneHit;
    public bool isNoCooldown;

    // The live sets belong to the battle; these are the names the battle's code reads them by.
    public HashSet<ILiveBullet> listBullet => Context.bullets;
    public HashSet<SpawnPoint> listSpawnPoint => Context.spawnPoints;
    public HashSet<Indicator> listIndicator => Context.indicators;
    public HashSet<Enemy> enemies => Context.enemies;
    public HashSet<Character> heroes => Context.heroes;
    public HashSet<Character> weapons => Context.weapons;
    public HashSet<Character> summonUnits => Context.summonUnits;
    public HashSet<Character> pets => Context.pets;
    public HashSet<Character> npc => Context.npc;
    /// <summary>Pickups lying in the arena.</summary>
    public HashSet<Component> candies => Context.candies;
    /// <summary>Live skill objects.</summary>
    public HashSet<BaseSkillActive> listSkillActive => Context.skills;

    public int numberHeart;
    public int countPickMeleeWeapon, countPickRangedWeapon;
    public readonly List<ItemResource> artifactLevelUp = new();
    public float countWaveTime;
    public IDisposable? IWaveEnd, IUpdateWaveTime, IFinishGame, ITreeSpawn;
    public bool isKillFirstEnemy;

    // Reused snapshots: members may join or leave the sets during a pass without a new array each frame. Each member
    // sits in a struct: a store into an array of a class with subclasses, or of an interface, checks the stored
    // object's type, reading every member's header before the pass has loaded it ahead.
    private readonly List<BulletSlot> bulletPass = new();
    private readonly List<UnitSlot> enemyPass = new();
    private readonly List<UnitSlot> unitPass = new();

    private readonly record struct BulletSlot(ILiveBullet Bullet);
    private readonly record struct UnitSlot(Character Unit);
    internal bool Attached { get; private set; }

    public Hero? HeroMain => mainCharacter as Hero;

    /// <summary>The wave-management row of the running wave (row 0 before the first wave).</summary>
    public WaveManagementData? WaveData => mapData?.WaveManagement?.GetWaveData(Math.Max(0, currentWave));

    public SpawnEnemyCollection? SpawnData => ModeManager.GetMapData(worldId, mapId)?.GetSpawnData(currentWave);

    protected override void Awake()
    {
        Attached = true;
        AttachTo(GameServices.Current.Battle);
        MakeHandlers();
    }

    /// <summary>Joins the battle: the one place a battle learns its manager.</summary>
    internal void AttachTo(BattleContext battle)
    {
        Context = battle;
        battle.Attach(this);
    }

    // ---- the frame loop ----

    protected override void Update()
    {
        ReadKeys();
        Context.Step();
    }

    protected override void FixedUpdate() => Context.PhysicsStep();

    /// <summary>Skill cooldowns, silences and timed effects first (a cast of this frame counts from the next
    /// one), then bullets, enemies (unless all are paused), heroes, weapons, summoned units and pets; NPCs get
    /// no step. A member that joins during a pass is stepped from the next frame on.</summary>
    public void BatchUpdateAll()
    {
        // The bullets' flight and the hero's pickup query may be shared on the physics threads, which wake slower
        // than those runs take: each is announced a little ahead.
        Context.Movers.ExpectStep();
        Context.Frame.Step(Time.deltaTime, Time.unscaledDeltaTime);
        Context.Movers.Step(Time.deltaTime);
        bulletPass.Clear();
        foreach (var b in listBullet) bulletPass.Add(new(b));
        for (int i = 0; i < bulletPass.Count; i++)
        {
            PrefetchBulletAhead(bulletPass, i);
            bulletPass[i].Bullet.BatchUpdate();
        }
        bulletPass.Clear();

        if (!isPauseAllEnemy)
        {
            enemyPass.Clear();
            foreach (var e in enemies) enemyPass.Add(new(e));
            int expectAt = Math.Max(0, enemyPass.Count - QueryAhead);
            for (int i = 0; i < enemyPass.Count; i++)
            {
                if (i == expectAt) Physics2D.world.ExpectQuery();
                PrefetchAhead(enemyPass, i);
                Context.NextUnitTurn();
                enemyPass[i].Unit.BatchUpdate();
            }
            Context.EndUnitTurns();
            enemyPass.Clear();
        }
        Step(heroes);
        FindPickups();
        Step(weapons);
        Step(summonUnits);
        Step(pets);
    }

    private CharacterCollectItem? collectItem;

    /// <summary>The living hero collects the pickups inside its pickup radius.</summary>
    private void FindPickups()
    {
        if (mainCharacter is not { } hero || hero.state.isDead || !hero.gameObject.activeInHierarchy) return;
        if (collectItem is null || !ReferenceEquals(collectItem.myCharacter, hero)) collectItem = new CharacterCollectItem(hero);
        collectItem.FindItem();
    }

    private void Step(HashSet<Character> set)
    {
        unitPass.Clear();
        foreach (var unit in set) unitPass.Add(new(unit));
        for (int i = 0; i < unitPass.Count; i++)
        {
            PrefetchAhead(unitPass, i);
            Context.NextUnitTurn();
            unitPass[i].Unit.BatchUpdate();
        }
        Context.EndUnitTurns();
        unitPass.Clear();
    }

    // The units sit scattered in memory and a turn reads a dozen of each one's objects, one leading to the next: each
    // step nearer the turn loads the level below the one loaded a step before (the unit's head, its fields, its
    // parts, their parts, the pick's list), so each turn finds them warm.
    private static void PrefetchAhead(List<UnitSlot> pass, int i)
    {
        if (i + UnitAhead + 1 < pass.Count) Prefetch.Lines(pass[i + UnitAhead + 1].Unit);
        if (i + UnitAhead < pass.Count) pass[i + UnitAhead].Unit.PrefetchFields();
        if (i + UnitAhead - 1 < pass.Count) pass[i + UnitAhead - 1].Unit.PrefetchTurn();
        if (i + UnitAhead - 2 < pass.Count) pass[i + UnitAhead - 2].Unit.PrefetchTurnDeeper();
        if (i + 1 < pass.Count) pass[i + 1].Unit.PrefetchPick();
    }

    // A bullet's frame reads the bullet, then its object, then its transform: each loaded from the one before, a
    // step nearer its turn.
    private static void PrefetchBulletAhead(List<BulletSlot> pass, int i)
    {
        if (i + BulletAhead < pass.Count) Prefetch.Bytes(pass[i + BulletAhead].Bullet, BulletBytes);
        if (i + BulletAhead / 2 < pass.Count && pass[i + BulletAhead / 2].Bullet is Component near) Prefetch.Head(near.gameObject);
        if (i + 3 < pass.Count && pass[i + 3].Bullet is Component next) Prefetch.Lines(next.gameObject.transform);
    }

    private const int BulletAhead = 12;

    // A straight bullet's frame reads its fields up to its facing, about 250 bytes in.
    private const int BulletBytes = 248;

    // How many enemies' turns before the pass ends the pickup query is announced: about a tenth of a millisecond.
    private const int QueryAhead = 64;

    // How many turns ahead a unit or a bullet starts loading; its parts follow a step nearer each turn.
    private const int UnitAhead = 4;

    /// <summary>Stops the wave timers and the task delays and empties the frame hooks. Harmless when repeated.</summary>
    public void Dispose()
    {
        IWaveEnd?.Dispose();
        IUpdateWaveTime?.Dispose();
        IFinishGame?.Dispose();
        IWaveEnd = IUpdateWaveTime = IFinishGame = null;
        TaskDelayService.CancelTasks();
        GamePlayControllerExtension.ResetEventUpdate();
    }

    protected override void OnDestroy()
    {
        Dispose();
        Context.Detach(this);
    }

    public void UpdateBoundCamera(float size)
    {
        camera2DBound.top = camera2DBound.right = size + 5f;
        camera2DBound.bottom = camera2DBound.left = -(size + 5f);
    }
}
