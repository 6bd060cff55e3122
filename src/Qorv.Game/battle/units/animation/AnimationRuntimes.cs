using Qorv.Engine.Rendering;

namespace Qorv;

/// <summary>A unit's state-machine animator as its animation driver uses it.</summary>
public interface IStateAnimator
{
    /// <summary>The animator's object is active.</summary>
    bool isActive { get; }
    float speed { get; set; }
    void SetFloat(string parameter, float value);
    /// <summary>Back to the default state.</summary>
    void Rebind();
    void Play(string stateName);
}

/// <summary>A unit's skeletal animation as its animation driver uses it.</summary>
public interface ISkeletonAnimation
{
    /// <summary>The skeleton's object is active.</summary>
    bool isActive { get; }
    float TimeScale { get; set; }
    /// <summary>1 faces the art's way (left), -1 mirrors it.</summary>
    float ScaleX { get; set; }
    void SetAnimation(int track, string name, bool loop);
    /// <summary>An animation ran to its end (once) or completed a loop; the argument is its name.</summary>
    event Action<string>? Complete;
    /// <summary>A named event of an animation: (animation name, event name).</summary>
    event Action<string, string>? AnimationEvent;
    event Action<string>? AnimationStart;
    event Action<string>? AnimationEnd;
}

/// <summary>What the hurt tint colours: the skeleton's renderer.</summary>
public interface IHurtTintTarget
{
    /// <summary>The fill tint: a colour over the art at an alpha (0 clears it).</summary>
    void SetFill(Color32 color, float alpha);
    /// <summary>The two-colour tint: the light and the dark colour.</summary>
    void SetTintBlack(Color32 color, Color32 black);
}
