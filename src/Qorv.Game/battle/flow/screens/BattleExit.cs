using Qorv.Engine.Events;

namespace Qorv;

/// <summary>The ways the battle screens leave a battle: home, or the same or next map again.</summary>
public static class BattleExit
{
    /// <summary>Every window closes, the HUD goes, the battle records and loadout are cleared and home
    /// loads; <paramref name="then"/> runs once the home panels are up.</summary>
    public static void BackHome(Action? then = null)
    {
        var ui = UIController.Instance;
        ui.CloseAllWindow();
        ui.HideBattlePanel();
        GameManager.Instance?.ClearDataBattle();
        EventBus.Emit(GameManager.LeaveGameplayEvent);
        DataSceneManager.Instance?.ResetData();
        ui.ShowLoading(SceneName.Home, () =>
        {
            ui.ShowAllPanelHome();
            then?.Invoke();
        });
    }

    /// <summary>The battle's scene again (Replay, Next and the pause window's restart), with the loadout kept.</summary>
    public static void ReloadBattle()
    {
        var scene = DataSceneManager.Instance?.sceneName ?? SceneName.Gameplay;
        UIController.Instance.ShowLoading(scene, null);
        DataSceneManager.Instance?.ReplayOrNext();
    }

    /// <summary>Button analytics id of the battle's place: map index x 1000000 + wave index x 1000.</summary>
    public static int StageId()
    {
        var battle = ModeBaseManager.Instance;
        return ModeManager.mapId * 1000000 + (battle?.currentWave ?? 0) * 1000;
    }
}
