using Qorv.App;
using Qorv.Meta.Unlocks;

namespace Qorv.Tools.Content;

internal static partial class ContentGenerator
{
    // ---------------------------------------------------------------- feature unlocks

    // A new player meets the loadout's pieces as the first maps are reached (relics at map 2, pets at map 3), the
    // modes once the campaign has some depth (trials at map 4, the tower at map 6), and the shop's offers one
    // account level at a time over the first ten. Rows are in announcement order; weekly and monthly packs share
    // the daily pack's button and announcement.
    private static readonly (Feature Feature, UnlockFeatureType Type, int Value, bool Announce, string Target)[] Unlocks =
    {
        (Feature.Idle, UnlockFeatureType.LevelAccount, 2, true, "HomePanel/Offers/ButtonIdle"),
        (Feature.FreeReward, UnlockFeatureType.LevelAccount, 2, true, "HomePanel/LimitedOffers/ButtonFreeReward"),
        (Feature.Skill, UnlockFeatureType.Campaign, Utils.GetStageId(0, 1), true, "HomePanel/BottomMenu/ButtonInventory"),
        (Feature.TalentTree, UnlockFeatureType.LevelAccount, 3, true, "HomePanel/BottomMenu/ButtonTalent"),
        (Feature.Pet, UnlockFeatureType.Campaign, Utils.GetStageId(0, 2), true, "HomePanel/BottomMenu/ButtonInventory"),
        (Feature.TrialMode, UnlockFeatureType.Campaign, Utils.GetStageId(0, 3), true, "HomePanel/BottomMenu/ButtonMode"),
        (Feature.DailyPack, UnlockFeatureType.LevelAccount, 4, true, "HomePanel/Offers/ButtonOfferPack"),
        (Feature.WeeklyPack, UnlockFeatureType.LevelAccount, 4, false, "HomePanel/Offers/ButtonOfferPack"),
        (Feature.MonthlyPack, UnlockFeatureType.LevelAccount, 4, false, "HomePanel/Offers/ButtonOfferPack"),
        (Feature.BlackMarket, UnlockFeatureType.LevelAccount, 5, true, "HomePanel/BottomMenu/ButtonShop"),
        (Feature.Tower, UnlockFeatureType.Campaign, Utils.GetStageId(0, 5), true, "HomePanel/BottomMenu/ButtonMode"),
        (Feature.GrowthFund, UnlockFeatureType.LevelAccount, 6, true, "HomePanel/Offers/ButtonGrowthFund"),
        (Feature.PremiumCard, UnlockFeatureType.LevelAccount, 8, true, "HomePanel/Offers/ButtonPremiumCard"),
        (Feature.AllCharacter, UnlockFeatureType.LevelAccount, 10, true, "HomePanel/Offers/ButtonAllCharacter"),
    };

    private static void FeatureUnlocks(string root)
    {
        var table = new CsvTable("feature", "unlock_type", "unlock_value", "can_show_unlock", "sprite", "name_object");
        foreach (var (feature, type, value, announce, target) in Unlocks)
            table.Row(("feature", feature), ("unlock_type", type), ("unlock_value", value), ("can_show_unlock", announce),
                ("sprite", Utils.ToUnderScoreCase(feature.ToString())), ("name_object", target));
        table.Write(root, "Configs/feature/unlock_feature/unlock_feature_collection");
    }
}
