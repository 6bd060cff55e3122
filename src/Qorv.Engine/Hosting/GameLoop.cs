using Qorv.Engine.Diagnostics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Scene;
using Qorv.Engine.Tasks;
using Qorv.Engine.Timing;
using Qorv.Engine.Tweening;
using Qorv.Engine.World;
using EngineInput = Qorv.Engine.Input.Input;

namespace Qorv.Engine.Hosting;

/// <summary>
/// One frame of the engine, in this order: time, input poll, main-thread context pump, clocks
/// (timers, frame waits, scene loads) and a second pump, Start, Update, coroutines, fixed steps
/// (FixedUpdate, the physics step with its trigger contacts, then the fixed-step clock, as many as
/// the scaled time owes, capped), LateUpdate, the host's <see cref="AfterLateUpdate"/>, the end-of-frame destroys, then drawing.
/// </summary>
public sealed class GameLoop
{
    private double _fixedAccumulator;

    public GameLoop(IHostServices services)
    {
        Services = services;
        Host.Services = services;
        Randomness.GameRandom.ProcessSeed = services.ProcessSeed;
        Context = new MainThreadContext();
        GameClocks.Install();
        Current = this;
    }

    /// <summary>The loop that runs the frames, or null before a host made one.</summary>
    public static GameLoop? Current { get; private set; }

    public IHostServices Services { get; }
    public MainThreadContext Context { get; }
    public DrawPass Draw { get; } = new();

    /// <summary>Fixed steps a single frame may run; time owed beyond that is dropped so a hitch cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 10;

    /// <summary>Runs each frame after LateUpdate, before the end-of-frame destroys and drawing: where the
    /// host steps what the engine does not own (tweens, the text atlas upload).</summary>
    public Action? AfterLateUpdate { get; set; }

    /// <summary>Fixed steps run in the last frame.</summary>
    public int LastFixedSteps { get; private set; }

    /// <summary>
    /// Make <see cref="Context"/> the calling thread's synchronization context (the host does this
    /// once on its main thread), so awaits started outside a frame also resume on the main thread.
    /// Frames install it for their own duration either way.
    /// </summary>
    public void InstallContext()
    {
        Context.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    /// <summary>Run one frame that lasted <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        var previous = SynchronizationContext.Current;
        Context.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Time.BeginFrame(realDeltaSeconds);
            EngineInput.Poll(Services.InputBackend);
            Context.Pump();

            GameClocks.Unscaled.Advance(Time.unscaledDeltaTime);
            GameClocks.Scaled.Advance(Time.deltaTime);
            GameClocks.Frame.Run();
            // A scene loaded this frame starts its fixed steps afresh: their place among the frames is the scene's
            // own, not left from however many frames the process ran before it.
            if (SceneManager.ProcessPendingLoads()) _fixedAccumulator = 0;
            Context.Pump();

            RunStarts();
            RunList(SceneRegistry.Updates, HookKind.Update);
            CoroutineRunner.Tick();
            RunFixedSteps();
            RunList(SceneRegistry.LateUpdates, HookKind.LateUpdate);
            TweenRunner.Shared.Update(Time.deltaTime, Time.unscaledDeltaTime);
            AfterLateUpdate?.Invoke();

            SceneRegistry.FlushDestroys();
            SceneRegistry.Compact();
            CoroutineRunner.Compact();
            if ((Time.frameCount & 63) == 0) SceneRegistry.CompactRegistries();

            Draw.Run(Services.Renderer);
        }
        finally
        {
            Time.InFixedStep = false;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private static void RunStarts()
    {
        var pending = SceneRegistry.PendingStart;
        // Components enabled during this pass wait for the next frame.
        var count = pending.SlotCount;
        for (var i = 0; i < count; i++)
        {
            var c = pending[i];
            if (c is null) continue;
            pending.Remove(c);
            c.started = true;
            c.Call(HookKind.Start);
            if (c.on) SceneRegistry.AddToFrameLists(c);
        }
    }

    // The slot whose hook runs now: a hook that throws is logged and the pass goes on after it.
    private int _running;

    // One try around the whole pass rather than one per component, and the walk itself in a method of its own, so
    // its index and list stay in registers instead of living where the handler can read them.
    private void RunList(StableSet<Component> list, HookKind kind)
    {
        var count = list.SlotCount;
        var from = 0;
        while (from < count)
        {
            try
            {
                Walk(list, from, count, kind);
                return;
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
                from = _running + 1;
            }
        }
    }

    // The components sit scattered in memory: each one a few ahead starts loading while this one runs, so the walk
    // waits for several at once. A hook that adds to the list may grow its array, so every read goes through the set.
    private const int LoadAhead = 4;

    private void Walk(StableSet<Component> list, int from, int count, HookKind kind)
    {
        if (kind == HookKind.Update)
        {
            for (var i = from; i < count; i++)
            {
                if (i + LoadAhead < count) Prefetch.Lines(list[i + LoadAhead]);
                var c = list[i];
                if (c is null) continue;
                _running = i;
                c.InvokeUpdate();
            }
        }
        else if (kind == HookKind.LateUpdate)
        {
            for (var i = from; i < count; i++)
            {
                if (i + LoadAhead < count) Prefetch.Lines(list[i + LoadAhead]);
                var c = list[i];
                if (c is null) continue;
                _running = i;
                c.InvokeLateUpdate();
            }
        }
        else
        {
            for (var i = from; i < count; i++)
            {
                if (i + LoadAhead < count) Prefetch.Lines(list[i + LoadAhead]);
                var c = list[i];
                if (c is null) continue;
                _running = i;
                c.InvokeFixedUpdate();
            }
        }
    }

    private void RunFixedSteps()
    {
        var step = (double)Time.fixedDeltaTime;
        _fixedAccumulator += Time.deltaTime;
        var steps = 0;
        // A hair of tolerance so 50 frames of 0.02 s give 50 steps despite float rounding.
        while (_fixedAccumulator + 1e-9 >= step && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= step;
            steps++;
            Time.AdvanceFixed(step);
            Time.InFixedStep = true;
            try
            {
                RunList(SceneRegistry.FixedUpdates, HookKind.FixedUpdate);
                Physics2D.world.Step((float)step);
            }
            finally { Time.InFixedStep = false; }
            GameClocks.FixedStep.Advance(step);
        }
        if (steps == MaxFixedStepsPerFrame && _fixedAccumulator >= step) _fixedAccumulator %= step;
        LastFixedSteps = steps;
    }

    internal static void Forget() => Current = null;
}
