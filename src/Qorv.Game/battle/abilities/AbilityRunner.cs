using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;
using Qorv.App;

namespace Qorv.Battle.Abilities;

/// <summary>Something the ability runner steps every frame or every physics step.</summary>
public interface IAbilityTick
{
    /// <summary>Slot in the runner's list; -1 while not registered. Only the runner writes it.</summary>
    int TickSlot { get; set; }

    /// <param name="scaledDelta">game time of the frame (0 while paused)</param>
    /// <param name="unscaledDelta">real time of the frame</param>
    void Tick(float scaledDelta, float unscaledDelta);
}

/// <summary>
/// The frame hooks of skills and effects: skill controllers (cooldowns, silence), timed effects and effect
/// timers. Registration and removal are O(1) and allocation-free once the list has grown; a hook removed
/// during a step is not called afterwards, one added during a step first runs in the next step.
/// Main thread only. Each battle has its own two (<see cref="BattleContext"/>): it steps <see cref="Frame"/> once per frame and
/// <see cref="Physics"/> once per physics step.
/// </summary>
public sealed class AbilityRunner
{
    private IAbilityTick?[] slots = new IAbilityTick?[64];
    // What each slot holds, for the loading ahead: told once as a hook joins, so only a hook of a kind that loads its
    // parts is asked its type every frame.
    private byte[] kinds = new byte[64];
    private int count;
    private int holes;
    private bool running;

    /// <summary>The running battle's frame runner.</summary>
    public static AbilityRunner Frame => GameServices.Current.Battle.Frame;

    /// <summary>The running battle's physics-step runner.</summary>
    public static AbilityRunner Physics => GameServices.Current.Battle.Physics;

    public int Count => count - holes;

    public void Add(IAbilityTick tick)
    {
        // A copy of a registered object carries its original's slot: only a slot that holds this hook counts.
        int known = tick.TickSlot;
        if (known >= 0 && known < count && ReferenceEquals(slots[known], tick)) return;
        if (count == slots.Length)
        {
            Array.Resize(ref slots, slots.Length * 2);
            Array.Resize(ref kinds, slots.Length);
        }
        tick.TickSlot = count;
        kinds[count] = tick switch { CharacterSkillController => SkillKind, EffectBase => EffectKind, _ => OtherKind };
        slots[count++] = tick;
    }

    public void Remove(IAbilityTick tick)
    {
        int slot = tick.TickSlot;
        if (slot < 0 || slot >= count || !ReferenceEquals(slots[slot], tick)) return;
        tick.TickSlot = -1;
        if (running)
        {
            // The step walks the slots in order; a hole keeps the others in place until it ends.
            slots[slot] = null;
            kinds[slot] = OtherKind;
            holes++;
            return;
        }
        var last = slots[--count];
        slots[count] = null;
        if (slot < count)
        {
            slots[slot] = last;
            kinds[slot] = kinds[count];
            last!.TickSlot = slot;
        }
        kinds[count] = OtherKind;
    }

    private const int HookAhead = 4;

    private const byte OtherKind = 0, SkillKind = 1, EffectKind = 2;

    // A unit's skills load their cooldowns' array, an effect its owner, two hooks ahead; then (deeper) the skills'
    // stepped actions and the owner's state (whether it is dead) a hook ahead, each read from what the step before brought.
    private void LoadAhead(int i, bool deeper)
    {
        var tick = slots[i];
        if (tick is null) return;
        switch (kinds[i])
        {
            case SkillKind when tick is CharacterSkillController skills:
                if (deeper) skills.PrefetchStepped();
                else skills.PrefetchSlots();
                break;
            case EffectKind when tick is EffectBase effect:
                if (deeper) effect.PrefetchOwnerState();
                else effect.PrefetchOwner();
                break;
        }
    }

    public void Step(float scaledDelta, float unscaledDelta)
    {
        running = true;
        try
        {
            int end = count;
            for (int i = 0; i < end; i++)
            {
                // The hooks belong to units scattered in memory: one a few slots ahead starts loading, and its parts
                // a step nearer each turn.
                if (i + HookAhead < end) Prefetch.Lines(slots[i + HookAhead]);
                if (i + HookAhead / 2 < end) LoadAhead(i + HookAhead / 2, deeper: false);
                if (i + 1 < end) LoadAhead(i + 1, deeper: true);
                // One hook that throws is logged and the others still run.
                try { slots[i]?.Tick(scaledDelta, unscaledDelta); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        finally
        {
            running = false;
            if (holes > 0) Compact();
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            var t = slots[read];
            if (t is null) continue;
            t.TickSlot = write;
            kinds[write] = kinds[read];
            slots[write++] = t;
        }
        Array.Clear(slots, write, count - write);
        Array.Clear(kinds, write, count - write);
        count = write;
        holes = 0;
    }

    /// <summary>Drops every hook (the battle is left).</summary>
    internal void Clear()
    {
        for (int i = 0; i < count; i++)
            if (slots[i] is { } t) t.TickSlot = -1;
        Array.Clear(slots, 0, count);
        Array.Clear(kinds, 0, count);
        count = 0;
        holes = 0;
    }
}
