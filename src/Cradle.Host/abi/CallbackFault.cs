using System.Runtime.ExceptionServices;

namespace Cradle.Host.Abi;

/// <summary>
/// Failures raised inside callback entries. An exception must never unwind through the module's native
/// frames (in .NET that ends the process), so the entry parks it here and returns a neutral value; the host
/// call that entered the module rethrows the first one when the module returns.
/// </summary>
public static class CallbackFault
{
    private static ExceptionDispatchInfo? s_First;
    private static int s_More;

    public static bool Pending => s_First != null;

    public static void Park(Exception e)
    {
        if (s_First == null)
        {
            s_First = ExceptionDispatchInfo.Capture(e);
        }
        else
        {
            s_More++;
        }
    }

    /// <summary>Throws the first parked failure, if any. Later ones of the same call are counted in its data.</summary>
    public static void Rethrow()
    {
        ExceptionDispatchInfo? first = s_First;
        if (first == null)
        {
            return;
        }
        s_First = null;
        if (s_More > 0)
        {
            first.SourceException.Data["Cradle.MoreCallbackFailures"] = s_More;
            s_More = 0;
        }
        first.Throw();
    }

    public static void Clear()
    {
        s_First = null;
        s_More = 0;
    }
}
