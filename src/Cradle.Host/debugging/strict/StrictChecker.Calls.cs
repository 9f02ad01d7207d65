/*
 * Judges the arguments of one callback before the call is made and turns each breach into a
 * Report; nothing here returns a verdict or alters the arguments. Before runs its general float
 * and string tests, then enters at CheckCall, which picks the rules by slot and hands shared ones
 * to the helpers below. The rules about ids, handles and UI set-up read the shadow tables that
 * After fills from the host's answers, so a check sees the state left by earlier calls.
 * CheckDestroy is the exception: it updates the handle tables itself, ahead of the call.
 */
using System.Text.Unicode;

namespace Cradle.Host.Debugging.Strict;

public sealed unsafe partial class StrictChecker
{
    /// <summary>
    /// CheckGeometry divides by this, both to test the buffer size and to get the vertex count that
    /// bounds the indices.
    /// </summary>
    private const int VertexBytes = 48;
    /// <summary>
    /// Stride of one overlay record in floats, so 40 bytes; the first float of a record holds the
    /// texture id.
    /// </summary>
    private const int OverlayFloats = 10;

    /// <summary>
    /// The array holds one 64-bit word per argument, in the order of the schema's fields. The tests
    /// in a case are mostly independent, so one call can produce several findings. A new callback
    /// that needs more than the general tests of Before gets its case here, and a matching one in
    /// After if it changes shadow state.
    /// </summary>
    private void CheckCall(int slot, string cb, ulong* a)
    {
        switch (slot)
        {
            case CallbackSlot.SystemInfomation:
                CheckSystemInfomation(cb, new CallbackArgs.SystemInfomation(a));
                break;
            case CallbackSlot.SetPath:
            case CallbackSlot.PrefabCreate:
            case CallbackSlot.PreloadCreate:
            case CallbackSlot.PlayAudio:
            case CallbackSlot.PlayMusic:
            {
                // Each of these takes the name first.
                byte* name = (byte*)(nint)a[0];
                // Only the first byte is read: Before has already tested a non-null string for
                // valid UTF-8. Null and empty share one kind and differ only in the message.
                if (name == null || *name == 0)
                {
                    // Five callbacks share this case, so the argument's name comes from the schema
                    // instead of a nameof.
                    Report(StrictKind.AbsentString, cb, CallbackSchema.Callbacks[slot].Fields[0].Name,
                        name == null ? "the name is absent (null)" : "the name is empty");
                }
                break;
            }
            case CallbackSlot.UIInitialize:
            {
                var x = new CallbackArgs.UIInitialize(a);
                // After sets this flag once the call has returned, so the first call passes and
                // the next one is reported.
                if (m_UIInitialized)
                {
                    Report(StrictKind.RepeatedUIInitialize, cb, "-", "the UI was initialised already; this builds a second camera and render list");
                }
                Range(cb, nameof(x.nCameraLayer), x.nCameraLayer, 0, 31);
                break;
            }
            case CallbackSlot.UIHighlightLayer:
            {
                var x = new CallbackArgs.UIHighlightLayer(a);
                RequireUI(cb);
                if (x.nCameraLayer > 31)
                {
                    Report(StrictKind.IdOutOfRange, cb, nameof(x.nCameraLayer), $"layer {x.nCameraLayer} is outside 0..31");
                }
                break;
            }
            case CallbackSlot.UILoadTexture:
                CheckLoadTexture(cb, new CallbackArgs.UILoadTexture(a));
                break;
            case CallbackSlot.UIFillTexture:
                CheckFillTexture(cb, new CallbackArgs.UIFillTexture(a));
                break;
            case CallbackSlot.UIReleaseTexture:
            {
                uint id = new CallbackArgs.UIReleaseTexture(a).uID;
                // The range test must come first, because the next branch uses the id to index the
                // table.
                if (id >= UISlots)
                {
                    Report(StrictKind.IdOutOfRange, cb, "uID", $"texture id {id} is outside 0..{UISlots - 1}");
                }
                else if (m_TextureBytes[id] < 0)
                {
                    // A negative size marks an empty slot. After writes -1 on release, so
                    // releasing the same id twice is reported the second time.
                    Report(StrictKind.EmptySlot, cb, "uID", $"texture {id} is not loaded (released already, or never loaded)");
                }
                break;
            }
            case CallbackSlot.UIFillMesh:
            {
                var x = new CallbackArgs.UIFillMesh(a);
                // A mesh slot is 0 when unreserved, 1 after UICreateMesh and 2 after UIFillMesh.
                // Filling needs only a non-zero state, so filling a mesh again is accepted.
                if (x.uID >= UISlots)
                {
                    Report(StrictKind.IdOutOfRange, cb, nameof(x.uID), $"mesh id {x.uID} is outside 0..{UISlots - 1}");
                }
                else if (m_Mesh[x.uID] == 0)
                {
                    Report(StrictKind.EmptySlot, cb, nameof(x.uID), $"mesh {x.uID} was never reserved with UICreateMesh");
                }
                if (x.uShader >= 6)
                {
                    Report(StrictKind.IdOutOfRange, cb, nameof(x.uShader), $"shader {x.uShader} is outside 0..5");
                }
                CheckGeometry(cb, (byte*)x.hVertex, x.uVertexSize, (byte*)x.hIndex, x.uIndexSize);
                break;
            }
            case CallbackSlot.UIFillSceneUI:
            {
                var x = new CallbackArgs.UIFillSceneUI(a);
                // With either size zero there is nothing to draw, and neither the texture id nor
                // the buffers are judged.
                if (x.uVertexSize != 0 && x.uIndexSize != 0)
                {
                    if (x.uTexture >= UISlots)
                    {
                        Report(StrictKind.IdOutOfRange, cb, nameof(x.uTexture), $"texture id {x.uTexture} is outside 0..{UISlots - 1}");
                    }
                    CheckGeometry(cb, (byte*)x.hVertex, x.uVertexSize, (byte*)x.hIndex, x.uIndexSize);
                }
                break;
            }
            case CallbackSlot.UIRenderClear:
                RequireUI(cb);
                break;
            case CallbackSlot.UIRenderMesh2D:
            {
                int id = new CallbackArgs.UIRenderMesh2D(a).nID;
                RequireUI(cb);
                // The cast folds negative ids into the upper range: -1 becomes 4294967295 and
                // fails the same single comparison.
                if ((uint)id >= UISlots)
                {
                    Report(StrictKind.IdOutOfRange, cb, "nID", $"mesh id {id} is outside 0..{UISlots - 1}");
                }
                else if (m_Mesh[id] != 2)
                {
                    // Rendering needs state 2, so both 0 and 1 arrive here and the message tells
                    // which step was left out.
                    Report(StrictKind.EmptySlot, cb, "nID", m_Mesh[id] == 0
                        ? $"mesh {id} was never reserved with UICreateMesh"
                        : $"mesh {id} was reserved but never filled");
                }
                break;
            }
            case CallbackSlot.UIRenderMesh3D:
                RequireUI(cb);
                CheckHandle(cb, "uID", new CallbackArgs.UIRenderMesh3D(a).uID, zeroIsFinding: true);
                break;
            case CallbackSlot.UIRenderOverlay:
            {
                var x = new CallbackArgs.UIRenderOverlay(a);
                RequireUI(cb);
                CheckOverlay(cb, x.nCount, (float*)x.hOverlay);
                break;
            }
            case CallbackSlot.SetIME:
            {
                var x = new CallbackArgs.SetIME(a);
                // A null text is accepted here whatever the non-negative count, unlike in
                // CopyText, where null with a positive count is a finding.
                CheckText(cb, nameof(x.strDefaultUTF8), (byte*)x.strDefaultUTF8, x.nCount, nullCloses: true);
                break;
            }
            case CallbackSlot.CopyText:
            {
                var x = new CallbackArgs.CopyText(a);
                CheckText(cb, nameof(x.strUTF8), (byte*)x.strUTF8, x.nCount, nullCloses: false);
                break;
            }
            case CallbackSlot.GetIME:
            {
                var x = new CallbackArgs.GetIME(a);
                // The capacity is passed by address, so the pointer must be tested before the
                // branches that read through it. A capacity of 0 with a null buffer passes.
                if (x.nCount == null)
                {
                    Report(StrictKind.NullBuffer, cb, nameof(x.nCount), "the capacity pointer is null");
                }
                else if (*x.nCount < 0)
                {
                    Report(StrictKind.NegativeCount, cb, nameof(x.nCount), $"capacity {*x.nCount} is negative");
                }
                else if (*x.nCount > 0 && x.pInput == 0)
                {
                    Report(StrictKind.NullBuffer, cb, nameof(x.pInput), $"null buffer with a capacity of {*x.nCount} bytes");
                }
                break;
            }
            case CallbackSlot.FillNativeMesh:
            {
                uint id = new CallbackArgs.FillNativeMesh(a).uID;
                if (id >= 2)
                {
                    Report(StrictKind.IdOutOfRange, cb, "uID", $"native mesh slot {id} is outside 0..1");
                }
                break;
            }
            case CallbackSlot.SetCamera:
            {
                var x = new CallbackArgs.SetCamera(a);
                CheckQuaternion(cb, "rx, ry, rz, rw", x.rx, x.ry, x.rz, x.rw);
                break;
            }
            case CallbackSlot.GetRayFromScreen:
                // The size text only goes into the message; the test itself is for null alone.
                NotNull(cb, "fResult", new CallbackArgs.GetRayFromScreen(a).fResult, "6 floats");
                break;
            case CallbackSlot.GetCameraMatrix:
                NotNull(cb, "fResult", new CallbackArgs.GetCameraMatrix(a).fResult, "16 floats");
                break;
            case CallbackSlot.SceneIntersect:
            {
                var x = new CallbackArgs.SceneIntersect(a);
                NotNull(cb, nameof(x.px), (nint)x.px, "a float");
                NotNull(cb, nameof(x.py), (nint)x.py, "a float");
                NotNull(cb, nameof(x.pz), (nint)x.pz, "a float");
                NotNull(cb, nameof(x.nx), (nint)x.nx, "a float");
                NotNull(cb, nameof(x.ny), (nint)x.ny, "a float");
                NotNull(cb, nameof(x.nz), (nint)x.nz, "a float");
                break;
            }
            case CallbackSlot.SceneLightmapTexture:
            {
                var x = new CallbackArgs.SceneLightmapTexture(a);
                // The count stays 0 until SceneLightmapMode has been called, so until then any
                // index is reported. With a count of 3, indices 0 to 2 pass.
                if (x.nTextureIndex < 0 || x.nTextureIndex >= m_LightmapCount)
                {
                    // A count of 0 gets its own wording, since the range would otherwise print as
                    // 0..-1.
                    Report(StrictKind.IdOutOfRange, cb, nameof(x.nTextureIndex), m_LightmapCount == 0
                        ? $"index {x.nTextureIndex} with no lightmap list (SceneLightmapMode sets its size)"
                        : $"index {x.nTextureIndex} is outside 0..{m_LightmapCount - 1}");
                }
                CheckHandle(cb, nameof(x.uID), x.uID, zeroIsFinding: true);
                break;
            }
            case CallbackSlot.PrefabComplete:
                // A zero handle is accepted for this callback, but a null pointer to the handle is
                // still reported.
                CheckHandle(cb, "uID", new CallbackArgs.PrefabComplete(a).uID, zeroIsFinding: false);
                break;
            case CallbackSlot.PrefabDestroy:
                // Destroy receives the handle by value, not the address of a variable, and also
                // changes the tables, so it has its own check instead of CheckHandle.
                CheckDestroy(cb, new CallbackArgs.PrefabDestroy(a).uID);
                break;
            case CallbackSlot.PrefabSetParent:
            {
                var x = new CallbackArgs.PrefabSetParent(a);
                CheckHandle(cb, nameof(x.uID), x.uID, zeroIsFinding: true);
                CheckHandle(cb, nameof(x.uParent), x.uParent, zeroIsFinding: true);
                break;
            }
            case CallbackSlot.PrefabSetAnim:
            {
                var x = new CallbackArgs.PrefabSetAnim(a);
                CheckHandle(cb, nameof(x.uID), x.uID, zeroIsFinding: true);
                CheckHandle(cb, nameof(x.uAnim), x.uAnim, zeroIsFinding: true);
                break;
            }
            case CallbackSlot.PrefabSetLayer:
            {
                var x = new CallbackArgs.PrefabSetLayer(a);
                CheckHandle(cb, nameof(x.uID), x.uID, zeroIsFinding: true);
                Range(cb, nameof(x.nLayer), x.nLayer, 0, 31);
                break;
            }
            case CallbackSlot.PrefabSetQuaternion:
            {
                var x = new CallbackArgs.PrefabSetQuaternion(a);
                CheckHandle(cb, nameof(x.uID), x.uID, zeroIsFinding: true);
                CheckQuaternion(cb, "x, y, z, w", x.x, x.y, x.z, x.w);
                break;
            }
            case CallbackSlot.PrefabSetTransform2:
            {
                var x = new CallbackArgs.PrefabSetTransform2(a);
                CheckHandle(cb, nameof(x.uID), x.uID, zeroIsFinding: true);
                CheckQuaternion(cb, "rx, ry, rz, rw", x.rx, x.ry, x.rz, x.rw);
                break;
            }
            case CallbackSlot.PrefabSetMorph:
            {
                var x = new CallbackArgs.PrefabSetMorph(a);
                CheckHandle(cb, nameof(x.uID), x.uID, zeroIsFinding: true);
                // Only the count and the array pointer are judged; the entries of the array are
                // not read. A count of 0 with a null array passes.
                if (x.nCount < 0)
                {
                    Report(StrictKind.NegativeCount, cb, nameof(x.nCount), $"count {x.nCount} is negative");
                }
                else if (x.nCount > 0 && x.pBuffer == 0)
                {
                    Report(StrictKind.NullBuffer, cb, nameof(x.pBuffer), $"null pointer array with a count of {x.nCount}");
                }
                break;
            }
            default:
                // The other setters take the handle first.
                if (cb.StartsWith("PrefabSet", StringComparison.Ordinal))
                {
                    // The first word is the address of the module's handle variable, not the
                    // handle itself, hence the cast to a pointer.
                    CheckHandle(cb, "uID", (ulong*)(nint)a[0], zeroIsFinding: true);
                }
                break;
        }
    }

    private void CheckSystemInfomation(string cb, CallbackArgs.SystemInfomation x)
    {
        // Without a key it is unknown whether the answer is text, so the remaining tests are
        // skipped.
        if (x.strType == null)
        {
            Report(StrictKind.AbsentString, cb, nameof(x.strType), "the key is absent (null)");
            return;
        }
        if (x.nStringSize < 0)
        {
            Report(StrictKind.NegativeCount, cb, nameof(x.nStringSize), $"size {x.nStringSize} is negative");
        }
        var k = System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpanFromNullTerminated(x.strType);
        // Only these three keys count as text and so need a buffer; with another key a null buffer
        // is not reported.
        bool text = k.SequenceEqual("OperatingSystem"u8) || k.SequenceEqual("DeviceModel"u8) || k.SequenceEqual("ProcessorType"u8);
        // A size of 0 with a null buffer passes, and a negative size has been reported above and
        // adds no second finding.
        if (text && x.pString == 0 && x.nStringSize >= 1)
        {
            Report(StrictKind.NullBuffer, cb, nameof(x.pString), $"a text key with a null buffer of size {x.nStringSize}");
        }
    }

    private void CheckLoadTexture(string cb, CallbackArgs.UILoadTexture x)
    {
        // Only the upper end is tested, because a negative id asks the host for a free one; After
        // then takes the id from the answer.
        if (x.nID >= UISlots)
        {
            Report(StrictKind.IdOutOfRange, cb, nameof(x.nID), $"texture id {x.nID} is outside 0..{UISlots - 1}");
        }
        // For 64x32 pixels this gives 2048 bytes with 1 channel, 6144 with 3, and 8192 with any
        // other count. A width or height below 1 gives -1.
        long want = TextureBytes(x.nChannel, x.nWidth, x.nHeight);
        if (want < 0)
        {
            Report(StrictKind.BufferSize, cb, "nWidth, nHeight", $"{x.nWidth}x{x.nHeight} is not a texture size");
        }
        else if (x.nBufferSize != want)
        {
            // Dividing the wanted size by the pixel count recovers the bytes per pixel, such as
            // 6144 / 2048 = 3. The divisor cannot be zero here, since a side below 1 went to the
            // branch above.
            Report(StrictKind.BufferSize, cb, nameof(x.nBufferSize), $"{x.nBufferSize} bytes for {x.nWidth}x{x.nHeight} pixels of {want / ((long)x.nWidth * x.nHeight)} bytes needs {want}");
        }
        if (x.nBufferSize > 0 && x.hBuffer == 0)
        {
            Report(StrictKind.NullBuffer, cb, nameof(x.hBuffer), $"null buffer with a size of {x.nBufferSize} bytes");
        }
    }

    /// <summary>
    /// A fill must match the size recorded for the slot at load. After computed that size from the
    /// load's channels, width and height, not from the buffer size the module passed then.
    /// </summary>
    private void CheckFillTexture(string cb, CallbackArgs.UIFillTexture x)
    {
        int id = x.nID;
        if ((uint)id >= UISlots)
        {
            Report(StrictKind.IdOutOfRange, cb, nameof(x.nID), $"texture id {id} is outside 0..{UISlots - 1}");
        }
        else if (m_TextureBytes[id] < 0)
        {
            Report(StrictKind.EmptySlot, cb, nameof(x.nID), $"texture {id} is not loaded");
        }
        else if (x.nBufferSize != m_TextureBytes[id])
        {
            Report(StrictKind.BufferSize, cb, nameof(x.nBufferSize), $"{x.nBufferSize} bytes for texture {id}, loaded with {m_TextureBytes[id]}");
        }
        // Tested apart from the id and size, so a null buffer is reported even when the id was
        // already found wrong.
        if (x.nBufferSize > 0 && x.hBuffer == 0)
        {
            Report(StrictKind.NullBuffer, cb, nameof(x.hBuffer), $"null buffer with a size of {x.nBufferSize} bytes");
        }
    }

    /// <summary>
    /// Shared by UIFillMesh and UIFillSceneUI. The size tests only report and go on, while a null
    /// buffer ends the check before the index scan.
    /// </summary>
    private void CheckGeometry(string cb, byte* vertex, uint vertexSize, byte* index, uint indexSize)
    {
        if (vertexSize % VertexBytes != 0)
        {
            Report(StrictKind.BufferSize, cb, "uVertexSize", $"{vertexSize} bytes is not a whole number of {VertexBytes}-byte vertices");
        }
        // An odd byte count skips the triangle test. For example, 7 bytes fail here, 8 bytes are 4
        // indices and fail the next test, and 12 bytes are 6 indices, or two whole triangles.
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
        // The return is needed because the loop below reads through this pointer.
        if (indexSize > 0 && index == null)
        {
            Report(StrictKind.NullBuffer, cb, "hIndex", $"null buffer with a size of {indexSize} bytes");
            return;
        }
        // A partial vertex at the end does not count: 100 bytes give 2 vertices, so index 2 is out
        // of range.
        uint vertices = vertexSize / VertexBytes;
        // Half of the largest uint is 2147483647, so the cast to int cannot overflow. An odd last
        // byte is left out of the span.
        var indices = new ReadOnlySpan<short>(index, (int)(indexSize / 2));
        for (int i = 0; i < indices.Length; i++)
        {
            // Indices are read as signed 16-bit values, so 32768 and above appear negative and are
            // reported whatever the vertex count. The comparison with the unsigned count is done
            // in 64 bits, which is why negatives need their own test.
            if (indices[i] < 0 || indices[i] >= vertices)
            {
                Report(StrictKind.IndexOutOfRange, cb, "hIndex", $"index {i} is {indices[i]}, outside the {vertices} vertices");
                // Stopping at the first bad index limits a broken buffer to one finding, so it
                // does not use up the warnings shown for this kind.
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
            // The offset counts floats, not bytes: record 2 starts at float 20, which is byte 80.
            float* rec = p + k * OverlayFloats;
            for (int i = 0; i < OverlayFloats; i++)
            {
                // These floats lie behind a pointer, where the argument test in Before does not
                // look. The whole record is tested before its first float becomes an id, as
                // converting NaN or infinity to int gives no dependable value.
                if (!float.IsFinite(rec[i]))
                {
                    Report(StrictKind.NonFinite, cb, "hOverlay", $"record {k}, float {i} is {rec[i]}");
                    return;
                }
            }
            // The cast drops the fraction, so 5.9 names texture 5. A bad id does not end the loop,
            // so each later record is still judged.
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

    private void CheckText(string cb, string name, byte* p, int count, bool nullCloses)
    {
        // The return also protects the span below, whose constructor throws on a negative length.
        if (count < 0)
        {
            Report(StrictKind.NegativeCount, cb, "nCount", $"count {count} is negative");
            return;
        }
        if (p == null)
        {
            // With nullCloses set, null is a valid request. Otherwise it is a finding only when
            // the count promises bytes.
            if (!nullCloses && count > 0)
            {
                Report(StrictKind.NullBuffer, cb, name, $"null buffer with a count of {count}");
            }
            return;
        }
        // The count alone sets the length, so no terminator is needed or looked for. A count of 0
        // gives an empty span, which is valid UTF-8.
        if (!Utf8.IsValid(new ReadOnlySpan<byte>(p, count)))
        {
            Report(StrictKind.InvalidUtf8, cb, name, $"the {count} bytes are not valid UTF-8");
        }
    }

    private void CheckQuaternion(string cb, string names, float x, float y, float z, float w)
    {
        // The squared length is compared, so the limit is a length of about 1e-6: (0, 0, 0, 1e-7)
        // is reported although not exactly zero. Unnormalised values such as (0, 0, 0, 2) pass.
        // NaN compares false and passes too; Before tests float arguments for that.
        if (x * x + y * y + z * z + w * w < 1e-12f)
        {
            Report(StrictKind.ZeroQuaternion, cb, names, "the rotation quaternion is (0, 0, 0, 0)");
        }
    }

    /// <summary>
    /// Reads the handle from the module's variable and judges it against the shadow tables. The
    /// tests run from null pointer to zero id, slot range, live id and matching slot, and report at
    /// most one finding per handle.
    /// </summary>
    private void CheckHandle(string cb, string name, ulong* pointer, bool zeroIsFinding)
    {
        if (pointer == null)
        {
            Report(StrictKind.NullHandlePointer, cb, name, "the handle pointer is null; it must address the module's handle variable");
            return;
        }
        ulong h = *pointer;
        // The low half is the id and the high half the slot index, as After stores them for
        // PrefabCreate: 0x300000007 is id 7 in slot 3.
        uint id = (uint)h, index = (uint)(h >> 32);
        // The id alone decides, so 0x300000000 also counts as handle 0 despite its slot index.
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
            // Reached only when the id is not live. After removes an id from this table when
            // PrefabCreate returns it again, so a reissued id is not called stale.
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

    /// <summary>
    /// Moves the id from the live table to the destroyed one before the host runs the call. A
    /// second destroy of the same id therefore reaches the double-destroy branch.
    /// </summary>
    private void CheckDestroy(string cb, ulong h)
    {
        uint id = (uint)h, index = (uint)(h >> 32);
        // Destroying handle 0 is accepted silently.
        if (id == 0)
        {
            return;
        }
        // Returning here leaves the tables untouched, so an id sent with an impossible slot index
        // stays live.
        if (index >= HandleSlots)
        {
            Report(StrictKind.IdOutOfRange, cb, "uID", $"handle {Hex(h)} has slot index {index}, outside 0..{HandleSlots - 1}");
            return;
        }
        // Removal goes by id alone. A wrong slot index is reported, but the id still counts as
        // destroyed.
        if (m_Live.Remove(id, out uint live))
        {
            if (live != index)
            {
                Report(StrictKind.MisindexedHandle, cb, "uID", $"handle {Hex(h)} names slot {index}, but id {id} lives in slot {live}");
            }
            // This frame number is quoted later by the stale-handle and double-destroy findings.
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

    /// <summary>
    /// Only reports; the caller goes on with its other tests. The flag is set by After, once
    /// UIInitialize has returned.
    /// </summary>
    private void RequireUI(string cb)
    {
        if (!m_UIInitialized)
        {
            Report(StrictKind.BeforeUIInitialize, cb, "-", "render-list call before UIInitialize");
        }
    }

    /// <summary>
    /// Both bounds are inclusive, so 0 and 31 both pass for a layer.
    /// </summary>
    private void Range(string cb, string name, int v, int lo, int hi)
    {
        if (v < lo || v > hi)
        {
            Report(StrictKind.IdOutOfRange, cb, name, $"{v} is outside {lo}..{hi}");
        }
    }

    private void NotNull(string cb, string name, nint p, string what)
    {
        if (p == 0)
        {
            Report(StrictKind.NullBuffer, cb, name, $"null pointer where the host writes {what}");
        }
    }
}
