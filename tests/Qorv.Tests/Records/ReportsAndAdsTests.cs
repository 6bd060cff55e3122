/*
 * Covers the choice between paying with a ticket and playing a rewarded video, and the shape of
 * the reports sent to analytics. Ad tests go through the AdsManager singleton, which lives on a
 * headless host created for each test. Report tests call TrackingManager or TrackingService and
 * read what the recording backend in Analytics received. One test replaces that backend with a
 * throwing one to show that reporting errors stay away from the caller.
 */
using Qorv.Engine.Diagnostics;
using Qorv.App;
using Qorv.Data;
using Qorv.Services;

namespace Qorv.Tests.Records;

/// <summary>Rewarded videos against tickets, and the reports' names, parameters and failures.</summary>
public class ReportsAndAdsTests : RecordsTestBase
{
    // A fresh engine per test: the ad manager and its advertisement of one test never reach the next.
    private readonly Qorv.Engine.Hosting.HeadlessHost host = new();

    public ReportsAndAdsTests() => ShellTemplates.RegisterManagers();

    public override void Dispose()
    {
        // The managers are dropped before the host they run on is disposed, and the base cleanup
        // comes last.
        ManagerSingletons.ResetAll();
        host.Dispose();
        base.Dispose();
    }

    private static AdsManager Ads => AdsManager.Instance!;
    private static long Tickets => Money.GetMoney(MoneyType.SkipVideo).number;

    [Theory]
    [InlineData(3, true, 2, 0, true)]   // a ticket pays: one spent, reward at once, no video watched
    [InlineData(3, false, 3, 0, false)] // nothing to reward: nothing spent
    [InlineData(0, true, 0, 1, false)]  // no ticket: the video plays and counts as watched
    public void ARequestSpendsOneTicketOrPlaysTheVideo(int tickets, bool withReward, long ticketsAfter, int watched, bool rewarded)
    {
        Money.SetOne(MoneyType.SkipVideo, tickets);
        bool granted = false;

        // The reward callback sets granted synchronously on the ticket path. On the video path it
        // has not run when the call returns, which is why the last row expects no reward yet.
        Ads.ShowRewardedVideo(withReward ? () => granted = true : null, null, null, nameof(AdsLocation.hero));

        Assert.Equal(ticketsAfter, Tickets);
        Assert.Equal(rewarded, granted);
        Assert.Equal(watched, Record<PlayerTracking>().GetWatchAdsCount());
        // The overlay exists just when a video was started, so the no-reward row also proves that
        // no video was opened.
        Assert.Equal(watched == 1, Ads.Overlay is not null);
        if (watched == 1) Assert.Equal("1", Analytics.Properties["iaa_count"]);
    }

    [Fact]
    public void ASecondRequestWhileAVideoPlaysFails()
    {
        bool failed = false;
        // Nothing advances the host between the two calls, so this video is still playing when the
        // second request arrives.
        Ads.ShowRewardedVideo(() => { }, null, null, "revive");
        Ads.ShowRewardedVideo(() => { }, null, () => failed = true, "revive");
        Assert.True(failed);
        Assert.Equal("revive", Ads.LastPlacement);
    }

    [Fact]
    public void EventsCarryTheirParametersInOrderWithIntegersWidened()
    {
        TrackingManager.TrackingButtonClick(Category.stage, ButtonClickName.replay, 2005000);
        TrackingManager.TrackingAdsClick(nameof(AdsLocation.revive), 0);
        TrackingManager.TrackingTut("move_with_joystick");

        Assert.Equal(["button_click", "ads_click", "tutorial_move_with_joystick"], Analytics.Events.Select(e => e.Name));
        Assert.Equal(["category", "name", "id"], Analytics.Events[0].Parameters.Keys);
        // The id goes in as an int and comes out as a long. The cast to object makes the
        // comparison check the type too: a boxed int 2005000 would not equal a boxed long.
        Assert.Equal(("stage", "replay", (object)2005000L), ((string)Analytics.Events[0].Parameters["category"], (string)Analytics.Events[0].Parameters["name"], Analytics.Events[0].Parameters["id"]));
        Assert.Equal(["source", "source_id"], Analytics.Events[1].Parameters.Keys);
        Assert.Empty(Analytics.Events[2].Parameters);
        Assert.Equal("", Analytics.Properties["tutorial_move_with_joystick"]); // cleared
    }

    [Fact]
    public void AttributionNamesThePlacementAndThePlayer()
    {
        TrackingManager.AttributionAdsComplete("device-1", AdsType.reward, AdsLocation.x_reward_end_game);
        TrackingManager.AttributionFirstOpen();

        Assert.Equal(("af_ad_complete", "reward", "x_reward_end_game", "device-1"),
            (Analytics.Attributions[0].Name, Analytics.Attributions[0].Values["ad_type"], Analytics.Attributions[0].Values["ad_location"],
             Analytics.Attributions[0].Values["player_id"]));
        Assert.Equal("af_first_open", Analytics.Attributions[1].Name);
        Assert.Empty(Analytics.Attributions[1].Values);
    }

    /// <summary>
    /// Throws from both backend calls, as a full disk would, to exercise the error path of the
    /// senders.
    /// </summary>
    private sealed class Failing : IAnalyticsBackend
    {
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) => throw new IOException("disk full");
        public void SetUserProperty(string name, string? value) => throw new IOException("disk full");
    }

    [Fact]
    public void AFailingBackendIsReportedWithTheEventNameAndTheCallerGoesOn()
    {
        GameServices.Current.Analytics = new Failing();
        // The call itself is part of the check: an exception escaping from the backend would fail
        // the test here.
        TrackingManager.TrackingDailyQuestComplete(4);
        Assert.Contains(LogLines, l => l.Level == LogLevel.Warning && l.Message == "Event name: daily_quest_complete");
        Assert.Contains(LogLines, l => l.Message == "EXCEPTION: disk full");
    }

    /// <summary>
    /// Has one field for each case the sender must tell apart: a string, an int, an int holding the
    /// Unset marker and a null string.
    /// </summary>
    private sealed class WaveReport : AnalyticsEventConfig
    {
        public override string EventName => "wave_report";
        public string battle_id = "b1";
        public int wave_id = 3;
        public int reroll = (int)TrackingService.Unset;
        public string? card = null;
    }

    [Fact]
    public void TheReflectiveSenderWaitsForTheBackendAndLeavesOutUnsetFields()
    {
        TrackingService.Send(new WaveReport());
        // A report sent before the backend is ready is discarded and not queued, as the single
        // event after the second send shows.
        Assert.Empty(Analytics.Events);

        TrackingService.IsInitAnalytics = true;
        TrackingService.Send(new WaveReport());

        var (name, parameters) = Assert.Single(Analytics.Events);
        Assert.Equal("wave_report", name);
        // reroll is left out because it equals Unset and card because it is null. EventName serves
        // as the event's name and is not repeated as a parameter.
        Assert.Equal(["battle_id", "wave_id"], parameters.Keys);
        Assert.Equal(3L, parameters["wave_id"]);
    }
}
