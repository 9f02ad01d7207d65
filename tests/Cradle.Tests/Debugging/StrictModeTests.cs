/*
 * Drives the host inside the test process: each Launcher.FrameStep calls the recording module's
 * OnUpdate, which runs the next action of the test's array. The actions call the host through the
 * unmanaged pointers in CallbackTable.Entries, as a native module would, with the strict checker
 * already hooked in. Afterwards the checker's findings are cut down to frame, callback, argument
 * and kind, and compared in order with the expected list. An action's place in its array therefore
 * fixes the frame number expected for it.
 */
using System.Text.RegularExpressions;
using Cradle.Engine;
using Cradle.Engine.Scene;
using Cradle.Host;
using Cradle.Host.Abi;
using Cradle.Host.Debugging;
using Cradle.Host.Debugging.Strict;
using Cradle.Tests.Support;

namespace Cradle.Tests.Debugging;

/// <summary>Strict mode through the real entries: each kind of misuse is reported once, naming its frame, callback and argument.</summary>
public sealed unsafe partial class StrictModeTests : HostTest
{
    private readonly StrictChecker m_Strict = new();
    private readonly RecordingModule m_Module = new();

    /// <summary>
    /// xUnit constructs the class anew for each test, so each test starts with its own checker; the
    /// hook and Platform.Module are static and must be set again here.
    /// </summary>
    public StrictModeTests()
    {
        DebugHook.Install(null, m_Strict, null);
        Platform.Module = new DebugModule(m_Module);
    }

    /// <summary>
    /// The name's position in the schema is also its index in the entry table, so both must keep
    /// the same order. Callers cast the address to a cdecl signature, which the compiler cannot
    /// check against the entry.
    /// </summary>
    private static nint Entry(string name) => CallbackTable.Entries[Array.FindIndex(CallbackSchema.Callbacks, c => c.Name == name)];

    /// <summary>
    /// Captures frame, callback, argument and the kind in brackets. The argument may hold commas
    /// and spaces, as in "rx, ry, rz, rw", but no colon.
    /// </summary>
    [GeneratedRegex(@"^strict: frame (\d+), (\w+), ([^:]+): .* \[([a-z0-9-]+)\]")]
    private static partial Regex FindingPattern();

    /// <summary>
    /// Rewrites a finding as, for example, "4 PrefabSetPosition x non-finite", which leaves the
    /// free wording of the message out of the comparison. A finding that does not fit the pattern
    /// fails the test and shows its text.
    /// </summary>
    private List<string> Findings() => m_Strict.Findings.Select(f =>
    {
        Match m = FindingPattern().Match(f);
        Assert.True(m.Success, f);
        return $"{m.Groups[1].Value} {m.Groups[2].Value} {m.Groups[3].Value} {m.Groups[4].Value}";
    }).ToList();

    [Fact]
    public void Each_kind_of_misuse_is_reported_once_with_its_frame_and_behaviour_stays()
    {
        // Neither 0xFF nor 0xFE can occur in valid UTF-8.
        byte[] bad = [0xFF, 0xFE];
        // Twelve floats are 48 bytes. Frame 3 passes a size of 47, which is not a whole number of
        // floats; frame 12 passes the full 48.
        float[] vertices = new float[12];
        // Frame 8 announces a capacity of 4 but passes a null buffer.
        int[] capacity = [4];
        ulong[] zero = [0];
        // The action at index i runs in frame i + 1, so moving one means renumbering the expected
        // list. Frame 2 makes the first, correct UIInitialize call and has no finding; the call in
        // frame 1 comes before it and the one in frame 9 repeats it.
        var frames = new Action[]
        {
            () => ((delegate* unmanaged[Cdecl]<void>)Entry("UIRenderClear"))(),
            () => ((delegate* unmanaged[Cdecl]<float, int, void>)Entry("UIInitialize"))(5, 20),
            () =>
            {
                fixed (float* v = vertices)
                {
                    ((delegate* unmanaged[Cdecl]<uint, uint, uint, uint, nint, uint, nint, uint, void>)Entry("UIFillMesh"))(999, 0, 0, 0, (nint)v, 47, 0, 0);
                }
            },
            () =>
            {
                fixed (ulong* h = zero)
                {
                    ((delegate* unmanaged[Cdecl]<ulong*, float, float, float, void>)Entry("PrefabSetPosition"))(h, float.NaN, 0, 0);
                }
            },
            () =>
            {
                fixed (byte* p = bad)
                {
                    ((delegate* unmanaged[Cdecl]<nint, int, void>)Entry("CopyText"))((nint)p, 2);
                }
                ((delegate* unmanaged[Cdecl]<nint, int, void>)Entry("SetIME"))(0, -1);
            },
            () => ((delegate* unmanaged[Cdecl]<int, void>)Entry("UIRenderMesh2D"))(5000),
            () => ((delegate* unmanaged[Cdecl]<float, float, float, float, float, float, float, void>)Entry("SetCamera"))(0, 0, 0, 0, 0, 0, 0),
            () =>
            {
                fixed (int* n = capacity)
                {
                    ((delegate* unmanaged[Cdecl]<nint, int*, void>)Entry("GetIME"))(0, n);
                }
            },
            () => ((delegate* unmanaged[Cdecl]<float, int, void>)Entry("UIInitialize"))(5, 20),
            () => ((delegate* unmanaged[Cdecl]<byte*, ulong>)Entry("PrefabCreate"))(null),
            () =>
            {
                // Join keeps the call from the other thread inside frame 11, so the finding
                // carries that number and is recorded before the next frame starts.
                var other = new Thread(() => ((delegate* unmanaged[Cdecl]<void>)Entry("VoiceLogout"))());
                other.Start();
                other.Join();
            },
            () =>
            {
                // The mesh is newly created and both byte sizes match their arrays (48 and 6), so
                // the index range is the only thing this call is expected to be reported for.
                uint mesh = ((delegate* unmanaged[Cdecl]<uint>)Entry("UICreateMesh"))();
                short[] triangle = [0, 1, 2];
                fixed (float* v = vertices)
                fixed (short* t = triangle)
                {
                    ((delegate* unmanaged[Cdecl]<uint, uint, uint, uint, nint, uint, nint, uint, void>)Entry("UIFillMesh"))(mesh, 0, 0, 0, (nint)v, 48, (nint)t, 6);
                }
            },
        };
        // Moves on by one per update, so the test relies on FrameStep calling OnUpdate once; a
        // further call would run past the end of the array.
        int next = 0;
        m_Module.OnUpdate = () => frames[next++]();
        for (int i = 0; i < frames.Length; i++)
        {
            Launcher.FrameStep();
        }
        ((delegate* unmanaged[Cdecl]<int, void>)Entry("UIHighlightLayer"))(2);
        // Makes the module report a length of 20000 for its debug string. No new frame is stepped
        // here, so the finding still carries frame 12.
        m_Module.DebugLengthOverride = 20000;
        byte* text = stackalloc byte[Launcher.DebugStringSize];
        Platform.GameDll_GetDebugString(text);

        Assert.Equal(
        [
            "1 UIRenderClear - before-uiinitialize",
            "3 UIFillMesh uID empty-slot",
            "3 UIFillMesh uVertexSize buffer-size",
            "4 PrefabSetPosition x non-finite",
            "4 PrefabSetPosition uID zero-handle",
            "5 CopyText strUTF8 invalid-utf8",
            "5 SetIME nCount negative-count",
            "6 UIRenderMesh2D nID id-out-of-range",
            "7 SetCamera rx, ry, rz, rw zero-quaternion",
            "8 GetIME pInput null-buffer",
            "9 UIInitialize - repeated-uiinitialize",
            "10 PrefabCreate strFileName absent-string",
            "11 VoiceLogout - wrong-thread",
            "12 UIFillMesh hIndex index-out-of-range",
            "12 UIHighlightLayer - outside-host-call",
            "12 GameDll_GetDebugString result debug-string-length",
        ], Findings());
        // The summary at quit counts each of these kinds once.
        string summary = m_Strict.Summary();
        Assert.StartsWith("strict: 16 findings: ", summary);
        // The last word of each entry is its kind, which gives summary parts such as "zero-handle
        // 1". Both sides are sorted because the order within the summary is not under test.
        Assert.Equal(Findings().Select(f => f.Split(' ')[^1] + " 1").Order(), summary["strict: 16 findings: ".Length..].Split(", ").Order());
        // Strict mode only watches: the host did what it always does (here, initialised the UI, twice).
        Assert.NotNull(UIRender.m_uiCamera);
        Assert.Equal(m_Strict.Findings.Count, m_Strict.Total);
    }

    [Fact]
    public void Handles_are_judged_by_what_creation_returned_and_destruction_freed()
    {
        string data = DebugProbe.Temp("strict-data");
        Directory.CreateDirectory(data);
        // The entries take raw byte pointers without a length, so the terminating NUL is written
        // by hand here and in the name.
        byte[] path = System.Text.Encoding.UTF8.GetBytes(data + "/\0");
        byte[] name = "a\0"u8.ToArray();
        ulong[] h = new ulong[5];
        var create = (delegate* unmanaged[Cdecl]<byte*, ulong>)Entry("PrefabCreate");
        // Takes the handle by pointer, so the host can write a corrected value back into h;
        // PrefabDestroy takes it by value.
        var visible = (delegate* unmanaged[Cdecl]<ulong*, int, void>)Entry("PrefabSetVisible");
        var destroy = (delegate* unmanaged[Cdecl]<ulong, void>)Entry("PrefabDestroy");
        var steps = new Action[]
        {
            () =>
            {
                fixed (byte* p = path, n = name)
                {
                    ((delegate* unmanaged[Cdecl]<byte*, void>)Entry("SetPath"))(p);
                    h[0] = create(n);
                    h[1] = create(n);
                }
                fixed (ulong* p = h)
                {
                    // Both handles are live, so frame 1 must report nothing.
                    visible(p, 1);
                    visible(p + 1, 1);
                }
            },
            () => destroy(h[0]),
            () =>
            {
                // The low 32 bits are the id and the high 32 bits the slot: h[1] is slot 1 with id
                // 2, so h[2] keeps id 2 but claims slot 5.
                h[2] = (5UL << 32) | (uint)h[1];    // the live id with a wrong slot word
                h[3] = (7UL << 32) | 99;            // never issued
                h[4] = (4096UL << 32) | 1;          // a slot past the table
                fixed (ulong* p = h)
                {
                    // h[0] was freed in frame 2, which makes it stale rather than unknown.
                    visible(p, 1);
                    visible(p + 2, 1);
                    visible(p + 3, 1);
                    visible(p + 4, 1);
                    visible(null, 1);
                }
                destroy(h[0]);
                // Destroying handle 0 is expected to pass without a finding.
                destroy(0);
            },
        };
        int next = 0;
        m_Module.OnUpdate = () => steps[next++]();
        for (int i = 0; i < steps.Length; i++)
        {
            Launcher.FrameStep();
        }

        // Slots count from 0 and ids from 1, so the first handle is plain 1 and the second is
        // 0x100000002.
        Assert.Equal([(0UL << 32) | 1, (1UL << 32) | 2], h[..2]);
        Assert.Equal(
        [
            "3 PrefabSetVisible uID stale-handle",
            "3 PrefabSetVisible uID misindexed-handle",
            "3 PrefabSetVisible uID unknown-handle",
            "3 PrefabSetVisible uID id-out-of-range",
            "3 PrefabSetVisible uID null-handle-pointer",
            "3 PrefabDestroy uID double-destroy",
        ], Findings());
        Assert.Contains("was destroyed in frame 2", m_Strict.Findings[0]);
        Assert.Equal(h[1], h[2]);    // the host still repaired the module's variable
    }
}
