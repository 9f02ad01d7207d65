/*
 * Stores the module's UI geometry in engine meshes that the render pass later draws. UICreateMesh
 * reserves a slot in m_Mesh, and UIFillMesh must come after it, because a fill of an empty slot
 * returns without effect. The first fill makes the slot's material and mesh; later fills reuse
 * them and rebind only a shader or texture that changed. UIFillSceneUI does the same for a single
 * mesh outside the slots, m_SceneUI, and also switches its drawing on and off. Both fills end in
 * Decode, which replaces the whole mesh content and leaves the indices to Widen.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Cradle.Engine.Rendering;
using Microsoft.Extensions.Logging;

namespace Cradle.Host;

// 2D mesh slots and the scene-UI mesh. A fill reads the module's buffers once, during the call, decoding
// every channel and the bounds in one pass straight into the mesh's own storage (what the upload reads).
public static unsafe partial class UIRender
{
    /// <summary>One vertex of a fill buffer: 48 bytes, twelve floats.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct UIMeshVertex
    {
        public Vector3 Position;
        /// <summary>
        /// Its value reaches no mesh channel, but the field keeps UVOrNormal at byte 16 and Color
        /// at byte 32, which the 16-byte loads in Decode rely on.
        /// </summary>
        public float Unused;
        public Vector3 UVOrNormal;  // floats 4–5 uv, 4–6 normal
        public float V2;            // with UVOrNormal.Z: uv2 is floats 6–7
        public Vector4 Color;
    }

    /// <summary>
    /// Takes the lowest empty slot by a linear scan. The new record has no material yet, so it
    /// draws nothing until UIFillMesh has run. A full table logs, requests a debug break and
    /// returns 0.
    /// </summary>
    public static uint UICreateMesh()
    {
        for (int i = 0; i < m_Mesh.Length; i++)
        {
            if (m_Mesh[i] == null)
            {
                m_Mesh[i] = new GameDllMesh2D();
                return (uint)i;
            }
        }
        s_Log.LogError("not enough mesh space");
        Cradle.Engine.Crash.DebugBreak.Request();
        return 0;
    }

    /// <summary>
    /// Mesh id, slot and shader are checked before anything is written, so a refused call leaves
    /// the mesh and its material as they were.
    /// </summary>
    public static void UIFillMesh(uint uID, uint uShader, uint uTexture, uint uMask, nint hVertex, uint uVertexSize, nint hIndex, uint uIndexSize)
    {
        if (uID >= MaxMeshes)
        {
            s_Log.LogError("UIFillMesh: mesh id {Id} is outside 0-{Max}; ignored", uID, MaxMeshes - 1);
            return;
        }
        if (m_Mesh[uID] is not GameDllMesh2D record)
        {
            return;
        }
        if (uShader >= (uint)ShaderType.ShaderTypeCount)
        {
            s_Log.LogError("UIFillMesh: shader {Shader} is not a UI shader (0-5); mesh {Id} unchanged", uShader, uID);
            return;
        }
        var type = (ShaderType)uShader;
        string name = ShaderName(type);
        // A null material marks the first fill. Material and mesh are made together here, which is
        // why m_Mesh can be taken as non-null further down.
        if (record.m_Material == null)
        {
            record.m_Material = new Material(ShaderRegistry.Find(name)) { Name = name };
            record.m_Mesh = new Mesh { Name = "UI mesh " + uID, Dynamic = true };
            record.m_Texture = null;
            record.m_Mask = null;
        }
        // After a shader change the remembered textures are dropped, so the comparisons below bind
        // any loaded texture again even when its object is the same as before.
        if (record.m_Material.ShaderName != name)
        {
            record.m_Material.Shader = ShaderRegistry.Find(name);
            record.m_Texture = null;
            record.m_Mask = null;
        }
        // Objects are compared, not ids: a slot reloaded under the same id holds a new Texture2D
        // and is bound again at the next fill. An id out of range keeps the earlier binding.
        if (uTexture < MaxTextures && m_Texture[uTexture] != record.m_Texture)
        {
            record.m_Texture = m_Texture[uTexture];
            record.m_Material.SetTexture("Texture", record.m_Texture);
        }
        // For shaders without a mask uMask is not looked at, so its value does not matter there.
        if (IsMask(type) && uMask < MaxTextures && m_Texture[uMask] != record.m_Mask)
        {
            record.m_Mask = m_Texture[uMask];
            record.m_Material.SetTexture("Mask", record.m_Mask);
        }
        Decode(record.m_Mesh!, hVertex, uVertexSize, hIndex, uIndexSize, HasUV(type), IsMask(type), HasNormal(type));
    }

    /// <summary>
    /// An empty vertex or index buffer only hides the scene UI; its mesh and material stay, and the
    /// next non-empty fill shows it again.
    /// </summary>
    public static void UIFillSceneUI(uint uTexture, nint hVertex, uint uVertexSize, nint hIndex, uint uIndexSize)
    {
        if (uVertexSize == 0 || uIndexSize == 0)
        {
            m_bRenderSceneUI = false;
            return;
        }
        m_bRenderSceneUI = true;
        // uTexture is read only here, on the first non-empty fill; later fills keep the texture
        // bound then.
        if (m_SceneUI == null)
        {
            if (uTexture >= MaxTextures)
            {
                s_Log.LogError("UIFillSceneUI: texture id {Id} is outside 0-{Max}; the scene UI has no texture", uTexture, MaxTextures - 1);
            }
            Texture2D? texture = uTexture < MaxTextures ? m_Texture[uTexture] : null;
            var material = new Material(ShaderRegistry.Find("Mobile/UIName")) { Name = "Mobile/UIName" };
            material.MainTex = texture;
            material.SetTexture("Texture", texture);
            m_SceneUI = new GameDllMesh2D
            {
                m_Material = material,
                m_Texture = texture,
                m_Mesh = new Mesh { Name = "scene UI", Dynamic = true },
            };
        }
        Decode(m_SceneUI.m_Mesh!, hVertex, uVertexSize, hIndex, uIndexSize, uv: true, uv2: false, normals: true);
    }

    /// <summary>
    /// Decodes the module's vertex and index buffers into the mesh: positions, the channels asked for, colours
    /// and the bounds in one pass over the vertices, then the indices widened. A null buffer counts as empty.
    /// </summary>
    // Optimised from the first call: a module fills its meshes a few times a frame, too seldom for the
    // loops to leave unoptimised code early.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Decode(Mesh mesh, nint hVertex, uint uVertexSize, nint hIndex, uint uIndexSize, bool uv, bool uv2, bool normals)
    {
        // Sizes are in bytes and a partial element at the end is dropped: 100 bytes give 2
        // vertices of 48, and 7 bytes give 3 indices.
        int count = hVertex == 0 ? 0 : (int)Math.Min(uVertexSize / (uint)sizeof(UIMeshVertex), int.MaxValue);
        int indexCount = hIndex == 0 ? 0 : (int)Math.Min(uIndexSize / 2, int.MaxValue);
        var v = new ReadOnlySpan<UIMeshVertex>((void*)hVertex, count);
        mesh.Clear();
        Span<Vector3> pos = mesh.WritePositions(count);
        Span<Vector4> colors = mesh.WriteColors(count);
        // A channel not asked for gets an empty span, which pins to a null pointer below; each
        // write to it must therefore stay behind its flag.
        Span<Vector2> t = uv ? mesh.WriteUV(count) : default;
        Span<Vector2> t2 = uv2 ? mesh.WriteUV2(count) : default;
        Span<Vector3> n = normals ? mesh.WriteNormals(count) : default;
        // The box starts inside out, so the first vertex replaces both corners.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        fixed (UIMeshVertex* src = v)
        fixed (Vector3* p = pos)
        fixed (Vector4* c = colors)
        fixed (Vector2* tp = t)
        fixed (Vector2* t2p = t2)
        fixed (Vector3* np = n)
        {
            // Both loops share this index. The plain loop carries on where the vector loop
            // stopped: at the last vertex, or at 0 without vector hardware or with a single
            // vertex.
            int i = 0;
            if (Vector128.IsHardwareAccelerated && count > 1)
            {
                // A vertex is three 16-byte lanes: position, floats 4–7, colour. A position store writes 16 bytes
                // into a 12-byte slot, so the last vertex goes through the plain loop below.
                Vector128<float> lo = Vector128.Create(float.MaxValue), hi = Vector128.Create(float.MinValue);
                // Must run upwards: storing position i also puts float 3 into the X of slot i + 1,
                // and the next step overwrites that.
                for (; i < count - 1; i++)
                {
                    float* x = (float*)(src + i);
                    // The lower half of mid is floats 4–5 (uv), the upper half floats 6–7 (uv2).
                    // Each pair is copied as one 8-byte double, which moves the bits without
                    // converting them.
                    Vector128<float> position = Vector128.Load(x), mid = Vector128.Load(x + 4);
                    position.Store((float*)(p + i));
                    lo = Vector128.Min(lo, position);
                    hi = Vector128.Max(hi, position);
                    Vector128.Load(x + 8).Store((float*)(c + i));
                    if (uv)
                    {
                        *(double*)(tp + i) = mid.AsDouble().GetElement(0);
                    }
                    if (uv2)
                    {
                        *(double*)(t2p + i) = mid.AsDouble().GetElement(1);
                    }
                    if (normals)
                    {
                        np[i] = mid.AsVector3();
                    }
                }
                // Dropping the fourth lane removes the minimum and maximum taken over the Unused
                // float.
                min = lo.AsVector3();
                max = hi.AsVector3();
            }
            for (; i < count; i++)
            {
                UIMeshVertex* x = src + i;
                Vector3 position = x->Position;
                p[i] = position;
                min = Vector3.Min(min, position);
                max = Vector3.Max(max, position);
                c[i] = x->Color;
                if (uv)
                {
                    tp[i] = new Vector2(x->UVOrNormal.X, x->UVOrNormal.Y);
                }
                if (uv2)
                {
                    t2p[i] = new Vector2(x->UVOrNormal.Z, x->V2);
                }
                if (normals)
                {
                    np[i] = x->UVOrNormal;
                }
            }
        }
        Widen(new ReadOnlySpan<short>((void*)hIndex, indexCount), mesh.WriteIndices(indexCount));
        // Without vertices the corners still hold their inside-out start values, so the box
        // becomes a point at the origin.
        if (count == 0)
        {
            min = max = Vector3.Zero;
        }
        mesh.MarkChanged(min, max);
    }

    // Signed 16-bit, widened: 0xFFFF becomes -1 (past every vertex, so the renderer will not draw it).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Widen(ReadOnlySpan<short> src, Span<uint> dst)
    {
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            // Sixteen indices a round, written as two groups of eight; the plain loop takes the
            // rest. 35 indices make two rounds and leave 3.
            for (; i + Vector256<short>.Count <= src.Length; i += Vector256<short>.Count)
            {
                (Vector256<int> lo, Vector256<int> hi) = Vector256.Widen(Vector256.Create(src.Slice(i, Vector256<short>.Count)));
                lo.AsUInt32().CopyTo(dst[i..]);
                hi.AsUInt32().CopyTo(dst[(i + Vector256<int>.Count)..]);
            }
        }
        for (; i < src.Length; i++)
        {
            // The step through int spells out the sign extension: 0x7FFF stays 32767, while 0x8000
            // becomes 0xFFFF8000, the same result as in the vector loop.
            dst[i] = (uint)(int)src[i];
        }
    }
}
