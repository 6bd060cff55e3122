using Qorv.Engine.Diagnostics;
using Qorv.App;

namespace Qorv.Services;

/// <summary>Where analytics events and user properties go.</summary>
public interface IAnalyticsBackend
{
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);
    void SetUserProperty(string name, string value);
}

/// <summary>Kinds of ads the attribution events name.</summary>
public enum AdsType { reward = 0 }

/// <summary>Ad placements, sent as their member names.</summary>
public enum AdsLocation { reroll_ads = 4, buy_item_market = 16 }

/// <summary>
/// Analytics calls of the game. The host installs the backend as <see cref="GameServices.Analytics"/> (<see cref="JsonLinesAnalytics"/> on the
/// desktop);
/// until then the calls go nowhere. A failing backend is logged and never reaches game code.
/// </summary>
public sealed class TrackingManager
{
    public static TrackingManager Instance { get; } = new();

    private static IAnalyticsBackend? Backend => GameServices.Current.Analytics;

    /// <summary>The app version named by the remote configuration (kept in <see cref="GameServices"/>).</summary>
    public static string? appVersionRemote => GameServices.Current.RemoteAppVersion;

    /// <summary>The remote tutorial switch (kept in <see cref="GameServices"/>).</summary>
    public static bool isPlayTutorial => GameServices.Current.PlayTutorial;

    /// <summary>Start-up step of the loading screen; the analytics backend starts here once it exists.</summary>
    public Task Init() => Task.CompletedTask;

    public static void AttributionFirstOpen() { }

    public static void SetCreatedTimeStamp(long seconds) { }

    public static void SetPlayerId(string playerId) { }

    public static void SetAttributionId() { }

    public static void SetOnlineTime(int seconds) { }

    public void TrackingBuyResource(string itemCategory, string itemName, string itemId, string source, string sourceId, long value, long remainingValue)
    {
        if (Backend == null) return;
        Send("buy_resource", Parameters(itemCategory, itemName, itemId, source, sourceId, value, remainingValue));
    }

    public void TrackingEarnResource(string itemCategory, string itemName, string itemId, string source, string sourceId, long value, long remainingValue, long totalEarn)
    {
        if (Backend == null) return;
        var parameters = Parameters(itemCategory, itemName, itemId, source, sourceId, value, remainingValue);
        parameters.Add(new("total_earned_value", totalEarn));
        Send("earn_resource", parameters);
    }

    public void TrackingSpendResource(string itemCategory, string itemName, string itemId, string source, string sourceId, long value, long remainingValue, long totalSpent)
    {
        if (Backend == null) return;
        var parameters = Parameters(itemCategory, itemName, itemId, source, sourceId, value, remainingValue);
        parameters.Add(new("total_spent_value", totalSpent));
        Send("spend_resource", parameters);
    }

    /// <summary>The highest unlocked campaign stage (<see cref="Utils.GetStageId(int, int)"/>).</summary>
    public static void SetMaxStage(int stageId) => SetProperty("max_stage", stageId);

    public static void SetCurrentStage(int mapId) => SetProperty("current_stage", mapId);

    public static void SetRemainingGold(long value) => SetProperty("remaining_gold", value);
    public static void SetTotalGoldEarn(long value) => SetProperty("total_gold_earn", value);
    public static void SetRemainingGem(long value) => SetProperty("remaining_gem", value);
    public static void SetTotalGemEarn(long value) => SetProperty("total_gem_earn", value);

    private static List<KeyValuePair<string, object>> Parameters(string itemCategory, string itemName, string itemId,
        string source, string sourceId, long value, long remainingValue) =>
    [
        new("item_category", itemCategory), new("item_name", itemName), new("item_id", itemId),
        new("source", source), new("source_id", sourceId), new("value", value), new("remaining_value", remainingValue),
    ];

    /// <summary>Sends one analytics event; a failing backend is logged.</summary>
    public static void SetEvent(string name, List<KeyValuePair<string, object>> parameters)
    {
        if (Backend == null) return;
        Send(name, parameters);
    }

    public static void SetUserProperty(string name, long value) => SetProperty(name, value);

    /// <summary>Attribution of a completed stage of the first map ("af_complete_stage_" + stage id).</summary>
    public static void AttributionCompleteStage(int stageId, string deviceId) =>
        SetEvent("af_complete_stage_" + stageId.ToString(System.Globalization.CultureInfo.InvariantCulture), [new("device_id", deviceId)]);

    public static void TrackingButtonClick(string category, string name, string id) =>
        SetEvent("button_click", [new("category", category), new("name", name), new("id", id)]);

    public static void TrackingAdsClick(string placement, string sourceId) =>
        SetEvent("ads_click", [new("placement", placement), new("source_id", sourceId)]);

    public static void TrackingAdsReward(string placement, string sourceId) =>
        SetEvent("ads_reward", [new("placement", placement), new("source_id", sourceId)]);

    /// <summary>The attribution event of an ad watched to its end ("af_ads_complete").</summary>
    public static void AttributionAdsComplete(string deviceId, AdsType adsType, AdsLocation placement) =>
        SetEvent("af_ads_complete", [new("device_id", deviceId), new("ads_type", adsType.ToString()), new("placement", placement.ToString())]);

    private static void Send(string name, List<KeyValuePair<string, object>> parameters)
    {
        try { Backend?.LogEvent(name, parameters); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    private static void SetProperty(string name, long value)
    {
        if (Backend == null) return;
        try { Backend.SetUserProperty(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}
