
namespace Qorv.Battle.Units;

// The abilities a stat may have; table operations look them up here, so a plain stat is reported, not failed.
// Modifiers and linkers are value-change sources too, so a stat can follow them.

public interface IStatValueChange
{
    event EventHandler? OnValueChange;
}

public interface IStatModifiable
{
    float StatModifierValue { get; }
    void AddModifier(StatModifier mod);
    void RemoveModifier(StatModifier mod);
    void ClearModifiers();
    void UpdateModifiers();
}

public interface IStatScalable
{
    void ScaleStat(int level);
}

public interface IStatLinkable
{
    float StatLinkerValue { get; }
    void AddLinker(StatLinker linker);
    void RemoveLinker(StatLinker linker);
    void ClearLinkers();
    void UpdateLinkers();
}

public interface IStatCurrentValueChange
{
    event EventHandler? OnCurrentValueChange;
}
