using System.Numerics;
using System.Runtime.CompilerServices;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

// Vertex work moved to the CPU where that is cheaper. A GPU runs vertex shaders in parallel for next to
// nothing; a software rasteriser runs them on the calling thread, once for the shadow map and once for
// each camera, and there fetching a copy's matrix from a block per vertex, or its four bone matrices, costs
// more than doing the same sums here:
// - skins are skinned on the CPU (SkinnedMeshRenderer.SkinOnCpu), once a pose, for every pass;
// - batched copies of a small mesh go out in world space, drawn with the plain program and no matrix at all.
// Only skins drawn with the built-in lit shader are skinned here: a material's own shader may do its own
// thing with the palette.
public sealed unsafe partial class GlRenderer
{
    /// <summary>Fewest vertices to skin in one pass before the work is split over threads.</summary>
    private const int ParallelSkinVertices = 16384;

    private bool? m_SoftwareDriver;
    private readonly List<SkinnedMeshRenderer> m_SkinsDue = [];
    private readonly SideBySide m_SkinWork = new(SideBySide.DefaultHelpers);
    private Action<int>? m_SkinOne;

    // The camera pass being drawn, 0 outside one: within a pass no bone moves, so a skin's pose is taken once.
    private int m_CameraPass, m_CameraPasses;
    private Vector3[] m_StreamPositions = [], m_StreamNormals = [];
    private Vector4[] m_StreamTangents = [];
    private ulong[] m_StreamIds = [];
    private Vector3[] m_ScreenScratch = [];
    private ushort[] m_FrontScratch = [];

    /// <summary>Skin on the CPU: null (the default) when the driver rasterises in software, true always, false never.</summary>
    public static bool? SkinOnCpu { get; set; }

    /// <summary>
    /// Batched copies of small meshes transformed into world space on the CPU: null (the default) when the
    /// driver rasterises in software, true always, false never (the GPU reads each copy's matrix).
    /// </summary>
    public static bool? TransformCopiesOnCpu { get; set; }

    /// <summary>
    /// Back faces of copies sent in world space dropped on the CPU before their draw: null (the default) when
    /// the driver rasterises in software, true always, false never (the GPU culls them).
    /// </summary>
    public static bool? CullCopiesOnCpu { get; set; }

    private bool SoftwareDriver => m_SoftwareDriver ??= GlUtil.IsSoftwareRasterizer(m_Gl);

    private bool SkinsOnCpu => SkinOnCpu ?? SoftwareDriver;

    private bool CopiesOnCpu => TransformCopiesOnCpu ?? SoftwareDriver;

    private bool CullsCopiesOnCpu => CullCopiesOnCpu ?? SoftwareDriver;

    /// <summary>Whether <paramref name="r"/> is drawn from vertices skinned on the CPU.</summary>
    private bool CpuSkinned(MeshRenderer r) =>
        r is SkinnedMeshRenderer { CpuSkinRefused: false } && SkinBones(r) >= 0 && SkinsOnCpu
        && (r.SharedMaterial?.Shader is null || r.SharedMaterial.Shader == BuiltinShaders.Lit);

    /// <summary>The mesh to draw for <paramref name="r"/>: its own morph or CPU skin, else the shared mesh.</summary>
    private Mesh MeshToDraw(MeshRenderer r)
    {
        Mesh mesh = r.MeshToDraw() ?? r.SharedMesh!;
        return CpuSkinned(r) && mesh.BoneWeights != null ? ((SkinnedMeshRenderer)r).SkinOnCpu(mesh, m_CameraPass) : mesh;
    }

    /// <summary>
    /// Skins on the CPU every skin of the draw list whose pose changed, side by side when there are many
    /// vertices, so the passes that follow find them done. The poses are taken here, one skin after another:
    /// a bone's world matrix may be worked out on first use.
    /// </summary>
    private void SkinDrawListOnCpu()
    {
        // Never 0, which takes the pose every time.
        m_CameraPasses = m_CameraPasses == int.MaxValue ? 1 : m_CameraPasses + 1;
        m_CameraPass = m_CameraPasses;
        if (!SkinsOnCpu)
        {
            return;
        }
        int vertices = 0;
        foreach (List<MeshRenderer> list in (ReadOnlySpan<List<MeshRenderer>>)[m_Opaque, m_Transparent])
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is SkinnedMeshRenderer skin && CpuSkinned(skin) && (skin.MeshToDraw() ?? skin.SharedMesh!) is { BoneWeights: not null } source
                    && skin.PrepareCpuSkin(source, m_CameraPass))
                {
                    m_SkinsDue.Add(skin);
                    vertices += source.VertexCount;
                }
            }
        }
        if (vertices >= ParallelSkinVertices && m_SkinsDue.Count > 1)
        {
            m_SkinWork.For(m_SkinsDue.Count, m_SkinOne ??= i => m_SkinsDue[i].SkinPrepared());
        }
        else
        {
            foreach (SkinnedMeshRenderer skin in m_SkinsDue)
            {
                skin.SkinPrepared();
            }
        }
        foreach (SkinnedMeshRenderer skin in m_SkinsDue)
        {
            skin.FinishCpuSkin();
        }
        m_SkinsDue.Clear();
        LeaveOutCpuSkinsOutOfView();
    }

    /// <summary>
    /// Takes out of the lists to draw the skins skinned on the CPU whose skinned vertices lie outside the
    /// view: only now are their bounds known. They stay casters: a skin out of view may cast into it.
    /// </summary>
    private void LeaveOutCpuSkinsOutOfView()
    {
        int culled = 0, kept = 0;
        for (int i = 0; i < m_Visible.Count; i++)
        {
            MeshRenderer r = m_Visible[i];
            if (CpuSkinOutOfView(r))
            {
                culled++;
                continue;
            }
            m_VisibleKeys[kept] = m_VisibleKeys[i];
            m_Visible[kept++] = r;
        }
        m_Visible.RemoveRange(kept, m_Visible.Count - kept);
        kept = 0;
        for (int i = 0; i < m_Transparent.Count; i++)
        {
            MeshRenderer r = m_Transparent[i];
            if (CpuSkinOutOfView(r))
            {
                culled++;
                continue;
            }
            m_Transparent[kept++] = r;
        }
        m_Transparent.RemoveRange(kept, m_Transparent.Count - kept);
        LastDrawn -= culled;
        LastCulled += culled;
    }

    private bool CpuSkinOutOfView(MeshRenderer r)
    {
        if (r is not SkinnedMeshRenderer || !CpuSkinned(r) || MeshToDraw(r) is not { BoneWeights: null } skinned)
        {
            return false;
        }
        r.WorldBounds(skinned, out Vector3 min, out Vector3 max);
        // Bounds a broken pose left unusable: drawn, as the GPU would be asked to.
        return float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z) && !m_Frustum.Intersects(min, max);
    }

    /// <summary>Whether a run of <paramref name="mesh"/> (not skinned on the GPU) goes out as copies in world space.</summary>
    private bool StreamsCopies(Mesh mesh, bool cpuSkins) => (cpuSkins || CopiesOnCpu) && GlMesh.BatchCapacity(mesh) > 0;

    /// <summary>
    /// Draws <paramref name="copies"/>, renderers of <paramref name="mesh"/>, with the plain
    /// <paramref name="plain"/> program (current) from a batch mesh in world space: each copy's vertices (its
    /// CPU skin's when <paramref name="skins"/>) through its node's world matrix, done on the CPU. A draw of
    /// the same copies as one drawn before, unmoved, draws what it streamed then (GlMesh.Retained.cs). The
    /// mesh must be one that batches (<see cref="StreamsCopies"/>).
    /// </summary>
    private void DrawStreamedCopies(GlProgram plain, GlMesh g, Mesh mesh, ReadOnlySpan<MeshRenderer> copies, bool skins)
    {
        int count = copies.Length;
        if (g.Batch(mesh, count) is not GlMesh batch)
        {
            return;
        }
        bool normals = batch.Has(GlAttrib.Normal), tangents = batch.Has(GlAttrib.Tangent);
        int perDraw = batch.Copies;
        Grow(ref m_StreamIds, Math.Min(perDraw, count) * 3);
        Matrix4x4 identity = Matrix4x4.Identity;
        m_Gl.UniformMatrix4(plain.Model, 1, false, (float*)&identity);
        bool cull = CullsCopiesOnCpu && m_State.CullsFaces;
        for (int start = 0; start < count; start += perDraw)
        {
            ReadOnlySpan<MeshRenderer> part = copies.Slice(start, Math.Min(perDraw, count - start));
            Span<ulong> ids = m_StreamIds.AsSpan(0, part.Length * 3);
            for (int c = 0; c < part.Length; c++)
            {
                MeshRenderer r = part[c];
                ids[c * 3] = (ulong)r.m_Sequence;
                ids[c * 3 + 1] = r.Node.WorldVersion;
                ids[c * 3 + 2] = skins ? (ulong)((SkinnedMeshRenderer)r).SkinOnCpu(mesh, m_CameraPass).Version : 0;
            }
            GlMesh.Chunk? chunk = batch.FindChunk(ids, m_CameraPasses);
            if (chunk == null || (cull && !chunk.WorldKept))
            {
                // A chunk streamed for a draw that did not cull kept no positions: streamed again.
                chunk ??= batch.TakeChunk(ids, m_CameraPasses);
                StreamCopies(batch, chunk, mesh, part, skins, normals, tangents, keepWorld: cull);
            }
            m_State.BindVertexArray(chunk.Vao);
            batch.SetDefaults(m_State);
            if (cull && FrontView(batch, chunk, mesh, part.Length) is GlMesh.FrontView front)
            {
                batch.BindChunkIndices(chunk, front.Indices);
                if (front.Count > 0)
                {
                    m_Gl.DrawElements(PrimitiveType.Triangles, (uint)front.Count, DrawElementsType.UnsignedShort, (void*)0);
                    RenderStats.Count(CurrentPass, front.Count);
                }
            }
            else
            {
                batch.BindChunkIndices(chunk, batch.IndexBuffer);
                m_Gl.DrawElements(PrimitiveType.Triangles, (uint)(part.Length * batch.CopyIndexCount), DrawElementsType.UnsignedInt, (void*)0);
                RenderStats.Count(CurrentPass, part.Length * batch.CopyIndexCount);
            }
            InstancedDraws++;
        }
    }

    /// <summary>
    /// The triangles of <paramref name="chunk"/> (<paramref name="copies"/> copies of <paramref name="mesh"/>)
    /// that may face this pass's viewer, found again only when the chunk or the viewer changed; null when
    /// the chunk is too large for 16-bit indices.
    /// </summary>
    private GlMesh.FrontView? FrontView(GlMesh batch, GlMesh.Chunk chunk, Mesh mesh, int copies)
    {
        int n = mesh.VertexCount, vertices = n * copies;
        if (vertices > FrontFaces.MaxVertices)
        {
            return null;
        }
        Matrix4x4 clip = m_InShadow ? m_ShadowMatrix : m_View * m_Proj;
        int width = m_InShadow ? m_ShadowTextureSize : m_Width, height = m_InShadow ? m_ShadowTextureSize : m_Height;
        bool clockwise = m_State.FrontsClockwise;
        GlMesh.FrontView? slot = null;
        foreach (GlMesh.FrontView view in chunk.Views)
        {
            if (view.Matches(clip, width, height, clockwise))
            {
                view.LastPass = m_CameraPasses;
                return view;
            }
            slot = slot == null || !view.Valid || (slot.Valid && view.LastPass < slot.LastPass) ? view : slot;
        }
        int indexCount = batch.CopyIndexCount * copies;
        Grow(ref m_ScreenScratch, vertices);
        Grow(ref m_FrontScratch, indexCount);
        int kept = FrontFaces.Keep(chunk.World.AsSpan(0, vertices), mesh.Indices.AsSpan(0, batch.CopyIndexCount), n, copies, clip,
            width, height, clockwise, m_ScreenScratch, m_FrontScratch);
        batch.UploadFrontView(chunk, slot!, m_FrontScratch.AsSpan(0, kept));
        slot!.Clip = clip;
        slot.Width = width;
        slot.Height = height;
        slot.Clockwise = clockwise;
        slot.LastPass = m_CameraPasses;
        slot.Valid = true;
        return slot;
    }

    // keepWorld: the chunk keeps its positions, to find its front faces by.
    private void StreamCopies(GlMesh batch, GlMesh.Chunk chunk, Mesh mesh, ReadOnlySpan<MeshRenderer> part, bool skins, bool normals, bool tangents, bool keepWorld)
    {
        int n = mesh.VertexCount;
        int vertices = part.Length * n;
        Vector3[] world;
        if (keepWorld)
        {
            Grow(ref chunk.World, vertices);
            world = chunk.World;
        }
        else
        {
            Grow(ref m_StreamPositions, vertices);
            world = m_StreamPositions;
            chunk.World = [];
        }
        chunk.WorldKept = keepWorld;
        Grow(ref m_StreamNormals, normals ? vertices : 0);
        Grow(ref m_StreamTangents, tangents ? vertices : 0);
        for (int c = 0; c < part.Length; c++)
        {
            MeshRenderer r = part[c];
            Mesh source = skins ? ((SkinnedMeshRenderer)r).SkinOnCpu(mesh, m_CameraPass) : mesh;
            int at = c * n;
            ToWorld(source, n, r.Node.WorldMatrix, world.AsSpan(at, n),
                normals ? m_StreamNormals.AsSpan(at, n) : default, tangents ? m_StreamTangents.AsSpan(at, n) : default);
        }
        batch.StreamChunk<Vector3>(chunk, GlAttrib.Position, world.AsSpan(0, vertices));
        if (normals)
        {
            batch.StreamChunk<Vector3>(chunk, GlAttrib.Normal, m_StreamNormals.AsSpan(0, vertices));
        }
        if (tangents)
        {
            batch.StreamChunk<Vector4>(chunk, GlAttrib.Tangent, m_StreamTangents.AsSpan(0, vertices));
        }
        m_State.ForgetArrayBuffer();
    }

    // The sums the vertex shader does with cr_Model: the position as a point, normal and tangent as directions.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ToWorld(Mesh source, int n, in Matrix4x4 m, Span<Vector3> positions, Span<Vector3> normals, Span<Vector4> tangents)
    {
        ReadOnlySpan<Vector3> pos = source.Positions.AsSpan(0, n);
        for (int v = 0; v < pos.Length; v++)
        {
            positions[v] = Vector3.Transform(pos[v], m);
        }
        if (!normals.IsEmpty)
        {
            ReadOnlySpan<Vector3> nrm = source.Normals.AsSpan(0, n);
            for (int v = 0; v < nrm.Length; v++)
            {
                normals[v] = Vector3.TransformNormal(nrm[v], m);
            }
        }
        if (!tangents.IsEmpty)
        {
            ReadOnlySpan<Vector4> tan = source.Tangents.AsSpan(0, n);
            for (int v = 0; v < tan.Length; v++)
            {
                Vector4 t = tan[v];
                tangents[v] = new Vector4(Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), m), t.W);
            }
        }
    }

    private static void Grow<T>(ref T[] array, int count)
    {
        if (array.Length < count)
        {
            array = new T[count];
        }
    }
}
