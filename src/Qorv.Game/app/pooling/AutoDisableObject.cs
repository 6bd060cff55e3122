using Qorv.Engine.Scene;
using Qorv.Engine.Tasks;
using Qorv.Engine.Timing;

namespace Qorv.App;

/// <summary>
/// Returns its pooled object by itself after <see cref="time"/> seconds on the physics-step clock (so
/// never while the game is paused), or at once when its owner asks. With <see cref="isAutoDisable"/> the
/// timer starts afresh at every activation.
/// </summary>
public class AutoDisableObject : Component
{
    public float time;
    public bool isAutoDisable;

    /// <summary>The running timer, or none. One timer per object, restarted in place; it ends with the object.</summary>
    protected ITimer? IReturnPool;
    private bool _running;

    protected override void OnEnable()
    {
        if (isAutoDisable) TimerDisable();
    }

    protected override void OnDisable() => StopTimer();

    /// <summary>(Re)start the repeating timer: each full period calls <see cref="AutoDisable"/>.</summary>
    public void TimerDisable()
    {
        // A zero period would tick without end inside one step; the shortest period is one physics step.
        var seconds = time > 0f ? time : Time.fixedDeltaTime;
        var period = TimeSpan.FromSeconds(seconds);
        if (IReturnPool is null) MakeTimer();
        IReturnPool!.Change(period, period);
        _running = true;
    }

    // Unscheduled until an activation schedules it: the clock orders timers by when they were scheduled, so one made
    // ahead fires as one made at that activation would.
    private void MakeTimer()
    {
        IReturnPool = GameClocks.FixedStep.CreateTimer(static s => ((AutoDisableObject)s!).Tick(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        IReturnPool.AddTo(this);
    }

    private void Tick()
    {
        if (_running) AutoDisable();
    }

    private void StopTimer()
    {
        if (!_running) return;
        _running = false;
        IReturnPool?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    public void SetTime(float t)
    {
        time = t;
        TimerDisable();
    }

    public void ResetTime() => TimerDisable();

    /// <summary>Return the object now (a bullet or skill object that ended early).</summary>
    public void Dispose() => AutoDisable();

    public virtual void CancelAutoLoad() => AutoDisable();

    /// <summary>Return the object through the pool after <paramref name="t"/> seconds of game time.</summary>
    public virtual async Task ReturnPool(float t)
    {
        var ms = (int)(t * 1000f);
        try { await GameTask.Delay(ms / 1000f, TimerClock.Scaled, destroyCancellationToken); }
        catch (OperationCanceledException) { return; }
        if (this.IsLive()) PoolManager.Despawn(gameObject, 0f);
    }

    public virtual void AutoDisable()
    {
        PoolManager.Despawn(gameObject, 0f);
        StopTimer();
    }

    // A copy makes a timer of its own as it is made (a copy made ahead, before the battle), not at its first wake mid-wave.
    protected override void OnCloned(CloneContext context)
    {
        _running = false;
        MakeTimer();
    }

    /// <summary>The object's floating text, when it has one.</summary>
    public virtual Component? GetTextFly() => null;
}

/// <summary>A status-effect visual: stays until its owner despawns it through the pool; the timer and
/// <see cref="AutoDisableObject.Dispose"/> do nothing.</summary>
public class AutoDisableEffectVfx : AutoDisableObject
{
    public override Task ReturnPool(float t) => Task.CompletedTask;

    public override void AutoDisable() => _ = ReturnPool(0f);
}

/// <summary>An effect visual that also carries a floating text.</summary>
public class AutoDisableForTextFly : AutoDisableEffectVfx
{
    /// <summary>The floating text of this object (set on the template).</summary>
    public Component? textFly;

    public override Component? GetTextFly() => textFly;
}
