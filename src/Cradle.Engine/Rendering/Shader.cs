namespace Cradle.Engine.Rendering;

/// <summary>A GLSL program by name: vertex and fragment sources. The renderer compiles it on first use.</summary>
public sealed class Shader : GraphicsResource
{
    public Shader(string name, string vertexSource, string fragmentSource)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>Drawn after opaque geometry, blended.</summary>
    public bool Transparent { get; init; }
}
