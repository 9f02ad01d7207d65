using System.Text;
using Cradle.Engine.Archives;
using Cradle.Host.Debugging.Trace;

namespace Cradle.Host.Debugging.Reload;

/// <summary>
/// The archive source of a re-run. It hands back archives decoded before the reset, while their files are
/// unchanged, and holds each background open until the frame before the one in which the recorded module
/// first saw an instance of that asset complete, so the new build sees its loads finish as the old one
/// did. An asset the recording never saw complete finishes at once.
/// </summary>
public sealed class LoadGate : IArchiveSource
{
    private readonly Dictionary<string, (AssetArchive Archive, string Path, FileStamp Stamp)> m_Kept = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<long>> m_Seen = new(StringComparer.Ordinal);
    private readonly List<(long At, TaskCompletionSource Open)> m_Held = [];

    /// <summary>The frame being re-run: 0 for start-up, n for the n-th update.</summary>
    public long Frame { get; set; }

    public int Kept => m_Kept.Count;

    /// <summary>Reads, from the recorded inputs, in which frame the module first saw each asset complete.</summary>
    public static LoadGate From(InputLog log)
    {
        var gate = new LoadGate();
        var names = new Dictionary<uint, string>();
        var seen = new HashSet<uint>();
        var frame = new TraceFrame();
        Span<DecodedField> d = stackalloc DecodedField[TraceCodec.MaxFields];
        for (long f = 0; f < log.Count; f++)
        {
            log.Read(f, frame);
            List<TraceEvent> ev = frame.Events;
            for (int i = 0; i < ev.Count; i++)
            {
                TraceEvent e = ev[i];
                if (e.Type != TraceEventType.CallbackBegin || e.Match < 0 || ev[e.Match].Type != TraceEventType.CallbackEnd)
                {
                    continue;
                }
                if (e.Code == InputFilter.PrefabCreate)
                {
                    var r = new TraceSpanReader(frame.Data, e.Start);
                    TraceCodec.DecodeBefore(ref r, e.Code, d);
                    if (d[0].Null)
                    {
                        continue;
                    }
                    string name = Encoding.UTF8.GetString(frame.Data.Slice(d[0].Offset, d[0].Length));
                    var end = new TraceSpanReader(frame.Data, ev[e.Match].Start);
                    // The instance id is the low word; the slot word of a handle the module passes may be wrong.
                    names[(uint)TraceCodec.DecodeAfter(ref end, e.Code, d)] = name;
                }
                else if (e.Code == InputFilter.PrefabComplete)
                {
                    var r = new TraceSpanReader(frame.Data, e.Start);
                    TraceCodec.DecodeBefore(ref r, e.Code, d);
                    uint id = (uint)d[0].Value;
                    var end = new TraceSpanReader(frame.Data, ev[e.Match].Start);
                    if ((int)TraceCodec.DecodeAfter(ref end, e.Code, d) == 1 && names.TryGetValue(id, out string? name) && seen.Add(id))
                    {
                        gate.Seen(name, f);
                    }
                }
            }
        }
        return gate;
    }

    /// <summary>The module first saw an instance of <paramref name="name"/> complete in frame <paramref name="frame"/>.</summary>
    public void Seen(string name, long frame)
    {
        if (!m_Seen.TryGetValue(name, out List<long>? list))
        {
            m_Seen[name] = list = [];
        }
        list.Add(frame);
    }

    /// <summary>Keeps a decoded archive for the re-run; <paramref name="path"/> is the file it came from.</summary>
    public void Keep(AssetArchive archive, string path)
    {
        if (m_Kept.Remove(archive.Name, out var old) && old.Archive != archive)
        {
            old.Archive.Unload();
        }
        m_Kept[archive.Name] = (archive, path, FileStamp.Of(path));
    }

    public AssetArchive? Reuse(string path, string name)
    {
        if (!m_Kept.Remove(name, out var kept))
        {
            return null;
        }
        if (kept.Path == path && kept.Stamp == FileStamp.Of(path) && !kept.Archive.IsUnloaded)
        {
            return kept.Archive;
        }
        // The file was rebuilt (or another path is meant): decode it afresh.
        kept.Archive.Unload();
        return null;
    }

    public Task? Gate(string name)
    {
        if (!m_Seen.TryGetValue(name, out List<long>? list))
        {
            return null;
        }
        int i = list.FindIndex(f => f > Frame);
        if (i < 0)
        {
            return null;
        }
        long seen = list[i];
        list.RemoveRange(0, i + 1);
        // Loads finish in the loader's poll after the module's update; the module sees it in the next frame.
        if (seen - 1 <= Frame)
        {
            return null;
        }
        var open = new TaskCompletionSource();
        m_Held.Add((seen - 1, open));
        return open.Task;
    }

    /// <summary>Lets through the opens held until <see cref="Frame"/> (call before the loader's poll).</summary>
    public void Release()
    {
        for (int i = m_Held.Count - 1; i >= 0; i--)
        {
            if (m_Held[i].At <= Frame)
            {
                m_Held[i].Open.SetResult();
                m_Held.RemoveAt(i);
            }
        }
    }

    /// <summary>The end of the re-run: every held open finishes, and archives nobody took again are freed.</summary>
    public void Finish()
    {
        foreach (var (_, open) in m_Held)
        {
            open.SetResult();
        }
        m_Held.Clear();
        foreach (var kept in m_Kept.Values)
        {
            kept.Archive.Unload();
        }
        m_Kept.Clear();
    }
}
