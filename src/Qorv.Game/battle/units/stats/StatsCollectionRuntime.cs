/*
 * Holds one unit's stats and passes modifier, refresh and level-scaling calls on to them by stat
 * type. CreateStat makes both arrays on first use and fills them together with the count; single
 * lookups read the array indexed by type, while whole-table walks follow the creation order up to
 * the count. Calls that add, remove, clear, refresh or scale go through TryGetAbility, which finds
 * the stat and checks that it supports the operation. Modifier edits refresh the stat only when
 * asked, so a caller can make several edits and refresh once afterwards.
 */
using Qorv.Engine.Diagnostics;
using Qorv.App;

namespace Qorv.Battle.Units;

/// <summary>
/// One unit's stat table. Stats sit in an array indexed by stat type; a second array keeps the order they
/// were created in, which is the order of every walk over the table.
/// </summary>
public class StatsCollectionRuntime
{
    private BaseStat?[]? stats;
    /// <summary>
    /// Only the first count entries are valid. While this is null the count is 0, so StatTypes
    /// gives an empty span and the walks do nothing.
    /// </summary>
    private StatType[]? createdOrder;
    private int count;

    public virtual void ConfigureStats() { }

    public int Count => count;

    /// <summary>The stat types held, in the order they were created.</summary>
    public ReadOnlySpan<StatType> StatTypes => createdOrder.AsSpan(0, count);

    public bool ContainStat(StatType statType) => GetStat(statType) != null;

    /// <summary>
    /// The index test comes before the cast, so a value outside the enumeration gives null, as a
    /// type not held does.
    /// </summary>
    public BaseStat? GetStat(StatType statType) =>
        stats != null && StatTypeSet.IsIndex(statType) ? stats[(int)statType] : null;

    /// <summary>
    /// Null means either that the type is not held or that its stat is of another class.
    /// </summary>
    public T? GetStat<T>(StatType statType) where T : BaseStat => GetStat(statType) as T;

    /// <summary>A second stat of a type already held is an error, as is a type outside the enumeration.</summary>
    public T CreateStat<T>(StatType statType) where T : BaseStat, new()
    {
        if (!StatTypeSet.IsIndex(statType))
            throw new ArgumentOutOfRangeException(nameof(statType), statType, "Unknown stat type");
        stats ??= new BaseStat?[StatTypeSet.Count];
        createdOrder ??= new StatType[StatTypeSet.Count];
        if (stats[(int)statType] != null)
            throw new ArgumentException("An item with the same key has already been added. Key: " + statType);
        // The type is assigned after T's constructor has run, so that constructor cannot rely on
        // it.
        var stat = new T { type = statType };
        stats[(int)statType] = stat;
        // With two stats held, the third goes to index 2 and the count becomes 3. Each type enters
        // once, so the array cannot overflow.
        createdOrder[count++] = statType;
        return stat;
    }

    /// <summary>
    /// A type held as a class other than T is not replaced: the lookup gives null and CreateStat
    /// then throws for the duplicate.
    /// </summary>
    public T CreateOrGetStat<T>(StatType statType) where T : BaseStat, new() =>
        GetStat<T>(statType) ?? CreateStat<T>(statType);

    /// <summary>Empties the table; an owner starting over clears the modifiers first.</summary>
    public void ClearStats()
    {
        // The arrays are kept for reuse. Old entries remain in the creation order, but a count of
        // 0 puts them out of reach.
        if (stats != null) Array.Clear(stats);
        count = 0;
    }

    public void AddStatModifier(StatType target, StatModifier mod, bool update = false)
    {
        if (!TryGetAbility(target, out IStatModifiable? stat,
                "[BaseStats] Trying to add Stat Modifier to ",
                ", but BaseStats does not contain that stat",
                "[BaseStats] Trying to add Stat Modifier to non modifiable stat ")) return;
        stat.AddModifier(mod);
        if (update) stat.UpdateModifiers();
    }

    /// <summary>Room for one more modifier on that stat, when it is held and takes modifiers.</summary>
    public void ReserveStatModifier(StatType target) => GetStat<StatModifiable>(target)?.ReserveModifier();

    public void RemoveStatModifier(StatType target, StatModifier mod, bool update = false)
    {
        if (!TryGetAbility(target, out IStatModifiable? stat,
                "[BaseStats] Trying to remove Stat Modifier from ",
                ", but BaseStatCollection does not contain that stat",
                "[BaseStats] Trying to remove Stat Modifier from non modifiable stat ")) return;
        stat.RemoveModifier(mod);
        if (update) stat.UpdateModifiers();
    }

    public void ClearStatModifier(StatType target, bool update = false)
    {
        if (!TryGetAbility(target, out IStatModifiable? stat,
                "[BaseStats] Trying to clear Stat Modifiers from ",
                ", but BaseStatCollection does not contain that stat",
                "[BaseStats] Trying to clear Stat Modifiers from non modifiable stat ")) return;
        stat.ClearModifiers();
        if (update) stat.UpdateModifiers();
    }

    public void ClearStatModifiers(bool update = false)
    {
        // A held stat that takes no modifiers logs a warning and the walk goes on to the next.
        for (int i = 0; i < count; i++) ClearStatModifier(createdOrder![i], update);
    }

    public void UpdateStatModifer(StatType target)
    {
        if (!TryGetAbility(target, out IStatModifiable? stat,
                "[BaseStats] Trying to Update Stat Modifiers for ",
                ", but BaseStatCollection does not contain that stat",
                "[BaseStats] Trying to Update Stat Modifiers for a non modifiable stat ")) return;
        stat.UpdateModifiers();
    }

    public void UpdateStatModifiers()
    {
        for (int i = 0; i < count; i++) UpdateStatModifer(createdOrder![i]);
    }

    public void ScaleStat(StatType target, int level)
    {
        if (!TryGetAbility(target, out IStatScalable? stat,
                "[BaseStats] Trying to Scale Stat for ",
                ", but BaseStatCollection does not contain that stat",
                "[BaseStats] Trying to Scale Stat with a non scalable stat ")) return;
        stat.ScaleStat(level);
    }

    public void ScaleStatCollection(int level)
    {
        for (int i = 0; i < count; i++) ScaleStat(createdOrder![i], level);
    }

    // Misuse writes one line and changes nothing.
    private bool TryGetAbility<T>(StatType target, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? ability,
        string missingOpening, string missingClosing, string lackingOpening) where T : class
    {
        var stat = GetStat(target);
        if (stat == null)
        {
            ability = null;
            Log.Warning(missingOpening + Quoted(target) + missingClosing);
            return false;
        }
        // The message is joined only on failure, so a successful call builds no string. A missing
        // TurnRate in ScaleStat logs: [BaseStats] Trying to Scale Stat for "TurnRate", but
        // BaseStatCollection does not contain that stat.
        ability = stat as T;
        if (ability == null)
        {
            Log.Warning(lackingOpening + Quoted(target));
            return false;
        }
        return true;
    }

    private static string Quoted(StatType type) => "\"" + type + "\"";
}
