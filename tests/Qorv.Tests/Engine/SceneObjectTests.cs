/*
 * Pins down the life of scene objects: when hooks run, how active state passes down a hierarchy,
 * how destruction works and what searches return. HookProbe and the small components below write
 * each call into a journal or counter, and the tests compare it after stepping the host. The later
 * tests deal with the update pass, which components leave and rejoin by resting, disabling or
 * switching their object. They compare two frames of names, so that a wrong place, a skipped turn
 * and a double run all show.
 */
using Qorv.Engine.Scene;

namespace Qorv.Tests.Engine;

public class SceneObjectTests : HeadlessTest
{
    [Fact]
    public void HooksRunInTheirDocumentedOrder()
    {
        var go = new GameObject("a");
        go.AddComponent<HookProbe>();
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, HookProbe.Journal);

        Host.Step();
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate" }, HookProbe.Journal);

        HookProbe.Journal.Clear();
        // Destroy marks the object for the end of the coming frame. It therefore still gets Update
        // and LateUpdate before OnDisable and OnDestroy, and counts as live until then.
        EngineObject.Destroy(go);
        Assert.Empty(HookProbe.Journal); // deferred
        Assert.True(go.IsLive());
        Host.Step();
        Assert.Equal(new[] { "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy" }, HookProbe.Journal);
        Assert.False(go.IsLive());
    }

    [Fact]
    public void ObjectsMadeDuringUpdateAwakeAtOnceAndStartNextFrame()
    {
        var spawner = new GameObject("spawner").AddComponent<HookProbe>();
        Host.Step();
        HookProbe probeChild = null!;
        spawner.onUpdate = p =>
        {
            // Clears itself first, so that a single child is made even though the spawner updates
            // again in the next frame.
            p.onUpdate = null;
            probeChild = new GameObject("child").AddComponent<HookProbe>();
            Assert.Equal("child:OnEnable", HookProbe.Journal[^1]);
        };
        HookProbe.Journal.Clear();
        Host.Step();
        Assert.Equal(new[] { "spawner:Update", "child:Awake", "child:OnEnable", "spawner:LateUpdate" }, HookProbe.Journal);
        // Awake and OnEnable ran inside AddComponent, but the new component is not taken into the
        // running pass. In the next frame its Start comes before the first Update of that frame,
        // the spawner's included.
        Assert.Equal(0, probeChild.updates);

        HookProbe.Journal.Clear();
        Host.Step();
        Assert.Equal(new[] { "child:Start", "spawner:Update", "child:Update", "spawner:LateUpdate", "child:LateUpdate" }, HookProbe.Journal);
    }

    [Fact]
    public void ActiveStatePropagatesThroughTheHierarchy()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.transform.SetParent(root.transform, false);
        leaf.transform.SetParent(mid.transform, false);
        var probe = leaf.AddComponent<HookProbe>();

        root.SetActive(false);
        Assert.False(leaf.activeInHierarchy);
        Assert.True(leaf.activeSelf);
        Assert.False(probe.isActiveAndEnabled);
        // The component is told although its own object was not switched: activeSelf stays true,
        // and activeInHierarchy turns false because of the root.
        Assert.Equal("leaf:OnDisable", HookProbe.Journal[^1]);

        // Switched while the root is off, so the leaf sees no change. Its effect shows once the
        // root is back on and the leaf still is not.
        mid.SetActive(false);
        root.SetActive(true);
        Assert.True(root.activeInHierarchy);
        Assert.False(leaf.activeInHierarchy); // mid still holds it down

        mid.SetActive(true);
        Assert.True(leaf.activeInHierarchy);
        Assert.Equal("leaf:OnEnable", HookProbe.Journal[^1]);

        // Moving under an inactive parent deactivates too.
        var off = new GameObject("off");
        off.SetActive(false);
        leaf.transform.SetParent(off.transform);
        Assert.False(probe.isActiveAndEnabled);
    }

    [Fact]
    public void AwakeWaitsForTheFirstActivation()
    {
        var go = new GameObject("late");
        go.SetActive(false);
        go.AddComponent<HookProbe>();
        // Adding a component to an inactive object runs no hook, so Awake cannot be counted on
        // right after AddComponent.
        Assert.Empty(HookProbe.Journal);
        go.SetActive(true);
        Assert.Equal(new[] { "late:Awake", "late:OnEnable" }, HookProbe.Journal);
    }

    [Fact]
    public void DestroySemanticsAndIsLive()
    {
        GameObject? nothing = null;
        // IsLive can be called on null and answers false, which spares callers a separate null
        // check.
        Assert.False(nothing.IsLive());

        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var probe = child.AddComponent<HookProbe>();
        var other = parent.AddComponent<Counter>();

        // Destroying a component takes it off its object and leaves the object alive.
        EngineObject.Destroy(other);
        Host.Step();
        Assert.False(other.IsLive());
        Assert.Null(parent.GetComponent<Counter>());
        Assert.True(parent.IsLive());

        var roots = SceneManager.GetActiveScene().rootCount;
        EngineObject.DestroyImmediate(parent);
        // The count drops by one and not two, because the child was no root of its own. It goes
        // down with its parent, and so does the component on it.
        Assert.Equal(roots - 1, SceneManager.GetActiveScene().rootCount);
        Assert.Null(child.scene);
        Assert.False(parent.IsLive());
        Assert.False(child.IsLive());
        Assert.False(probe.IsLive());
        Assert.Contains("c:OnDestroy", HookProbe.Journal);
        Assert.Null(GameObject.Find("c"));

        // Destroying twice, or a destroyed object, is harmless.
        EngineObject.Destroy(parent);
        EngineObject.DestroyImmediate(probe);
        Host.Step();
    }

    [Fact]
    public void DisabledComponentGetsNoUpdateAndResumesWhenEnabled()
    {
        var c = new GameObject("x").AddComponent<Counter>();
        Host.RunFrames(2);
        c.enabled = false;
        Host.RunFrames(3);
        // Two frames ran before the disable and the three after it added nothing. The step below
        // makes it 3, so missed frames are not caught up on.
        Assert.Equal(2, c.updates);
        c.enabled = true;
        Host.Step();
        Assert.Equal(3, c.updates);
    }

    [Fact]
    public void FindsKeepTheJoiningOrderThroughTheRegistriesCompaction()
    {
        var probes = new List<HookProbe>();
        for (var i = 0; i < 40; i++) probes.Add(new GameObject("same").AddComponent<HookProbe>());
        // Enough holes for the sets to close them within the next 64 frames.
        foreach (var gone in probes.Where((_, i) => i % 4 != 3).ToList())
        {
            // Removes 30 of the 40 and keeps the indexes 3, 7, 11 up to 39. The loop runs over a
            // separate list because it takes items out of probes as it goes.
            EngineObject.DestroyImmediate(gone.gameObject);
            probes.Remove(gone);
        }
        Host.RunFrames(64);
        // Joins after the holes were closed, so it has to be found last, behind the ten that were
        // kept.
        probes.Add(new GameObject("same").AddComponent<HookProbe>());

        foreach (var expected in probes)
        {
            // Destroying each match after checking it makes the next oldest the first hit, so the
            // loop walks the complete order.
            Assert.Same(expected, GameObject.FindFirstObjectByType<HookProbe>());
            Assert.Same(expected.gameObject, GameObject.Find("same"));
            EngineObject.DestroyImmediate(expected.gameObject);
        }
        Assert.Null(GameObject.FindFirstObjectByType<HookProbe>());
        Assert.Null(GameObject.Find("same"));
    }

    [Fact]
    public void FindByTypeAndNameSeeOnlyLiveActiveObjectsOfLoadedScenes()
    {
        Assert.Null(GameObject.FindFirstObjectByType<HookProbe>());
        var a = new GameObject("first").AddComponent<HookProbe>();
        var b = new GameObject("second").AddComponent<HookProbe>();
        Assert.Same(a, GameObject.FindFirstObjectByType<HookProbe>());

        a.gameObject.SetActive(false);
        Assert.Same(b, GameObject.FindFirstObjectByType<HookProbe>());
        // The inactive object is older, so it comes first again as soon as inactive ones count.
        // Its place in the order is not lost by switching it off.
        Assert.Same(a, GameObject.FindFirstObjectByType<HookProbe>(includeInactive: true));
        Assert.Null(GameObject.Find("first"));
        Assert.Same(b.gameObject, GameObject.Find("second"));

        // The name search has to follow a rename at once: the old name finds nothing, the new one
        // finds the same object.
        b.name = "renamed";
        Assert.Null(GameObject.Find("second"));
        Assert.Same(b.gameObject, GameObject.Find("renamed"));

        EngineObject.DestroyImmediate(b.gameObject);
        Assert.Null(GameObject.FindFirstObjectByType<HookProbe>());
    }

    [Fact]
    public void GetComponentInChildrenHonoursInactiveFlag()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var probe = child.AddComponent<Counter>();
        Assert.Same(probe, root.GetComponentInChildren<Counter>());
        child.SetActive(false);
        // The search begins at an active root, but the component sits on an inactive child and is
        // passed over unless asked for.
        Assert.Null(root.GetComponentInChildren<Counter>());
        Assert.Same(probe, root.GetComponentInChildren<Counter>(includeInactive: true));
        Assert.Same(child.transform, root.transform.Find("child"));
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("UI", 5)]
    [InlineData("Player", 8)]
    [InlineData("Enemy", 9)]
    [InlineData("PlayerAttack", 10)]
    [InlineData("EnemyAttack", 11)]
    [InlineData("Wall", 12)]
    [InlineData("Nope", -1)]
    public void LayerTableMapsNamesBothWays(string name, int index)
    {
        // An unknown name gives -1, which is no index to shift by or look up, so the reverse
        // checks are left out for it. For Player the index is 8 and the mask 1 << 8 = 256.
        Assert.Equal(index, Layers.NameToLayer(name));
        if (index >= 0)
        {
            Assert.Equal(name, Layers.LayerToName(index));
            Assert.Equal(1 << index, Layers.GetMask(name));
        }
    }

    private sealed class FailingHook : Component
    {
        public string? failIn;
        public int updates, fixedUpdates, lateUpdates;

        protected override void Update() => Hit("Update", ref updates);
        protected override void FixedUpdate() => Hit("FixedUpdate", ref fixedUpdates);
        protected override void LateUpdate() => Hit("LateUpdate", ref lateUpdates);

        private void Hit(string hook, ref int count)
        {
            // Counted before the throw, so a failing call counts as a call and throwers can be
            // compared with healthy components.
            count++;
            if (failIn == hook) throw new InvalidOperationException(name + " fails in " + hook);
        }

        /// <summary>
        /// A name other than the first two falls through to the late count, so a misspelt hook
        /// would be read as LateUpdate.
        /// </summary>
        public int Calls(string hook) => hook switch { "Update" => updates, "FixedUpdate" => fixedUpdates, _ => lateUpdates };
    }

    // The frame passes share one try: after a throw the pass must pick up at the next component, never skip or
    // repeat one, whether the throwers come first, side by side or last.
    [Theory]
    [InlineData("Update")]
    [InlineData("FixedUpdate")]
    [InlineData("LateUpdate")]
    public void AThrowingHookIsLoggedWithItsStackAndThePassGoesOn(string hook)
    {
        // An x marks a component that throws. The six of them stand first, last, alone and side by
        // side, which covers the places where picking up again could go wrong.
        const string pattern = "xx.x..xx.x";
        var probes = pattern.Select((c, i) =>
        {
            var p = new GameObject("probe" + i).AddComponent<FailingHook>();
            p.failIn = c == 'x' ? hook : null;
            return p;
        }).ToList();
        Host.ExpectLoggedErrors<InvalidOperationException>("fails in " + hook);
        using var log = new LogCapture();
        Host.RunFrames(4);
        // Index 2 does not throw and serves as the measure. The number is read rather than
        // assumed, as fixed updates need not match the four frames one to one.
        var calls = probes[2].Calls(hook);
        Assert.True(calls > 0);
        Assert.All(probes, p => Assert.Equal(calls, p.Calls(hook)));
        var failures = log.Lines.Where(l => l.Contains("fails in " + hook)).ToList();
        // One line for each throw: with 4 calls, the six throwers must give 24 lines. Fewer would
        // mean a lost error, more a repeated call.
        Assert.Equal(pattern.Count(c => c == 'x') * calls, failures.Count);
        // The stack comes with each line.
        Assert.All(failures, l => Assert.Contains("FailingHook.Hit", l));
    }

    [Fact]
    public void AnExceptionInAHookDoesNotStopTheFrame()
    {
        var bad = new GameObject("bad").AddComponent<HookProbe>();
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        var good = new GameObject("good").AddComponent<Counter>();
        Host.ExpectLoggedErrors<InvalidOperationException>("boom");
        using var log = new LogCapture();
        Host.RunFrames(2);
        var logged = log.Lines;
        // The good component comes after the failing one in the pass and still gets both of its
        // updates.
        Assert.Equal(2, good.updates);
        Assert.Contains(logged, m => m.Contains("boom"));
    }
    private sealed class Rester : Component
    {
        /// <summary>
        /// Shared by the instances, so that one list shows the order between them.
        /// </summary>
        public static readonly List<string> Journal = new();
        public Action? onUpdate;
        public bool restNow;
        public string? label;

        protected override void Update()
        {
            // Two of these on one object have the same name, so a label tells them apart. Writing
            // comes first, which means the update that goes to rest is still in the journal.
            Journal.Add(label ?? name);
            onUpdate?.Invoke();
            if (restNow)
            {
                // Cleared before resting, so that a later wake does not send it straight back to
                // rest.
                restNow = false;
                RestUpdate();
            }
        }

        public void Wake() => WakeUpdate();
    }

    // B rests from its own Update; what happens next decides where and when it runs again. Two frames after, by names.
    [Theory]
    [InlineData("C wakes B", "A C|A B C")]
    [InlineData("A wakes B", "A B C|A B C")]
    [InlineData("wake B between frames", "A B C|A B C")]
    [InlineData("nobody", "A C|A C")]
    // Enabled again it joins the pass's end, as any component enabled again does.
    [InlineData("disable and enable B", "A C B|A C B")]
    [InlineData("disable B, wake B", "A C|A C")]
    [InlineData("destroy B, wake B", "A C|A C")]
    // The holes close around a resting component, which still comes back in its place.
    [InlineData("destroy A, wake B after a frame", "C|B C")]
    [InlineData("destroy A, C wakes B after a frame", "C|C")]
    public void AComponentRestingFromUpdateComesBackInItsPlace(string what, string expected)
    {
        var (a, b, c) = ThreeResters();
        b.restNow = true;
        Host.Step();
        // The first three entries come from ThreeResters and the rest from this step. B still
        // appears in the second frame because it rests at the end of its own update.
        Assert.Equal("A B C A B C", string.Join(' ', Rester.Journal));
        Rester.Journal.Clear();
        Action? between = null;
        switch (what)
        {
            // C runs after B's place, so the pass has already gone by and B has to wait for the
            // next frame. When A does the waking, B's place is still ahead and B runs in the same
            // frame.
            case "C wakes B": c.onUpdate = () => { b.Wake(); c.onUpdate = null; }; break;
            case "A wakes B": a.onUpdate = () => { b.Wake(); a.onUpdate = null; }; break;
            case "wake B between frames": b.Wake(); break;
            case "disable and enable B":
                b.enabled = false;
                b.enabled = true;
                break;
            // A wake does not override the disable, so B stays out of both frames.
            case "disable B, wake B":
                b.enabled = false;
                b.Wake();
                break;
            case "destroy B, wake B":
                EngineObject.DestroyImmediate(b);
                b.Wake();
                break;
            // The first frame runs C alone. The wake then comes before the second frame, where B
            // must stand ahead of C although A's slot has gone.
            case "destroy A, wake B after a frame":
                EngineObject.DestroyImmediate(a.gameObject);
                between = b.Wake;
                break;
            case "destroy A, C wakes B after a frame":
                EngineObject.DestroyImmediate(a.gameObject);
                // Hands the wake to C's update in the second frame. That is again behind B's
                // place, and as no third frame is checked, B does not show at all.
                between = () => c.onUpdate = () => { b.Wake(); c.onUpdate = null; };
                break;
        }
        AssertTwoFrames(between, expected);
    }

    // The frame lists' slots live on the components: an object switched twice in one frame, a component joining or
    // leaving an inactive object, and a copy of a running component each keep one place in the pass. Two frames after.
    [Theory]
    [InlineData("B off and on between frames", "A C B|A C B")]
    [InlineData("B off and on in A's update", "A C|A C B")]
    [InlineData("B on and off in A's update", "A C|A C B")]
    [InlineData("a component joins B while it is off", "A C B B2|A C B B2")]
    [InlineData("B's component leaves while it is off", "A C|A C")]
    [InlineData("a copy of B", "A B C D|A B C D")]
    [InlineData("a copy of B, put away and taken again", "A B C|A B C D")]
    public void AnObjectSwitchedOrChangedWhileOffKeepsOnePlaceInThePass(string what, string expected)
    {
        var (a, b, _) = ThreeResters();
        var bObject = b.gameObject;
        Rester.Journal.Clear();
        Action? between = null;
        switch (what)
        {
            // Switching off gives up the place and switching on joins at the end, so B moves
            // behind C.
            case "B off and on between frames":
                bObject.SetActive(false);
                bObject.SetActive(true);
                break;
            case "B off and on in A's update":
                // B loses its turn in the running pass, because what joins during a pass waits for
                // the next frame. It then runs once, at the end, not twice.
                a.onUpdate = () => { bObject.SetActive(false); bObject.SetActive(true); a.onUpdate = null; };
                break;
            case "B on and off in A's update":
                bObject.SetActive(false);
                Host.Step();
                // The extra step wrote a frame without B, which must not count among the two that
                // are compared.
                Rester.Journal.Clear();
                // On and off again within one update must leave no entry behind. The switch before
                // the second frame then brings B in once.
                a.onUpdate = () => { bObject.SetActive(true); bObject.SetActive(false); a.onUpdate = null; };
                between = () => bObject.SetActive(true);
                break;
            case "a component joins B while it is off":
                bObject.SetActive(false);
                // Both components join when the object is switched on, in the order in which they
                // were added, so B2 follows B.
                bObject.AddComponent<Rester>().label = "B2";
                bObject.SetActive(true);
                break;
            case "B's component leaves while it is off":
                bObject.SetActive(false);
                // With the component destroyed, switching the object on must not bring its old
                // slot back into the pass.
                EngineObject.DestroyImmediate(b);
                bObject.SetActive(true);
                break;
            case "a copy of B":
                // The copy must take a slot of its own at the end and not the one copied from B,
                // which would drop or double one of the two.
                EngineObject.Instantiate(bObject).name = "D";
                break;
            case "a copy of B, put away and taken again":
                var copy = EngineObject.Instantiate(bObject);
                copy.name = "D";
                // Put away before it has run a frame, so the first frame shows no D, and the
                // second has it once at the end.
                copy.SetActive(false);
                between = () => copy.SetActive(true);
                break;
        }
        AssertTwoFrames(between, expected);
    }

    // Three resters A, B, C that have run one frame.
    private (Rester, Rester, Rester) ThreeResters()
    {
        // The journal is static and may hold entries of an earlier test, so it is emptied before
        // the first frame.
        Rester.Journal.Clear();
        var probes = new[] { "A", "B", "C" }.Select(n => new GameObject(n).AddComponent<Rester>()).ToArray();
        Host.Step();
        return (probes[0], probes[1], probes[2]);
    }

    // The next two frames' updates by name, "|" between them; between runs before the second.
    private void AssertTwoFrames(Action? between, string expected)
    {
        Host.Step();
        Rester.Journal.Add("|");
        between?.Invoke();
        Host.Step();
        // Joining puts spaces around the mark as well; taking them out gives the form of the
        // expected text, as in "A C|A B C".
        Assert.Equal(expected, string.Join(' ', Rester.Journal).Replace(" | ", "|"));
    }
}
