using System.Globalization;
using Qorv.Engine.Diagnostics;
using Qorv.App;

namespace Qorv.Services;

/// <summary>Where analytics events and user properties go.</summary>
public interface IAnalyticsBackend
{
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);

    /// <summary>Sets a user property; null clears it.</summary>
    void SetUserProperty(string name, string? value);
}

/// <summary>Where attribution events go: a name and string values.</summary>
public interface IAttributionBackend
{
    void LogAttribution(string name, IReadOnlyDictionary<string, string> values);
}

/// <summary>The analytics event names; an event is sent under its member name.</summary>
public enum EventTracking
{
    tutorial = 0, map_start = 1, map_end = 2, wave_start = 3, wave_end = 4, stats = 5, ads_reward = 6, ads_click = 7,
    button_click = 8, purchase_click = 9, daily_quest_complete = 10, chest = 11, buy_resource = 12, earn_resource = 13,
    spend_resource = 14, current_mode_play_start = 15, current_mode_play_end = 16, trial_mode_start = 17, trial_mode_end = 18,
}

/// <summary>The category of a button click.</summary>
public enum Category { main_menu = 0, setting = 1, stage = 2 }

/// <summary>The names of the buttons whose clicks are reported.</summary>
public enum ButtonClickName
{
    chest = 0, growth_fund = 1, hero = 2, piggy_bank = 3, inventory = 4, daily_quest = 5, weapon = 6, shop = 7, rate_us = 8,
    screen = 9, control = 10, replay = 11, home = 12, next = 13, upgrade = 14, premium_card = 15, talent_tree = 16,
    first_purchase = 17, starter_pack = 18, offer_pack = 19, all_character = 20, direct_inventory = 21, direct_mastery = 22,
    direct_shop = 23, free_reward = 24, select_mode = 25, relic = 26, idle_reward = 27, limited_offer = 28,
    limited_pack_login = 29, limited_pack_watch_ads = 30, limited_pack_stage = 31, limited_pack_owner_weapon = 32,
    limited_pack_owner_artifact = 33, event_pack = 34,
}

/// <summary>Kinds of ads the attribution events name.</summary>
public enum AdsType { reward = 0, interstitial = 1 }

/// <summary>Ad placements, sent as their member names.</summary>
public enum AdsLocation
{
    power_chest_info = 0, shop_gold = 1, shop_gem = 2, shop_stamina = 3, reroll_ads = 4, revive = 5, hero = 6, gacha = 7,
    daily_pack = 8, weekly_pack = 9, monthly_pack = 10, x_reward_end_game = 11, black_market = 12, free_reward = 13,
    ticket_trial_offer = 14, x_idle_reward = 15, buy_item_market = 16,
}

/// <summary>
/// The one way the game reports: analytics events with their parameters in a fixed order, user properties and
/// attribution events. The host installs the backends as <see cref="GameServices.Analytics"/> and
/// <see cref="GameServices.Attribution"/> (<see cref="JsonLinesAnalytics"/> on the desktop); until then the calls go
/// nowhere. A failing backend is logged and never reaches game code.
/// </summary>
public sealed class TrackingManager
{
    /// <summary>The key of the attribution install id among the user properties.</summary>
    public const string AttributionIdProperty = "attribution_install_id";

    public static TrackingManager Instance { get; } = new();

    private static IAnalyticsBackend? Backend => GameServices.Current.Analytics;
    private static IAttributionBackend? Attribution => GameServices.Current.Attribution;

    /// <summary>The app version named by the remote configuration (kept in <see cref="GameServices"/>).</summary>
    public static string? appVersionRemote => GameServices.Current.RemoteAppVersion;

    /// <summary>The remote tutorial switch (kept in <see cref="GameServices"/>).</summary>
    public static bool isPlayTutorial => GameServices.Current.PlayTutorial;

    /// <summary>Start-up step of the loading screen; the reflective sender can send once the backend exists.</summary>
    public Task Init()
    {
        if (Backend is not null) TrackingService.IsInitAnalytics = true;
        return Task.CompletedTask;
    }

    // ---- Resources ----

    public void TrackingBuyResource(string itemCategory, string itemName, string itemId, string source, string sourceId, long value, long remainingValue) =>
        SetEvent(EventTracking.buy_resource, Parameters(itemCategory, itemName, itemId, source, sourceId, value, remainingValue));

    public void TrackingEarnResource(string itemCategory, string itemName, string itemId, string source, string sourceId, long value, long remainingValue, long totalEarn)
    {
        var parameters = Parameters(itemCategory, itemName, itemId, source, sourceId, value, remainingValue);
        parameters.Add(new("total_earned_value", totalEarn));
        SetEvent(EventTracking.earn_resource, parameters);
    }

    public void TrackingSpendResource(string itemCategory, string itemName, string itemId, string source, string sourceId, long value, long remainingValue, long totalSpent)
    {
        var parameters = Parameters(itemCategory, itemName, itemId, source, sourceId, value, remainingValue);
        parameters.Add(new("total_spent_value", totalSpent));
        SetEvent(EventTracking.spend_resource, parameters);
    }

    private static List<KeyValuePair<string, object>> Parameters(string itemCategory, string itemName, string itemId,
        string source, string sourceId, long value, long remainingValue) =>
    [
        new("item_category", itemCategory), new("item_name", itemName), new("item_id", itemId),
        new("source", source), new("source_id", sourceId), new("value", value), new("remaining_value", remainingValue),
    ];

    // ---- Menus, ads, quests, tutorial ----

    /// <summary>"tutorial_" + the step's name: its user property cleared, then the event without parameters.</summary>
    public static void TrackingTut(string stepName)
    {
        var name = "tutorial_" + stepName;
        SetProperty(name, null);
        SetEvent(name, null);
    }

    public static void TrackingButtonClick(Category category, ButtonClickName name, int id) =>
        SetEvent(EventTracking.button_click, [new("category", category.ToString()), new("name", name.ToString()), new("id", (long)id)]);

    public static void TrackingAdsClick(string source, int sourceId) =>
        SetEvent(EventTracking.ads_click, [new("source", source), new("source_id", (long)sourceId)]);

    public static void TrackingAdsReward(string source, int sourceId) =>
        SetEvent(EventTracking.ads_reward, [new("source", source), new("source_id", (long)sourceId)]);

    public static void TrackingDailyQuestComplete(int questId) =>
        SetEvent(EventTracking.daily_quest_complete, [new("quest_id", (long)questId)]);

    // ---- Sending ----

    public static void SetEvent(EventTracking name, List<KeyValuePair<string, object>>? parameters) => SetEvent(name.ToString(), parameters);

    /// <summary>Sends one analytics event; a failing backend is logged with the event's name, the caller goes on.</summary>
    public static void SetEvent(string name, List<KeyValuePair<string, object>>? parameters)
    {
        if (Backend is not { } backend) return;
        try
        {
            backend.LogEvent(name, parameters is null ? [] : Widened(parameters));
        }
        catch (Exception ex)
        {
            Log.Warning("-------------------EXCEPTION--------------------");
            Log.Warning("EXCEPTION: " + ex.Message);
            Log.Warning("Event name: " + name);
            Log.Warning("--------------------------------------------------");
        }
    }

    // Integer parameters reach the service as 64-bit integers.
    private static List<KeyValuePair<string, object>> Widened(List<KeyValuePair<string, object>> parameters)
    {
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i].Value is int small) parameters[i] = new(parameters[i].Key, (long)small);
        return parameters;
    }

    // ---- User properties ----

    public static void SetUserProperty(string name, long value) => SetProperty(name, value.ToString(CultureInfo.InvariantCulture));

    public static void SetUserProperty(string name, string? value) => SetProperty(name, value);

    public static void SetPlayerId(string playerId) => SetProperty("player_id", playerId);

    public static void SetCreatedTimeStamp(long seconds) => SetUserProperty("created_timestamp", seconds);

    // The desktop's attribution log has no install id of its own: this installation's device id stands for it.
    public static void SetAttributionId() => SetProperty(AttributionIdProperty, Qorv.Data.RecordPlatform.DeviceUniqueIdentifier);

    public static void SetOnlineTime(int seconds) => SetUserProperty("online_time", seconds);

    /// <summary>The highest unlocked campaign stage (<see cref="Utils.GetStageId(int, int)"/>).</summary>
    public static void SetMaxStage(int stageId) => SetUserProperty("max_stage", stageId);

    public static void SetMaxWave(int stageId) => SetUserProperty("max_wave", stageId);

    public static void SetCurrentStage(int mapId) => SetUserProperty("current_stage", mapId);

    public static void SetCurrentLevel(int level) => SetUserProperty("current_level", level);

    public static void SetRemainingGold(long value) => SetUserProperty("remaining_gold", value);
    public static void SetTotalGoldEarn(long value) => SetUserProperty("total_gold_earn", value);
    public static void SetRemainingGem(long value) => SetUserProperty("remaining_gem", value);
    public static void SetTotalGemEarn(long value) => SetUserProperty("total_gem_earn", value);
    public static void SetIaaCount(int count) => SetUserProperty("iaa_count", count);
    public static void SetIapCount(int count) => SetUserProperty("iap_count", count);

    private static void SetProperty(string name, string? value)
    {
        if (Backend is not { } backend) return;
        try { backend.SetUserProperty(name, value); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    // ---- Attribution ----

    public static void AttributionFirstOpen() => SendAttribution("af_first_open", new Dictionary<string, string>());

    /// <summary>A completed stage of the first map ("af_complete_stage_" + stage id).</summary>
    public static void AttributionCompleteStage(int stageId, string playerId) =>
        SendAttribution("af_complete_stage_" + stageId.ToString(CultureInfo.InvariantCulture), new Dictionary<string, string> { ["player_id"] = playerId });

    /// <summary>An ad watched to its end.</summary>
    public static void AttributionAdsComplete(string playerId, AdsType adsType, AdsLocation placement) =>
        SendAttribution("af_ad_complete", new Dictionary<string, string>
        {
            ["ad_type"] = adsType.ToString(), ["ad_location"] = placement.ToString(), ["player_id"] = playerId,
        });

    internal static void SendAttribution(string name, Dictionary<string, string> values)
    {
        // An attribution that fails never reaches the game; a warning keeps it from passing unseen.
        try { Attribution?.LogAttribution(name, values); }
        catch (Exception ex) { Log.Warning("Attribution " + name + " not sent: " + ex.Message); }
    }
}
