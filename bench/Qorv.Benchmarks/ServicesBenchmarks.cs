/*
 * Measures two engine services separately: an integer write to a SQLite store in a temporary
 * folder, and an EventBus emit with listeners that only bump a field. Setup clears the static bus
 * before subscribing, and cleanup clears it again.
 */
using BenchmarkDotNet.Attributes;
using Qorv.Engine.Events;
using Qorv.Engine.Storage;

namespace Qorv.Benchmarks;

[MemoryDiagnoser, MedianColumn]
public class ServicesBenchmarks
{
    private string folder = "";
    private SqlitePreferenceStore store = null!;
    /// <summary>
    /// Rises with each write, so a call never stores the same value as the one before.
    /// </summary>
    private int counter;
    private readonly object payload = new();
    private int hits;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("qorv-bench-").FullName;
        store = SqlitePreferenceStore.OpenInFolder(folder);
        EventBus.Reset();
        for (int i = 0; i < 5; i++) EventBus.AddListener("ChangeCurrencyGold", _ => hits++);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        EventBus.Reset();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>One set committed to the database before it returns.</summary>
    [Benchmark]
    public void SetIntWriteThrough() => store.SetInt("PlayerMoney", counter++);

    [Benchmark]
    public void EmitFiveListeners() => EventBus.Emit("ChangeCurrencyGold", payload);
}
