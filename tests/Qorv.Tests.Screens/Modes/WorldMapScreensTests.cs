/*
 * Plays the campaign's world and map screens through real button clicks and checks locks,
 * selection, paths, rewards, toasts and the open panels. The constructor points the global
 * services at the packaged assets and an in-memory preference store, then builds the hub; Dispose
 * puts the globals back, since they outlive a test. A typical test writes progress with Progress,
 * opens the screens with OpenMap, and runs frames after each action so that delayed openings can
 * finish. Tests that swap data tables replace the source and clear the cache before any screen is
 * shown.
 */
using Qorv.Meta.Unlocks;
using System.Diagnostics;
using Qorv.Engine.Assets;
using Qorv.Engine.Events;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.Engine.UI;
using Qorv.Localization;
using Qorv.Tests.Engine;
using Qorv.Tests.Tables;
using Qorv.Tests.Text;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.UI;
using Xunit.Abstractions;

namespace Qorv.Tests.Modes;

/// <summary>
/// The world and map screens over the packaged campaign (one world of ten maps), drawn through the software renderer.
/// Progress is written as one letter per map: 'f' cleared with its first-clear reward taken, 'o' open, '.' locked.
/// </summary>
public sealed class WorldMapScreensTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this object exists before the body
    /// changes any global; Dispose calls its Restore.
    /// </summary>
    private readonly Qorv.Tests.UI.ScreenState state = new();
    private readonly ITestOutputHelper output;
    private readonly SoftwareScreen screen;
    private readonly UIController hub;

    public WorldMapScreensTests(ITestOutputHelper output)
    {
        this.output = output;
        screen = new SoftwareScreen();
        Icons.Atlas = null!;
        // Preferences go to memory, so a case neither reads nor leaves any on the machine.
        Prefs.Install(new MemoryPreferenceStore());
        Qorv.Localization.Localization.Current.localCultureInfo = Locale.DefaultCultureInfo;
        // The source is set and the cache cleared before player data and the hub are set up, so
        // what they load comes from the packaged tables.
        LoadResourceController.Source = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "assets"));
        LoadResourceController.ClearCache();
        DataPlayer.ReInit();
        GameServices.Current.DeveloperMode = false;
        hub = new GameObject("UIController").AddComponent<UIController>();
        hub.Initialize();
        hub.CloseAllWindow();
        screen.RunFrames(10);
    }

    public void Dispose()
    {
        state.Restore();
        screen.Dispose();
        GameServices.Reset();
        EngineRuntime.Reset();
    }

    /// <summary>
    /// Opens and clears maps of world 0 from left to right and stops at the first '.', so letters
    /// after a gap are ignored. Map 0 needs no unlock; each later map m is opened by unlocking the
    /// one after m - 1. For "ffo......." maps 1 and 2 are unlocked, maps 0 and 1 are saved as
    /// cleared with their reward taken, and the loop ends at index 3.
    /// </summary>
    private static void Progress(string maps)
    {
        var campaign = CampaignService.PlayerCampaign;
        for (int m = 0; m < maps.Length; m++)
        {
            if (maps[m] == '.') break;
            if (m > 0) campaign.UnlockNextMap(0, m - 1, 10, 1);
            if (maps[m] != 'f') continue;
            campaign.SaveCompleteMap(0, m);
            campaign.SaveFirstClear(0, m);
        }
    }

    /// <summary>
    /// Goes through the world screen as a player would, because the map opens from the tap on world
    /// 0's cell. Call Progress first if the case needs any. The map opens a moment after the tap,
    /// which the 40 frames cover, and the active check matters because a screen object can exist
    /// while hidden.
    /// </summary>
    private SelectMapWindow OpenMap()
    {
        hub.ShowSelectWorldWindow();
        screen.RunFrames(5);
        World(0).buttonSelectMap!.onClick.Invoke();
        screen.RunFrames(40);
        var map = (SelectMapWindow)hub.Frame!.panelLayer!.GetScreen(ScreenIds.SelectMapWindow)!;
        Assert.True(map.gameObject.activeSelf);
        return map;
    }

    /// <summary>
    /// Reads the cell from the world screen held by the panel layer, so the caller must have shown
    /// that screen first. It also works once the screen is hidden again.
    /// </summary>
    private WorldCellView World(int id) =>
        ((SelectWorldWindow)hub.Frame!.panelLayer!.GetScreen(ScreenIds.SelectWorldWindow)!).worlds[id];

    // 'C' cleared, 'O' open, 'L' locked, as the stage buttons show them.
    private static string Shown(SelectMapWindow map) => string.Concat(map.nodeMaps.Select(n =>
        n.mapElement!.panelLock!.activeSelf ? 'L' : n.mapElement.iconPass!.activeSelf ? 'C' : 'O'));

    [Theory]
    [InlineData("o.........", "OLLLLLLLLL", 0)]
    [InlineData("fffo......", "CCCOLLLLLL", 3)]
    [InlineData("ffffffffo.", "CCCCCCCCOL", 8)]
    [InlineData("ffffffffff", "CCCCCCCCCC", 9)]
    public void StagesShowWhetherTheyAreLockedClearedOrCurrentAndThePathLightsUpToTheLastOpenOne(string progress, string shown, int current)
    {
        Progress(progress);
        var map = OpenMap();

        Assert.Equal(10, map.nodeMaps.Count);
        Assert.Equal(shown, Shown(map));
        // Opening the map selects the furthest open stage: index 3 for "fffo......", and index 9
        // when all ten are cleared and there is nothing further to open.
        Assert.Equal(current, ModeManager.mapId);
        Assert.Equal(current, map.nodeMaps.FindIndex(n => n.mapElement!.iconSelected!.activeSelf));
        // FindIndex above stops at the first match, so this rules out a second selected stage.
        Assert.Single(map.nodeMaps, n => n.mapElement!.iconSelected!.activeSelf);
        Assert.Equal("1-" + (current + 1), map.nodeMaps[current].mapElement!.textLevel!.text);
        // The path into a stage (the stage's arm and the bends back to the stage before) is lit exactly when it is open.
        for (int i = 1; i < map.nodeMaps.Count; i++)
        {
            var path = Assert.Single(map.nodeMaps[i].allPathElements);
            Assert.True(path.pathNode.Count >= 2);
            // A path cell is drawn by one of several differently shaped pieces. The chain passes
            // over missing pieces only; a piece that is present but unlit gives false and ends it.
            // A cell with no piece gives null, which equals neither expected value and fails.
            foreach (var node in path.pathNode)
                Assert.Equal(shown[i] != 'L', node.progressTop?.activeSelf ?? node.progressBottom?.activeSelf ?? node.progressLeft?.activeSelf
                    ?? node.progressRight?.activeSelf ?? node.progressTopLeft?.activeSelf ?? node.progressTopRight?.activeSelf
                    ?? node.progressBottomLeft?.activeSelf ?? node.progressBottomRight?.activeSelf);
        }
        // No stage comes before the first, so no path leads into it.
        Assert.Empty(map.nodeMaps[0].allPathElements);
    }

    [Theory]
    [InlineData(5, 2, false)] // locked: its rewards, no marks, the selection stays
    [InlineData(0, 0, true)]  // cleared: its rewards with the marks, selected
    [InlineData(2, 2, false)] // open: selected, nothing claimed yet
    public void TappingAStageShowsItsFirstClearRewardsAndSelectsItOnlyWhenOpen(int tapped, int selected, bool claimedMarks)
    {
        // Stage 2 is the furthest open one, so it is already selected when the map opens; a locked
        // tap has to leave it so.
        Progress("ffo.......");
        var map = OpenMap();
        var selections = 0;
        // Added after the map is open, so a selection made by opening does not count.
        EventBus.AddListener(GameEvents.SelectMap, _ => selections++);

        map.nodeMaps[tapped].mapElement!.buttonClick!.onClick.Invoke();
        screen.RunFrames(2);

        var rewards = CampaignService.GetFirstClearRewards(0, tapped);
        Assert.NotEmpty(rewards);
        // Icon views that are switched off are left out, so only the rewards on display are
        // compared, in order.
        var shown = map.iconViews.Where(i => i.gameObject.activeSelf).ToList();
        Assert.Equal(rewards.Length, shown.Count);
        for (int i = 0; i < rewards.Length; i++) Assert.Equal(rewards[i].GetResource().id, shown[i].iconView!.currentData!.id);
        Assert.All(shown, i => Assert.Equal(claimedMarks, i.panelCheck!.activeSelf));
        Assert.Equal(selected, ModeManager.mapId);
        // An open stage raises the event once, even stage 2, which was selected already; locked
        // stage 5 raises none.
        Assert.Equal(tapped == selected ? 1 : 0, selections);
        Assert.Equal(selected, map.nodeMaps.FindIndex(n => n.mapElement!.iconSelected!.activeSelf));
        // The name follows the preview, so it shows "1-6" for locked stage 5 while stage 2 stays
        // selected.
        Assert.Contains("1-" + (tapped + 1), map.textMapName!.text);

        // Go takes the selection, not the stage last previewed, and leaves both screens.
        map.buttonGo!.onClick.Invoke();
        screen.RunFrames(30);
        Assert.Equal((GameMode.Campaign, 0, selected), (ModeManager.gameMode, ModeManager.worldId, ModeManager.mapId));
        Assert.False(map.gameObject.activeSelf);
        // Checked in the hierarchy because hiding the screen need not change the cell's own flag.
        Assert.False(World(0).gameObject.activeInHierarchy);
    }

    public const string NodeFile = "Configs/core_game/game_mode/campaign/world_0/structure_map.csv";
    /// <summary>
    /// In the tables built below, a first stage has -1 as its required node, and every other row
    /// names the stage its path comes from.
    /// </summary>
    private const string Header = "id,require_node,row,column,is_empty\n";

    /// <summary>A node table of the given kind of fault.</summary>
    public static string? NodeTable(string fault) => fault switch
    {
        "missing" => null,
        "unreadable" => "",
        "more stages than maps" => Header + string.Concat(Enumerable.Range(0, 11).Select(i => $"{i},{i - 1},0,{i},false\n")),
        "a path from a cell it does not touch" => Header + "0,-1,0,0,false\n1,0,0,2,false\n",
        _ => throw new ArgumentOutOfRangeException(nameof(fault)),
    };

    /// <summary>
    /// Each fault must end in the same fallback. The oversized table has 11 rows, ids 0 to 10, for
    /// a world of ten maps; the broken path puts stage 1 in column 2 but requires stage 0 in column
    /// 0, leaving column 1 between them.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("unreadable")]
    [InlineData("more stages than maps")]
    [InlineData("a path from a cell it does not touch")]
    public void AWorldWhoseNodeMapCannotBeDrawnListsItsStagesInOrderWithoutPathsAndLogsOneDataError(string fault)
    {
        LoadResourceController.Source = new PackagedWithReplacedFiles((NodeFile, NodeTable(fault)));
        // Without this, a table cached from the packaged source could be used in place of the
        // replaced one.
        LoadResourceController.ClearCache();
        Progress("fo........");
        // Capture starts before the map is opened, because the data error is logged while its
        // stages are being laid out.
        using var log = new LogCapture();
        var map = OpenMap();

        Assert.Single(log.Lines, l => l.Contains("Data error: world 0"));
        Assert.Equal(10, map.nodeMaps.Count);
        Assert.Equal("COLLLLLLLL", Shown(map));
        Assert.All(map.nodeMaps, n => Assert.Empty(n.allPathElements));
        // The chain yields the first arm that exists, so null proves that all eight are absent.
        Assert.All(map.nodeMaps, n => Assert.Null(n.top ?? n.bottom ?? n.left ?? n.right ?? n.topLeft ?? n.topRight ?? n.bottomLeft ?? n.bottomRight));
        // In order, row by row.
        for (int i = 1; i < map.nodeMaps.Count; i++)
        {
            var (a, b) = (map.nodeMaps[i - 1].position, map.nodeMaps[i].position);
            // Strictly increasing positions also rule out two stages sharing a cell.
            Assert.True(b.row > a.row || (b.row == a.row && b.column > a.column));
        }
    }

    [Theory]
    [InlineData(GameMode.Tower, null)]
    [InlineData(GameMode.TrialMode, null)]
    [InlineData(GameMode.DailyChallenge, "coming_soon")]
    public void EveryModeIsLockedUntilItsFeatureOpensAndItsLockAndInformationSayWhy(GameMode mode, string? toast)
    {
        // A locked tower or trial says what opens it; the daily challenge is not built.
        var expected = toast is not null
            ? GameServices.Current.Localize("localize", toast)
            : UnlockFeatureFactory.Get(mode == GameMode.Tower ? Feature.Tower : Feature.TrialMode)!.GetMessageRequire();
        var toasts = new List<string>();
        EventBus.AddListener(GameEvents.Toast, text => toasts.Add((string)text!));
        hub.ShowSelectMode();
        screen.RunFrames(20);
        var window = (SelectModeWindow)hub.CurrentWindow!;
        var entry = Assert.Single(window.modes, m => m.gameMode == mode);
        var name = ModeManager.GetMode(mode).NameMode;
        // Guards the comparisons below, which would also pass if the name and the label were both
        // empty.
        Assert.NotEmpty(name);

        Assert.True(entry.panelLock!.activeSelf);
        Assert.Equal(name, entry.textNameMode!.text);
        entry.buttonLock!.onClick.Invoke();
        // Comparing the whole list checks both the text and that one tap gives a single toast.
        Assert.Equal([expected], toasts);

        // The information button has to work although the mode is locked.
        entry.buttonInfo!.onClick.Invoke();
        screen.RunFrames(20);
        var info = (PopupInfoPanel)hub.Frame!.panelLayer!.GetScreen(ScreenIds.PopupInfoPanel)!;
        Assert.True(info.gameObject.activeSelf);
        Assert.Equal(name, info.properties.title);
        Assert.Equal(ModeManager.GetMode(mode).DescriptionMode, info.properties.message);
        // Neither the lock tap nor the information tap may enter the mode.
        Assert.Equal(GameMode.Campaign, ModeManager.gameMode);
    }

    private const string Campaign = "Configs/core_game/game_mode/campaign/";

    [Fact]
    public void OfThreeWorldsOnlyTheOpenOnesAnswerATapAndTheirPathsShowWhereTheNextIsOpen()
    {
        // Three worlds are made by replacing only the campaign table and adding tables for worlds
        // 1 and 2, which borrow world 0's name key. Neither gets a node map, which matters for the
        // data error at the end.
        LoadResourceController.Source = new PackagedWithReplacedFiles(
            (Campaign + "campaign.csv", "mode_name,total_world\ncampaign,3\n"),
            (Campaign + "world_1/world_1.csv", "world_id,world_name,total_map\n1,world_name_0,10\n"),
            (Campaign + "world_2/world_2.csv", "world_id,world_name,total_map\n2,world_name_0,10\n"));
        LoadResourceController.ClearCache();
        // Comes after the source swap and the cache clear, so anything read again from here on
        // sees three worlds.
        ModeManager.Reset();
        var toasts = new List<string>();
        var selected = new List<int>();
        EventBus.AddListener(GameEvents.Toast, text => toasts.Add((string)text!));
        EventBus.AddListener(GameEvents.SelectWorld, id => selected.Add((int)id!));
        hub.ShowSelectWorldWindow();
        screen.RunFrames(20);

        // These cells are used again after the screen is hidden and reopened, which relies on the
        // screen being kept and not rebuilt.
        var (first, second, third) = (World(0), World(1), World(2));
        Assert.True(first.frame!.activeSelf);
        // The track has no piece beyond either end, so the first cell hides its left holder and
        // the last its right. Between worlds the holder shows, but stays unlit while the next
        // world is locked.
        Assert.False(first.progressL!.transform.parent!.gameObject.activeSelf);
        Assert.True(first.progressR!.transform.parent!.gameObject.activeSelf);
        Assert.False(first.progressR.activeSelf);
        Assert.True(second.iconLock!.activeSelf);
        Assert.True(second.frameLock!.activeSelf);
        Assert.False(third.progressR!.transform.parent!.gameObject.activeSelf);
        Assert.Equal(["1", "2", "3"], new[] { first, second, third }.Select(c => c.textName!.text));

        third.buttonSelectMap!.onClick.Invoke();
        // Longer than the 31 frames in which an open world's map appears below, so finding no map
        // here is not just a matter of checking too early.
        screen.RunFrames(40);
        Assert.Equal([GameServices.Current.Localize("map", "require_pass_previous_world")], toasts);
        Assert.Empty(selected);
        Assert.False(hub.IsPanelOpen(ScreenIds.SelectMapWindow));

        // World 1 opens: the path from world 0 lights, and a tap selects it and opens its map screen a moment later.
        CampaignService.PlayerCampaign.UnlockNextMap(0, 9, 10, 3);
        // The screen is closed and shown again so that its cells take up the new progress.
        hub.HideSelectWorldWindow();
        screen.RunFrames(30);
        hub.ShowSelectWorldWindow();
        screen.RunFrames(20);
        Assert.True(first.progressR.activeSelf);
        Assert.False(second.iconLock.activeSelf);
        using var log = new LogCapture();
        second.buttonSelectMap!.onClick.Invoke();
        // After one frame the world is selected and framed but the map is not yet open; the next
        // 30 frames cover the delay.
        screen.RunFrames(1);
        Assert.Equal([1], selected);
        Assert.Equal(1, ModeManager.worldId);
        Assert.True(second.frameSelected!.activeSelf);
        Assert.False(first.frameSelected!.activeSelf);
        Assert.False(hub.IsPanelOpen(ScreenIds.SelectMapWindow));
        screen.RunFrames(30);
        Assert.True(hub.IsPanelOpen(ScreenIds.SelectMapWindow));
        // This world ships no node map: its stages stand in rows, with the one data error on record.
        Assert.Single(log.Lines, l => l.Contains("Data error: world 1"));
    }

    /// <summary>
    /// The only world is first and last at once, so both track holders are hidden, and it is
    /// selected without a tap.
    /// </summary>
    [Fact]
    public void TheWorldCellOfTheOnlyWorldIsOpenSelectedAndHasNoPathsBeyondIt()
    {
        hub.ShowSelectWorldWindow();
        screen.RunFrames(20);
        var cell = World(0);
        Assert.Equal("1", cell.textName!.text);
        Assert.False(cell.iconLock!.activeSelf);
        Assert.True(cell.frameSelected!.activeSelf);
        Assert.False(cell.frameLock!.activeSelf);
        Assert.False(cell.progressL!.transform.parent!.gameObject.activeSelf);
        Assert.False(cell.progressR!.transform.parent!.gameObject.activeSelf);
    }

    /// <summary>The node map in English and German (out/node-map.png, out/node-map-de.png) and the world screen
    /// (out/world-select.png); the open times of both screens, the first (built) and the next (kept).</summary>
    [Fact]
    public void TheScreensAreBuiltOnceAndKeptAndDrawInEnglishAndGerman()
    {
        Progress("fffo......");
        var watch = Stopwatch.StartNew();
        hub.ShowSelectWorldWindow();
        // A single frame keeps the timing to building and first showing the screen; the 30 frames
        // after it let the screen settle for the picture.
        screen.RunFrames(1);
        var firstWorld = watch.Elapsed.TotalMilliseconds;
        screen.RunFrames(30);
        // Only the picture taken by the call is wanted, so its result is disposed at once.
        using (screen.Shot("world-select.png")) { }
        var worldScreen = hub.Frame!.panelLayer!.GetScreen(ScreenIds.SelectWorldWindow);

        watch.Restart();
        World(0).buttonSelectMap!.onClick.Invoke();
        // The map opens a moment after the tap, so both map timings span the same 20 frames and
        // can be compared with each other.
        screen.RunFrames(20);
        var map = (SelectMapWindow)hub.Frame!.panelLayer!.GetScreen(ScreenIds.SelectMapWindow)!;
        var firstMap = watch.Elapsed.TotalMilliseconds;
        screen.RunFrames(40);
        using (screen.Shot("node-map.png")) { }
        hub.ShowSelectMode();
        screen.RunFrames(30);
        using (screen.Shot("mode-list.png")) { }
        hub.CloseCurrentWindow();
        screen.RunFrames(30);
        // Held to check below that reopening gives the same stage object; comparing the window
        // alone would miss stages rebuilt inside it.
        var stage = map.nodeMaps[3];

        hub.HideSelectMapWindow();
        hub.HideSelectWorldWindow();
        screen.RunFrames(30);
        watch.Restart();
        hub.ShowSelectWorldWindow();
        screen.RunFrames(1);
        var againWorld = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        World(0).buttonSelectMap!.onClick.Invoke();
        screen.RunFrames(20);
        var againMap = watch.Elapsed.TotalMilliseconds;
        Assert.Same(worldScreen, hub.Frame!.panelLayer!.GetScreen(ScreenIds.SelectWorldWindow));
        Assert.Same(stage, map.nodeMaps[3]);
        // The times are only written out, never asserted, so a slow machine cannot fail the test.
        output.WriteLine($"world screen: first {firstWorld:0.0} ms, again {againWorld:0.0} ms; map screen (20 frames): first {firstMap:0.0} ms, again {againMap:0.0} ms");

        // The language changes while the map is open, so the German title checked below shows that
        // an open screen is translated in place.
        LanguageSettings.Choose(SystemLanguage.German);
        // The renderer's text keeps its own language setting, which has to be brought in line with
        // the chosen culture before the German pictures are drawn.
        screen.Text.Language = Qorv.Localization.Localization.Current.localCultureInfo.Name;
        screen.RunFrames(40);
        using (screen.Shot("node-map-de.png")) { }
        Assert.StartsWith("Welt 1", map.textWorld!.text);
        hub.ShowSelectMode();
        screen.RunFrames(30);
        using (screen.Shot("mode-list-de.png")) { }
        // Checked last, so it covers the text of the English and the German screens together.
        Assert.Equal(0, screen.Text.Missing.Count);
    }
}
