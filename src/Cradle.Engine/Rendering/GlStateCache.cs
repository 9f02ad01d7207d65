using System.Numerics;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

/// <summary>Blend states the renderer draws with.</summary>
internal enum GlBlend
{
    /// <summary>
    /// Must stay 0: Blend reads a stored value of 0 or less as blending not known to be enabled.
    /// </summary>
    Off,
    Alpha,
    Additive,
}

/// <summary>
/// What the renderer last set in the GL context, so a draw that changes nothing sends nothing. Valid only
/// while nobody else touches the context: the renderer forgets it (<see cref="Invalidate"/>) at every pass
/// boundary where other code may have drawn (the GUI layer, uploads, a new frame).
/// </summary>
internal sealed class GlStateCache
{
    public const int Units = 16;

    private readonly GL m_Gl;
    private readonly uint[] m_Textures = new uint[Units];
    private readonly bool[] m_TextureKnown = new bool[Units];
    private readonly Vector4[] m_Attrib = new Vector4[GlAttrib.Count];
    private readonly bool[] m_AttribKnown = new bool[GlAttrib.Count];
    private uint m_Program, m_Vao, m_ArrayBuffer;
    private bool m_ProgramKnown, m_VaoKnown, m_ArrayBufferKnown;
    private int m_Unit = -1;
    private int m_Blend = -1, m_DepthMask = -1, m_DepthTest = -1, m_Cull = -1, m_Clockwise = -1;

    public GlStateCache(GL gl) => m_Gl = gl;

    public void Invalidate()
    {
        m_ProgramKnown = m_VaoKnown = m_ArrayBufferKnown = false;
        m_Unit = -1;
        m_Blend = m_DepthMask = m_DepthTest = m_Cull = m_Clockwise = -1;
        Array.Clear(m_TextureKnown);
        Array.Clear(m_AttribKnown);
    }

    public void UseProgram(uint program)
    {
        if (!m_ProgramKnown || m_Program != program)
        {
            m_Gl.UseProgram(program);
            m_Program = program;
            m_ProgramKnown = true;
        }
    }

    public void BindVertexArray(uint vao)
    {
        if (!m_VaoKnown || m_Vao != vao)
        {
            m_Gl.BindVertexArray(vao);
            m_Vao = vao;
            m_VaoKnown = true;
        }
    }

    /// <summary>Something bound another vertex array (an upload); the next bind is sent.</summary>
    public void ForgetVertexArray() => m_VaoKnown = false;

    public void BindArrayBuffer(uint buffer)
    {
        if (!m_ArrayBufferKnown || m_ArrayBuffer != buffer)
        {
            m_Gl.BindBuffer(BufferTargetARB.ArrayBuffer, buffer);
            m_ArrayBuffer = buffer;
            m_ArrayBufferKnown = true;
        }
    }

    public void ForgetArrayBuffer() => m_ArrayBufferKnown = false;

    public void ActiveUnit(int unit)
    {
        if (m_Unit != unit)
        {
            m_Gl.ActiveTexture(TextureUnit.Texture0 + unit);
            m_Unit = unit;
        }
    }

    public void BindTexture(int unit, uint texture)
    {
        // The unsigned cast turns a negative unit into a huge number, so one test guards both ends
        // of the arrays; unit 16 and up is bound every time, untracked.
        if ((uint)unit >= Units)
        {
            ActiveUnit(unit);
            m_Gl.BindTexture(TextureTarget.Texture2D, texture);
            return;
        }
        // A hit leaves the active unit as it was, so a caller that needs the unit active, as
        // GlRenderer.Apply does before a possible upload, calls ActiveUnit itself.
        if (m_TextureKnown[unit] && m_Textures[unit] == texture)
        {
            return;
        }
        ActiveUnit(unit);
        m_Gl.BindTexture(TextureTarget.Texture2D, texture);
        m_Textures[unit] = texture;
        m_TextureKnown[unit] = true;
    }

    /// <summary>An upload bound a texture on the active unit.</summary>
    public void ForgetActiveTexture()
    {
        // With the active unit unknown or untracked, the upload could have replaced any binding,
        // so all are forgotten.
        if (m_Unit >= 0 && m_Unit < Units)
        {
            m_TextureKnown[m_Unit] = false;
        }
        else
        {
            Array.Clear(m_TextureKnown);
        }
    }

    public void Blend(GlBlend mode)
    {
        if (m_Blend == (int)mode)
        {
            return;
        }
        GL gl = m_Gl;
        if (mode == GlBlend.Off)
        {
            gl.Disable(EnableCap.Blend);
        }
        else
        {
            // Going from Alpha to Additive changes only the factors, since blending is already on.
            if (m_Blend <= 0)
            {
                gl.Enable(EnableCap.Blend);
            }
            if (mode == GlBlend.Alpha)
            {
                // Alpha has its own factors so coverage accumulates: 0.5 drawn over 0.5 gives 0.5
                // + 0.5 × 0.5 = 0.75, where SrcAlpha would give 0.5.
                gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
            }
            else
            {
                gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.One);
            }
        }
        m_Blend = (int)mode;
    }

    public void DepthMask(bool write)
    {
        if (m_DepthMask != (write ? 1 : 0))
        {
            m_Gl.DepthMask(write);
            m_DepthMask = write ? 1 : 0;
        }
    }

    public void DepthTest(bool on) => Toggle(EnableCap.DepthTest, on, ref m_DepthTest);

    /// <summary>Whether back faces are known to be culled now.</summary>
    public bool CullsFaces => m_Cull == 1;

    public void CullFace(bool on) => Toggle(EnableCap.CullFace, on, ref m_Cull);

    /// <summary>Whether front faces are known to run clockwise on screen now.</summary>
    public bool FrontsClockwise => m_Clockwise != 0;

    /// <summary>Which way front faces run on screen: clockwise (the engine's), or counter-clockwise under a mirroring transform.</summary>
    public void FrontFace(bool clockwise)
    {
        if (m_Clockwise != (clockwise ? 1 : 0))
        {
            m_Gl.FrontFace(clockwise ? FrontFaceDirection.CW : FrontFaceDirection.Ccw);
            m_Clockwise = clockwise ? 1 : 0;
        }
    }

    /// <summary>The constant value an attribute without an array reads (context state, not vertex-array state).</summary>
    public void VertexAttrib(int location, Vector4 value)
    {
        // The location indexes both arrays, so it must be below GlAttrib.Count.
        if (m_AttribKnown[location] && m_Attrib[location] == value)
        {
            return;
        }
        m_Gl.VertexAttrib4((uint)location, value.X, value.Y, value.Z, value.W);
        m_Attrib[location] = value;
        m_AttribKnown[location] = true;
    }

    private void Toggle(EnableCap cap, bool on, ref int state)
    {
        if (state == (on ? 1 : 0))
        {
            return;
        }
        if (on)
        {
            m_Gl.Enable(cap);
        }
        else
        {
            m_Gl.Disable(cap);
        }
        state = on ? 1 : 0;
    }
}
