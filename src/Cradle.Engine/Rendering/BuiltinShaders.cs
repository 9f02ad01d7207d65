namespace Cradle.Engine.Rendering;

/// <summary>
/// The engine's own shaders, and the contract every shader program follows so the renderer can feed it:
/// <list type="bullet">
/// <item>vertex inputs at fixed locations (<see cref="GlAttrib"/>): 0 position (vec3), 1 uv (vec2), 2 uv2
/// (vec2), 3 normal (vec3), 4 colour (vec4), 5 bone indices, 6 bone weights (vec4). Absent channels read
/// uv (0, 0), normal (0, 0, 0), colour (1, 1, 1, 1).</item>
/// <item>uniforms, each optional: <c>cr_Model</c>, <c>cr_View</c>, <c>cr_Proj</c> (mat4, column-vector
/// convention: clip = cr_Proj × cr_View × cr_Model × p), <c>cr_Color</c> (material colour),
/// <c>cr_LightDir</c> (world direction the directional light travels), <c>cr_LightColor</c> (0 when no light
/// reaches the object), <c>cr_Ambient</c>, <c>cr_Tint</c> (GUI texture tint, already doubled).</item>
/// <item>every <c>sampler2D</c> uniform reads the material's texture slot of the same name; an empty slot
/// reads opaque white.</item>
/// </list>
/// </summary>
public static class BuiltinShaders
{
    /// <summary>
    /// The default lit shader: MainTex × material colour × vertex colour, lit by one directional light
    /// (Lambert diffuse) plus ambient. A mesh without normals is drawn unlit.
    /// With GPU skinning, lightmaps, the shadow lookup and fog; <see cref="SceneShaders"/> has their uniforms.
    /// </summary>
    public static Shader Lit { get; } = new("Cradle/Lit", SceneShaders.LitVertex, SceneShaders.LitFragment);

    /// <summary>GUI texture drawing: Texture × cr_Tint (the tint arrives doubled, so 0.5 is neutral).</summary>
    public static Shader GuiTexture { get; } = new("Hidden/GuiTexture", """
        #version 330 core
        layout(location = 0) in vec3 aPos;
        layout(location = 1) in vec2 aUV;
        uniform mat4 cr_View, cr_Proj;
        out vec2 vUV;
        void main() { vUV = aUV; gl_Position = cr_Proj * cr_View * vec4(aPos, 1.0); }
        """, """
        #version 330 core
        in vec2 vUV;
        uniform sampler2D Texture;
        uniform vec4 cr_Tint;
        out vec4 oColor;
        void main() { oColor = texture(Texture, vUV) * cr_Tint; }
        """) { Transparent = true };
}
