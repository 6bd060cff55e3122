
namespace Qorv.Battle.Units;

/// <summary>A stat with a current value below its maximum: health.</summary>
public class StatVital : StatAttribute, IStatCurrentValueChange
{
    protected float statCurrentValue;

    public virtual event EventHandler? OnCurrentValueChange;

    /// <summary>
    /// Reads clamp the stored value into [0, max] (a maximum that dropped pulls it down) without raising
    /// anything. Writers keep their values in range themselves.
    /// </summary>
    public float StatCurrentValue
    {
        get
        {
            float max = StatValue;
            if (statCurrentValue > max) statCurrentValue = max;
            else if (statCurrentValue < 0f) statCurrentValue = 0f;
            return statCurrentValue;
        }
        set
        {
            if (statCurrentValue == value) return;
            statCurrentValue = value;
            TriggerCurrentValueChange();
        }
    }

    public void SetCurrentValueToMax()
    {
        float max = StatValue;
        if (statCurrentValue == max) return;
        statCurrentValue = max;
        TriggerCurrentValueChange();
    }

    public void TriggerCurrentValueChange() => OnCurrentValueChange?.Invoke(this, EventArgs.Empty);
}
