using System.Text;
using System.Text.Unicode;
using Cradle.Engine;
using Cradle.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace Cradle.Host.Debugging.Strict;

/// <summary>
/// Strict mode: checks every callback for what a module must not do or what is almost surely a bug, and
/// logs one warning per finding (frame, callback, argument, why). It never changes what the call does.
/// Handles, texture and mesh ids and the UI set-up are judged from the module's own calls and the host's
/// answers to them (a shadow of the tables), so the checks need nothing from the subsystems themselves.
/// </summary>
public sealed unsafe partial class StrictChecker
{
    public const int HandleSlots = 2048;
    public const int UISlots = 1024;

    /// <summary>Warnings shown per kind; later findings of that kind are only counted.</summary>
    public const int ShownPerKind = 10;

    private static readonly ILogger s_Log = EngineLog.For("Strict");

    private readonly int[] m_Counts = new int[(int)StrictKind.Count];
    private readonly Dictionary<uint, uint> m_Live = new(HandleSlots);
    private readonly Dictionary<uint, long> m_Destroyed = new(HandleSlots);
    private readonly long[] m_TextureBytes = new long[UISlots];
    private readonly byte[] m_Mesh = new byte[UISlots];
    private bool m_UIInitialized;
    private int m_LightmapCount;

    public StrictChecker() => Array.Fill(m_TextureBytes, -1);

    /// <summary>Each finding as logged, for tests and the summary.</summary>
    public List<string> Findings { get; } = [];

    public int CountOf(StrictKind kind) => m_Counts[(int)kind];

    public int Total => m_Counts.Sum();

    /// <summary>Kebab-case name of a kind, as the warnings and the summary print it.</summary>
    public static string NameOf(StrictKind kind) => kind switch
    {
        StrictKind.ZeroHandle => "zero-handle",
        StrictKind.NullHandlePointer => "null-handle-pointer",
        StrictKind.StaleHandle => "stale-handle",
        StrictKind.UnknownHandle => "unknown-handle",
        StrictKind.MisindexedHandle => "misindexed-handle",
        StrictKind.DoubleDestroy => "double-destroy",
        StrictKind.NonFinite => "non-finite",
        StrictKind.ZeroQuaternion => "zero-quaternion",
        StrictKind.IdOutOfRange => "id-out-of-range",
        StrictKind.EmptySlot => "empty-slot",
        StrictKind.BeforeUIInitialize => "before-uiinitialize",
        StrictKind.RepeatedUIInitialize => "repeated-uiinitialize",
        StrictKind.BufferSize => "buffer-size",
        StrictKind.NullBuffer => "null-buffer",
        StrictKind.NegativeCount => "negative-count",
        StrictKind.IndexOutOfRange => "index-out-of-range",
        StrictKind.InvalidUtf8 => "invalid-utf8",
        StrictKind.AbsentString => "absent-string",
        StrictKind.DebugStringLength => "debug-string-length",
        StrictKind.WrongThread => "wrong-thread",
        StrictKind.OutsideHostCall => "outside-host-call",
        _ => kind.ToString(),
    };

    /// <summary>One line for the log at quit: findings per kind.</summary>
    public string Summary()
    {
        int total = Total;
        if (total == 0)
        {
            return "strict: no findings";
        }
        var sb = new StringBuilder($"strict: {total} finding{(total == 1 ? "" : "s")}:");
        for (int k = 0; k < m_Counts.Length; k++)
        {
            if (m_Counts[k] > 0)
            {
                sb.Append(' ').Append(NameOf((StrictKind)k)).Append(' ').Append(m_Counts[k]).Append(',');
            }
        }
        sb.Length--;
        return sb.ToString();
    }

    public void Report(StrictKind kind, string callback, string argument, string why)
    {
        string text;
        // Refused calls from another thread report from that thread.
        lock (m_Counts)
        {
            int n = ++m_Counts[(int)kind];
            if (n > ShownPerKind)
            {
                return;
            }
            text = $"strict: frame {DebugHook.Frame}, {callback}, {argument}: {why} [{NameOf(kind)}]";
            if (n == ShownPerKind)
            {
                text += " (further findings of this kind are only counted)";
            }
            Findings.Add(text);
        }
        s_Log.LogWarning("{Finding}", text);
    }

    /// <summary>The entries refused a call made on another thread than the module's.</summary>
    public void OtherThread(int slot) =>
        Report(StrictKind.WrongThread, CallbackSchema.Callbacks[slot].Name, "-", "called on another thread than the host's main thread; the call was refused");

    /// <summary>The debug text the module wrote for the overlay.</summary>
    public void DebugString(byte* p, int n)
    {
        const string name = "GameDll_GetDebugString";
        if (n < 0 || n > Launcher.DebugStringSize)
        {
            Report(StrictKind.DebugStringLength, name, "result", $"length {n} is outside 0..{Launcher.DebugStringSize}");
            return;
        }
        if (!Utf8.IsValid(new ReadOnlySpan<byte>(p, n)))
        {
            Report(StrictKind.InvalidUtf8, name, "byteString", $"the {n} bytes are not valid UTF-8");
        }
    }

    public void Before(int slot, ulong* a)
    {
        CallbackShape shape = CallbackSchema.Callbacks[slot];
        string cb = shape.Name;
        if (Platform.Depth == 0)
        {
            Report(StrictKind.OutsideHostCall, cb, "-", "called while the host was not calling into the module");
        }
        FieldShape[] f = shape.Fields;
        for (int i = 0; i < f.Length; i++)
        {
            if (f[i].Kind == FieldKind.F32 && !float.IsFinite(F(a, i)))
            {
                Report(StrictKind.NonFinite, cb, f[i].Name, $"{F(a, i)} is not a finite number");
            }
            else if (f[i].Kind == FieldKind.Str)
            {
                byte* s = (byte*)(nint)a[i];
                if (s != null && !Utf8.IsValid(System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpanFromNullTerminated(s)))
                {
                    Report(StrictKind.InvalidUtf8, cb, f[i].Name, "the string is not valid UTF-8");
                }
            }
        }
        CheckCall(slot, cb, a);
    }

    public void After(int slot, ulong* a, ulong r)
    {
        switch (slot)
        {
            case CallbackSlot.PrefabCreate:
                if (r != 0)
                {
                    m_Live[(uint)r] = (uint)(r >> 32);
                    m_Destroyed.Remove((uint)r);
                }
                break;
            case CallbackSlot.UIInitialize:
                m_UIInitialized = true;
                break;
            case CallbackSlot.UILoadTexture:
            {
                var x = new CallbackArgs.UILoadTexture(a);
                // A request for a free id that answers 0 while slot 0 is taken means the table was full.
                if (x.nID >= 0 ? r == (uint)x.nID && x.nID < UISlots : r < UISlots && !(r == 0 && m_TextureBytes[0] >= 0))
                {
                    m_TextureBytes[r] = TextureBytes(x.nChannel, x.nWidth, x.nHeight);
                }
                break;
            }
            case CallbackSlot.UIReleaseTexture:
            {
                uint id = new CallbackArgs.UIReleaseTexture(a).uID;
                if (id < UISlots)
                {
                    m_TextureBytes[id] = -1;
                }
                break;
            }
            case CallbackSlot.UICreateMesh:
                if (r < UISlots && !(r == 0 && m_Mesh[0] != 0))
                {
                    m_Mesh[r] = 1;
                }
                break;
            case CallbackSlot.UIFillMesh:
            {
                uint id = new CallbackArgs.UIFillMesh(a).uID;
                if (id < UISlots && m_Mesh[id] != 0)
                {
                    m_Mesh[id] = 2;
                }
                break;
            }
            case CallbackSlot.SceneLightmapMode:
                m_LightmapCount = Math.Max(0, new CallbackArgs.SceneLightmapMode(a).nTextureCount);
                break;
        }
    }

    /// <summary>Bytes of a UI texture's pixels by channel count (1: alpha, 3: RGB, else RGBA); -1 if the size is impossible.</summary>
    public static long TextureBytes(int nChannel, int nWidth, int nHeight) =>
        nWidth < 1 || nHeight < 1 ? -1 : (long)nWidth * nHeight * (nChannel == 1 ? 1 : nChannel == 3 ? 3 : 4);

    private static float F(ulong* a, int i) => BitConverter.UInt32BitsToSingle((uint)a[i]);

    private static string Hex(ulong h) => $"0x{h:X}";
}
