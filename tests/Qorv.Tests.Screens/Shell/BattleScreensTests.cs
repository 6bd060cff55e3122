/*
 * Plays a real first battle without a display and checks the screens around it: the HUD, the
 * pause, revive and end windows, and the money and analytics they move. Most tests enter through
 * IntoBattle, which returns once a wave runs and the hero exists, then call a screen's methods,
 * emit its events or press the back key, and step frames to see the result. Two clocks matter
 * throughout: game time stops while a window holds the battle, while real time goes on, and a
 * number of tests exist to fix which of the two a timer follows. Time.timeScale, the event bus,
 * the pause holds and the player's modules are shared static state, so a test reads its starting
 * values before it acts.
 */
using Qorv.Engine.Input;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Tests.Records;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Meta.Engagement;
using Qorv.UI;

namespace Qorv.Tests.Shell;

/// <summary>The battle screens over a real first-play battle, headless: HUD, revive, pause and end windows.</summary>
public sealed class BattleScreensTests : ShellTestBase
{
    private readonly LocalTimeServer server = new();
    /// <summary>
    /// Collects the analytics events by name. It is put in place only after the start-up, in
    /// IntoBattle.
    /// </summary>
    private readonly AnalyticsCapture analytics = new();

    public BattleScreensTests()
    {
        // Must be set before the shell starts; the constructor runs ahead of every test body. Main
        // page and fallback share the local address, so either lookup ends there.
        GameServices.Current.TimePage = server.Address;
        GameServices.Current.TimePageFallback = server.Address;
    }

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Reads Instance anew on each use, so a controller replaced by a restart or a scene change is
    /// never held on to.
    /// </summary>
    private static UIController UI => UIController.Instance;

    /// <summary>The first play: the tap goes straight into the battle; returns once the first wave runs.</summary>
    private ModeBaseManager IntoBattle()
    {
        StartAndTap();
        // Installed after the tap, so events sent during the start-up are not in the counts.
        GameServices.Current.Analytics = analytics;
        // Both conditions are needed: a wave index of 0 or more says that the first wave has
        // begun, and the hero must exist because the tests reach for it at once.
        Assert.True(RunUntil(() => ModeBaseManager.Instance is { currentWave: >= 0, HeroMain: not null }));
        Assert.True(UI.IsPanelOpen(ScreenIds.BattlePanel));
        Host.RunFrames(2);
        return ModeBaseManager.Instance!;
    }

    /// <summary>
    /// Marks the hero dead before calling Die, then waits for the revive window. The wait is an
    /// assertion of its own: a test that ends with this call checks that a death asks again.
    /// </summary>
    private void KillHero(ModeBaseManager battle)
    {
        battle.HeroMain!.state.isDead = true;
        battle.HeroMain.Die();
        Assert.True(RunUntil(() => UI.CurrentWindow is ReviveWindow));
    }

    private int Count(string name) => analytics.Events.Count(e => e.Name == name);

    [Fact]
    public void The_hud_follows_the_wave_and_its_countdown_turns_red_in_the_last_five_seconds()
    {
        IntoBattle();
        var hud = GameObject.FindFirstObjectByType<BattlePanel>()!;
        Assert.Equal("Map 1 - Wave 1", hud.textWave!.text);
        // 30 - 24.6 leaves 5.4 seconds, shown as a red 5; below, 30 - 24 leaves exactly 6, shown
        // in white. The two calls sit on either side of the change of colour.
        hud.UpdateTimeWave(24.6f, 30f);
        Assert.Equal("<color=red>5</color>", hud.textTime!.text);
        hud.UpdateTimeWave(24f, 30f);
        Assert.Equal("<color=white>6</color>", hud.textTime.text);
    }

    [Fact]
    public void The_boss_bar_shows_full_from_the_announcement_and_stays_until_the_boss_falls()
    {
        IntoBattle();
        var hud = GameObject.FindFirstObjectByType<BattlePanel>()!;
        // Checked first so that the bar seen after the announcement is known to come from the
        // event.
        Assert.False(hud.healthBossHud!.activeSelf);
        Qorv.Engine.Events.EventBus.Emit(SpawnPoint.SpawnBossEvent);
        Assert.True(hud.healthBossHud.activeSelf);
        // The announcement alone fills the bar, as no damage has been reported yet.
        Assert.Equal(1f, hud.healthBossFill!.fillAmount);

        Qorv.Engine.Events.EventBus.Emit(GameEvents.BossGetDamage, 0.4f);
        // Runs past the time the bar is held after a boss falls (its seconds times 60 frames, plus
        // 30 to spare). A bar that hid itself after any hit would be gone by now.
        Host.RunFrames((int)(BattlePanel.BossBarHold * 60f) + 30);
        Assert.True(hud.healthBossHud.activeSelf, "the bar left a boss that still lives");
        Assert.Equal(0.4f, hud.healthBossFill.fillAmount);

        Qorv.Engine.Events.EventBus.Emit(ModeBaseManager.BossDeadEvent);
        Host.RunFrames((int)(BattlePanel.BossBarHold * 60f) + 30);
        Assert.False(hud.healthBossHud.activeSelf);
    }

    [Fact]
    public void The_first_kill_of_the_first_wave_types_the_crystal_hint_once()
    {
        IntoBattle();
        var hud = GameObject.FindFirstObjectByType<BattlePanel>()!;
        string hint = GameServices.Current.Localize(BattlePanel.TextCategory, Qorv.Localization.TextKeys.Battle.HintWalkCrystals);
        // A text equal to its own key would mean that the lookup found nothing, and the letters
        // checked below would then come from the key.
        Assert.NotEqual(Qorv.Localization.TextKeys.Battle.HintWalkCrystals, hint);

        Qorv.Engine.Events.EventBus.Emit(ModeBaseManager.EnemyDeadEvent);
        // The first letter appears in the same call as the event, without a frame in between.
        Assert.Equal(hint[..1], hud.textWaveClear!.text);
        // One step for each letter, then the hold, turned into frames at 60 a second with 30 to
        // spare; after that the line is empty again.
        Host.RunFrames((int)((hint.Length * BattlePanel.TypeStep + BattlePanel.TypeHold) * 60f) + 30);
        Assert.Equal("", hud.textWaveClear.text);
        Qorv.Engine.Events.EventBus.Emit(ModeBaseManager.EnemyDeadEvent);
        // The second kill leaves the line empty. As the first letter would show at once, no frames
        // are needed to see that nothing was typed.
        Assert.Equal("", hud.textWaveClear.text);
    }

    [Fact]
    public void A_cleared_wave_types_its_line_a_letter_at_a_time_and_the_next_clear_shows_the_same_texts()
    {
        IntoBattle();
        var hud = GameObject.FindFirstObjectByType<BattlePanel>()!;
        string line = GameServices.Current.Localize(BattlePanel.TextCategory, Qorv.Localization.TextKeys.Battle.WaveClear);
        // Long enough for the whole line to be typed, held and cleared, so the two runs do not
        // overlap.
        var frames = (int)((line.Length * BattlePanel.TypeStep + BattlePanel.TypeHold) * 60f) + 30;

        // Collects the texts of one run, frame by frame so that no letter is missed. It compares
        // references, not contents, and keeps the string objects themselves, which the comparison
        // of the two runs needs.
        List<string> Typed()
        {
            var seen = new List<string>();
            hud.WaveClear();
            seen.Add(hud.textWaveClear!.text);
            for (int i = 0; i < frames; i++)
            {
                Host.RunFrames(1);
                if (!ReferenceEquals(seen[^1], hud.textWaveClear.text)) seen.Add(hud.textWaveClear.text);
            }
            return seen;
        }

        var first = Typed();
        // For a line "abc" this expects "a", "ab", "abc" and then the empty text.
        Assert.Equal(Enumerable.Range(1, line.Length).Select(n => line[..n]).Append(""), first);
        var again = Typed();
        Assert.Equal(first.Count, again.Count);
        // Assert.Same asks for the identical objects, not equal ones: the second clear must reuse
        // the strings of the first and build none of its own.
        for (int i = 0; i < first.Count; i++) Assert.Same(first[i], again[i]);
    }

    /// <summary>
    /// The current health is cut to a whole number, not rounded, so 1234.7 reads 1,234. It gets a
    /// thousands separator, while the maximum is written without one.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, "100/100")]
    [InlineData(1234.7f, 2000f, "1,234/2000")]
    [InlineData(0f, 35f, "0/35")]
    public void The_health_bar_reads_the_whole_health_over_the_maximum(float current, float maximum, string shown)
    {
        IntoBattle();
        var hud = GameObject.FindFirstObjectByType<BattlePanel>()!;
        hud.UpdateHealthPlayer(current, maximum);
        // The text is held as characters, so they are put together into a string for the
        // comparison.
        Assert.Equal(shown, new string(hud.textHealth!.characters));
    }

    [Fact]
    public void A_hit_flashes_the_screen_edges_stronger_at_low_health_and_the_flash_fades_on_real_time()
    {
        IntoBattle();
        var hud = GameObject.FindFirstObjectByType<BattlePanel>()!;
        // Sets the value the next call is compared with. Only a drop in health flashes, so this
        // first full reading must leave the edges clear.
        hud.UpdateHealthPlayer(100f, 100f);
        Assert.Equal(0f, hud.HurtAlpha);
        hud.UpdateHealthPlayer(90f, 100f);
        // A light hit: at 90 of 100 only a tenth is missing, and the floor value applies so that
        // the flash can still be seen.
        Assert.Equal(BattlePanel.HurtFlashFloor, hud.HurtAlpha, 3);
        hud.UpdateHealthPlayer(20f, 100f);
        // At 20 of 100 the missing share is 1 - 0.2 = 0.8, which is above the floor and is used as
        // it is.
        Assert.Equal(0.8f, hud.HurtAlpha, 3);
        Assert.All(hud.screenGetHurt, edge => Assert.True(edge.enabled));

        // The flash is gone within its time, also while a window holds the battle; a heal does not flash.
        GameServices.Current.Battle.Pause.Hold(this);
        // The flash time in frames, rounded up, with two to spare. The battle is held during these
        // frames, so only a timer on real time can finish.
        Host.RunFrames((int)MathF.Ceiling(BattlePanel.HurtFlashSeconds * 60f) + 2);
        GameServices.Current.Battle.Pause.Release(this);
        Assert.Equal(0f, hud.HurtAlpha);
        Assert.All(hud.screenGetHurt, edge => Assert.False(edge.enabled));
        // Health rises from 20 to 60, so there is no flash; the value still becomes the new base,
        // and the drop to 30 below is a hit again.
        hud.UpdateHealthPlayer(60f, 100f);
        Assert.Equal(0f, hud.HurtAlpha);
        // The panel rested once the flash was gone: the next hit's flash fades all the same.
        hud.UpdateHealthPlayer(30f, 100f);
        Assert.True(hud.HurtAlpha > 0f);
        Host.RunFrames((int)MathF.Ceiling(BattlePanel.HurtFlashSeconds * 60f) + 2);
        Assert.Equal(0f, hud.HurtAlpha);
    }

    [Fact]
    public void The_hud_starts_each_battle_with_an_empty_level_bar_at_level_one()
    {
        IntoBattle();
        var hud = GameObject.FindFirstObjectByType<BattlePanel>()!;
        // The battle stores its first level as 0; the player counts from 1.
        hud.UpdateLevelPlayer([5, 10, 3]);
        // The level is the third number, so 3 shows as 4, and the bar has some width. This dirties
        // the HUD so that the reset has something to clear.
        Assert.True(hud.levelBarFill!.sizeDelta.X > 0f);
        Assert.Equal("4", hud.textLevel!.characters.ToString());
        hud.ResetUI();
        Assert.Equal(0f, hud.levelBarFill.sizeDelta.X);
        Assert.Equal("1", hud.textLevel!.text);
        // A level-up before any experience of the new battle reads nothing of the last one.
        Qorv.Engine.Events.EventBus.Emit(Hero.PlayerLevelUpEvent);
        // Had the old experience been kept, the level-up would have drawn the bar of the last
        // battle again.
        Assert.Equal(0f, hud.levelBarFill.sizeDelta.X);
        hud.UpdateLevelPlayer([1, 12, 0]);
        Assert.Equal("1", hud.textLevel.characters.ToString());
    }

    /// <summary>
    /// Half health gives 0.5; 120 of 100 is held at 1 and -3 at 0. A maximum of 0 must give 0 in
    /// both cases, since a plain division would give infinity for 5 / 0 and NaN for 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(50f, 100f, 0.5f)]
    [InlineData(5f, 0f, 0f)]     // no maximum yet: empty, never NaN
    [InlineData(0f, 0f, 0f)]
    [InlineData(120f, 100f, 1f)]
    [InlineData(-3f, 100f, 0f)]
    public void The_health_fraction_is_clamped_and_empty_without_a_maximum(float current, float maximum, float expected)
    {
        float p = BattlePanel.HealthFraction(current, maximum);
        Assert.False(float.IsNaN(p));
        Assert.Equal(expected, p, 3);
    }

    [Fact]
    public void The_boss_bar_hides_two_seconds_of_game_time_after_the_boss_falls()
    {
        IntoBattle();
        var hud = GameObject.FindFirstObjectByType<BattlePanel>()!;
        hud.UpdateHealthBoss(0.8f);
        Assert.True(hud.healthBossHud!.activeSelf);
        Assert.Equal(0.8f, hud.healthBossFill!.fillAmount);
        // Health 0 is what starts the two seconds; until then the bar has no reason to leave.
        hud.UpdateHealthBoss(0f);
        Host.RunFrames(90, 1f / 60f);   // 1.5 s of the two
        Assert.True(hud.healthBossHud.activeSelf);
        // Paused game time holds the bar up.
        Time.timeScale = 0f;
        // Two more seconds of frames, but none of game time. On real time the total would be 3.5
        // seconds and the bar would be gone.
        Host.RunFrames(120, 1f / 60f);
        Assert.True(hud.healthBossHud.activeSelf);
        Time.timeScale = 1f;
        // 40 frames are about 0.67 seconds. With the 1.5 from before that makes about 2.17 seconds
        // of game time, just past the limit.
        Host.RunFrames(40, 1f / 60f);
        Assert.False(hud.healthBossHud.activeSelf);
    }

    [Fact]
    public void A_skill_click_casts_once_and_waits_out_its_cooldown_on_game_time()
    {
        IntoBattle();
        var button = GameObject.FindFirstObjectByType<ButtonCooldown>(true)!;
        int casts = 0;
        // The button's action is replaced by a counter, so the test measures the button and not a
        // real skill.
        button.executeAction = () => casts++;
        button.cooldownTime = 3f;
        button.Execute();
        button.Execute();
        Assert.Equal(1, casts);
        Assert.True(button.isCooldown);
        // The first argument is game time, the second real time. After 2.9 of 3 seconds a click is
        // still refused; another 0.2 makes 3.1 and the button is free.
        button.Step(2.9f, 0f);
        button.Execute();
        Assert.Equal(1, casts);
        button.Step(0.2f, 0f);
        Assert.False(button.isCooldown);
        button.Execute();
        Assert.Equal(2, casts);
    }

    [Fact]
    public void The_skill_button_greys_only_for_the_heros_own_silence_and_counts_it_on_real_time()
    {
        var battle = IntoBattle();
        var button = GameObject.FindFirstObjectByType<ButtonCooldown>(true)!;
        var input = GameObject.FindFirstObjectByType<UIInputHandle>()!;
        // A unit that is not the hero, used to show that a silence reported for someone else
        // leaves the button alone.
        var enemy = new GameObject("Enemy").AddComponent<Enemy>();

        input.ApplySilence(new SkillSilence(CharacterAbilityUnit.Of(enemy), 3f));
        Assert.False(button.isSilence);
        input.ApplySilence(new SkillSilence(CharacterAbilityUnit.Of(battle.HeroMain!), 3f));
        Assert.True(button.isSilence);

        // Paused game time: the silence still runs out, as the hero's own does.
        for (int i = 0; i < 29; i++) button.Step(0f, 0.1f);
        // 29 steps of 0.1 make 2.9 of the 3 seconds, with game time at 0 in every step. The
        // further 0.2 takes it to 3.1 and ends the silence, so only the second argument can have
        // counted.
        Assert.True(button.isSilence);
        button.Step(0f, 0.2f);
        Assert.False(button.isSilence);
    }

    [Fact]
    public void The_revive_window_counts_nine_to_zero_on_real_time_and_then_the_battle_is_lost()
    {
        var battle = IntoBattle();
        KillHero(battle);
        var revive = (ReviveWindow)UI.CurrentWindow!;
        Assert.Equal("9", revive.textCountTime!.text);
        Assert.Equal(0f, Time.timeScale);
        // Steps of 0.1 seconds shorten the countdown. Game time is stopped by the window, so the
        // number can only fall on real time.
        Assert.True(RunUntil(() => revive.textCountTime.text == "1", 0.1f));
        Assert.Same(revive, UI.CurrentWindow);

        Assert.True(RunUntil(() => UI.CurrentWindow is EndGameWindow, 0.1f));
        var end = (EndGameWindow)UI.CurrentWindow!;
        // The flag goes up when the offer ends without a revive; a paid revive leaves it down, as
        // the ticket test shows.
        Assert.True(battle.isRevive);
        Assert.False(battle.isWin);
        // After a loss the player may replay but not move on to the next map.
        Assert.True(end.buttonReplay!.gameObject.activeSelf);
        Assert.False(end.buttonNext!.gameObject.activeSelf);
        Assert.True(end.buttonDirections!.activeSelf);
    }

    /// <summary>
    /// Opens the end window as won without playing the map to its end, and returns it once it is
    /// current.
    /// </summary>
    private EndGameWindow Won()
    {
        UI.ShowEndGameWindow(true, false);
        Assert.True(RunUntil(() => UI.CurrentWindow is EndGameWindow));
        return (EndGameWindow)UI.CurrentWindow!;
    }

    [Fact]
    public void The_first_play_wins_without_Next_and_a_later_win_from_home_offers_it()
    {
        IntoBattle();
        var end = Won();
        // A first play has neither button, so home is the only way on, and the cost panel is
        // hidden along with them.
        Assert.False(end.buttonNext!.gameObject.activeSelf);
        Assert.False(end.buttonReplay!.gameObject.activeSelf);
        // The entry cost goes with Replay or Next, never alone.
        Assert.False(end.panelConsume!.activeSelf);

        end.Home();
        Assert.True(RunUntil(() => Scene == nameof(SceneName.Home)));
        // The second battle starts from home and no longer counts as the first play, which is what
        // brings the Next button and its cost.
        BattleExit.PlayWithStartingLoadout();
        Assert.True(RunUntil(() => ModeBaseManager.Instance is { currentWave: >= 0, HeroMain: not null }));
        end = Won();
        Assert.True(end.buttonNext!.gameObject.activeSelf);
        Assert.True(end.panelConsume!.activeSelf);
        // Neither battle start hid a home panel that was never made.
        Assert.DoesNotContain(LogLines, l => l.Contains("Could not hide"));
    }

    [Fact]
    public void The_back_key_gives_up_in_the_revive_window_and_leaves_home_from_the_end_window()
    {
        var battle = IntoBattle();
        KillHero(battle);
        // Back in the revive window means giving up: it leads to the end window with the battle
        // lost, and the next press leaves for home.
        PressBack();
        Assert.True(RunUntil(() => UI.CurrentWindow is EndGameWindow, 0.1f));
        Assert.True(battle.isRevive);
        PressBack();
        Assert.True(RunUntil(() => Scene == nameof(SceneName.Home)));
        Assert.False(UI.IsPanelOpen(ScreenIds.BattlePanel));
        Assert.Null(UI.CurrentWindow);
    }

    private void PressBack()
    {
        Host.Input.Press(Key.Escape);
        Host.Step();
        Host.Input.Release(Key.Escape);
        Host.Step();
    }

    [Fact]
    public void A_skip_video_ticket_revives_in_place_of_the_video_and_the_next_death_asks_again()
    {
        var battle = IntoBattle();
        // The ticket must be there before the hero dies, so that the window finds it when it
        // chooses which button to show.
        DataPlayer.GetModule<PlayerMoney>().AddOne(MoneyType.SkipVideo, 1, "test", "", false);
        KillHero(battle);
        var revive = (ReviveWindow)UI.CurrentWindow!;
        Assert.Equal(MoneyType.SkipVideo, revive.buttonCouponAds!.moneyType);
        // The button is told not to take the currency itself; the ticket is still spent exactly
        // once, as the 0 after the click shows.
        Assert.False(revive.buttonCouponAds.isSubCurrency);
        Assert.True(revive.buttonCouponAds.gameObject.activeSelf);
        Assert.False(revive.buttonReviveAds!.gameObject.activeSelf);

        revive.buttonCouponAds.Click();
        Assert.Equal(0, DataPlayer.GetModule<PlayerMoney>().GetMoney(MoneyType.SkipVideo).number);
        Assert.False(battle.HeroMain!.state.isDead);
        // Revived, not refused: the flag stays down, so the next death can make the offer again.
        Assert.False(battle.isRevive);
        Assert.True(RunUntil(() => UI.CurrentWindow is null));

        KillHero(battle);
    }

    [Fact]
    public void Level_up_windows_left_queued_by_the_next_wave_and_shown_by_a_revive_hold_the_battle_only_while_shown()
    {
        var battle = IntoBattle();
        var pause = GameServices.Current.Battle.Pause;
        // The next wave closes the phase with a level-up window still queued behind the first.
        UI.ShowLevelUpWindow();
        // Two requests but one window at a time: the second waits in the queue behind the first.
        UI.ShowLevelUpWindow();
        Assert.True(RunUntil(() => UI.CurrentWindow is LevelUpWindow));
        UI.CloseAllWindow();
        Assert.True(RunUntil(() => UI.CurrentWindow is null));
        // The hold must end with the window that is shown. A window that waits in the queue has no
        // claim on the battle.
        Assert.False(pause.IsHeld);

        DataPlayer.GetModule<PlayerMoney>().AddOne(MoneyType.SkipVideo, 1, "test", "", false);
        KillHero(battle);
        ((ReviveWindow)UI.CurrentWindow!).buttonCouponAds!.Click();
        // The revive's close brings the queued window up: it holds the battle, the revive let go of its own hold.
        Assert.False(battle.HeroMain!.state.isDead);
        Assert.IsType<LevelUpWindow>(UI.CurrentWindow);
        // Time stands still because of the level-up window now, not because of the revive window
        // that has closed.
        Assert.Equal(0f, Time.timeScale);

        UI.CloseCurrentWindow();
        Assert.True(RunUntil(() => UI.CurrentWindow is null));
        // With the last window closed no hold is left. A hold that the queued window took twice,
        // or the revive window forgot, would show here.
        Assert.False(pause.IsHeld);
        Assert.True(Time.timeScale > 0f);
        // The wave's end check runs on the battle's time: the shopping phase opens.
        battle.EndWave();
        // Either window is accepted, since the phase may open with a level-up or with the market.
        // The wait has a longer limit in wall time, because the check has to run down on the
        // battle's own clock first.
        Assert.True(RunUntil(() => UI.CurrentWindow is LevelUpWindow or MarketWindow, wallSeconds: 20));
    }

    [Fact]
    public void Without_a_ticket_the_video_is_the_five_second_advertisement_and_an_early_close_loses()
    {
        var battle = IntoBattle();
        KillHero(battle);
        var revive = (ReviveWindow)UI.CurrentWindow!;
        // Without a ticket this opens the advertisement overlay in place of an immediate revive.
        revive.ReviveAds();
        var ad = AdsManager.Instance!.Overlay;
        Assert.NotNull(ad);
        ad!.CloseEarly();
        // Closing early is treated like giving up: the flag goes up in the same call and the end
        // window follows.
        Assert.True(battle.isRevive);
        Assert.True(RunUntil(() => UI.CurrentWindow is EndGameWindow, 0.1f));
    }

    [Fact]
    public void The_pause_window_holds_the_battle_from_its_first_opening_until_it_closes_whoever_else_resumes()
    {
        IntoBattle();
        Host.Input.Press(Key.Escape);
        Host.Step();
        // The frame of the back key pauses at once, also the first time the window is made.
        Assert.Equal(0f, Time.timeScale);
        // The stopped game time is noted and later compared for exact equality, so even a single
        // frame let through would fail the test.
        double held = Time.timeAsDouble;
        Host.Input.Release(Key.Escape);
        Assert.True(RunUntil(() => UI.CurrentWindow is PauseWindow));
        Assert.Equal(held, Time.timeAsDouble);

        // Another screen's resume does not let the battle go while the window holds it.
        Qorv.Engine.Events.EventBus.Emit(GameManager.ResumeGameEvent);
        // A few frames give the resume event the chance to take effect, which it must not while
        // the pause window keeps its hold.
        Host.RunFrames(3);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(held, Time.timeAsDouble);

        ((PauseWindow)UI.CurrentWindow!).Resume();
        Assert.True(RunUntil(() => UI.CurrentWindow is not PauseWindow));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(GameServices.Current.Battle.Pause.IsHeld);
    }

    /// <summary>
    /// Names the ways into the pause window, so that one theory can run the same checks over them.
    /// </summary>
    public enum PauseTrigger { BackKey, PauseButton, Minimise }

    [Theory]
    [InlineData(PauseTrigger.BackKey)]
    [InlineData(PauseTrigger.PauseButton)]
    [InlineData(PauseTrigger.Minimise)]
    public void Every_way_into_the_pause_window_stops_the_battle_before_its_next_frame(PauseTrigger trigger)
    {
        IntoBattle();
        // Makes sure that time was running, or the stop checked below would prove nothing.
        Assert.Equal(1f, Time.timeScale);
        double before = Time.timeAsDouble;
        // The methods are called directly, without a frame in between, so the pause has to take
        // effect inside the call itself.
        switch (trigger)
        {
            case PauseTrigger.BackKey: GameManager.Instance!.BackKeyBattle(); break;
            case PauseTrigger.PauseButton: GameObject.FindFirstObjectByType<BattlePanel>()!.Pause(); break;
            case PauseTrigger.Minimise: GameObject.FindFirstObjectByType<MinimiseGame>()!.Minimise(); break;
        }
        // The first opening makes the window: making it must not let the battle go for a frame.
        Assert.Equal(0f, Time.timeScale);
        Host.Step();
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(before, Time.timeAsDouble);
        Assert.True(RunUntil(() => UI.CurrentWindow is PauseWindow));
        Assert.Equal(before, Time.timeAsDouble);
    }

    [Fact]
    public void Home_from_the_pause_window_sends_the_wave_and_map_end_at_once_whatever_the_answer()
    {
        IntoBattle();
        PressBack();
        Assert.True(RunUntil(() => UI.CurrentWindow is PauseWindow));
        var pause = (PauseWindow)UI.CurrentWindow!;
        Host.Step();
        Assert.Equal(0f, Time.timeScale);

        pause.Home();
        // The events are sent when Home is chosen, before the question is answered, so they are
        // counted before the window is awaited.
        Assert.Equal(1, Count("wave_end"));
        Assert.Equal(1, Count("map_end"));
        Assert.True(RunUntil(() => UI.CurrentWindow is PopupConfirmWindow));
        ((PopupConfirmWindow)UI.CurrentWindow!).buttonCancel!.onClick.Invoke();
        Assert.True(RunUntil(() => UI.CurrentWindow is PauseWindow));
        // Cancel adds nothing and takes nothing back: the counts stay at 1.
        Assert.Equal(1, Count("wave_end"));
        Assert.Equal(1, Count("map_end"));
        // A map left through this window is reported with the value 2 as a long. Single also
        // confirms that the event was sent once.
        Assert.Equal(2L, analytics.Events.Single(e => e.Name == "map_end").Parameters["win"]);

        pause.Home();
        Assert.True(RunUntil(() => UI.CurrentWindow is PopupConfirmWindow));
        ((PopupConfirmWindow)UI.CurrentWindow!).buttonConfirm!.onClick.Invoke();
        Assert.True(RunUntil(() => Scene == nameof(SceneName.Home)));
        // Choosing Home a second time sends a second pair, which makes 2. Confirming adds none, or
        // there would be 3.
        Assert.Equal(2, Count("wave_end"));
        Assert.Equal(2, Count("map_end"));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(UI.IsPanelOpen(ScreenIds.BattlePanel));
    }

    [Fact]
    public void A_restart_without_the_entry_cost_stays_paused_and_still_sends_the_wave_and_map_end()
    {
        IntoBattle();
        var money = DataPlayer.GetModule<PlayerMoney>();
        var cost = BattleExit.EntryCost()!;
        var type = (MoneyType)cost.resourceId;
        // Takes away the whole balance of the entry currency, so the restart cannot be paid
        // whatever it costs.
        money.SubOne(type, money.GetMoney(type).number, "test", "");
        PressBack();
        Assert.True(RunUntil(() => UI.CurrentWindow is PauseWindow));
        var pause = (PauseWindow)UI.CurrentWindow!;

        pause.Replay();
        Host.RunFrames(3);
        // The restart is refused and the same window stays open with the battle held, yet the pair
        // of end events has already gone out.
        Assert.Same(pause, UI.CurrentWindow);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1, Count("wave_end"));
        Assert.Equal(1, Count("map_end"));
    }

    [Fact]
    public void The_pause_window_shows_the_battle_inventory_hero_first_and_the_listed_stats_in_the_heros_order_following_changes()
    {
        var battle = IntoBattle();
        var hero = battle.mainCharacter!;
        PressBack();
        Assert.True(RunUntil(() => UI.CurrentWindow is PauseWindow));
        var pause = (PauseWindow)UI.CurrentWindow!;
        // Lets the panels fill before their data is read.
        Host.RunFrames(2);

        var inventory = DataPlayer.GetModule<PlayerInventoryBattle>();
        Assert.Equal(inventory.GetItem(ResourceType.Weapon), pause.panelInventoryWeapon!.data);
        Assert.NotNull(pause.panelInventoryWeapon.CellOf(0));
        Assert.False(pause.panelInventoryWeapon.textEmpty!.activeSelf);
        // No artifact yet: the grid holds the hero alone.
        var hero0 = Assert.Single(pause.panelInventoryArtifact!.data);
        Assert.Equal(ResourceType.Character, hero0.type);

        var shown = pause.panelStats!.data.Select(s => s.type).ToList();
        // Sorting the shown types changes nothing, so they are already in the order of the enum.
        Assert.Equal(shown.Order(), shown);
        // A stat is shown only if the panel lists it; MapSize is the example of one that must stay
        // out.
        Assert.All(shown, t => Assert.Contains(t, pause.panelStats.listStat));
        Assert.Contains(StatType.Hp, shown);
        Assert.DoesNotContain(StatType.MapSize, shown);

        string before = pause.panelStats.RowOf(StatType.Hp)!.textValue!.text;
        // Changes the stat while the window is open. After one frame the row must show the new
        // total, formatted in the same way as StatValue does it.
        hero.CharacterStatController.AddStatModifier(StatType.Hp, new StatModBaseAdd(37f), true, true);
        Host.Step();
        string after = pause.panelStats.RowOf(StatType.Hp)!.textValue!.text;
        Assert.NotEqual(before, after);
        Assert.Contains(StatView.StatValue(StatType.Hp, hero.CharacterStatController.GetTotalValue(StatType.Hp)), after);
    }

    [Fact]
    public void A_long_artifact_list_scrolls_to_its_last_entry_instead_of_cutting_off()
    {
        IntoBattle();
        var inventory = DataPlayer.GetModule<PlayerInventoryBattle>();
        // Twelve artifacts with ids 1 to 12. The hero takes index 0 in the grid, which makes 13
        // entries and puts the artifact with id n at index n.
        for (int id = 1; id <= 12; id++) inventory.AddItem(new ItemResource(ResourceType.Artifact, id, 1, Rarity.Common), false);
        PressBack();
        Assert.True(RunUntil(() => UI.CurrentWindow is PauseWindow));
        var grid = ((PauseWindow)UI.CurrentWindow!).panelInventoryArtifact!;
        Host.RunFrames(2);
        Assert.Equal(13, grid.data.Count);
        // Two rows of eight: the second lies below the card's view until scrolled to.
        var scroll = grid.scroller!.scrollRect!;
        // The content must be taller than the view, or the scroll below would have nothing to
        // prove.
        Assert.True(scroll.content!.size.Y > scroll.viewport.rect.H);
        Assert.Equal(0f, scroll.ScrollOffset(1));

        grid.scroller.ScrollToIndex(12);
        Host.RunFrames(2);
        Assert.True(scroll.ScrollOffset(1) > 0f);
        var last = grid.CellOf(12);
        // The cell of the last entry exists once it has been scrolled to, and its id 12 matches
        // its index.
        Assert.NotNull(last);
        Assert.Equal(12, last!.currentData!.id);
    }

    [Fact]
    public void A_victory_fills_the_end_windows_inventory_and_stats_at_the_banners_text_moment()
    {
        var battle = IntoBattle();
        battle.tradeItem!.BuyItem(new ItemResource(ResourceType.Artifact, 1, 1, Rarity.Common), true, false);
        // Waves count from 0, so the last one is MaxWave - 1; from there the check for the end
        // finds the map won.
        battle.currentWave = ModeManager.CurrentMap!.MaxWave - 1;
        battle.CheckFinishGame();
        Assert.True(RunUntil(() => UI.CurrentWindow is EndGameWindow));
        var end = (EndGameWindow)UI.CurrentWindow!;
        // The panels are filled when the rewards appear, which is later than the moment the window
        // opens, so the test waits for that and not just for the window.
        Assert.True(RunUntil(() => end.rewards!.activeSelf, 0.1f));

        Assert.Equal([ResourceType.Character, ResourceType.Artifact], end.panelInventoryArtifact!.data.Select(i => i.type));
        Assert.NotEmpty(end.panelInventoryWeapon!.data);
        Assert.NotEmpty(end.panelStats!.data);
        Assert.NotNull(end.panelStats.RowOf(StatType.Hp));
    }

    [Theory]
    [InlineData(true)]   // Next after a win: the map is chosen, paid for and counted before the battle is left
    [InlineData(false)]  // Replay after a loss: the battle is left first, then paid for and counted
    public void Next_and_replay_pay_and_count_the_play_in_their_own_order_around_leaving_the_battle(bool next)
    {
        var battle = IntoBattle();
        if (next)
        {
            battle.currentWave = ModeManager.CurrentMap!.MaxWave - 1;
            battle.CheckFinishGame();
        }
        else
        {
            KillHero(battle);
            ((ReviveWindow)UI.CurrentWindow!).FinishGame();
        }
        Assert.True(RunUntil(() => UI.CurrentWindow is EndGameWindow));
        var end = (EndGameWindow)UI.CurrentWindow!;
        var money = DataPlayer.GetModule<PlayerMoney>();
        var cost = BattleExit.EntryCost()!;
        // The balance before the choice, against which both the moment of leaving and the end are
        // measured.
        long held = money.GetMoney((MoneyType)cost.resourceId).number;
        int plays = 0;
        (int Map, long Held, int Plays)? atLeave = null;
        GameServices.Current.Publisher.Notified += (subject, _) => { if (subject == SubjectType.PlayCampaign) plays++; };
        // Records map, balance and number of plays at the first leave event only; the ??= keeps a
        // later one from overwriting them.
        Action<object?> leave = _ => atLeave ??= (ModeManager.mapId, money.GetMoney((MoneyType)cost.resourceId).number, plays);
        Qorv.Engine.Events.EventBus.AddListener(GameManager.LeaveGameplayEvent, leave);

        if (next) end.Next();
        else end.Replay();

        Qorv.Engine.Events.EventBus.RemoveListener(GameManager.LeaveGameplayEvent, leave);
        // Next has already moved to map 1, paid and counted one play when the battle is left.
        // Replay is still on map 0 with the full balance and no play counted.
        Assert.Equal(next ? (1, held - cost.number, 1) : (0, held, 0), atLeave);
        // Whatever the order, the outcome is the same: the cost is taken once and one play is
        // counted.
        Assert.Equal(held - cost.number, money.GetMoney((MoneyType)cost.resourceId).number);
        Assert.Equal(1, plays);
    }

    [Fact]
    public void The_inverted_controls_switch_moves_the_joystick_and_the_skill_button_at_once()
    {
        IntoBattle();
        var input = GameObject.FindFirstObjectByType<UIInputHandle>()!;
        // The position before the switch, needed to show that the joystick really moved and did
        // not merely happen to be at the inverted place.
        var before = input.joystick!.anchoredPosition;
        GameManager.Instance!.SetInvertControl(true);
        // The expected place is worked out from the inverted viewport values by the same
        // conversion the input uses, so the test does not depend on the screen size. No frame is
        // stepped: the move happens inside the call.
        Assert.Equal(input.ConvertViewPortToScreen(input.viewPortJoystickInvert.X, input.viewPortJoystickInvert.Y), input.joystick.anchoredPosition);
        Assert.NotEqual(before, input.joystick.anchoredPosition);
        Assert.Equal(input.ConvertViewPortToScreen(input.viewPortButtonSkillInvert.X, input.viewPortButtonSkillInvert.Y), input.buttonSkill!.anchoredPosition);
    }

    [Fact]
    public void Play_on_the_home_screen_starts_a_battle_on_the_first_map()
    {
        // The shell makes the home registration only on its first start in a process; made here as it would.
        HomeScreens.Register();
        StartAtHome(server.Address);
        Assert.True(RunUntil(() => UI.IsPanelOpen(ScreenIds.HomePanel)));
        // Gives the account a hero, two weapons and two artifacts, so the preparation window has a
        // loadout to go into battle with.
        DataPlayer.GetModule<Qorv.Meta.Inventory.PlayerAccount>().SetData(0, Rarity.Common,
            [new ItemResource(ResourceType.Weapon, 3, Rarity.Common), new ItemResource(ResourceType.Weapon, 1, Rarity.Common)],
            [new ItemResource(ResourceType.Artifact, 0, Rarity.Common), new ItemResource(ResourceType.Artifact, 1, Rarity.Common)],
            -1, Rarity.Common, 0, -1);
        GameObject.FindFirstObjectByType<HomePanel>(true)!.buttonPlay!.onClick.Invoke();
        Assert.True(RunUntil(() => UI.CurrentWindow is PrepareBattleWindow));
        Host.RunFrames(10);
        ((PrepareBattleWindow)UI.CurrentWindow!).buttonFight!.onClick.Invoke();
        Assert.True(RunUntil(() => ModeBaseManager.Instance is { currentWave: 0, HeroMain: not null }));
        // World and map both count from 0, so this is the first map of the first world.
        Assert.Equal((0, 0), (ModeManager.worldId, ModeManager.mapId));
        Assert.True(UI.IsPanelOpen(ScreenIds.BattlePanel));
        Assert.False(UI.IsPanelOpen(ScreenIds.HomePanel));
    }

    [Theory]
    [InlineData(GameMode.Campaign, 15, "campaign")]
    [InlineData(GameMode.Tower, 23, "tower")]
    public void The_end_rewards_come_from_the_battles_own_mode(GameMode mode, int gold, string source)
    {
        // Mode and stage are static and must be chosen before the rewards are asked for, as
        // ForWave takes no mode of its own. The same wave gives 15 gold in the campaign and 23 in
        // the tower.
        ModeManager.SetMode(mode);
        ModeManager.SetStageSelect(0, 0);
        var rewards = BattleRewards.ForWave(0, 0, 0);
        Assert.Equal(gold, rewards.First(r => r.resType == ResourceType.Money && r.resId == (int)MoneyType.Gold).resNumber);
        Assert.Equal(source, BattleRewards.Source);
    }

    [Fact]
    public void The_x_reward_list_of_a_first_win_is_multiplied_with_duplicates_summed_in_place()
    {
        ModeManager.SetMode(GameMode.Campaign);
        ModeManager.SetStageSelect(0, 0);
        var window = new GameObject("End").AddComponent<EndGameWindow>();
        window.properties = new EndGameProperties(true, true);
        // Map 1 wave 1 gives 15 gold and 5 of money 4; its first clear 30 gems and 300 gold.
        var rewards = window.GetRewards(2);
        // Gold is (15 + 300) * 2 = 630 and keeps the first place, where the wave reward put it.
        // Money 4 is 5 * 2 = 10, and the gems of the first clear are 30 * 2 = 60, added at the
        // end.
        Assert.Equal(new[] { (ResourceType.Money, (int)MoneyType.Gold, 630L), (ResourceType.Money, 4, 10L), (ResourceType.Money, (int)MoneyType.Gem, 60L) },
            rewards.Select(r => (r.resType, r.resId, r.resNumber)));
        window.properties = new EndGameProperties(false, false);
        // For a loss with a factor of 1 only the plain wave reward is left: 15 gold and 5 of money
        // 4, without anything from the first clear.
        Assert.Equal(new[] { 15L, 5L }, window.GetRewards(1).Select(r => r.resNumber));
    }

    [Fact]
    public void The_x_reward_grants_the_extra_times_only_as_the_wave_reward_is_already_paid()
    {
        IntoBattle();
        var money = DataPlayer.GetModule<PlayerMoney>();
        // Read before the end window opens, so any payment made by opening it would be part of the
        // difference checked below.
        long gold = money.GetMoney(MoneyType.Gold).number, fourth = money.GetMoney((MoneyType)4).number;
        UI.ShowEndGameWindow(false, false);
        Assert.True(RunUntil(() => UI.CurrentWindow is EndGameWindow));
        var end = (EndGameWindow)UI.CurrentWindow!;
        // Map 1 multiplies by 2 and its first wave pays 15 gold and 5 of money 4: the x reward adds one more time.
        end.AddReward();
        // The factor 2 stands for the total, of which one share is already paid. The call
        // therefore adds (2 - 1) * 15 = 15 gold, not 30, and 5 of money 4, not 10.
        Assert.Equal(gold + 15, money.GetMoney(MoneyType.Gold).number);
        Assert.Equal(fourth + 5, money.GetMoney((MoneyType)4).number);
        // The button goes away after use, so the extra share cannot be taken from it twice.
        Assert.False(end.buttonXRewards!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Gems_revive_when_held_and_are_refused_without_a_charge_when_not(bool held)
    {
        var battle = IntoBattle();
        var money = DataPlayer.GetModule<PlayerMoney>();
        int price = ModeManager.CurrentModeData.ResourceConsume!.gemRevive;
        Assert.True(price > 0);
        // Seven gems above the price must leave exactly 7. One below the price must be refused and
        // leave the balance as it was.
        money.SetOne(MoneyType.Gem, held ? price + 7 : price - 1);
        var toasts = new List<object?>();
        Qorv.Engine.Events.EventBus.AddListener(GameEvents.Toast, toasts.Add);
        KillHero(battle);
        var revive = (ReviveWindow)UI.CurrentWindow!;

        revive.ReviveGem();
        Assert.Equal(held ? 7 : price - 1, money.GetMoney(MoneyType.Gem).number);
        Assert.Equal(!held, battle.HeroMain!.state.isDead);
        // The refusal tells the player with one toast, and the window stays open for another
        // choice; a paid revive closes it without a message.
        Assert.Equal(held ? 0 : 1, toasts.Count);
        if (held) Assert.True(RunUntil(() => UI.CurrentWindow is null));
        else Assert.Same(revive, UI.CurrentWindow);
    }

    [Fact]
    public void The_revive_currency_pays_its_price_and_revives()
    {
        var battle = IntoBattle();
        var money = DataPlayer.GetModule<PlayerMoney>();
        money.SetOne(MoneyType.ReviveCurrency, 4);
        KillHero(battle);
        var revive = (ReviveWindow)UI.CurrentWindow!;
        // The price depends on how often the hero was revived, so it is read before the click
        // raises the count from 0 to 1.
        int price = ReviveWindow.ReviveCurrencyPrice(battle.reviveCount);
        Assert.True(revive.buttonCouponRevive!.gameObject.activeSelf);
        // With the revive currency in hand its button takes the place of the gem button, so the
        // two are not offered together.
        Assert.False(revive.buttonReviveGem!.gameObject.activeSelf);

        revive.buttonCouponRevive.Click();
        Assert.Equal(4 - price, money.GetMoney(MoneyType.ReviveCurrency).number);
        Assert.False(battle.HeroMain!.state.isDead);
        Assert.Equal(1, battle.reviveCount);
        Assert.True(RunUntil(() => UI.CurrentWindow is null));
    }
}
