using System.Numerics;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Randomness;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Units;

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

/// <summary>Something the battle steps in one phase of its frame instead of its own Update.</summary>
public interface IBattleStep
{
    /// <summary>Slot in its phase's list; -1 while not joined. Only the battle writes it.</summary>
    int BattleSlot { get; set; }

    void BattleStep();
}

/// <summary>A component the running battle steps in its phase while it is enabled.</summary>
public abstract class BattleStepComponent : Component, IBattleStep
{
    public int BattleSlot { get; set; } = -1;

    protected abstract BattlePhase Phase { get; }

    protected override void OnEnable() => GameServices.Current.Battle.Join(Phase, this);

    protected override void OnDisable() => GameServices.Current.Battle.Leave(Phase, this);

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
    private readonly IBattleStep?[][] phases = [new IBattleStep?[16], new IBattleStep?[64], new IBattleStep?[32], new IBattleStep?[8]];
    private readonly int[] phaseCounts = new int[4];
    private readonly int[] phaseHoles = new int[4];
    private int runningPhase = -1;

    public BattleContext(int seed, bool running = true)
    {
        Seed = seed;
        Random = new RandomSource(seed);
        IsRunning = running;
        Pause = new BattlePause();
        FrameHooks = new ActionHooks(Frame);
        PhysicsHooks = new ActionHooks(Physics);
        if (!running) return;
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
    public readonly HashSet<Component> skills = new();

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
    public IAbilityBulletSource? BulletSource { get; set; } = new BulletSpawner();

    /// <summary>What falls when an enemy or tree dies.</summary>
    public IItemDropper? Dropper { get; set; }

    /// <summary>The battle screen's floating-text layer; none headless unless a test listens.</summary>
    public IFloatingTextSink? Texts { get; set; }

    /// <summary>The five-line pickup feed, while its panel lives.</summary>
    public PanelCollect? Feed { get; set; }

    /// <summary>The on-screen stick's deflection, length 0 to 1.</summary>
    public Vector3 Stick { get; set; }

    /// <summary>The arena's width in world units.</summary>
    public float MapSize { get; set; } = Generator.DefaultMapSize;

    // ---- the frame ----

    /// <summary>
    /// Adds a component to a phase of the frame. O(1); one that joins during its own phase is stepped from the
    /// next frame on, one that leaves during it is not stepped again.
    /// </summary>
    public void Join(BattlePhase phase, IBattleStep step)
    {
        int p = (int)phase, slot = step.BattleSlot;
        // A copy of a joined object carries its original's slot: only a slot that holds this step counts.
        if (slot >= 0 && slot < phaseCounts[p] && ReferenceEquals(phases[p][slot], step)) return;
        ref var list = ref phases[p];
        if (phaseCounts[p] == list.Length) Array.Resize(ref list, list.Length * 2);
        step.BattleSlot = phaseCounts[p];
        list[phaseCounts[p]++] = step;
    }

    public void Leave(BattlePhase phase, IBattleStep step)
    {
        int p = (int)phase, slot = step.BattleSlot;
        var list = phases[p];
        if (slot < 0 || slot >= phaseCounts[p] || !ReferenceEquals(list[slot], step)) return;
        step.BattleSlot = -1;
        if (runningPhase == p)
        {
            list[slot] = null;
            phaseHoles[p]++;
            return;
        }
        var last = list[--phaseCounts[p]];
        list[phaseCounts[p]] = null;
        if (slot < phaseCounts[p])
        {
            list[slot] = last;
            last!.BattleSlot = slot;
        }
    }

    /// <summary>How many components a phase steps (tests).</summary>
    public int CountIn(BattlePhase phase) => phaseCounts[(int)phase] - phaseHoles[(int)phase];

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

    private void RunPhase(BattlePhase phase)
    {
        int p = (int)phase;
        runningPhase = p;
        try
        {
            var list = phases[p];
            int end = phaseCounts[p];
            for (int i = 0; i < end; i++)
            {
                var step = list[i];
                if (step is null) continue;
                try { step.BattleStep(); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        finally
        {
            runningPhase = -1;
            if (phaseHoles[p] > 0) Compact(p);
        }
    }

    private void Compact(int p)
    {
        var list = phases[p];
        int write = 0, count = phaseCounts[p];
        for (int read = 0; read < count; read++)
        {
            var s = list[read];
            if (s is null) continue;
            s.BattleSlot = write;
            list[write++] = s;
        }
        Array.Clear(list, write, count - write);
        phaseCounts[p] = write;
        phaseHoles[p] = 0;
    }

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
        for (int p = 0; p < phases.Length; p++)
        {
            var list = phases[p];
            for (int i = 0; i < phaseCounts[p]; i++)
                if (list[i] is { } s) s.BattleSlot = -1;
            Array.Clear(list);
            phaseCounts[p] = 0;
            phaseHoles[p] = 0;
        }
        Pause.ReleaseAll();
        Stick = Vector3.Zero;
        Dropper = null;
        Texts = null;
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
