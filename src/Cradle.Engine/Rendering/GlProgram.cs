using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

/// <summary>
/// GPU side of a <see cref="Shader"/>: the linked program, the locations of the uniforms the renderer sets
/// (see <see cref="BuiltinShaders"/> for the names) and its samplers, each named after a material slot.
/// </summary>
internal sealed class GlProgram : IGpuResource
{
    private readonly GL m_Gl;

    public GlProgram(GL gl, Shader shader) : this(gl, shader.VertexSource, shader.FragmentSource, shader.Name)
    {
    }

    public GlProgram(GL gl, string vertexSource, string fragmentSource, string shaderName)
    {
        m_Gl = gl;
        Program = GlUtil.LinkProgram(gl, vertexSource, fragmentSource, shaderName);
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        uint block = gl.GetUniformBlockIndex(Program, FrameUniformSource.BlockName);
        if (block != uint.MaxValue)
        {
            gl.UniformBlockBinding(Program, block, FrameUniformSource.Binding);
            UsesFrameBlock = true;
        }
        uint instances = gl.GetUniformBlockIndex(Program, InstancedSource.BatchBlockName);
        if (instances != uint.MaxValue)
        {
            gl.UniformBlockBinding(Program, instances, InstancedSource.BatchBinding);
            ReadsBatch = true;
        }
        Model = Loc("cr_Model");
        View = Loc("cr_View");
        Proj = Loc("cr_Proj");
        Color = Loc("cr_Color");
        LightDir = Loc("cr_LightDir");
        LightColor = Loc("cr_LightColor");
        Ambient = Loc("cr_Ambient");
        Tint = Loc("cr_Tint");
        BoneStride = Loc("cr_BoneStride");
        BoneLimit = Loc("cr_BoneLimit");
        gl.GetProgram(Program, ProgramPropertyARB.ActiveUniforms, out int count);
        var samplers = new List<string>();
        for (uint i = 0; i < count; i++)
        {
            string name = gl.GetActiveUniform(Program, i, out _, out UniformType type);
            if (type == UniformType.Sampler2D)
            {
                samplers.Add(name);
            }
        }
        Samplers = samplers.ToArray();
        SamplerLocations = new int[Samplers.Length];
        gl.UseProgram(Program);
        for (int i = 0; i < Samplers.Length; i++)
        {
            SamplerLocations[i] = Loc(Samplers[i]);
            gl.Uniform1(SamplerLocations[i], i);
        }
    }

    public uint Program { get; private set; }

    /// <summary>The sources it was linked from (variants derive from these).</summary>
    public string VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>View, projection, ambient and light direction come from the frame block, not from uniforms.</summary>
    public bool UsesFrameBlock { get; }

    /// <summary>The batched form: model matrices from the batch block, indexed by each vertex's copy number.</summary>
    public bool ReadsBatch { get; }

    public int Model { get; }
    public int View { get; }
    public int Proj { get; }
    public int Color { get; }
    public int LightDir { get; }
    public int LightColor { get; }
    public int Ambient { get; }
    public int Tint { get; }

    /// <summary>A batched skinning form's matrices per copy and its bone count.</summary>
    public int BoneStride { get; }
    public int BoneLimit { get; }

    // What they were last set to (a new program's uniforms are zero).
    public int LastBoneStride { get; set; }
    public int LastBoneLimit { get; set; }

    /// <summary>Sampler uniforms in texture-unit order; each reads the material's texture slot of that name.</summary>
    public string[] Samplers { get; }

    public int[] SamplerLocations { get; }

    /// <summary>A uniform's location, -1 when the program does not use it (setting -1 is a no-op in GL).</summary>
    public int Loc(string name) => m_Gl.GetUniformLocation(Program, name);

    /// <summary>The same program drawing many instances at once (model matrix per instance); built on first need.</summary>
    public GlProgram? Instanced { get; set; }

    /// <summary>The instanced variant was tried (it may not exist: see <see cref="InstancedSource"/>).</summary>
    public bool InstancedTried { get; set; }

    /// <summary>The same program drawing a batch of mesh copies at once (model matrix per copy); built on first need.</summary>
    public GlProgram? Batched { get; set; }

    public bool BatchedTried { get; set; }

    public void Dispose()
    {
        Instanced?.Dispose();
        Instanced = null;
        Batched?.Dispose();
        Batched = null;
        if (Program != 0)
        {
            m_Gl.DeleteProgram(Program);
            Program = 0;
        }
    }
}
