using System.Globalization;
using Qorv.Engine.Diagnostics;
using Qorv.App;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>What the map preview shows.</summary>
public interface IMapPreviewView
{
    void SetTitle(string text);
    void SetWorldPicture(int worldId);
    /// <summary>The first-clear rewards of the map on show and whether they were claimed.</summary>
    void SetRewards(Reward[] rewards, bool claimed);
    void SetArrows(bool previous, bool next);
}

/// <summary>
/// The campaign map preview of the home screen. The map on show is <see cref="ModeManager.worldId"/> and
/// <see cref="ModeManager.mapId"/>: the map the play button starts. The arrows step through the unlocked
/// maps of the current world.
/// </summary>
public sealed class MapPreviewModel
{
    private readonly IHomeServices services;
    private readonly IMapPreviewView view;
    private readonly Action setCampaignAndChangeMap;

    public MapPreviewModel(IHomeServices services, IMapPreviewView view)
    {
        this.services = services;
        this.view = view;
        setCampaignAndChangeMap = () =>
        {
            ModeManager.SetMode(GameMode.Campaign);
            ChangeMap();
        };
    }

    /// <summary>The number of maps of the current world.</summary>
    public int MaxMapIndex => ModeManager.CurrentWorld?.GetAllMap().Count ?? 0;

    public bool CanPrevious => ModeManager.mapId - 1 >= 0;

    public bool CanNext
    {
        get
        {
            var next = ModeManager.mapId + 1;
            return next < MaxMapIndex && !services.IsLockMap(ModeManager.worldId, next);
        }
    }

    /// <summary>First run: the highest unlocked map of the highest unlocked world.</summary>
    public void FirstRun()
    {
        GameServices.Current.Modes.worldId = services.GetHighestWorldId();
        GameServices.Current.Modes.mapId = services.GetHighestMapId(ModeManager.worldId);
        CallbackSnap();
    }

    /// <summary>
    /// Each activation: campaign mode and the highest unlocked map of the current world. Setting a mode
    /// clears the battle records, so with a saved battle this waits until its resume question is answered.
    /// </summary>
    public void Activate() => ContinueGate.WhenClear(services, setCampaignAndChangeMap);

    public void ChangeMap()
    {
        if (services.HasLoadoutCarrier) GameServices.Current.Modes.mapId = services.GetHighestMapId(ModeManager.worldId);
        CallbackSnap();
    }

    public void NextMap()
    {
        if (!CanNext) return;
        GameServices.Current.Modes.mapId++;
        CallbackSnap();
    }

    public void PreviousMap()
    {
        if (!CanPrevious) return;
        GameServices.Current.Modes.mapId--;
        CallbackSnap();
    }

    public void SelectMap()
    {
        ContinueGate.WhenClear(services, static () => ModeManager.SetMode(GameMode.Campaign));
        services.OpenScreen(HomeScreen.SelectWorld);
    }

    /// <summary>Title, picture, first-clear rewards and arrows; a data error keeps what was already set.</summary>
    public void CallbackSnap()
    {
        var w = ModeManager.worldId;
        var m = ModeManager.mapId;
        try
        {
            var worldName = ModeManager.CurrentWorld?.WorldData?.worldName ?? "";
            view.SetTitle(services.Localize("map", worldName) + " - "
                          + services.Localize("map", string.Format(CultureInfo.InvariantCulture, "map_name_{0}", m)));
            view.SetWorldPicture(w);
            // A map without first-clear data shows no icons; the arrows must still follow the map.
            var table = ModeManager.GetMapData(w, m)?.FirstClearRewardsCollection;
            view.SetRewards(table?.Rewards ?? Array.Empty<Reward>(), table is not null && services.IsClaimFirstClear(w, m));
            view.SetArrows(CanPrevious, CanNext);
        }
        catch (Exception ex)
        {
            // The home screen stays usable with the old title and icons; the fault is on record.
            Log.Exception(ex);
        }
    }
}
