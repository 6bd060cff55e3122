/*
 * Compares a plain constructor call, the baseline, with creating objects through a keyed factory
 * and through a factory that takes a Type. Warm makes one call down each factory path first, so
 * the first-call cost stays out of the measured runs.
 */
using BenchmarkDotNet.Attributes;
using Qorv.App;

namespace Qorv.Benchmarks;

public enum BenchMoveKey { None = 0, Straight = 1, Chase = 2 }

/// <summary>
/// The concrete moves below set their key in the constructor, so an instance carries the key it
/// belongs to.
/// </summary>
public abstract class BenchMove : DataWithOption<BenchMoveKey> { }
public sealed class StraightMove : BenchMove { public StraightMove() => type = BenchMoveKey.Straight; }
public sealed class ChaseMove : BenchMove { public ChaseMove() => type = BenchMoveKey.Chase; }
public sealed class BenchMoveFactory : FactoryGeneric<BenchMoveKey, BenchMove> { }

public sealed class BenchStat { }

public sealed class BenchStatWithId
{
    public BenchStatWithId(int id) => Id = id;
    public int Id { get; }
}

/// <summary>The registry and instance-factory paths that run after their caches are warm: each call
/// should allocate just the object it returns.</summary>
[MemoryDiagnoser]
public class AppBenchmarks
{
    [GlobalSetup]
    public void Warm()
    {
        _ = BenchMoveFactory.Get(BenchMoveKey.Chase);
        _ = InstanceFactory.CreateInstance(typeof(BenchStat));
        // Uses the same type and argument shape as the benchmark; only the value differs, 1 here
        // and 7 there.
        _ = InstanceFactory.CreateInstance(typeof(BenchStatWithId), 1);
    }

    [Benchmark(Baseline = true)]
    public object DirectNew() => new ChaseMove();

    [Benchmark]
    public BenchMove? FactoryGet() => BenchMoveFactory.Get(BenchMoveKey.Chase);

    [Benchmark]
    public object InstanceFactoryParameterless() => InstanceFactory.CreateInstance(typeof(BenchStat));

    [Benchmark]
    public object InstanceFactoryOneArgument() => InstanceFactory.CreateInstance(typeof(BenchStatWithId), 7);
}
