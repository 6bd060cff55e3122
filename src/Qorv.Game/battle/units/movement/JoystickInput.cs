using System.Numerics;
using Qorv.Engine.Scene;
using EngineInput = Qorv.Engine.Input.Input;
using Qorv.App;
using Qorv.Battle.Flow;

namespace Qorv.Battle.Units;

/// <summary>The on-screen stick's deflection, read by the hero's mover when no key is held.</summary>
public static class JoystickInput
{
    /// <summary>The stick's direction, length 0 to 1 (the hero runs at full speed whatever the length).</summary>
    public static Vector3 Direction => GameServices.Current.Battle.Stick;

    public static void Release() => GameServices.Current.Battle.Stick = Vector3.Zero;
}

/// <summary>
/// The on-screen stick: a press anywhere sets its centre, dragging deflects it up to <see cref="radius"/>
/// pixels, and letting go releases it. It writes <see cref="JoystickInput.Direction"/> each frame.
/// </summary>
public sealed class OnScreenJoystick : BattleStepComponent
{
    protected override BattlePhase Phase => BattlePhase.Input;

    public float radius = 90f;
    public bool held;
    public Vector2 centre, knob;

    public override void BattleStep()
    {
        if (EngineInput.pointerDown)
        {
            held = true;
            centre = knob = EngineInput.pointerPosition;
        }
        if (held && EngineInput.pointerHeld) Deflect(EngineInput.pointerPosition);
        else if (held)
        {
            held = false;
            JoystickInput.Release();
        }
    }

    /// <summary>Moves the knob to a screen point (y grows downwards on screen, upwards in the world).</summary>
    public void Deflect(Vector2 screenPoint)
    {
        var d = screenPoint - centre;
        float length = d.Length();
        if (length > radius) d *= radius / length;
        knob = centre + d;
        GameServices.Current.Battle.Stick = length < 1f ? Vector3.Zero : new Vector3(d.X / radius, -d.Y / radius, 0f);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        held = false;
        JoystickInput.Release();
    }
}
