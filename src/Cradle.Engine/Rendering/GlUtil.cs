/*
 * Asks the driver what it is and builds shader programs, holding no state: each call works on the
 * GL passed in, whose context must be current. Program building runs both stages through one
 * compile helper, then links them, so a caller gets a usable program name or an exception.
 */
using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

public static class GlUtil
{
    /// <summary>Whether the context's driver rasterises on the CPU (Mesa's llvmpipe or softpipe, SwiftShader).</summary>
    public static bool IsSoftwareRasterizer(GL gl)
    {
        // A missing renderer string becomes empty, matches nothing and so counts as hardware.
        string renderer = gl.GetStringS(StringName.Renderer) ?? "";
        return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Compiles and links a program; a failure throws with the driver's log and the program's name.</summary>
    public static uint LinkProgram(GL gl, string vertex, string fragment, string name)
    {
        uint vs = Compile(gl, ShaderType.VertexShader, vertex, name);
        uint fs = Compile(gl, ShaderType.FragmentShader, fragment, name);
        uint program = gl.CreateProgram();
        gl.AttachShader(program, vs);
        gl.AttachShader(program, fs);
        gl.LinkProgram(program);
        // Still attached, the shaders are only marked for deletion; GL frees them along with the
        // program, on either outcome below.
        gl.DeleteShader(vs);
        gl.DeleteShader(fs);
        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out int ok);
        if (ok == 0)
        {
            // The log must be read before the program that owns it is deleted.
            string log = gl.GetProgramInfoLog(program);
            gl.DeleteProgram(program);
            throw new InvalidOperationException($"Shader program '{name}' failed to link: {log}");
        }
        return program;
    }

    private static uint Compile(GL gl, ShaderType type, string source, string name)
    {
        uint shader = gl.CreateShader(type);
        gl.ShaderSource(shader, source);
        gl.CompileShader(shader);
        // GL reports a bad source through this status, not by throwing.
        gl.GetShader(shader, ShaderParameterName.CompileStatus, out int ok);
        if (ok == 0)
        {
            string log = gl.GetShaderInfoLog(shader);
            gl.DeleteShader(shader);
            throw new InvalidOperationException($"Shader '{name}' ({type}) failed to compile: {log}");
        }
        return shader;
    }
}
