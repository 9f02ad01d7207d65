namespace Cradle.Host.Abi;

/// <summary>The module's six exports, as the trace numbers them.</summary>
public enum HostCall : byte
{
    SetSystemInfo,
    Update,
    GetDebugString,
    Download,
    DownloadState,
    FixFileError,
}
