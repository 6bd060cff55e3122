using Xunit.Abstractions;
using Xunit.Sdk;

namespace Qorv.Tests.Ordering;

/// <summary>
/// Test classes, and the tests inside each, run in a shuffled order when QORV_TEST_ORDER_SEED holds a seed
/// (the same seed gives the same order), so a dependence between tests shows up as a failure that the seed
/// reproduces. Without it they run sorted by name. QORV_TEST_ORDER_REVERSE=1 turns the order round.
/// Every test project names it in tests/TestAssembly.cs.
/// </summary>
public sealed class SeededOrder : ITestCollectionOrderer, ITestCaseOrderer
{
    public const string SeedVariable = "QORV_TEST_ORDER_SEED";
    public const string ReverseVariable = "QORV_TEST_ORDER_REVERSE";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        Arrange(testCollections, static c => c.DisplayName);

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase =>
        Arrange(testCases, static t => t.UniqueID);

    private static List<T> Arrange<T>(IEnumerable<T> items, Func<T, string> key)
    {
        var list = items.OrderBy(key, StringComparer.Ordinal).ToList();
        if (int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), out var seed))
        {
            // Seeded per list by its first key, so adding a test class does not reshuffle every other class.
            var random = new Random(seed ^ StableHash(list.Count > 0 ? key(list[0]) : ""));
            for (var i = list.Count - 1; i > 0; i--)
            {
                var j = random.Next(i + 1);
                (list[i], list[j]) = (list[j], list[i]);
            }
        }
        if (Environment.GetEnvironmentVariable(ReverseVariable) == "1") list.Reverse();
        return list;
    }

    private static int StableHash(string text)
    {
        var hash = 17;
        foreach (var ch in text) hash = unchecked(hash * 31 + ch);
        return hash;
    }
}
