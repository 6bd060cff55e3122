using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Battle.Flow;

namespace Qorv.Battle.Units;

/// <summary>A spent shell: thrown up and backwards from where it was placed (its x scale says which way), it falls and spins.</summary>
public sealed class BulletShell : BattleStepComponent
{
    protected override BattlePhase Phase => BattlePhase.World;

    public const float Seconds = 0.45f;
    private const float Gravity = 14f;
    private Vector2 velocity;

    protected override void OnEnable()
    {
        base.OnEnable();
        velocity = Vector2.Zero;
    }

    public override void BattleStep()
    {
        if (velocity == Vector2.Zero) velocity = new Vector2(2.2f * transform.localScale.X, 4f);
        float dt = Time.deltaTime;
        velocity.Y -= Gravity * dt;
        var p = transform.position;
        transform.position = new Vector3(p.X + velocity.X * dt, p.Y + velocity.Y * dt, p.Z);
        transform.angleZ += 720f * dt;
    }
}
