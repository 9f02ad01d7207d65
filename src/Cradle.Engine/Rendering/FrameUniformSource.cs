using System.Text.RegularExpressions;

namespace Cradle.Engine.Rendering;

/// <summary>
/// Moves the uniforms every draw of a pass shares (<c>cr_View</c>, <c>cr_Proj</c>, <c>cr_Ambient</c>,
/// <c>cr_LightDir</c>) out of a shader stage's plain uniforms into the block <c>cr_Frame</c>, which the
/// renderer fills once per change instead of per material. A stage that declares one of them any other
/// way keeps its source (null), and its program sets them one by one as before.
/// </summary>
internal static partial class FrameUniformSource
{
    public const string BlockName = "cr_Frame";

    public const int Binding = 0;

    public const string Block = "layout(std140) uniform cr_Frame { mat4 cr_View; mat4 cr_Proj; vec3 cr_Ambient; vec3 cr_LightDir; };\n";

    private static readonly (string Type, string Name)[] s_Members = [("mat4", "cr_View"), ("mat4", "cr_Proj"), ("vec3", "cr_Ambient"), ("vec3", "cr_LightDir")];

    [GeneratedRegex(@"\buniform\s+(?:(?:highp|mediump|lowp)\s+)?(\w+)\s+([^;{]*);")]
    private static partial Regex Declarations();

    [GeneratedRegex(@"\bcr_(View|Proj|Ambient|LightDir)\b")]
    private static partial Regex MemberUse();

    /// <summary>The stage's source reading the block; the source itself when it uses none of the members; null when it cannot.</summary>
    public static string? Rewrite(string source)
    {
        if (!MemberUse().IsMatch(source))
        {
            return source;
        }
        if (!source.StartsWith("#version", StringComparison.Ordinal) || source.Contains(BlockName, StringComparison.Ordinal))
        {
            return null;
        }
        var declared = new HashSet<string>(StringComparer.Ordinal);
        string body = Declarations().Replace(source, m =>
        {
            string type = m.Groups[1].Value;
            string[] names = m.Groups[2].Value.Split(',', StringSplitOptions.TrimEntries);
            var kept = new List<string>();
            foreach (string n in names)
            {
                int member = Array.FindIndex(s_Members, x => x.Name == n);
                if (member < 0)
                {
                    kept.Add(n);
                }
                else if (s_Members[member].Type == type && declared.Add(n))
                {
                    continue;
                }
                else
                {
                    // Another type, or declared twice: leave the stage alone.
                    declared.Add("!");
                    kept.Add(n);
                }
            }
            return kept.Count == 0 ? "" : $"uniform {type} {string.Join(", ", kept)};";
        });
        if (declared.Contains("!"))
        {
            return null;
        }
        // Every member the stage uses must have been a plain uniform of its own type.
        foreach (Match use in MemberUse().Matches(body))
        {
            if (!declared.Contains(use.Value))
            {
                return null;
            }
        }
        int eol = body.IndexOf('\n');
        return eol < 0 ? null : body[..(eol + 1)] + Block + body[(eol + 1)..];
    }
}
