using System.Numerics;
using Cradle.Engine.Logging;
using Microsoft.Extensions.Logging;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

/// <summary>
/// The OpenGL 3.3 forward renderer. GPU objects are made lazily from the CPU resources the first time they
/// are drawn (and re-uploaded when their version changes); each resource's owner frees them with Destroy.
/// Main (GL) thread only. "The matrices in force" are the view and projection of the camera rendered last,
/// or GUI pixels during the GUI pass; immediate draws use them.
/// </summary>
public sealed unsafe partial class GlRenderer : IRenderer
{
    private static readonly ILogger s_Log = EngineLog.For("Renderer");

    private readonly GL m_Gl;
    private readonly GlStateCache m_State;
    private readonly Texture2D m_White;
    private readonly HashSet<object> m_Reported = new(ReferenceEqualityComparer.Instance);
    private Matrix4x4 m_View = Matrix4x4.Identity;
    private Matrix4x4 m_Proj = Matrix4x4.Identity;
    private int m_Width = 1, m_Height = 1;
    private bool m_InGui;

    // Counted per pass: inside a camera's render, inside the shadow map.
    private int m_CameraDepth;
    private bool m_InShadow;

    // Lighting of the scene being drawn; immediate draws use the last values.
    private Vector3 m_LightDir = new(0, -1, 0);
    private Vector3 m_LightColor;

    public GlRenderer(GL gl)
    {
        Native.LibC.KeepFreedHeap();
        m_Gl = gl;
        m_State = new GlStateCache(gl);
        m_White = new Texture2D(1, 1, TextureFormat.Rgba32) { Name = "white" };
        m_White.Pixels.AsSpan().Fill(255);
        m_White.Apply();
    }

    /// <summary>Uses the current context (<see cref="Graphics.Gl"/>).</summary>
    public GlRenderer() : this(Graphics.Gl ?? throw new InvalidOperationException("No graphics context."))
    {
    }

    /// <summary>The back buffer becomes black: at once when something draws first, or by the first camera's own clear.</summary>
    public void BeginFrame(int width, int height)
    {
        m_Width = Math.Max(1, width);
        m_Height = Math.Max(1, height);
        m_State.Invalidate();
        m_StateEpoch++;
        m_FrameClearPending = true;
        RenderStats.BeginFrame();
        m_InShadow = false;
        m_CameraDepth = 0;
    }

    public void EndFrame()
    {
        ClearFrameIfPending();
        m_State.BindVertexArray(0);
    }

    private bool m_FrameClearPending;

    // One clear a frame: a first camera that clears colour and depth replaces the frame's own clear.
    private void ClearFrameIfPending()
    {
        if (!m_FrameClearPending)
        {
            return;
        }
        m_FrameClearPending = false;
        GL gl = m_Gl;
        gl.Viewport(0, 0, (uint)m_Width, (uint)m_Height);
        gl.Disable(EnableCap.ScissorTest);
        m_State.DepthMask(true);
        gl.ClearColor(0, 0, 0, 1);
        gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
    }

    public nint GetNativeVertexBuffer(Mesh mesh, int stream) => mesh.IsDestroyed ? 0 : (nint)Sync(mesh).Buffer(stream);

    public nint GetNativeIndexBuffer(Mesh mesh) => mesh.IsDestroyed ? 0 : (nint)Sync(mesh).IndexBuffer;

    private GlMesh Sync(Mesh mesh)
    {
        if (mesh.Gpu is not GlMesh g)
        {
            mesh.Gpu = g = new GlMesh(m_Gl);
        }
        if (g.Sync(mesh))
        {
            m_State.ForgetVertexArray();
            m_State.ForgetArrayBuffer();
        }
        return g;
    }

    private uint Sync(Texture2D? texture)
    {
        if (texture == null || texture.IsDestroyed)
        {
            texture = m_White;
        }
        if (texture.Gpu is not GlTexture g)
        {
            texture.Gpu = g = new GlTexture(m_Gl);
        }
        if (g.Sync(texture))
        {
            m_State.ForgetActiveTexture();
        }
        return g.Name;
    }

    /// <summary>
    /// The program of a shader, built on first use; null (reported once) when it does not build. With
    /// <paramref name="frameBlock"/> the pass's shared uniforms are read from the frame block where the
    /// shader allows it; the shadow casters, which get other matrices, are built without.
    /// </summary>
    private GlProgram? Program(Shader? shader, bool frameBlock = true)
    {
        shader ??= BuiltinShaders.Lit;
        if (shader.Gpu is GlProgram p)
        {
            return p;
        }
        if (shader.IsDestroyed || m_Reported.Contains(shader))
        {
            return null;
        }
        try
        {
            shader.Gpu = p = (frameBlock ? WithFrameBlock(shader) : null) ?? new GlProgram(m_Gl, shader);
            m_State.Invalidate();
            return p;
        }
        catch (InvalidOperationException e)
        {
            m_Reported.Add(shader);
            s_Log.LogError("{Message}; what uses it is not drawn", e.Message);
            return null;
        }
    }

    /// <summary>Program, blend and depth-write state, the matrices in force, the material's colour and textures.</summary>
    private void Apply(GlProgram p, Material? material, Shader? shader)
    {
        GL gl = m_Gl;
        m_State.UseProgram(p.Program);
        bool transparent = (shader ?? BuiltinShaders.Lit).Transparent || material?.AlphaMode == AlphaMode.Blend;
        m_State.Blend(transparent ? GlBlend.Alpha : GlBlend.Off);
        m_State.DepthMask(!transparent);
        if (p.UsesFrameBlock)
        {
            UpdateFrameBlock();
        }
        else
        {
            Matrix4x4 view = m_View, proj = m_Proj;
            gl.UniformMatrix4(p.View, 1, false, (float*)&view);
            gl.UniformMatrix4(p.Proj, 1, false, (float*)&proj);
            gl.Uniform3(p.Ambient, Graphics.AmbientLight.X, Graphics.AmbientLight.Y, Graphics.AmbientLight.Z);
            gl.Uniform3(p.LightDir, m_LightDir.X, m_LightDir.Y, m_LightDir.Z);
        }
        Vector4 c = material?.Color ?? Vector4.One;
        gl.Uniform4(p.Color, c.X, c.Y, c.Z, c.W);
        gl.Uniform3(p.LightColor, m_LightColor.X, m_LightColor.Y, m_LightColor.Z);
        string[] samplers = p.Samplers;
        for (int i = 0; i < samplers.Length; i++)
        {
            m_State.ActiveUnit(i);
            m_State.BindTexture(i, Sync(material?.GetTexture(samplers[i])));
        }
    }

    private void Draw(GlProgram p, Mesh mesh, Matrix4x4 model)
    {
        if (Drawable(mesh) is not GlMesh g)
        {
            return;
        }
        GL gl = m_Gl;
        gl.UniformMatrix4(p.Model, 1, false, (float*)&model);
        m_State.FrontFace(!Mirrors(model));
        m_State.BindVertexArray(g.Vao);
        g.SetDefaults(m_State);
        gl.DrawElements(PrimitiveType.Triangles, (uint)g.IndexCount, DrawElementsType.UnsignedInt, (void*)0);
        RenderStats.Count(CurrentPass, g.IndexCount);
    }

    /// <summary>The mesh's GPU side, uploaded, when it has something valid to draw.</summary>
    private GlMesh? Drawable(Mesh mesh)
    {
        if (mesh.IsDestroyed)
        {
            return null;
        }
        GlMesh g = Sync(mesh);
        if (!g.IndicesValid)
        {
            if (m_Reported.Add(mesh))
            {
                s_Log.LogError("Mesh '{Name}' has an index past its {Count} vertices; it is not drawn", mesh.Name, mesh.VertexCount);
            }
            return null;
        }
        return g.IndexCount == 0 ? null : g;
    }

    private RenderPass CurrentPass => m_InShadow ? RenderPass.Shadow
        : m_CameraDepth > 0 ? (m_InGui ? RenderPass.GuiCameras : RenderPass.Scene)
        : (m_InGui ? RenderPass.Gui : RenderPass.SceneImmediate);
}
