using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.Threading;

namespace Qorv.Engine.World;

public sealed partial class PhysicsWorld2D
{
    // Each body's push out of the walls this step, by its place among the bodies.
    private WallPush[] _wallPushes = new WallPush[64];
    private readonly WallScan _wallScan;
    // Bodies with a velocity, a turn or a move to make (Rigidbody2D.stirs).
    private int _stirringBodies;

    internal void BodyStirred(bool stirs) => _stirringBodies += stirs ? 1 : -1;

    // The crowd's bodies are scattered over the heap: asking whether each may move loads the body some way ahead.
    private const int MemberAhead = 8;

    // The pushed units' bodies too, and each reaches its transform through its object: the body some way ahead
    // starts loading, the object of one nearer and the transform of one nearer still.
    private const int PushedBodyAhead = 12, PushedObjectAhead = 8, PushedTransformAhead = 4;

    private void LoadPushedAhead(int i)
    {
        if (i + PushedBodyAhead < _pushedCount) Prefetch.Lines(_rigidbodies[_pushed[i + PushedBodyAhead]]);
        if (i + PushedObjectAhead < _pushedCount) Prefetch.Lines(_rigidbodies[_pushed[i + PushedObjectAhead]]?.gameObject);
        if (i + PushedTransformAhead < _pushedCount) Prefetch.Lines(_rigidbodies[_pushed[i + PushedTransformAhead]]?.transform);
    }

    private struct WallPush
    {
        public const byte None = 0, Pushed = 1, Ask = 2;

        public Vector2 push;
        // Ask: the body's circle was not known without looking it up, which the stepping thread does.
        public byte kind;
    }

    /// <summary>The wall pushes of one range of the bodies. It only reads the bodies, their proxies and the walls:
    /// a body whose circle must be looked up again is left to the stepping thread.</summary>
    private sealed class WallScan(PhysicsWorld2D world) : IRangeWork
    {
        public void Run(int range, int thread)
        {
            var scratch = world._scratch[thread];
            var bodies = world._bodies;
            var pushes = world._wallPushes;
            for (int i = world.RangeStart(range), end = world.RangeStart(range + 1); i < end; i++)
            {
                ref var found = ref pushes[i];
                var body = bodies[i]!;
                if (body.bodyType != RigidbodyType2D.Dynamic)
                {
                    found.kind = WallPush.None;
                    continue;
                }
                if (!body.KnownCircle(out var circle))
                {
                    found.kind = WallPush.Ask;
                    continue;
                }
                found.push = world.PushFromWalls(body, circle, scratch);
                found.kind = found.push == Vector2.Zero ? WallPush.None : WallPush.Pushed;
            }
        }
    }
}
