using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;

namespace Qorv.Engine.Tasks;

/// <summary>
/// A kept wait on the routine pass: once started it calls back in the routine step of the first later frame whose
/// game time (or real time) has reached its end, exactly where a routine yielding a <see cref="WaitForSeconds"/>
/// would resume, so a routine moved onto it keeps its game times. Starting it again restarts it and allocates
/// nothing. Like its owner's routines it stops when the owner is disabled; the callback may start it again.
/// </summary>
public sealed class RoutineTimer
{
    private readonly Component owner;
    private readonly Action callback;
    private readonly bool realTime;
    internal int ResumeFrame;
    internal double ResumeAt;
    internal int OwnerEpoch;

    public RoutineTimer(Component owner, Action callback, bool realTime = false)
    {
        this.owner = owner ?? throw new ArgumentNullException(nameof(owner));
        this.callback = callback ?? throw new ArgumentNullException(nameof(callback));
        this.realTime = realTime;
    }

    public bool IsRunning => CoroutineRunner.IsRunning(this);

    /// <summary>Calls back <paramref name="seconds"/> from now; does nothing while the owner is not enabled.</summary>
    public void Start(float seconds)
    {
        if (!owner.EnabledOnActiveObject) return;
        ResumeFrame = Time.frameCount + 1;
        ResumeAt = (realTime ? Time.unscaledTimeAsDouble : Time.timeAsDouble) + seconds;
        OwnerEpoch = owner.routineEpoch;
        CoroutineRunner.Add(this);
    }

    public void Stop() => CoroutineRunner.Remove(this);

    /// <summary>False once the owner's routines were stopped since the start.</summary>
    internal bool OwnerLive => owner.routineEpoch == OwnerEpoch;

    internal bool Ready => Time.frameCount >= ResumeFrame && (realTime ? Time.unscaledTimeAsDouble : Time.timeAsDouble) >= ResumeAt;

    internal void Fire()
    {
        try { callback(); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}
