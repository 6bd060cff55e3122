/*
 * Checks how game object transforms place themselves under a parent, mostly through values that
 * may be cached and must follow later changes. The tests build small parent-child chains, change a
 * local or world value, then compare what is read back with a result worked out from local values
 * or written by hand. Reads count as steps here, because a read can refresh a cached value and so
 * alter what the next change has to invalidate. Near compares vectors with a tolerance, while the
 * SetRotation test compares exactly.
 */
using System.Numerics;
using Qorv.Engine.Scene;

namespace Qorv.Tests.Engine;

public class TransformTests : HeadlessTest
{
    /// <summary>
    /// Takes degrees and converts them, since CreateFromAxisAngle expects radians; positive angles
    /// turn X towards Y.
    /// </summary>
    private static Quaternion Z(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>
    /// The tolerance is an absolute distance, so it suits the small coordinates used here; a NaN
    /// component fails the comparison too.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPlacementComposesScaleRotationAndTranslation()
    {
        var parent = new GameObject("p").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localRotation = Z(90);
        parent.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(1, 0, 0);

        // The child's (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees to (0, 2, 0), then
        // moved by 10 along X.
        Near(new Vector3(10, 2, 0), child.position);
        Assert.Equal(90f, child.angleZ, 3);

        // The cached matrix follows a parent change.
        parent.localPosition = new Vector3(0, 0, 0);
        Near(new Vector3(0, 2, 0), child.position);

        // Setting a world position has to run the parent's placement backwards: (0, 4, 0) turned
        // by -90 degrees is (4, 0, 0), and halved by the scale is (2, 0, 0).
        child.position = new Vector3(0, 4, 0);
        Near(new Vector3(2, 0, 0), child.localPosition);
        Near(child.position, parent.TransformPoint(child.localPosition));
    }

    // A root answers its position from its local values without working out its matrix: whatever was read in
    // between, every world value of it and of its child must follow each change.
    [Theory]
    [InlineData("position")]
    [InlineData("matrix")]
    [InlineData("child")]
    [InlineData("nothing")]
    public void WorldValuesFollowEveryChangeWhateverWasReadBetween(string read)
    {
        var root = new GameObject("r").transform;
        var child = new GameObject("c").transform;
        child.SetParent(root, false);
        child.localPosition = new Vector3(1, 0, 0);
        // The steps build on one another, so their order matters: the last move happens with the
        // 45 degree turn and the (2, 3, 1) scale still in place.
        var steps = new Action[]
        {
            () => root.position = new Vector3(3, 4, 0),
            () => root.localRotation = Z(90),
            () => root.localScale = new Vector3(2, 3, 1),
            () => root.SetLocalPositionAndRotation(new Vector3(-1, 2, 0), Z(45)),
            () => root.position = new Vector3(0, -5, 0),
        };
        foreach (var step in steps)
        {
            step();
            // The value is thrown away; the read is there for its effect on what is cached before
            // the checks.
            _ = read switch
            {
                "position" => root.position,
                "matrix" => root.localToWorldMatrix.Translation,
                "child" => child.position,
                _ => default,
            };
            // System.Numerics multiplies row vectors, so the leftmost matrix applies first: scale,
            // rotation, translation. After the fourth step the child's (1, 0, 0) becomes (2, 0,
            // 0), then about (1.41, 1.41, 0), then (0.41, 3.41, 0).
            var expected = Matrix4x4.CreateScale(root.localScale) * Matrix4x4.CreateFromQuaternion(root.localRotation)
                * Matrix4x4.CreateTranslation(root.localPosition);
            Near(root.localPosition, root.position);
            Near(expected.Translation, root.localToWorldMatrix.Translation);
            Near(Vector3.Transform(new Vector3(1, 0, 0), expected), child.position);
            Near(root.localScale, root.lossyScale);
            // The child keeps its default scale and rotation, so its world scale and angle must
            // equal the root's.
            Near(root.localScale, child.lossyScale);
            Assert.Equal(Transform.AngleZ(root.localRotation), root.angleZ, 3);
            Assert.Equal(root.angleZ, child.angleZ, 3);
        }
    }

    // A move tells a part only when something read it since the last move: whichever part was read between two
    // moves of the root, the second still reaches a grandchild's collider.
    [Theory]
    [InlineData("nothing")]
    [InlineData("root")]
    [InlineData("child")]
    [InlineData("grandchild")]
    [InlineData("grandchild's collider")]
    public void AMoveReachesEveryPartReadSinceTheLast(string read)
    {
        var root = new GameObject("r").transform;
        var child = new GameObject("c").transform;
        child.SetParent(root, false);
        child.localPosition = new Vector3(1, 0, 0);
        var grandchild = new GameObject("g").transform;
        grandchild.SetParent(child, false);
        grandchild.localPosition = new Vector3(0, 1, 0);
        var collider = grandchild.gameObject.AddComponent<Qorv.Engine.World.CircleCollider2D>();
        for (var i = 1; i <= 4; i++)
        {
            root.position = new Vector3(i, 0, 0);
            _ = read switch
            {
                "root" => root.position,
                "child" => child.position,
                "grandchild" => grandchild.position,
                "grandchild's collider" => new Vector3(collider.worldCenter, 0),
                _ => default,
            };
            root.position = new Vector3(i * 10, 0, 0);
            // The turn is set at i = 2 and stays for the later passes, so i = 1 alone runs with an
            // unturned child.
            if (i % 2 == 0) child.localRotation = Z(90);
            // The root is never turned, so the child's offset is added as it is: i = 1 gives (11,
            // 1, 0), and i = 2 gives (20, 0, 0) because the turned (0, 1, 0) cancels the child's
            // offset.
            var expected = root.position + Vector3.Transform(new Vector3(0, 1, 0), child.localRotation) + new Vector3(1, 0, 0);
            // The collider is checked before the grandchild's position, so that read cannot
            // refresh it first.
            Near(expected, new Vector3(collider.worldCenter, 0));
            Near(expected, grandchild.position);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldOrLocalPlacement(bool worldPositionStays)
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(5, 5, 0);
        parent.rotation = Z(45);
        var child = new GameObject("c").transform;
        child.position = new Vector3(1, 2, 0);
        child.SetParent(parent, worldPositionStays);
        // Staying in the world means new local values that cancel the parent's move and 45 degree
        // turn; otherwise the local (1, 2, 0) is kept and the child lands elsewhere in the world.
        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 0), child.position);
            Assert.Equal(0f, child.angleZ, 3);
        }
        else
        {
            Near(new Vector3(1, 2, 0), child.localPosition);
        }
    }

    // A turn steps along the rotation it set without reading it back: the answer must be the read's to the bit,
    // under a stale or fresh, turned, scaled or missing parent.
    [Theory]
    [InlineData(0f, 1f, false, false)]
    [InlineData(0f, 1f, true, false)]
    [InlineData(33f, 1f, true, false)]
    [InlineData(-127f, 2.5f, true, true)]
    [InlineData(90f, 0.5f, true, true)]
    public void SetRotationAnswersWhatAReadBackGives(float parentDegrees, float parentScale, bool parented, bool parentMoved)
    {
        var parent = new GameObject("p").transform;
        parent.localRotation = Z(parentDegrees);
        parent.localScale = new Vector3(parentScale, parentScale, 1f);
        var child = new GameObject("c").transform;
        if (parented) child.SetParent(parent, false);
        _ = child.rotation;
        // Coming after the read above, this move leaves the child's world values out of date as
        // the loop starts.
        if (parentMoved) parent.position = new Vector3(3f, -2f, 0f);
        foreach (float degrees in new[] { 0f, 17.3f, 181f, -45.5f })
        {
            // Goes 37 percent of the way from the current rotation, so each pass starts where the
            // last ended: without a parent, 0 and then 17.3 degrees lead to about 6.4.
            var wanted = Quaternion.Slerp(child.rotation, Z(degrees), 0.37f);
            var answered = child.SetRotation(wanted);
            Assert.Equal(child.rotation, answered);
        }
    }

    [Fact]
    public void SiblingIndexAndCyclesAreHandled()
    {
        var p = new GameObject("p").transform;
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        a.SetParent(p); b.SetParent(p); c.SetParent(p);
        c.SetSiblingIndex(0);
        // Moving c to the front shifts a and b up by one, which puts b at index 2.
        Assert.Equal(new[] { "c", "a", "b" }, Enumerable.Range(0, p.childCount).Select(i => p.GetChild(i).name));
        Assert.Equal(2, b.GetSiblingIndex());
        a.SetAsLastSibling();
        Assert.Equal(2, a.GetSiblingIndex());
        // Since a is a child of p, this would close a loop; the check below shows that the refused
        // call left p as the root.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(a));
        Assert.Same(p, a.root);
    }
}
