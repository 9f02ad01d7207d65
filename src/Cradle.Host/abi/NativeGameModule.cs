using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Cradle.Engine;
using Cradle.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace Cradle.Host.Abi;

/// <summary>
/// The module as a native library, loaded at the first call of any export; each export is looked up at its
/// own first call and the address kept. The library is unloaded only when a
/// reload replaces the build (<see cref="Free"/>).
/// </summary>
public sealed unsafe class NativeGameModule(string? path) : IGameModule
{
    public const string LibraryName = "gamedll";

    private static readonly ILogger s_Log = EngineLog.For("Module");

    private nint m_Library;
    private string m_Loaded = path ?? LibraryName;
    private delegate* unmanaged[Cdecl]<float, int, int, float, float, float, float, int, void> m_Update;
    private delegate* unmanaged[Cdecl]<byte*, int> m_GetDebugString;
    private delegate* unmanaged[Cdecl]<byte*, int> m_Download;
    private delegate* unmanaged[Cdecl]<byte*, int> m_DownloadState;
    private delegate* unmanaged[Cdecl]<byte*, void> m_FixFileError;
    private nint m_SetSystemInfo;

    /// <summary>The file the module was loaded from, once loaded; until then what will be tried.</summary>
    public string File => m_Loaded;

    /// <summary>The file names tried, in order, when no path is given.</summary>
    public static string[] PlatformFileNames =>
        OperatingSystem.IsWindows() ? ["gamedll.dll"] :
        OperatingSystem.IsMacOS() ? ["libgamedll.dylib"] :
        ["libgamedll.so"];

    /// <summary>
    /// Releases the library and forgets every export; a later call loads it again. Only for a build that is
    /// being replaced: the module must not be running and must hold no host call.
    /// </summary>
    public void Free()
    {
        if (m_Library != 0)
        {
            NativeLibrary.Free(m_Library);
            m_Library = 0;
        }
        m_Update = null;
        m_GetDebugString = null;
        m_Download = null;
        m_DownloadState = null;
        m_FixFileError = null;
        m_SetSystemInfo = 0;
    }

    /// <summary>The six exports every module must have.</summary>
    public static readonly string[] ExportNames =
        ["GameDll_SetSystemInfo", "GameDll_Update", "GameDll_GetDebugString", "GameDll_Download", "GameDll_DownloadState", "GameDll_FixFileError"];

    /// <summary>
    /// Loads the library and looks every export up now, so that a module that cannot run is refused before
    /// anything starts. Throws <see cref="GameModuleLoadException"/> with the loader's own reason.
    /// </summary>
    public void Bind()
    {
        try
        {
            Library();
        }
        catch (DllNotFoundException e)
        {
            throw new GameModuleLoadException(e.Message, e);
        }
        string[] missing = ExportNames.Where(n => !NativeLibrary.TryGetExport(m_Library, n, out _)).ToArray();
        if (missing.Length > 0)
        {
            throw new GameModuleLoadException($"The game module '{m_Loaded}' lacks the export{(missing.Length > 1 ? "s" : "")} {string.Join(", ", missing)}.");
        }
    }

    public void SetSystemInfo(ReadOnlySpan<nint> entries)
    {
        if (entries.Length != CallbackTable.Count)
        {
            throw new ArgumentException($"The table has {CallbackTable.Count} entries, not {entries.Length}.");
        }
        if (m_SetSystemInfo == 0)
        {
            m_SetSystemInfo = Export("GameDll_SetSystemInfo");
            FlightRecord.PublishModule(m_Loaded);
        }
        NativeTable.CallSetSystemInfo(m_SetSystemInfo, entries);
    }

    public void Update(float fTime, int nFingerID1, int nFingerID2, float fX1, float fY1, float fX2, float fY2, int bEscape)
    {
        if (m_Update == null)
        {
            m_Update = (delegate* unmanaged[Cdecl]<float, int, int, float, float, float, float, int, void>)Export("GameDll_Update");
        }
        m_Update(fTime, nFingerID1, nFingerID2, fX1, fY1, fX2, fY2, bEscape);
    }

    public int GetDebugString(byte* byteString)
    {
        if (m_GetDebugString == null)
        {
            m_GetDebugString = (delegate* unmanaged[Cdecl]<byte*, int>)Export("GameDll_GetDebugString");
        }
        return m_GetDebugString(byteString);
    }

    public int Download(string str)
    {
        if (m_Download == null)
        {
            m_Download = (delegate* unmanaged[Cdecl]<byte*, int>)Export("GameDll_Download");
        }
        return CallWithString(m_Download, str);
    }

    public int DownloadState(string str)
    {
        if (m_DownloadState == null)
        {
            m_DownloadState = (delegate* unmanaged[Cdecl]<byte*, int>)Export("GameDll_DownloadState");
        }
        return CallWithString(m_DownloadState, str);
    }

    public void FixFileError(string str)
    {
        if (m_FixFileError == null)
        {
            m_FixFileError = (delegate* unmanaged[Cdecl]<byte*, void>)Export("GameDll_FixFileError");
        }
        int max = Encoding.UTF8.GetMaxByteCount(str.Length) + 1;
        Span<byte> buf = max <= 512 ? stackalloc byte[max] : new byte[max];
        int n = Encoding.UTF8.GetBytes(str, buf);
        buf[n] = 0;
        fixed (byte* p = buf)
        {
            m_FixFileError(p);
        }
    }

    private static int CallWithString(delegate* unmanaged[Cdecl]<byte*, int> fn, string str)
    {
        int max = Encoding.UTF8.GetMaxByteCount(str.Length) + 1;
        Span<byte> buf = max <= 512 ? stackalloc byte[max] : new byte[max];
        int n = Encoding.UTF8.GetBytes(str, buf);
        buf[n] = 0;
        fixed (byte* p = buf)
        {
            return fn(p);
        }
    }

    private nint Export(string name)
    {
        nint lib = Library();
        if (!NativeLibrary.TryGetExport(lib, name, out nint address))
        {
            throw new EntryPointNotFoundException($"The game module '{m_Loaded}' has no export '{name}'.");
        }
        s_Log.LogTrace("Export {Name} of the game module at 0x{Address:x}", name, address);
        return address;
    }

    // NativeLibrary.Load's message carries the loader's reason ("invalid ELF header", a missing dependency).
    private static nint Load(string file)
    {
        try
        {
            return NativeLibrary.Load(file);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            throw new DllNotFoundException($"The game module '{file}' could not be loaded: {LoaderReason(e.Message, file)}", e);
        }
    }

    /// <summary>The loader's own words from .NET's longer message: the last line that names the file, else the message.</summary>
    internal static string LoaderReason(string message, string file)
    {
        string[] lines = message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string? named = lines.LastOrDefault(l => l.StartsWith(file + ":", StringComparison.Ordinal));
        return named != null ? named[(file.Length + 1)..].Trim() : message.Trim();
    }

    private nint Library()
    {
        if (m_Library != 0)
        {
            return m_Library;
        }
        m_Library = FindLibrary();
        s_Log.LogDebug("Game module loaded from {Path}", m_Loaded);
        return m_Library;
    }

    private nint FindLibrary()
    {
        if (path != null)
        {
            m_Library = Load(path);
            m_Loaded = path;
            return m_Library;
        }
        foreach (string file in PlatformFileNames)
        {
            string beside = Path.Combine(AppContext.BaseDirectory, file);
            if (System.IO.File.Exists(beside))
            {
                // A file that is there but does not load is reported, not passed over.
                m_Library = Load(beside);
                m_Loaded = beside;
                return m_Library;
            }
        }
        if (NativeLibrary.TryLoad(LibraryName, Assembly.GetExecutingAssembly(), DllImportSearchPath.SafeDirectories, out m_Library))
        {
            return m_Library;
        }
        throw new DllNotFoundException(
            $"The game module '{LibraryName}' could not be loaded (tried {string.Join(", ", PlatformFileNames)} beside {AppContext.BaseDirectory} and the system's library path).");
    }
}
