/*
 * Defines what code that uses EventBus may rely on: delivery by name, registration order, and what
 * happens when listeners are added or removed while an emit runs. Handlers write into a list, and
 * tests compare that list with the expected order. The bus is static, so it is emptied before and
 * after each test. A randomized test compares a long listener list with a simple model, and the
 * last test measures that repeated emits allocate nothing.
 */
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.App;

namespace Qorv.Tests.Services;

public sealed class EventBusTests : IDisposable
{
    private readonly List<string> calls = new();

    /// <summary>
    /// xUnit builds a new instance per test, so this runs before each one; without it, listeners
    /// left by other code would join in.
    /// </summary>
    public EventBusTests() => EventBus.Reset();
    public void Dispose() => EventBus.Reset();

    [Fact]
    public void DeliversDataToListenersOfThatNameOnly()
    {
        object? got = null;
        EventBus.AddListener(GameEvents.ChangeCurrency, d => got = d);
        EventBus.AddListener(GameEvents.WaveClear, _ => calls.Add("wrong"));
        EventBus.Emit(GameEvents.ChangeCurrency, 42);
        // Emitting a name without listeners must simply do nothing.
        EventBus.Emit("NobodyListens");
        Assert.Equal(42, got);
        Assert.Empty(calls);
    }

    [Fact]
    public void RemovingDuringEmitSkipsTheRemovedAndAddingWaitsForTheNextEmit()
    {
        Action<object?> second = _ => calls.Add("second");
        Action<object?> late = _ => calls.Add("late");
        // In the first emit, second is removed before its turn and is skipped, while late is added
        // but not yet called. In the next emit late runs once: this handler has added it again by
        // then, and that new registration waits too.
        EventBus.AddListener("E", _ =>
        {
            calls.Add("first");
            EventBus.RemoveListener("E", second);
            EventBus.AddListener("E", late);
        });
        EventBus.AddListener("E", second);
        EventBus.AddListener("E", _ => calls.Add("third"));

        EventBus.Emit("E");
        Assert.Equal(new[] { "first", "third" }, calls);

        calls.Clear();
        EventBus.Emit("E");
        Assert.Equal(new[] { "first", "third", "late" }, calls);
    }

    [Fact]
    public void ListenerRemovingItselfAndNestedEmitsKeepOrder()
    {
        // Declared before it is assigned so that the lambda can refer to itself when it
        // unregisters.
        Action<object?>? once = null;
        once = d =>
        {
            calls.Add($"once{d}");
            // Removal has to come before the nested emit, or the handler would call itself without
            // end. The nested emit runs to its end first, which puts keep2 ahead of keep1.
            EventBus.RemoveListener("E", once!);
            EventBus.Emit("E", 2); // nested emit of the same name while the outer one runs
        };
        EventBus.AddListener("E", once);
        EventBus.AddListener("E", d => calls.Add($"keep{d}"));

        EventBus.Emit("E", 1);
        Assert.Equal(new[] { "once1", "keep2", "keep1" }, calls);
        Assert.Equal(1, EventBus.ListenerCount("E"));
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRun()
    {
        using var log = new LogCapture();
        EventBus.AddListener("E", _ => throw new InvalidOperationException("boom"));
        EventBus.AddListener("E", _ => calls.Add("after"));

        // Two emits show that a handler that throws stays registered: it is logged twice, and the
        // listener after it runs both times.
        EventBus.Emit("E");
        EventBus.Emit("E");

        Assert.Equal(new[] { "after", "after" }, calls);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Exception && l.Message.Contains("boom")));
    }

    [Fact]
    public void RemoveTakesOneRegistrationAndUnknownRemovesAreIgnored()
    {
        Action<object?> h = _ => calls.Add("h");
        EventBus.AddListener("E", h);
        EventBus.AddListener("E", h);
        EventBus.RemoveListener("E", h);
        EventBus.RemoveListener("Other", h);
        EventBus.Emit("E");
        Assert.Equal(new[] { "h" }, calls);

        // The last registration goes, as delegate removal does: the order of the others is kept.
        EventBus.Reset();
        calls.Clear();
        EventBus.AddListener("E", h);
        // The list is h, g, h. Dropping the last h leaves h, g; dropping the first would leave g,
        // h.
        EventBus.AddListener("E", _ => calls.Add("g"));
        EventBus.AddListener("E", h);
        EventBus.RemoveListener("E", h);
        EventBus.Emit("E");
        Assert.Equal(new[] { "h", "g" }, calls);
    }

    // A long list against a plain model: removals in any order, adds between them, removals while an emit runs
    // (by the last listener, after the removed were called), and with a handler registered twice the fallback
    // that removes the last registration.
    [Theory]
    [InlineData(3, false)]
    [InlineData(11, true)]
    public void ALongListCallsTheLivingInTheOrderTheyCame(int seed, bool oneTwice)
    {
        var random = new Random(seed);
        var heard = new List<int>();
        var handlers = new List<Action<object?>>();
        for (var id = 0; id < 300; id++)
        {
            // A for loop's variable is shared by the lambdas made in it, so without this copy
            // every handler would record 300.
            var mine = id;
            handlers.Add(_ => heard.Add(mine));
        }
        var model = new List<int>();
        void Add(int id)
        {
            EventBus.AddListener("E", handlers[id]);
            model.Add(id);
        }
        void Remove(int id)
        {
            EventBus.RemoveListener("E", handlers[id]);
            // Mirrors the bus rule that the latest registration goes. An id that is not registered
            // gives -1 and changes nothing, as in the bus.
            var last = model.LastIndexOf(id);
            if (last >= 0) model.RemoveAt(last);
        }
        // Ids 200 to 299 start unregistered, so random removals also hit handlers the bus does not
        // know.
        for (var id = 0; id < 200; id++) Add(id);
        if (oneTwice) Add(50);
        // Changes bus and model together from inside an emit. It records nothing in heard, so it
        // does not disturb the comparison.
        Action<object?> remover = _ => { Remove(random.Next(300)); Remove(random.Next(300)); };

        for (var round = 0; round < 40; round++)
        {
            for (var k = 0; k < 6; k++) Remove(random.Next(300));
            if (random.Next(2) == 0) Add(200 + random.Next(100));
            EventBus.AddListener("E", remover);
            // Copied before the emit because remover shortens the model while it runs. As the last
            // listener it acts after the others were called, so they are all still expected.
            var expected = new List<int>(model);
            heard.Clear();
            EventBus.Emit("E");
            // Taken out again before counting, since the model does not contain it.
            EventBus.RemoveListener("E", remover);
            Assert.Equal(expected, heard);
            Assert.Equal(model.Count, EventBus.ListenerCount("E"));
        }
        heard.Clear();
        EventBus.Emit("E");
        Assert.Equal(model, heard);
    }

    [Fact]
    public void SteadyStateEmitDoesNotAllocate()
    {
        int hits = 0;
        for (int i = 0; i < 5; i++) EventBus.AddListener("Tick", _ => hits++);
        // One object is made up front, because passing a number would box it at each emit and
        // spoil the measurement.
        var data = new object();
        // A first emit outside the measurement lets one-time setup happen. It still counts in
        // hits: 5 listeners times (1 + 3 * 1000) emits is 15005.
        EventBus.Emit("Tick", data);
        // The fewest of three rounds: a steady allocation shows in each, the runtime warming up in one at most.
        var fewest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) EventBus.Emit("Tick", data);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        Assert.Equal(15005, hits);
    }
}
