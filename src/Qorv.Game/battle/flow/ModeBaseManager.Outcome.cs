using System.Collections;
using System.Numerics;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Engagement;
using Qorv.Meta.Shop;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>The battle's outcome: the shopping phase between waves, the rewards of a cleared map, the end, the
/// one revive and the end screen.</summary>
public partial class ModeBaseManager
{
    public const string PassedMapEvent = GameEvents.PassedMap;
    public const float FinishCheckDelay = 3f;
    public const float EndScreenDelay = 2f;

    public virtual void CheckFinishGame()
    {
        IFinishGame = null;
        if (ShowShoppingPhase()) return;
        if (ModeManager.gameMode == GameMode.Campaign)
        {
            ClaimReward();
            CampaignService.ClearContinueBattle();
            CampaignService.SaveComplete(worldId, mapId);
            CampaignService.SaveFirstClear(worldId, mapId);
            CampaignService.UnlockNextMap(worldId, mapId);
            UnlockFeatureManager.Action(UnlockType.Map, [mapId + 1]);
        }
        EventBus.Emit(FinishGameEvent, true);
    }

    /// <summary>With a wave still to come, the shopping phase opens: true.</summary>
    protected bool ShowShoppingPhase()
    {
        if (!IsValidateWave(currentWave + 1)) return false;
        ShowPopupEndWave();
        return true;
    }

    /// <summary>The shopping phase: one level-up window per unspent level, then the market.</summary>
    public virtual void ShowPopupEndWave()
    {
        var ui = UIController.Instance;
        int levels = DataPlayer.GetModule<PlayerLevelBattle>().GetCountLevelUp();
        for (int i = 0; i < levels; i++) ui.ShowLevelUpWindow();
        ui.ShowMarketWindow();
    }

    /// <summary>The shopping phase's Go (the market's, the tower's next-wave window's): the windows close, the
    /// battle runs again and the next wave starts. False outside the shopping phase.</summary>
    public bool StartNextWave()
    {
        if (!isFinishGame || IFinishGame is not null || !IsValidateWave(currentWave + 1) || mainCharacter is { state.isDead: true }) return false;
        // The windows let the battle go as they close.
        UIController.Instance.CloseAllWindow();
        modeBaseTracking?.TrackingWaveEnd(1);
        CreateWave();
        return true;
    }

    public virtual void ClaimReward()
    {
        if (!CampaignService.IsClaimFirstClear(ModeManager.worldId, ModeManager.mapId))
            CampaignService.SaveReward(CampaignService.GetFirstClearRewards(ModeManager.worldId, ModeManager.mapId), false);
        CampaignService.SaveReward(CampaignService.GetRewardConfigMap(ModeManager.worldId, ModeManager.mapId, currentWave), false);
    }

    public virtual void FinishGame(bool win)
    {
        // A battle ends once: a late death or a second victory after the end changes nothing.
        if (battleEnded) return;
        isWin = win;
        if (!win && !isRevive)
        {
            // The death holds the battle in the battle's own name until a revive or the end: the revive
            // window may wait behind another window, whose close must not let the battle run.
            EventBus.Emit(GameManager.PauseGameEvent, this);
            UIController.Instance.ShowReviveWindow();
            return;
        }
        EventBus.Emit(GameManager.ResumeGameEvent, this);
        waveEndDeferred = false;
        battleEnded = true;
        isFinishGame = true;
        if (mainCharacter is not null)
        {
            mainCharacter.CharacterEffectController.RemoveAllEffect();
            mainCharacter.CharacterEffectController.RemoveAllDataEffect();
        }
        CollectionManager.Action(win ? CollectionType.WinStage : CollectionType.LoseStage);
        // The streaks the best build reads; the tower and trial keep their own progress and count none.
        if (ModeManager.gameMode == GameMode.Campaign)
            DataPlayer.GetModule<PlayerResultMap>().CountResult(win ? ResultType.Win : ResultType.Lose, mapId);
        GameServices.Current.PiggyBank.finalProcess = PiggyBankService.GetGemCollect();
        Dispose();
        Timers.After(this, EndScreenDelay, showScreen);
        EventBus.Emit(PassedMapEvent);
        modeBaseTracking?.TrackingFinishGame(isWin);
        PublisherService.NotifyListener(SubjectType.KillEnemies, modeBaseTracking?.countDefeatEnemy ?? 0);
        PublisherService.NotifyListener(SubjectType.KillBoss, modeBaseTracking?.countDefeatBoss ?? 0);
    }

    /// <summary>The hero stands up again; a wave whose end waited on the death ends now.</summary>
    public void Revive()
    {
        EventBus.Emit(GameManager.ResumeGameEvent, this);
        isFinishGame = false;
        reviveCount++;
        mainCharacter?.CharacterStatController.RecoverFullHealth();
        if (mainCharacter is not null) mainCharacter.state.isDead = false;
        if (!waveEndDeferred) return;
        waveEndDeferred = false;
        EndWave();
    }

    public virtual void ShowScreen()
    {
        var ui = UIController.Instance;
        if (PiggyBankService.IsAvailable()) ui.ShowPiggyBankEndGame();
        ui.ShowEndGameWindow(isWin, isFirstClear);
    }
}
