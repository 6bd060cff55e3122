/*
 * Exercises the runtime helpers of Utils: weighted and positional random draws, target search,
 * delayed calls, copying, reward merging and small collection helpers. The helpers take their
 * surroundings from static state, so a test first installs a fake or seeded source: random numbers
 * through Draws.Use, the clock and physics through GameServices.Current. xUnit creates a new
 * instance for each test case, which lets the fields remember the clock and physics and Dispose
 * put them back. A test whose result depends on particular draws installs its own source instead
 * of relying on an earlier one.
 */
using System.Numerics;
using Qorv.App;

namespace Qorv.Tests.App;

public sealed class UtilsRuntimeTests : IDisposable
{
    /// <summary>
    /// Read through Utils but written back through GameServices.Current. Field initialisers run
    /// before the test body, so these hold the values from before any fake was installed.
    /// </summary>
    private readonly IFrameClock? previousClock = Utils.Clock;
    private readonly IOverlapQuery2D? previousPhysics = Utils.Physics;

    public void Dispose()
    {
        GameServices.Current.FrameClock = previousClock;
        GameServices.Current.Physics = previousPhysics;
    }

    /// <summary>
    /// The draw is scaled by the total weight, here 4: 0.2 gives 0.8, inside the first weight of 1,
    /// and 0.25 gives exactly 1, which already belongs to the next non-zero weight.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.2f, 0)]
    [InlineData(0.25f, 2)]  // lands on the boundary after weight 1: the zero weight is passed over
    [InlineData(0.99f, 2)]
    [InlineData(1f, 2)]     // r reaches the total: the last index
    public void ChooseWalksTheWeights(float draw, int expected)
    {
        Draws.Use(new ScriptedRandom(draw));
        Assert.Equal(expected, Utils.Choose([1f, 0f, 3f]));
    }

    [Fact]
    public void ChooseFallsBackToTheLastIndex()
    {
        Draws.Use(new ScriptedRandom(0.5f));
        // An empty list gives -1, which is no valid index, so a caller that may pass one has to
        // check before indexing.
        Assert.Equal(-1, Utils.Choose(new List<float>()));
        // With a total of 0 no weight can hold the draw, and the walk ends on the last index, even
        // though its own weight is 0.
        Assert.Equal(2, Utils.Choose([0f, 0f, 0f]));
    }

    [Fact]
    public void ChooseFollowsTheWeightsWithASeededSource()
    {
        // A fixed seed makes the counts the same on each run, so the ranges below cannot fail by
        // chance.
        Draws.Use(new RandomSource(1234));
        var counts = new int[3];
        for (var i = 0; i < 8000; i++) counts[Utils.Choose([1f, 0f, 3f])]++;

        Assert.Equal(0, counts[1]);
        // Weights 1 and 3 split 8000 draws into about 2000 and 6000. The standard deviation is
        // near 39, so a margin of 200 is wide for a correct walk yet catches a wrong proportion.
        Assert.InRange(counts[0], 1800, 2200);
        Assert.InRange(counts[2], 5800, 6200);
    }

    [Fact]
    public void SystemRandomSourceKeepsItsRanges()
    {
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            // The integer range leaves out its upper bound, so 3 to 6 yields 3, 4 and 5. The float
            // range may return both of its ends.
            var n = random.Range(3, 6);
            Assert.InRange(n, 3, 5);
            seen.Add(n);
            Assert.InRange(random.Range(-2f, 2f), -2f, 2f);
            Assert.InRange(random.Value, 0f, 1f);
        }
        Assert.Equal([3, 4, 5], seen.Order());
        // Equal bounds give that bound back instead of raising, although no integer lies in the
        // half-open range.
        Assert.Equal(4, random.Range(4, 4));
        Assert.Equal(new RandomSource(9).Value, new RandomSource(9).Value);
    }

    [Fact]
    public void RandomPositionsStayInsideTheirShapes()
    {
        Draws.Use(new RandomSource(3));
        for (var i = 0; i < 500; i++)
        {
            // The second argument shrinks the square around the origin: (30 - 5) / 2 = 12.5 on
            // each side.
            var onMap = Utils.RandomPositionOnMap(30f, 5f);
            Assert.InRange(onMap.X, -12.5f, 12.5f);
            Assert.InRange(onMap.Y, -12.5f, 12.5f);
            Assert.Equal(0f, onMap.Z);

            var inCircle = Utils.GetPositionInCircle(4f);
            // The small allowance covers float rounding for a point at the very edge.
            Assert.True(inCircle.Length() <= 4f + 1e-4f);
            Assert.Equal(0f, inCircle.Z);

            // Despite the name, the point lies on the circle itself, not somewhere beyond it; the
            // 3 is the number of decimal places compared.
            Assert.Equal(6f, Utils.GetRandomPositionOutsideRadius(6f).Length(), 3);
        }

        // The square's extremes are reachable: float draws include their maximum.
        Draws.Use(new ScriptedRandom(0f, 1f));
        // The first scripted draw, 0, sets X to its minimum and the second, 1, sets Y to its
        // maximum, so this also fixes that X is drawn before Y.
        Assert.Equal(new Vector3(-12.5f, 12.5f, 0f), Utils.RandomPositionOnMap(30f, 5f));
    }

    [Fact]
    public void RandomElementsAreDistinctAndAtMostTheCount()
    {
        // No random source is installed, because these checks hold whichever elements are drawn.
        var picked = Utils.GetRandomElements(Enumerable.Range(0, 10), 4);
        Assert.Equal(4, picked.Distinct().Count());
        Assert.All(picked, p => Assert.InRange(p, 0, 9));
        // Asking for more than there is gives everything once. The result is sorted before
        // comparing, as its order is random.
        Assert.Equal([1, 2], Utils.GetRandomElements([1, 2], 5).Order());
    }

    /// <summary>
    /// The angle is in degrees, counted from the positive X axis around the centre (1, 2). At 90
    /// degrees with radius 2 the point is (1, 2 + 2) = (1, 4); at 180 degrees with radius 3 it is
    /// (1 - 3, 2) = (-2, 2).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 2f, 2f)]
    [InlineData(90f, 2f, 1f, 4f)]
    [InlineData(180f, 3f, -2f, 2f)]
    public void PointOnACircleIgnoresTheCentresDepth(float angle, float radius, float x, float y)
    {
        var point = Utils.GetPositionInCircle(new Vector3(1f, 2f, 9f), angle, radius);
        Assert.Equal(x, point.X, 4);
        Assert.Equal(y, point.Y, 4);
        Assert.Equal(0f, point.Z);
    }

    [Fact]
    public void TargetsAreTheUnitsAmongTheFirstCollidersInQueryOrder()
    {
        var a = new Unit("a", 1, 0);
        var b = new Unit("b", 2, 0);
        var c = new Unit("c", 3, 0);
        // The null entry is a hit that yields no Unit, yet it still uses up one place of the
        // query's limit.
        var physics = new FakeOverlap(a, null, b, c);
        GameServices.Current.Physics = physics;

        // The limit of 3 covers a, null and b. Dropping the null leaves two units, and c is not
        // fetched to fill the gap.
        var found = Utils.GetTargets<Unit>(new Vector3(4f, 5f, 6f), 2.5f, 1 << 7, 3);

        Assert.Equal([a, b], found);
        // The physics query is flat: the centre's Z of 6 is dropped, while radius, layer mask and
        // limit arrive unchanged.
        Assert.Equal((new Vector2(4f, 5f), 2.5f, 1 << 7, 3), physics.LastQuery);
        Assert.Equal([a, b, c], Utils.GetTargets<Unit>(Vector3.Zero, 1f, 1, 10));
        Assert.Empty(Utils.GetTargets<Unit>(Vector3.Zero, 1f, 1, 0));
    }

    [Fact]
    public void ClosestTargetIsByDistanceInThreeDimensionsWithTheFirstWinningTies()
    {
        var near = new Unit("near", 1, 0);
        var tie = new Unit("tie", -1, 0);
        var deep = new Unit("deep", 0.5f, 0, 5);
        // In three dimensions deep is about 5.02 away and loses to near at 1. Measured on X and Y
        // alone it would be 0.5 away and win.
        Assert.Same(near, Utils.GetClosestTarget(Vector3.Zero, new[] { deep, near, tie }));
        Assert.Same(tie, Utils.GetClosestTarget(Vector3.Zero, new[] { tie, near }));
        // An empty set raises instead of returning null, so callers have to make sure there is a
        // candidate.
        Assert.Throws<ArgumentException>(() => Utils.GetClosestTarget(Vector3.Zero, Array.Empty<Unit>()));
    }

    [Fact]
    public void DelayedCallsRunOnGameTimeAndDieWithTheirHost()
    {
        var clock = new ManualClock();
        GameServices.Current.FrameClock = clock;
        var calls = new List<string>();
        var host = new FakeHost();

        Utils.DelayMethod(host, 1f, () => calls.Add("game"));
        Utils.DelayRealTimeMethod(host, 1f, () => calls.Add("real"));
        // A paused step moves real time but not game time, so the first call stays pending until
        // the unpaused second below.
        clock.Advance(1f, paused: true);
        Assert.Equal(["real"], calls);
        clock.Advance(1f);
        Assert.Equal(["real", "game"], calls);

        Utils.DelayMethod(host, 1f, () => calls.Add("cancelled"));
        // Deactivating the host cancels its pending call, and activating it again before the time
        // is up does not bring the call back.
        host.Deactivate();
        host.Activate();
        clock.Advance(2f);
        Assert.Equal(["real", "game"], calls);

        // A null callback must be accepted. There is no assertion; the test fails if scheduling or
        // the clock step raises.
        Utils.DelayMethod(host, 0f, null);
        clock.Advance(0f);
    }

    [Fact]
    public void AnInactiveHostDropsTheCallForGood()
    {
        var clock = new ManualClock();
        GameServices.Current.FrameClock = clock;
        var host = new FakeHost();
        // The host is inactive already when the delay is requested, unlike the test above, where
        // it goes inactive while waiting.
        host.Deactivate();
        var called = false;

        Utils.DelayMethod(host, 0.5f, () => called = true);
        host.Activate();
        clock.Advance(5f);

        Assert.False(called);
    }

    [Theory]
    [InlineData(0.016f, 0.02f, 0.016f)]
    [InlineData(0f, 0.02f, 0.02f)]
    public void DeltaTimeFallsBackToUnscaledWhilePaused(float scaled, float unscaled, float expected)
    {
        // A scaled step of 0 counts as paused and is replaced by the unscaled 0.02; a scaled step
        // of 0.016 is returned as it is.
        GameServices.Current.FrameClock = new ManualClock { DeltaTime = scaled, UnscaledDeltaTime = unscaled };
        Assert.Equal(expected, Utils.GetDeltaTime(true));
    }

    /// <summary>
    /// Does not override Equals, so the Contains check in the test below compares references and
    /// proves that the rows themselves were copied.
    /// </summary>
    private sealed class Row(int value) : ICloneable
    {
        public int Value = value;
        public object Clone() => new Row(Value);
    }

    [Fact]
    public void CopiesAreElementWise()
    {
        var rows = new List<Row> { new(1), new(2) };
        var copy = Utils.Clone(rows);
        Assert.Equal([1, 2], copy.Select(r => r.Value));
        Assert.DoesNotContain(copy, r => rows.Contains(r));

        // A null element stays null in the copy, and a null array gives null, so CloneArray
        // callers need no check of their own.
        var array = Utils.CloneArray(new[] { new Row(3), null })!;
        Assert.Equal(3, array[0]!.Value);
        Assert.Null(array[1]);
        Assert.Null(Utils.CloneArray<Row>(null));

        // GetClone keeps the same row objects, so a change to a row made through one list shows in
        // the other.
        var shallow = Utils.GetClone(rows);
        Assert.Same(rows[0], shallow[0]);
    }

    private class Node
    {
        public string Name = "";
        public Node? Next;
        public int[] Values = [];
        /// <summary>
        /// Private and read-only on purpose of the check: the deep copy has to carry over
        /// non-public fields, or Children would come back without the child.
        /// </summary>
        private readonly List<Node> children = [];
        public List<Node> Children => children;
    }

    [Fact]
    public void DeepCloneKeepsSharedAndCyclicReferencesShared()
    {
        var root = new Node { Name = "root", Values = [1, 2] };
        var child = new Node { Name = "child", Next = root };
        // Closes a loop between root and child. A copier that did not remember visited objects
        // would recurse without end here.
        root.Next = child;
        root.Children.Add(child);

        var copy = Utils.DeepClone(root)!;

        Assert.NotSame(root, copy);
        Assert.Equal("root", copy.Name);
        Assert.NotSame(child, copy.Next);
        // Following Next twice from the copy returns to the copy itself, not to root and not to a
        // second copy.
        Assert.Same(copy, copy.Next!.Next);
        // The child is reachable through Next and through Children, and both paths must lead to
        // one copied object.
        Assert.Same(copy.Next, copy.Children[0]);
        Assert.Equal([1, 2], copy.Values);
        Assert.NotSame(root.Values, copy.Values);
        Assert.Null(Utils.DeepClone<Node>(null));
    }

    /// <summary>
    /// Has no equality of its own, so the list comparisons below check that the very same objects
    /// are kept. ResNumber alone is settable, since merging adds to it in place.
    /// </summary>
    private sealed class Amount(ResourceType type, int id, long number, int level = 0) : IResourceAmount
    {
        public ResourceType ResType { get; } = type;
        public int ResId { get; } = id;
        public long ResNumber { get; set; } = number;
        public int Level { get; } = level;
    }

    [Fact]
    public void DuplicateRewardsMergeIntoTheFirstOfEachKind()
    {
        var gold = new Amount(ResourceType.Money, (int)MoneyType.Gold, 5);
        var gem = new Amount(ResourceType.Money, (int)MoneyType.Gem, 1);
        var weapon = new Amount(ResourceType.Weapon, 0, 1, level: 2);
        var list = new List<Amount>
        {
            gold, gem, new(ResourceType.Money, (int)MoneyType.Gold, 7), weapon, new(ResourceType.Weapon, 0, 2, level: 5),
        };

        // Kind and id decide what counts as a duplicate: gold becomes 5 + 7 = 12, and the weapons
        // become 1 + 2 = 3 although their levels, 2 and 5, differ. The first object survives with
        // its own level.
        var merged = Utils.FixDuplicateRewards(list);

        Assert.Equal([gold, gem, weapon], merged);
        // The list passed in is shortened as well, so a caller cannot count on its argument
        // staying as it was.
        Assert.Equal([gold, gem, weapon], list);
        Assert.Equal((12L, 1L, 3L), (gold.ResNumber, gem.ResNumber, weapon.ResNumber));
    }

    /// <summary>
    /// Moving 2 in 1, 2, 3, 2 takes the first one to the end and leaves the other in place: 1, 3,
    /// 2, 2. An absent item leaves the order alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 2 }, 2, new[] { 1, 3, 2, 2 })]
    [InlineData(new[] { 1, 2, 3 }, 1, new[] { 2, 3, 1 })]
    [InlineData(new[] { 1, 2, 3 }, 9, new[] { 1, 2, 3 })]
    [InlineData(new int[0], 1, new int[0])]
    public void MoveToLastMovesTheFirstMatch(int[] items, int item, int[] expected)
    {
        var queue = new Queue<int>(items);
        Utils.MoveToLast(queue, item);
        Assert.Equal(expected, queue);
    }

    [Fact]
    public void MoveToLastOfNoQueueRaises() =>
        Assert.Equal("queue", Assert.Throws<ArgumentNullException>(() => Utils.MoveToLast<int>(null!, 1)).ParamName);

    /// <summary>
    /// Values must be sorted in ascending order. Positions count from 1, so the third value, 6,
    /// gives 3, and -1 means not found; subtract 1 before using a result as an index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 4, 6, 8 }, 6, 3)]
    [InlineData(new[] { 2, 4, 6, 8 }, 2, 1)]
    [InlineData(new[] { 2, 4, 6, 8 }, 5, -1)]
    [InlineData(new int[0], 5, -1)]
    public void BinarySearchGivesOneBasedPositions(int[] values, int key, int expected)
    {
        Assert.Equal(expected, Utils.BinarySearchDisplay(values, key));
        Assert.Equal(expected, Utils.BinarySearchDisplay(values.Select(v => (long)v).ToArray(), (long)key));
    }

    private sealed class Scroll : IScrollRect
    {
        public Vector2 NormalizedPosition { get; set; } = new(0.5f, 0.5f);
    }

    [Fact]
    public void ScrollViewsReset()
    {
        var scroll = new Scroll();
        Utils.ResetScrollRectVertical(scroll);
        // The vertical reset writes both axes: X goes from 0.5 to 0 as well, not just Y to 1.
        Assert.Equal(new Vector2(0f, 1f), scroll.NormalizedPosition);
        Utils.ResetScrollRectHorizontal(scroll);
        Assert.Equal(Vector2.Zero, scroll.NormalizedPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InternetCheckFollowsTheEngineReachability(bool reachable)
    {
        // The override is static, so it is cleared in the finally block even when the assertion
        // fails; otherwise later tests would see the forced answer.
        try
        {
            Qorv.Engine.Platform.NetworkReachability.Override = reachable;
            Assert.Equal(reachable, Utils.IsConnectInternet);
        }
        finally { Qorv.Engine.Platform.NetworkReachability.Override = null; }
    }
}
