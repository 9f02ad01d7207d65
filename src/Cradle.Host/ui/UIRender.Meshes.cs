using System.Numerics;
using System.Runtime.InteropServices;
using Cradle.Engine;
using Cradle.Engine.Rendering;
using Microsoft.Extensions.Logging;

namespace Cradle.Host;

// 2D mesh slots and the scene-UI mesh. A fill copies the module's buffers once into reusable host arrays,
// then decodes them channel by channel straight into the mesh's own storage.
public static unsafe partial class UIRender
{
    /// <summary>One vertex of a fill buffer: 48 bytes, twelve floats.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct UIMeshVertex
    {
        public Vector3 Position;
        public float Unused;
        public Vector3 UVOrNormal;  // floats 4–5 uv, 4–6 normal
        public float V2;            // with UVOrNormal.Z: uv2 is floats 6–7
        public Vector4 Color;
    }

    private const int StagingPatience = 256;

    private static float[] s_Vertices = [];
    private static int s_SmallFills;

    /// <summary>Bytes of the host's copies of the module's last vertex and index buffers.</summary>
    internal static long StagingBytes => s_Vertices.Length * 4L + s_Indices.Length * 2L;
    private static short[] s_Indices = [];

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
        Cradle.Engine.DebugBreak.Request();
        return 0;
    }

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
        if (record.m_Material == null)
        {
            record.m_Material = new Material(ShaderRegistry.Find(name)) { Name = name };
            record.m_Mesh = new Mesh { Name = "UI mesh " + uID, Dynamic = true };
            record.m_Texture = null;
            record.m_Mask = null;
        }
        if (record.m_Material.ShaderName != name)
        {
            record.m_Material.Shader = ShaderRegistry.Find(name);
            record.m_Texture = null;
            record.m_Mask = null;
        }
        if (uTexture < MaxTextures && m_Texture[uTexture] != record.m_Texture)
        {
            record.m_Texture = m_Texture[uTexture];
            record.m_Material.SetTexture("Texture", record.m_Texture);
        }
        if (IsMask(type) && uMask < MaxTextures && m_Texture[uMask] != record.m_Mask)
        {
            record.m_Mask = m_Texture[uMask];
            record.m_Material.SetTexture("Mask", record.m_Mask);
        }
        Copy(hVertex, uVertexSize, hIndex, uIndexSize, out int vertices, out int indices);
        Decode(record.m_Mesh!, vertices, indices, HasUV(type), IsMask(type), HasNormal(type));
    }

    public static void UIFillSceneUI(uint uTexture, nint hVertex, uint uVertexSize, nint hIndex, uint uIndexSize)
    {
        if (uVertexSize == 0 || uIndexSize == 0)
        {
            m_bRenderSceneUI = false;
            return;
        }
        m_bRenderSceneUI = true;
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
        Copy(hVertex, uVertexSize, hIndex, uIndexSize, out int vertices, out int indices);
        Decode(m_SceneUI.m_Mesh!, vertices, indices, uv: true, uv2: false, normals: true);
    }

    /// <summary>Copies the module's buffers into the host arrays (grown within the memory budget, shrunk when far too large); a null buffer counts as empty.</summary>
    private static void Copy(nint hVertex, uint uVertexSize, nint hIndex, uint uIndexSize, out int vertices, out int indices)
    {
        int floats = hVertex == 0 ? 0 : (int)Math.Min(uVertexSize / 4, int.MaxValue);
        int shorts = hIndex == 0 ? 0 : (int)Math.Min(uIndexSize / 2, int.MaxValue);
        // Shrink only after many small fills in a row, so big and small meshes taking turns do not reallocate.
        bool small = MemoryBudget.IsFarTooLarge(s_Vertices.Length, floats, 4) || MemoryBudget.IsFarTooLarge(s_Indices.Length, shorts, 2);
        s_SmallFills = small ? s_SmallFills + 1 : 0;
        bool shrink = s_SmallFills > StagingPatience;
        MemoryBudget.Fit(ref s_Vertices, floats, "UI vertex staging", shrink: shrink);
        MemoryBudget.Fit(ref s_Indices, shorts, "UI index staging", shrink: shrink);
        if (shrink)
        {
            s_SmallFills = 0;
        }
        new ReadOnlySpan<float>((void*)hVertex, floats).CopyTo(s_Vertices);
        new ReadOnlySpan<short>((void*)hIndex, shorts).CopyTo(s_Indices);
        vertices = floats / 12;
        indices = shorts;
    }

    private static void Decode(Mesh mesh, int count, int indexCount, bool uv, bool uv2, bool normals)
    {
        ReadOnlySpan<UIMeshVertex> v = MemoryMarshal.Cast<float, UIMeshVertex>(s_Vertices.AsSpan(0, count * 12));
        mesh.Clear();
        Span<Vector3> pos = mesh.WritePositions(count);
        for (int i = 0; i < pos.Length; i++)
        {
            pos[i] = v[i].Position;
        }
        if (uv)
        {
            Span<Vector2> t = mesh.WriteUV(count);
            for (int i = 0; i < t.Length; i++)
            {
                t[i] = new Vector2(v[i].UVOrNormal.X, v[i].UVOrNormal.Y);
            }
        }
        if (uv2)
        {
            Span<Vector2> t = mesh.WriteUV2(count);
            for (int i = 0; i < t.Length; i++)
            {
                t[i] = new Vector2(v[i].UVOrNormal.Z, v[i].V2);
            }
        }
        Span<Vector4> c = mesh.WriteColors(count);
        for (int i = 0; i < c.Length; i++)
        {
            c[i] = v[i].Color;
        }
        if (normals)
        {
            Span<Vector3> n = mesh.WriteNormals(count);
            for (int i = 0; i < n.Length; i++)
            {
                n[i] = v[i].UVOrNormal;
            }
        }
        ReadOnlySpan<short> src = s_Indices.AsSpan(0, indexCount);
        Span<uint> idx = mesh.WriteIndices(indexCount);
        for (int i = 0; i < idx.Length; i++)
        {
            // Signed 16-bit, widened: 0xFFFF becomes -1 (past every vertex, so the renderer will not draw it).
            idx[i] = (uint)(int)src[i];
        }
        mesh.MarkChanged();
    }
}
