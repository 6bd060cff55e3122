namespace Qorv.Data;

public static partial class CardRandomService
{
    /// <summary>One drawn item: count 1, the lowest rarity of its stats.</summary>
    public static ItemResource GetItem(CardType cardType)
    {
        var (kind, id, rarity) = Draw(cardType);
        return new ItemResource(kind, id, 1, rarity);
    }

    /// <summary>One draw per card type, in order.</summary>
    public static List<ItemResource> GetItems(List<CardType> cardTypes)
    {
        var items = new List<ItemResource>(cardTypes.Count);
        foreach (var cardType in cardTypes) items.Add(GetItem(cardType));
        return items;
    }
}
