using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Localization;
using L10n = Qorv.Localization.Localization;
using Qorv.Data;
using Qorv.Meta.Tutorial;
using Qorv.UI;

namespace Qorv.App;

// Scene changes, the back key, restarts and everything else of the app manager that goes through the UI hub.
public sealed partial class GameManager
{
    /// <summary>The process-wide text lookup, stored by the loading screen's language set-up.</summary>
    public L10n? localization;

    /// <summary>The 16 offered languages.</summary>
    public List<Language> systemLanguages = new();

    private readonly Action tutorialInit = TutorialContainer.Init;

    private void BuildLanguages() => systemLanguages = OfferedLanguages.Build();

    protected override void OnCloned(Qorv.Engine.Scene.CloneContext context)
    {
        base.OnCloned(context);
        systemLanguages = new List<Language>(systemLanguages);
    }

    public string GetPrefixLanguage(SystemLanguage language) => OfferedLanguages.GetPrefixLanguage(language);

    public bool IsSupportLanguage(SystemLanguage language) => OfferedLanguages.IsSupportLanguage(language);

    public void InitTutorial()
    {
        if (TutorialContainer.isCompletedTut) return;
        UIController.Instance.ShowTutorialPanel();
        Timers.After(this, 1f, tutorialInit);
    }

    private static string Text(string key) => L10n.Current.Get(TextKeys.Common.Category, key);

    private static void Toast(string commonKey) => UIController.Instance.ShowToast(Text(commonKey));

    private static void ShowPopupReward(List<ItemResource> rewards, string? title) =>
        UIController.Instance.ShowPopupReward(rewards, title, true);

    private static void ShowPanelRandomCard(List<ItemResource> drawn) => UIController.Instance.ShowPanelRandomCard(drawn, false);

    // ---- scenes --------------------------------------------------------------------------------

    /// <summary>True everywhere but in the home scene (the loading scene counts as a battle scene).</summary>
    public bool IsSceneBattle() => SceneManager.GetActiveScene().name != nameof(SceneName.Home);

    /// <summary>Changes scene: load, pools cleared, unused assets released, "LoadScene", then the callback.</summary>
    public void LoadScene(SceneName scene, Action? callback) => _ = LoadSceneTask(scene, callback);

    /// <summary>The loading panel's loader: false when there is no such scene.</summary>
    private async Task<bool> LoadForPanel(SceneName scene)
    {
        if (!SceneManager.IsRegistered(scene.ToString())) return false;
        await LoadSceneTask(scene);
        return true;
    }

    /// <summary>What the loading panel records once its scene is in.</summary>
    private void OnPanelSceneLoaded(SceneName scene)
    {
        isBlockMinimise = false;
        var carrier = GameObject.FindFirstObjectByType<DataSceneManager>(true);
        if (carrier.IsLive()) carrier.sceneName = scene;
    }

    /// <summary>As <see cref="LoadScene"/>, finishing when the callback has run.</summary>
    public async Task LoadSceneTask(SceneName scene, Action? callback = null)
    {
        var operation = SceneManager.LoadSceneAsync(scene.ToString());
        PoolManager.ClearPool();
        if (operation is not null) await operation;
        await Resources.UnloadUnusedAssets();
        EventBus.Emit(LoadSceneEvent);
        callback?.Invoke();
    }

    /// <summary>Back to the loading scene, which runs the whole start-up again.</summary>
    public void ResetScene()
    {
        var ui = UIController.Instance;
        ui.HideAllPanelHome();
        ui.CloseAllWindow();
        LoadScene(SceneName.LoadingScene, null);
        ui.ShowLoadingScene();
    }

    /// <summary>Relaunches the app in-process: scenes and managers are torn down and start-up runs again.</summary>
    public void RestartAndroid() => AppShell.Restart();

    // ---- back key ------------------------------------------------------------------------------

    // Both scenes first refuse a blocked back key and let a running tutorial step take it.
    private bool BackKeyTakenFirst()
    {
        if (isBlockBackKey)
        {
            Toast(TextKeys.Common.CanNotBack);
            return true;
        }
        if (!TutorialContainer.isRunning) return false;
        TutorialContainer.NextTutorial();
        return true;
    }

    public void BackKeyHome()
    {
        if (BackKeyTakenFirst()) return;
        var ui = UIController.Instance;
        ui.HideToolTip();
        ui.CheckCloseAllPanel();
        // The back key closes the top-most screen: a window opened over a panel goes first.
        if (ui.IsCurrentWindowOnTop)
        {
            ui.CloseCurrentWindow();
            return;
        }
        if (ui.IsCloseAllPanel)
        {
            // The map screen and then the world screen step back before the home asks about quitting.
            if (ui.IsPanelOpen(ScreenIds.SelectMapWindow)) ui.HideSelectMapWindow();
            else if (ui.IsPanelOpen(ScreenIds.SelectWorldWindow)) ui.HideSelectWorldWindow();
            else ui.ShowPopupConfirm(Text(TextKeys.Common.DoYouWantExitGame), null, AppShell.Quit, null);
            return;
        }
        ui.CloseCurrentPanel(PanelPriority.Reward);
        ui.CloseCurrentPanel(PanelPriority.Package);
    }

    /// <summary>The loading screen's back key: the patch notes over it close first, then a window opened from it
    /// (the language window); the loading window itself cannot be left by back.</summary>
    public void BackKeyLoading()
    {
        if (BackKeyTakenFirst()) return;
        var ui = UIController.Instance;
        if (ui.IsPanelOpen(ScreenIds.PopupInfoPanel))
        {
            ui.HidePanel(ScreenIds.PopupInfoPanel);
            return;
        }
        if (ui.CurrentWindow is { IsCantBack: false })
        {
            ui.CloseCurrentWindow();
            return;
        }
        Toast(TextKeys.Common.CanNotBack);
    }

    public void BackKeyBattle()
    {
        if (BackKeyTakenFirst()) return;
        EventBus.Emit(PressBackKeyEvent);
        var ui = UIController.Instance;
        var window = ui.CurrentWindow;
        if (window is null)
        {
            Time.timeScale = 0f;
            ui.ShowPauseWindow();
            return;
        }
        if (!window.IsCantBack)
        {
            ui.CloseCurrentWindow();
            return;
        }
        Toast(TextKeys.Common.CanNotBack);
    }
}
