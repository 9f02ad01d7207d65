using System.Text;

namespace Cradle.DemoData;

/// <summary>
/// The shader package the host loads at start-up and keeps: one shader of the demo's own, an unlit glow
/// for the lamp's glass (the host's UI shaders are built in and stay as they are).
/// </summary>
public static class ShaderPackage
{
    public const string Archive = "texture/shaderpackage.shader";

    /// <summary>The shader's name: the object name, which is the source file's name.</summary>
    public const string GlowShader = "DemoGlow";

    public static byte[] Glow() => Encoding.UTF8.GetBytes("""
        #version 330 core
        // Unlit and a little brighter than its texture: a lamp that is on.
        #ifdef VERTEX
        layout(location = 0) in vec3 aPos;
        layout(location = 1) in vec2 aUV;
        uniform mat4 cr_Model, cr_View, cr_Proj;
        out vec2 vUV;
        void main()
        {
            vUV = aUV;
            gl_Position = cr_Proj * cr_View * cr_Model * vec4(aPos, 1.0);
        }
        #endif
        #ifdef FRAGMENT
        in vec2 vUV;
        uniform sampler2D MainTex;
        uniform vec4 cr_Color;
        out vec4 oColor;
        void main()
        {
            vec4 c = texture(MainTex, vUV) * cr_Color;
            oColor = vec4(min(c.rgb * 1.15, vec3(1.0)), c.a);
        }
        #endif

        """.Replace("\r\n", "\n"));
}
