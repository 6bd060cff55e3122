/*
 * Drives the home screen's map preview model and its resume question without drawing anything. The
 * preview tests build a MapPreviewModel over fake services and a view that stores what it is told,
 * then compare that view with the stage held statically by ModeManager. ContinueGate, also static,
 * holds back a mode change while a saved battle's question is open, so it is reset before and
 * after each preview test. The second test class runs CampaignService's question against a saved
 * record in a memory store, with plain callbacks in place of a popup.
 */
using Qorv.Engine.Assets;
using Qorv.Engine.Hosting;
using Qorv.Engine.Storage;
using Qorv.Tests.Tables;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Home;

/// <summary>
/// Keeps only the last value of each call, so a test reads the final state of the view rather than
/// the sequence that led to it.
/// </summary>
internal sealed class RecordingPreviewView : IMapPreviewView
{
    public string Title = "";
    /// <summary>
    /// Starts at -1 because 0 is a real world: an expected 0 then proves that SetWorldPicture was
    /// called.
    /// </summary>
    public int World = -1;
    public Reward[] Rewards = Array.Empty<Reward>();
    public bool Claimed;
    public (bool Previous, bool Next) Arrows;

    public void SetTitle(string text) => Title = text;
    public void SetWorldPicture(int worldId) => World = worldId;
    public void SetRewards(Reward[] rewards, bool claimed) { Rewards = rewards; Claimed = claimed; }
    public void SetArrows(bool previous, bool next) => Arrows = (previous, next);
}

/// <summary>A preview whose reward icons fail to show, as a broken picture would.</summary>
internal sealed class FailingRewardsView : IMapPreviewView
{
    public string Title = "";
    public void SetTitle(string text) => Title = text;
    public void SetWorldPicture(int worldId) { }
    /// <summary>
    /// Throws from the middle of showing a map, so the test can tell what was already on the view
    /// from what was still to come.
    /// </summary>
    public void SetRewards(Reward[] rewards, bool claimed) => throw new InvalidDataException("no reward icons");
    public void SetArrows(bool previous, bool next) { }
}

/// <summary>Over the packaged campaign: world 0 with 10 maps.</summary>
public sealed class MapPreviewTests : IDisposable
{
    private readonly TableScope tables = new(null);
    private readonly FakeHomeServices services = new();
    private readonly RecordingPreviewView view = new();
    private readonly MapPreviewModel preview;
    /// <summary>
    /// Raised by each ClearDataBattle call. Tests compare it with a value taken just before the
    /// step they check, since setup itself may already have raised it.
    /// </summary>
    private int clears;

    /// <summary>
    /// The asset source is replaced and the clear hook installed before CurrentModeData is read,
    /// because that read sets the mode and needs both in place. The model comes last, so its own
    /// later mode changes are the ones a test counts.
    /// </summary>
    public MapPreviewTests()
    {
        LoadResourceController.Source = new FolderAssetSource();
        ContinueGate.Reset();
        GameServices.Current.ClearDataBattle = () => clears++;
        _ = ModeManager.CurrentModeData; // the first use sets the campaign once
        preview = new MapPreviewModel(services, view);
    }

    public void Dispose()
    {
        ContinueGate.Reset();
        tables.Dispose();
    }

    /// <summary>
    /// The bound is inclusive and the world is always 0: UnlockUpTo(3) opens maps 0, 1, 2 and 3.
    /// </summary>
    private void UnlockUpTo(int map)
    {
        for (var m = 0; m <= map; m++) services.UnlockedMaps.Add((0, m));
    }

    [Fact]
    public void FirstRunShowsTheHighestUnlockedMapWithItsTitleAndRewards()
    {
        UnlockUpTo(3);
        services.HighestMap = 3;
        preview.FirstRun();
        Assert.Equal((0, 3), (ModeManager.worldId, ModeManager.mapId));
        Assert.Equal("map/world_name_0 - map/map_name_3", view.Title);
        Assert.Equal(0, view.World);
        Assert.NotEmpty(view.Rewards);
        // Map 2 lies before map 3, so the left arrow shows; map 4 was not unlocked, so the right
        // one does not.
        Assert.Equal((true, false), view.Arrows);
        // A count despite its name: with 10 maps the last map id is 9.
        Assert.Equal(10, preview.MaxMapIndex);
    }

    [Theory]
    [InlineData(0, 0, false, false)] // map 0, next locked
    [InlineData(0, 9, false, true)]  // map 0 with map 1 open
    [InlineData(9, 9, true, false)]  // the last map of the world
    [InlineData(4, 4, true, false)]  // the next map is locked
    public void ArrowsFollowTheMapAndTheLocks(int map, int unlockedUpTo, bool previous, bool next)
    {
        UnlockUpTo(unlockedUpTo);
        ModeManager.SetStageSelect(0, map);
        // CallbackSnap takes the map from ModeManager's selected stage, so the stage must be set
        // first.
        preview.CallbackSnap();
        Assert.Equal((previous, next), view.Arrows);
        // The model's own flags must agree with what it sent to the view.
        Assert.Equal((previous, next), (preview.CanPrevious, preview.CanNext));
    }

    [Fact]
    public void AFaultWhileShowingAMapKeepsWhatWasShownAndFailsTheHostWithItsStack()
    {
        using var capture = new Qorv.Tests.Services.LogCapture();
        using var host = new HeadlessHost();
        var failing = new FailingRewardsView();
        UnlockUpTo(1);
        ModeManager.SetStageSelect(0, 1);
        // The exception does not leave CallbackSnap; it is logged, and the host raises it on its
        // next step.
        new MapPreviewModel(services, failing).CallbackSnap();
        // The title is set before the rewards are tried, so it stays on the view after the fault.
        Assert.Equal("map/world_name_0 - map/map_name_1", failing.Title);
        var line = Assert.Single(Assert.Throws<UnexpectedLoggedErrorException>(host.Step).Lines);
        Assert.Contains("InvalidDataException: no reward icons", line);
        // Finding the method's name in the logged line shows that the stack was written along with
        // the message.
        Assert.Contains(nameof(MapPreviewModel.CallbackSnap), line);
    }

    [Fact]
    public void StepsStopAtTheBounds()
    {
        UnlockUpTo(1);
        ModeManager.SetStageSelect(0, 0);
        preview.PreviousMap();
        Assert.Equal(0, ModeManager.mapId);
        preview.NextMap();
        Assert.Equal(1, ModeManager.mapId);
        // Map 2 is locked, so this second step leaves both the stage and the title at map 1.
        preview.NextMap();
        Assert.Equal(1, ModeManager.mapId);
        Assert.Equal("map/world_name_0 - map/map_name_1", view.Title);
    }

    [Fact]
    public void ActivationWithASavedBattleWaitsForTheAnswerBeforeSettingTheMode()
    {
        services.HasContinueSave = true;
        // A stage other than 0, so the reset to map 0 at the end is visible.
        ModeManager.SetStageSelect(0, 5);
        var clearsBefore = clears;

        preview.Activate();                 // the preview may be enabled before the home panel asks
        ContinueGate.Ask(services);
        Assert.Equal(clearsBefore, clears);  // the save is still there while the question is open
        Assert.Single(services.Calls, "CheckContinue");

        services.HasContinueSave = false;
        services.PendingAnswer!(false);     // "no": the held mode change runs now
        Assert.Equal(clearsBefore + 1, clears);
        Assert.Equal(0, ModeManager.mapId);
    }

    /// <summary>
    /// The gate is asked before the activation here, the reverse of the test above: both orders
    /// must hold the mode change. A "yes" drops it, so the count of clears stays the same.
    /// </summary>
    [Fact]
    public void ResumingDropsTheHeldModeChange()
    {
        services.HasContinueSave = true;
        var clearsBefore = clears;
        ContinueGate.Ask(services);
        preview.Activate();
        services.PendingAnswer!(true);
        Assert.Equal(clearsBefore, clears);
        Assert.False(ContinueGate.IsAsking);
    }

    [Fact]
    public void WithoutASavedBattleActivationSetsTheCampaignAtOnce()
    {
        // Starting from another mode makes the campaign check meaningful, and the count is taken
        // afterwards so that this switch is not included in it.
        ModeManager.SetMode(GameMode.Tower);
        var clearsBefore = clears;
        preview.Activate();
        Assert.Equal(GameMode.Campaign, ModeManager.gameMode);
        Assert.Equal(clearsBefore + 1, clears);
    }
}

/// <summary>The resume question over the real saved-map record.</summary>
public sealed class ContinueQuestionTests : IDisposable
{
    private readonly IPreferenceStore previous;

    public ContinueQuestionTests()
    {
        // Install hands back the store it replaced, kept for Dispose. The player data is
        // reinitialised only after the swap, so it loads from the empty memory store.
        previous = Prefs.Install(new MemoryPreferenceStore());
        Qorv.Engine.Events.EventBus.Reset();
        DataPlayer.ReInit();
    }

    public void Dispose()
    {
        Prefs.Install(previous);
        DataPlayer.ReInit();
        GameServices.Reset();
    }

    private static PlayerSaveMapBattle Save => DataPlayer.GetModule<PlayerSaveMapBattle>();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSaveIsKeptForAResumeAndDiscardedOtherwise(bool resume)
    {
        Qorv.Tests.Records.SavedBattles.WriteRestorable();
        Action? yes = null, no = null;
        string? asked = null;
        var hidden = 0;
        bool? answer = null;
        // An empty resume action lets the "yes" case run without starting a battle.
        GameServices.Current.ResumeSavedBattle = static () => { };
        CampaignService.CheckContinue(key => "text:" + key, (text, y, n) => { asked = text; yes = y; no = n; }, () => hidden++, r => answer = r);
        Assert.Equal("text:" + CampaignService.ResumeKey, asked);
        // The hide callback has run once before either answer is given.
        Assert.Equal(1, hidden);
        (resume ? yes : no)!();
        Assert.Equal(resume, answer);
        Assert.Equal(resume, CampaignService.HasSavedBattle);
    }

    [Fact]
    public void NoSavedBattleAsksNothing()
    {
        var asked = false;
        // Showing the question and hiding the screen raise the same flag, so the test fails if
        // either happens.
        CampaignService.CheckContinue(k => k, (_, _, _) => asked = true, () => asked = true);
        Assert.False(asked);
    }
}
