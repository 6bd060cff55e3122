using System.Globalization;
using System.Text;
using Qorv.App;

namespace Qorv.UI;

/// <summary>Text rules of the common popups.</summary>
public static class PopupTexts
{
    /// <summary>
    /// The info panel's body: the message split on the two characters backslash and "n" (authored texts
    /// carry them escaped), each segment on its own line. Real line breaks stay inside their segment.
    /// </summary>
    public static string InfoBody(string? message)
    {
        var sb = new StringBuilder((message?.Length ?? 0) + 8);
        foreach (var segment in (message ?? "").Split("\\n")) sb.Append(segment).Append('\n');
        return sb.ToString();
    }

    /// <summary>Localization category and key of a card's or a currency's name and description.</summary>
    public static (string category, string nameKey, string descKey) InfoKeys(ResourceType type, int id) => type switch
    {
        ResourceType.Card => ("card", "card_" + Num(id), "desc_card_" + Num(id)),
        ResourceType.Money => ("currency", Utils.ToUnderScoreCase(((MoneyType)id).ToString()), "desc_money_" + Num(id)),
        _ => ("", "", ""),
    };

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
