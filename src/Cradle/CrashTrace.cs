/*
 * Rewrites a trace file after a crash so that it ends properly. It copies the header, collects the
 * frames that can still be read, and writes them to a temporary file with an end mark and a crash
 * note. That file then replaces the trace, which stays as it was until the move.
 */
using System.IO.Compression;
using System.Text;
using Cradle.Engine;
using Cradle.Engine.Logging;
using Cradle.Host.Abi;
using Cradle.Host.Debugging;
using Cradle.Host.Debugging.Trace;
using Microsoft.Extensions.Logging;

namespace Cradle;

/// <summary>
/// Finishes the trace of a run whose module crashed: the frames the child wrote, the end mark, and a note
/// of the crash after it, which a replay reports when it gets there.
/// </summary>
internal static class CrashTrace
{
    private static readonly ILogger s_Log = EngineLog.For("Supervisor");

    public static void Finish(string path, long frame, string call, string? callback, string signal)
    {
        var chunks = new List<byte[]>();
        byte[] header = new byte[TraceFile.HeaderSize];
        try
        {
            using (var f = File.OpenRead(path))
            {
                // The header lies uncompressed ahead of the Brotli data and is carried over byte
                // for byte. A file shorter than the header throws EndOfStreamException, an
                // IOException, and ends in the error log below.
                f.ReadExactly(header);
            }
            using var reader = new TraceReader(path);
            var next = new TraceFrame();
            try
            {
                while (reader.Next(next))
                {
                    // Copied because the same TraceFrame is handed to the next read.
                    chunks.Add(next.Data.ToArray());
                }
            }
            catch (InvalidDataException)
            {
                // The last block was cut mid-write; the frames before it stand.
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            s_Log.LogError("The trace {Path} could not be finished after the crash: {Message}", path, e.Message);
            return;
        }
        string note = $"{signal} in {call}{(callback != null ? $", callback {callback}" : "")}, frame {frame}";
        string temp = path + ".crash";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            file.Write(header);
            // Declared after the file and therefore disposed before it, which flushes the last
            // compressed bytes while the file is still open. The move has to wait until both are
            // closed.
            using var brotli = new BrotliStream(file, new BrotliCompressionOptions { Quality = 0 }, leaveOpen: true);
            foreach (byte[] c in chunks)
            {
                WriteLength(brotli, c.Length);
                brotli.Write(c);
            }
            // A length of 0 is the end mark; the note follows it in the same form as a frame,
            // length first.
            WriteLength(brotli, 0);
            byte[] text = Encoding.UTF8.GetBytes(note);
            WriteLength(brotli, text.Length);
            brotli.Write(text);
        }
        File.Move(temp, path, overwrite: true);
        s_Log.LogInformation("Trace {Path} kept with {Frames} frames, up to the crash", path, chunks.Count);
    }

    /// <summary>
    /// Writes seven bits per byte, lowest first, with the high bit set while more follow: 300
    /// becomes 0xAC 0x02, and 0 is a single zero byte.
    /// </summary>
    private static void WriteLength(Stream s, int n)
    {
        uint v = (uint)n;
        while (v >= 0x80)
        {
            s.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        s.WriteByte((byte)v);
    }
}
