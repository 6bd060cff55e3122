using Qorv.Engine.Scene;
using Qorv.Engine.Timing;

namespace Qorv.Engine.Animation;

/// <summary>
/// The skeletal-animation run time of a unit: an <see cref="AnimationState"/> over a rig, stepped on
/// game time each frame and posing the <see cref="RigRenderer"/> on the same object.
/// <c>timeScale</c> 0 freezes it (stun, time stop).
/// </summary>
public sealed class SkeletonAnimation : Component
{
    private RigRenderer? _renderer;

    public AnimationState? AnimationState { get; private set; }
    public float timeScale { get; set; } = 1f;
    /// <summary>Steps on real time instead of game time (screens shown while a battle is paused).</summary>
    public bool useUnscaledTime { get; set; }

    public RigRenderer? rigRenderer => _renderer ??= gameObject.GetComponent<RigRenderer>();

    /// <summary>Mirrors the skeleton (the unit faces left).</summary>
    public bool flipX
    {
        get => rigRenderer?.flipX ?? false;
        set { if (rigRenderer is { } r) r.flipX = value; }
    }

    /// <summary>Starts over with the renderer's rig: a fresh state with no animation, the setup pose.</summary>
    public void Initialize(int trackCount = 4)
    {
        var rig = rigRenderer?.rig ?? throw new InvalidOperationException("SkeletonAnimation needs a RigRenderer with a rig");
        AnimationState = new AnimationState(rig, trackCount);
    }

    /// <summary>Moves the animation on by an explicit time (before the time scale) and poses the rig.</summary>
    public void Step(float delta)
    {
        var state = AnimationState;
        if (state is null) return;
        state.Update(delta * timeScale);
        if (rigRenderer is { } r) state.Apply(r.pose);
    }

    protected override void Update() => Step(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
}
