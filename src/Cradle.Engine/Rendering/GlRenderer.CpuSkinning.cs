using System.Numerics;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

// Where skins are skinned. A GPU runs the skinning vertex shader in parallel for next to nothing; a software
// rasteriser runs it on the calling thread, once for the shadow map and once for each camera, and there one
// pass over the vertices on the CPU (SkinnedMeshRenderer.SkinOnCpu) is far cheaper. Only skins drawn with the
// built-in lit shader are skinned here: a material's own shader may do its own thing with the palette.
public sealed partial class GlRenderer
{
    private bool? m_SoftwareDriver;
    private Vector3[] m_SkinPositions = [], m_SkinNormals = [];
    private Vector4[] m_SkinTangents = [];

    /// <summary>
    /// Skin on the CPU: null (the default) when the driver rasterises in software, true always, false never.
    /// </summary>
    public static bool? SkinOnCpu { get; set; }

    private bool SkinsOnCpu => SkinOnCpu ?? (m_SoftwareDriver ??= GlUtil.IsSoftwareRasterizer(m_Gl));

    /// <summary>Whether <paramref name="r"/> is drawn from vertices skinned on the CPU this frame.</summary>
    private bool CpuSkinned(MeshRenderer r) =>
        r is SkinnedMeshRenderer && SkinBones(r) >= 0 && SkinsOnCpu
        && (r.SharedMaterial?.Shader is null || r.SharedMaterial.Shader == BuiltinShaders.Lit);

    /// <summary>The mesh to draw for <paramref name="r"/>: its own morph or CPU skin, else the shared mesh.</summary>
    private Mesh MeshToDraw(MeshRenderer r)
    {
        Mesh mesh = r.MeshToDraw() ?? r.SharedMesh!;
        return CpuSkinned(r) && mesh.BoneWeights != null ? ((SkinnedMeshRenderer)r).SkinOnCpu(mesh) : mesh;
    }

    /// <summary>
    /// Draws skins [from, to) of one shared mesh, skinned on the CPU, as copies of a batch mesh with the
    /// batched <paramref name="program"/> (current): per draw, the copies' skinned vertices and model matrices
    /// streamed. False when the mesh is too large to batch.
    /// </summary>
    private bool DrawCpuSkinRun(GlProgram program, GlMesh g, Mesh mesh, List<MeshRenderer> list, int from, int to)
    {
        int count = to - from;
        if (g.SkinBatch(mesh, count) is not GlMesh batch)
        {
            return false;
        }
        int n = mesh.VertexCount;
        bool normals = mesh.Normals != null, tangents = mesh.Tangents != null;
        int perDraw = batch.Copies;
        Grow(ref m_SkinPositions, perDraw * n);
        Grow(ref m_SkinNormals, normals ? perDraw * n : 0);
        Grow(ref m_SkinTangents, tangents ? perDraw * n : 0);
        ReserveInstances(perDraw);
        SetBoneStride(program, 1, 0);
        BeginBatches(batch);
        for (int start = 0; start < count; start += perDraw)
        {
            int copies = Math.Min(perDraw, count - start);
            for (int c = 0; c < copies; c++)
            {
                var skin = (SkinnedMeshRenderer)list[from + start + c];
                Mesh skinned = skin.SkinOnCpu(mesh);
                skinned.Positions.AsSpan(0, n).CopyTo(m_SkinPositions.AsSpan(c * n));
                if (normals)
                {
                    skinned.Normals!.AsSpan(0, n).CopyTo(m_SkinNormals.AsSpan(c * n));
                }
                if (tangents)
                {
                    skinned.Tangents!.AsSpan(0, n).CopyTo(m_SkinTangents.AsSpan(c * n));
                }
                m_InstanceData[c] = skin.Node.WorldMatrix;
            }
            batch.StreamChannel<Vector3>(GlAttrib.Position, m_SkinPositions.AsSpan(0, copies * n));
            if (normals)
            {
                batch.StreamChannel<Vector3>(GlAttrib.Normal, m_SkinNormals.AsSpan(0, copies * n));
            }
            if (tangents)
            {
                batch.StreamChannel<Vector4>(GlAttrib.Tangent, m_SkinTangents.AsSpan(0, copies * n));
            }
            m_State.ForgetArrayBuffer();
            DrawBatch(batch, 0, copies);
        }
        return true;
    }

    private static void Grow<T>(ref T[] array, int count)
    {
        if (array.Length < count)
        {
            array = new T[count];
        }
    }
}
