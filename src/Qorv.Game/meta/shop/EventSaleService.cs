using Qorv.App;

namespace Qorv.Meta.Shop;

/// <summary>The remote event sale. Not built yet: without remote configuration it never runs.</summary>
public sealed class EventSaleState
{
    public bool IsEventRunning() => false;

    public bool CanPurchase() => false;
}

/// <summary>The event sale by its static name: calls go to <see cref="GameServices.Current"/>'s event sale.</summary>
public static class EventSaleService
{
    public static bool IsEventRunning() => GameServices.Current.EventSale.IsEventRunning();

    public static bool CanPurchase() => GameServices.Current.EventSale.CanPurchase();
}
