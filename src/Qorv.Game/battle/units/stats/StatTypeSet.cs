using Qorv.App;

namespace Qorv.Battle.Units;

/// <summary>Every <see cref="StatType"/> member in ascending value order, and the size of tables indexed by it.</summary>
public static class StatTypeSet
{
    public static readonly StatType[] All = Enum.GetValues<StatType>();

    /// <summary>Length of an array indexed by stat type (members run 0 to the largest without gaps).</summary>
    public static readonly int Count = (int)All[^1] + 1;

    public static bool IsIndex(StatType type) => (uint)type < (uint)Count;
}
