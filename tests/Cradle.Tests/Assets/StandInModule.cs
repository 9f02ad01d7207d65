using Cradle.Host;
using Cradle.Host.Abi;

namespace Cradle.Tests.Assets;

/// <summary>A game module whose download exports answer from tables and record every call.</summary>
public sealed unsafe class StandInModule : IGameModule
{
    /// <summary>Answer of GameDll_Download by name; 0 when absent.</summary>
    public Dictionary<string, int> Download { get; } = [];

    /// <summary>Answer of GameDll_DownloadState by name; 2 (still running) when absent.</summary>
    public Dictionary<string, int> State { get; } = [];

    public List<string> Calls { get; } = [];

    /// <summary>What the module does in GameDll_Update (its callbacks).</summary>
    public Action? OnUpdate { get; set; }

    /// <summary>When set, GameDll_FixFileError fails with this (as a module lacking the export does).</summary>
    public Exception? FixFileErrorFails { get; set; }

    /// <summary>Runs inside GameDll_DownloadState, as a module's own callbacks would.</summary>
    public Action<string>? DuringDownloadState { get; set; }

    public void SetSystemInfo(ReadOnlySpan<nint> entries)
    {
    }

    public void Update(float fTime, int nFingerID1, int nFingerID2, float fX1, float fY1, float fX2, float fY2, int bEscape) => OnUpdate?.Invoke();

    public int GetDebugString(byte* byteString) => 0;

    int IGameModule.Download(string str)
    {
        Calls.Add("Download " + str);
        return Download.GetValueOrDefault(str);
    }

    public int DownloadState(string str)
    {
        Calls.Add("DownloadState " + str);
        DuringDownloadState?.Invoke(str);
        return State.GetValueOrDefault(str, 2);
    }

    public void FixFileError(string str)
    {
        Calls.Add("FixFileError " + str);
        if (FixFileErrorFails != null)
        {
            throw FixFileErrorFails;
        }
    }
}
