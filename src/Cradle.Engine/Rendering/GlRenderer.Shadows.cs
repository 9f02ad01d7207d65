using System.Numerics;
using Cradle.Engine.Rendering.Shadows;
using Microsoft.Extensions.Logging;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

// The directional light's shadow map: depth of the casters seen from the light, fitted to the camera's
// view, read by receivers with filtered comparisons (soft edges).
public sealed unsafe partial class GlRenderer
{
    private uint m_ShadowFbo, m_ShadowTexture;
    private int m_ShadowTextureSize;
    private bool m_ShadowOn;
    private bool m_ShadowFailed;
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
        // A light without soft shadows casts none; the UI's orthographic camera draws no shadows.
        if (light == null || !light.SoftShadows || camera.Orthographic)
        {
            return;
        }
        GlProgram? p = Program(SceneShaders.ShadowCaster);
        if (p == null || !EnsureShadowTarget())
        {
            return;
        }
        GL gl = m_Gl;
        int size = m_ShadowTextureSize;
        m_ShadowMatrix = ShadowFit.Fit(camera.Node.WorldMatrix, camera.FieldOfView, camera.Aspect, camera.NearClip,
            Math.Min(camera.FarClip, ShadowDistance), light.Node.Forward, size);

        gl.GetInteger(GetPName.DrawFramebufferBinding, out int oldFbo);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, m_ShadowFbo);
        gl.Viewport(0, 0, (uint)size, (uint)size);
        gl.DepthMask(true);
        gl.Clear(ClearBufferMask.DepthBufferBit);
        gl.Enable(EnableCap.DepthTest);
        gl.Disable(EnableCap.Blend);
        gl.Enable(EnableCap.PolygonOffsetFill);
        gl.PolygonOffset(1.5f, 3f);
        gl.UseProgram(p.Program);
        Matrix4x4 view = m_ShadowMatrix, proj = Matrix4x4.Identity;
        gl.UniformMatrix4(p.View, 1, false, (float*)&view);
        gl.UniformMatrix4(p.Proj, 1, false, (float*)&proj);
        SceneUniforms u = Uniforms(p);
        uint lightMask = light.CullingMask;
        for (int i = 0; i < m_Opaque.Count; i++)
        {
            MeshRenderer r = m_Opaque[i];
            if (!r.CastShadows || (lightMask & (1u << r.Node.Layer)) == 0)
            {
                continue;
            }
            UploadSkinning(r as SkinnedMeshRenderer, u);
            Draw(p, r.SharedMesh!, r.Node.WorldMatrix);
        }
        gl.Disable(EnableCap.PolygonOffsetFill);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, (uint)oldFbo);
        gl.Viewport(0, 0, (uint)m_Width, (uint)m_Height);
        m_ShadowOn = true;
    }

    partial void BindShadows(MeshRenderer renderer, GlProgram program)
    {
        SceneUniforms u = Uniforms(program);
        if (u.ShadowOn < 0)
        {
            return;
        }
        GL gl = m_Gl;
        bool on = m_ShadowOn && renderer.ReceiveShadows && m_ShadowLight != null
            && (m_ShadowLight.CullingMask & (1u << renderer.Node.Layer)) != 0;
        gl.Uniform1(u.ShadowOn, on ? 1 : 0);
        if (!on)
        {
            return;
        }
        Matrix4x4 m = m_ShadowMatrix;
        gl.UniformMatrix4(u.ShadowMatrix, 1, false, (float*)&m);
        gl.Uniform2(u.ShadowParams, 1f / m_ShadowTextureSize, ShadowBias);
        gl.ActiveTexture(TextureUnit.Texture0 + SceneShaders.ShadowUnit);
        gl.BindTexture(TextureTarget.Texture2D, m_ShadowTexture);
        gl.ActiveTexture(TextureUnit.Texture0);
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
        GL gl = m_Gl;
        if (m_ShadowTexture == 0)
        {
            m_ShadowTexture = gl.GenTexture();
            m_ShadowFbo = gl.GenFramebuffer();
        }
        m_ShadowTextureSize = size;
        gl.BindTexture(TextureTarget.Texture2D, m_ShadowTexture);
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.DepthComponent24, (uint)size, (uint)size, 0, PixelFormat.DepthComponent, PixelType.UnsignedInt, null);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)TextureWrapMode.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)TextureWrapMode.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureCompareMode, (int)TextureCompareMode.CompareRefToTexture);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureCompareFunc, (int)DepthFunction.Lequal);
        gl.BindTexture(TextureTarget.Texture2D, 0);

        gl.GetInteger(GetPName.DrawFramebufferBinding, out int oldFbo);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, m_ShadowFbo);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, TextureTarget.Texture2D, m_ShadowTexture, 0);
        gl.DrawBuffer(DrawBufferMode.None);
        gl.ReadBuffer(ReadBufferMode.None);
        bool complete = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer) == GLEnum.FramebufferComplete;
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, (uint)oldFbo);
        if (!complete)
        {
            s_Log.LogError("Shadow map framebuffer incomplete; drawing without shadows");
            gl.DeleteTexture(m_ShadowTexture);
            gl.DeleteFramebuffer(m_ShadowFbo);
            m_ShadowTexture = m_ShadowFbo = 0;
            m_ShadowFailed = true;
            return false;
        }
        return true;
    }
}
