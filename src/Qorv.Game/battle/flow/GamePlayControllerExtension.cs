using Qorv.Engine.Timing;

namespace Qorv;

/// <summary>
/// The battle's live units by kind and its per-frame callbacks. The battle manager walks them once a frame;
/// until it exists the developer arena does. Adding and removing are constant time (a unit knows its slot).
/// Main thread only.
/// </summary>
public static class GamePlayControllerExtension
{
    private static readonly Dictionary<CharacterType, List<Character>> live = new();
    private static readonly List<Action> frameCallbacks = new();
    private static readonly List<Character> stepBuffer = new();

    public static void AddCharacter(Character unit)
    {
        if (unit.liveIndex >= 0) return;
        var list = ListOf(unit.type);
        unit.liveIndex = list.Count;
        list.Add(unit);
    }

    public static void RemoveCharacter(Character unit)
    {
        int index = unit.liveIndex;
        if (index < 0) return;
        var list = ListOf(unit.type);
        int last = list.Count - 1;
        if (index <= last && ReferenceEquals(list[index], unit))
        {
            var moved = list[last];
            list[index] = moved;
            moved.liveIndex = index;
            list.RemoveAt(last);
        }
        unit.liveIndex = -1;
    }

    /// <summary>The live units of a kind (the registry's own list: do not change it).</summary>
    public static IReadOnlyList<Character> GetCharacters(CharacterType type) => ListOf(type);

    public static void AddEventUpdate(Action callback) => frameCallbacks.Add(callback);

    public static void RemoveEventUpdate(Action callback) => frameCallbacks.Remove(callback);

    /// <summary>
    /// One battle frame: skill cooldowns, silences and timed effects first (so a cast of this frame counts from
    /// the next one), then every live unit's step, kind by kind, then the per-frame callbacks. Units that leave
    /// or join during the walk are seen from the next frame on.
    /// </summary>
    public static void RunFrame()
    {
        AbilityRunner.Frame.Step(Time.deltaTime, Time.unscaledDeltaTime);
        foreach (var list in live.Values)
        {
            stepBuffer.Clear();
            stepBuffer.AddRange(list);
            for (int i = 0; i < stepBuffer.Count; i++)
            {
                var unit = stepBuffer[i];
                if (unit.liveIndex >= 0) unit.BatchUpdate();
            }
        }
        stepBuffer.Clear();
        for (int i = frameCallbacks.Count - 1; i >= 0; i--)
        {
            if (i < frameCallbacks.Count) frameCallbacks[i]();
        }
    }

    /// <summary>One physics step of the battle: the effect timers that count the physics step.</summary>
    public static void RunPhysicsStep() => AbilityRunner.Physics.Step(Time.fixedDeltaTime, Time.fixedDeltaTime);

    /// <summary>Empties the registry (a battle ends, tests).</summary>
    public static void Clear()
    {
        AbilityRunner.ResetAll();
        foreach (var list in live.Values)
        {
            foreach (var unit in list) unit.liveIndex = -1;
            list.Clear();
        }
        frameCallbacks.Clear();
    }

    private static List<Character> ListOf(CharacterType type)
    {
        if (!live.TryGetValue(type, out var list))
        {
            list = new List<Character>();
            live.Add(type, list);
        }
        return list;
    }
}
