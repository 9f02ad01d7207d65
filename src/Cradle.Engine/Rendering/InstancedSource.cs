using System.Text.RegularExpressions;

namespace Cradle.Engine.Rendering;

/// <summary>
/// Turns a vertex shader that reads its model matrix from the uniform <c>cr_Model</c> into one that reads it
/// per instance from attribute locations 8 to 11, leaving the shader's own text as it is otherwise. A
/// shader that declares <c>cr_Model</c> in any other way has no instanced form.
/// </summary>
internal static partial class InstancedSource
{
    public const int ModelLocation = 8;

    [GeneratedRegex(@"\buniform\s+(?:(?:highp|mediump|lowp)\s+)?mat4\s+([^;]*);")]
    private static partial Regex MatrixUniforms();

    [GeneratedRegex(@"\bcr_Model\b")]
    private static partial Regex ModelName();

    /// <summary>The instanced vertex source, or null when there is none.</summary>
    public static string? Vertex(string vertex, string fragment)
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
        return body[..(eol + 1)]
            + $"layout(location = {ModelLocation}) in mat4 cr_InstanceModel;\n#define cr_Model cr_InstanceModel\n"
            + body[(eol + 1)..];
    }
}
