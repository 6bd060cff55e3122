using Qorv.App;

namespace Qorv.Meta.Shop;

/// <summary>Offer kinds of the shop.</summary>
public enum OfferType
{
    StarterPack = 0, FirstPurchase = 1, LimitedStage = 7, LimitedWatchXAds = 8, LimitedLogin = 9,
    LimitedOwnerXWeapon = 10, LimitedOwnerXArtifact = 11,
}

/// <summary>Tabs of the shop window.</summary>
public enum ShopTabs { None = -1, BlackMarket = 0, Gacha = 1, Gem = 2, Stamina = 3, Gold = 4, GachaSkill = 5, OfferTrialMode = 6 }

public enum GrowthFundType { None = -1, Account = 0, Mastery = 1, World1 = 2, World2 = 3, Weapon = 4, Artifact = 5 }

/// <summary>
/// The shop. Not built yet: it has no packs, so nothing resets on a new day, no limited offer runs, no pack can
/// have been bought and the automatic offer screens have nothing to open.
/// </summary>
public sealed class ShopState
{
    /// <summary>Whether the starter pack may pop up; a battle clears it when its manager is switched off.</summary>
    public bool isShowStarterPack;

    /// <summary>The running limited offer kind; -1, none runs.</summary>
    public int CheckLimitedOffersRunning() => -1;

    public void CheckReset() { }

    public void SetTimeResetPack() { }

    /// <summary>Opens the automatic offer screens.</summary>
    public void ShowAutoOffer() { }

    /// <summary>Whether the limited pack of an offer kind was bought.</summary>
    public bool IsPurchasedLimitedPack(OfferType offerType) => false;
}

/// <summary>The shop by its static name, for its callers: each call goes to <see cref="GameServices.Current"/>'s shop.</summary>
public static class ShopService
{
    public static int CheckLimitedOffersRunning() => GameServices.Current.Shop.CheckLimitedOffersRunning();

    public static void CheckReset() => GameServices.Current.Shop.CheckReset();

    public static void SetTimeResetPack() => GameServices.Current.Shop.SetTimeResetPack();

    public static void ShowAutoOffer() => GameServices.Current.Shop.ShowAutoOffer();

    public static bool IsPurchasedLimitedPack(OfferType offerType) => GameServices.Current.Shop.IsPurchasedLimitedPack(offerType);
}
