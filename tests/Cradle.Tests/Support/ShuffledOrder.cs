using Xunit.Abstractions;
using Xunit.Sdk;

namespace Cradle.Tests.Support;

/// <summary>
/// With CRADLE_TEST_SEED set, test classes and the cases in them run in an order shuffled by that seed, to
/// show that no result depends on what ran before (the host's state is process-wide, so cases cannot run
/// at the same time). Unset, the usual order.
/// </summary>
public sealed class ShuffledOrder : ITestCaseOrderer, ITestCollectionOrderer
{
    public const string Name = "Cradle.Tests.Support.ShuffledOrder";

    private static readonly int? s_Seed = int.TryParse(Environment.GetEnvironmentVariable("CRADLE_TEST_SEED"), out int seed) ? seed : null;

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase =>
        Shuffle(testCases.OrderBy(t => t.UniqueID, StringComparer.Ordinal));

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        Shuffle(testCollections.OrderBy(c => c.DisplayName, StringComparer.Ordinal));

    private static IEnumerable<T> Shuffle<T>(IEnumerable<T> items)
    {
        if (s_Seed is not int seed)
        {
            return items;
        }
        T[] all = items.ToArray();
        new Random(seed).Shuffle(all);
        return all;
    }
}
