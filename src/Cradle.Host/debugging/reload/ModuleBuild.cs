using System.Runtime.InteropServices;

namespace Cradle.Host.Debugging.Reload;

/// <summary>
/// One build of the module, loaded from a private copy under a name never used before: the system loader
/// cannot hand back an older image of the same file, and the linker may overwrite the original while
/// this copy runs. The copy sits beside the original, so a module that finds its data next to its own
/// file still does. Disposing frees the library and deletes the copy.
/// </summary>
public sealed class ModuleBuild : IDisposable
{
    public static readonly string[] Exports =
    [
        "GameDll_SetSystemInfo", "GameDll_Update", "GameDll_GetDebugString",
        "GameDll_Download", "GameDll_DownloadState", "GameDll_FixFileError",
    ];

    private static int s_Count;
    private nint m_Handle;

    private ModuleBuild(string copy, nint handle, bool[] has)
    {
        CopyPath = copy;
        m_Handle = handle;
        HasExport = has;
        Module = new NativeGameModule(copy);
    }

    public NativeGameModule Module { get; }

    public string CopyPath { get; }

    /// <summary>Which of <see cref="Exports"/> the build has.</summary>
    public bool[] HasExport { get; }

    /// <summary>
    /// Copies <paramref name="file"/> beside <paramref name="beside"/> and loads the copy. Refused, with the
    /// loader's reason, when it does not load or lacks an export that <paramref name="required"/> marks.
    /// </summary>
    public static ModuleBuild Load(string file, string beside, bool[]? required)
    {
        string copy = Path.Combine(Path.GetDirectoryName(beside)!,
            $".cradle-reload-{Environment.ProcessId}-{Interlocked.Increment(ref s_Count)}-{Path.GetFileName(beside)}");
        try
        {
            File.Copy(file, copy, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReloadRefusedException($"'{file}' could not be copied: {e.Message}");
        }
        nint handle;
        try
        {
            handle = NativeLibrary.Load(copy);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            Delete(copy);
            throw new ReloadRefusedException($"'{file}' does not load: {e.Message}");
        }
        var has = new bool[Exports.Length];
        var missing = new List<string>();
        for (int i = 0; i < Exports.Length; i++)
        {
            has[i] = NativeLibrary.TryGetExport(handle, Exports[i], out _);
            // The table hand-over and the frame are needed by every build; the others as the running build had them.
            bool needed = i < 2 || (required != null && required[i]);
            if (!has[i] && needed)
            {
                missing.Add(Exports[i]);
            }
        }
        if (missing.Count > 0)
        {
            NativeLibrary.Free(handle);
            Delete(copy);
            throw new ReloadRefusedException($"'{file}' has no export {string.Join(", ", missing)}");
        }
        return new ModuleBuild(copy, handle, has);
    }

    public void Dispose()
    {
        Module.Free();
        if (m_Handle != 0)
        {
            NativeLibrary.Free(m_Handle);
            m_Handle = 0;
        }
        Delete(CopyPath);
    }

    private static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A copy left behind (a library still mapped elsewhere) is only a stray file.
        }
    }
}
