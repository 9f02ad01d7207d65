// The engine and host keep process-wide state (as the system they model does), so tests run one at a time;
// CRADLE_TEST_SEED shuffles their order (see ShuffledOrder).
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
[assembly: Xunit.TestCaseOrderer(Cradle.Tests.Support.ShuffledOrder.Name, "Cradle.Tests")]
[assembly: Xunit.TestCollectionOrderer(Cradle.Tests.Support.ShuffledOrder.Name, "Cradle.Tests")]
