using Qorv.Data;

namespace Qorv.Meta.Unlocks;

/// <summary>A row of the unlock table: when a feature opens, whether it is announced, its icon and its home button.</summary>
public class UnlockFeatureConfigData
{
    public Feature feature;
    public UnlockFeatureType unlockType;
    /// <summary>An account level, or a campaign stage id.</summary>
    public int unlockValue;
    public bool canShowUnlock;
    /// <summary>The icon's sprite under "IconFeature/".</summary>
    public string sprite = "";
    /// <summary>The home-screen object (a name or a path of names) the announced icon flies to.</summary>
    public string nameObject = "";
}

/// <summary>"Configs/feature/unlock_feature/unlock_feature_collection": a row for each feature with an unlock rule.</summary>
public sealed class UnlockFeatureCollection : DataCollection<UnlockFeatureConfigData>
{
    private Dictionary<Feature, UnlockFeatureConfigData>? byFeature;

    /// <summary>The first row of the feature, or null.</summary>
    public UnlockFeatureConfigData? GetData(Feature feature)
    {
        if (byFeature is null)
        {
            byFeature = new Dictionary<Feature, UnlockFeatureConfigData>();
            foreach (var row in dataGroups) byFeature.TryAdd(row.feature, row);
        }
        return byFeature.GetValueOrDefault(feature);
    }
}
