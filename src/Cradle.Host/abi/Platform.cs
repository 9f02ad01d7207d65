namespace Cradle.Host.Abi;

/// <summary>
/// The binding of the game module's six exports. Every call goes to <see cref="Module"/> (the native library
/// unless a stand-in was put there). A failure parked by a callback entry belongs to the outermost call into
/// the module in progress: it is rethrown when that call returns, never by a call nested inside a callback
/// (the host operation that made the nested call would be cut off half done).
/// </summary>
public static unsafe class Platform
{
    private static IGameModule? s_Module;
    private static int s_Depth;

    /// <summary>File given on the command line; null searches for the platform's file name of 'gamedll'.</summary>
    public static string? ModulePath { get; set; }

    /// <summary>The module; made at first use from <see cref="ModulePath"/>.</summary>
    public static IGameModule Module
    {
        get => s_Module ??= new NativeGameModule(ModulePath);
        set => s_Module = value;
    }

    /// <summary>Calls into the module now in progress, nested ones included.</summary>
    public static int Depth => s_Depth;

    public static void GameDll_SetSystemInfo(ReadOnlySpan<nint> entries)
    {
        Enter();
        try
        {
            Module.SetSystemInfo(entries);
        }
        finally
        {
            s_Depth--;
        }
        Returned();
    }

    public static void GameDll_Update(float fTime, int nFingerID1, int nFingerID2, float fX1, float fY1, float fX2, float fY2, int bEscape)
    {
        Enter();
        try
        {
            Module.Update(fTime, nFingerID1, nFingerID2, fX1, fY1, fX2, fY2, bEscape);
        }
        finally
        {
            s_Depth--;
        }
        Returned();
    }

    public static int GameDll_GetDebugString(byte* byteString)
    {
        Enter();
        int n;
        try
        {
            n = Module.GetDebugString(byteString);
        }
        finally
        {
            s_Depth--;
        }
        Returned();
        return n;
    }

    public static int GameDll_Download(string str)
    {
        Enter();
        int n;
        try
        {
            n = Module.Download(str);
        }
        finally
        {
            s_Depth--;
        }
        Returned();
        return n;
    }

    public static int GameDll_DownloadState(string str)
    {
        Enter();
        int n;
        try
        {
            n = Module.DownloadState(str);
        }
        finally
        {
            s_Depth--;
        }
        Returned();
        return n;
    }

    public static void GameDll_FixFileError(string str)
    {
        Enter();
        try
        {
            Module.FixFileError(str);
        }
        finally
        {
            s_Depth--;
        }
        Returned();
    }

    /// <summary>Back to no module and no call in progress; the module path (a setting) stays.</summary>
    internal static void Reset()
    {
        s_Module = null;
        s_Depth = 0;
    }

    private static void Enter()
    {
        if (s_Depth++ == 0)
        {
            ModuleThread.Claim();
        }
    }

    private static void Returned()
    {
        if (s_Depth == 0)
        {
            CallbackFault.Rethrow();
        }
    }
}
