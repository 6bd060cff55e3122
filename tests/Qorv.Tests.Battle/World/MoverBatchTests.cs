/*
 * Checks a mover batch through add, step, remove and re-add: velocities move transforms by elapsed
 * time, and a removed mover's handle stays dead.
 */
using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.Tests.Engine;

namespace Qorv.Tests.World;

public class MoverBatchTests : HeadlessTest
{
    [Fact]
    public void MoversStepTogetherAndStaleHandlesAreIgnored()
    {
        // Ten movers go into a batch built with 4, so adding must work past that number.
        var batch = new MoverBatch(4);
        var movers = Enumerable.Range(0, 10).Select(i => new GameObject("m" + i).transform).ToArray();
        var handles = movers.Select((t, i) => batch.Add(t, new Vector2(i, 1))).ToArray();

        batch.Step(0.5f);
        Assert.Equal(new Vector3(4.5f, 0.5f, 0), movers[9].position);

        batch.Remove(handles[3]);
        // Removing again through the dead handle must change nothing: the count stays 9, not 8.
        batch.Remove(handles[3]);
        Assert.False(batch.Contains(handles[3]));
        Assert.Equal(9, batch.count);
        // The freed id comes back under a new generation; the old handle still means nothing.
        var again = batch.Add(movers[3], new Vector2(-2, 0));
        Assert.NotEqual(handles[3], again);
        batch.SetVelocity(handles[3], new Vector2(100, 100));
        Assert.Equal(new Vector2(-2, 0), batch.GetVelocity(again));
        Assert.Equal(new Vector2(9, 1), batch.GetVelocity(handles[9]));

        batch.Step(1f);
        // Mover 3 stood at (1.5, 0.5) after the first step; one second at -2 brings x to -0.5.
        Assert.Equal(new Vector3(-0.5f, 0.5f, 0), movers[3].position);
        Assert.Equal(new Vector3(13.5f, 1.5f, 0), movers[9].position);
    }
}
