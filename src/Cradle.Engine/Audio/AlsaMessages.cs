using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cradle.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace Cradle.Engine.Audio;

/// <summary>
/// ALSA writes its own complaints straight to standard error ("ALSA lib pcm.c: … Unknown PCM"), past the
/// log level. Its error handler is pointed into the log instead, at debug level. Linux only; nothing when
/// the library is absent.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static readonly ILogger s_Log = EngineLog.For("ALSA");
    private static bool s_Installed;

    public static void Install()
    {
        if (s_Installed || !OperatingSystem.IsLinux())
        {
            return;
        }
        s_Installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint lib) || !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out nint set))
        {
            return;
        }
        ((delegate* unmanaged[Cdecl]<nint, int>)set)((nint)(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>)&Handler);
    }

    // The C handler is variadic; the format's arguments are not read, so the line is the format itself.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Handler(byte* file, int line, byte* function, int err, byte* format)
    {
        try
        {
            s_Log.LogDebug("{File}:{Line} {Function}: {Format} ({Error})", Marshal.PtrToStringUTF8((nint)file), line,
                Marshal.PtrToStringUTF8((nint)function), Marshal.PtrToStringUTF8((nint)format), err);
        }
        catch (Exception)
        {
            // Nothing may unwind into ALSA.
        }
    }
}
