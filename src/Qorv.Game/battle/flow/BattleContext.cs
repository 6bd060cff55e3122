using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Randomness;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Battle.Flow;

/// <summary>The parts of a battle frame that components join, in the order <see cref="BattleContext.Step"/>
/// runs them. Input comes first, so the pass sees this frame's stick; the HUD comes last, so it shows the
/// frame's outcome.</summary>
public enum BattlePhase
{
    /// <summary>The on-screen stick and other input readers.</summary>
    Input = 0,
    /// <summary>What moves in the arena after the units: pickups' throws and magnet flights, shells, the entrance.</summary>
    World = 1,
    /// <summary>Spawn points and their warning indicators.</summary>
    Spawns = 2,
    /// <summary>The HUD, the pickup feed and the floating texts.</summary>
    Hud = 3,
}

/// <summary>A component the running battle steps in its phase while it is enabled.</summary>
public abstract class BattleStepComponent : Component, IAbilityTick
{
    public int TickSlot { get; set; } = -1;

    protected abstract BattlePhase Phase { get; }

    protected override void OnEnable() => GameServices.Current.Battle.Join(Phase, this);

    protected override void OnDisable() => GameServices.Current.Battle.Leave(Phase, this);

    void IAbilityTick.Tick(float scaledDelta, float unscaledDelta) => BattleStep();

    /// <summary>One frame of the component, in its phase of the battle's frame.</summary>
    public abstract void BattleStep();
}

/// <summary>
/// One battle's changing state, from the battle scene being built until it is left: the seed and its random
/// stream, the live sets the frame walks, the ability runners, the bullets' mover batch, the sinks the units
/// report to (bullets, drops, floating texts, the pickup feed), the stick, the arena's size and who holds
/// the battle paused. <see cref="GameServices.Battle"/> holds the running one; outside a battle it holds an
/// idle one that nothing steps, so late calls from leaving objects land somewhere harmless.
/// The static names units and skills use (<see cref="ModeBaseManager.Instance"/>, <see cref="AbilityRunner.Frame"/>,
/// <see cref="BulletFlight.Movers"/>, <see cref="Utils.RandomSource"/> in a battle, ...) forward here.
/// Main thread only.
/// </summary>
public sealed class BattleContext : IDisposable
{
    private ModeBaseManager? manager;
    // One runner per phase, in the order of BattlePhase.
    private readonly AbilityRunner[] phases = [new(), new(), new(), new()];

    /// <summary>
    /// The turn of the unit the battle's pass steps now, counted up through the battle; -1 outside the pass. A
    /// unit's target pick holds for its own turn only: nothing else moves while it runs.
    /// </summary>
    public int UnitTurn { get; private set; } = -1;
    private int turns;

    public void NextUnitTurn() => UnitTurn = ++turns;

    public void EndUnitTurns() => UnitTurn = -1;

    public BattleContext(int seed, bool running = true)
    {
        Seed = seed;
        Random = new RandomSource(seed);
        IsRunning = running;
        Pause = new BattlePause();
        FrameHooks = new ActionHooks(Frame);
        PhysicsHooks = new ActionHooks(Physics);
        if (!running) return;
        BulletSource = new BulletSpawner();
        // Time stops while anyone holds the battle and runs at the game's speed when the last one lets go.
        Pause.Changed += static held => Time.timeScale = held ? 0f : GameManager.Instance?.speedGame ?? 1f;
        // Whoever sends "PauseGame" holds the battle until it sends "ResumeGame" (none given: one shared holder).
        onPause = holder => Pause.Hold(holder);
        onResume = holder => Pause.Release(holder);
        EventBus.AddListener(GameManager.PauseGameEvent, onPause);
        EventBus.AddListener(GameManager.ResumeGameEvent, onResume);
    }

    private readonly Action<object?>? onPause, onResume;

    /// <summary>The idle battle of the menus: never stepped, never paused.</summary>
    public static BattleContext Idle() => new(0, running: false);

    /// <summary>The seed the battle's stream started from (logged, so a run can be replayed).</summary>
    public int Seed { get; }

    /// <summary>Every draw of the battle. Tests that need chosen draws give it a scripted source.</summary>
    public IRandomSource Random { get; set; }

    /// <summary>True from the battle's entry until it is left; false for the idle one.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Who holds the battle paused; it runs when nobody does.</summary>
    public BattlePause Pause { get; }

    /// <summary>The battle's manager while it lives; none once its object is gone.</summary>
    public ModeBaseManager? Manager =>
        manager is { } m && m.IsLive() && (!m.Attached || m.gameObject.IsLive()) ? m : null;

    /// <summary>The manager joins its battle (when its object wakes, or at a bare entry).</summary>
    internal void Attach(ModeBaseManager battleManager) => manager = battleManager;

    internal void Detach(ModeBaseManager battleManager)
    {
        if (ReferenceEquals(manager, battleManager)) manager = null;
    }

    // ---- the live sets the frame walks ----

    public readonly HashSet<ILiveBullet> bullets = new();
    public readonly HashSet<SpawnPoint> spawnPoints = new();
    public readonly HashSet<Indicator> indicators = new();
    public readonly HashSet<Enemy> enemies = new();
    public readonly HashSet<Character> heroes = new();
    public readonly HashSet<Character> weapons = new();
    public readonly HashSet<Character> summonUnits = new();
    public readonly HashSet<Character> pets = new();
    public readonly HashSet<Character> npc = new();
    /// <summary>Pickups lying in the arena.</summary>
    public readonly HashSet<Component> candies = new();
    /// <summary>Live skill objects.</summary>
    public readonly HashSet<BaseSkillActive> skills = new();

    // ---- effects made ahead ----

    // The effect ids some unit of the battle has taken, in the order first taken.
    private readonly List<EffectID> effectsTaken = new();

    /// <summary>
    /// The battle's first use of an effect id: every live unit makes its instance ahead now, and units that come
    /// later make it as they load, so no unit's first hit by that effect makes one mid-battle.
    /// </summary>
    public void EffectTaken(EffectID id)
    {
        if (!IsRunning || effectsTaken.Contains(id)) return;
        effectsTaken.Add(id);
        foreach (var enemy in enemies) enemy.CharacterEffectController.Ready(id);
        foreach (var unit in heroes) unit.CharacterEffectController.Ready(id);
        foreach (var unit in summonUnits) unit.CharacterEffectController.Ready(id);
        foreach (var unit in pets) unit.CharacterEffectController.Ready(id);
        foreach (var unit in npc) unit.CharacterEffectController.Ready(id);
    }

    /// <summary>Whether some unit has taken the id, or it was made ahead for every unit.</summary>
    public bool HasTaken(EffectID id) => effectsTaken.Contains(id);

    /// <summary>A unit loading into the battle makes ahead every effect the battle has used.</summary>
    public void ReadyEffects(CharacterEffectController effects)
    {
        for (int i = 0; i < effectsTaken.Count; i++) effects.Ready(effectsTaken[i]);
    }

    internal HashSet<Character> SetOf(CharacterType type) => type switch
    {
        CharacterType.Hero => heroes,
        CharacterType.Weapon => weapons,
        CharacterType.Pet => pets,
        CharacterType.Npc => npc,
        _ => summonUnits,
    };

    public void ClearSets()
    {
        bullets.Clear();
        spawnPoints.Clear();
        indicators.Clear();
        enemies.Clear();
        heroes.Clear();
        weapons.Clear();
        summonUnits.Clear();
        pets.Clear();
        npc.Clear();
        candies.Clear();
        skills.Clear();
    }

    // ---- what the units and skills run on ----

    /// <summary>Skill cooldowns, silences, timed effects and short-lived behaviours, once a frame.</summary>
    public AbilityRunner Frame { get; } = new();

    /// <summary>The effect timers that count the physics step.</summary>
    public AbilityRunner Physics { get; } = new();

    /// <summary>Plain per-frame callbacks of short-lived behaviours, run with <see cref="Frame"/>.</summary>
    public ActionHooks FrameHooks { get; }

    /// <summary>Plain physics-step callbacks, run with <see cref="Physics"/>.</summary>
    public ActionHooks PhysicsHooks { get; }

    /// <summary>The straight bullets' batched movers.</summary>
    public MoverBatch Movers { get; } = new(256);

    /// <summary>The skills' pooled bullets.</summary>
    public IAbilityBulletSource? BulletSource { get; set; }

    /// <summary>What falls when an enemy or tree dies.</summary>
    public IItemDropper? Dropper { get; set; }

    /// <summary>The battle screen's floating-text layer; none headless unless a test listens.</summary>
    public IFloatingTextSink? Texts { get; set; }

    /// <summary>What the run holds for the weapon-set bonuses; the running battle's own when none is set.</summary>
    public IRunHoldings? Holdings { get; set; }

    /// <summary>The five-line pickup feed, while its panel lives.</summary>
    public PanelCollect? Feed { get; set; }

    /// <summary>The on-screen stick's deflection, length 0 to 1.</summary>
    public Vector3 Stick { get; set; }

    /// <summary>The arena's width in world units.</summary>
    public float MapSize { get; set; } = Generator.DefaultMapSize;

    // ---- the frame ----

    /// <summary>
    /// Adds a hook to a phase of the frame. O(1); one that joins during its own phase is stepped from the next
    /// frame on, one that leaves during it is not stepped again (the phases are ability runners).
    /// </summary>
    public void Join(BattlePhase phase, IAbilityTick step) => phases[(int)phase].Add(step);

    public void Leave(BattlePhase phase, IAbilityTick step) => phases[(int)phase].Remove(step);

    /// <summary>How many hooks a phase steps (tests).</summary>
    public int CountIn(BattlePhase phase) => phases[(int)phase].Count;

    /// <summary>
    /// One battle frame, in this order: input (the stick), the manager's pass over skills, bullets and units
    /// (<see cref="ModeBaseManager.BatchUpdateAll"/>), the world after the units (pickups' flight, shells, the
    /// entrance), spawn points and indicators, then the HUD, feed and floating texts. Nothing here allocates once the lists have grown.
    /// </summary>
    public void Step()
    {
        RunPhase(BattlePhase.Input);
        Manager?.BatchUpdateAll();
        RunPhase(BattlePhase.World);
        RunPhase(BattlePhase.Spawns);
        RunPhase(BattlePhase.Hud);
    }

    /// <summary>One physics step of the battle.</summary>
    public void PhysicsStep() => Physics.Step(Time.fixedDeltaTime, Time.fixedDeltaTime);

    private void RunPhase(BattlePhase phase) => phases[(int)phase].Step(Time.deltaTime, Time.unscaledDeltaTime);

    /// <summary>The battle is left: the runners, sets, phases and pause let go of everything.</summary>
    public void Dispose()
    {
        if (!IsRunning && manager is null) return;
        IsRunning = false;
        if (onPause is not null) EventBus.RemoveListener(GameManager.PauseGameEvent, onPause);
        if (onResume is not null) EventBus.RemoveListener(GameManager.ResumeGameEvent, onResume);
        FrameHooks.Clear();
        PhysicsHooks.Clear();
        Frame.Clear();
        Physics.Clear();
        ClearSets();
        foreach (var phase in phases) phase.Clear();
        Pause.ReleaseAll();
        Stick = Vector3.Zero;
        Dropper = null;
        Texts = null;
        Holdings = null;
        Feed = null;
        manager = null;
    }
}

/// <summary>
/// Who holds the battle paused. A window that stops the battle holds it while it is shown and lets go when it
/// hides; the battle's time runs again only when nobody holds it, so one window closing never resumes a
/// battle another still holds. "PauseGame" and "ResumeGame" on the bus carry their holder.
/// </summary>
public sealed class BattlePause
{
    private readonly List<object> holders = new(4);

    /// <summary>The holder of a "PauseGame" sent without one (the developer tools, older callers).</summary>
    public static readonly object Anonymous = new();

    public bool IsHeld => holders.Count > 0;

    public int Count => holders.Count;

    /// <summary>Raised when the battle goes from running to held (true) or from held to running (false).</summary>
    public event Action<bool>? Changed;

    public void Hold(object? holder)
    {
        holder ??= Anonymous;
        if (holders.Contains(holder)) return;
        holders.Add(holder);
        if (holders.Count == 1) Changed?.Invoke(true);
    }

    public void Release(object? holder)
    {
        holder ??= Anonymous;
        if (!holders.Remove(holder)) return;
        if (holders.Count == 0) Changed?.Invoke(false);
    }

    public bool IsHeldBy(object holder) => holders.Contains(holder);

    internal void ReleaseAll()
    {
        bool was = holders.Count > 0;
        holders.Clear();
        if (was) Changed?.Invoke(false);
    }
}
