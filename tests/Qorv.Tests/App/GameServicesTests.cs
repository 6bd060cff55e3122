/*
 * Checks what survives a relaunch and what a reset clears in the process-wide GameServices object.
 * Tests install or change the current object, call Restart or Reset, and read the result through
 * both GameServices.Current and the static helpers that depend on it. Restart keeps the start-up
 * settings and battle art but drops hooks and listeners added later; Reset goes back to the
 * defaults. The last two tests set a single hook and check that its users follow it.
 */
using Qorv.Engine.Animation;
using Qorv.Engine.Assets;
using Qorv.Engine.Atlas;
using Qorv.Engine.Rendering;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Meta.Engagement;
using Qorv.Meta.Shop;
using Qorv.Meta.Tutorial;
using Qorv.UI;

namespace Qorv.Tests.App;

/// <summary>The one object of settings, hooks and meta services: installed once, put back by the relaunch, cleared by the reset.</summary>
public sealed class GameServicesTests : IDisposable
{
    /// <summary>
    /// The state is static and outlives the test object, so it is reset after each test, also after
    /// a failed one.
    /// </summary>
    public void Dispose() => GameServices.Reset();

    [Fact]
    public void A_relaunch_in_a_battle_lets_the_battle_go_with_its_listeners_and_its_pause()
    {
        using var host = new Qorv.Engine.Hosting.HeadlessHost();
        // An event without listeners has no entry and counts as 0.
        int Listeners() => Qorv.Engine.Events.EventBus.ListenerCounts().GetValueOrDefault(GameManager.PauseGameEvent);
        // A baseline, so listeners that were there before the battle do not upset the comparison.
        int before = Listeners();
        var battle = BattleScene.Enter(new BattleEntry { Stage = BattleStage.Bare, Seed = 5 });
        Qorv.Engine.Events.EventBus.Emit(GameManager.PauseGameEvent, this);
        // Entering the battle adds exactly one pause listener. Without this check, the equal
        // counts at the end would also hold for a battle that never listened.
        Assert.Equal(before + 1, Listeners());

        GameServices.Restart();

        Assert.False(battle.IsRunning);
        Assert.False(GameServices.Current.Battle.IsRunning);
        Assert.Equal(before, Listeners());
        // The battle was paused when the relaunch came, so the normal time scale has to be
        // restored with it.
        Assert.Equal(1f, Qorv.Engine.Timing.Time.timeScale);
    }

    [Fact]
    public void The_relaunch_brings_back_the_start_up_object_and_the_reset_the_defaults()
    {
        GameServices.Install(new GameServices { DeveloperMode = true, AppVersion = "2.3.4", TimePage = "http://127.0.0.1:9/" });
        // Set on the current object after Install, unlike the three settings above. This
        // difference decides what the relaunch keeps.
        GameServices.Current.ServerClock = static () => 1_800_000_000;
        GameServices.Current.SceneLoaded = static _ => { };
        Assert.Equal(1_800_000_000, RecordClock.GetCurrentTime());

        GameServices.Restart();

        Assert.True(GameServices.Current.DeveloperMode);
        Assert.Equal("2.3.4", GameServices.Current.AppVersion);
        Assert.Equal("http://127.0.0.1:9/", ShellSettings.TimePage);
        Assert.Null(GameServices.Current.SceneLoaded);
        // -1 is the answer when no server clock is set, so the hook from before the relaunch is
        // gone.
        Assert.Equal(-1, RecordClock.GetCurrentTime());

        GameServices.Reset();

        Assert.False(GameServices.Current.DeveloperMode);
        Assert.Equal(ShellSettings.DefaultTimePage, ShellSettings.TimePage);
        // Checks the form only, three numbers with dots, so a new default version does not break
        // the test.
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameServices.Current.AppVersion);
    }

    [Theory]
    [InlineData(nameof(GameServices.Restart))]
    [InlineData(nameof(GameServices.Reset))]
    public void The_relaunch_and_the_reset_start_the_meta_services_afresh(string relaunch)
    {
        GameServices.Install(new GameServices { DeveloperMode = true });
        // These lists are fed by the services from before the relaunch. Anything added to them
        // afterwards would mean an old subscription is still being served.
        var quests = new List<SubjectType>();
        var asked = new List<Location>();
        GameServices.Current.Publisher.Notified += (subject, _) => quests.Add(subject);
        GameServices.Current.Tutorial.CheckRequested += asked.Add;
        GameServices.Current.Shop.isShowStarterPack = true;
        GameServices.Current.PiggyBank.firstProcess = 12;
        GameServices.Current.PremiumCard.HiddenBuff = static () => true;
        // One event of each kind before the relaunch proves that the subscriptions work; otherwise
        // empty lists would prove nothing.
        PublisherService.NotifyListener(SubjectType.Login, 1);
        TutorialContainer.CheckTutorial(Location.OpenCrate);

        if (relaunch == nameof(GameServices.Restart)) GameServices.Restart();
        else GameServices.Reset();

        // Uses another subject and another location than before, so a leaked event would show up
        // as a second entry in its list.
        PublisherService.NotifyListener(SubjectType.KillBoss, 1);
        TutorialContainer.CheckTutorial(Location.BuyWeapon);
        Assert.Equal([SubjectType.Login], quests);
        Assert.Equal([Location.OpenCrate], asked);
        Assert.False(GameServices.Current.Shop.isShowStarterPack);
        Assert.Equal(0, GameServices.Current.PiggyBank.firstProcess);
        // The hook set above answers true, so false shows that it was dropped.
        Assert.False(PremiumCardService.CanUnlockHiddenBuff());
        // The one point where the two paths differ: Restart keeps the installed true, Reset
        // returns to false.
        Assert.Equal(relaunch == nameof(GameServices.Restart), GameServices.Current.DeveloperMode);
    }

    [Fact]
    public void The_battle_art_loaded_after_start_up_survives_the_relaunch_and_the_reset_clears_it()
    {
        GameServices.Install(new GameServices { DeveloperMode = true });
        var rigs = RigLibrary.Load(new FolderAssetSource());
        var atlas = SpriteAtlas.Load(new FolderAssetSource(), new NullRenderer(), BattleArt.AtlasPath);
        // The art arrives after Install, so the start-up object did not have it at first. Restart
        // must carry it over all the same, as the same instances.
        GameServices.InstallBattleArt(rigs, atlas);

        GameServices.Restart();

        Assert.Same(rigs, GameServices.Current.BattleRigs);
        Assert.Same(atlas, GameServices.Current.BattleAtlas);
        Assert.NotNull(BattleArt.SpriteOf("bullet_0"));

        GameServices.Reset();

        // After a reset the rigs are the shared empty library and not null, while a sprite lookup
        // answers null.
        Assert.Same(RigLibrary.Empty, GameServices.Current.BattleRigs);
        Assert.Null(BattleArt.SpriteOf("bullet_0"));
    }

    [Fact]
    public void One_localize_hook_serves_the_screens_the_mode_tables_and_the_cloud_messages()
    {
        // The hook joins category and key, so each result below shows which category its caller
        // passed: common, trial_mode or localize.
        GameServices.Current.Localize = static (category, key) => category + ":" + key;
        Assert.Equal("common:" + CloudText.SyncDataFail, CloudText.Get(CloudText.SyncDataFail));
        Assert.Equal("trial_mode:desc_trial_mode", new ModeTrial().DescriptionMode);
        Assert.Equal("localize:tower", InfoManager.Text("localize", "tower"));
    }

    [Fact]
    public void One_lowest_rarity_hook_serves_icons_and_card_draws()
    {
        // The hook ignores its arguments, so the rarity of the drawn card comes from the hook and
        // not from the card type.
        GameServices.Current.LowestRarity = static (_, _) => Rarity.Legend;
        Assert.Equal(Rarity.Legend, CardRandomService.Draw(CardType.WeaponTierD).rarity);
    }
}
