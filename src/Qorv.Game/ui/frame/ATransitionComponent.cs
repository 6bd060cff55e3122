using Qorv.Engine.Scene;

namespace Qorv.UI;

/// <summary>An optional show or hide animation on a screen template.</summary>
public abstract class ATransitionComponent : Component
{
    /// <summary>Animate <paramref name="target"/> and call <paramref name="callWhenFinished"/> at the end.</summary>
    public virtual void Animate(Transform target, Action callWhenFinished) => callWhenFinished();
}
