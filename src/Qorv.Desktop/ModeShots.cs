using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.Localization;
using Qorv.Meta.Modes;
using Qorv.UI;

namespace Qorv.Desktop;

/// <summary>
/// The developer shots of the mode screens (--dev --mode-shot tower|setup|trial|nextwave|tickets|offer, optionally followed by ":"
/// and a language, "tower:de"): once the loading screen is ready the game opens the screen asked for over it, with
/// records that fill it, and quits a moment later, so --screenshot keeps it. The tower's floor screen shows floor 1
/// cleared, floor 2 open and a saved loadout; the set-up panel opens over it; the trial window shows the day's
/// presets with the first one cleared; the between-waves window comes after the first wave of a floor started with
/// the floor screen's Play; the tower's ticket offers open over the floor screen and the trial's preset offer over the
/// trial window.
/// </summary>
public static class ModeShots
{
    public static readonly string[] Moments = ["tower", "setup", "trial", "nextwave", "tickets", "offer"];

    public static bool TryParse(string value, out string moment, out SystemLanguage? language) =>
        BattleShots.TryParse(value, Moments, out moment, out language);

    public static void Start(string value)
    {
        TryParse(value, out var moment, out var language);
        if (language is { } chosen) LanguageSettings.Choose(chosen);
        var driver = new GameObject("ModeShots").AddComponent<ModeShotDriver>();
        driver.moment = moment;
        GameObject.DontDestroyOnLoad(driver.gameObject);
    }
}

public sealed class ModeShotDriver : Component
{
    /// <summary>Real seconds a screen shows before the shot: its fades and the floor list's jump settle.</summary>
    public const float ShowSeconds = 1.5f;
    /// <summary>Real seconds a shot waits for its screen before it gives up with an error.</summary>
    public const float StuckSeconds = 30f;
    public string moment = "tower";
    private int step;
    private float stepAt;

    protected override void Update()
    {
        if (GameObject.FindFirstObjectByType<PopupInfoPanel>() is { IsVisible: true } note)
        {
            note.Close();
            return;
        }
        var ui = UIController.Instance;
        float now = Time.unscaledTime;
        switch (step)
        {
            case 0 when GameObject.FindFirstObjectByType<LoadingSceneWindow>() is { buttonTapToPlay.gameObject.activeInHierarchy: true }:
                Open(ui);
                step = 1;
                stepAt = now;
                break;
            case 1 when moment is "setup" or "tickets" or "offer" && now - stepAt > 1f:
                if (moment == "setup") ui.ShowSetupTowerWindow();
                else if (moment == "tickets") ui.ShowTowerTicketOffer();
                else
                {
                    if (DataSceneManager.Instance is { } loadout) loadout.presetId = TrialModeService.GetAllPresetToday()[0];
                    ui.ShowTrialModeOfferWindow();
                }
                step = 2;
                stepAt = now;
                break;
            case 1 when moment == "nextwave" && now - stepAt > 1f && ui.CurrentWindow is TowerModeWindow floors:
                floors.Play();
                step = 3;
                stepAt = now;
                break;
            case 3 when ModeBaseManager.Instance is { currentWave: 0, isFinishGame: false } battle && now - stepAt > 6f:
                battle.EndWave();
                step = 4;
                stepAt = now;
                break;
            case 4 when ui.CurrentWindow is LevelUpWindow cards:
                // The window waits behind the wave's level-ups: a card each, as the player takes them.
                cards.Choose(0);
                break;
            case 4 when ui.CurrentWindow is TowerNextWaveWindow:
                // It starts the next wave by itself a second after it opens: the shot comes before.
                step = 5;
                stepAt = now;
                break;
            case 5 when now - stepAt > 0.4f:
            case 1 or 2 when moment is not "nextwave" && now - stepAt > ShowSeconds:
                AppShell.Quit();
                step = 9;
                break;
            case 3 or 4 when now - stepAt > StuckSeconds:
                Log.Error($"mode shot {moment}: stuck at step {step}; current window {ui.CurrentWindow?.ScreenId ?? "none"}");
                AppShell.Quit();
                step = 9;
                break;
        }
    }

    private void Open(UIController ui)
    {
        if (moment is "trial" or "offer")
        {
            ModeManager.SetMode(GameMode.TrialMode);
            TrialModeService.ResetDaily();
            if (TrialModeService.GetAllPresetToday() is [var first, ..]) TrialModeService.ClearPreset(first);
            ui.ShowTrialMode();
            return;
        }
        ModeManager.SetMode(GameMode.Tower);
        var tower = TowerService.PlayerTower;
        tower.SaveCompleteMap(0, 0);
        tower.SaveFirstClear(0, 0);
        tower.UnlockNextMap(0, 0, TowerService.TotalMap, 1);
        // The week's tickets without their reward popup over the shot.
        tower.SetClaimTicket(true);
        DataPlayer.GetModule<PlayerMoney>().AddOne(MoneyType.TowerTicket, TowerState.TicketTopUp, "mode_shot", "mode_shot", false);
        int[] weapons = [3, 0, 5, 2, 1, 11];
        var slots = new ItemResource?[PlayerTowerSaveLoad.WeaponSlots];
        for (int i = 0; i < slots.Length; i++) slots[i] = new ItemResource(ResourceType.Weapon, weapons[i], 1, InfoManager.GetLowestRarity(ResourceType.Weapon, weapons[i]));
        tower.SetData(0, Rarity.Common, slots, 1, Rarity.Common, -1, Rarity.Common, 0, -1);
        tower.SetSetup();
        ui.ShowTowerModeWindow();
    }
}
