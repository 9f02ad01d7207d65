using System.Text;
using Cradle.Engine.Archives;
using Cradle.Engine.Rendering;

namespace Cradle.Engine.Assets;

/// <summary>
/// One GLSL file holds both stages: it is compiled once with VERTEX and once with FRAGMENT defined, right after
/// its "#version" line. A line "#pragma transparent" makes the shader draw blended after opaque geometry.
/// </summary>
public static class ShaderReader
{
    public static Shader Read(byte[] bytes, string name)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new ArchiveException($"shader '{name}' is not UTF-8 text");
        }
        if (text.Contains('\0'))
        {
            throw new ArchiveException($"shader '{name}' is not text");
        }
        if (!text.Contains("VERTEX", StringComparison.Ordinal) || !text.Contains("FRAGMENT", StringComparison.Ordinal))
        {
            throw new ArchiveException($"shader '{name}' has no VERTEX and FRAGMENT sections");
        }
        string version = "#version 330 core\n";
        string body = text;
        string trimmed = text.TrimStart();
        if (trimmed.StartsWith("#version", StringComparison.Ordinal))
        {
            int eol = trimmed.IndexOf('\n');
            version = eol < 0 ? trimmed + "\n" : trimmed[..(eol + 1)];
            body = eol < 0 ? "" : trimmed[(eol + 1)..];
        }
        bool transparent = text.Contains("#pragma transparent", StringComparison.Ordinal);
        return new Shader(name, version + "#define VERTEX\n" + body, version + "#define FRAGMENT\n" + body) { Transparent = transparent };
    }
}
