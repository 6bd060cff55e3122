using Qorv.App;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>Every text the common popups and shared widgets ask for, by category and key.</summary>
public static class WidgetTextKeys
{
    public static readonly IReadOnlyList<(string Category, string Key)> Fixed = new[]
    {
        ("localize", "free"), ("localize", "notification"), ("localize", "cancel"), ("localize", "confirm"),
        ("localize", "close"), ("localize", "ok"), ("localize", "combine"), ("localize", "max"), ("localize", "recycle"),
        ("localize", "you_earn"), ("localize", "claim"), ("localize", "random_card"), ("localize", "done"),
        ("common", "loading_scene"), ("common", "not_enough_currency"), ("common", "max_level"),
    };

    /// <summary>The fixed texts and the name and description of every random card type.</summary>
    public static IEnumerable<(string Category, string Key)> All()
    {
        foreach (var key in Fixed) yield return key;
        foreach (var card in Enum.GetValues<CardType>())
        {
            var (category, name, desc) = PopupTexts.InfoKeys(ResourceType.Card, (int)card);
            yield return (category, name);
            yield return (category, desc);
        }
    }
}
