/*
 * Wraps another IGameModule and forwards each call to it, writing a begin event with the arguments
 * before the call and an end or failed event after it. The events go to the buffer in
 * DebugHook.Trace, which the callback entries also write to, so callbacks made during a call land
 * between its two events. Update also moves the frame counter and the buffer on. When there is no
 * buffer, or the filter rejects the call, the recording is skipped and the call still goes
 * through.
 */
using Cradle.Host.Debugging.Trace;

namespace Cradle.Host.Debugging;

/// <summary>
/// Stands between the host and the module while a debugging tool is on: counts the module's frames and
/// its call depth for <see cref="DebugHook"/>, records every export call with its arguments and answers,
/// and checks the debug text in strict mode. Calls pass through unchanged.
/// </summary>
public sealed unsafe class DebugModule(IGameModule inner) : IGameModule
{
    public IGameModule Inner => inner;

    public void SetSystemInfo(ReadOnlySpan<nint> entries)
    {
        // Only the number of entries is recorded, not the pointers themselves.
        TraceBuffer? b = Begin(HostCall.SetSystemInfo);
        b?.VarU((ulong)entries.Length);
        DebugHook.Trace?.Commit();
        try
        {
            inner.SetSystemInfo(entries);
        }
        catch (Exception e)
        {
            Failed(HostCall.SetSystemInfo, e);
            throw;
        }
        End(HostCall.SetSystemInfo);
        DebugHook.Trace?.Commit();
    }

    public void Update(float fTime, int nFingerID1, int nFingerID2, float fX1, float fY1, float fX2, float fY2, int bEscape)
    {
        // Platform counts this call already: at most 1 means no module call encloses it.
        if (Platform.Depth <= 1)
        {
            // This must come before Begin: EndFrame may put another buffer in DebugHook.Trace, and
            // the Update event belongs to the new frame. A nested Update, at depth 2 say, keeps
            // the current frame number and buffer.
            DebugHook.Frame++;
            DebugHook.EndFrame();
        }
        TraceBuffer? b = Begin(HostCall.Update);
        if (b != null)
        {
            // Floats are stored as their bit patterns, so the exact value is kept, including
            // negative zero and NaN.
            b.Raw32(BitConverter.SingleToUInt32Bits(fTime));
            b.Raw32((uint)nFingerID1);
            b.Raw32((uint)nFingerID2);
            b.Raw32(BitConverter.SingleToUInt32Bits(fX1));
            b.Raw32(BitConverter.SingleToUInt32Bits(fY1));
            b.Raw32(BitConverter.SingleToUInt32Bits(fX2));
            b.Raw32(BitConverter.SingleToUInt32Bits(fY2));
            b.Raw32((uint)bEscape);
        }
        DebugHook.Trace?.Commit();
        try
        {
            inner.Update(fTime, nFingerID1, nFingerID2, fX1, fY1, fX2, fY2, bEscape);
        }
        catch (Exception e)
        {
            Failed(HostCall.Update, e);
            throw;
        }
        // End looks the buffer up again instead of reusing b, because a callback during the call
        // may have stopped the recording and set DebugHook.Trace to null.
        End(HostCall.Update);
        DebugHook.Trace?.Commit();
    }

    public int GetDebugString(byte* byteString)
    {
        Begin(HostCall.GetDebugString);
        int n;
        DebugHook.Trace?.Commit();
        try
        {
            n = inner.GetDebugString(byteString);
        }
        catch (Exception e)
        {
            Failed(HostCall.GetDebugString, e);
            throw;
        }
        DebugHook.Strict?.DebugString(byteString, n);
        if (End(HostCall.GetDebugString) is TraceBuffer b)
        {
            b.VarS(n);
            // A count of -1, or one above DebugStringSize, is recorded alone; the text is read
            // only when its length lies within the buffer size.
            if (n >= 0 && n <= Launcher.DebugStringSize)
            {
                b.Bytes(new ReadOnlySpan<byte>(byteString, n));
            }
            b.Commit();
        }
        return n;
    }

    public int Download(string str) => Ask(HostCall.Download, str);

    public int DownloadState(string str) => Ask(HostCall.DownloadState, str);

    public void FixFileError(string str)
    {
        Begin(HostCall.FixFileError)?.Text(str);
        DebugHook.Trace?.Commit();
        try
        {
            inner.FixFileError(str);
        }
        catch (Exception e)
        {
            Failed(HostCall.FixFileError, e);
            throw;
        }
        End(HostCall.FixFileError);
        DebugHook.Trace?.Commit();
    }

    /// <summary>
    /// Any kind but Download goes to DownloadState, so a further kind would need its own branch
    /// here.
    /// </summary>
    private int Ask(HostCall kind, string str)
    {
        Begin(kind)?.Text(str);
        int n;
        DebugHook.Trace?.Commit();
        try
        {
            n = kind == HostCall.Download ? inner.Download(str) : inner.DownloadState(str);
        }
        catch (Exception e)
        {
            Failed(kind, e);
            throw;
        }
        End(kind)?.VarS(n);
        DebugHook.Trace?.Commit();
        return n;
    }

    private static TraceBuffer? Begin(HostCall kind) => Record(TraceEventType.HostBegin, kind);

    private static TraceBuffer? End(HostCall kind) => Record(TraceEventType.HostEnd, kind);

    /// <summary>
    /// Writes the event type, then the call kind, and returns the buffer for the payload, or null
    /// when nothing may be written. With no filter the test compares null with false, which does
    /// not match, so the call is recorded.
    /// </summary>
    private static TraceBuffer? Record(TraceEventType type, HostCall kind)
    {
        if (DebugHook.Trace is not TraceBuffer b || DebugHook.Filter?.Export(kind) == false)
        {
            return null;
        }
        b.Byte((byte)type);
        b.Byte((byte)kind);
        return b;
    }

    /// <summary>
    /// Takes the place of the end event; the callers then rethrow. A message of 2500 characters is
    /// cut to its first 2000.
    /// </summary>
    private static void Failed(HostCall kind, Exception e)
    {
        if (Record(TraceEventType.HostFailed, kind) is TraceBuffer b)
        {
            string text = e.Message;
            b.Text(text.Length > 2000 ? text[..2000] : text);
            b.Commit();
        }
    }
}
