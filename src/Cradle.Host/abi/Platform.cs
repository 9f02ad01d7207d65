namespace Cradle.Host.Abi;

/// <summary>
/// The binding of the game module's six exports. Every call goes to <see cref="Module"/> (the native library
/// unless a stand-in was put there) and, once the module returns, rethrows any failure parked by a callback
/// entry during the call.
/// </summary>
public static unsafe class Platform
{
    private static IGameModule? s_Module;

    /// <summary>File given on the command line; null searches for the platform's file name of 'gamedll'.</summary>
    public static string? ModulePath { get; set; }

    /// <summary>The module; made at first use from <see cref="ModulePath"/>.</summary>
    public static IGameModule Module
    {
        get => s_Module ??= new NativeGameModule(ModulePath);
        set => s_Module = value;
    }

    public static void GameDll_SetSystemInfo(ReadOnlySpan<nint> entries)
    {
        Module.SetSystemInfo(entries);
        CallbackFault.Rethrow();
    }

    public static void GameDll_Update(float fTime, int nFingerID1, int nFingerID2, float fX1, float fY1, float fX2, float fY2, int bEscape)
    {
        Module.Update(fTime, nFingerID1, nFingerID2, fX1, fY1, fX2, fY2, bEscape);
        CallbackFault.Rethrow();
    }

    public static int GameDll_GetDebugString(byte* byteString)
    {
        int n = Module.GetDebugString(byteString);
        CallbackFault.Rethrow();
        return n;
    }

    public static int GameDll_Download(string str)
    {
        int n = Module.Download(str);
        CallbackFault.Rethrow();
        return n;
    }

    public static int GameDll_DownloadState(string str)
    {
        int n = Module.DownloadState(str);
        CallbackFault.Rethrow();
        return n;
    }

    public static void GameDll_FixFileError(string str)
    {
        Module.FixFileError(str);
        CallbackFault.Rethrow();
    }
}
