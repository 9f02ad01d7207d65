/*
 * Translates the shader number of a mesh fill into a shader name and the vertex channels Decode
 * writes.
 */
namespace Cradle.Host;

public static partial class UIRender
{
    /// <summary>The <c>uShader</c> of a mesh fill: which UI shader, and which vertex channels the fill writes.</summary>
    public enum ShaderType : uint
    {
        UITexture = 0,
        UIMaskTexture = 1,
        UITone = 2,
        UIMaskTone = 3,
        UIText = 4,
        UIName = 5,
        ShaderTypeCount = 6,
    }

    /// <summary>
    /// Indexed by the enum's value, so the order must match ShaderType; UIFillMesh rejects numbers
    /// from ShaderTypeCount up before looking here.
    /// </summary>
    private static readonly string[] s_ShaderNames =
    [
        "Mobile/UITexture", "Mobile/UIMaskTexture", "Mobile/UITone", "Mobile/UIMaskTone", "Mobile/UIText", "Mobile/UIName",
    ];

    public static string ShaderName(ShaderType type) => s_ShaderNames[(int)type];

    private static bool HasUV(ShaderType t) => t != ShaderType.UIName;

    private static bool IsMask(ShaderType t) => t is ShaderType.UIMaskTexture or ShaderType.UIMaskTone;

    /// <summary>
    /// Exactly the opposite of HasUV, because uv and normal share floats 4–5.
    /// </summary>
    private static bool HasNormal(ShaderType t) => t == ShaderType.UIName;
}
