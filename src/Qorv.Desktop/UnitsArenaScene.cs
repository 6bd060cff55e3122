/*
 * Sets up a developer scene with a tiled floor, demo units, an on-screen stick and a key that
 * leads to another scene. Register installs the art and effects the units use and gives
 * SceneManager a callback; that callback, Build, creates the scene's objects. Once built, the
 * stick's drawing and the key check run from their components' own frame methods, with the
 * references and scene name that were assigned at creation.
 */
using System.Numerics;
using Qorv.Engine.Animation;
using Qorv.Engine.Atlas;
using Qorv.Engine.Drawing;
using Qorv.Engine.Particles;
using Qorv.Engine.World;
using Qorv.Engine.Randomness;
using Qorv.Engine.Scene;
using EngineInput = Qorv.Engine.Input.Input;

namespace Qorv.Desktop;

/// <summary>
/// The battle units in the developer arena: pooled units from the tables with their rigs (hero, weapons, a pet and
/// enemies of every mover kind, <see cref="UnitArenaDemo"/>) on the arena's floor. U switches between it and the
/// battle-world arena.
/// </summary>
public static class UnitsArenaScene
{
    public const string SceneName = "DeveloperArenaUnits";
    private const float MapSize = 20f;

    public static void Register(DesktopGameContext context, RigLibrary rigs, SpriteAtlas battleAtlas, ArenaArt art)
    {
        // Done at registration and not in Build, so building the scene again does not load the
        // effects again.
        UnitArena.Install(rigs, battleAtlas, EffectLibrary.Load(context.Assets));
        SceneManager.Register(SceneName, () => Build(art));
    }

    private static void Build(ArenaArt art)
    {
        ArenaScene.ApplyLayerRules();
        var camera = new GameObject("Main Camera").AddComponent<Camera2D>();
        camera.backgroundColor = ArenaArt.Night;
        camera.orthographicSize = MapSize * 0.55f;
        var floor = new GameObject("Floor").AddComponent<TileMap>();
        // Half the map plus one gives -11, and the 11 cells of 2 units counted below span 22, so
        // the floor reaches one unit past the map on each side.
        floor.transform.position = new Vector3(-MapSize / 2f - 1f, -MapSize / 2f - 1f, 0f);
        floor.cellSize = new Vector2(2f, 2f);
        floor.sortingLayerName = "Floor";
        // The fixed seed repeats the same floor on each build, as long as the loop order and the
        // number of tiles stay the same.
        var random = new RandomSource(15);
        int cells = (int)(MapSize / 2f) + 1;
        for (var x = 0; x < cells; x++)
        for (var y = 0; y < cells; y++)
            floor.SetTile(x, y, art.FloorTiles[random.Range(0, art.FloorTiles.Length)]);
        var demo = UnitArenaDemo.Populate(MapSize);
        // With no hero the camera gets no follower and stays where it was created.
        if (demo.hero is { } hero)
        {
            var follow = camera.gameObject.AddComponent<CameraFollow2D>();
            follow.target = hero.transform;
            // Uses the same 11 as the floor's offset; change both together or the view limits and
            // the floor drift apart.
            follow.bounds = CameraBounds2D.Square(MapSize / 2f + 1f);
            follow.smoothTime = 0.2f;
        }
        StickView.Create(camera);
        new GameObject("Switch").AddComponent<ArenaSwitch>().next = ArenaScene.SceneName;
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
        // The fields can only be filled after AddComponent returns, which is why they are nullable
        // and LateUpdate checks them.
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
        shape.color = ArenaArt.Panel with { A = 140 };
        shape.sortingLayerName = "UI";
        // Hidden from the start; LateUpdate shows it only while the stick is held.
        shape.enabled = false;
        return shape;
    }

    protected override void LateUpdate()
    {
        if (stick is null || camera is null || ring is null || knob is null) return;
        ring.enabled = knob.enabled = stick.held;
        if (!stick.held) return;
        // Converted again each frame because the stick's points are in screen space: with a
        // following camera, a world position kept from the press would slide away from the finger.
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
        // Reacts to the press itself, so holding the key down does not ask for the load again each
        // frame.
        if (EngineInput.GetKeyDown(Qorv.Engine.Input.Key.U)) SceneManager.LoadSceneAsync(next);
    }
}
