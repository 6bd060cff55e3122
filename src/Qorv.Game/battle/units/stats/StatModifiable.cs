
namespace Qorv.Battle.Units;

/// <summary>A stat with modifiers. Their total is only worked out by <see cref="UpdateModifiers"/>.</summary>
public class StatModifiable : BaseStat, IStatModifiable, IStatValueChange
{
    // One handler per stat, so adding a modifier subscribes without making a new delegate.
    private readonly SubscribedList<StatModifier> statMods;
    protected float statModValue;

    public StatModifiable() => statMods = new SubscribedList<StatModifier>(OnModifierValueChange);

    public virtual event EventHandler? OnValueChange;

    /// <summary>Capped on every read: base, level and linker parts plus all modifiers together.</summary>
    public override float StatValue => StatConfigs.ValidStat(type, StatBaseValue + statModValue);

    public virtual float StatModifierValue => statModValue;

    /// <summary>The modifiers in the order they were added.</summary>
    public IReadOnlyList<StatModifier> Modifiers => statMods.Items;

    public virtual void AddModifier(StatModifier mod) => statMods.Add(mod);

    public virtual void RemoveModifier(StatModifier mod) => statMods.Remove(mod);

    /// <summary>Makes room for one more modifier now, so adding it later grows nothing.</summary>
    public void ReserveModifier() => statMods.Items.EnsureCapacity(statMods.Items.Count + 1);

    /// <summary>Keeps the old total until the next <see cref="UpdateModifiers"/>.</summary>
    public virtual void ClearModifiers() => statMods.Clear();

    /// <summary>
    /// Applies the groups in ascending order, each group at its first modifier in list order. Instead of
    /// sorting, each pass picks the next larger order, so nothing is allocated and ties keep list order.
    /// </summary>
    public virtual void UpdateModifiers()
    {
        statModValue = 0f;
        var mods = statMods.Items;
        int count = mods.Count;
        bool anyBefore = false;
        int lastOrder = 0;
        while (true)
        {
            int first = -1;
            int order = 0;
            for (int i = 0; i < count; i++)
            {
                int o = mods[i].Order;
                if (anyBefore && o <= lastOrder) continue;
                if (first < 0 || o < order)
                {
                    first = i;
                    order = o;
                }
            }
            if (first < 0) break;

            float sum = 0f;
            float best = -float.MaxValue;
            for (int i = first; i < count; i++)
            {
                var mod = mods[i];
                if (mod.Order != order) continue;
                if (mod.stacks) sum += mod.Value;
                else if (mod.Value > best) best = mod.Value;
            }
            float groupValue = sum > best ? sum : best;
            float running = StatBaseValue + statModValue;
            statModValue += mods[first].ApplyModifier(running, groupValue);

            anyBefore = true;
            lastOrder = order;
        }
        TriggerValueChange();
    }

    public virtual void TriggerValueChange() => OnValueChange?.Invoke(this, EventArgs.Empty);

    private void OnModifierValueChange(object? sender, EventArgs e) => UpdateModifiers();
}
