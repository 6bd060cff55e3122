using Qorv.App;

namespace Qorv.Battle.Units;

/// <summary>A plain stat: a base value and nothing else.</summary>
public class BaseStat
{
    public string statName = string.Empty;
    protected float statBaseValue;
    public StatType type;

    public virtual float StatValue => StatBaseValue;

    /// <summary>Writing raises nothing: whoever changes a base after set-up recomputes.</summary>
    public virtual float StatBaseValue
    {
        get => statBaseValue;
        set => statBaseValue = value;
    }
}
