using Qorv.App;
using Qorv.Data;
using Qorv.Engine.Diagnostics;

namespace Qorv.Meta.Unlocks;

/// <summary>
/// The unlock table and the announcements. At its first use (the first unlock check anywhere, or either call) it
/// loads the table, notes the announced features in row order and queues those already unlocked; after that the
/// account's level changes and every home opening queue newly unlocked ones, and the home's follow-up announces
/// the queue, one window per feature, each marked announced as soon as its window is asked for.
/// </summary>
public sealed class UnlockState
{
    public const string TablePath = "Configs/feature/unlock_feature/unlock_feature_collection";

    private UnlockFeatureCollection? collection;
    private readonly List<UnlockFeatureConfigData> listFeatureCanShow = new();
    private readonly HashSet<Feature> reported = new();
    private bool started;

    private static PlayerUnlockFeature Record => DataPlayer.GetModule<PlayerUnlockFeature>();

    /// <summary>The unlock table; the first read starts the service.</summary>
    public UnlockFeatureCollection UnlockFeatureCollection
    {
        get
        {
            Start();
            return collection!;
        }
    }

    /// <summary>Rows announced once their feature unlocks, in table order.</summary>
    public IReadOnlyList<UnlockFeatureConfigData> ListFeatureCanShow
    {
        get
        {
            Start();
            return listFeatureCanShow;
        }
    }

    public UnlockFeatureConfigData? GetConfig(Feature feature) => UnlockFeatureCollection.GetData(feature);

    private void Start()
    {
        if (started) return;
        started = true;
        try
        {
            collection = LoadResourceController.GetUnlockFeatureCollection<UnlockFeatureCollection>();
        }
        catch (Qorv.CsvTools.CsvException ex)
        {
            // A table that does not read (an unknown unlock type, a bad cell) locks every feature, said once.
            Log.Exception(ex);
            Log.Error("Data error: the unlock table does not read (" + TablePath + "); every feature stays locked");
            reported.UnionWith(Enum.GetValues<Feature>());
        }
        collection ??= new UnlockFeatureCollection();
        foreach (var row in collection.dataGroups)
            if (row.canShowUnlock) listFeatureCanShow.Add(row);
        QueueUnlockFeature();
    }

    /// <summary>Queues every announced feature that is unlocked now and was neither announced nor queued.</summary>
    public void QueueUnlockFeature()
    {
        var record = Record;
        foreach (var row in ListFeatureCanShow)
            if (UnlockFeatureFactory.Get(row.feature)?.IsUnlockFeature() == true)
                record.AddQueueFeature(row.feature);
    }

    /// <summary>Asks for one announcement window per queued feature, in queue order, and empties the queue.</summary>
    public void ShowUnlockFeature()
    {
        Start();
        var record = Record;
        while (record.GetQueueFeature().Count > 0)
        {
            var feature = record.GetQueueFeature()[0];
            GameServices.Current.ShowUnlockFeatureWindow(feature);
            record.AddFeatureShowed(feature);
        }
    }

    /// <summary>Logs a fault of the unlock table once per feature; the feature stays locked. Always false.</summary>
    internal bool ReportDataError(Feature feature, string fault)
    {
        if (reported.Add(feature)) Log.Error("Data error: feature " + feature + " " + fault + " (" + TablePath + "); it stays locked");
        return false;
    }
}

/// <summary>The unlock announcements by their static name: calls go to <see cref="GameServices.Current"/>'s unlocks.</summary>
public static class UnlockFeatureService
{
    private static UnlockState State => GameServices.Current.Unlocks;

    public static UnlockFeatureCollection UnlockFeatureCollection => State.UnlockFeatureCollection;

    public static IReadOnlyList<UnlockFeatureConfigData> listFeatureCanShow => State.ListFeatureCanShow;

    public static void QueueUnlockFeature() => State.QueueUnlockFeature();

    public static void ShowUnlockFeature() => State.ShowUnlockFeature();
}
