
namespace Qorv.Battle.Units;

/// <summary>
/// One contribution to a stat. Modifiers of the same <see cref="Order"/> form a group: stacking values add up,
/// non-stacking ones keep only the largest, and the larger of those two results is applied.
/// A modifier may be held by several stats; it does not know them.
/// </summary>
public abstract class StatModifier : IStatValueChange
{
    private float value;
    public bool stacks = true;

    /// <summary>Raised when <see cref="Value"/> actually changes; every holding stat recomputes.</summary>
    public event EventHandler? OnValueChange;

    protected StatModifier() { }
    protected StatModifier(float value) => this.value = value;
    protected StatModifier(float value, bool stacks)
    {
        this.value = value;
        this.stacks = stacks;
    }

    public float Value
    {
        get => value;
        set
        {
            if (this.value == value) return;
            this.value = value;
            OnValueChange?.Invoke(this, EventArgs.Empty);
        }
    }

    public abstract int Order { get; }

    /// <summary>The group's contribution, given the stat's value so far and the group's combined value.</summary>
    public abstract float ApplyModifier(float statValue, float modValue);
}

public class StatModBasePercent : StatModifier
{
    public StatModBasePercent() { }
    public StatModBasePercent(float value) : base(value) { }
    public StatModBasePercent(float value, bool stacks) : base(value, stacks) { }
    public override int Order => 1;
    public override float ApplyModifier(float statValue, float modValue) => modValue / 100f * statValue;
}

public class StatModBaseAdd : StatModifier
{
    public StatModBaseAdd() { }
    public StatModBaseAdd(float value) : base(value) { }
    public StatModBaseAdd(float value, bool stacks) : base(value, stacks) { }
    public override int Order => 2;
    public override float ApplyModifier(float statValue, float modValue) => modValue;
}

public class StatModTotalPercent : StatModifier
{
    public StatModTotalPercent() { }
    public StatModTotalPercent(float value) : base(value) { }
    public StatModTotalPercent(float value, bool stacks) : base(value, stacks) { }
    public override int Order => 3;
    public override float ApplyModifier(float statValue, float modValue) => modValue / 100f * statValue;
}

public class StatModTotalAdd : StatModifier
{
    public StatModTotalAdd() { }
    public StatModTotalAdd(float value) : base(value) { }
    public StatModTotalAdd(float value, bool stacks) : base(value, stacks) { }
    public override int Order => 4;
    public override float ApplyModifier(float statValue, float modValue) => modValue;
}
