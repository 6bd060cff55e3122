using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.Services;

/// <summary>
/// The battle's analytics: an id per battle, counters the battle code raises while it runs, and the battle,
/// wave and mode events. One per battle scene, so every counter starts at 0 in each battle.
/// </summary>
public sealed class ModeBaseTracking : Component
{
    public float startTime;
    public int countDefeatEnemy;
    public int countDefeatBoss;
    public int countCandyAchieve;
    public int countHpAchieve;
    public int reviveCount;
    public int rerollCard;
    public int rerollArtifact;
    public string? cardId;
    public string? artifactFirst, artifactSecond, artifactThird, artifactFour;
    public string? battleId;
    public int mapId, worldId, currentWave;

    /// <summary>Stage id of the battle's world, map and current wave.</summary>
    public int StageId => Utils.GetStageId(worldId, mapId, currentWave);

    private static PlayerCampaign Campaign => DataPlayer.GetModule<PlayerCampaign>();

    private static string ModeName => ModeManager.gameMode.ToString();

    /// <summary>The battle start: a new id, the counters at 0, "map_start" and the mode's play start.</summary>
    public void ResetTracking()
    {
        Campaign.SetBattleCount();
        countDefeatEnemy = countCandyAchieve = countHpAchieve = reviveCount = rerollCard = rerollArtifact = 0;
        battleId = Guid.NewGuid().ToString();
        startTime = Time.realtimeSinceStartup;
        var loadout = DataSceneManager.Instance;
        TrackingManager.SetEvent("map_start",
        [
            new("battle_id", battleId), new("hero_id", loadout?.heroId ?? -1), new("weapon_id", loadout?.weaponId ?? -1),
            new("stage_id", StageId),
        ]);
        TrackingModePlayStart();
    }

    public void TrackingWaveStart() => TrackingManager.SetEvent("wave_start",
    [
        new("battle_id", battleId ?? ""), new("map_id", Utils.GetStageId(worldId, mapId)), new("wave_id", currentWave),
    ]);

    /// <summary>"wave_end": 1 won or cleared with more to come, 0 lost, 2 left from the pause window.</summary>
    public void TrackingWaveEnd(int win)
    {
        Campaign.SetBattleCount();
        var wallet = DataPlayer.GetModule<PlayerMoneyBattle>();
        TrackingManager.SetEvent("wave_end",
        [
            new("battle_id", battleId ?? ""), new("map_id", mapId), new("wave_id", StageId), new("play_time", GetTotalTimePlay()),
            new("win", win), new("level", DataPlayer.GetModule<PlayerLevelBattle>().GetLevel()), new("kill_enemy", countDefeatEnemy),
            new("candy_achieve", wallet.GetTotalAchieve()), new("hp_achieve", countHpAchieve), new("card_id", cardId ?? ""),
            new("artifact_1", artifactFirst ?? ""), new("artifact_2", artifactSecond ?? ""), new("artifact_3", artifactThird ?? ""),
            new("artifact_4", artifactFour ?? ""), new("reroll_card", rerollCard), new("reroll_artifact", rerollArtifact),
            new("candy_spend", wallet.GetTotalSpend()), new("candy_remain", unchecked((int)wallet.GetMoney(MoneyType.Crystal).number)),
        ]);
    }

    public void TrackingMapEnd(int win)
    {
        var loadout = DataSceneManager.Instance;
        TrackingManager.SetEvent("map_end",
        [
            new("battle_id", battleId ?? ""), new("hero_id", loadout?.heroId ?? -1), new("weapon_id", loadout?.weaponId ?? -1),
            new("map_id", mapId), new("wave_id", StageId), new("play_time", GetTotalTimePlay()), new("win", win),
            new("max_level", DataPlayer.GetModule<PlayerLevelBattle>().GetLevel()), new("kill_enemy", countDefeatEnemy),
            new("gold_achieve", countCandyAchieve), new("hp_achieve", countHpAchieve), new("revive_count", reviveCount),
            new("reroll_card", rerollCard),
        ]);
    }

    /// <summary>The battle end, with the manager's win flag.</summary>
    public void TrackingFinishGame(bool isWin)
    {
        var stage = StageId;
        if (worldId == 0 && mapId == 0 && currentWave is 0 or 1 or 5 or 10)
            TrackingManager.AttributionCompleteStage(stage, GameManager.DeviceId);
        var win = isWin ? 1 : 0;
        TrackingWaveEnd(win);
        TrackingMapEnd(win);
        TrackingManager.SetUserProperty("max_wave", stage);
        TrackingManager.SetEvent("current_mode_play_end",
            [new("battle_id", battleId ?? ""), new("mode", ModeName), new("play_time", GetTotalTimePlay())]);
    }

    public void TrackingModePlayStart() =>
        TrackingManager.SetEvent("current_mode_play_start", [new("battle_id", battleId ?? ""), new("mode", ModeName)]);

    /// <summary>Real seconds since the battle start, halves to even.</summary>
    public int GetTotalTimePlay() => (int)Math.Round(Time.realtimeSinceStartup - startTime, MidpointRounding.ToEven);
}
