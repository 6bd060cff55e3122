/*
 * Drives a bare battle, without playing a map, to pin down the rules of its phases, its pause
 * holders and its exit. Probes joined to phases write their names into one shared list, and the
 * tests compare that list after calling Step by hand. Pausing goes through the event bus, where
 * the event's data names the holder. The headless host must exist before a battle is entered, so
 * it is a field, and xUnit's new instance per test gives each test a fresh host and an empty list.
 */
using Qorv.Engine.Events;
using Qorv.Engine.Hosting;
using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;

namespace Qorv.Tests.Flow;

/// <summary>The battle object: its frame order, who holds it paused, and what leaving it lets go.</summary>
public sealed class BattleContextTests : IDisposable
{
    private readonly HeadlessHost host = new(0.02f);
    private readonly List<string> calls = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Writes its name before running the optional action, so a join or leave made by the action
    /// comes after the probe's own entry.
    /// </summary>
    private sealed class Probe(string name, List<string> calls, Action<Probe>? during = null) : IAbilityTick
    {
        public int TickSlot { get; set; } = -1;
        public readonly string Name = name;

        public void Tick(float scaledDelta, float unscaledDelta)
        {
            calls.Add(Name);
            during?.Invoke(this);
        }
    }

    [Fact]
    public void A_frame_runs_its_phases_in_order_and_joins_and_leaves_during_a_phase_count_from_the_next_frame()
    {
        var battle = BattleScene.Enter(new BattleEntry { Stage = BattleStage.Bare, Seed = 3 });
        var late = new Probe("late", calls);
        var gone = new Probe("gone", calls);
        // Hud is joined first on purpose: the expected order must come from the phases, not from
        // the order of joining.
        battle.Join(BattlePhase.Hud, new Probe("hud", calls));
        battle.Join(BattlePhase.Spawns, new Probe("spawns", calls));
        // Joins late again on every tick, yet late runs once in the second frame, as a repeated
        // join adds nothing.
        battle.Join(BattlePhase.World, new Probe("world", calls, _ => battle.Join(BattlePhase.World, late)));
        // Gone sits after world2 in the same phase and is missing from the first frame already: a
        // leave takes effect at once for a member whose turn has not come.
        battle.Join(BattlePhase.World, new Probe("world2", calls, _ => battle.Leave(BattlePhase.World, gone)));
        battle.Join(BattlePhase.World, gone);
        var input = new Probe("input", calls);
        battle.Join(BattlePhase.Input, input);
        battle.Join(BattlePhase.Input, input);
        battle.Join(BattlePhase.Input, late);
        // Cancels the join just above, so late stays out of Input but can still join World during
        // the step.
        battle.Leave(BattlePhase.Input, late);

        battle.Step();
        Assert.Equal(["input", "world", "world2", "spawns", "hud"], calls);

        calls.Clear();
        battle.Step();
        Assert.Equal(["input", "world", "world2", "late", "spawns", "hud"], calls);
    }

    [Fact]
    public void The_battle_runs_again_only_when_its_last_holder_lets_go()
    {
        var battle = BattleScene.Enter(new BattleEntry { Stage = BattleStage.Bare, Seed = 3 });
        var window = new object();
        EventBus.Emit(GameManager.PauseGameEvent, window);
        EventBus.Emit(GameManager.PauseGameEvent, window);
        // An event without data counts as one more holder. Window paused twice but counts once,
        // which makes 2.
        EventBus.Emit(GameManager.PauseGameEvent);
        Assert.Equal(2, battle.Pause.Count);

        // Releases the holder without a name; window still keeps the time scale at 0.
        EventBus.Emit(GameManager.ResumeGameEvent);
        Assert.Equal(0f, Time.timeScale);
        // A resume from an object that never paused must not free anyone else's hold.
        EventBus.Emit(GameManager.ResumeGameEvent, new object());
        Assert.Equal(0f, Time.timeScale);

        // One release is enough for window despite its two pauses.
        EventBus.Emit(GameManager.ResumeGameEvent, window);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(battle.Pause.IsHeld);
    }

    [Fact]
    public void Leaving_lets_go_of_the_holders_the_sets_and_the_hooks_and_the_next_battle_starts_empty()
    {
        var battle = BattleScene.Enter(new BattleEntry { Stage = BattleStage.Bare, Seed = 3 });
        // This hold is never resumed, so the time scale of 1 below can come only from leaving.
        EventBus.Emit(GameManager.PauseGameEvent, this);
        GamePlayControllerExtension.AddEventUpdate(() => calls.Add("hook"));
        battle.Join(BattlePhase.Hud, new Probe("hud", calls));
        battle.Stick = new System.Numerics.Vector3(1f, 0f, 0f);

        BattleExit.Leave();

        Assert.Equal(1f, Time.timeScale);
        Assert.False(battle.IsRunning);
        Assert.Null(ModeBaseManager.Instance);
        var next = BattleScene.Enter(new BattleEntry { Stage = BattleStage.Bare, Seed = 4 });
        Assert.NotSame(battle, next);
        Assert.Equal(System.Numerics.Vector3.Zero, JoystickInput.Direction);
        // The old hook and the old Hud probe would both write to calls here if either had survived
        // the exit.
        next.Step();
        Assert.Empty(calls);
        // The old battle's pause listener went with it.
        EventBus.Emit(GameManager.PauseGameEvent, this);
        Assert.Equal(1, next.Pause.Count);
    }
}
