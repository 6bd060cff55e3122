using Qorv.App;

namespace Qorv.Meta.Shop;

/// <summary>The shop's offer conditions. Not built yet: with no offer rows, no offer is on sale.</summary>
public sealed class OfferState
{
    public bool OfferIsValid(OfferType offerType) => false;
}

/// <summary>The offer conditions by their static name: calls go to <see cref="GameServices.Current"/>'s offers.</summary>
public static class ConditionService
{
    public static bool OfferIsValid(OfferType offerType) => GameServices.Current.Offers.OfferIsValid(offerType);
}
