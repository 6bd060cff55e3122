using Qorv.Data;
using Qorv.Engine.Storage;

namespace Qorv.Meta.Unlocks;

public class PlayerUnlockFeatureData
{
    /// <summary>Features whose announcement window was opened (always true).</summary>
    public Dictionary<Feature, bool> featureDict = new();
    /// <summary>Features unlocked but not announced yet, in the order they unlocked.</summary>
    public List<Feature> listFeatureQueue = new();
}

/// <summary>
/// Which unlocked features were announced and which wait for their announcement. Whether a feature is unlocked
/// is never stored. Every change saves the record and flushes the store, so an announcement is never shown twice.
/// </summary>
public sealed class PlayerUnlockFeature : DataPlayerBase<PlayerUnlockFeatureData>
{
    public PlayerUnlockFeature() => type = DataPlayerType.PlayerUnlockFeature;

    protected override bool SaveDefaultsAtOnce => true;

    protected override void OnDataReplaced()
    {
        data.featureDict ??= new();
        data.listFeatureQueue ??= new();
    }

    public IReadOnlyList<Feature> GetQueueFeature() => data.listFeatureQueue;

    public bool IsShowedUnlockFeature(Feature feature) => data.featureDict.GetValueOrDefault(feature);

    /// <summary>Queues a feature unless it was announced or is queued already.</summary>
    public void AddQueueFeature(Feature feature)
    {
        if (IsShowedUnlockFeature(feature) || data.listFeatureQueue.Contains(feature)) return;
        data.listFeatureQueue.Add(feature);
        SaveAndFlush();
    }

    /// <summary>Marks a feature announced and takes it out of the queue.</summary>
    public void AddFeatureShowed(Feature feature)
    {
        bool added = data.featureDict.TryAdd(feature, true);
        bool queued = data.listFeatureQueue.Remove(feature);
        if (added || queued) SaveAndFlush();
    }

    private void SaveAndFlush()
    {
        Save();
        Prefs.Save();
    }
}
