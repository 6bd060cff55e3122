using Qorv.Engine.Drawing;
using Qorv.Engine.Scene;
using Qorv.Engine.Tasks;
using Qorv.Engine.Timing;
using Qorv.Engine.Tweening;
using Qorv.Engine.World;
using EngineInput = Qorv.Engine.Input.Input;

namespace Qorv.Engine.Hosting;

/// <summary>Process-wide engine state.</summary>
public static class EngineRuntime
{
    /// <summary>
    /// Tear down every scene, template and static engine state (clock, input, timers, routines,
    /// registries, host services). Objects are forgotten without running their hooks: afterwards
    /// every one of them counts as destroyed for <see cref="EngineObjectExtensions.IsLive"/>.
    /// </summary>
    public static void Reset()
    {
        GameLoop.Current?.Context.Clear();
        SceneManager.Reset();
        Templates.Reset();
        Scene.World.Reset();
        CoroutineRunner.Reset();
        GameClocks.Reset();
        Time.Reset();
        EngineInput.Reset();
        RendererRegistry.Reset();
        Physics2D.Reset();
        TweenRunner.Shared = new TweenRunner();
        Host.Reset();
        GameLoop.Forget();
    }
}
