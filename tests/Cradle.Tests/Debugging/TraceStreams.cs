using Cradle.Host.Abi;
using Cradle.Host.Debugging;
using Cradle.Host.Debugging.Trace;

namespace Cradle.Tests.Debugging;

/// <summary>
/// A trace flattened to one line per callback, per frame: the name, the bytes of what the module passed and
/// the host's result. (What the host leaves unwritten in out-buffers is the module's memory, not compared.)
/// </summary>
public static class TraceStreams
{
    public static List<List<string>> Callbacks(string path)
    {
        var frames = new List<List<string>>();
        using var reader = new TraceReader(path);
        var frame = new TraceFrame();
        var fields = new DecodedField[TraceCodec.MaxFields];
        while (reader.Next(frame))
        {
            var lines = new List<string>();
            List<TraceEvent> ev = frame.Events;
            for (int i = 0; i < ev.Count; i++)
            {
                if (ev[i].Type != TraceEventType.CallbackBegin)
                {
                    continue;
                }
                int next = i + 1 < ev.Count ? ev[i + 1].Start - 2 : frame.Length;
                var r = new TraceSpanReader(frame.Data, ev[ev[i].Match].Start);
                ulong result = TraceCodec.DecodeAfter(ref r, ev[i].Code, fields);
                lines.Add($"{CallbackSchema.Callbacks[ev[i].Code].Name} {Convert.ToHexString(frame.Data[ev[i].Start..next])} = {result}");
            }
            frames.Add(lines);
        }
        return frames;
    }

    /// <summary>The handle variable of the first call of <paramref name="callback"/> in a frame, as passed and after the call.</summary>
    public static (ulong Before, ulong After) Handles(string path, int frame, string callback)
    {
        using var reader = new TraceReader(path);
        var f = new TraceFrame();
        var fields = new DecodedField[TraceCodec.MaxFields];
        while (reader.Next(f))
        {
            if (f.Number != frame)
            {
                continue;
            }
            foreach (TraceEvent e in f.Events)
            {
                if (e.Type == TraceEventType.CallbackBegin && CallbackSchema.Callbacks[e.Code].Name == callback)
                {
                    var r = new TraceSpanReader(f.Data, e.Start);
                    TraceCodec.DecodeBefore(ref r, e.Code, fields);
                    ulong before = fields[0].Value;
                    r = new TraceSpanReader(f.Data, f.Events[e.Match].Start);
                    TraceCodec.DecodeAfter(ref r, e.Code, fields);
                    return (before, fields[0].Value);
                }
            }
        }
        throw new InvalidOperationException($"no {callback} in frame {frame}");
    }
}
