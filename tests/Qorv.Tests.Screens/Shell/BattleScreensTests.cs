using Qorv.Engine.Input;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Tests.Records;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Shell;

/// <summary>The battle screens over a real first-play battle, headless: HUD, revive, pause and end windows.</summary>
public sealed class BattleScreensTests : ShellTestBase
{
    private readonly LocalTimeServer server = new();
    private readonly AnalyticsCapture analytics = new();

    public BattleScreensTests()
    {
        GameServices.Current.TimePage = server.Address;
        GameServices.Current.TimePageFallback = server.Address;
    }

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    private static UIController UI => UIController.Instance;

    /// <summary>The first play: the tap goes straight into the battle; returns once the first wave runs.</summary>
    private ModeBaseManager IntoBattle()
    {
        StartAndTap();
        GameServices.Current.Analytics = analytics;
        Assert.True(RunUntil(() => ModeBaseManager.Instance is { currentWave: >= 0, HeroMain: not null }));
        Assert.True(UI.IsPanelOpen(ScreenIds.BattlePanel));
        Host.RunFrames(2);
        return ModeBaseManager.Instance!;
    }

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
        Assert.False(hud.healthBossHud!.activeSelf);
        Qorv.Engine.Events.EventBus.Emit(SpawnPoint.SpawnBossEvent);
        Assert.True(hud.healthBossHud.activeSelf);
        Assert.Equal(1f, hud.healthBossFill!.fillAmount);

        Qorv.Engine.Events.EventBus.Emit(GameEvents.BossGetDamage, 0.4f);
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
        Assert.NotEqual(Qorv.Localization.TextKeys.Battle.HintWalkCrystals, hint);

        Qorv.Engine.Events.EventBus.Emit(ModeBaseManager.EnemyDeadEvent);
        Assert.Equal(hint[..1], hud.textWaveClear!.text);
        Host.RunFrames((int)((hint.Length * BattlePanel.TypeStep + BattlePanel.TypeHold) * 60f) + 30);
        Assert.Equal("", hud.textWaveClear.text);
        Qorv.Engine.Events.EventBus.Emit(ModeBaseManager.EnemyDeadEvent);
        Assert.Equal("", hud.textWaveClear.text);
    }

    [Fact]
    public void A_hit_flashes_the_screen_edges_stronger_at_low_health_and_the_flash_fades_on_real_time()
    {
        IntoBattle();
        var hud = GameObject.FindFirstObjectByType<BattlePanel>()!;
        hud.UpdateHealthPlayer(100f, 100f);
        Assert.Equal(0f, hud.HurtAlpha);
        hud.UpdateHealthPlayer(90f, 100f);
        Assert.Equal(BattlePanel.HurtFlashFloor, hud.HurtAlpha, 3);
        hud.UpdateHealthPlayer(20f, 100f);
        Assert.Equal(0.8f, hud.HurtAlpha, 3);
        Assert.All(hud.screenGetHurt, edge => Assert.True(edge.enabled));

        // The flash is gone within its time, also while a window holds the battle; a heal does not flash.
        GameServices.Current.Battle.Pause.Hold(this);
        Host.RunFrames((int)MathF.Ceiling(BattlePanel.HurtFlashSeconds * 60f) + 2);
        GameServices.Current.Battle.Pause.Release(this);
        Assert.Equal(0f, hud.HurtAlpha);
        Assert.All(hud.screenGetHurt, edge => Assert.False(edge.enabled));
        hud.UpdateHealthPlayer(60f, 100f);
        Assert.Equal(0f, hud.HurtAlpha);
    }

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
    public void The_skill_button_greys_only_for_the_heros_own_silence_and_counts_it_on_real_time()
    {
        var battle = IntoBattle();
        var button = GameObject.FindFirstObjectByType<ButtonCooldown>(true)!;
        var input = GameObject.FindFirstObjectByType<UIInputHandle>()!;
        var enemy = new GameObject("Enemy").AddComponent<Enemy>();

        input.ApplySilence(new SkillSilence(CharacterAbilityUnit.Of(enemy), 3f));
        Assert.False(button.isSilence);
        input.ApplySilence(new SkillSilence(CharacterAbilityUnit.Of(battle.HeroMain!), 3f));
        Assert.True(button.isSilence);

        // Paused game time: the silence still runs out, as the hero's own does.
        for (int i = 0; i < 29; i++) button.Step(0f, 0.1f);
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
        Assert.True(RunUntil(() => revive.textCountTime.text == "1", 0.1f));
        Assert.Same(revive, UI.CurrentWindow);

        Assert.True(RunUntil(() => UI.CurrentWindow is EndGameWindow, 0.1f));
        var end = (EndGameWindow)UI.CurrentWindow!;
        Assert.True(battle.isRevive);
        Assert.False(battle.isWin);
        Assert.True(end.buttonReplay!.gameObject.activeSelf);
        Assert.False(end.buttonNext!.gameObject.activeSelf);
        Assert.True(end.buttonDirections!.activeSelf);
    }

    [Fact]
    public void The_back_key_gives_up_in_the_revive_window_and_leaves_home_from_the_end_window()
    {
        var battle = IntoBattle();
        KillHero(battle);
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
        DataPlayer.GetModule<PlayerMoney>().AddOne(MoneyType.SkipVideo, 1, "test", "", false);
        KillHero(battle);
        var revive = (ReviveWindow)UI.CurrentWindow!;
        Assert.Equal(MoneyType.SkipVideo, revive.buttonCouponAds!.moneyType);
        Assert.False(revive.buttonCouponAds.isSubCurrency);
        Assert.True(revive.buttonCouponAds.gameObject.activeSelf);
        Assert.False(revive.buttonReviveAds!.gameObject.activeSelf);

        revive.buttonCouponAds.Click();
        Assert.Equal(0, DataPlayer.GetModule<PlayerMoney>().GetMoney(MoneyType.SkipVideo).number);
        Assert.False(battle.HeroMain!.state.isDead);
        Assert.False(battle.isRevive);
        Assert.True(RunUntil(() => UI.CurrentWindow is null));

        KillHero(battle);
    }

    [Fact]
    public void Without_a_ticket_the_video_is_the_five_second_advertisement_and_an_early_close_loses()
    {
        var battle = IntoBattle();
        KillHero(battle);
        var revive = (ReviveWindow)UI.CurrentWindow!;
        revive.ReviveAds();
        var ad = AdsManager.Instance!.Overlay;
        Assert.NotNull(ad);
        ad!.CloseEarly();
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
        double held = Time.timeAsDouble;
        Host.Input.Release(Key.Escape);
        Assert.True(RunUntil(() => UI.CurrentWindow is PauseWindow));
        Assert.Equal(held, Time.timeAsDouble);

        // Another screen's resume does not let the battle go while the window holds it.
        Qorv.Engine.Events.EventBus.Emit(GameManager.ResumeGameEvent);
        Host.RunFrames(3);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(held, Time.timeAsDouble);

        ((PauseWindow)UI.CurrentWindow!).Resume();
        Assert.True(RunUntil(() => UI.CurrentWindow is not PauseWindow));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(GameServices.Current.Battle.Pause.IsHeld);
    }

    [Fact]
    public void Leaving_from_the_pause_window_sends_the_wave_and_map_end_only_when_the_leave_happens()
    {
        IntoBattle();
        PressBack();
        Assert.True(RunUntil(() => UI.CurrentWindow is PauseWindow));
        var pause = (PauseWindow)UI.CurrentWindow!;
        Host.Step();
        Assert.Equal(0f, Time.timeScale);

        pause.Home();
        Assert.True(RunUntil(() => UI.CurrentWindow is PopupConfirmWindow));
        ((PopupConfirmWindow)UI.CurrentWindow!).buttonCancel!.onClick.Invoke();
        Assert.True(RunUntil(() => UI.CurrentWindow is PauseWindow));
        Assert.Equal(0, Count("wave_end"));
        Assert.Equal(0, Count("map_end"));

        pause.Home();
        Assert.True(RunUntil(() => UI.CurrentWindow is PopupConfirmWindow));
        ((PopupConfirmWindow)UI.CurrentWindow!).buttonConfirm!.onClick.Invoke();
        Assert.True(RunUntil(() => Scene == nameof(SceneName.Home)));
        Assert.Equal(1, Count("wave_end"));
        Assert.Equal(1, Count("map_end"));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(UI.IsPanelOpen(ScreenIds.BattlePanel));
    }

    [Fact]
    public void The_inverted_controls_switch_moves_the_joystick_and_the_skill_button_at_once()
    {
        IntoBattle();
        var input = GameObject.FindFirstObjectByType<UIInputHandle>()!;
        var before = input.joystick!.anchoredPosition;
        GameManager.Instance!.SetInvertControl(true);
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
        GameObject.FindFirstObjectByType<HomePanel>(true)!.buttonPlay!.onClick.Invoke();
        Assert.True(RunUntil(() => ModeBaseManager.Instance is { currentWave: 0, HeroMain: not null }));
        Assert.Equal((0, 0), (ModeManager.worldId, ModeManager.mapId));
        Assert.True(UI.IsPanelOpen(ScreenIds.BattlePanel));
        Assert.False(UI.IsPanelOpen(ScreenIds.HomePanel));
    }

    [Theory]
    [InlineData(GameMode.Campaign, 15, "campaign")]
    [InlineData(GameMode.Tower, 23, "tower")]
    public void The_end_rewards_come_from_the_battles_own_mode(GameMode mode, int gold, string source)
    {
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
        Assert.Equal(new[] { (ResourceType.Money, (int)MoneyType.Gold, 630L), (ResourceType.Money, 4, 10L), (ResourceType.Money, (int)MoneyType.Gem, 60L) },
            rewards.Select(r => (r.resType, r.resId, r.resNumber)));
        window.properties = new EndGameProperties(false, false);
        Assert.Equal(new[] { 15L, 5L }, window.GetRewards(1).Select(r => r.resNumber));
    }

    [Theory]
    [InlineData(0, 0)]   // the first revive costs the first price
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void The_revive_currency_price_steps_with_the_revives_taken(int revives, int steps)
    {
        ModeManager.SetMode(GameMode.Campaign);
        var costs = ModeManager.CurrentModeData.ResourceConsume!;
        int expected = steps == 0 ? costs.reviveCurrencyNumber : costs.stepRevive * steps;
        Assert.Equal(expected, ReviveWindow.ReviveCurrencyPrice(revives));
    }
}
