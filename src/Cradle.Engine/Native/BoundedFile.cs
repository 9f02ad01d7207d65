namespace Cradle.Engine.Native;

/// <summary>
/// Reads data files that may have arrived through downloads. Only regular files are opened: a device or a
/// FIFO under an asset's name would report no length and then hand out endless bytes or block the main
/// thread. Reads are bounded by what was read, not by the length the file system reports.
/// </summary>
public static unsafe class BoundedFile
{
    /// <summary>The whole file; throws <see cref="IOException"/> with the reason for anything else or anything larger than <paramref name="limit"/>.</summary>
    public static byte[] ReadAll(string path, long limit)
    {
        if (!IsRegular(path))
        {
            throw new IOException($"{path} is not a regular file");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        long reported = stream.Length;
        if (reported > limit)
        {
            throw new IOException($"file is {reported} bytes (limit {limit})");
        }
        // The reported length is a hint: the file may change between the check and the read.
        var data = new byte[reported];
        int got = 0;
        while (got < data.Length)
        {
            int n = stream.Read(data, got, data.Length - got);
            if (n == 0)
            {
                return data[..got];
            }
            got += n;
        }
        using var rest = new MemoryStream();
        Span<byte> chunk = stackalloc byte[4096];
        for (int n; (n = stream.Read(chunk)) > 0;)
        {
            if (got + rest.Length + n > limit)
            {
                throw new IOException($"file grows beyond {limit} bytes while read");
            }
            rest.Write(chunk[..n]);
        }
        return rest.Length == 0 ? data : [.. data, .. rest.ToArray()];
    }

    /// <summary>True for a regular file (symbolic links followed); false for devices, FIFOs, sockets and directories.</summary>
    public static bool IsRegular(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            byte* buffer = stackalloc byte[LibC.StatxSize];
            if (LibC.Statx(LibC.AtFdCwd, path, 0, LibC.StatxType, buffer) != 0)
            {
                return false;
            }
            ushort mode = *(ushort*)(buffer + LibC.StatxModeOffset);
            return (mode & LibC.TypeMask) == LibC.TypeRegular;
        }
        return File.Exists(path);
    }
}
