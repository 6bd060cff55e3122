using Qorv.Engine.Diagnostics;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Meta.Inventory;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>
/// The campaign's progress as every other part of the game asks about and changes it: locks, completion and
/// first-clear flags, the next map after a win, the rewards of a map and the resume of an interrupted battle.
/// No state of its own; the record is <see cref="PlayerCampaign"/>.
/// </summary>
public static class CampaignService
{
    public const string ResumeCategory = "localize";
    public const string ResumeKey = "resume_game_after_quit";
    public const string RewardSource = "campaign";
    public const string RewardSourceId = "reward_end_campagin";

    // Straight from the registry (one lookup): a rebuilt registry never leaves a stale record here.
    public static PlayerCampaign PlayerCampaign => DataPlayer.GetModule<PlayerCampaign>();

    public static PlayerMoney PlayerMoney => DataPlayer.GetModule<PlayerMoney>();

    public static ModeDataBase ModeBase => ModeManager.GetMode(GameMode.Campaign);

    private static PlayerSaveMapBattle SaveMap => DataPlayer.GetModule<PlayerSaveMapBattle>();

    /// <summary>Restores the saved battle, hides the home with its open packs and every window, and loads the battle
    /// scene behind the loading panel. A save that cannot be restored is discarded and nothing changes.</summary>
    public static void ResumeIntoBattleScene()
    {
        if (!RestoreBattle()) return;
        var ui = UIController.Instance;
        ui.HideAllPanelHome();
        // Offers and packs over the home go too, top first, as the back key would close them.
        while (!ui.IsCloseAllPanel && ui.HasOpenPanel(PanelPriority.Package)) ui.CloseCurrentPanel(PanelPriority.Package);
        ui.CloseAllWindow();
        ui.ShowLoading(SceneName.Gameplay, null);
    }

    public static bool IsLockWorld(int worldId) => PlayerCampaign.IsLockWorld(worldId);

    public static bool IsLockMap(int worldId, int mapId) => PlayerCampaign.IsLockMap(worldId, mapId);

    public static bool IsCompleteMap(int worldId, int mapId) => PlayerCampaign.IsCompleteMap(worldId, mapId);

    public static bool IsClaimFirstClear(int worldId, int mapId) => PlayerCampaign.IsClaimFirstClear(worldId, mapId);

    public static int GetHighestWorldId() => PlayerCampaign.GetHighestWorld().worldId;

    public static int GetHighestMapId(int worldId) => PlayerCampaign.GetHighestMap(worldId)?.mapId ?? 0;

    public static void SaveComplete(int worldId, int mapId) => PlayerCampaign.SaveCompleteMap(worldId, mapId);

    public static void SaveFirstClear(int worldId, int mapId) => PlayerCampaign.SaveFirstClear(worldId, mapId);

    /// <summary>After a win: the next map or world opens, heroes tied to the won map are granted, and the
    /// home screen learns a new map was passed.</summary>
    public static void UnlockNextMap(int worldId, int mapId)
    {
        var mode = ModeBase;
        var world = mode.GetWorldMap(worldId)?.WorldData
                    ?? throw new InvalidOperationException($"Data error: campaign world {worldId} has no world data");
        PlayerCampaign.UnlockNextMap(worldId, mapId, world.totalMap, mode.TotalWorld);
        InventoryService.CheckUnlockCharacterByMap(worldId, mapId);
        if (GameManager.Instance is { } game) game.isPassedNewMap = true;
    }

    /// <summary>The rewards of the reached wave; one gold when the world, map, row or its list is missing.</summary>
    public static Reward[] GetRewardConfigMap(int worldId, int mapId, int currentWave) => MapRewards.OfWave(ModeBase, worldId, mapId, currentWave);

    /// <summary>A copy of the map's first-clear rewards: a caller that changes it leaves the table alone.</summary>
    public static Reward[] GetFirstClearRewards(int worldId, int mapId) =>
        Copies.Of(ModeManager.GetMapData(worldId, mapId)?.FirstClearRewardsCollection?.Rewards, static r => r.Clone());

    /// <summary>The multiplier of the end window's extra reward.</summary>
    public static int Number(int worldId, int mapId) => ModeManager.GetMapData(worldId, mapId)?.RewardMultiplyCollection?.Number ?? 0;

    public static void SaveReward(Reward[] rewards, bool isShowPopup) =>
        Reward.RecieveManyRewards(rewards, RewardSource, RewardSourceId, false, isShowPopup, null);

    /// <summary>A battle in progress is saved (its world is 0 or more) and names only what the tables have; a save
    /// naming something else is discarded here, once.</summary>
    /// <summary>A saved battle the tables can restore; one they cannot is discarded here, once, with a warning.</summary>
    public static bool HasSavedBattle => SaveMap.GetMapData().worldId >= 0 && !DiscardUnrestorable();

    /// <summary>
    /// With a saved battle: hides the two offer panels and asks whether to resume. Yes resumes it, no
    /// discards it; <paramref name="answered"/> is told which. Without one nothing happens, and a save the
    /// battle could not restore is discarded with a warning instead of being offered.
    /// </summary>
    public static void CheckContinue(Func<string, string> localize, Action<string, Action, Action> askConfirm,
        Action hideOffers, Action<bool>? answered = null)
    {
        if (SaveMap.GetMapData().worldId < 0) return;
        if (DiscardUnrestorable())
        {
            answered?.Invoke(false);
            return;
        }
        hideOffers();
        askConfirm(localize(ResumeKey), () =>
        {
            GameServices.Current.ResumeSavedBattle();
            answered?.Invoke(true);
        }, () =>
        {
            SaveMap.ClearData();
            answered?.Invoke(false);
        });
    }

    /// <summary>
    /// What keeps the saved battle from being restored, or null when it can be: it needs its hero, a campaign
    /// map the tables know, a wave of that map and a hero the unit tables know. Every check of a saved battle
    /// against the tables belongs here, so the home and the resume agree on what can be restored.
    /// </summary>
    public static string? SavedBattleProblem()
    {
        var (worldId, mapId, wave) = SaveMap.GetMapData();
        var hero = SavedHero();
        if (hero is null) return $"The saved battle of world {worldId}, map {mapId} holds no hero";
        var map = ModeBase.GetWorldMap(worldId)?.GetDataMap(mapId);
        if (map?.MapData is not { } mapData) return $"The saved battle names campaign world {worldId}, map {mapId}, which the tables do not have";
        if (wave < 0 || wave >= mapData.totalWave) return $"The saved battle names wave {wave} of world {worldId}, map {mapId}, which has {mapData.totalWave} waves";
        if (LoadResourceController.GetCharacterStatsCollection()?.GetData(hero.id) is null) return $"The saved battle names hero {hero.id}, which the tables do not have";
        return null;
    }

    /// <summary>Discards, once and with a log line, a saved battle that cannot be restored.</summary>
    // The battle's own needs first (its hero, map and wave), then every id the save names against the tables.
    private static bool DiscardUnrestorable()
    {
        if (SaveMap.GetMapData().worldId < 0) return false;
        if (SavedBattleProblem() is not { } problem) return !SavedRecordChecks.KeepContinueSave(SaveMap);
        Log.Warning(problem + "; it is discarded");
        SaveMap.ClearData();
        return true;
    }

    private static ItemResource? SavedHero()
    {
        foreach (var item in SaveMap.GetInventoryData())
            if (item.type == ResourceType.Character) return item;
        return null;
    }

    /// <summary>Drops the continue prompt: only the saved world id goes to -1.</summary>
    public static void ClearContinueBattle() => SaveMap.SetData(-1);

    /// <summary>
    /// Makes the saved campaign battle the one the battle scene starts, at the interrupted wave; the save
    /// itself stays for the battle's own restore. A save that cannot be restored is discarded: false, nothing set.
    /// </summary>
    public static bool RestoreBattle()
    {
        if (SaveMap.GetMapData().worldId < 0 || DiscardUnrestorable()) return false;
        var (worldId, mapId, wave) = SaveMap.GetMapData();
        var hero = SavedHero()!;

        DataPlayer.GetModule<PlayerInventoryBattle>().ClearData();
        DataPlayer.GetModule<PlayerMoneyBattle>().ClearData();
        DataPlayer.GetModule<PlayerLevelBattle>().ClearData();
        // Setting the mode keeps the continue save: the battle restores from it.
        ModeManager.SetMode(GameMode.Campaign);
        ModeManager.SetStageSelect(worldId, mapId);
        GameServices.Current.Modes.wave = wave - 1;
        if (DataSceneManager.Instance is { } carrier) carrier.heroId = hero.id;
        StatManager.InitStatCharacter(CharacterType.Hero, hero.id, Rarity.Common, false, null);
        if (GameManager.Instance is { } game) game.isRestoreBattle = true;
        return true;
    }
}

/// <summary>The rewards of a map's reached wave in a mode's own tables.</summary>
public static class MapRewards
{
    /// <summary>One gold when the world, map, row or its list is missing.</summary>
    public static Reward[] OfWave(ModeDataBase mode, int worldId, int mapId, int wave)
    {
        var row = mode.GetWorldMap(worldId)?.GetDataMap(mapId)?.RewardMap?.GetData(wave);
        if (row?.resourceConfigDatas is not { } list) return [new Reward(ResourceType.Money, (int)MoneyType.Gold, 1)];
        var rewards = new Reward[list.Length];
        for (var i = 0; i < list.Length; i++) rewards[i] = new Reward(list[i].resourceType, list[i].resourceId, list[i].number);
        return rewards;
    }
}
