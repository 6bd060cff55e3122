using Qorv.Engine.Events;
using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Modes;
using Qorv.Meta.Shop;
using Qorv.Meta.Tutorial;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>The campaign's battle: the base battle, and each wave may bring a mini challenge.</summary>
public class CampaignModeManager : ModeBaseManager
{
    /// <summary>Seconds of game time between a challenge's set-up and its start.</summary>
    public const float ChallengeDelay = 5f;

    public override void CreateWave()
    {
        int before = currentWave;
        base.CreateWave();
        if (currentWave != before) StartChallenge();
    }

    /// <summary>The running wave's challenge, when its row brings one: set up at once, started 5 s later.</summary>
    private void StartChallenge()
    {
        if (!MiniChallengeService.CanAppear(currentWave)) return;
        var type = MiniChallengeService.GetMiniChallengeType(currentWave);
        if (MiniChallengeFactory.Get(type) is not { } challenge) return;
        challenge.Setup();
        Timers.After(this, ChallengeDelay, challenge.Execute);
    }
}

/// <summary>
/// The battle of a mode other than the campaign: it keeps no continue save (and starting one drops the
/// campaign's), takes no saved picks, and weights every weapon pick of its loadout.
/// </summary>
public abstract class ModeWithoutContinueManager : ModeBaseManager
{
    public override void BackUp() => ContinueSave.ClearData();

    public override void Restore() => ContinueSave.ClearData();

    public override void SetItemPick() { }

    public override void AddFirstItem() => BuyStartingItems();

    public override void SetRateBonusWeapon()
    {
        if (DataSceneManager.Instance is not { } loadout || rateCalculator is null) return;
        foreach (var pick in loadout.weaponPrepares) rateCalculator.SetRateBonusWeapon(pick.item.id);
    }
}

/// <summary>
/// A tower floor: the hero keeps its health from wave to wave, a next-wave window takes the market's place, and a
/// cleared floor books the tower's own rewards, flags and next floor.
/// </summary>
public class TowerModeManager : ModeWithoutContinueManager
{
    protected override bool IsFirstClear() => !TowerService.IsClaimFirstClear(worldId, mapId);

    public override void ResetData()
    {
        if (mainCharacter is null) return;
        mainCharacter.transform.position = System.Numerics.Vector3.Zero;
        enemies.Clear();
        isFinishGame = false;
        // No refill: the health listeners hear the health the last wave left.
        mainCharacter.CharacterStatController.AddHealth(0f);
    }

    /// <summary>One level-up window per pending level, then the tower's next-wave window (its Go starts the next wave).</summary>
    public override void ShowPopupEndWave()
    {
        var ui = UIController.Instance;
        int levels = DataPlayer.GetModule<PlayerLevelBattle>().GetCountLevelUp();
        for (int i = 0; i < levels; i++) ui.ShowLevelUpWindow();
        ui.ShowTowerNextWaveWindow();
    }

    public override void CheckFinishGame()
    {
        IFinishGame = null;
        if (ShowShoppingPhase()) return;
        if (ModeManager.gameMode == GameMode.Tower)
        {
            ClaimReward();
            TowerService.SaveComplete(worldId, mapId);
            TowerService.SaveFirstClear(worldId, mapId);
            TowerService.UnlockNextMap(worldId, mapId);
        }
        EventBus.Emit(FinishGameEvent, true);
    }

    public override void ClaimReward()
    {
        if (!TowerService.IsClaimFirstClear(ModeManager.worldId, ModeManager.mapId))
            TowerService.SaveReward(TowerService.GetFirstClearRewards(ModeManager.worldId, ModeManager.mapId), false);
        TowerService.SaveReward(TowerService.GetRewardConfigMap(ModeManager.worldId, ModeManager.mapId, currentWave), false);
    }

}

/// <summary>A trial battle: the preset's loadout, no premium-card crystals, a won preset cleared for the day and its
/// pack offered before the end window.</summary>
public class TrialModeManager : ModeWithoutContinueManager
{
    protected override bool IsFirstClear() => false;

    public override void AddExclusivePremiumCard() { }

    public override void FinishGame(bool win)
    {
        base.FinishGame(win);
        if (isWin) TrialModeService.ClearPreset(DataSceneManager.Instance?.presetId ?? -1);
    }

    public override void ShowScreen()
    {
        var ui = UIController.Instance;
        if (PiggyBankService.IsAvailable()) ui.ShowPiggyBankEndGame();
        ui.ShowTrialModeOfferWindow();
        ui.ShowEndGameWindow(isWin, false);
    }
}

/// <summary>
/// The first-play battle: it asks the tutorial for its battle steps, and marks the first play as done when the
/// battle ends or is left, the app goes to the background or quits, or the manager goes, so a player who leaves it
/// in any way never gets it again. Gaining focus marks nothing: the window gains focus as the battle starts.
/// </summary>
public class TutorialModeMananger : ModeWithoutContinueManager
{
    private Action<bool>? onPaused;
    private Action? onQuit;

    protected override bool IsFirstClear() => false;

    public override void SetRateBonusWeapon() => rateCalculator?.SetRateBonusWeapon(DataSceneManager.Instance?.weaponId ?? -1);

    public override void AfterSetup()
    {
        base.AfterSetup();
        TutorialContainer.CheckTutorial(Location.GamePlayCampaign);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        onPaused ??= paused => { if (paused) MarkFirstPlay(); };
        onQuit ??= MarkFirstPlay;
        AppLifecycle.Paused += onPaused;
        AppLifecycle.Quitting += onQuit;
        this.Listen(LeaveGameplayEvent, static (TutorialModeMananger _, object? _) => MarkFirstPlay());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        AppLifecycle.Paused -= onPaused;
        AppLifecycle.Quitting -= onQuit;
    }

    public override void FinishGame(bool win)
    {
        base.FinishGame(win);
        MarkFirstPlay();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        MarkFirstPlay();
    }

    private static void MarkFirstPlay() => TutorialContainer.SetTutorialStatus(TutorialStep.play_first, TutorialStatus.Passed);
}
