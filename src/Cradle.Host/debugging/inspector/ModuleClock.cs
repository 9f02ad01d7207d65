using System.Diagnostics;

namespace Cradle.Host.Debugging.Inspector;

/// <summary>
/// Stands between the host and the module while the inspector looks: times each GameDll_Update (the module's
/// frame, its callbacks included) into a ring of the last frames and starts a new frame of call counts.
/// Every call passes through unchanged.
/// </summary>
internal sealed unsafe class ModuleClock(CallCounter counter) : IGameModule
{
    /// <summary>Frames kept for the graph: ten seconds at 60 frames a second.</summary>
    public const int Kept = 600;

    private readonly float[] m_Ms = new float[Kept];

    /// <summary>The module as it was before the clock went around it.</summary>
    public IGameModule Inner { get; set; } = null!;

    /// <summary>GameDll_Update calls timed.</summary>
    public long Frames { get; private set; }

    public float LastMs => Frames == 0 ? 0 : m_Ms[(int)((Frames - 1) % Kept)];

    /// <summary>The kept times, oldest first.</summary>
    public float[] History()
    {
        int n = (int)Math.Min(Frames, Kept);
        var result = new float[n];
        for (int i = 0; i < n; i++)
        {
            result[i] = m_Ms[(int)((Frames - n + i) % Kept)];
        }
        return result;
    }

    public void SetSystemInfo(ReadOnlySpan<nint> entries) => Inner.SetSystemInfo(entries);

    public void Update(float fTime, int nFingerID1, int nFingerID2, float fX1, float fY1, float fX2, float fY2, int bEscape)
    {
        counter.NextFrame();
        long start = Stopwatch.GetTimestamp();
        try
        {
            Inner.Update(fTime, nFingerID1, nFingerID2, fX1, fY1, fX2, fY2, bEscape);
        }
        finally
        {
            m_Ms[(int)(Frames % Kept)] = (float)Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Frames++;
        }
    }

    public int GetDebugString(byte* byteString) => Inner.GetDebugString(byteString);

    public int Download(string str) => Inner.Download(str);

    public int DownloadState(string str) => Inner.DownloadState(str);

    public void FixFileError(string str) => Inner.FixFileError(str);
}
