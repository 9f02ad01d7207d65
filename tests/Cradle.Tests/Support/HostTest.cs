using Cradle.Engine;
using Cradle.Host;

namespace Cradle.Tests.Support;

/// <summary>
/// Base of every test that touches process-wide state: each case starts, and leaves, with the host and the
/// engine as at start-up, so no result depends on which test ran before.
/// </summary>
public abstract class HostTest : IDisposable
{
    protected HostTest() => Fresh();

    public void Dispose()
    {
        try
        {
            Cleanup();
        }
        finally
        {
            Fresh();
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>What a test class undoes itself (files, settings it swapped) before the state is reset.</summary>
    protected virtual void Cleanup()
    {
    }

    private static void Fresh()
    {
        HostState.ResetAll();
        EngineState.ResetAll();
    }
}
