using System.Numerics;
using Qorv.Desktop;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Events;
using Qorv.Engine.Input;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;

namespace Qorv.Tests.Fight;

/// <summary>The desktop's developer arena run headless: its two views over the real units inside the map's walls.</summary>
public sealed class DeveloperArenaTests : Records.RecordsTestBase
{
    // The inner faces of the map's walls around the arena's 24 units: half the size, the map's wall offset, half a wall.
    private const float WallFace = 12f + 1f - MapController.WallThickness / 2f;

    [Fact]
    public void The_world_view_walks_the_hero_and_rays_end_on_the_walls_and_U_switches_to_the_fight_and_back()
    {
        using var run = new ArenaRun(seed: 5);
        DeveloperArena.Register();
        SceneManager.LoadSceneAsync(DeveloperArena.WorldScene);
        run.Host.RunFrames(150);
        AssertWorldView();

        int kills = 0;
        EventBus.AddListener("EnemyDead", _ => kills++);
        SwitchView(run);
        run.Host.RunFrames(600);
        Assert.Equal(DeveloperArena.FightScene, SceneManager.GetActiveScene().name);
        // The autopilot let go of the stick with its view: the fight's hero moves only when steered.
        Assert.Equal(Vector3.Zero, JoystickInput.Direction);
        Assert.NotNull(GameObject.FindFirstObjectByType<MapController>());
        Assert.True(ModeBaseManager.Instance?.mainCharacter is { } hero && hero.gameObject.activeInHierarchy);
        Assert.True(kills > 0, "the fight's weapons kill");
        Assert.NotEmpty(GamePlayControllerExtension.GetCharacters(CharacterType.Enemy));

        SwitchView(run);
        run.Host.RunFrames(150);
        AssertWorldView();
        Assert.DoesNotContain(LogLines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void The_fight_goes_on_for_as_long_as_it_is_watched()
    {
        using var run = new ArenaRun(seed: 3);
        DeveloperArena.Register();
        SceneManager.LoadSceneAsync(DeveloperArena.FightScene);
        run.Host.RunFrames(50);
        var hero = ModeBaseManager.Instance!.mainCharacter!;
        var enemy = GamePlayControllerExtension.GetCharacters(CharacterType.Enemy).First();
        var from = enemy.Position;
        // A minute of enemies touch-hitting a hero that stands still: it never falls, so the battle never pauses.
        run.Host.RunFrames(3000);
        Assert.False(hero.state.isDead);
        Assert.True(hero.gameObject.activeInHierarchy);
        Assert.False(GameServices.Current.Battle.Pause.IsHeld);
        Assert.False(ModeBaseManager.Instance!.isFinishGame);
        Assert.NotEqual(from, enemy.Position);
        Assert.DoesNotContain(LogLines, l => l.Level >= LogLevel.Error);
    }

    private static void SwitchView(ArenaRun run)
    {
        run.Host.Input.Press(Key.U);
        run.Host.Step();
        run.Host.Input.Release(Key.U);
        run.Host.RunFrames(2);
    }

    private static void AssertWorldView()
    {
        Assert.Equal(DeveloperArena.WorldScene, SceneManager.GetActiveScene().name);
        var hero = ModeBaseManager.Instance!.mainCharacter!;
        Assert.True(hero.gameObject.activeInHierarchy);
        Assert.True(hero.Position.Length() > 3f, "the autopilot walks the hero away from the middle: " + hero.Position);
        var rays = SceneManager.GetActiveScene().GetRootGameObjects()
            .Where(go => go.name == "Ray").Select(go => go.GetComponent<LineRenderer2D>()!).ToList();
        Assert.Equal(10, rays.Count);
        // A ray may slip out through a corner, where the map's walls leave a gap; the others end on a wall's face.
        var hits = rays.Where(r => r.positionCount == 3).Select(r => r.GetPosition(1)).ToList();
        Assert.True(hits.Count >= 6, hits.Count + " of the rays hit a wall");
        Assert.All(hits, p => Assert.Equal(WallFace, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)), 0.05f));
    }
}
