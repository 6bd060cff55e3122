/*
 * Tests how a component's Listen call ties a bus listener to the time the component is enabled.
 * The nested Listener subscribes to Wave in OnEnable and counts what it hears. The tests then
 * emit, toggle, copy or destroy it and compare the count with EventBus.ListenerCount. Many run
 * twice: once with the plain form, whose lambda captures the component, and once with the relay
 * form, whose static lambda is handed its owner. There is no unsubscribe call here; leaving the
 * bus is entirely the work of Listen.
 */
using Qorv.Engine.Events;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;

namespace Qorv.Tests.Engine;

public class BusListeningTests : HeadlessTest
{
    private const string Wave = "TestWave";
    private const string Clear = "TestClear";

    /// <summary>Listens to <see cref="Wave"/> on enable, through the plain or the owner-passing form.</summary>
    private sealed class Listener : Component
    {
        public bool relay;
        public bool quiet;
        public int heard;
        /// <summary>
        /// Runs in the middle of an emit, which lets a test disable listeners while the bus is
        /// still calling them.
        /// </summary>
        public Action<Listener>? onHear;
        /// <summary>Listeners of <see cref="Wave"/> still on the bus when OnDisable ran.</summary>
        public int leftAtDisable = -1;

        protected override void OnEnable()
        {
            if (quiet) return;
            if (relay) this.Listen(Wave, static (self, _) => self.Hear());
            else this.Listen(Wave, _ => Hear());
        }

        protected override void OnDisable() => leftAtDisable = EventBus.ListenerCount(Wave);

        private void Hear()
        {
            heard++;
            onHear?.Invoke(this);
        }
    }

    private static Listener NewListener(bool relay, string name = "listener")
    {
        var go = new GameObject(name) { };
        // The object is inactive while the component is added, so OnEnable waits for the second
        // SetActive and sees the chosen relay value.
        go.SetActive(false);
        var l = go.AddComponent<Listener>();
        l.relay = relay;
        go.SetActive(true);
        return l;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ListensWhileEnabledOnly(bool relay)
    {
        var l = NewListener(relay);
        EventBus.Emit(Wave);
        l.enabled = false;
        EventBus.Emit(Wave);
        Assert.Equal(0, l.leftAtDisable);
        l.enabled = true;
        l.gameObject.SetActive(false);
        EventBus.Emit(Wave);
        l.gameObject.SetActive(true);
        EventBus.Emit(Wave);
        // Four emits, two heard: the first and the last. The one sent while the component was
        // disabled and the one sent while its object was inactive are missed, and a count of 1
        // shows that enabling again did not pile up listeners.
        Assert.Equal(2, l.heard);
        Assert.Equal(1, EventBus.ListenerCount(Wave));

        EngineObject.DestroyImmediate(l.gameObject);
        EventBus.Emit(Wave);
        Assert.Equal(2, l.heard);
        Assert.Equal(0, EventBus.ListenerCount(Wave));
    }

    [Fact]
    public void CallingWhileNotEnabledAddsNothing()
    {
        // Covers both ways of not being enabled: a disabled component on an active object, and a
        // component whose object was never active.
        var l = NewListener(relay: false);
        l.enabled = false;
        l.Listen(Clear, _ => l.heard++);
        var go = new GameObject("off");
        go.SetActive(false);
        var off = go.AddComponent<Listener>();
        off.Listen(Clear, static (self, _) => self.heard++);
        EventBus.Emit(Clear);
        Assert.Equal(0, EventBus.ListenerCount(Clear));
        Assert.Equal(0, l.heard + off.heard);
    }

    [Fact]
    public void TheEngineResetDropsTheListenerInTheDisable()
    {
        var l = NewListener(relay: true);
        EngineRuntime.Reset();
        // Gone before the bus itself was cleared: the reset's disable took it.
        Assert.Equal(0, l.leftAtDisable);
        Assert.Equal(0, EventBus.ListenerCount(Wave));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACopyListensOnItsOwnAndLeavesTheOriginalsListener(bool relay)
    {
        var original = NewListener(relay, "original");
        var copy = EngineObject.Instantiate(original.gameObject).GetComponent<Listener>()!;
        // Instantiating an active object enables the copy at once, so it has already added a
        // listener of its own.
        Assert.Equal(2, EventBus.ListenerCount(Wave));

        EventBus.Emit(Wave);
        Assert.Equal((1, 1), (original.heard, copy.heard));

        EngineObject.DestroyImmediate(copy.gameObject);
        EventBus.Emit(Wave);
        Assert.Equal((2, 1), (original.heard, copy.heard));
        Assert.Equal(1, EventBus.ListenerCount(Wave));
    }

    [Fact]
    public void ACopyOfATemplateListensFromItsOwnEnable()
    {
        Templates.Register("Test/Listener", () =>
        {
            // The object is left active, unlike in NewListener. Had OnEnable run inside the
            // factory, a listener would be on the bus and the zero count after loading would fail.
            var go = new GameObject("t");
            go.AddComponent<Listener>().relay = true;
            return go;
        });
        var template = Templates.Load("Test/Listener")!;
        Assert.Equal(0, EventBus.ListenerCount(Wave));
        var copy = EngineObject.Instantiate(template).GetComponent<Listener>()!;
        EventBus.Emit(Wave);
        Assert.Equal(1, copy.heard);
        Assert.Equal(0, template.GetComponent<Listener>()!.heard);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AListenerDisabledDuringAnEmitIsNotCalledAfterwards(bool relay)
    {
        var first = NewListener(relay, "first");
        var second = NewListener(relay, "second");
        var third = NewListener(relay, "third");
        // The expected numbers rely on listeners being called in the order they were added: first
        // disables second before its turn, and third disables itself during its own call.
        first.onHear = _ => second.enabled = false;
        third.onHear = self => self.enabled = false;

        EventBus.Emit(Wave);
        Assert.Equal((1, 0, 1), (first.heard, second.heard, third.heard));
        Assert.Equal(1, EventBus.ListenerCount(Wave));

        first.onHear = null;
        second.enabled = true;
        EventBus.Emit(Wave);
        // The second listener is back and hears its first event. The third was not enabled again
        // and stays at 1.
        Assert.Equal((2, 1, 1), (first.heard, second.heard, third.heard));
    }

    [Fact]
    public void TwoListensOfOneNameBothHearAndBothGo()
    {
        var l = NewListener(relay: false);
        // The same delegate is added twice and must be called twice, so one emit gives 10 + 10 +
        // 100 = 120.
        Action<object?> same = _ => l.heard += 10;
        l.Listen(Clear, same);
        l.Listen(Clear, same);
        l.Listen(Clear, static (self, _) => self.heard += 100);
        EventBus.Emit(Clear);
        Assert.Equal(120, l.heard);

        l.enabled = false;
        Assert.Equal(0, EventBus.ListenerCount(Clear));
        Assert.Equal(0, EventBus.ListenerCount(Wave));
    }

    [Fact]
    public void AHandleBackInThePoolDoesNotTakeAnotherListenerWithIt()
    {
        // The order matters: a lets go of its handle, b may pick that one up, and a then enables
        // again. Disabling b must remove only b's listener, even if a once held the same handle.
        var a = NewListener(relay: true, "a");
        a.enabled = false;
        var b = NewListener(relay: true, "b");
        a.enabled = true;
        b.enabled = false;
        EventBus.Emit(Wave);
        Assert.Equal((1, 0), (a.heard, b.heard));
        Assert.Equal(1, EventBus.ListenerCount(Wave));
    }

    [Fact]
    public void AnEnableRoundOfTheOwnerPassingFormAllocatesNothingOfItsOwn()
    {
        var l = NewListener(relay: true);
        // The control object goes through the same disable and enable but skips Listen, so any
        // difference in bytes comes from listening. It is set quiet only after creation, so its
        // first disable still removes one listener.
        var quiet = NewListener(relay: true, "quiet");
        quiet.quiet = true;
        // These results are dropped: the first rounds pay for compiling methods and filling pools.
        FewestBytes(quiet);
        FewestBytes(l);
        Assert.Equal(FewestBytes(quiet), FewestBytes(l));
        Assert.Equal(1, EventBus.ListenerCount(Wave));
    }

    /// <summary>The fewest bytes of three rounds of disable and enable: a steady allocation shows in each,
    /// the runtime warming up in one at most.</summary>
    private static long FewestBytes(Component c)
    {
        var fewest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // Counts this thread only, so work on other threads does not disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // A hundred cycles make even a small allocation plain: 24 bytes per cycle would add up
            // to 2400.
            for (int i = 0; i < 100; i++)
            {
                c.enabled = false;
                c.enabled = true;
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }

    [Fact]
    public void TheLeakReportNamesTheOwnerOfARelay()
    {
        NewListener(relay: true, "hero");
        var who = Assert.Single(EventBus.Describe(Wave));
        // The static lambda captures nothing, so the component and object names must come from the
        // owner passed along with it.
        Assert.StartsWith("Listener on hero.", who);
    }
}
