using Qorv.Engine.Timing;

namespace Qorv.Battle.Abilities;

/// <summary>
/// A one-shot or repeating timer of an effect, on game time, real time or the physics step. Made once per
/// effect instance and restarted as often as needed without allocating; the effect stops it when its unit is
/// disabled, so it never outlives its owner.
/// </summary>
public sealed class EffectTimer : IAbilityTick
{
    private readonly Action callback;
    private readonly TimerClock clock;
    private float period;
    private float remaining;
    private bool repeating;

    public EffectTimer(TimerClock clock, Action callback)
    {
        this.clock = clock;
        this.callback = callback;
    }

    public int TickSlot { get; set; } = -1;
    public bool IsRunning => TickSlot >= 0;

    private AbilityRunner Runner => clock == TimerClock.FixedStep ? AbilityRunner.Physics : AbilityRunner.Frame;

    public void StartOnce(float seconds) => Start(seconds, false);

    /// <summary>Every <paramref name="seconds"/>, first after one period; a period of 0 or less does not run.</summary>
    public void StartEvery(float seconds)
    {
        if (!(seconds > 0)) { Stop(); return; }
        Start(seconds, true);
    }

    private void Start(float seconds, bool repeat)
    {
        period = seconds;
        remaining = seconds;
        repeating = repeat;
        Runner.Add(this);
    }

    public void Stop() => Runner.Remove(this);

    public void Tick(float scaledDelta, float unscaledDelta)
    {
        remaining -= clock == TimerClock.Unscaled ? unscaledDelta : scaledDelta;
        if (remaining > 1e-5f) return;
        if (repeating) remaining += period;
        else Stop();
        callback();
    }
}
