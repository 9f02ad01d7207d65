// The engine and host keep process-wide state (as the system they model does), so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
