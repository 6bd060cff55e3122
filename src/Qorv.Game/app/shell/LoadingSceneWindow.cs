using System.Globalization;
using System.Numerics;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Tasks;
using Qorv.Engine.Text;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Qorv.CsvTools;
using Qorv.Localization;
using L10n = Qorv.Localization.Localization;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Meta.Engagement;
using Qorv.Services;
using Qorv.UI;

namespace Qorv.App;

/// <summary>
/// The start-up window: makes the persistent managers in their order while the bar fills, asks for the
/// server time, applies the stored language, shows the patch note, runs the first-open check and then waits
/// for a tap, which starts the first battle (a first play without an account) or opens the home scene.
/// </summary>
public sealed class LoadingSceneWindow : AWindowController
{
    public const float Step = 0.03f;
    public const int FramesPerStep = 5;

    public RectTransform? fill;
    public RectTransform? parent;
    public Button? buttonTapToPlay;
    public GameObject? loadingBar;
    public UIText? textLoading;
    public Button? buttonLanguage;
    public UIText? textLanguage;
    public UIText? textError;
    public float process;

    /// <summary>How many times the whole sequence finished (tests follow it).</summary>
    public int CompletedRuns { get; private set; }

    private CancellationTokenSource? running;

    protected override void AddListeners()
    {
        buttonTapToPlay?.onClick.AddListener(TapToPlay);
        buttonLanguage?.onClick.AddListener(ChangeLanguage);
    }

    protected override void OnEnable()
    {
        buttonTapToPlay?.gameObject.SetActive(false);
        textError?.gameObject.SetActive(false);
        process = 0f;
        loadingBar?.SetActive(true);
        SetFill();
        running?.Cancel();
        running = CancellationTokenSource.CreateLinkedTokenSource(destroyCancellationToken);
        ShowLanguage();
        this.Listen(LanguageSettings.ChangeLanguageEvent, static (self, _) => self.ShowLanguage());
        _ = Run(running.Token);
    }

    protected override void OnDisable()
    {
        running?.Cancel();
    }

    private void ShowLanguage()
    {
        if (textLanguage is not null) textLanguage.text = LanguageSettings.CurrentLanguageCaption();
    }

    // Until the first start-up is measured; the frame's drawing follows right after.
    protected override void LateUpdate()
    {
        if (StartupTiming.FirstLoadingFrameMilliseconds is null) StartupTiming.MarkLoadingFrame();
    }

    private async Task Run(CancellationToken cancellation)
    {
        try
        {
            await LoadResource(cancellation);
            CompletedRuns++;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception ex)
        {
            // A failing step stops the sequence where it is: the bar stops and no tap button appears.
            Log.Exception(ex);
            if (FindTableError(ex) is { } table) ShowDataError(table);
        }
    }

    private static CsvError? FindTableError(Exception? ex)
    {
        for (; ex is not null; ex = ex.InnerException)
            if (ex is CsvException { Errors.Count: > 0 } csv) return csv.Errors[0];
        return null;
    }

    /// <summary>A game data file that does not read: the bar gives way to a message naming the file and the place.</summary>
    public void ShowDataError(CsvError error)
    {
        loadingBar?.SetActive(false);
        buttonTapToPlay?.gameObject.SetActive(false);
        // The patch note shown at start would cover the one thing the player must read.
        if (UIController.Instance.IsLive()) UIController.Instance.HidePanel(ScreenIds.PopupInfoPanel);
        if (textError is null) return;
        textError.text = DataErrorText(error);
        textError.gameObject.SetActive(true);
    }

    /// <summary>The start-up error screen's text for a damaged table: file, line, column and what is wrong.</summary>
    public static string DataErrorText(CsvError error)
    {
        var format = L10n.Current.Get(TextKeys.Common.Category, TextKeys.Common.StartupDataError);
        // Without its texts (they may be what failed) the place is still shown.
        return format.Contains("{0}", StringComparison.Ordinal)
            ? string.Format(CultureInfo.InvariantCulture, format, error.File, error.Line, error.Column, error.Message)
            : error.ToString();
    }

    /// <summary>The start-up sequence, each step awaited before the next.</summary>
    public async Task LoadResource(CancellationToken cancellation = default)
    {
        await GameManager.Instance!.Init();
        await UpdateSlider(cancellation);
        await AudioClipManager.Instance!.Init();
        await UpdateSlider(cancellation);
        await DataSceneManager.Instance!.Init();
        await UpdateSlider(cancellation);
        await TimeManager.Instance!.Init();
        await UpdateSlider(cancellation);
        await AdsManager.Instance!.Init();
        await UpdateSlider(cancellation);
        await TrackingManager.Instance.Init();
        await UpdateSlider(cancellation);
        await DataSceneManager.Instance!.Init();
        await UpdateSlider(cancellation);
        TimeManager.Instance!.UpdateTime();
        SetupLanguage();
        UIController.Instance.ShowPatchNote();
        TellSetAsideRecords();
        GameManager.Instance!.CheckFirstOpen();
        // A purchase completed just before a crash is granted now, once.
        GameServices.Current.Store.GrantPending();
        while (process <= 1f) await UpdateSlider(cancellation);
    }

    /// <summary>Saved data that could not be read started from its defaults and was kept aside: the player is told
    /// once, naming the parts.</summary>
    private static void TellSetAsideRecords()
    {
        var parts = RecordBackup.TakeSetAside();
        if (parts.Count == 0) return;
        var format = L10n.Current.Get(TextKeys.Common.Category, TextKeys.Common.RecordSetAside);
        var names = string.Join(", ", parts.Select(SetAsideWords.KeyOf).Distinct()
            .Select(static key => L10n.Current.Get(TextKeys.Common.Category, key)));
        UIController.Instance.ShowPopupNotification(format.Contains("{0}", StringComparison.Ordinal)
            ? string.Format(CultureInfo.InvariantCulture, format, names)
            : format + " (" + names + ")");
    }

    /// <summary>One step of the bar and its text, then five frames.</summary>
    public async Task UpdateSlider(CancellationToken cancellation = default)
    {
        if (process < 1f)
        {
            process += Step;
            SetFill();
            var format = L10n.Current.Get(TextKeys.Common.Category, TextKeys.Common.Loading);
            if (process >= 1f)
            {
                SetText(format, string.Format(CultureInfo.InvariantCulture, "{0}%", 100));
                buttonTapToPlay?.gameObject.SetActive(true);
                loadingBar?.SetActive(false);
            }
            else
            {
                SetText(format, string.Format(CultureInfo.InvariantCulture, "{0:n0}%", process * 100f));
            }
        }
        await GameTask.DelayFrames(FramesPerStep, cancellation);
    }

    private void SetText(string format, string progress)
    {
        if (textLoading is null) return;
        try { textLoading.text = string.Format(CultureInfo.InvariantCulture, format, progress); }
        // A translation with broken placeholders (check-texts reports it) still shows the progress.
        catch (FormatException) { textLoading.text = progress; }
    }

    private void SetFill()
    {
        if (fill is null || parent is null) return;
        fill.sizeDelta = new Vector2(MathF.Min(1f, process) * parent.rect.W, fill.sizeDelta.Y);
    }

    /// <summary>The stored language, English when none is stored; the device's own language is not asked.</summary>
    public void SetupLanguage()
    {
        GameManager.Instance!.localization = LanguageSettings.ApplyStored();
        ShowLanguage();
    }

    public void ChangeLanguage() => UIController.Instance.ShowChooseLanguageWindow();

    public void TapToPlay()
    {
        var ui = UIController.Instance;
        ui.CloseWindow(ScreenIds.LoadingSceneWindow);
        var game = GameManager.Instance!;
        game.speedGame = 1f;
        Time.timeScale = 1f;
        if (game.isFirstPlay && !GameManager.IsSignedIn())
        {
            var carrier = DataSceneManager.Instance!;
            carrier.heroId = 0;
            carrier.AddDataWeapon(new ItemResource(ResourceType.Weapon, 3, 1));
            carrier.isFirstPlay = true;
            game.ClearDataBattle();
            GameServices.Current.Modes.worldId = 0;
            GameServices.Current.Modes.mapId = 0;
            StatManager.InitStatCharacter(CharacterType.Hero, 0, Rarity.Common, false, null);
            PublisherService.NotifyListener(SubjectType.PlayCampaign, 1);
            if (TrackingManager.isPlayTutorial)
            {
                ModeManager.SetMode(GameMode.Tutorial);
                ui.ShowLoading(SceneName.TutorialMode, null);
            }
            else
            {
                ModeManager.SetMode(GameMode.Campaign);
                ui.ShowLoading(SceneName.Gameplay, null);
            }
            return;
        }
        ui.ShowAllPanelHome();
        ui.ShowLoading(SceneName.Home, null);
    }

    public static GameObject BuildTemplate()
    {
        var root = UIBuild.ScreenRoot(ScreenIds.LoadingSceneWindow);
        var window = root.AddComponent<LoadingSceneWindow>();
        window.isCantBack = true;
        window.properties = new WindowProperties { HideOnForegroundLost = false };

        var background = UIBuild.Background("Background", root.transform);
        background.raycastTarget = true;

        var title = UIBuild.Label("Title", root.transform, "Qorv", UIType.Logo, weight: FontWeight.Bold, color: UIPalette.Gold);
        UIBuild.Outline(title, 8f);
        UIBuild.Place(title.gameObject, new Vector2(0.5f, 0f), new Vector2(1000f, 300f), new Vector2(0f, 420f));

        var bar = UIBuild.Node("LoadingBar", root.transform);
        UIBuild.Place(bar, new Vector2(0.5f, 1f), new Vector2(820f, 160f), new Vector2(0f, -420f));
        window.loadingBar = bar;
        var frame = UIBuild.Node("Frame", bar.transform).AddComponent<Image>();
        UIBuild.Surface(frame, UISprites.BarTrack, UIPalette.Inset);
        UIBuild.Place(frame.gameObject, new Vector2(0.5f, 1f), new Vector2(820f, 44f));
        window.parent = UIBuild.Rect(frame.gameObject);
        var fillImage = UIBuild.Node("Fill", frame.transform).AddComponent<Image>();
        UIBuild.Surface(fillImage, UISprites.BarFill, UIPalette.Gold);
        var fillRect = UIBuild.Rect(fillImage.gameObject);
        fillRect.anchorMin = new Vector2(0f, 0f);
        fillRect.anchorMax = new Vector2(0f, 1f);
        fillRect.pivot = new Vector2(0f, 0.5f);
        fillRect.sizeDelta = Vector2.Zero;
        fillRect.anchoredPosition = Vector2.Zero;
        window.fill = fillRect;
        window.textLoading = UIBuild.Label("TextLoading", bar.transform, "", 40f, color: UIPalette.TextSubtle);
        UIBuild.Place(window.textLoading.gameObject, new Vector2(0.5f, 0f), new Vector2(820f, 80f));

        window.buttonTapToPlay = UIBuild.Button("ButtonTapToPlay", root.transform, new Vector2(640f, 150f), out var tapCaption, ButtonStyle.Primary);
        UIBuild.Place(window.buttonTapToPlay.gameObject, new Vector2(0.5f, 1f), new Vector2(640f, 150f), new Vector2(0f, -430f));
        tapCaption.fontSize = 60f;
        LocalizeHelper.On(tapCaption, LocalizedLabel.DefaultCategory, TextKeys.Localize.TapToPlay);
        window.buttonTapToPlay.gameObject.SetActive(false);

        window.buttonLanguage = UIBuild.Button("ButtonLanguage", root.transform, new Vector2(320f, 96f), out var languageCaption,
            ButtonStyle.Neutral);
        UIBuild.Place(window.buttonLanguage.gameObject, new Vector2(1f, 0f), new Vector2(320f, 96f), new Vector2(-40f, 60f));
        languageCaption.fontSize = 36f;
        window.textLanguage = languageCaption;

        window.textError = UIBuild.Label("TextError", root.transform, "", 44f, color: UIPalette.Text);
        UIBuild.Place(window.textError.gameObject, new Vector2(0.5f, 0.5f), new Vector2(920f, 900f), new Vector2(0f, 120f));
        window.textError.gameObject.SetActive(false);
        return root;
    }
}
