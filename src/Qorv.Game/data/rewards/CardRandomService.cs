using Qorv.App;

namespace Qorv.Data;

/// <summary>Draws of random-card rewards: one weighted row of the card type's table, at its lowest rarity.</summary>
public static partial class CardRandomService
{
    private static readonly Dictionary<CardType, RandomCardCollection> cardTypeDict = new();

    /// <summary>The kind, id and rarity of one draw.</summary>
    public static (ResourceType kind, int id, Rarity rarity) Draw(CardType cardType)
    {
        var table = GetCollection(cardType);
        if (table.dataGroups.Length == 0)
            throw new InvalidOperationException("Random card table without rows: " + cardType);
        var index = Utils.Choose(table.Rates);
        var kind = Utils.GetResourceTypeFromCardId((int)cardType);
        var id = table.dataGroups[index].id;
        return (kind, id, GameServices.Current.LowestRarity(kind, id));
    }

    private static RandomCardCollection GetCollection(CardType cardType)
    {
        if (cardTypeDict.TryGetValue(cardType, out var table)) return table;
        table = LoadResourceController.GetRandomCardCollection<RandomCardCollection>((int)cardType)
            ?? throw new InvalidOperationException("No random card table for " + cardType);
        cardTypeDict[cardType] = table;
        return table;
    }

    /// <summary>Forget the loaded tables (a new asset store in tests and tools).</summary>
    public static void ClearCache() => cardTypeDict.Clear();
}
