using System.Text.Unicode;

namespace Cradle.Host.Debugging.Strict;

public sealed unsafe partial class StrictChecker
{
    private const int VertexBytes = 48;
    private const int OverlayFloats = 10;

    private void CheckCall(string cb, ulong* a)
    {
        switch (cb)
        {
            case "SystemInfomation":
                CheckSystemInfomation(cb, a);
                break;
            case "SetPath":
            case "PrefabCreate":
            case "PreloadCreate":
            case "PlayAudio":
            case "PlayMusic":
                if (a[0] == 0 || *(byte*)(nint)a[0] == 0)
                {
                    Report(StrictKind.AbsentString, cb, CallbackSchema.Callbacks[SlotOf(cb)].Fields[0].Name,
                        a[0] == 0 ? "the name is absent (null)" : "the name is empty");
                }
                break;
            case "UIInitialize":
                if (m_UIInitialized)
                {
                    Report(StrictKind.RepeatedUIInitialize, cb, "-", "the UI was initialised already; this builds a second camera and render list");
                }
                Range(cb, "nCameraLayer", I(a, 1), 0, 31);
                break;
            case "UIHighlightLayer":
                RequireUI(cb);
                if (I(a, 0) > 31)
                {
                    Report(StrictKind.IdOutOfRange, cb, "nCameraLayer", $"layer {I(a, 0)} is outside 0..31");
                }
                break;
            case "UILoadTexture":
                CheckLoadTexture(cb, a);
                break;
            case "UIFillTexture":
                CheckFillTexture(cb, a);
                break;
            case "UIReleaseTexture":
                if (U(a, 0) >= UISlots)
                {
                    Report(StrictKind.IdOutOfRange, cb, "uID", $"texture id {U(a, 0)} is outside 0..{UISlots - 1}");
                }
                else if (m_TextureBytes[U(a, 0)] < 0)
                {
                    Report(StrictKind.EmptySlot, cb, "uID", $"texture {U(a, 0)} is not loaded (released already, or never loaded)");
                }
                break;
            case "UIFillMesh":
                if (U(a, 0) >= UISlots)
                {
                    Report(StrictKind.IdOutOfRange, cb, "uID", $"mesh id {U(a, 0)} is outside 0..{UISlots - 1}");
                }
                else if (m_Mesh[U(a, 0)] == 0)
                {
                    Report(StrictKind.EmptySlot, cb, "uID", $"mesh {U(a, 0)} was never reserved with UICreateMesh");
                }
                if (U(a, 1) >= 6)
                {
                    Report(StrictKind.IdOutOfRange, cb, "uShader", $"shader {U(a, 1)} is outside 0..5");
                }
                CheckGeometry(cb, (byte*)(nint)a[4], U(a, 5), (byte*)(nint)a[6], U(a, 7));
                break;
            case "UIFillSceneUI":
                if (U(a, 2) != 0 && U(a, 4) != 0)
                {
                    if (U(a, 0) >= UISlots)
                    {
                        Report(StrictKind.IdOutOfRange, cb, "uTexture", $"texture id {U(a, 0)} is outside 0..{UISlots - 1}");
                    }
                    CheckGeometry(cb, (byte*)(nint)a[1], U(a, 2), (byte*)(nint)a[3], U(a, 4));
                }
                break;
            case "UIRenderClear":
                RequireUI(cb);
                break;
            case "UIRenderMesh2D":
                RequireUI(cb);
                if ((uint)I(a, 0) >= UISlots)
                {
                    Report(StrictKind.IdOutOfRange, cb, "nID", $"mesh id {I(a, 0)} is outside 0..{UISlots - 1}");
                }
                else if (m_Mesh[I(a, 0)] != 2)
                {
                    Report(StrictKind.EmptySlot, cb, "nID", m_Mesh[I(a, 0)] == 0
                        ? $"mesh {I(a, 0)} was never reserved with UICreateMesh"
                        : $"mesh {I(a, 0)} was reserved but never filled");
                }
                break;
            case "UIRenderMesh3D":
                RequireUI(cb);
                CheckHandle(cb, "uID", a[0], zeroIsFinding: true);
                break;
            case "UIRenderOverlay":
                RequireUI(cb);
                CheckOverlay(cb, I(a, 0), (float*)(nint)a[1]);
                break;
            case "SetIME":
            case "CopyText":
                CheckText(cb, (byte*)(nint)a[0], I(a, 1), cb == "SetIME");
                break;
            case "GetIME":
            {
                int* n = (int*)(nint)a[1];
                if (n == null)
                {
                    Report(StrictKind.NullBuffer, cb, "nCount", "the capacity pointer is null");
                }
                else if (*n < 0)
                {
                    Report(StrictKind.NegativeCount, cb, "nCount", $"capacity {*n} is negative");
                }
                else if (*n > 0 && a[0] == 0)
                {
                    Report(StrictKind.NullBuffer, cb, "pInput", $"null buffer with a capacity of {*n} bytes");
                }
                break;
            }
            case "FillNativeMesh":
                if (U(a, 0) >= 2)
                {
                    Report(StrictKind.IdOutOfRange, cb, "uID", $"native mesh slot {U(a, 0)} is outside 0..1");
                }
                break;
            case "SetCamera":
                CheckQuaternion(cb, "rx, ry, rz, rw", a, 3);
                break;
            case "GetRayFromScreen":
                NotNull(cb, "fResult", a[2], "6 floats");
                break;
            case "GetCameraMatrix":
                NotNull(cb, "fResult", a[0], "16 floats");
                break;
            case "SceneIntersect":
                for (int i = 7; i < 13; i++)
                {
                    NotNull(cb, CallbackSchema.Callbacks[SlotOf(cb)].Fields[i].Name, a[i], "a float");
                }
                break;
            case "SceneLightmapTexture":
                if (I(a, 0) < 0 || I(a, 0) >= m_LightmapCount)
                {
                    Report(StrictKind.IdOutOfRange, cb, "nTextureIndex", m_LightmapCount == 0
                        ? $"index {I(a, 0)} with no lightmap list (SceneLightmapMode sets its size)"
                        : $"index {I(a, 0)} is outside 0..{m_LightmapCount - 1}");
                }
                CheckHandle(cb, "uID", a[1], zeroIsFinding: true);
                break;
            case "PrefabComplete":
                CheckHandle(cb, "uID", a[0], zeroIsFinding: false);
                break;
            case "PrefabDestroy":
                CheckDestroy(cb, a[0]);
                break;
            case "PrefabSetParent":
                CheckHandle(cb, "uID", a[0], zeroIsFinding: true);
                CheckHandle(cb, "uParent", a[1], zeroIsFinding: true);
                break;
            case "PrefabSetAnim":
                CheckHandle(cb, "uID", a[0], zeroIsFinding: true);
                CheckHandle(cb, "uAnim", a[1], zeroIsFinding: true);
                break;
            case "PrefabSetLayer":
                CheckHandle(cb, "uID", a[0], zeroIsFinding: true);
                Range(cb, "nLayer", I(a, 1), 0, 31);
                break;
            case "PrefabSetQuaternion":
                CheckHandle(cb, "uID", a[0], zeroIsFinding: true);
                CheckQuaternion(cb, "x, y, z, w", a, 1);
                break;
            case "PrefabSetTransform2":
                CheckHandle(cb, "uID", a[0], zeroIsFinding: true);
                CheckQuaternion(cb, "rx, ry, rz, rw", a, 7);
                break;
            case "PrefabSetMorph":
                CheckHandle(cb, "uID", a[0], zeroIsFinding: true);
                if (I(a, 2) < 0)
                {
                    Report(StrictKind.NegativeCount, cb, "nCount", $"count {I(a, 2)} is negative");
                }
                else if (I(a, 2) > 0 && a[1] == 0)
                {
                    Report(StrictKind.NullBuffer, cb, "pBuffer", $"null pointer array with a count of {I(a, 2)}");
                }
                break;
            default:
                if (cb.StartsWith("PrefabSet", StringComparison.Ordinal))
                {
                    CheckHandle(cb, "uID", a[0], zeroIsFinding: true);
                }
                break;
        }
    }

    private void CheckSystemInfomation(string cb, ulong* a)
    {
        byte* key = (byte*)(nint)a[0];
        if (key == null)
        {
            Report(StrictKind.AbsentString, cb, "strType", "the key is absent (null)");
            return;
        }
        if (I(a, 2) < 0)
        {
            Report(StrictKind.NegativeCount, cb, "nStringSize", $"size {I(a, 2)} is negative");
        }
        var k = System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpanFromNullTerminated(key);
        bool text = k.SequenceEqual("OperatingSystem"u8) || k.SequenceEqual("DeviceModel"u8) || k.SequenceEqual("ProcessorType"u8);
        if (text && a[1] == 0 && I(a, 2) >= 1)
        {
            Report(StrictKind.NullBuffer, cb, "pString", $"a text key with a null buffer of size {I(a, 2)}");
        }
    }

    private void CheckLoadTexture(string cb, ulong* a)
    {
        if (I(a, 0) >= UISlots)
        {
            Report(StrictKind.IdOutOfRange, cb, "nID", $"texture id {I(a, 0)} is outside 0..{UISlots - 1}");
        }
        long want = TextureBytes(I(a, 1), I(a, 2), I(a, 3));
        if (want < 0)
        {
            Report(StrictKind.BufferSize, cb, "nWidth, nHeight", $"{I(a, 2)}x{I(a, 3)} is not a texture size");
        }
        else if (I(a, 5) != want)
        {
            Report(StrictKind.BufferSize, cb, "nBufferSize", $"{I(a, 5)} bytes for {I(a, 2)}x{I(a, 3)} pixels of {want / ((long)I(a, 2) * I(a, 3))} bytes needs {want}");
        }
        if (I(a, 5) > 0 && a[4] == 0)
        {
            Report(StrictKind.NullBuffer, cb, "hBuffer", $"null buffer with a size of {I(a, 5)} bytes");
        }
    }

    private void CheckFillTexture(string cb, ulong* a)
    {
        int id = I(a, 0);
        if ((uint)id >= UISlots)
        {
            Report(StrictKind.IdOutOfRange, cb, "nID", $"texture id {id} is outside 0..{UISlots - 1}");
        }
        else if (m_TextureBytes[id] < 0)
        {
            Report(StrictKind.EmptySlot, cb, "nID", $"texture {id} is not loaded");
        }
        else if (I(a, 2) != m_TextureBytes[id])
        {
            Report(StrictKind.BufferSize, cb, "nBufferSize", $"{I(a, 2)} bytes for texture {id}, loaded with {m_TextureBytes[id]}");
        }
        if (I(a, 2) > 0 && a[1] == 0)
        {
            Report(StrictKind.NullBuffer, cb, "hBuffer", $"null buffer with a size of {I(a, 2)} bytes");
        }
    }

    private void CheckGeometry(string cb, byte* vertex, uint vertexSize, byte* index, uint indexSize)
    {
        if (vertexSize % VertexBytes != 0)
        {
            Report(StrictKind.BufferSize, cb, "uVertexSize", $"{vertexSize} bytes is not a whole number of {VertexBytes}-byte vertices");
        }
        if (indexSize % 2 != 0)
        {
            Report(StrictKind.BufferSize, cb, "uIndexSize", $"{indexSize} bytes is not a whole number of 16-bit indices");
        }
        else if (indexSize / 2 % 3 != 0)
        {
            Report(StrictKind.BufferSize, cb, "uIndexSize", $"{indexSize / 2} indices is not a whole number of triangles");
        }
        if (vertexSize > 0 && vertex == null)
        {
            Report(StrictKind.NullBuffer, cb, "hVertex", $"null buffer with a size of {vertexSize} bytes");
            return;
        }
        if (indexSize > 0 && index == null)
        {
            Report(StrictKind.NullBuffer, cb, "hIndex", $"null buffer with a size of {indexSize} bytes");
            return;
        }
        uint vertices = vertexSize / VertexBytes;
        var indices = new ReadOnlySpan<short>(index, (int)(indexSize / 2));
        for (int i = 0; i < indices.Length; i++)
        {
            if (indices[i] < 0 || indices[i] >= vertices)
            {
                Report(StrictKind.IndexOutOfRange, cb, "hIndex", $"index {i} is {indices[i]}, outside the {vertices} vertices");
                return;
            }
        }
    }

    private void CheckOverlay(string cb, int count, float* p)
    {
        if (count < 0)
        {
            Report(StrictKind.NegativeCount, cb, "nCount", $"count {count} is negative");
            return;
        }
        if (count > 0 && p == null)
        {
            Report(StrictKind.NullBuffer, cb, "hOverlay", $"null buffer for {count} records");
            return;
        }
        for (int k = 0; k < count; k++)
        {
            float* rec = p + k * OverlayFloats;
            for (int i = 0; i < OverlayFloats; i++)
            {
                if (!float.IsFinite(rec[i]))
                {
                    Report(StrictKind.NonFinite, cb, "hOverlay", $"record {k}, float {i} is {rec[i]}");
                    return;
                }
            }
            int id = (int)rec[0];
            if ((uint)id >= UISlots)
            {
                Report(StrictKind.IdOutOfRange, cb, "hOverlay", $"record {k} names texture {id}, outside 0..{UISlots - 1}");
            }
            else if (m_TextureBytes[id] < 0)
            {
                Report(StrictKind.EmptySlot, cb, "hOverlay", $"record {k} names texture {id}, which is not loaded");
            }
        }
    }

    private void CheckText(string cb, byte* p, int count, bool nullCloses)
    {
        if (count < 0)
        {
            Report(StrictKind.NegativeCount, cb, "nCount", $"count {count} is negative");
            return;
        }
        if (p == null)
        {
            if (!nullCloses && count > 0)
            {
                Report(StrictKind.NullBuffer, cb, "strUTF8", $"null buffer with a count of {count}");
            }
            return;
        }
        if (!Utf8.IsValid(new ReadOnlySpan<byte>(p, count)))
        {
            Report(StrictKind.InvalidUtf8, cb, CallbackSchema.Callbacks[SlotOf(cb)].Fields[0].Name, $"the {count} bytes are not valid UTF-8");
        }
    }

    private void CheckQuaternion(string cb, string names, ulong* a, int first)
    {
        float x = F(a, first), y = F(a, first + 1), z = F(a, first + 2), w = F(a, first + 3);
        if (x * x + y * y + z * z + w * w < 1e-12f)
        {
            Report(StrictKind.ZeroQuaternion, cb, names, "the rotation quaternion is (0, 0, 0, 0)");
        }
    }

    private void CheckHandle(string cb, string name, ulong pointer, bool zeroIsFinding)
    {
        if (pointer == 0)
        {
            Report(StrictKind.NullHandlePointer, cb, name, "the handle pointer is null; it must address the module's handle variable");
            return;
        }
        ulong h = *(ulong*)(nint)pointer;
        uint id = (uint)h, index = (uint)(h >> 32);
        if (id == 0)
        {
            if (zeroIsFinding)
            {
                Report(StrictKind.ZeroHandle, cb, name, "handle 0 names no object");
            }
            return;
        }
        if (index >= HandleSlots)
        {
            Report(StrictKind.IdOutOfRange, cb, name, $"handle {Hex(h)} has slot index {index}, outside 0..{HandleSlots - 1}");
            return;
        }
        if (!m_Live.TryGetValue(id, out uint live))
        {
            if (m_Destroyed.TryGetValue(id, out long frame))
            {
                Report(StrictKind.StaleHandle, cb, name, $"handle {Hex(h)} was destroyed in frame {frame}");
            }
            else
            {
                Report(StrictKind.UnknownHandle, cb, name, $"handle {Hex(h)} was never returned by PrefabCreate");
            }
        }
        else if (live != index)
        {
            Report(StrictKind.MisindexedHandle, cb, name, $"handle {Hex(h)} names slot {index}, but id {id} lives in slot {live} (the host rewrites the variable)");
        }
    }

    private void CheckDestroy(string cb, ulong h)
    {
        uint id = (uint)h, index = (uint)(h >> 32);
        if (id == 0)
        {
            return;
        }
        if (index >= HandleSlots)
        {
            Report(StrictKind.IdOutOfRange, cb, "uID", $"handle {Hex(h)} has slot index {index}, outside 0..{HandleSlots - 1}");
            return;
        }
        if (m_Live.Remove(id, out uint live))
        {
            if (live != index)
            {
                Report(StrictKind.MisindexedHandle, cb, "uID", $"handle {Hex(h)} names slot {index}, but id {id} lives in slot {live}");
            }
            m_Destroyed[id] = DebugHook.Frame;
        }
        else if (m_Destroyed.TryGetValue(id, out long frame))
        {
            Report(StrictKind.DoubleDestroy, cb, "uID", $"handle {Hex(h)} was destroyed already in frame {frame}");
        }
        else
        {
            Report(StrictKind.UnknownHandle, cb, "uID", $"handle {Hex(h)} was never returned by PrefabCreate");
        }
    }

    private void RequireUI(string cb)
    {
        if (!m_UIInitialized)
        {
            Report(StrictKind.BeforeUIInitialize, cb, "-", "render-list call before UIInitialize");
        }
    }

    private void Range(string cb, string name, int v, int lo, int hi)
    {
        if (v < lo || v > hi)
        {
            Report(StrictKind.IdOutOfRange, cb, name, $"{v} is outside {lo}..{hi}");
        }
    }

    private void NotNull(string cb, string name, ulong p, string what)
    {
        if (p == 0)
        {
            Report(StrictKind.NullBuffer, cb, name, $"null pointer where the host writes {what}");
        }
    }

    private static int SlotOf(string cb) => CallbackSchema.SlotOf(cb);
}
