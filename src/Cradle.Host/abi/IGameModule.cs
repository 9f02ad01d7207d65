namespace Cradle.Host.Abi;

/// <summary>
/// The six exports of a game module. <see cref="NativeGameModule"/> is the real one; tests and replays put
/// a stand-in in <see cref="Platform.Module"/>. Strings are passed decoded; the native side encodes them.
/// </summary>
public unsafe interface IGameModule
{
    /// <summary>Hands over the 73 entries in table order.</summary>
    void SetSystemInfo(ReadOnlySpan<nint> entries);

    void Update(float fTime, int nFingerID1, int nFingerID2, float fX1, float fY1, float fX2, float fY2, int bEscape);

    /// <summary>Writes UTF-8 into the 10240-byte buffer and returns its length.</summary>
    int GetDebugString(byte* byteString);

    int Download(string str);

    int DownloadState(string str);

    void FixFileError(string str);
}
