using System.Numerics;
using Cradle.Engine.Scene;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

// The scene pass: opaque renderers sorted by state and near to far, then transparent ones far to near, lit
// by the first active directional light; the draw list is GlRenderer.DrawList.cs. Nothing here allocates
// once the lists have grown.
public sealed partial class GlRenderer
{
    private Light? m_Light;
    private uint m_Mask;
    private Vector3 m_Eye;

    // The material whose state the last scene draw left in force; null program: nothing to share.
    private GlProgram? m_SharedProgram;
    private Material? m_SharedMaterial;
    private Vector3 m_SharedLightColor;

    // Extension points for the scene's later features. Each is implemented in its own partial file; an
    // unimplemented one compiles away.
    // - Shadows: RenderShadowMaps runs before the camera's pass with the light found (may be null); it can
    //   render depth from the light and keep the map for BindShadows, which binds it per renderer
    //   (MeshRenderer.ReceiveShadows / CastShadows, Light.SoftShadows).
    // - Fog: BindFog sets the fog uniforms of a program once per draw.
    // - Lightmaps: BindLightmap binds MeshRenderer.LightmapIndex's texture and LightmapScaleOffset.
    // - Skinning: BindSkinning uploads SkinnedMeshRenderer.Bones × Mesh.BindPoses as a matrix palette.
    // The shader side goes into BuiltinShaders.Lit (or the material's own shader) alongside.
    partial void RenderShadowMaps(Camera camera, Light? light);

    partial void BindShadows(MeshRenderer renderer, GlProgram program);

    partial void BindFog(GlProgram program);

    partial void BindLightmap(MeshRenderer renderer, GlProgram program);

    partial void BindSkinning(SkinnedMeshRenderer? renderer, GlProgram program);

    // - Particles: RenderParticles draws the particle systems' billboards after the transparent renderers.
    partial void RenderParticles(Camera camera);

    public void RenderCamera(Camera camera)
    {
        if (camera.Node.IsDestroyed)
        {
            return;
        }
        m_CameraDepth++;
        try
        {
            RenderCameraCore(camera);
        }
        finally
        {
            m_CameraDepth--;
            m_CameraPass = 0;
        }
    }

    private void RenderCameraCore(Camera camera)
    {
        GL gl = m_Gl;
        Matrix4x4 oldView = m_View, oldProj = m_Proj;
        // Other code may have drawn since the last pass.
        m_State.Invalidate();
        m_StateEpoch++;
        System.Drawing.RectangleF? clip = camera.ScissorRect;
        m_State.DepthMask(true);
        m_State.DepthTest(true);
        gl.DepthFunc(DepthFunction.Lequal);
        ResetCulling();

        m_View = camera.WorldToCameraMatrix;
        m_Proj = Camera.GetDeviceProjectionMatrix(camera.ProjectionMatrix, false);
        m_Eye = camera.Node.WorldPosition;
        m_Mask = camera.CullingMask;
        m_Light = RenderRegistry.FirstDirectionalLight();
        if (m_Light != null)
        {
            m_LightDir = m_Light.Node.Forward;
        }
        CollectDrawList(camera);
        SkinDrawListOnCpu();
        // The shadow map before the camera's clears, which then go out with its draws: a software
        // rasteriser hands its threads one batch of work for them instead of two.
        m_InShadow = true;
        Scissor(null);
        RenderShadowMaps(camera, m_Light);
        m_InShadow = false;

        gl.Viewport(0, 0, (uint)m_Width, (uint)m_Height);
        // The frame's own clear is full-screen; only a first camera clearing all of it may stand in for it.
        if (camera.ClearFlags != CameraClearFlags.ColorAndDepth || clip != null)
        {
            ClearFrameIfPending();
        }
        Scissor(clip);
        m_State.DepthMask(true);
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.ColorAndDepth:
                m_FrameClearPending = false;
                Vector4 bg = camera.BackgroundColor;
                gl.ClearColor(bg.X, bg.Y, bg.Z, bg.W);
                gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
                break;
            case CameraClearFlags.DepthOnly:
                gl.Clear(ClearBufferMask.DepthBufferBit);
                break;
        }
        m_State.DepthTest(true);
        gl.DepthFunc(DepthFunction.Lequal);
        m_SharedProgram = null;

        DrawOpaque();
        for (int i = 0; i < m_Transparent.Count; i++)
        {
            DrawRenderer(m_Transparent[i]);
        }
        m_SharedProgram = null;
        ResetCulling();
        RenderParticles(camera);
        ClearDrawList();
        gl.Disable(EnableCap.ScissorTest);

        if (m_InGui)
        {
            // A camera rendered inside the GUI pass hands the GUI its pixel matrices and state back.
            m_View = oldView;
            m_Proj = oldProj;
            GuiState();
        }
    }

    // A camera limited to a rectangle (screen pixels, y down) clears and draws only inside it; GL counts rows from the bottom.
    private void Scissor(System.Drawing.RectangleF? clip)
    {
        GL gl = m_Gl;
        if (clip is not System.Drawing.RectangleF c)
        {
            gl.Disable(EnableCap.ScissorTest);
            return;
        }
        int x0 = (int)MathF.Floor(Math.Max(0, c.Left)), y0 = (int)MathF.Floor(Math.Max(0, c.Top));
        int x1 = (int)MathF.Ceiling(Math.Min(m_Width, c.Right)), y1 = (int)MathF.Ceiling(Math.Min(m_Height, c.Bottom));
        gl.Enable(EnableCap.ScissorTest);
        gl.Scissor(x0, m_Height - y1, (uint)Math.Max(0, x1 - x0), (uint)Math.Max(0, y1 - y0));
    }

    private void DrawRenderer(MeshRenderer r)
    {
        Material? material = r.SharedMaterial;
        Mesh mesh = MeshToDraw(r);
        Shader shader = SceneShader(r, material, mesh);
        GlProgram? p = Program(shader);
        if (p == null)
        {
            return;
        }
        Bind(p, r, material, shader, r as SkinnedMeshRenderer);
        Draw(p, mesh, r.Node.WorldMatrix);
    }

    /// <summary>Program, material and per-renderer state for drawing <paramref name="r"/> (or an instanced run led by it).</summary>
    private void Bind(GlProgram p, MeshRenderer r, Material? material, Shader? shader, SkinnedMeshRenderer? skin)
    {
        m_LightColor = m_Light != null && (m_Light.CullingMask & (1u << r.Node.Layer)) != 0
            ? m_Light.Color * m_Light.Intensity
            : Vector3.Zero;
        // Consecutive draws with one material share its state; only the light reaching the layer may differ.
        if (p != m_SharedProgram || material != m_SharedMaterial || m_SharedProgram == null)
        {
            Apply(p, material, shader);
            BindSurface(p, material);
            m_SharedProgram = p;
            m_SharedMaterial = material;
            m_SharedLightColor = m_LightColor;
        }
        else if (m_LightColor != m_SharedLightColor)
        {
            m_Gl.Uniform3(p.LightColor, m_LightColor.X, m_LightColor.Y, m_LightColor.Z);
            m_SharedLightColor = m_LightColor;
        }
        BindFog(p);
        BindLightmap(r, p);
        BindShadows(r, p);
        // Called for every renderer: a plain one switches skinning off in a program it shares with skins.
        BindSkinning(skin, p);
        SetCulling(material);
        m_State.FrontFace(!Mirrored(r));
    }
}
