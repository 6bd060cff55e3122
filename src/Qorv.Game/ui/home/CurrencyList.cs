using Qorv.App;

namespace Qorv.UI;

/// <summary>The rows of the all-currency panel: every currency but the battle-only ones.</summary>
public static class CurrencyList
{
    public static readonly IReadOnlyList<MoneyType> Types = Build();

    /// <summary>The row caption's key in "currency": the member name in lower snake case.</summary>
    public static string NameKey(MoneyType type) => Utils.ToUnderScoreCase(type.ToString());

    private static MoneyType[] Build()
    {
        var list = new List<MoneyType>();
        foreach (var type in Enum.GetValues<MoneyType>())
            if (type is not (MoneyType.None or MoneyType.Crystal or MoneyType.Exp or MoneyType.RerollCurrency))
                list.Add(type);
        list.Sort();
        return list.ToArray();
    }
}
