using System.Drawing;
using System.Numerics;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

// Immediate drawing: a material pass plus DrawMeshNow, and GUI texture quads.
public sealed unsafe partial class GlRenderer
{
    private readonly Material m_GuiMaterial = new(BuiltinShaders.GuiTexture);
    private readonly Mesh m_Quad = new() { Name = "gui quad", Dynamic = true };
    private GlProgram? m_Pass;
    private Material? m_PassMaterial;

    // Counts what may leave other state behind (a camera render, a GUI texture, the GUI's own state), so a
    // pass set before one is set again before its next draw.
    private int m_StateEpoch, m_PassEpoch;

    public void BeginGui(int width, int height)
    {
        // At least 1, since the projection below divides by both sizes. At width 800, x = 0 maps
        // to -1 and x = 800 to 1.
        m_Width = Math.Max(1, width);
        m_Height = Math.Max(1, height);
        ClearFrameIfPending();
        m_InGui = true;
        m_View = Matrix4x4.Identity;
        // Pixels, origin top-left, y down; z is kept out of the depth range so any z draws.
        m_Proj = new Matrix4x4(
            2f / m_Width, 0, 0, 0,
            0, -2f / m_Height, 0, 0,
            0, 0, 0, 0,
            -1, 1, 0, 1);
        GuiState();
    }

    public void EndGui()
    {
        m_InGui = false;
        m_Pass = null;
        m_PassMaterial = null;
        m_State.DepthMask(true);
        // The GUI layer draws next with its own state.
        m_State.Invalidate();
    }

    private void GuiState()
    {
        GL gl = m_Gl;
        gl.Viewport(0, 0, (uint)m_Width, (uint)m_Height);
        m_State.DepthTest(false);
        m_State.CullFace(false);
        gl.Disable(EnableCap.ScissorTest);
        m_StateEpoch++;
    }

    public bool SetPass(Material material, int pass)
    {
        m_Pass = null;
        m_PassMaterial = null;
        ClearFrameIfPending();
        if (pass != 0)
        {
            return false;
        }
        GlProgram? p = Program(material.Shader);
        if (p == null)
        {
            return false;
        }
        Apply(p, material, material.Shader);
        if (!m_InGui)
        {
            m_State.DepthTest(true);
            m_Gl.DepthFunc(DepthFunction.Lequal);
        }
        m_Pass = p;
        m_PassMaterial = material;
        m_PassEpoch = m_StateEpoch;
        return true;
    }

    public void DrawMeshNow(Mesh mesh, Matrix4x4 model)
    {
        if (m_Pass == null)
        {
            return;
        }
        // The pass stays in force until the next one; a camera render or GUI texture in between leaves its
        // own program, material uniforms and depth state, so the pass is set again.
        if (m_PassEpoch != m_StateEpoch && (m_PassMaterial == null || !SetPass(m_PassMaterial, 0)))
        {
            return;
        }
        m_State.UseProgram(m_Pass!.Program);
        if (m_Pass.UsesFrameBlock)
        {
            UpdateFrameBlock();
        }
        Draw(m_Pass, mesh, model);
    }

    public void DrawTexture(RectangleF screen, Texture2D texture, RectangleF source, Vector4 tint)
    {
        if (texture.IsDestroyed)
        {
            return;
        }
        ClearFrameIfPending();
        float l = screen.Left, t = screen.Top, r = screen.Right, b = screen.Bottom;
        float u0 = source.Left, u1 = source.Right, v0 = source.Top, v1 = source.Bottom;
        Span<Vector3> pos = m_Quad.WritePositions(4);
        pos[0] = new(l, t, 0);
        pos[1] = new(r, t, 0);
        pos[2] = new(r, b, 0);
        pos[3] = new(l, b, 0);
        // source.Y (v0) lies along the bottom edge: textures count v upward.
        Span<Vector2> uv = m_Quad.WriteUV(4);
        uv[0] = new(u0, v1);
        uv[1] = new(u1, v1);
        uv[2] = new(u1, v0);
        uv[3] = new(u0, v0);
        if (m_Quad.IndexCount != 6)
        {
            Span<uint> idx = m_Quad.WriteIndices(6);
            idx[0] = 0; idx[1] = 1; idx[2] = 2; idx[3] = 0; idx[4] = 2; idx[5] = 3;
        }
        m_Quad.MarkChanged();
        m_GuiMaterial.SetTexture("Texture", texture);
        GlProgram? p = Program(BuiltinShaders.GuiTexture);
        if (p == null)
        {
            return;
        }
        Matrix4x4 oldView = m_View, oldProj = m_Proj;
        if (!m_InGui)
        {
            BeginGui(m_Width, m_Height);
            m_InGui = false;
        }
        Apply(p, m_GuiMaterial, BuiltinShaders.GuiTexture);
        m_Gl.Uniform4(p.Tint, tint.X * 2f, tint.Y * 2f, tint.Z * 2f, tint.W * 2f);
        Draw(p, m_Quad, Matrix4x4.Identity);
        m_View = oldView;
        m_Proj = oldProj;
        m_StateEpoch++;
    }
}
