using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Engagement;
using Qorv.Services;

namespace Qorv.Tests.Records;

/// <summary>Collects analytics calls instead of sending them.</summary>
internal sealed class AnalyticsCapture : IAnalyticsBackend, IAttributionBackend
{
    public readonly List<(string Name, Dictionary<string, object> Parameters)> Events = new();
    public readonly Dictionary<string, string> Properties = new();
    public readonly List<(string Name, Dictionary<string, string> Values)> Attributions = new();

    public void LogAttribution(string name, IReadOnlyDictionary<string, string> values) => Attributions.Add((name, values.ToDictionary()));

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        Events.Add((name, parameters.ToDictionary(p => p.Key, p => p.Value)));

    public void SetUserProperty(string name, string? value) => Properties[name] = value ?? "";
}

/// <summary>
/// Fresh records over a fresh store for every test: the registry is rebuilt from the installed store, bus
/// listeners, analytics, quest notices and the clock are captured, and everything is put back afterwards.
/// </summary>
public abstract class RecordsTestBase : IDisposable
{
    private readonly IPreferenceStore previousStore;
    private readonly Action<LogLevel, string> previousSink = Log.Sink;
    private readonly LogLevel previousLevel = Log.MinLevel;

    internal readonly AnalyticsCapture Analytics = new();
    internal readonly List<(SubjectType Subject, int Count)> Quests = new();
    internal readonly List<(LogLevel Level, string Message)> LogLines = new();
    internal long Now = 1_800_000_000;

    protected RecordsTestBase() : this(new MemoryPreferenceStore()) { }

    protected RecordsTestBase(IPreferenceStore store)
    {
        Store = store;
        previousStore = Prefs.Install(store);
        Log.MinLevel = LogLevel.Debug;
        Log.Sink = (level, message) => LogLines.Add((level, message));
        GameServices.Current.Analytics = Analytics;
        GameServices.Current.Attribution = Analytics;
        GameServices.Current.Publisher.Notified += OnQuest;
        GameServices.Current.ServerClock = () => Now;
        RecordPlatform.DeviceUniqueIdentifier = "test-device";
        Rebuild();
        // A new player's first map sets the highest-stage property while the registry is built.
        Analytics.Properties.Clear();
    }

    protected IPreferenceStore Store { get; }

    /// <summary>Every record made again from what is stored, as at a new start.</summary>
    protected static void Rebuild()
    {
        EventBus.Reset();
        DataPlayer.ReInit();
        GameManager.ForgetRecords();
    }

    protected static T Record<T>() where T : DataPlayerBase, new() => DataPlayer.GetModule<T>();

    protected static PlayerMoney Money => Record<PlayerMoney>();

    /// <summary>Names of the bus events seen from now on, with their data.</summary>
    protected static List<(string Name, object? Data)> Listen(params string[] names)
    {
        var seen = new List<(string, object?)>();
        foreach (var name in names) EventBus.AddListener(name, data => seen.Add((name, data)));
        return seen;
    }

    private void OnQuest(SubjectType subject, int count) => Quests.Add((subject, count));

    public virtual void Dispose()
    {
        GameServices.Reset();
        Log.Sink = previousSink;
        Log.MinLevel = previousLevel;
        Prefs.Install(previousStore);
        EventBus.Reset();
        DataPlayer.ReInit();
        GameManager.ForgetRecords();
        GC.SuppressFinalize(this);
    }
}
