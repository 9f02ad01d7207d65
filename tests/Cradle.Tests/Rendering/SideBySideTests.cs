using Cradle.Engine.Rendering;
using Xunit;

namespace Cradle.Tests.Rendering;

public sealed class SideBySideTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 3)]
    [InlineData(257, 7)]
    public void Every_index_runs_once_range_after_range(int count, int helpers)
    {
        var work = new SideBySide(helpers);
        var hits = new int[count];
        for (int round = 1; round <= 200; round++)
        {
            work.For(count, i => Interlocked.Increment(ref hits[i]));
            Assert.All(hits, h => Assert.Equal(round, h));
        }
    }

    [Fact]
    public void A_busy_pool_leaves_the_work_to_the_caller()
    {
        // Every pool thread held and more work queued ahead: the helpers cannot start before the range would
        // have to wait for them, and it is done all the same (a liveness guard, not a timing).
        var release = new ManualResetEventSlim();
        for (int i = 0; i < Environment.ProcessorCount * 4; i++)
        {
            ThreadPool.UnsafeQueueUserWorkItem(_ => release.Wait(), null);
        }
        int sum = 0;
        var caller = new Thread(() => new SideBySide(7).For(100, i => Interlocked.Add(ref sum, i)));
        try
        {
            caller.Start();
            Assert.True(caller.Join(TimeSpan.FromSeconds(60)), "the range waited for the pool");
            Assert.Equal(4950, sum);
        }
        finally
        {
            release.Set();
        }
    }

    [Fact]
    public void A_throwing_item_is_thrown_on_the_caller_after_the_rest_ran()
    {
        var work = new SideBySide(3);
        int ran = 0;
        var e = Assert.Throws<AggregateException>(() => work.For(50, i =>
        {
            if (i == 10)
            {
                throw new InvalidOperationException("item 10");
            }
            Interlocked.Increment(ref ran);
        }));
        Assert.Equal("item 10", e.InnerException!.Message);
        Assert.Equal(49, ran);
        // The next range runs normally.
        int next = 0;
        work.For(5, _ => Interlocked.Increment(ref next));
        Assert.Equal(5, next);
    }
}
