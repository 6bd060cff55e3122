using Qorv.Engine.Events;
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
    /// registries, host services, event bus). Objects are forgotten without OnDestroy, but enabled
    /// components are disabled first; afterwards every object counts as destroyed for
    /// <see cref="EngineObjectExtensions.IsLive"/>.
    /// </summary>
    private static readonly List<Action> resetSteps = new();

    /// <summary>Adds a step that every engine reset runs last, after the engine's own state is cleared: the
    /// game on top of the engine registers its one reset here, so a headless host starts and ends clean.</summary>
    public static void AddResetStep(Action step)
    {
        if (!resetSteps.Contains(step)) resetSteps.Add(step);
    }

    public static void Reset()
    {
        GameLoop.Current?.Context.Clear();
        SceneManager.Reset();
        // After the disables, so nothing a forgotten object subscribed fires in the next run.
        EventBus.Reset();
        Qorv.Engine.Randomness.GameRandom.Reset();
        Templates.Reset();
        SceneRegistry.Reset();
        CoroutineRunner.Reset();
        GameClocks.Reset();
        Time.Reset();
        EngineInput.Reset();
        RendererRegistry.Reset();
        Physics2D.Reset();
        TweenRunner.Shared = new TweenRunner();
        Host.Reset();
        GameLoop.Forget();
        foreach (var step in resetSteps) step();
    }
}
