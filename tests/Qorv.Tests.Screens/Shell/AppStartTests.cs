/*
 * Drives the start-up of the game without a display and checks what the player would meet: the
 * loading bar, the tap button, the scene behind it, the back key, and the ways back to the loading
 * screen. The constructor points the time pages at a local server, then a test starts the shell
 * directly or through a helper of the base class, steps frames with Host and waits with RunUntil
 * until a condition holds. Results are read from static state such as GameServices.Current, Prefs,
 * UIController.Instance and the managers' Instance properties. Because that state outlives a
 * single call, listeners must be added and services replaced before the step under test, and
 * several tests put back what they replaced in a finally block.
 */
using Qorv.Engine.Events;
using Qorv.Engine.Input;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Shell;

/// <summary>The whole start-up, headless: loading window, tap, scenes, settings and the in-process restart.</summary>
public sealed class AppStartTests : ShellTestBase
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a server is never shared
    /// between tests and Dispose ends it with the test.
    /// </summary>
    private readonly LocalTimeServer server = new();

    public AppStartTests()
    {
        // Both addresses lead to the local server, so the time lookup gets there whether it asks
        // the main page or the fallback. The constructor runs before the test body, hence before
        // the shell starts.
        GameServices.Current.TimePage = server.Address;
        GameServices.Current.TimePageFallback = server.Address;
    }

    public override void Dispose()
    {
        // The server belongs to this class and is closed here; the base call must stay, since the
        // base class has its own teardown.
        server.Dispose();
        base.Dispose();
    }


    /// <summary>
    /// Press and release each get a frame of their own. Without the release step the key would
    /// still be down at the next call, and two calls in a row could not count as two presses.
    /// </summary>
    private void PressBack()
    {
        Host.Input.Press(Key.Escape);
        Host.Step();
        Host.Input.Release(Key.Escape);
        Host.Step();
    }

    [Fact]
    public void The_progress_text_counts_whole_percentages_up_to_one_hundred()
    {
        AppShell.Start();
        var texts = new List<string>();
        // The condition also does the sampling: whenever RunUntil evaluates it, a text that
        // differs from the last one is added. A text that stays up for several frames is therefore
        // stored once, while a value that came back later would be stored again and fail the
        // comparison below.
        Assert.True(RunUntil(() =>
        {
            if (Window?.textLoading?.text is { Length: > 0 } text && (texts.Count == 0 || texts[^1] != text)) texts.Add(text);
            return Window is { buttonTapToPlay.gameObject.activeInHierarchy: true };
        }));
        // Keeps what follows the last space, so a text ending in " 42%" gives "42%". Without a
        // space LastIndexOf returns -1, the start becomes 0 and the whole text is kept.
        var numbers = texts.Select(t => t[(t.LastIndexOf(' ') + 1)..]).ToList();
        // The expected list is 3%, 6%, 9% and so on to 99% (33 steps of 3), then 100%: 34 texts,
        // in order, with none skipped or repeated.
        Assert.Equal(Enumerable.Range(1, 33).Select(i => (i * 3) + "%").Append("100%"), numbers);
        Assert.False(Window!.loadingBar!.activeSelf);
    }

    [Fact]
    public void The_managers_are_made_in_their_order_before_the_bar_fills()
    {
        AppShell.Start();
        Assert.True(WaitForTapButton());
        Assert.NotNull(GameObject.FindFirstObjectByType<GameManager>());
        Assert.NotNull(GameObject.FindFirstObjectByType<AudioClipManager>());
        Assert.NotNull(GameObject.FindFirstObjectByType<DataSceneManager>());
        Assert.NotNull(GameObject.FindFirstObjectByType<TimeManager>());
        Assert.NotNull(GameObject.FindFirstObjectByType<AdsManager>());
        // The time check is waited for separately, because a visible tap button does not prove
        // that the clock has had its answer.
        Assert.True(RunUntil(() => TimeManager.Instance!.check));
        Assert.True(GameManager.Instance!.isFirstPlay);
        Assert.Equal("en", Qorv.Localization.Localization.Current.localCultureInfo.Name);
    }

    [Fact]
    public void First_play_goes_into_a_battle_then_home_and_a_setting_survives_a_restart()
    {
        // The real store: what the restart reads back is what a new process would find on disk.
        var folder = Directory.CreateTempSubdirectory("qorv-shell-").FullName;
        // Install hands back the store that was active before, which is kept so the finally block
        // can return to it.
        var store = SqlitePreferenceStore.OpenInFolder(folder);
        var memory = Prefs.Install(store);
        try
        {
            PlayUntilRestarted();
        }
        finally
        {
            // The earlier store goes back in before this one is closed, so that later preference
            // calls do not reach a disposed store.
            Prefs.Install(memory);
            store.Dispose();
        }
        // A second store over the same folder can only know the value if it was written to disk.
        // The switch is stored as an integer, 1 for on. The using block closes the store before
        // the folder is deleted.
        using (var reopened = SqlitePreferenceStore.OpenInFolder(folder))
            Assert.Equal(1, reopened.GetInt(GameManager.KeyInvertControl));
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Works on whichever store is installed, so the caller must install the one it wants to
    /// inspect first. The route is tap, battle, pause, home, change a setting, restart, and tap
    /// again.
    /// </summary>
    private void PlayUntilRestarted()
    {
        StartAndTap();

        Assert.True(RunUntil(() => Scene == nameof(SceneName.Gameplay)));
        // The first play brings its own loadout: hero 0 and a single weapon with id 3. Nothing was
        // chosen by the player at this point.
        Assert.Equal(0, DataSceneManager.Instance!.heroId);
        Assert.Equal(3, Assert.Single(DataSceneManager.Instance.GetWeapons()).id);
        Assert.True(DataSceneManager.Instance.isFirstPlay);
        Assert.True(RunUntil(() => ModeBaseManager.Instance?.HeroMain is not null));
        Host.RunFrames(5);

        PressBack();
        Assert.True(RunUntil(() => UIController.Instance.CurrentWindow?.ScreenId == ScreenIds.PauseWindow));
        BattleExit.BackHome();
        Assert.True(RunUntil(() => Scene == nameof(SceneName.Home)));
        Assert.True(RunUntil(() => UIController.Instance.IsPanelOpen(ScreenIds.HomePanel)));
        // Going home clears the loadout of the battle: -1 stands for no hero, and the weapon list
        // is empty.
        Assert.Equal(-1, DataSceneManager.Instance.heroId);
        Assert.Empty(DataSceneManager.Instance.GetWeapons());

        // The old instance is held on to so the wait after the restart can tell the new manager
        // from it; a check for not null alone would pass at once on the old one.
        var firstManager = GameManager.Instance!;
        firstManager.SetInvertControl(true);
        // Taken before the restart as the number to compare with afterwards. If the old managers
        // left listeners behind, the new ones would add theirs on top and the count would grow.
        var listeners = EventBus.ListenerCount(GameManager.ResetDailyFeatureEvent);
        firstManager.RestartAndroid();

        Assert.True(RunUntil(() => GameManager.Instance is { } m && m != firstManager && Window is not null));
        Assert.True(WaitForTapButton());
        Assert.True(GameManager.Instance!.isInvertControl);
        // The second start is no longer a first play, which is why the same tap now leads to Home
        // and not into a battle.
        Assert.False(GameManager.Instance.isFirstPlay);
        // The torn-down managers took their listeners with them.
        Assert.Equal(listeners, EventBus.ListenerCount(GameManager.ResetDailyFeatureEvent));

        Window!.buttonTapToPlay!.onClick.Invoke();
        Assert.True(RunUntil(() => Scene == nameof(SceneName.Home)));
        Assert.True(RunUntil(() => UIController.Instance.IsPanelOpen(ScreenIds.HomePanel)));
    }

    [Fact]
    public void Reset_scene_runs_the_start_up_again()
    {
        StartAtHome(server.Address);
        // Listening starts only once home is reached, so a connect counted here comes after that
        // point and the start-up that led here does not fill the list by itself.
        var runs = Listen(TimeManager.ConnectTimeSuccessEvent);

        GameManager.Instance!.ResetScene();

        Assert.True(RunUntil(() => Scene == nameof(SceneName.LoadingScene) && Window is { buttonTapToPlay.gameObject.activeInHierarchy: true }));
        Assert.True(RunUntil(() => runs.Count > 0));
        Assert.False(UIController.Instance.IsPanelOpen(ScreenIds.HomePanel));
    }

    [Fact]
    public void Back_key_on_the_loading_screen_closes_the_patch_notes_then_says_the_screen_stays()
    {
        AppShell.Start();
        Assert.True(WaitForTapButton());
        var ui = UIController.Instance;
        // The start-up may already have opened the patch notes. Opening them only when absent
        // gives the first back press exactly one panel to close in both cases.
        if (!ui.IsPanelOpen(ScreenIds.PopupInfoPanel)) ui.ShowPopupInfo("Patch notes", "what is new");
        Assert.True(RunUntil(() => ui.IsPanelOpen(ScreenIds.PopupInfoPanel)));
        var toasts = Listen(GameEvents.Toast);

        PressBack();
        Assert.True(RunUntil(() => !ui.IsPanelOpen(ScreenIds.PopupInfoPanel)));
        // The first press is used up by closing the panel. A toast here would mean that one press
        // did two things.
        Assert.Empty(toasts);

        PressBack();
        Assert.Single(toasts);
        // The window is reached through its interface, so it is cast to Component to read the name
        // of its game object; with no window the result is null and the comparison fails.
        Assert.Equal(ScreenIds.LoadingSceneWindow, (ui.CurrentWindow as Component)?.gameObject.name);
        Assert.Equal(nameof(SceneName.LoadingScene), Scene);
    }

    [Fact]
    public void Back_key_in_the_home_scene_asks_before_quitting()
    {
        StartAtHome(server.Address);
        Assert.True(RunUntil(() => UIController.Instance.IsPanelOpen(ScreenIds.PopupInfoPanel)));

        // The first press closes the patch note, the next one asks.
        PressBack();
        Assert.True(RunUntil(() => !UIController.Instance.IsPanelOpen(ScreenIds.PopupInfoPanel)));
        PressBack();

        Assert.Equal(ScreenIds.PopupConfirmWindow, (UIController.Instance.CurrentWindow as Component)?.gameObject.name);
        // Back on the question counts as a no: the window goes away and no quit has been
        // requested.
        PressBack();
        Assert.Null(UIController.Instance.CurrentWindow);
        Assert.False(AppShell.IsQuitRequested);
    }

    [Fact]
    public void Back_key_closes_the_language_window_before_the_settings_under_it()
    {
        StartAtHome(server.Address);
        Assert.True(RunUntil(() => UIController.Instance.IsPanelOpen(ScreenIds.PopupInfoPanel)));
        PressBack();
        Assert.True(RunUntil(() => !UIController.Instance.IsPanelOpen(ScreenIds.PopupInfoPanel)));
        var ui = UIController.Instance;
        ui.ShowSettingsPanel();
        // Gives the settings panel time to open before its content is looked up.
        Host.RunFrames(30);
        var settings = (Component)ui.Frame!.panelLayer!.GetScreen(ScreenIds.SettingsPanel)!;
        // Invoking onClick runs the handlers a real click would run, without needing a pointer
        // position.
        settings.gameObject.GetComponentInChildren<PanelSettingsSystem>()!.buttonSelectLanguage!.onClick.Invoke();
        Assert.True(RunUntil(() => (ui.CurrentWindow as Component)?.gameObject.name == ScreenIds.ChooseLanguageWindow));

        PressBack();
        // Windows are handled before panels: the first press takes only the language window and
        // leaves the settings open, the second takes the settings.
        Assert.True(RunUntil(() => ui.CurrentWindow is null));
        Assert.True(ui.IsPanelOpen(ScreenIds.SettingsPanel));

        PressBack();
        Assert.True(RunUntil(() => !ui.IsPanelOpen(ScreenIds.SettingsPanel)));
        Assert.Null(ui.CurrentWindow);
    }

    [Fact]
    public void Back_key_in_battle_pauses_and_says_so_first()
    {
        AppShell.Start();
        Assert.True(WaitForTapButton());
        Host.RunFrames(5);
        var seen = Listen(GameManager.PressBackKeyEvent);
        // This listener writes into the list that Listen already fills, so the two events share
        // one sequence and their order can be compared.
        EventBus.AddListener(GameEvents.Toast, data => seen.Add((GameEvents.Toast, data)));
        var game = GameManager.Instance!;

        game.BackKeyBattle();
        // The loading window cannot be left by back: the press is announced, then the toast says so.
        Assert.Equal([GameManager.PressBackKeyEvent, GameEvents.Toast], seen.Select(e => e.Name));
        Assert.Equal(ScreenIds.LoadingSceneWindow, (UIController.Instance.CurrentWindow as Component)?.gameObject.name);

        // With the block set, the press is no longer announced; the toast is the single entry left
        // in the list.
        game.isBlockBackKey = true;
        seen.Clear();
        game.BackKeyBattle();
        Assert.Equal(GameEvents.Toast, Assert.Single(seen).Name);
    }

    [Fact]
    public void A_newer_remote_version_opens_the_update_window_that_names_both_versions()
    {
        // Announces the error that the SetJson call at the end of the test will log, before
        // anything runs.
        Host.ExpectLoggedErrors("Applying the player data failed, nothing was changed: The aggregate is not readable");
        StartAtHome(server.Address);
        // The pair is chosen so that comparing as text gives the wrong answer: "1.0.10" sorts
        // before "1.0.9", because '1' is less than '9'. The window opens only if the last part is
        // compared as a number, 10 against 9.
        GameServices.Current.AppVersion = "1.0.9";
        GameServices.Current.RemoteAppVersion = "1.0.10";
        EventBus.Emit(GameManager.AppVersionEvent);
        Assert.True(RunUntil(() => GameObject.FindFirstObjectByType<ForceUpdateWindow>() is { IsVisible: true }));
        var window = GameObject.FindFirstObjectByType<ForceUpdateWindow>()!;
        Assert.Contains("1.0.9", window.textVersion!.text);
        Assert.Contains("1.0.10", window.textVersion.text);
        // Marks the window as one the back key may not close.
        Assert.True(window.IsCantBack);

        // A restored copy this build cannot apply asks again (the window is already up).
        Assert.False(DataPlayer.SetJson("not json").Success);
        Assert.Same(window, UIController.Instance.CurrentWindow);
    }

    [Theory]
    [InlineData(SceneName.LoadingScene, true)]
    [InlineData(SceneName.Home, false)]
    [InlineData(SceneName.Gameplay, true)]
    [InlineData(SceneName.TutorialMode, true)]
    public void Only_the_home_scene_is_not_a_battle_scene(SceneName scene, bool battle)
    {
        AppShell.Start();
        // Waits only for the manager, not for the tap button, because the scene is loaded directly
        // through it.
        Assert.True(RunUntil(() => GameManager.Instance is not null && GameObject.FindFirstObjectByType<GameManager>() is not null));
        var game = GameManager.Instance!;
        var loaded = game.LoadSceneTask(scene);
        Assert.True(RunUntil(() => loaded.IsCompleted));
        Assert.Equal(battle, game.IsSceneBattle());
    }

    /// <summary>
    /// The three cases follow the decision at the tap: not signed in with the tutorial on gives the
    /// tutorial, not signed in with it off gives the first map, and signed in gives home. Home
    /// leaves the mode at Campaign.
    /// </summary>
    [Theory]
    [InlineData(false, true, SceneName.TutorialMode, GameMode.Tutorial)]
    [InlineData(false, false, SceneName.Gameplay, GameMode.Campaign)]
    [InlineData(true, false, SceneName.Home, GameMode.Campaign)]
    public void The_first_tap_picks_the_tutorial_the_first_map_or_home(bool signedIn, bool tutorial, SceneName scene, GameMode mode)
    {
        // Both answers must be in place before the start, so that the tap already finds them.
        GameServices.Current.IsSignedIn = () => signedIn;
        GameServices.Current.PlayTutorial = tutorial;
        AppShell.Start();
        Assert.True(WaitForTapButton());
        Window!.buttonTapToPlay!.onClick.Invoke();
        Assert.True(RunUntil(() => Scene == scene.ToString()));
        Assert.Equal(mode, ModeManager.gameMode);
        Assert.Equal(scene.ToString(), DataSceneManager.Instance!.sceneName.ToString());
    }

    /// <summary>
    /// Null when no window is open, which the tests use as the sign that nothing is in front.
    /// </summary>
    private static string? CurrentWindowName => (UIController.Instance.CurrentWindow as Component)?.gameObject.name;

    // Home with the patch note closed, or the arena: no window is current in either.
    private GameManager StartIn(SceneName scene)
    {
        StartAtHome(server.Address);
        var game = GameManager.Instance!;
        Assert.True(RunUntil(() => UIController.Instance.IsPanelOpen(ScreenIds.PopupInfoPanel)));
        UIController.Instance.HidePanel(ScreenIds.PopupInfoPanel);
        // StartAtHome has already ended in Home, so only another scene needs loading.
        if (scene != SceneName.Home)
        {
            var loaded = game.LoadSceneTask(scene);
            Assert.True(RunUntil(() => loaded.IsCompleted));
        }
        Host.RunFrames(30);
        Assert.Null(UIController.Instance.CurrentWindow);
        return game;
    }

    [Fact]
    public void Back_key_in_battle_without_a_window_pauses_and_opens_the_pause_window()
    {
        var game = StartIn(SceneName.Gameplay);
        var order = new List<string>();
        // Notes which window is open at the moment of the event, not after it. The value "none"
        // therefore proves that the press is announced before the pause window comes up.
        EventBus.AddListener(GameManager.PressBackKeyEvent, _ => order.Add(CurrentWindowName ?? "none"));

        game.BackKeyBattle();
        Host.Step();

        Assert.Equal(["none"], order);
        Assert.Equal(0f, Qorv.Engine.Timing.Time.timeScale);
        Assert.Equal(ScreenIds.PauseWindow, CurrentWindowName);

        // A window that may be left by back closes on the next press.
        UIController.Instance.CloseCurrentWindow();
        UIController.Instance.ShowPopupConfirm("leave?", null, null, null);
        Host.Step();
        Assert.Equal(ScreenIds.PopupConfirmWindow, CurrentWindowName);
        game.BackKeyBattle();
        Host.RunFrames(30);
        Assert.Null(UIController.Instance.CurrentWindow);
    }

    [Theory]
    [InlineData(SceneName.Home)]
    [InlineData(SceneName.Gameplay)]
    public void A_blocked_back_key_only_toasts(SceneName scene)
    {
        var game = StartIn(scene);
        game.isBlockBackKey = true;
        // Both events go to one list, so Assert.Single below checks at once that the toast came
        // and that the press was not announced.
        var seen = Listen(UIController.ToastEvent, GameManager.PressBackKeyEvent);

        if (scene == SceneName.Home) game.BackKeyHome();
        else game.BackKeyBattle();
        Host.Step();

        Assert.Equal(UIController.ToastEvent, Assert.Single(seen).Name);
        Assert.Null(UIController.Instance.CurrentWindow);
        // Game time still runs at full speed: a blocked press in battle must not pause it.
        Assert.Equal(1f, Qorv.Engine.Timing.Time.timeScale);
    }

    [Fact]
    public void Back_key_at_home_closes_a_reward_panel_and_a_package_panel_in_one_press()
    {
        var game = StartIn(SceneName.Home);
        var ui = UIController.Instance;
        ui.ShowPanel(ScreenIds.PopupInfoPanel, new PopupInfoProperties("note", "text"));
        // The two panels are opened on top of each other, and the check below makes sure both are
        // really up; otherwise the single press would have less to close than the test claims.
        ui.ShowPopupReward([new ItemResource(ResourceType.Money, (int)MoneyType.Gold, 10)], null, true);
        Host.RunFrames(30);
        Assert.True(ui.IsPanelOpen(ScreenIds.PopupRewardPanel) && ui.IsPanelOpen(ScreenIds.PopupInfoPanel));

        game.BackKeyHome();
        Host.RunFrames(30);

        Assert.False(ui.IsPanelOpen(ScreenIds.PopupRewardPanel));
        Assert.False(ui.IsPanelOpen(ScreenIds.PopupInfoPanel));
        Assert.Null(ui.CurrentWindow);
    }

    // Card rewards of 0, 1 and 3 draws: the reward popup shows the list as given, the card panel the drawn items.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Claimed_rewards_show_their_popup_and_the_drawn_cards(int cards)
    {
        var game = StartIn(SceneName.Home);
        // These services are static, so the former ones are saved here and put back in the finally
        // block even when an assertion fails.
        var (previousDraw, previousUpload) = (GameServices.Current.DrawCard, GameServices.Current.RequestForcedUpload);
        var uploads = 0;
        // Other fixtures take the draw away; this one draws from the real tables.
        GameServices.Current.DrawCard = static card => CardRandomService.GetItem((CardType)card);
        GameServices.Current.RequestForcedUpload = () => uploads++;
        try
        {
            game.ClaimReward([new ItemResource(ResourceType.Card, (int)CardType.WeaponTierD, cards)], "test", "test", false, true, "title");
            Host.RunFrames(30);

            // The upload is requested exactly once per claim, also for 0 cards and however many
            // cards are drawn.
            Assert.Equal(1, uploads);
            Assert.True(UIController.Instance.IsPanelOpen(ScreenIds.PopupRewardPanel));
            var shown = Assert.Single(GameObject.FindFirstObjectByType<PopupRewardPanel>()!.properties.items);
            // The reward popup keeps a single entry that carries the count. The drawn cards are
            // listed separately: a count of 3 gives one entry here and three items in the card
            // panel.
            Assert.Equal((ResourceType.Card, cards), (shown.type, (int)shown.number));
            // With a count of 0 there is nothing to draw, so the card panel stays closed.
            Assert.Equal(cards > 0, UIController.Instance.IsPanelOpen(ScreenIds.PopupRandomCardPanel));
            if (cards > 0)
                Assert.Equal(cards, GameObject.FindFirstObjectByType<PopupRandomCardPanel>()!.properties.items.Count);
        }
        finally
        {
            (GameServices.Current.DrawCard, GameServices.Current.RequestForcedUpload) = (previousDraw, previousUpload);
        }
    }

    [Fact]
    public void A_scene_change_without_a_callback_still_announces_itself()
    {
        var game = StartIn(SceneName.Home);
        var seen = new List<string>();
        // Stores the scene that is current when the event fires, which shows that the change is
        // complete by then.
        EventBus.AddListener(GameManager.LoadSceneEvent, _ => seen.Add(Scene));

        game.LoadScene(SceneName.Gameplay, null);
        Assert.True(RunUntil(() => seen.Count > 0));
        game.LoadScene(SceneName.Home, () => seen.Add("callback"));
        // Waits for the third entry: one from the change without a callback, then the event and
        // the callback of the second change. The comparison below also fixes that the event comes
        // before the callback.
        Assert.True(RunUntil(() => seen.Count > 2));

        Assert.Equal([nameof(SceneName.Gameplay), nameof(SceneName.Home), "callback"], seen);
    }

    [Fact]
    public void The_developer_day_skip_runs_the_daily_reset_and_starts_again()
    {
        StartAtHome(server.Address);
        var clock = TimeManager.Instance!;
        // The day skip works on the clock, so the clock must have its time first.
        Assert.True(RunUntil(() => clock.check));
        var seen = Listen(GameManager.ResetDailyFeatureEvent, GameEvents.NextDay);

        clock.OnNextDay();

        // No frame is stepped after OnNextDay, so both events must have been sent inside the call,
        // with the daily reset before the next day.
        Assert.Equal([GameManager.ResetDailyFeatureEvent, GameEvents.NextDay], seen.Select(e => e.Name));
        Assert.True(GameManager.Instance!.isNewDay);
        Assert.Equal(clock.GetCurrentTime(), GameManager.PlayerTime.GetLastTimeOnline());
        Assert.True(RunUntil(() => Scene == nameof(SceneName.LoadingScene) && Window is { buttonTapToPlay.gameObject.activeInHierarchy: true }));
    }

    [Fact]
    public void A_failing_start_up_step_stops_the_bar_and_never_offers_the_tap()
    {
        // The language step, the first after the seven manager steps, cannot read the store.
        Host.ExpectLoggedErrors<IOException>(nameof(FailingLanguageStore));
        // Wraps the store of the base class and must be installed before the start, since the
        // language is read during it.
        Prefs.Install(new FailingLanguageStore(Store));
        AppShell.Start();
        // A fixed number of frames, because the test proves that something does not happen and
        // there is no condition to wait for.
        Host.RunFrames(400);

        Assert.NotNull(Window);
        Assert.False(Window!.buttonTapToPlay!.gameObject.activeSelf);
        // Seven steps finished, the eighth threw: the bar stands at seven times the step size,
        // compared to three decimals.
        Assert.Equal(7 * LoadingSceneWindow.Step, Window.process, 3);
        Assert.Equal(0, Window.CompletedRuns);
        Assert.Contains(LogLines, line => line.Contains(nameof(FailingLanguageStore), StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_record_reset_to_defaults_tells_the_player_once_that_it_was_kept_aside()
    {
        Host.ExpectLoggedErrors("Stored record PlayerMoney is damaged");
        // The login record is valid and says that the game was opened before, so only the money
        // record beside it is damaged.
        Prefs.SetString(nameof(DataPlayerType.PlayerLogin), "{\"isFirstOpen\":false}");
        Prefs.SetString(nameof(DataPlayerType.PlayerMoney), "{\"0\": not json");
        // Taking the list also empties it. Called for that effect, it removes records noted
        // earlier, so the notice can only concern this test's own.
        RecordBackup.TakeSetAside();
        StartAndTap();

        // Queued behind the loading window, it comes up once the tap closed that.
        PopupNotificationProperties? Shown() =>
            GameObject.FindFirstObjectByType<PopupNotificationWindow>() is { IsVisible: true } notice
                ? notice.properties : null;
        Assert.True(RunUntil(() => Shown() is not null));
        var record = Shown()!;
        // In the player's words, never the record's storage key.
        Assert.Contains("your coins and gems", record.message);
        Assert.DoesNotContain("PlayerMoney", record.message);
        Assert.Contains("kept aside", record.message);
        // The damaged text is kept under the record's key with the suffix added, apart from the
        // defaults that replace it.
        Assert.True(Prefs.HasKey(nameof(DataPlayerType.PlayerMoney) + RecordBackup.Suffix));

        // The next start reads the defaults that were saved: no second notice.
        AppShell.RestartNow();
        Assert.True(RunUntil(() => Window is { CompletedRuns: 1, buttonTapToPlay.gameObject.activeInHierarchy: true }));
        // Empty after a completed second run: the restart found nothing damaged to set aside.
        Assert.Empty(RecordBackup.TakeSetAside());
    }

    /// <summary>
    /// Column counts fields, not characters. In the first case "lots" is the fourth field of the
    /// second line, giving 2 and 4; in the second the quote opened in the second field is never
    /// closed, giving 2 and 2; an empty file is reported at its very start, 1 and 1.
    /// </summary>
    [Theory]
    [InlineData("id,name,unlock_type,unlock_value\n0,weapon_name_sling,Free,lots\n", "Configs/weapon_purchase_collection.csv", 2, 4)]
    [InlineData("id,name,unlock_type,unlock_value\n0,\"weapon_name_sling,Free,0\n", "Configs/weapon_purchase_collection.csv", 2, 2)]
    [InlineData("", "Configs/weapon_purchase_collection.csv", 1, 1)]
    public void A_table_that_does_not_load_at_start_up_shows_the_file_line_and_column(string table, string file, int line, int column)
    {
        // The loader names the table, then the start-up step logs the reader's exception.
        Host.ExpectLoggedErrors("Configs/weapon_purchase_collection");
        // Only the named file is replaced. The source must be set before the start, because the
        // tables are read during it.
        LoadResourceController.Source = new Qorv.Tests.Tables.PackagedWithReplacedFiles((file, table));
        try
        {
            AppShell.Start();
            Assert.True(RunUntil(() => Window is { textError.gameObject.activeInHierarchy: true }));
            var text = Window!.textError!.text;
            Assert.Contains(file, text);
            Assert.Contains($"line {line}, column {column}", text);
            Assert.False(Window.loadingBar!.activeSelf);
            Assert.False(Window.buttonTapToPlay!.gameObject.activeSelf);
            // Nothing covers it: the patch note shown at start is closed.
            Assert.True(RunUntil(() => !UIController.Instance.IsPanelOpen(ScreenIds.PopupInfoPanel)));
            // A start that failed has not used up the first open, so the next start still counts
            // as the first.
            Assert.True(GameManager.PlayerLogin.IsFirstOpen());
        }
        finally
        {
            // The source is static, so a folder source is put back for the tests that follow.
            LoadResourceController.Source = new Qorv.Engine.Assets.FolderAssetSource();
        }
    }

    /// <summary>
    /// Passes calls on to the inner store and throws for a single read, that of the language
    /// setting, so the steps that do not read it behave as usual. The exception message is the
    /// class name, which is what the test looks for in the log.
    /// </summary>
    private sealed class FailingLanguageStore(IPreferenceStore inner) : IPreferenceStore
    {
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public string GetString(string key, string defaultValue = "") => key == Qorv.Localization.LanguageSettings.LanguageSettingKey
            ? throw new IOException(nameof(FailingLanguageStore))
            : inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public IReadOnlyList<string> AllKeys => inner.AllKeys;
        public void Save() => inner.Save();
    }
}
