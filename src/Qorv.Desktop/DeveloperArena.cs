using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.World;
using EngineInput = Qorv.Engine.Input.Input;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.UI;
using Qorv.Engine.UI;

namespace Qorv.Desktop;

/// <summary>
/// The developer arena (--dev --arena, --dev --arena-fight): the battle's own units from the tables
/// (<see cref="UnitArenaDemo"/>: the hero with four weapons, a pet, a summoned turret, an NPC, trees, a lantern and
/// waves of enemies of every mover kind) inside the walls, floor and decorations of the demo's campaign map, all
/// drawn from the battle atlas. Two views, U switches: the world view, where the hero walks by itself unless keys
/// steer it, sweeps rays at the walls and the camera follows it closely; and the fight, seen whole, where the hero
/// runs with the keys or the on-screen stick.
/// </summary>
public static class DeveloperArena
{
    public const string WorldScene = "DeveloperArena";
    public const string FightScene = "DeveloperArenaFight";
    // Wide enough for the map's floor tiles to reach its walls.
    private const float MapSize = 24f;

    /// <summary>The action the fight's picker casts when the fight opens (--arena-skill), or none.</summary>
    private static string? startSkill;

    public static void Start(DesktopGameContext context, bool fight, string? skill = null)
    {
        startSkill = skill;
        BattleArt.Load(context.Assets, context.Renderer);
        Register();
        SceneManager.LoadSceneAsync(fight ? FightScene : WorldScene);
    }

    /// <summary>The two views as scenes, over the battle art already installed.</summary>
    public static void Register()
    {
        SceneManager.Register(WorldScene, BuildWorld);
        SceneManager.Register(FightScene, BuildFight);
    }

    private static void BuildWorld()
    {
        var (_, hero) = Build(viewHalfHeight: 10f, smoothTime: 0.25f, next: FightScene);
        if (hero is null) return;
        new GameObject("Autopilot").AddComponent<Autopilot>();
        new GameObject("Rays").AddComponent<RaySweep>().from = hero.transform;
    }

    private static void BuildFight()
    {
        var (camera, _) = Build(viewHalfHeight: MapSize * 0.55f, smoothTime: 0.2f, next: WorldScene);
        StickView.Create(camera);
        // The picker: any unit with any action row, its choice shown along the top.
        var canvas = UIBuild.Canvas("ArenaPicker");
        canvas.GetComponent<UICanvas>()!.sortingOrder = 7;
        var bar = UIBuild.Place(UIBuild.Node("Bar", canvas.transform), new Vector2(0.5f, 0f), new Vector2(1040f, 64f), new Vector2(0f, 120f));
        var label = UIBuild.Outline(UIBuild.Text("Choice", bar.transform, 0f, 0f, 1040f, 64f, UIType.Small));
        var picker = new GameObject("Picker").AddComponent<ArenaPicker>();
        picker.show = text => label.text = text;
        picker.startWith = startSkill;
        label.text = picker.Describe();
    }

    // The camera, the demo's battle and units, the map's arena around them, the follow camera on the hero.
    private static (Camera2D Camera, Hero? Hero) Build(float viewHalfHeight, float smoothTime, string next)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera2D>();
        camera.backgroundColor = UIPalette.ArenaFloor;
        camera.orthographicSize = viewHalfHeight;
        var demo = UnitArenaDemo.Populate(MapSize);
        if (MapController.FindTemplate(ModeManager.worldId, ModeManager.mapId) is { } map)
            EngineObject.Instantiate(map.gameObject).GetComponent<MapController>()!.SetSize(MapSize);
        new GameObject("Switch").AddComponent<ArenaSwitch>().next = next;
        if (demo.hero is not { } hero) return (camera, null);
        var follow = camera.gameObject.AddComponent<CameraFollow2D>();
        follow.target = hero.transform;
        follow.bounds = CameraBounds2D.Square(MapSize / 2f + 2f);
        follow.smoothTime = smoothTime;
        return (camera, hero);
    }
}

/// <summary>Walks the hero in slow loops through the stick's direction; held keys steer instead (the hero's mover reads them first).</summary>
public sealed class Autopilot : BattleStepComponent
{
    // Input comes first in the battle's frame, so the hero's mover sees this frame's direction.
    protected override BattlePhase Phase => BattlePhase.Input;

    public override void BattleStep()
    {
        float t = Time.time;
        GameServices.Current.Battle.Stick = new Vector3(MathF.Cos(t * 0.7f), MathF.Sin(t * 1.1f), 0f);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        JoystickInput.Release();
    }
}

/// <summary>Rays from the hero at the walls, turning: each drawn to where it hits and on along the wall's normal.</summary>
public sealed class RaySweep : Component
{
    private const int RayCount = 10;
    private const float Reach = 40f;
    private static readonly int WallMask = 1 << Layers.Wall;

    public Transform? from;
    private readonly LineRenderer2D[] rays = new LineRenderer2D[RayCount];

    protected override void Awake()
    {
        for (var i = 0; i < RayCount; i++)
        {
            var ray = new GameObject("Ray").AddComponent<LineRenderer2D>();
            ray.width = 0.05f;
            ray.color = UIPalette.Focus with { A = 110 };
            ray.sortingLayerName = "Effect";
            rays[i] = ray;
        }
    }

    protected override void LateUpdate()
    {
        if (from is null) return;
        var p = from.position;
        var origin = new Vector2(p.X, p.Y);
        var turn = Time.time * 0.8f;
        for (var i = 0; i < RayCount; i++)
        {
            var angle = turn + i * MathF.Tau / RayCount;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var hit = Physics2D.Raycast(origin, direction, Reach, WallMask);
            if (!hit)
            {
                rays[i].SetPositions(origin, origin + direction * Reach);
                continue;
            }
            Span<Vector2> points = [origin, hit.point, hit.point + hit.normal * 0.8f];
            rays[i].SetPositions(points);
        }
    }
}

/// <summary>The on-screen stick and its drawing: a ring where the press began and a knob where the pointer is.</summary>
public sealed class StickView : Component
{
    private OnScreenJoystick? stick;
    private Camera2D? camera;
    private ShapeRenderer? ring, knob;

    public static void Create(Camera2D camera)
    {
        var go = new GameObject("Joystick");
        var view = go.AddComponent<StickView>();
        view.camera = camera;
        view.stick = go.AddComponent<OnScreenJoystick>();
        view.ring = Shape("StickRing", 1.6f, false);
        view.knob = Shape("StickKnob", 0.7f, true);
    }

    private static ShapeRenderer Shape(string name, float size, bool filled)
    {
        var shape = new GameObject(name).AddComponent<ShapeRenderer>();
        shape.shape = ShapeKind.Circle;
        shape.size = new Vector2(size, size);
        shape.filled = filled;
        shape.outlineWidth = 0.08f;
        shape.color = UIPalette.Shade;
        shape.sortingLayerName = "UI";
        shape.enabled = false;
        return shape;
    }

    protected override void LateUpdate()
    {
        if (stick is null || camera is null || ring is null || knob is null) return;
        ring.enabled = knob.enabled = stick.held;
        if (!stick.held) return;
        ring.transform.position = camera.ScreenToWorldPoint(stick.centre);
        knob.transform.position = camera.ScreenToWorldPoint(stick.knob);
    }
}

/// <summary>U loads the other developer arena.</summary>
public sealed class ArenaSwitch : Component
{
    public string next = "";

    protected override void Update()
    {
        if (EngineInput.GetKeyDown(Qorv.Engine.Input.Key.U)) SceneManager.LoadSceneAsync(next);
    }
}
