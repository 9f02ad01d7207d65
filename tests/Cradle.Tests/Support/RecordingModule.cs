/*
 * Implements the host's module interface in managed code, so tests can drive the host without a
 * native library. Calls are stored for later assertions, while the settable properties choose the
 * answers and can run code inside an update.
 */
using Cradle.Host;
using Cradle.Host.Abi;

namespace Cradle.Tests.Support;

/// <summary>A managed stand-in for a game module that records what the host called.</summary>
public sealed unsafe class RecordingModule : IGameModule
{
    public readonly record struct UpdateArgs(float Time, int Finger1, int Finger2, float X1, float Y1, float X2, float Y2, int Escape);

    public List<UpdateArgs> Updates { get; } = [];

    public int HandOvers { get; private set; }

    public Action? OnUpdate { get; set; }

    public string DebugText { get; set; } = "";

    /// <summary>
    /// When set, this is returned in place of the byte count actually written, so a test can make
    /// the two disagree.
    /// </summary>
    public int? DebugLengthOverride { get; set; }

    public Func<string, int> DownloadAnswer { get; set; } = _ => 0;

    public Func<string, int> DownloadStateAnswer { get; set; } = _ => 0;

    /// <summary>
    /// Holds download, state and file-error calls in order, each with its argument; updates and
    /// hand-overs are recorded separately.
    /// </summary>
    public List<string> Calls { get; } = [];

    public void SetSystemInfo(ReadOnlySpan<nint> entries) => HandOvers++;

    public void Update(float fTime, int nFingerID1, int nFingerID2, float fX1, float fY1, float fX2, float fY2, int bEscape)
    {
        // Recorded before the callback, which therefore finds the current frame last in Updates.
        Updates.Add(new UpdateArgs(fTime, nFingerID1, nFingerID2, fX1, fY1, fX2, fY2, bEscape));
        OnUpdate?.Invoke();
    }

    public int GetDebugString(byte* byteString)
    {
        // The caller's buffer must hold DebugStringSize bytes. Longer text throws instead of
        // running past it, and no terminator is added.
        int n = System.Text.Encoding.UTF8.GetBytes(DebugText, new Span<byte>(byteString, Launcher.DebugStringSize));
        return DebugLengthOverride ?? n;
    }

    public int Download(string str)
    {
        Calls.Add("Download " + str);
        return DownloadAnswer(str);
    }

    public int DownloadState(string str)
    {
        Calls.Add("DownloadState " + str);
        return DownloadStateAnswer(str);
    }

    public void FixFileError(string str) => Calls.Add("FixFileError " + str);
}
