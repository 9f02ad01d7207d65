namespace Cradle.Engine.Rendering;

/// <summary>Vertex attribute locations every shader program declares its inputs at (layout(location = N)).</summary>
public static class GlAttrib
{
    public const int Position = 0;
    public const int UV = 1;
    public const int UV2 = 2;
    public const int Normal = 3;
    public const int Color = 4;
    public const int BoneIndices = 5;
    public const int BoneWeights = 6;
    public const int Tangent = 7;
    public const int Count = 8;
}
