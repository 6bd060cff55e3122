using System.Reflection;
using Qorv.Data;

namespace Qorv.Services;

public class PlayerTrackingData
{
    public int countIAP;
    public int countIAA;
}

/// <summary>Counts of completed store purchases and rewarded ads started, read by the shop's offer conditions.</summary>
public sealed class PlayerTracking : DataPlayerBase<PlayerTrackingData>
{
    public PlayerTracking() => type = DataPlayerType.PlayerTracking;

    protected override bool SaveDefaultsAtOnce => true;

    public void WatchAds()
    {
        data.countIAA++;
        TrackingManager.SetIaaCount(data.countIAA);
        Save();
    }

    public void Purchase()
    {
        data.countIAP++;
        TrackingManager.SetIapCount(data.countIAP);
        Save();
    }

    public int GetWatchAdsCount() => data.countIAA;

    public int GetPurchaseCount() => data.countIAP;
}

/// <summary>Fields of an analytics event sent by <see cref="TrackingService.Send"/>: each field is a parameter.</summary>
public abstract class AnalyticsEventConfig
{
    public abstract string EventName { get; }
}

/// <summary>Fields of an attribution event: each field is a string value.</summary>
public abstract class AttributionEventConfig
{
    public abstract string EventName { get; }
}

/// <summary>Fields of user properties: each field is set as a property of its name.</summary>
public abstract class UserPropertyConfig { }

/// <summary>
/// The reflective sender: an event is a config object whose public fields are its parameters, in declaration order.
/// A number field left at <see cref="Unset"/> and a null string are left out. It sends only once the analytics
/// backend is started (<see cref="IsInitAnalytics"/>).
/// </summary>
public static class TrackingService
{
    public const long Unset = -111111;

    /// <summary>Raised when the analytics backend is started; until then nothing is sent.</summary>
    public static bool IsInitAnalytics
    {
        get => Qorv.App.GameServices.Current.AnalyticsStarted;
        set => Qorv.App.GameServices.Current.AnalyticsStarted = value;
    }

    public static void Send(object config)
    {
        if (!IsInitAnalytics) return;
        switch (config)
        {
            case AnalyticsEventConfig analytics:
                var parameters = new List<KeyValuePair<string, object>>();
                foreach (var (name, value) in Fields(analytics)) parameters.Add(new(name, value));
                TrackingManager.SetEvent(analytics.EventName, parameters);
                break;
            case AttributionEventConfig attribution:
                var values = new Dictionary<string, string>();
                foreach (var (name, value) in Fields(attribution))
                    values[name] = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
                TrackingManager.SendAttribution(attribution.EventName, values);
                break;
            case UserPropertyConfig properties:
                foreach (var (name, value) in Fields(properties))
                    TrackingManager.SetUserProperty(name, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                throw new ArgumentException("not an event config: " + config.GetType().Name, nameof(config));
        }
    }

    private static IEnumerable<(string Name, object Value)> Fields(object config)
    {
        foreach (var field in config.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(config);
            if (value is null) continue;
            if (value is int i && i == Unset || value is long l && l == Unset || value is float f && f == Unset || value is double d && d == Unset) continue;
            yield return (field.Name, value is int small ? (long)small : value);
        }
    }
}
