namespace Cradle.Host.Debugging.Trace;

/// <summary>The first byte of every record in a frame; the second is the export or the callback slot.</summary>
public enum TraceEventType : byte
{
    HostBegin = 0x01,
    HostEnd = 0x02,

    /// <summary>The export failed (the module could not be loaded, an export is missing); a message follows.</summary>
    HostFailed = 0x03,

    CallbackBegin = 0x10,
    CallbackEnd = 0x11,

    /// <summary>The host's implementation of the callback threw; the frame step fails as it did when recorded.</summary>
    CallbackFailed = 0x12,

    /// <summary>
    /// The recorded run crashed here (code: the signal); the last record of the last frame, after the calls then
    /// in progress, whose ends are missing. A flag byte and a run with the crash note follow.
    /// </summary>
    CrashPoint = 0x20,
}
