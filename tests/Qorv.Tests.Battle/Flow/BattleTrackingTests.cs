/*
 * Checks what ModeBaseTracking sends to analytics and counts in the campaign record. Make builds a
 * tracking component for one map, ResetTracking opens a battle under a fresh id, and the wave and
 * finish calls then report against it. The results are read from the Analytics lists of the
 * records fixture.
 */
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Tests.Records;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Services;

namespace Qorv.Tests.Flow;

public class BattleTrackingTests : RecordsTestBase
{
    private readonly HeadlessHost host = new();

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    private static ModeBaseTracking Make(int world, int map)
    {
        var tracking = new GameObject("Tracking").AddComponent<ModeBaseTracking>();
        tracking.worldId = world;
        tracking.mapId = map;
        return tracking;
    }

    [Fact]
    public void EveryBattleGetsItsOwnIdAndCountsBattlesWavesAndWaveEnds()
    {
        var campaign = Record<PlayerCampaign>();
        var tracking = Make(0, 2);

        tracking.ResetTracking();
        var first = tracking.battleId;
        tracking.TrackingWaveStart();
        tracking.TrackingWaveEnd(1);
        tracking.ResetTracking();

        Assert.NotEqual(first, tracking.battleId);
        Assert.Equal(3, campaign.GetBattleCount());
        var waveStart = Analytics.Events.Single(e => e.Name == "wave_start");
        // Though read after the second reset, the event keeps the id that was current when it was
        // sent.
        Assert.Equal(first, waveStart.Parameters["battle_id"]);
        Assert.Equal(2000L, waveStart.Parameters["map_id"]);
        // Each ResetTracking sends the map_start and current_mode_play_start pair, hence its
        // second appearance.
        Assert.Equal(["map_start", "current_mode_play_start", "wave_start", "wave_end", "map_start", "current_mode_play_start"],
            Analytics.Events.Select(e => e.Name));
    }

    [Theory]
    [InlineData(0, 0, 10, true)]
    [InlineData(0, 0, 9, false)]
    [InlineData(0, 1, 10, false)]
    public void OnlyTheFirstMapsMilestoneWavesSendTheStageAttribution(int world, int map, int wave, bool sent)
    {
        var tracking = Make(world, map);
        tracking.ResetTracking();
        // Set after ResetTracking, so the reset cannot change the wave being reported.
        tracking.currentWave = wave;

        tracking.TrackingFinishGame(true);

        Assert.Equal(sent, Analytics.Attributions.Any(e => e.Name == "af_complete_stage_" + Utils.GetStageId(world, map, wave)
                                                          && e.Values["player_id"] == GameManager.DeviceId));
        Assert.Equal(1L, Analytics.Events.Single(e => e.Name == "map_end").Parameters["win"]);
        // The highest wave is reported in all the rows, also where no attribution goes out.
        Assert.Equal(Utils.GetStageId(world, map, wave).ToString(), Analytics.Properties["max_wave"]);
    }
}
