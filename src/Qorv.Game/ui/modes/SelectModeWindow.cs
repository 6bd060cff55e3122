using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Localization;
using Qorv.Data;
using Qorv.Meta.Unlocks;

namespace Qorv.UI;

/// <summary>The mode list: one entry per extra mode (the tower, the trial and the daily challenge).</summary>
public sealed class SelectModeWindow : AWindowController
{
    public Button? buttonClose;
    public List<ModeElement> modes = new();

    protected override void OnCloned(CloneContext context) => modes = context.CopyList(modes) ?? new();

    protected override void Awake()
    {
        base.Awake();
        buttonClose?.onClick.AddListener(UI_Close);
    }

    protected override void OnPropertiesSet()
    {
        foreach (var mode in modes) mode.UpdateView();
    }
}

/// <summary>
/// One mode of the mode list: its name, its lock (the tower and the trial follow their feature's unlock; any other
/// mode is not playable yet) and the information button. A tap on an open entry makes its mode current and opens
/// its screen.
/// </summary>
public sealed class ModeElement : Component
{
    public GameObject? panelLock;
    public UIText? textNameMode;
    public Button? buttonClick;
    public GameMode gameMode;
    public Button? buttonLock;
    public Button? buttonInfo;

    public ModeDataBase Mode => ModeManager.GetMode(gameMode);

    public bool IsLock => gameMode switch
    {
        GameMode.Tower => !IsUnlocked(Feature.Tower),
        GameMode.TrialMode => !IsUnlocked(Feature.TrialMode),
        _ => true,
    };

    private static bool IsUnlocked(Feature feature) => UnlockFeatureFactory.Get(feature)?.IsUnlockFeature() == true;

    protected override void Start()
    {
        buttonClick?.onClick.AddListener(SelectMode);
        buttonLock?.onClick.AddListener(ClickLock);
        buttonInfo?.onClick.AddListener(ShowInfo);
    }

    protected override void OnEnable()
    {
        this.Listen(LanguageEvents.ChangeLanguage, static (self, _) => self.UpdateView());
        UpdateView();
    }

    public void UpdateView()
    {
        panelLock?.SetActive(IsLock);
        if (textNameMode is not null) textNameMode.text = Mode.NameMode;
    }

    public void ClickLock()
    {
        var localize = GameServices.Current.Localize;
        switch (gameMode)
        {
            case GameMode.Tower or GameMode.TrialMode when IsLock:
                UIController.Instance.ShowToast(RequireText(gameMode == GameMode.Tower ? Feature.Tower : Feature.TrialMode));
                break;
            case GameMode.Tower or GameMode.TrialMode:
                break;
            default:
                UIController.Instance.ShowToast(localize(TextKeys.Localize.Category, TextKeys.Localize.ComingSoon));
                break;
        }
    }

    private static string RequireText(Feature feature) =>
        UnlockFeatureFactory.Get(feature)?.GetMessageRequire() ?? GameServices.Current.Localize(TextKeys.Localize.Category, "lock");

    public void SelectMode()
    {
        ModeManager.SetMode(gameMode);
        var ui = UIController.Instance;
        ui.CloseCurrentWindow();
        if (gameMode == GameMode.Tower) ui.ShowTowerModeWindow();
        else ui.ShowTrialMode();
    }

    public void ShowInfo() => UIController.Instance.ShowPopupInfo(Mode.NameMode, Mode.DescriptionMode);
}
