using System.IO.Compression;
using System.Text;
using Cradle.Engine.Logging;
using Cradle.Engine;
using Microsoft.Extensions.Logging;

namespace Cradle.Host.Debugging.Trace;

/// <summary>
/// Finishes the trace of a run whose module crashed, in the supervising process: the frames the child wrote,
/// then those it had not yet written (from <see cref="PendingFrames"/>), the crashing frame last with a crash
/// point after the calls then in progress, the end mark, and the crash note.
/// </summary>
public static class CrashTrace
{
    private static readonly ILogger s_Log = EngineLog.For("Supervisor");

    /// <summary>What the supervisor knows of the crash.</summary>
    /// <param name="Call">The export in progress (GameDll_Update), or a phrase when none was.</param>
    /// <param name="Callback">The callback in progress as the runtime's last stack tells it, if any.</param>
    public sealed record Facts(int Signal, string SignalName, long Frame, string Call, string? Callback);

    /// <param name="Frames">Frames in the finished trace, start-up and the crashing one included.</param>
    /// <param name="CrashFrame">The crashing frame was kept, ending with its crash point.</param>
    /// <param name="Callback">The innermost callback in progress at the crash, from the trace or the facts.</param>
    public sealed record Result(int Frames, bool CrashFrame, string? Callback, string Note);

    /// <summary>Rewrites <paramref name="path"/> in place; null (with one error) when it could not be read.</summary>
    public static Result? Finish(string path, string? pendingPath, Facts facts)
    {
        var chunks = new List<byte[]>();
        byte[] header = new byte[TraceFile.HeaderSize];
        try
        {
            using (var f = File.OpenRead(path))
            {
                f.ReadExactly(header);
            }
            using var reader = new TraceReader(path);
            var next = new TraceFrame();
            try
            {
                while (reader.Next(next))
                {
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
            return null;
        }
        List<PendingFrames.Frame> pending = [];
        if (pendingPath != null)
        {
            try
            {
                pending = PendingFrames.Read(pendingPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s_Log.LogError("The frames not yet written could not be read: {Message}", e.Message);
            }
        }
        var recovered = Recover(chunks.Count, pending, out byte[]? crashing, out bool cut);
        chunks.AddRange(recovered);
        string? callback = facts.Callback;
        var check = new TraceFrame();
        if (crashing != null && TryParse(check, crashing))
        {
            callback = check.OpenCalls().LastOrDefault(c => !c.StartsWith("GameDll_", StringComparison.Ordinal)) ?? callback;
        }
        else
        {
            crashing = null;
        }
        string note = $"{facts.SignalName} in {facts.Call}{(callback != null ? $", callback {callback}" : "")}, frame {facts.Frame}"
            + (cut ? "; the frame outgrew the shared region, its later records were lost" : "");
        if (crashing != null)
        {
            chunks.Add(WithCrashPoint(crashing, facts.Signal, cut, note));
        }
        string temp = path + ".crash";
        try
        {
            Write(temp, header, chunks, note);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The trace as the child left it still reads up to its last whole frame.
            File.Delete(temp);
            s_Log.LogError("The trace {Path} could not be finished after the crash: {Message}", path, e.Message);
            return null;
        }
        s_Log.LogInformation("Trace {Path} kept with {Frames} frames, {Upto} the crash", path, chunks.Count,
            crashing != null ? "up to and including the frame of" : "up to");
        return new Result(chunks.Count, crashing != null, callback, note);
    }

    /// <summary>
    /// The pending frames that follow the <paramref name="written"/> chunks of the file, in order: whole
    /// frames handed to the writer, and the crashing one (the first not whole) in <paramref name="crashing"/>.
    /// A gap in the sequence or a damaged frame ends what can be kept, without a crashing frame.
    /// </summary>
    internal static List<byte[]> Recover(long written, IReadOnlyList<PendingFrames.Frame> pending, out byte[]? crashing, out bool cut)
    {
        var whole = new List<byte[]>();
        crashing = null;
        cut = false;
        long next = written;
        var check = new TraceFrame();
        foreach (PendingFrames.Frame p in pending.OrderBy(p => p.Sequence))
        {
            if (p.Sequence < next)
            {
                continue;
            }
            if (p.Sequence > next)
            {
                break;
            }
            next++;
            if (p.State == PendingFrames.SlotState.HandedOver && !p.Overflowed)
            {
                if (!TryParse(check, p.Data) || check.OpenCalls().Count > 0)
                {
                    break;
                }
                whole.Add(p.Data);
                continue;
            }
            crashing = p.Data;
            cut = p.Overflowed;
            break;
        }
        return whole;
    }

    private static bool TryParse(TraceFrame frame, byte[] data)
    {
        try
        {
            data.CopyTo(frame.Prepare(data.Length));
            frame.Parse();
            return frame.CrashPoint < 0;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    private static byte[] WithCrashPoint(byte[] frame, int signal, bool cut, string note)
    {
        var b = new TraceBuffer(frame.Length + note.Length * 3 + 16);
        b.Bytes(frame);
        b.Byte((byte)TraceEventType.CrashPoint);
        b.Byte((byte)Math.Clamp(signal, 0, 255));
        b.Byte(cut ? (byte)1 : (byte)0);
        b.Text(note);
        return b.Span.ToArray();
    }

    private static void Write(string path, byte[] header, List<byte[]> chunks, string note)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        file.Write(header);
        using var brotli = new BrotliStream(file, new BrotliCompressionOptions { Quality = 0 }, leaveOpen: true);
        foreach (byte[] c in chunks)
        {
            WriteLength(brotli, c.Length);
            brotli.Write(c);
        }
        WriteLength(brotli, 0);
        byte[] text = Encoding.UTF8.GetBytes(note);
        WriteLength(brotli, text.Length);
        brotli.Write(text);
    }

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
