using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.Localization;
using Qorv.App;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>
/// The battle scenes until the battle flow exists: an empty arena that says it is not built yet. The back
/// key leaves it the way a finished battle does ("LeaveGameplay", then home behind the loading panel).
/// </summary>
public sealed class PlaceholderArena : Component
{
    public SceneName scene;
    private bool leaving;

    public static void Build(SceneName scene)
    {
        var canvasObject = new GameObject("PlaceholderArena");
        var canvas = canvasObject.AddComponent<UICanvas>();
        canvas.sortingOrder = -10;
        canvasObject.AddComponent<PlaceholderArena>().scene = scene;

        var floor = UIBuild.Stretched("Floor", canvasObject.transform).AddComponent<Image>();
        floor.color = UIPalette.ArenaFloor;
        var arena = UIBuild.Node("Arena", canvasObject.transform).AddComponent<Image>();
        arena.color = UIPalette.ArenaEdge;
        UIBuild.Place(arena.gameObject, new Vector2(0.5f, 0.5f), new Vector2(900f, 900f));
        var inner = UIBuild.Stretched("Inner", arena.transform).AddComponent<Image>();
        inner.color = UIPalette.ArenaGround;
        UIBuild.Rect(inner.gameObject).sizeDelta = new Vector2(-24f, -24f);

        var title = UIBuild.Label("Title", canvasObject.transform, "", 72f, weight: FontWeight.Bold);
        UIBuild.Place(title.gameObject, new Vector2(0.5f, 0f), new Vector2(1000f, 140f), new Vector2(0f, 180f));
        LocalizeHelper.On(title, LocalizedLabel.DefaultCategory, NotBuiltScreenText.TitleKey);

        var message = UIBuild.Label("Message", canvasObject.transform, "", 44f, color: UIPalette.TextSubtle);
        message.wrap = true;
        UIBuild.Place(message.gameObject, new Vector2(0.5f, 1f), new Vector2(960f, 260f), new Vector2(0f, -220f));
        LocalizeHelper.On(message, TextKeys.Localize.Category, TextKeys.Localize.BattleNotBuilt);

        var mode = UIBuild.Label("Scene", canvasObject.transform, scene.ToString(), 36f, color: UIPalette.TextSubtle);
        UIBuild.Place(mode.gameObject, new Vector2(0.5f, 0.5f), new Vector2(800f, 80f));
    }

    protected override void Update()
    {
        if (leaving || !Qorv.Engine.Input.Input.backPressed) return;
        if (GameManager.Instance is { isBlockBackKey: true }) return;
        leaving = true;
        EventBus.Emit(GameManager.LeaveGameplayEvent);
        // Leaving a battle for home empties the loadout; the next preparation fills it again.
        DataSceneManager.Instance?.ResetData();
        var ui = UIController.Instance;
        ui.ShowAllPanelHome();
        ui.ShowLoading(SceneName.Home, null);
    }
}
