using System.Text.RegularExpressions;

namespace Cradle.Engine.Rendering;

/// <summary>
/// Turns a vertex shader that reads its model matrix from the uniform <c>cr_Model</c> into one that reads it
/// per instance, leaving the shader's own text as it is otherwise: from attribute locations 8 to 11 (the
/// instanced form), or from a block of matrices indexed by the copy a vertex belongs to (the batched form,
/// for meshes drawn as many copies in one buffer). A shader that declares <c>cr_Model</c> in any other way
/// has neither.
/// </summary>
internal static partial class InstancedSource
{
    public const int ModelLocation = 8;

    /// <summary>The batched form's per-vertex copy number (a float attribute).</summary>
    public const int SlotLocation = 12;

    /// <summary>Matrices in the batched form's block: 16 KiB, the least block size GL promises.</summary>
    public const int BatchSize = 256;

    public const string BatchBlockName = "cr_Instances";

    public const int BatchBinding = 1;

    /// <summary>The instanced vertex source, or null when there is none.</summary>
    public static string? Vertex(string vertex, string fragment) =>
        Rewrite(vertex, fragment, $"layout(location = {ModelLocation}) in mat4 cr_InstanceModel;\n#define cr_Model cr_InstanceModel\n");

    /// <summary>
    /// The batched vertex source, or null when there is none. Each copy takes <c>cr_BoneStride</c> matrices
    /// of the block: the model matrix, then for a skin its bones and the identity that bone indices from
    /// <c>cr_BoneLimit</c> on read (a program may draw skins and plain meshes alike).
    /// </summary>
    public static string? Batched(string vertex, string fragment) =>
        Rewrite(vertex, fragment, $"layout(std140) uniform {BatchBlockName} {{ mat4 cr_InstanceModels[{BatchSize}]; }};\n"
            + $"layout(location = {SlotLocation}) in float cr_InstanceSlot;\n"
            + "uniform int cr_BoneStride, cr_BoneLimit;\n"
            + "#define cr_Model cr_InstanceModels[int(cr_InstanceSlot) * cr_BoneStride]\n"
            + "#define CR_BONE(i) cr_InstanceModels[int(cr_InstanceSlot) * cr_BoneStride + 1 + (i)]\n"
            + "#define CR_BONE_LIMIT cr_BoneLimit\n");

    [GeneratedRegex(@"\buniform\s+(?:(?:highp|mediump|lowp)\s+)?mat4\s+([^;]*);")]
    private static partial Regex MatrixUniforms();

    [GeneratedRegex(@"\bcr_Model\b")]
    private static partial Regex ModelName();

    private static string? Rewrite(string vertex, string fragment, string prelude)
    {
        if (ModelName().IsMatch(fragment) || !vertex.StartsWith("#version", StringComparison.Ordinal))
        {
            return null;
        }
        Match? declaration = null;
        foreach (Match m in MatrixUniforms().Matches(vertex))
        {
            if (ModelName().IsMatch(m.Groups[1].Value))
            {
                if (declaration != null)
                {
                    return null;
                }
                declaration = m;
            }
        }
        if (declaration == null || ModelName().Count(vertex) < 2)
        {
            return null;
        }
        string[] names = declaration.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries);
        if (Array.IndexOf(names, "cr_Model") < 0)
        {
            return null;
        }
        string[] rest = names.Where(n => n != "cr_Model").ToArray();
        string replacement = rest.Length == 0 ? "" : "uniform mat4 " + string.Join(", ", rest) + ";";
        string body = vertex[..declaration.Index] + replacement + vertex[(declaration.Index + declaration.Length)..];
        int eol = body.IndexOf('\n');
        if (eol < 0)
        {
            return null;
        }
        return body[..(eol + 1)] + prelude + body[(eol + 1)..];
    }
}
