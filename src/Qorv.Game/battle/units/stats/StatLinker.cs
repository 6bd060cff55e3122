
namespace Qorv.Battle.Units;

/// <summary>Passes part of another stat's value on; its holder re-sums when the linked stat changes.</summary>
public abstract class StatLinker : IStatValueChange
{
    public StatAttribute? LinkedStat { get; }

    public virtual event EventHandler? OnValueChange;

    protected StatLinker(StatAttribute? linkedStat)
    {
        LinkedStat = linkedStat;
        if (linkedStat != null) linkedStat.OnValueChange += OnLinkedValueChange;
    }

    public abstract float Value { get; }

    private void OnLinkedValueChange(object? sender, EventArgs e) => OnValueChange?.Invoke(this, EventArgs.Empty);
}

/// <summary>A share of the linked value: value x ratio.</summary>
public class StatLinkerPercent : StatLinker
{
    public float ratio;

    public StatLinkerPercent(StatAttribute? linkedStat, float ratio) : base(linkedStat) => this.ratio = ratio;

    public override float Value => LinkedStat == null ? 0f : LinkedStat.StatValue * ratio;
}

/// <summary>Every <see cref="valueLink"/> points of the linked stat give <see cref="valueEarn"/> points.</summary>
public class StatLinkerRaw : StatLinker
{
    public float valueLink;
    public float valueEarn;

    public StatLinkerRaw(StatAttribute? linkedStat, float valueLink, float valueEarn) : base(linkedStat)
    {
        this.valueLink = valueLink;
        this.valueEarn = valueEarn;
    }

    // A step of 0 would make the stat infinite or NaN; such a link gives nothing.
    public override float Value =>
        LinkedStat == null || valueLink == 0f ? 0f : LinkedStat.StatValue / valueLink * valueEarn;
}
