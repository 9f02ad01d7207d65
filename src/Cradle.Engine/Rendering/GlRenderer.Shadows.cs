using System.Numerics;
using System.Runtime.InteropServices;
using Cradle.Engine.Rendering.Shadows;
using Microsoft.Extensions.Logging;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

// The directional light's shadow map: depth of the casters seen from the light, fitted to the camera's
// view, read by receivers with filtered comparisons (soft edges).
public sealed unsafe partial class GlRenderer
{
    private uint m_ShadowFbo, m_ShadowTexture;

    // The renderers of the caster run being gathered, beside their matrices in the instance data.
    private MeshRenderer[] m_RunRenderers = [];
    private int m_ShadowTextureSize;
    private bool m_ShadowOn;
    private bool m_ShadowFailed;

    // Counts shadow maps made; a program takes the matrix and the map once per map.
    private int m_ShadowFrame;
    private Matrix4x4 m_ShadowMatrix;
    private Light? m_ShadowLight;

    /// <summary>Edge of the square shadow map in texels.</summary>
    public static int ShadowMapSize { get; set; } = 2048;

    /// <summary>How far from the camera, in scene units, shadows are drawn.</summary>
    public static float ShadowDistance { get; set; } = 60f;

    /// <summary>Depth bias against shadow acne, in shadow clip depth (the map's depth runs 0..1).</summary>
    public static float ShadowBias { get; set; } = 0.002f;

    partial void RenderShadowMaps(Camera camera, Light? light)
    {
        m_ShadowOn = false;
        m_ShadowLight = light;
        m_PassFog = !camera.Orthographic;
        // A light without soft shadows casts none; the UI's orthographic camera draws no shadows.
        if (light == null || !light.SoftShadows || camera.Orthographic)
        {
            return;
        }
        GlProgram? p = Program(SceneShaders.ShadowCaster, frameBlock: false);
        GlProgram? skinnedP = Program(SceneShaders.ShadowCasterSkinned, frameBlock: false);
        GlProgram? maskedP = Program(SceneShaders.ShadowCasterMasked, frameBlock: false);
        if (p == null || skinnedP == null || maskedP == null || !EnsureShadowTarget())
        {
            return;
        }
        GL gl = m_Gl;
        int size = m_ShadowTextureSize;
        m_ShadowMatrix = ShadowFit.Fit(camera.Node.WorldMatrix, camera.FieldOfView, camera.Aspect, camera.NearClip,
            Math.Min(camera.FarClip, ShadowDistance), light.Node.Forward, size);

        gl.GetInteger(GetPName.DrawFramebufferBinding, out int oldFbo);
        m_State.DepthMask(true);
        m_State.DepthTest(true);
        m_State.Blend(GlBlend.Off);
        gl.Enable(EnableCap.PolygonOffsetFill);
        gl.PolygonOffset(1.5f, 3f);
        Matrix4x4 view = m_ShadowMatrix, proj = Matrix4x4.Identity;
        GlProgram? instanced = InstancedProgram(p, SceneShaders.ShadowCaster);
        GlProgram? batched = BatchedProgram(p, SceneShaders.ShadowCaster);
        GlProgram? skinBatched = BatchedProgram(skinnedP, SceneShaders.ShadowCasterSkinned);
        foreach (GlProgram? caster in (ReadOnlySpan<GlProgram?>)[instanced, batched, skinBatched, maskedP, skinnedP, p])
        {
            if (caster == null)
            {
                continue;
            }
            m_State.UseProgram(caster.Program);
            gl.UniformMatrix4(caster.View, 1, false, (float*)&view);
            gl.UniformMatrix4(caster.Proj, 1, false, (float*)&proj);
        }
        var casters = new ShadowCasters(p, skinnedP, maskedP, light.CullingMask,
            // World units to shadow clip units (the fit is a rotation and one uniform scale in x and y).
            new Vector3(m_ShadowMatrix.M11, m_ShadowMatrix.M21, m_ShadowMatrix.M31).Length());

        m_ShadowPasses++;
        MarkCasters(casters);
        if (UseStaticShadows())
        {
            if (m_StaticShadowKey != m_BuiltStaticKey)
            {
                BindDepthTarget(m_StaticShadowFbo, size, clear: true);
                DrawCasters(casters, CasterSet.Still);
                m_BuiltStaticKey = m_StaticShadowKey;
                StaticShadowBuilds++;
                m_ShadowDirty = TexelRect.All(size);
            }
            BindDepthTarget(m_ShadowFbo, size, clear: false);
            TexelRect moving = MovingCasterRect(size);
            RestoreStaticShadows(m_ShadowDirty);
            if (!moving.IsEmpty)
            {
                // The moving casters' depth stays inside their rectangle, the part restored next pass.
                gl.Enable(EnableCap.ScissorTest);
                gl.Scissor(moving.X0, moving.Y0, (uint)(moving.X1 - moving.X0), (uint)(moving.Y1 - moving.Y0));
                DrawCasters(casters, CasterSet.Moving);
                gl.Disable(EnableCap.ScissorTest);
            }
            m_ShadowDirty = moving;
        }
        else
        {
            BindDepthTarget(m_ShadowFbo, size, clear: true);
            DrawCasters(casters, CasterSet.All);
            m_ShadowDirty = TexelRect.All(size);
        }
        m_State.CullFace(false);
        gl.Disable(EnableCap.PolygonOffsetFill);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, (uint)oldFbo);
        gl.Viewport(0, 0, (uint)m_Width, (uint)m_Height);
        m_ShadowOn = true;
        m_ShadowFrame++;
    }

    private enum CasterSet
    {
        All,
        Still,
        Moving,
    }

    private readonly record struct ShadowCasters(GlProgram Plain, GlProgram Skinned, GlProgram Masked, uint LightMask, float ClipScale);

    /// <summary>Whether the renderer casts into this light's map at all.</summary>
    private bool Casts(MeshRenderer r, in ShadowCasters c) =>
        r.CastShadows && (c.LightMask & (1u << r.Node.Layer)) != 0 && !OutsideShadowBox(r, c.ClipScale);

    /// <summary>Whether a caster marked this pass belongs to <paramref name="set"/>.</summary>
    private static bool InSet(MeshRenderer r, CasterSet set) =>
        r.m_ShadowCasts && (set == CasterSet.All || (set == CasterSet.Still) == r.m_ShadowStill);

    private void BindDepthTarget(uint fbo, int size, bool clear)
    {
        m_Gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        m_Gl.Viewport(0, 0, (uint)size, (uint)size);
        if (clear)
        {
            m_Gl.Clear(ClearBufferMask.DepthBufferBit);
        }
    }

    private void DrawCasters(in ShadowCasters c, CasterSet set)
    {
        GL gl = m_Gl;
        GlProgram p = c.Plain, skinnedP = c.Skinned, maskedP = c.Masked;
        SceneUniforms skinnedU = Uniforms(skinnedP);
        SceneUniforms maskedU = Uniforms(maskedP);
        int cutoff = Surface(maskedP).AlphaCutoff;
        // Casters of one mesh come in runs (the list is sorted by mesh): each run is one instanced draw.
        // Casters cull the faces their material culls in view: a closed mesh leaves the same depths.
        Mesh? runMesh = null;
        bool runCull = false, runMirrored = false;
        int run = 0;
        for (int i = 0; i < m_Opaque.Count; i++)
        {
            MeshRenderer r = m_Opaque[i];
            if (!InSet(r, set))
            {
                continue;
            }
            Material? material = r.SharedMaterial;
            bool cull = CullsBackFaces(material);
            if (material?.AlphaMode == AlphaMode.Mask)
            {
                FlushShadowRun(runMesh, run, p, runCull, runMirrored);
                run = 0;
                m_State.CullFace(cull);
                m_State.UseProgram(maskedP.Program);
                // Called for every masked caster: a plain one switches skinning off in the shared program.
                Mesh drawn = MeshToDraw(r);
                UploadSkinning(drawn.BoneWeights != null ? r as SkinnedMeshRenderer : null, maskedU);
                Vector4 col = material.Color;
                gl.Uniform4(maskedP.Color, col.X, col.Y, col.Z, col.W);
                gl.Uniform1(cutoff, material.AlphaCutoff);
                m_State.ActiveUnit(0);
                m_State.BindTexture(0, Sync(material.MainTex));
                Draw(maskedP, drawn, r.Node.WorldMatrix);
                continue;
            }
            if (CpuSkinned(r) && r.SharedMesh!.MorphTargets is not { Length: > 0 })
            {
                // A run of skins ends the pending run of plain casters.
                FlushShadowRun(runMesh, run, p, runCull, runMirrored);
                run = 0;
                runMesh = null;
                int end = SkinRunEnd(i, set, cull);
                if (end - i >= MinInstances && DrawCpuSkinCasters(p, i, end, cull))
                {
                    i = end - 1;
                    continue;
                }
            }
            else if (r is SkinnedMeshRenderer skin && !CpuSkinned(r))
            {
                FlushShadowRun(runMesh, run, p, runCull, runMirrored);
                run = 0;
                m_State.CullFace(cull);
                int end = SkinRunEnd(i, set, cull);
                if (end - i >= MinInstances && DrawSkinCasters(skinnedP, i, end))
                {
                    i = end - 1;
                    continue;
                }
                m_State.UseProgram(skinnedP.Program);
                UploadSkinning(skin, skinnedU);
                Draw(skinnedP, MeshToDraw(skin), skin.Node.WorldMatrix);
                continue;
            }
            // A morphed mesh is the renderer's own, so it never joins a run of another.
            Mesh mesh = MeshToDraw(r);
            bool mirrored = Mirrored(r);
            if (mesh != runMesh || cull != runCull || mirrored != runMirrored)
            {
                FlushShadowRun(runMesh, run, p, runCull, runMirrored);
                run = 0;
                runMesh = mesh;
                runCull = cull;
                runMirrored = mirrored;
            }
            ReserveInstances(run + 1);
            if (m_RunRenderers.Length < m_InstanceData.Length)
            {
                Array.Resize(ref m_RunRenderers, m_InstanceData.Length);
            }
            m_RunRenderers[run] = r;
            m_InstanceData[run++] = r.Node.WorldMatrix;
        }
        FlushShadowRun(runMesh, run, p, runCull, runMirrored);
        // No renderer lives on in the run buffer.
        Array.Clear(m_RunRenderers);
    }

    // The end of the run of skins from `from` on that one batched draw can take: casters of this set with
    // one mesh, bone count, culling, way round and place of skinning. A morphed skin draws its own mesh, alone.
    private int SkinRunEnd(int from, CasterSet set, bool cull)
    {
        MeshRenderer first = m_Opaque[from];
        int bones = SkinBones(first);
        if (bones < 0 || first.SharedMesh!.MorphTargets is { Length: > 0 })
        {
            return from + 1;
        }
        bool cpu = CpuSkinned(first), mirrored = Mirrored(first);
        int end = from + 1;
        while (end < m_Opaque.Count && m_Opaque[end] is SkinnedMeshRenderer next && next.SharedMesh == first.SharedMesh
            && SkinBones(next) == bones && CullsBackFaces(next.SharedMaterial) == cull && next.SharedMaterial?.AlphaMode != AlphaMode.Mask
            && InSet(next, set) && CpuSkinned(next) == cpu && Mirrored(next) == mirrored)
        {
            end++;
        }
        return end;
    }

    // Draws skins [from, to) of the caster list, skinned on the CPU, batched; false when they must be drawn one by one.
    private bool DrawCpuSkinCasters(GlProgram plain, int from, int to, bool cull)
    {
        Mesh mesh = m_Opaque[from].SharedMesh!;
        if (!StreamsCopies(mesh, cpuSkins: true))
        {
            return false;
        }
        if (Drawable(mesh) is GlMesh g)
        {
            m_State.CullFace(cull);
            m_State.FrontFace(!Mirrored(m_Opaque[from]));
            m_State.UseProgram(plain.Program);
            DrawStreamedCopies(plain, g, mesh, CollectionsMarshal.AsSpan(m_Opaque)[from..to], skins: true);
        }
        return true;
    }

    // Draws skins [from, to) of the caster list batched; false when they must be drawn one by one.
    private bool DrawSkinCasters(GlProgram skinned, int from, int to)
    {
        Mesh mesh = m_Opaque[from].SharedMesh!;
        if (RunProgram(skinned, SceneShaders.ShadowCasterSkinned, mesh, skins: true) is not GlProgram bp)
        {
            return false;
        }
        if (Drawable(mesh) is GlMesh g)
        {
            m_State.FrontFace(!Mirrored(m_Opaque[from]));
            m_State.UseProgram(bp.Program);
            DrawSkinRun(bp, g, mesh, m_Opaque, from, to, SkinBones(m_Opaque[from]));
        }
        return true;
    }

    // Draws the first `count` matrices of the instance data with one mesh: batched or instanced when it can.
    private void FlushShadowRun(Mesh? mesh, int count, GlProgram plain, bool cull, bool mirrored)
    {
        if (mesh == null || count == 0)
        {
            return;
        }
        m_State.CullFace(cull);
        m_State.FrontFace(!mirrored);
        if (count >= MinInstances && StreamsCopies(mesh, cpuSkins: false))
        {
            if (Drawable(mesh) is GlMesh sg)
            {
                m_State.UseProgram(plain.Program);
                DrawStreamedCopies(plain, sg, mesh, m_RunRenderers.AsSpan(0, count), skins: false);
            }
            return;
        }
        GlProgram? run = RunProgram(plain, SceneShaders.ShadowCaster, mesh, skins: false);
        if (run != null && count >= MinInstances)
        {
            if (Drawable(mesh) is GlMesh g)
            {
                m_State.UseProgram(run.Program);
                DrawRun(run, g, mesh, count);
            }
            return;
        }
        m_State.UseProgram(plain.Program);
        for (int i = 0; i < count; i++)
        {
            Draw(plain, mesh, m_InstanceData[i]);
        }
    }

    // A caster whose bounding sphere lies beside the shadow box, or beyond its far side, shades nothing
    // there. Skins are kept: their bones may carry them far from their mesh's bounds.
    private bool OutsideShadowBox(MeshRenderer r, float clipScale)
    {
        if (r is SkinnedMeshRenderer)
        {
            return false;
        }
        Mesh mesh = r.SharedMesh!;
        Matrix4x4 world = r.Node.WorldMatrix;
        Vector3 centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale * clipScale;
        Vector4 c = Vector4.Transform(new Vector4(centre, 1), m_ShadowMatrix);
        return MathF.Abs(c.X) > 1 + radius || MathF.Abs(c.Y) > 1 + radius || c.Z > 1 + radius * 4;
    }

    partial void BindShadows(MeshRenderer renderer, GlProgram program)
    {
        SceneUniforms u = Uniforms(program);
        if (u.ShadowOn < 0 && u.ShadowMatrix < 0)
        {
            return;
        }
        GL gl = m_Gl;
        bool on = ReceivesShadow(renderer);
        if (u.ShadowOn >= 0 && (on ? 1 : 0) != u.LastShadowOn)
        {
            gl.Uniform1(u.ShadowOn, on ? 1 : 0);
            u.LastShadowOn = on ? 1 : 0;
        }
        if (!on)
        {
            return;
        }
        if (u.LastShadowFrame != m_ShadowFrame)
        {
            Matrix4x4 m = m_ShadowMatrix;
            gl.UniformMatrix4(u.ShadowMatrix, 1, false, (float*)&m);
            gl.Uniform2(u.ShadowParams, 1f / m_ShadowTextureSize, ShadowBias);
            u.LastShadowFrame = m_ShadowFrame;
        }
        // Material textures use the low units; the map keeps its own (the cache makes the repeat free).
        m_State.BindTexture(SceneShaders.ShadowUnit, m_ShadowTexture);
    }

    private bool EnsureShadowTarget()
    {
        int size = Math.Clamp(ShadowMapSize, 64, 8192);
        if (m_ShadowTexture != 0 && m_ShadowTextureSize == size)
        {
            return true;
        }
        if (m_ShadowFailed)
        {
            return false;
        }
        m_ShadowTextureSize = size;
        m_ShadowDirty = TexelRect.All(size);
        if (!MakeDepthTarget(ref m_ShadowTexture, ref m_ShadowFbo, size, compare: true))
        {
            s_Log.LogError("Shadow map framebuffer incomplete; drawing without shadows");
            m_ShadowFailed = true;
            return false;
        }
        return true;
    }

    /// <summary>
    /// (Re)makes a square depth texture of <paramref name="size"/> and a framebuffer drawing into it only;
    /// filtered comparisons for receivers, or plain texels. False, with both deleted, when GL refuses it.
    /// </summary>
    private bool MakeDepthTarget(ref uint texture, ref uint fbo, int size, bool compare)
    {
        GL gl = m_Gl;
        if (texture == 0)
        {
            texture = gl.GenTexture();
            fbo = gl.GenFramebuffer();
        }
        int filter = compare ? (int)TextureMinFilter.Linear : (int)TextureMinFilter.Nearest;
        gl.BindTexture(TextureTarget.Texture2D, texture);
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.DepthComponent24, (uint)size, (uint)size, 0, PixelFormat.DepthComponent, PixelType.UnsignedInt, null);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, filter);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, filter);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)TextureWrapMode.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)TextureWrapMode.ClampToEdge);
        if (compare)
        {
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureCompareMode, (int)TextureCompareMode.CompareRefToTexture);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureCompareFunc, (int)DepthFunction.Lequal);
        }
        gl.BindTexture(TextureTarget.Texture2D, 0);
        m_State.ForgetActiveTexture();

        gl.GetInteger(GetPName.DrawFramebufferBinding, out int oldFbo);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, TextureTarget.Texture2D, texture, 0);
        gl.DrawBuffer(DrawBufferMode.None);
        gl.ReadBuffer(ReadBufferMode.None);
        bool complete = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer) == GLEnum.FramebufferComplete;
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, (uint)oldFbo);
        if (!complete)
        {
            gl.DeleteTexture(texture);
            gl.DeleteFramebuffer(fbo);
            texture = fbo = 0;
            return false;
        }
        return true;
    }
}
