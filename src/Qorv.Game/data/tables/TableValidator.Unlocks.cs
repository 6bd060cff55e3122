using Qorv.Meta.Unlocks;

namespace Qorv.Data;

// The unlock table: every feature with an unlock rule has its row and no row names a feature without one (the
// reader itself refuses an unknown unlock type).
public sealed partial class TableValidator
{
    private void CheckFeatureUnlocks()
    {
        if (_read.GetValueOrDefault(UnlockState.TablePath) is not UnlockFeatureCollection unlocks) return;
        foreach (var feature in Enum.GetValues<Feature>())
            if (UnlockFeatureFactory.Get(feature) is not null && unlocks.GetData(feature) is null)
                Error(unlocks.Source?.File ?? unlocks.TableName + ".csv", 1, 1, $"feature {feature} has an unlock rule but no row");
        for (int i = 0; i < unlocks.dataGroups.Length; i++)
            if (UnlockFeatureFactory.Get(unlocks.dataGroups[i].feature) is null)
                RowError(unlocks, i, "feature", $"feature {unlocks.dataGroups[i].feature} has no unlock rule, so its row is never read");
    }
}
