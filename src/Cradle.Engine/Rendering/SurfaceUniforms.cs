namespace Cradle.Engine.Rendering;

/// <summary>Locations of the material surface uniforms of one lit variant (see <see cref="LitVariants"/>), looked up once.</summary>
internal sealed class SurfaceUniforms
{
    public SurfaceUniforms(GlProgram p)
    {
        Eye = p.Loc("cr_Eye");
        MetalRough = p.Loc("cr_MetalRough");
        NormalScale = p.Loc("cr_NormalScale");
        Occlusion = p.Loc("cr_Occlusion");
        Emission = p.Loc("cr_Emission");
        AlphaCutoff = p.Loc("cr_AlphaCutoff");
        UVT = p.Loc("cr_UVT[0]");
        UVSet = p.Loc("cr_UVSet[0]");
    }

    public int Eye { get; }
    public int MetalRough { get; }
    public int NormalScale { get; }
    public int Occlusion { get; }
    public int Emission { get; }
    public int AlphaCutoff { get; }
    public int UVT { get; }
    public int UVSet { get; }
}
