using System.Globalization;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Localization;
using Qorv.Meta.Inventory;

namespace Qorv.Meta.Unlocks;

/// <summary>
/// The unlock rule of one feature, keyed by its <see cref="Feature"/>. Nothing is stored: the answer is worked out
/// anew from the account level or the campaign's furthest map at every call, so it follows the records as they are.
/// A feature the table lacks, or a row whose type is unknown, stays locked (one logged data error per feature).
/// </summary>
public abstract class BaseUnlockFeature : DataWithOption<Feature>
{
    /// <summary>The table row of this feature, looked up anew at each read.</summary>
    public UnlockFeatureConfigData? Config => GameServices.Current.Unlocks.GetConfig(type);

    public UnlockFeatureType UnlockType => Config?.unlockType ?? UnlockFeatureType.LevelAccount;

    public int UnlockValue => Config?.unlockValue ?? 0;

    public virtual bool IsUnlockFeature()
    {
        var unlocks = GameServices.Current.Unlocks;
        if (unlocks.GetConfig(type) is not { } row)
        {
            unlocks.ReportDataError(type, "has no row in the unlock table");
            return false;
        }
        return row.unlockType switch
        {
            UnlockFeatureType.LevelAccount => AccountService.GetLevel() >= row.unlockValue,
            UnlockFeatureType.Campaign => CurrentStageId() >= row.unlockValue,
            _ => unlocks.ReportDataError(type, "has the unknown unlock type " + ((int)row.unlockType).ToString(CultureInfo.InvariantCulture)),
        };
    }

    /// <summary>The stage id of the furthest campaign map reached (not necessarily passed).</summary>
    public static int CurrentStageId()
    {
        int world = CampaignService.GetHighestWorldId();
        return Utils.GetStageId(world, CampaignService.GetHighestMapId(world));
    }

    /// <summary>What the player must reach, in their language ("" with a logged data error when the row is missing or unknown).</summary>
    public string GetMessageRequire()
    {
        var unlocks = GameServices.Current.Unlocks;
        var row = unlocks.GetConfig(type);
        switch (row?.unlockType)
        {
            case UnlockFeatureType.Campaign:
                var (world, map) = Utils.GetWorldMap(row.unlockValue);
                return Format(TextKeys.Common.RequirePassStage, world + 1, map + 1);
            case UnlockFeatureType.LevelAccount:
                return Format(TextKeys.Common.RequireLevel, row.unlockValue);
            case null:
                unlocks.ReportDataError(type, "has no row in the unlock table");
                return "";
            default:
                unlocks.ReportDataError(type, "has the unknown unlock type " + ((int)row.unlockType).ToString(CultureInfo.InvariantCulture));
                return "";
        }
    }

    private static string Format(string key, params object[] values) =>
        string.Format(CultureInfo.InvariantCulture, GameServices.Current.Localize(TextKeys.Common.Category, key), values);
}

public sealed class TrialModeUnlockFeature : BaseUnlockFeature { public TrialModeUnlockFeature() => type = Feature.TrialMode; }

public sealed class SkillRelicUnlockFeature : BaseUnlockFeature { public SkillRelicUnlockFeature() => type = Feature.Skill; }

public sealed class IdleUnlockFeature : BaseUnlockFeature { public IdleUnlockFeature() => type = Feature.Idle; }

public sealed class TalentTreeFeature : BaseUnlockFeature { public TalentTreeFeature() => type = Feature.TalentTree; }

public sealed class PetFeature : BaseUnlockFeature { public PetFeature() => type = Feature.Pet; }

public sealed class TowerFeature : BaseUnlockFeature { public TowerFeature() => type = Feature.Tower; }

public sealed class AllCharacterFeature : BaseUnlockFeature { public AllCharacterFeature() => type = Feature.AllCharacter; }

public sealed class FreeRewardFeature : BaseUnlockFeature { public FreeRewardFeature() => type = Feature.FreeReward; }

public sealed class GrowthFundFeature : BaseUnlockFeature { public GrowthFundFeature() => type = Feature.GrowthFund; }

public sealed class PremiumCardFeature : BaseUnlockFeature { public PremiumCardFeature() => type = Feature.PremiumCard; }

public sealed class BlackMarketFeature : BaseUnlockFeature { public BlackMarketFeature() => type = Feature.BlackMarket; }

public sealed class DailyPackFeature : BaseUnlockFeature { public DailyPackFeature() => type = Feature.DailyPack; }

public sealed class WeeklyPackFeature : BaseUnlockFeature { public WeeklyPackFeature() => type = Feature.WeeklyPack; }

public sealed class MonthlyPackFeature : BaseUnlockFeature { public MonthlyPackFeature() => type = Feature.MonthlyPack; }

/// <summary>The feature registry: <see cref="FactoryGeneric{TKey,TBase}.Get"/> gives null for a feature without a rule.</summary>
public sealed class UnlockFeatureFactory : FactoryGeneric<Feature, BaseUnlockFeature> { }
