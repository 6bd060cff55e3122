/*
 * Exercises GameManager's stamina, daily reset, first open, rewards, settings and time scale,
 * along with the countdown coroutine and the cached record properties. The constructor ties the
 * server clock to a field, so a test moves server time by changing that field, while Host frames
 * move engine time independently. Results are mostly read back through the player records or the
 * Store, which shows what was kept and not just what was returned. Hooks, asset source and network
 * override are shared static state, so tests that swap them put them back in a finally block.
 */
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.Meta.Engagement;
using Qorv.UI;

namespace Qorv.Tests.Shell;

public sealed class StaminaAndResetTests : ShellTestBase
{
    /// <summary>
    /// Server time in seconds. The ServerClock lambda reads the field on each call, so a change
    /// counts from the next check on.
    /// </summary>
    private long now = 1_800_000_000;
    private readonly GameManager game;

    public StaminaAndResetTests()
    {
        // xUnit builds a new instance of the class for each test, so this set-up runs before every
        // one of them.
        game = GameManager.Instance!;
        GameServices.Current.ServerClock = () => now;
    }

    /// <summary>
    /// Cap and cooldown come from the loaded config, so the tests work in multiples of them and
    /// survive a rebalancing.
    /// </summary>
    private int Max => game.staminaConfig.maxStamina;
    private float Cooldown => game.staminaConfig.timeCooldown;
    private long Stamina => game.playerStamina.number;

    /// <summary>
    /// Sets the amount and the moment regeneration counts from together. With an old stamp left in
    /// place, the next check would grant points for the time since then.
    /// </summary>
    private void SetStamina(long amount, long stamp)
    {
        GameManager.PlayerMoney.SetOne(MoneyType.Stamina, amount);
        GameManager.PlayerLogin.SetTimeSaveStamina(stamp);
    }

    [Fact]
    public void A_first_start_fills_stamina_at_once_even_without_server_time()
    {
        GameServices.Current.ServerClock = () => -1;
        // long.MinValue marks a stamp that was never saved, and this is what triggers the first
        // fill. A server time of -1 means unknown and must not hold that fill back.
        Assert.Equal(long.MinValue, GameManager.PlayerLogin.TimeSaveStamina());

        Assert.Equal(0f, game.GetTimeCdStamina());

        Assert.Equal(Max, Stamina);
        // The unknown time is stored as it is, which also ends the never-saved state.
        Assert.Equal(-1, GameManager.PlayerLogin.TimeSaveStamina());
    }

    [Fact]
    public void Regeneration_grants_whole_cooldowns_and_drops_the_rest()
    {
        var cooldown = (long)Cooldown;
        // Two whole cooldowns and 50 seconds have passed, so 3 becomes 5. The stamp then moves to
        // now, and the 50 seconds are lost.
        SetStamina(3, now - 2 * cooldown - 50);

        game.CheckStamina();

        Assert.Equal(5, Stamina);
        Assert.Equal(now, GameManager.PlayerLogin.TimeSaveStamina());
        // One second short of a cooldown grants nothing. Had the 50 seconds been kept, the point
        // would already arrive here. The next second brings it, so a check that grants nothing
        // must leave the stamp alone.
        now += cooldown - 1;
        game.CheckStamina();
        Assert.Equal(5, Stamina);
        now += 1;
        game.CheckStamina();
        Assert.Equal(6, Stamina);
    }

    // Amounts relative to the cap: 28 of 30 with 10 due ends at 30; 35 of 30 stays 35; nothing due changes nothing.
    [Theory]
    [InlineData(-2, 10, 0)]
    [InlineData(5, 10, 5)]
    [InlineData(-27, 0, -27)]
    public void Regeneration_stops_at_the_cap_and_never_takes_stamina_away(int start, int pointsDue, int expected)
    {
        SetStamina(Max + start, now - pointsDue * (long)Cooldown);

        game.CheckStamina();

        Assert.Equal(Max + expected, Stamina);
        // Full means at or above the cap, so Max + 5 counts as full too.
        Assert.Equal(expected >= 0, game.IsFullStamina);
    }

    [Fact]
    public void After_a_long_stay_at_full_stamina_the_first_tick_after_spending_refills()
    {
        SetStamina(Max, now);
        // A check at full stamina does not move the stamp, so it still lies an hour back. Once 5
        // points are spent, that whole hour counts as due and the next check restores them at
        // once.
        now += 3600;
        game.CheckStamina();
        Assert.Equal(now - 3600, GameManager.PlayerLogin.TimeSaveStamina());

        GameManager.PlayerMoney.SubOne(MoneyType.Stamina, 5, "test", "test");
        game.CheckStamina();

        Assert.Equal(Max, Stamina);
    }

    [Fact]
    public void The_one_second_tick_runs_on_real_time_while_the_game_is_paused()
    {
        Host.Step();
        SetStamina(0, now);
        Qorv.Engine.Timing.Time.timeScale = 0f;
        now += (long)Cooldown;

        // Just over one real second lets the tick run once. With the time scale at 0 a tick on
        // scaled time would not come, and the one cooldown added to now would stay ungranted.
        Host.Step(1.01f);

        Assert.Equal(1, Stamina);
    }

    [Fact]
    public void The_daily_reset_runs_its_hub_once_and_clears_the_new_day_flag()
    {
        var runs = 0;
        Action handler = () => runs++;
        CollectionManager.Register(CollectionType.DailyLogin, handler);
        var quests = new List<(SubjectType, int)>();
        GameServices.Current.Publisher.Notified += (s, n) => quests.Add((s, n));
        try
        {
            // The stamp equals now, so no point is due and the full stamina asserted below can
            // only come from the reset itself.
            SetStamina(2, now);
            game.NewDay();

            game.ResetDaily();

            Assert.Equal(1, runs);
            Assert.False(game.isNewDay);
            Assert.Equal(Max, Stamina);
            Assert.Equal(1, GameManager.PlayerLogin.GetTotalDayLogin());
            Assert.Contains((SubjectType.Login, 1), quests);
        }
        finally
        {
            // The hub is static and would otherwise keep calling this handler in later tests.
            CollectionManager.Unsubscribe(CollectionType.DailyLogin, handler);
        }
    }

    [Fact]
    public void The_first_open_grants_the_free_items_once()
    {
        game.CheckFirstOpen();
        Assert.True(game.isFirstPlay);
        Assert.NotNull(GameManager.PlayerInventory.GetItem(ResourceType.Character, 0));
        Assert.NotNull(GameManager.PlayerInventory.GetItem(ResourceType.Weapon, 3));
        var logins = GameManager.PlayerLogin.GetTotalDayLogin();
        Assert.Equal(1, logins);

        // Cleared by hand, so the second call would show itself by setting it again. The unchanged
        // login count confirms that the call did nothing.
        game.isFirstPlay = false;
        game.CheckFirstOpen();

        Assert.False(game.isFirstPlay);
        Assert.Equal(logins, GameManager.PlayerLogin.GetTotalDayLogin());
    }

    /// <summary>
    /// Counts the rows marked Free in the character, weapon and artifact tables whose item the
    /// inventory holds; GetItem gives null for an item not owned. All three tables must be
    /// readable, so call it only after the asset source is whole again.
    /// </summary>
    private static int StartingItemsOwned()
    {
        var owned = 0;
        foreach (var row in LoadResourceController.GetCharacterPurchaseCollection()!.dataGroups)
            if (row.unlockType == UnlockType.Free && GameManager.PlayerInventory.GetItem(ResourceType.Character, row.id) != null) owned++;
        foreach (var row in LoadResourceController.GetWeaponPurchaseCollection()!.dataGroups)
            if (row.unlockType == UnlockType.Free && GameManager.PlayerInventory.GetItem(ResourceType.Weapon, row.id) != null) owned++;
        foreach (var row in LoadResourceController.GetArtifactManagementCollection()!.dataGroups)
            if (row.unlockType == UnlockType.Free && GameManager.PlayerInventory.GetItem(ResourceType.Artifact, row.id) != null) owned++;
        return owned;
    }

    /// <summary>
    /// Two ways for the artifact table to fail: an unlock type the enum does not know, and a file
    /// with no content at all.
    /// </summary>
    [Theory]
    [InlineData("id,name,sprite,unlock_type\n0,artifact_name_iron_helm,artifact_0,Sometimes\n")]
    [InlineData("")]
    public void A_first_open_that_fails_on_a_table_grants_every_starting_item_at_the_next_start_and_only_once(string brokenArtifacts)
    {
        Host.ExpectLoggedErrors("Configs/artifact_management");
        LoadResourceController.Source = new Qorv.Tests.Tables.PackagedWithReplacedFiles(("Configs/artifact_management.csv", brokenArtifacts));
        try
        {
            Assert.Throws<Qorv.CsvTools.CsvException>(game.CheckFirstOpen);
            // The first-open mark must outlast the failure. If it were cleared before every grant
            // had succeeded, the next start would skip the starting items for good.
            Assert.True(GameManager.PlayerLogin.IsFirstOpen());
        }
        finally
        {
            LoadResourceController.Source = new Qorv.Engine.Assets.FolderAssetSource();
        }

        // The next start, with the tables whole again.
        DataPlayer.ReInit();
        // The record properties cache what the registry gave them. Without this call they would go
        // on using the records from before ReInit.
        GameManager.ForgetRecords();
        GameManager.Instance!.CheckFirstOpen();
        Assert.False(GameManager.PlayerLogin.IsFirstOpen());
        // The number of Free rows over all three tables; it changes when a starting item is added
        // to or removed from them.
        Assert.Equal(18, StartingItemsOwned());
        var entries = GameManager.PlayerInventory.GetCountIdInventory();

        // A further start must add no inventory entry, since the first open is now recorded as
        // done.
        GameManager.Instance!.CheckFirstOpen();
        Assert.Equal(entries, GameManager.PlayerInventory.GetCountIdInventory());
    }

    [Fact]
    public void Claiming_rewards_sends_money_to_the_wallet_and_draws_card_rewards()
    {
        var draws = 0;
        var uploads = 0;
        var (previousDraw, previousUpload) = (GameServices.Current.DrawCard, GameServices.Current.RequestForcedUpload);
        // Each draw gives the same weapon with a different level, and the counter doubles as that
        // level. The three draws must still add up to one inventory entry with number 3.
        GameServices.Current.DrawCard = id => new ItemResource(ResourceType.Weapon, 3, 1, Rarity.Rare) { level = ++draws };
        GameServices.Current.RequestForcedUpload = () => uploads++;
        try
        {
            var gold = GameManager.PlayerMoney.GetMoney(MoneyType.Gold).number;
            // The card reward's amount sets the number of draws, here 3, while the whole claim
            // asks for a single upload.
            game.ClaimReward([new ItemResource(ResourceType.Money, (int)MoneyType.Gold, 150), new ItemResource(ResourceType.Card, 1000, 3)],
                "test", "test", false, false, null);

            Assert.Equal(gold + 150, GameManager.PlayerMoney.GetMoney(MoneyType.Gold).number);
            Assert.Equal(3, draws);
            Assert.Equal(1, uploads);
            Assert.Equal(3, GameManager.PlayerInventory.GetItem(ResourceType.Weapon, 3)!.number);
        }
        finally
        {
            // The card draw is installed once per process: later tests need it back.
            (GameServices.Current.DrawCard, GameServices.Current.RequestForcedUpload) = (previousDraw, previousUpload);
        }
    }

    [Fact]
    public void Setting_a_mode_keeps_the_saved_run_until_the_player_was_asked()
    {
        Host.Step();
        var save = GameManager.PlayerSaveMapBattle;
        // The first argument is the world id that is read back below; -1 there stands for no saved
        // run.
        save.SetData(0, 2, 3, 4, 0, new(), new(), new Resource(ResourceType.Money, (int)MoneyType.Crystal, 7), 3, Rarity.Common,
            -1, Rarity.Common, -1, Rarity.Common, 0, -1);

        ModeManager.SetMode(GameMode.Campaign);

        Assert.Equal(0, GameManager.PlayerSaveMapBattle.GetMapData().worldId);
        // The saved wave is not taken over by SetMode. The save stays untouched until
        // LeaveGameplayEvent clears it.
        Assert.Equal(-1, ModeManager.wave);

        Qorv.Engine.Events.EventBus.Emit(GameManager.LeaveGameplayEvent);
        Assert.Equal(-1, GameManager.PlayerSaveMapBattle.GetMapData().worldId);
    }

    /// <summary>
    /// A missing key falls back to a default that differs per setting: inverted control is off,
    /// damage text is on. A stored value other than 1, such as 2, reads as off for both.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 0, false, false)]
    [InlineData(2, 2, false, false)]
    public void Settings_read_as_on_only_when_stored_as_one(int? invert, int? damage, bool invertOn, bool damageOn)
    {
        if (invert is { } i) Store.SetInt(GameManager.KeyInvertControl, i);
        if (damage is { } d) Store.SetInt(GameManager.KeyShowTextDamage, d);

        game.UpdateSettings();

        Assert.Equal(invertOn, game.isInvertControl);
        Assert.Equal(damageOn, game.isShowTextDamage);
    }

    [Fact]
    public void Changing_a_setting_stores_it_and_announces_only_the_input_change()
    {
        var seen = Listen(GameManager.ChangeInputEvent);
        game.SetInvertControl(true);
        game.SetShowTextDamage(false);
        Assert.Equal(1, Store.GetInt(GameManager.KeyInvertControl));
        // The fallback of 1 makes this prove that a 0 was stored, since a missing key would read
        // as 1.
        Assert.Equal(0, Store.GetInt(GameManager.KeyShowTextDamage, 1));
        Assert.Single(seen);
        Assert.True(game.isInvertControl);
        Assert.False(game.isShowTextDamage);
    }

    [Fact]
    public void Developer_mode_is_off_unless_the_app_was_started_with_it()
    {
        Assert.False(game.isTest);
        // DeveloperMode has to be set before the managers are dropped and registered again,
        // because the check needs a GameManager created under the new setting. The field game
        // still refers to the earlier one.
        Qorv.Engine.Hosting.EngineRuntime.Reset();
        GameServices.Current.DeveloperMode = true;
        ManagerSingletons.ResetAll();
        ShellTemplates.RegisterManagers();
        Assert.True(GameManager.Instance!.isTest);
    }

    [Fact]
    public void Pause_and_resume_events_and_slow_motion_set_the_time_scale()
    {
        Host.Step();
        BattleScene.Enter(new BattleEntry { Stage = BattleStage.Bare, Seed = 1 });
        // Resuming returns to speedGame and not to 1, which a speed of 1.5 makes visible.
        game.speedGame = 1.5f;
        Qorv.Engine.Events.EventBus.Emit(GameManager.PauseGameEvent);
        Assert.Equal(0f, Qorv.Engine.Timing.Time.timeScale);
        Qorv.Engine.Events.EventBus.Emit(GameManager.ResumeGameEvent);
        Assert.Equal(1.5f, Qorv.Engine.Timing.Time.timeScale);

        // The duration runs on scaled time, so one second at scale 0.25 lasts four real seconds.
        // After 60 frames of 1/30 s, 2 real seconds, it is still slow; 90 more make 5, and the
        // speed is back at 1.5.
        game.SlowMotion(0.25f, 1f);
        Host.RunFrames(60, 1f / 30f);
        Assert.Equal(0.25f, Qorv.Engine.Timing.Time.timeScale);
        Host.RunFrames(90, 1f / 30f);
        Assert.Equal(1.5f, Qorv.Engine.Timing.Time.timeScale);
    }

    [Fact]
    public void Without_a_network_the_online_check_toasts_and_refuses()
    {
        var toasts = Listen(UIController.ToastEvent);
        Qorv.Engine.Platform.NetworkReachability.Override = false;
        try
        {
            Assert.False(game.IsConnectInternet());
            Assert.Single(toasts);
            Qorv.Engine.Platform.NetworkReachability.Override = true;
            Assert.True(game.IsConnectInternet());
            // Still one toast: the check that succeeds adds none.
            Assert.Single(toasts);
        }
        finally
        {
            Qorv.Engine.Platform.NetworkReachability.Override = null;
        }
    }

    /// <summary>
    /// Stands in for an on-screen label: it keeps each text written to it, and IsGone lets the test
    /// play its removal.
    /// </summary>
    private sealed class Label : ICountdownText
    {
        public bool IsGone { get; set; }
        public readonly List<string> Texts = new();
        public string text { set => Texts.Add(value); }
    }

    /// <summary>
    /// Has no behaviour of its own; a coroutine needs a component to run on.
    /// </summary>
    private sealed class Runner : Qorv.Engine.Scene.Component { }

    [Fact]
    public void A_countdown_writes_each_second_and_calls_back_at_zero_or_when_its_label_goes()
    {
        var runner = new Qorv.Engine.Scene.GameObject("countdown").AddComponent<Runner>();
        var done = 0;
        var label = new Label();
        // The first text comes after a second has passed, so a countdown from 3 starts at
        // "00:00:02". The callback belongs to reaching zero and runs once.
        runner.StartCoroutine(TimeUtils.TimeCountDown(label, 3, () => done++));
        Host.RunFrames(4 * 60 + 5);
        Assert.Equal(["00:00:02", "00:00:01", "00:00:00"], label.Texts);
        Assert.Equal(1, done);

        var gone = new Label();
        runner.StartCoroutine(TimeUtils.TimeCountDown(gone, 100, () => done++));
        Host.RunFrames(90);
        // The next tick notices the missing label, writes nothing more and calls back at once,
        // although most of the 100 seconds are left.
        gone.IsGone = true;
        Host.RunFrames(70);
        Assert.Equal(2, done);
        Assert.Single(gone.Texts);

        // A negative start ends without a callback, so done stays at 2.
        runner.StartCoroutine(TimeUtils.TimeCountDown(new Label(), -1, () => done++));
        Host.RunFrames(70);
        Assert.Equal(2, done);
    }

    /// <summary>
    /// Hands out functions instead of records, so each property is read inside the test, after its
    /// set-up.
    /// </summary>
    public static TheoryData<Func<object>> RecordProperties() =>
    [
        () => GameManager.PlayerMoney, () => GameManager.PlayerInventory, () => GameManager.PlayerTime,
        () => GameManager.PlayerLogin, () => GameManager.PlayerSaveMapBattle, () => GameManager.PlayerInventoryBattle,
        () => GameManager.PlayerMoneyBattle, () => GameManager.PlayerLevelBattle,
    ];

    [Theory]
    [MemberData(nameof(RecordProperties))]
    public void A_record_property_asks_the_registry_once(Func<object> property)
    {
        var first = property();
        // A new registry would hand out new records: the property must not ask it again.
        DataPlayer.ReInit();
        Assert.Same(first, property());
        GameManager.ForgetRecords();
        Assert.NotSame(first, property());
    }
}
