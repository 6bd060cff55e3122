/*
 * Runs the desktop's engine test scene for 90 frames at 60 frames a second and checks it on both
 * sides of its own change from SceneA to SceneB. The manager found in the first scene must be the
 * same live object in the second, and the sprite pool must have reused copies by then.
 */
using Qorv.Desktop;
using Qorv.Engine.Assets;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;

namespace Qorv.Tests.Foundation;

/// <summary>The desktop's engine test, run headless: what the CI screenshot is meant to show.</summary>
public sealed class EngineTestSceneTests
{
    [Fact]
    public void The_manager_survives_the_scene_change_while_pooled_sprites_are_reused()
    {
        using var host = new HeadlessHost(1f / 60f);
        using var text = new TextEngine(host.Renderer, new FolderAssetSource(), atlasPageSize: 512);
        // Both counters are static and may hold counts from earlier runs, so the test compares
        // growth since this point and not totals.
        var spawns = SpriteSpawner.Spawns;
        var made = Drifter.CopiesMade;
        // The manager is held statically too, so it is cleared before the scene starts and makes
        // its own.
        EngineTestManager.ResetForRestart();

        EngineTestScene.Start(new DesktopGameContext(host.Renderer, new FolderAssetSource(), text));
        host.RunFrames(30);
        var manager = EngineTestManager.Instance!;
        Assert.Equal(EngineTestScene.SceneA, SceneManager.GetActiveScene().name);
        host.RunFrames(60);

        Assert.Equal(EngineTestScene.SceneB, SceneManager.GetActiveScene().name);
        Assert.True(manager.IsLive());
        Assert.Same(manager, EngineTestManager.Instance);
        Assert.Equal("(singleton) EngineTestManager", manager.gameObject.name);
        // Spawns that outnumber new copies must have been served by reuse: 10 spawns with 7 copies
        // made would mean 3 reuses.
        Assert.True(SpriteSpawner.Spawns - spawns > Drifter.CopiesMade - made, "no copy was reused");
    }
}
