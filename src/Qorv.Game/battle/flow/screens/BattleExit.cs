using Qorv.Engine.Events;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>The ways the battle screens leave a battle: home, or the same or next map again.</summary>
public static class BattleExit
{
    /// <summary>Leaves the battle (<see cref="Leave"/>) and loads home; <paramref name="then"/> runs once the
    /// home panels are up.</summary>
    public static void BackHome(Action? then = null)
    {
        Leave();
        // The first play ends at home: a later win offers Next.
        if (DataSceneManager.Instance is { } carrier) carrier.isFirstPlay = false;
        var ui = UIController.Instance;
        ui.ShowLoading(SceneName.Home, () =>
        {
            ui.ShowAllPanelHome();
            then?.Invoke();
        });
    }

    /// <summary>
    /// The one way out of a battle, for the game, the bot and the tests: every window closes, the HUD goes, the
    /// battle records and loadout are cleared, "LeaveGameplay" tells whoever listens, the pooled copies go back
    /// and the battle object is let go (its pause with it). The scene that follows is the caller's.
    /// </summary>
    public static void Leave()
    {
        if (!UIController.IsNull)
        {
            var ui = UIController.Instance;
            ui.CloseAllWindow();
            // Nothing of this battle waits in the queue for the screens that follow.
            foreach (var id in ModeBaseManager.ShoppingPhaseWindows) ui.DropQueuedWindow(id);
            ui.DropQueuedWindow(ScreenIds.TakeCrateWindow);
            ui.HideBattlePanel();
        }
        BattleRecords.ClearRun(clearSavedRun: true);
        EventBus.Emit(GameManager.LeaveGameplayEvent);
        DataSceneManager.Instance?.ResetData();
        PoolManager.DespawnAll();
        GameServices.Current.EndBattle();
    }

    /// <summary>The starting hero and weapon (the first play's) into the campaign's furthest open map of the
    /// first world, behind the loading panel.</summary>
    public static void PlayWithStartingLoadout() => PlayWithStartingLoadout(0, CampaignService.GetHighestMapId(0));

    /// <summary>The starting hero and weapon into the given campaign map, behind the loading panel.</summary>
    public static void PlayWithStartingLoadout(int worldId, int mapId)
    {
        if (DataSceneManager.Instance is not { } carrier) return;
        BattleRecords.ClearRun(clearSavedRun: true);
        carrier.ResetData();
        carrier.heroId = 0;
        carrier.AddDataWeapon(new ItemResource(ResourceType.Weapon, 3, 1));
        ModeManager.SetMode(GameMode.Campaign);
        ModeManager.SetStageSelect(worldId, mapId);
        StatManager.InitStatCharacter(CharacterType.Hero, 0, Rarity.Common, false, null);
        carrier.sceneName = SceneName.Gameplay;
        UIController.Instance.HideAllPanelHome();
        UIController.Instance.ShowLoading(SceneName.Gameplay, null);
    }

    public static bool CanPayEntryOrToast()
    {
        if (CanPayEntry()) return true;
        UIController.Instance.ShowToast(GameServices.Current.Localize("localize", "not_enough_resource"));
        return false;
    }

    /// <summary>Replay and the pause window's restart: the HUD goes, the battle records are cleared, "LeaveGameplay",
    /// the entry is paid, the battle's scene loads again with the loadout kept, and the play is counted.</summary>
    public static void PlayAgain(string sourceId)
    {
        UIController.Instance.HideBattlePanel();
        BattleRecords.ClearRun(clearSavedRun: true);
        EventBus.Emit(GameManager.LeaveGameplayEvent);
        PayEntry(sourceId);
        UIController.Instance.ShowLoading(BattleScene, null);
        DataSceneManager.Instance?.ReplayOrNext();
    }

    /// <summary>Next: the HUD goes, the battle records are cleared, <paramref name="pick"/> chooses the map, the entry
    /// is paid and the play counted before "LeaveGameplay", then the battle's scene loads with the loadout kept.</summary>
    public static void PlayNext(string sourceId, Action pick)
    {
        UIController.Instance.HideBattlePanel();
        BattleRecords.ClearRun(clearSavedRun: true);
        pick();
        PayEntry(sourceId);
        DataSceneManager.Instance?.ReplayOrNext();
        EventBus.Emit(GameManager.LeaveGameplayEvent);
        UIController.Instance.ShowLoading(BattleScene, null);
    }

    private static SceneName BattleScene => DataSceneManager.Instance?.sceneName ?? SceneName.Gameplay;

    /// <summary>The entry cost of the battle's mode (stamina for the campaign), or none.</summary>
    public static ResourceConfigData? EntryCost() => ModeManager.CurrentModeData.ResourceConsume?.resourceConfigDatas;

    public static bool CanPayEntry()
    {
        var cost = EntryCost();
        return cost is null || cost.number <= 0 || DataPlayer.GetModule<PlayerMoney>().IsEnoughMoney(cost.resourceId, cost.number);
    }

    public static void PayEntry(string sourceId)
    {
        if (EntryCost() is { number: > 0 } cost)
            DataPlayer.GetModule<PlayerMoney>().SubOne((MoneyType)cost.resourceId, cost.number, BattleRewards.Source, sourceId);
    }

    /// <summary>The map after a won one: the next of its world, else the first of the next world, else the same map.</summary>
    public static (int World, int Map) NextMap(int worldId, int mapId)
    {
        int maps = ModeManager.CurrentWorld?.WorldData?.totalMap ?? 0;
        if (mapId + 1 < maps) return (worldId, mapId + 1);
        if (worldId + 1 < ModeManager.CurrentModeData.TotalWorld) return (worldId + 1, 0);
        return (worldId, mapId);
    }

    /// <summary>Button analytics id of the battle's place: map index x 1000000 + wave index x 1000.</summary>
    public static int StageId()
    {
        var battle = ModeBaseManager.Instance;
        return ModeManager.mapId * 1000000 + (battle?.currentWave ?? 0) * 1000;
    }
}

/// <summary>
/// The end window's rewards, read from the tables of the battle's own mode (a tower or trial battle never shows
/// or grants the campaign's rewards of the same world and map numbers) and granted under that mode's name.
/// </summary>
public static class BattleRewards
{
    public const string EndRewardSourceId = "reward_end_campagin";

    public static string Source => ModeManager.gameMode switch
    {
        GameMode.Tower => "tower",
        GameMode.TrialMode => "trial",
        _ => "campaign",
    };

    private static MapModelData? Map(int worldId, int mapId) =>
        ModeManager.GetMode(ModeManager.gameMode).GetWorldMap(worldId)?.GetDataMap(mapId);

    /// <summary>Fresh copies of the reward row of the wave reached; one gold when there is none.</summary>
    public static Reward[] ForWave(int worldId, int mapId, int wave)
    {
        var row = Map(worldId, mapId)?.RewardMap?.GetData(wave);
        if (row?.resourceConfigDatas is not { Length: > 0 } list) return [new Reward(ResourceType.Money, (int)MoneyType.Gold, 1)];
        var rewards = new Reward[list.Length];
        for (var i = 0; i < list.Length; i++) rewards[i] = new Reward(list[i].resourceType, list[i].resourceId, list[i].number);
        return rewards;
    }

    public static Reward[] FirstClear(int worldId, int mapId)
    {
        var list = Map(worldId, mapId)?.FirstClearRewardsCollection?.Rewards ?? [];
        return Array.ConvertAll(list, static r => r.Clone());
    }

    public static int Multiplier(int worldId, int mapId) => Map(worldId, mapId)?.RewardMultiplyCollection?.Number ?? 0;

    public static void Grant(Reward[] rewards) => Reward.RecieveManyRewards(rewards, Source, EndRewardSourceId, false, false, null);
}
