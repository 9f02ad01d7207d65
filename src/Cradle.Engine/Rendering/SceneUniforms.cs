using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

/// <summary>Locations of the scene features' uniforms in one program (see <see cref="SceneShaders"/>), looked up once.</summary>
internal sealed class SceneUniforms
{
    public SceneUniforms(GL gl, GlProgram p)
    {
        Skinned = p.Loc("cr_Skinned");
        Bones = p.Loc("cr_Bones[0]");
        LightmapOn = p.Loc("cr_LightmapOn");
        LightmapST = p.Loc("cr_LightmapST");
        LightmapUnit = Array.IndexOf(p.Samplers, "cr_Lightmap");
        ShadowOn = p.Loc("cr_ShadowOn");
        ShadowMatrix = p.Loc("cr_ShadowMatrix");
        ShadowParams = p.Loc("cr_ShadowParams");
        FogMode = p.Loc("cr_FogMode");
        FogColor = p.Loc("cr_FogColor");
        FogParams = p.Loc("cr_FogParams");
        Additive = p.Loc("cr_Additive");
        int shadowMap = p.Loc("cr_ShadowMap");
        if (shadowMap >= 0)
        {
            // The depth comparison sampler is not a material slot: it reads its own unit.
            gl.GetInteger(GetPName.CurrentProgram, out int current);
            gl.UseProgram(p.Program);
            gl.Uniform1(shadowMap, SceneShaders.ShadowUnit);
            gl.UseProgram((uint)current);
        }
    }

    public int Skinned { get; }
    public int Bones { get; }
    public int LightmapOn { get; }
    public int LightmapST { get; }

    /// <summary>Texture unit of the lightmap sampler (its index among the program's samplers), −1 without one.</summary>
    public int LightmapUnit { get; }

    public int ShadowOn { get; }
    public int ShadowMatrix { get; }
    public int ShadowParams { get; }
    public int FogMode { get; }
    public int FogColor { get; }
    public int FogParams { get; }
    public int Additive { get; }

    // What this program was last given, so draws that change nothing set nothing.
    public int LastSkinned = -1;
    public int LastBoneCount = -1;
    public int LastLightmapOn = -1;
    public int LastShadowOn = -1;
    public int LastShadowFrame = -1;
    public int LastFogMode = -1;
    public System.Numerics.Vector4 LastFogColor;
    public System.Numerics.Vector3 LastFogParams;
}
