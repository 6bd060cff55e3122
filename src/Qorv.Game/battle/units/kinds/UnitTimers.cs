using Qorv.Battle.Abilities;

namespace Qorv.Battle.Units;

/// <summary>
/// A unit's delayed calls on game time (or real time), bound to the unit: <see cref="Clear"/> at its disable
/// drops every pending call, so none fires on a unit that has left. Stepped by the battle's frame hooks
/// while something is pending; allocation-free once its list has grown.
/// </summary>
public sealed class UnitTimers : IAbilityTick
{
    private readonly List<(float Left, Action Call, bool Unscaled)> pending = new(4);

    public int TickSlot { get; set; } = -1;

    public int Count => pending.Count;

    public void After(float seconds, Action call, bool unscaled = false)
    {
        pending.Add((seconds, call, unscaled));
        AbilityRunner.Frame.Add(this);
    }

    public void Clear()
    {
        pending.Clear();
        AbilityRunner.Frame.Remove(this);
    }

    public void Tick(float scaledDelta, float unscaledDelta)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var (left, call, unscaled) = pending[i];
            left -= unscaled ? unscaledDelta : scaledDelta;
            if (left > 1e-6f)
            {
                pending[i] = (left, call, unscaled);
                continue;
            }
            pending.RemoveAt(i--);
            call();
        }
        if (pending.Count == 0) AbilityRunner.Frame.Remove(this);
    }
}
