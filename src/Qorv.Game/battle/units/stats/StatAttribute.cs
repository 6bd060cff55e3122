
namespace Qorv.Battle.Units;

/// <summary>A modifiable stat whose base also carries a level part and the sum of its linkers.</summary>
public class StatAttribute : StatModifiable, IStatScalable, IStatLinkable
{
    /// <summary>Called on every value change, after <see cref="StatModifiable.OnValueChange"/>.</summary>
    public Action<StatAttribute>? Callback;

    /// <summary>Called after the linker part was re-summed because a linker changed.</summary>
    public Action<StatAttribute>? OnUpdateLinker;

    protected float statLevelValue;
    protected float statLinkerValue;
    private readonly SubscribedList<StatLinker> statLinkers;

    public StatAttribute() => statLinkers = new SubscribedList<StatLinker>(OnLinkerValueChange);

    public override float StatBaseValue
    {
        get => statBaseValue + statLevelValue + statLinkerValue;
        set => statBaseValue = value;
    }

    public override void TriggerValueChange()
    {
        base.TriggerValueChange();
        Callback?.Invoke(this);
    }

    public virtual void ScaleStat(int level)
    {
        statLevelValue = level;
        TriggerValueChange();
    }

    public virtual float StatLinkerValue => statLinkerValue;

    public IReadOnlyList<StatLinker> Linkers => statLinkers.Items;

    public virtual void AddLinker(StatLinker linker) => statLinkers.Add(linker);

    public virtual void RemoveLinker(StatLinker linker) => statLinkers.Remove(linker);

    /// <summary>Keeps the last linker sum until the next <see cref="UpdateLinkers"/>.</summary>
    public virtual void ClearLinkers() => statLinkers.Clear();

    /// <summary>Raises nothing; the linker's owner listens to <see cref="OnUpdateLinker"/>.</summary>
    public virtual void UpdateLinkers()
    {
        var linkers = statLinkers.Items;
        float sum = 0f;
        for (int i = 0; i < linkers.Count; i++) sum += linkers[i].Value;
        statLinkerValue = sum;
    }

    private void OnLinkerValueChange(object? sender, EventArgs e)
    {
        UpdateLinkers();
        OnUpdateLinker?.Invoke(this);
    }
}
