/*
 * Runs the way from the home screen's Play button through the preparation window into a battle,
 * with real screens and player data on a headless host. A test first calls Home to start the app
 * and settle the clock, then Save to write picks into the account record, then PressPlay to open
 * the window and wait for its slots to fill. From there it changes slots with Pick or presses
 * Fight, and checks the loadout in DataSceneManager, the stamina, the toasts and the scene. Steps
 * are separated by running frames, because the window and its panels do their work over several of
 * them.
 */
using System.Diagnostics;
using Qorv.Engine.Scene;
using Qorv.Tests.Shell;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.Meta.Engagement;
using Qorv.Meta.Inventory;
using Qorv.UI;
using Xunit.Abstractions;

namespace Qorv.Tests.Home;

/// <summary>
/// Home Play into the preparation window and on into a battle, headless over the real start-up: the saved picks come
/// back into the slots, each check of Fight ends the press with its toast, the slots write their picks, and a start
/// charges the entry once.
/// </summary>
public sealed class PrepareBattleTests : ShellTestBase
{
    private readonly LocalTimeServer server = new();
    private readonly ITestOutputHelper output;

    /// <summary>
    /// Both time pages point at the local server, so the clock that Home waits for is answered on
    /// this machine.
    /// </summary>
    public PrepareBattleTests(ITestOutputHelper output)
    {
        this.output = output;
        GameServices.Current.TimePage = server.Address;
        GameServices.Current.TimePageFallback = server.Address;
    }

    public override void Dispose()
    {
        server.Dispose();
        ContinueGate.Reset();
        base.Dispose();
    }

    private static UIController UI => UIController.Instance;
    private static PlayerAccount Account => DataPlayer.GetModule<PlayerAccount>();
    private static PlayerMoney Money => DataPlayer.GetModule<PlayerMoney>();
    private static DataSceneManager Loadout => DataSceneManager.Instance!;

    private static long Stamina => Money.GetMoney(MoneyType.Stamina).number;

    /// <summary>
    /// Read from the game's own entry cost instead of a fixed number, so the stamina checks follow
    /// the tables. It requires a current mode that has a cost.
    /// </summary>
    private static int Cost => BattleExit.EntryCost()!.number;

    /// <summary>
    /// Must come before Save and before any change of stamina, since the daily reset it runs would
    /// overwrite the balance a test had set.
    /// </summary>
    private void Home()
    {
        HomeScreens.Register();
        StartAtHome(server.Address);
        Assert.True(RunUntil(() => UI.IsPanelOpen(ScreenIds.HomePanel) && TimeManager.Instance is { IsClockRunning: true }));
        // The server's day came in after the home opened: its reset (full stamina) runs now, not inside a test.
        if (GameManager.Instance is { isNewDay: true } game) game.ResetDaily();
        // A regeneration stamp, so the stamina tick does not fill up what a test spent or set.
        DataPlayer.GetModule<PlayerLogin>().SetTimeSaveStamina(RecordClock.GetCurrentTime());
    }

    /// <summary>
    /// Gives each id the lowest rarity the tables list for it, and keeps the order of the ids,
    /// which decides the slots they return to.
    /// </summary>
    private static List<ItemResource> Items(ResourceType type, params int[] ids) =>
        ids.Select(id => new ItemResource(type, id, InfoManager.GetLowestRarity(type, id))).ToList();

    /// <summary>
    /// Writes the record directly, past the window's own rules, so a test can save picks a player
    /// could not make there, such as a hero not owned or four weapons.
    /// </summary>
    private static void Save(int hero, int[] weapons, int[] artifacts) =>
        Account.SetData(hero, Rarity.Common, Items(ResourceType.Weapon, weapons), Items(ResourceType.Artifact, artifacts), -1, Rarity.Common, 0, -1);

    /// <summary>Home Play; returns once the window has put the saved picks back.</summary>
    private PrepareBattleWindow PressPlay()
    {
        GameObject.FindFirstObjectByType<HomePanel>()!.buttonPlay!.onClick.Invoke();
        Assert.True(RunUntil(() => UI.CurrentWindow is PrepareBattleWindow));
        // Turns the delay from seconds into frames at 60 a second and adds 3 to get past it; a
        // delay of half a second would give 30 + 3 = 33 frames. With fewer, the slots could still
        // be empty when a test reads them.
        Host.RunFrames((int)(PrepareBattleWindow.RestoreDelay * 60f) + 3);
        return (PrepareBattleWindow)UI.CurrentWindow!;
    }

    private static string Text(string category, string key) => GameServices.Current.Localize(category, key);

    /// <summary>
    /// Columns: case name, hero, weapons, artifacts, whether stamina is left as it is, then the
    /// category and key of the expected toast. Each row passes the checks before the one it names:
    /// "one artifact" has an owned hero and two weapons, so only the artifact check can stop it.
    /// </summary>
    public static TheoryData<string, int, int[], int[], bool, string, string> FightChecks => new()
    {
        // Nothing saved: the hero check comes first, so "not_select_hero" never shows.
        { "first start", -1, [], [], true, "common", "not_owner_character" },
        { "a hero not owned", 3, [0, 1], [0, 1], true, "common", "not_owner_character" },
        { "one weapon", 0, [3], [0, 1], true, "common", "not_select_weapon" },
        { "one artifact", 0, [3, 1], [2], true, "common", "not_select_artifact" },
        { "too little stamina", 1, [3, 1], [2, 0], false, "localize", "not_enough_resource" },
    };

    [Theory]
    [MemberData(nameof(FightChecks))]
    public void Fight_ends_at_the_first_failing_check_with_its_toast_and_charges_nothing(
        string _, int hero, int[] weapons, int[] artifacts, bool stamina, string category, string key)
    {
        Home();
        Save(hero, weapons, artifacts);
        // One below the cost is the highest balance that still cannot pay, which tests the edge of
        // the comparison.
        if (!stamina) Money.SetOne(MoneyType.Stamina, Cost - 1);
        long before = Stamina;
        // Listening starts before the window opens, so a toast raised while it restores the picks
        // would also fail the exact comparison below.
        var toasts = Listen(GameEvents.Toast);
        var window = PressPlay();

        window.buttonFight!.onClick.Invoke();
        Host.RunFrames(5);

        // Compares the whole list: one toast with this text, and none from the later checks.
        Assert.Equal([Text(category, key)], toasts.Select(t => (string?)t.Data));
        Assert.Equal(before, Stamina);
        Assert.Same(window, UI.CurrentWindow);
        Assert.Equal(nameof(SceneName.Home), Scene);
    }

    [Fact]
    public void Play_restores_the_last_picks_into_the_slots_and_drops_weapons_beyond_them()
    {
        Home();
        // Four weapons for three slots: the fourth, id 4, has nowhere to go and is dropped. Two
        // artifacts leave the third slot empty.
        Save(1, [3, 1, 2, 4], [5, 0]);
        var window = PressPlay();

        Assert.Equal(1, Loadout.heroId);
        Assert.Equal([3, 1, 2], Loadout.weaponPrepares.Select(p => p.item.id));
        // Each entry's index is its slot, handed out in saved order.
        Assert.Equal([0, 1, 2], Loadout.weaponPrepares.Select(p => p.index));
        Assert.Equal([5, 0], Loadout.artifactPrepares.Select(p => p.item.id));
        Assert.Equal(3, window.weaponElements[0].iconView!.currentData!.id);
        // An empty slot hides its item icon and shows the plus sign instead.
        Assert.False(window.artifactElements[2].iconView!.gameObject.activeSelf);
        Assert.True(window.artifactElements[2].iconPlus!.activeSelf);
        Assert.Equal(InfoManager.GetNameLocalize(CharacterType.Hero, 1, Rarity.Common), window.textNameCharacter!.text);
        Assert.True(window.CanPlay());
    }

    [Fact]
    public void A_start_the_player_cannot_pay_keeps_its_picks_for_the_next_opening()
    {
        Home();
        Save(0, [3, 1], [2, 0]);
        Money.SetOne(MoneyType.Stamina, 0);
        var window = PressPlay();
        // Replaces weapon 1 in the second slot, turning [3, 1] into [3, 4]. The failed Fight and
        // the Back that follow must not undo this.
        Pick(window.weaponElements[1], ScreenIds.SelectWeaponPanel, 4);
        window.buttonFight!.onClick.Invoke();
        window.Back();
        Host.RunFrames(5);
        Assert.Null(UI.CurrentWindow);

        // A second opening restores from the account record again, so finding [3, 4] shows that
        // the changed pick was saved although no battle started.
        window = PressPlay();
        Assert.Equal([3, 4], Loadout.weaponPrepares.Select(p => p.item.id));
        Assert.Equal(4, window.weaponElements[1].iconView!.currentData!.id);
    }

    /// <summary>Taps the slot, shows <paramref name="id"/> in its panel's list (none: the list's own first pick) and
    /// closes the panel by its close button's path.</summary>
    private void Pick(SelectItemElement slot, string panelId, int? id)
    {
        slot.buttonSelect!.onClick.Invoke();
        Host.RunFrames(3);
        Assert.True(UI.IsPanelOpen(panelId));
        if (id is { } pick)
        {
            // Null when the artifact panel is the one open, which is why it is used only in the
            // weapon branch.
            var screen = GameObject.FindFirstObjectByType<SelectWeaponScreen>();
            var item = new ItemResource(ResourceType.Weapon, pick, InfoManager.GetLowestRarity(ResourceType.Weapon, pick));
            if (panelId == ScreenIds.SelectArtifactPanel)
                GameObject.FindFirstObjectByType<SelectArtifactScreen>()!.list!.SelectItem(new ItemResource(ResourceType.Artifact, pick, InfoManager.GetLowestRarity(ResourceType.Artifact, pick)));
            else screen!.list!.SelectItem(item);
        }
        // The pick reaches the loadout when the panel hides, so a caller can rely on it only after
        // this close and the frames that follow.
        UI.CloseCurrentPanel(PanelPriority.Package);
        Host.RunFrames(3);
        Assert.False(UI.IsPanelOpen(panelId));
    }

    /// <summary>
    /// Columns: case name, saved weapons, picks in order, then the expected ids and slots. Entries
    /// stay in the order they were first made, not in slot order: picking 4 in slot 2, 5 in slot 0
    /// and 1 in slot 2 gives ids [1, 5] at slots [2, 0]. An expected id of -1 means whichever
    /// weapon the list shows first.
    /// </summary>
    public static TheoryData<string, int[], (int Slot, int? Weapon)[], int[], int[]> RePicks => new()
    {
        { "a second pick in a slot replaces its entry", [3, 1], [(1, 4), (1, 5)], [3, 5], [0, 1] },
        { "slots filled out of order keep one entry each", [], [(2, 4), (0, 5), (2, 1)], [1, 5], [2, 0] },
        { "closing without a tap takes the first listed weapon", [3], [(1, null)], [3, -1], [0, 1] },
    };

    [Theory]
    [MemberData(nameof(RePicks))]
    public void A_slot_writes_its_pick_when_its_panel_hides_and_never_holds_two_entries(
        string _, int[] saved, (int Slot, int? Weapon)[] picks, int[] ids, int[] slots)
    {
        Home();
        Save(0, saved, [2, 0]);
        var window = PressPlay();
        foreach (var (slot, weapon) in picks) Pick(window.weaponElements[slot], ScreenIds.SelectWeaponPanel, weapon);

        Assert.Equal(slots, Loadout.weaponPrepares.Select(p => p.index));
        // The search includes inactive objects because the weapon panel is closed by now.
        var listed = GameObject.FindFirstObjectByType<SelectWeaponScreen>(true)!.list!.data[0].id;
        Assert.Equal(ids.Select(id => id == -1 ? listed : id), Loadout.weaponPrepares.Select(p => p.item.id));
        // The artifact panel closing never changes a weapon slot.
        Pick(window.artifactElements[0], ScreenIds.SelectArtifactPanel, 4);
        Assert.Equal(slots, Loadout.weaponPrepares.Select(p => p.index));
        // Artifact 4 takes the place of 2 in the first slot, and 0 keeps the second.
        Assert.Equal([4, 0], Loadout.artifactPrepares.Select(p => p.item.id));
    }

    [Fact]
    public void A_pick_no_longer_owned_shows_its_error_mark_and_blocks_Fight_until_its_slot_is_picked_again()
    {
        Home();
        // Weapon 15 unlocks with a later map: the player does not own it.
        Save(0, [3, 15], [2, 0]);
        long before = Stamina;
        var toasts = Listen(GameEvents.Toast);
        var window = PressPlay();
        Assert.True(window.weaponElements[1].isError);
        Assert.True(window.weaponElements[1].iconError!.activeSelf);
        Assert.False(window.weaponElements[0].iconError!.activeSelf);

        window.buttonFight!.onClick.Invoke();
        Host.RunFrames(5);
        // This block is silent, unlike the checks above: the mark on the slot is the only sign the
        // player gets.
        Assert.Empty(toasts);
        Assert.Equal(before, Stamina);
        Assert.Same(window, UI.CurrentWindow);

        Pick(window.weaponElements[1], ScreenIds.SelectWeaponPanel, 1);
        Assert.False(window.weaponElements[1].isError);
        window.buttonFight.onClick.Invoke();
        // Reaching a battle with its hero proves that the new pick lifted the block.
        Assert.True(RunUntil(() => ModeBaseManager.Instance is { HeroMain: not null }));
    }

    [Fact]
    public void Valid_picks_charge_the_entry_once_and_enter_the_battle_with_them()
    {
        Home();
        Save(1, [3, 1], [2, 0]);
        long before = Stamina;
        var plays = new List<int>();
        // Records the count of each campaign play notice, so a second notice or a wrong count
        // would show in the list.
        GameServices.Current.Publisher.Notified += (subject, count) => { if (subject == SubjectType.PlayCampaign) plays.Add(count); };
        // The path measured: home Play, the window with its restored picks, Fight, the loading panel, the battle's
        // first frame with its hero and first wave.
        var clock = Stopwatch.StartNew();
        int first = Qorv.Engine.Timing.Time.frameCount;
        var window = PressPlay();
        int shown = Qorv.Engine.Timing.Time.frameCount;

        window.buttonFight!.onClick.Invoke();
        // A second press straight after the first, with no frame between them, must not charge or
        // start again.
        window.buttonFight.onClick.Invoke();
        Assert.True(RunUntil(() => ModeBaseManager.Instance is { currentWave: >= 0, HeroMain: not null }));
        clock.Stop();
        // The timing is only reported; no check depends on it, so a slow machine cannot fail the
        // test.
        output.WriteLine($"Home Play to the battle's first frame: {Qorv.Engine.Timing.Time.frameCount - first} frames "
                         + $"({shown - first} up to the restored window), {clock.ElapsedMilliseconds} ms of wall time headless");

        Assert.Equal(before - Cost, Stamina);
        // One notice, with a count of 1, for the two presses.
        Assert.Equal([1], plays);
        Assert.Equal(1, Loadout.heroId);
        var battleInventory = DataPlayer.GetModule<PlayerInventoryBattle>();
        // Sorted before comparing, so the battle inventory's own order does not matter: the picks
        // [3, 1] are read as [1, 3].
        Assert.Equal([1, 3], battleInventory.GetItem(ResourceType.Weapon).Select(w => w.id).Order());
        Assert.Equal([0, 2], battleInventory.GetItem(ResourceType.Artifact).Select(a => a.id).Order());
        // The account record, by contrast, must keep the slot order, since the next opening fills
        // the slots from it.
        Assert.Equal([3, 1], Account.GetWeaponId().Select(w => w.id));
    }
}
