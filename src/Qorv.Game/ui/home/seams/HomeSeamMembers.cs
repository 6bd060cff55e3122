namespace Qorv;

/// <summary>The shop's parts the home screen calls, until the shop exists: nothing is on sale.</summary>
public static class ShopServiceHomeSeams
{
    extension(ShopService)
    {
        /// <summary>Opens the automatic offer screens; with no offer valid there is nothing to open.</summary>
        public static void ShowAutoOffer() { }

        /// <summary>Whether the limited pack of an offer kind was bought; none can be yet.</summary>
        public static bool IsPurchasedLimitedPack(OfferType offerType) => false;
    }
}

/// <summary>The tutorial's start by location, until the guided tutorial exists: no step to start.</summary>
public static class TutorialContainerHomeSeams
{
    extension(TutorialContainer)
    {
        /// <summary>Starts the first open step listed for the location; none is listed yet.</summary>
        public static bool CheckTutorial(Location location)
        {
            TutorialContainer.RaiseCheckRequested(location);
            return false;
        }
    }
}
