/*
 * Wraps one IGameModule and brackets each forwarded call between ModuleWatch.Enter, given the
 * HostCall value of that export, and ModuleWatch.Exit. Arguments and results pass through
 * unchanged, and the wrapper holds nothing but the inner module. Exit takes no argument, so every
 * Enter needs its own Exit.
 */
using Cradle.Host.Debugging;

namespace Cradle.Host;

/// <summary>Tells <see cref="ModuleWatch"/> about every export call on its way to the module.</summary>
public sealed unsafe class WatchedModule(IGameModule inner) : IGameModule
{
    /// <summary>
    /// Calls made directly through this property are not reported to ModuleWatch.
    /// </summary>
    public IGameModule Inner => inner;

    public void SetSystemInfo(ReadOnlySpan<nint> entries)
    {
        // Enter stands before the try: if it throws, neither the module call nor Exit runs.
        ModuleWatch.Enter(HostCall.SetSystemInfo);
        try
        {
            inner.SetSystemInfo(entries);
        }
        finally
        {
            // Runs even when the module call throws; the exception then continues to the caller.
            ModuleWatch.Exit();
        }
    }

    public void Update(float fTime, int nFingerID1, int nFingerID2, float fX1, float fY1, float fX2, float fY2, int bEscape)
    {
        ModuleWatch.Enter(HostCall.Update);
        try
        {
            inner.Update(fTime, nFingerID1, nFingerID2, fX1, fY1, fX2, fY2, bEscape);
        }
        finally
        {
            ModuleWatch.Exit();
        }
    }

    public int GetDebugString(byte* byteString)
    {
        ModuleWatch.Enter(HostCall.GetDebugString);
        try
        {
            // The result is computed before the finally block runs, so Exit still follows the
            // completed call.
            return inner.GetDebugString(byteString);
        }
        finally
        {
            ModuleWatch.Exit();
        }
    }

    public int Download(string str)
    {
        ModuleWatch.Enter(HostCall.Download);
        try
        {
            return inner.Download(str);
        }
        finally
        {
            ModuleWatch.Exit();
        }
    }

    public int DownloadState(string str)
    {
        ModuleWatch.Enter(HostCall.DownloadState);
        try
        {
            return inner.DownloadState(str);
        }
        finally
        {
            ModuleWatch.Exit();
        }
    }

    public void FixFileError(string str)
    {
        ModuleWatch.Enter(HostCall.FixFileError);
        try
        {
            inner.FixFileError(str);
        }
        finally
        {
            ModuleWatch.Exit();
        }
    }
}
