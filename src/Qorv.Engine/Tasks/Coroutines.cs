using System.Collections;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;

namespace Qorv.Engine.Tasks;

/// <summary>Wait this many seconds of scaled game time (stands still at time scale 0). Reusable.</summary>
public class WaitForSeconds
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;
    public float seconds { get; set; }
}

/// <summary>Wait this many seconds of unscaled time (runs while paused). Reusable.</summary>
public class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
    public float seconds { get; set; }
}

/// <summary>Wait this many frames (1 is the same as yielding null).</summary>
public sealed class WaitForFrames
{
    public WaitForFrames(int frames) => this.frames = frames;
    public int frames { get; set; }
}

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Component? Owner;
    internal readonly IEnumerator Root;
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal int ResumeFrame;
    internal double ResumeScaled = double.NegativeInfinity;
    internal double ResumeUnscaled = double.NegativeInfinity;
    internal object? WaitingOn;

    internal Coroutine(Component? owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        Stack.Push(root);
    }

    public bool isDone { get; internal set; }
}

/// <summary>
/// Steps the routines once per frame after Update. A routine may yield: null (next frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForFrames"/>,
/// a nested <see cref="IEnumerator"/> (runs to its end first), a <see cref="Coroutine"/>, an
/// <see cref="AsyncOperation"/> or a <see cref="Task"/> (waits until done); anything else waits one frame.
/// An exception ends that routine and is logged.
/// </summary>
public static class CoroutineRunner
{
    private static readonly StableSet<Coroutine> Running = new();
    private static readonly StableSet<RoutineTimer> Waiting = new();

    internal static void Add(RoutineTimer timer)
    {
        Waiting.Remove(timer);
        Waiting.Add(timer);
    }

    internal static void Remove(RoutineTimer timer) => Waiting.Remove(timer);

    internal static bool IsRunning(RoutineTimer timer) => Waiting.Contains(timer) && timer.OwnerLive;

    internal static Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (!owner.EnabledOnActiveObject)
        {
            Log.Warning("Coroutine couldn't be started because the owner is inactive: " + owner.name);
            co.isDone = true;
            return co;
        }
        (owner.coroutines ??= new List<Coroutine>(2)).Add(co);
        Running.Add(co);
        Step(co);
        return co;
    }

    internal static void Stop(Component owner, Coroutine? co)
    {
        if (co is null || co.Owner != owner || co.isDone) return;
        Finish(co);
    }

    internal static void Stop(Component owner, IEnumerator? routine)
    {
        var list = owner.coroutines;
        if (routine is null || list is null) return;
        for (var i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i].Root, routine)) Finish(list[i]);
    }

    internal static void StopAll(Component owner)
    {
        // Its kept timers see this and stop at their next look.
        owner.routineEpoch++;
        var list = owner.coroutines;
        if (list is null || list.Count == 0) return;
        owner.coroutines = null;
        foreach (var co in list)
        {
            co.isDone = true;
            Running.Remove(co);
        }
    }

    private static void Finish(Coroutine co)
    {
        co.isDone = true;
        Running.Remove(co);
        co.Owner?.coroutines?.Remove(co);
    }

    /// <summary>One pass over the running routines (the loop calls it after Update).</summary>
    internal static void Tick()
    {
        var count = Running.SlotCount;
        for (var i = 0; i < count; i++)
        {
            var co = Running[i];
            if (co is null || co.isDone || !Ready(co)) continue;
            Step(co);
        }
        // Kept timers after the routines; one started during this pass waits for the next.
        count = Waiting.SlotCount;
        for (var i = 0; i < count; i++)
        {
            var timer = Waiting[i];
            if (timer is null) continue;
            if (!timer.OwnerLive)
            {
                Waiting.Remove(timer);
                continue;
            }
            if (!timer.Ready) continue;
            Waiting.Remove(timer);
            timer.Fire();
        }
    }

    internal static void Compact()
    {
        Running.Compact();
        Waiting.Compact();
    }

    internal static void Reset()
    {
        Running.Clear();
        Waiting.Clear();
    }

    private static bool Ready(Coroutine co)
    {
        if (Time.frameCount < co.ResumeFrame) return false;
        if (Time.timeAsDouble < co.ResumeScaled) return false;
        if (Time.unscaledTimeAsDouble < co.ResumeUnscaled) return false;
        switch (co.WaitingOn)
        {
            case null: return true;
            case Coroutine other when !other.isDone: return false;
            case AsyncOperation op when !op.isDone: return false;
            case Task task when !task.IsCompleted: return false;
        }
        co.WaitingOn = null;
        return true;
    }

    private static void Step(Coroutine co)
    {
        co.ResumeScaled = double.NegativeInfinity;
        co.ResumeUnscaled = double.NegativeInfinity;
        co.WaitingOn = null;
        while (!co.isDone)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex);
                Finish(co);
                return;
            }
            if (co.isDone) return; // stopped from inside its own step
            if (!more)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0)
                {
                    Finish(co);
                    return;
                }
                continue; // the parent goes on in the same frame
            }
            var frame = Time.frameCount;
            switch (top.Current)
            {
                case null:
                    co.ResumeFrame = frame + 1;
                    return;
                case WaitForSeconds w:
                    co.ResumeFrame = frame + 1;
                    co.ResumeScaled = Time.timeAsDouble + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.ResumeFrame = frame + 1;
                    co.ResumeUnscaled = Time.unscaledTimeAsDouble + w.seconds;
                    return;
                case WaitForFrames w:
                    co.ResumeFrame = frame + Math.Max(1, w.frames);
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case Coroutine or AsyncOperation or Task:
                    co.ResumeFrame = frame + 1;
                    co.WaitingOn = top.Current;
                    return;
                default:
                    co.ResumeFrame = frame + 1;
                    return;
            }
        }
    }
}
