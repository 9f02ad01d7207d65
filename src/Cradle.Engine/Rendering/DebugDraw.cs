/*
 * Draws translucent meshes and coloured lines over the default framebuffer with one small shader
 * program. Begin makes the GL objects on first use, fixes the camera matrix and GL state for the
 * batch, and sets the flag without which Tint, Line and End do nothing. Tint draws at once, while
 * Line and Box only queue, so lines land on top of tints whatever the call order. End uploads the
 * queue in one go and closes the batch. The GL objects last until the game loop's shutdown event,
 * which frees them.
 */
using System.Numerics;
using Cradle.Engine.Platform;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

/// <summary>
/// Tool drawing through a camera over a finished frame: meshes tinted in one colour and lines, both in
/// front of everything (no depth test), so what a tool points at shows even behind other objects. Used
/// between <see cref="Begin"/> and <see cref="End"/> on the GL thread; it reuses its buffers.
/// </summary>
public static unsafe class DebugDraw
{
    private const string VertexSource = """
        #version 330 core
        layout(location = 0) in vec3 aPos;
        uniform mat4 uMvp;
        void main() { gl_Position = uMvp * vec4(aPos, 1.0); }
        """;

    private const string FragmentSource = """
        #version 330 core
        uniform vec4 uColor;
        out vec4 oColor;
        void main() { oColor = uColor; }
        """;

    private static readonly List<(Vector3 A, Vector3 B, Vector4 Color)> s_Lines = [];
    /// <summary>
    /// Six floats per line, the xyz of both ends; starts with room for 64 lines and only grows.
    /// </summary>
    private static float[] s_LineData = new float[6 * 64];
    private static uint s_Program, s_Vao, s_Vbo;
    private static int s_LocMvp, s_LocColor;
    /// <summary>
    /// Taken once in Begin, so moving the camera before End does not shift what is drawn.
    /// </summary>
    private static Matrix4x4 s_ViewProj;
    private static bool s_Active;

    /// <summary>Starts drawing through <paramref name="camera"/>; false without a GL context.</summary>
    public static bool Begin(Camera camera)
    {
        if (Graphics.Gl is not GL gl || camera.Node.IsDestroyed)
        {
            return false;
        }
        // Zero means not built yet; Release sets it back to zero, so a later run with a new
        // context builds everything again.
        if (s_Program == 0)
        {
            s_Program = GlUtil.LinkProgram(gl, VertexSource, FragmentSource, "debug draw");
            s_LocMvp = gl.GetUniformLocation(s_Program, "uMvp");
            s_LocColor = gl.GetUniformLocation(s_Program, "uColor");
            s_Vao = gl.GenVertexArray();
            s_Vbo = gl.GenBuffer();
            gl.BindVertexArray(s_Vao);
            gl.BindBuffer(BufferTargetARB.ArrayBuffer, s_Vbo);
            gl.EnableVertexAttribArray(0);
            // Tightly packed positions: 3 floats of 4 bytes give the stride of 12. The vertex
            // array remembers s_Vbo as the source, so it must be bound at this point.
            gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, 12, (void*)0);
            gl.BindVertexArray(0);
            GameLoop.ShuttingDown += Release;
        }
        s_ViewProj = camera.WorldToCameraMatrix * Camera.GetDeviceProjectionMatrix(camera.ProjectionMatrix, false);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        gl.Viewport(0, 0, (uint)Screen.Width, (uint)Screen.Height);
        gl.Disable(EnableCap.DepthTest);
        gl.Disable(EnableCap.CullFace);
        gl.Disable(EnableCap.ScissorTest);
        gl.Enable(EnableCap.Blend);
        gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        gl.UseProgram(s_Program);
        s_Lines.Clear();
        s_Active = true;
        return true;
    }

    /// <summary>Covers the renderer's mesh, as last uploaded, with <paramref name="color"/> (skinned meshes in their bind pose).</summary>
    public static void Tint(MeshRenderer renderer, Vector4 color)
    {
        if (!s_Active || renderer.SharedMesh is not Mesh mesh || mesh.IsDestroyed || mesh.Gpu is not GlMesh g
            || !g.IndicesValid || g.IndexCount == 0)
        {
            return;
        }
        GL gl = Graphics.Gl!;
        // Row-vector order, model first. Its memory order already suits GL, hence no transpose in
        // the upload.
        Matrix4x4 mvp = renderer.Node.WorldMatrix * s_ViewProj;
        gl.UniformMatrix4(s_LocMvp, 1, false, (float*)&mvp);
        gl.Uniform4(s_LocColor, color.X, color.Y, color.Z, color.W);
        gl.BindVertexArray(g.Vao);
        gl.DrawElements(PrimitiveType.Triangles, (uint)g.IndexCount, DrawElementsType.UnsignedInt, (void*)0);
        gl.BindVertexArray(0);
    }

    /// <summary>A line in world space, drawn at <see cref="End"/>.</summary>
    public static void Line(Vector3 a, Vector3 b, Vector4 color)
    {
        if (s_Active)
        {
            s_Lines.Add((a, b, color));
        }
    }

    /// <summary>The twelve edges of the box <paramref name="min"/>–<paramref name="max"/> placed by <paramref name="world"/>.</summary>
    public static void Box(Matrix4x4 world, Vector3 min, Vector3 max, Vector4 color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index pick max over min on x, y and z: corner 5 (binary 101)
            // is max.X, min.Y, max.Z.
            var local = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            c[i] = Vector3.Transform(local, world);
        }
        for (int i = 0; i < 8; i++)
        {
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                // Corners joined by an edge differ in one bit. Going only from a clear bit to a
                // set one gives each edge once: 8 × 3 / 2 = 12.
                if ((i & bit) == 0)
                {
                    Line(c[i], c[i | bit], color);
                }
            }
        }
    }

    /// <summary>Draws the lines given since <see cref="Begin"/>, one call per run of one colour.</summary>
    public static void End()
    {
        if (!s_Active)
        {
            return;
        }
        s_Active = false;
        GL gl = Graphics.Gl!;
        int n = s_Lines.Count;
        if (n > 0)
        {
            if (s_LineData.Length < n * 6)
            {
                // At least doubles, so a slowly growing line count rarely reallocates: 65 lines
                // need 390 floats, and 384 becomes 768.
                s_LineData = new float[Math.Max(n * 6, s_LineData.Length * 2)];
            }
            for (int i = 0; i < n; i++)
            {
                var (a, b, _) = s_Lines[i];
                int o = i * 6;
                s_LineData[o] = a.X; s_LineData[o + 1] = a.Y; s_LineData[o + 2] = a.Z;
                s_LineData[o + 3] = b.X; s_LineData[o + 4] = b.Y; s_LineData[o + 5] = b.Z;
            }
            gl.BindVertexArray(s_Vao);
            gl.BindBuffer(BufferTargetARB.ArrayBuffer, s_Vbo);
            fixed (float* p = s_LineData)
            {
                gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(n * 6 * sizeof(float)), p, BufferUsageARB.StreamDraw);
            }
            // Lines are already in world space, so no model matrix; this also replaces the one a
            // Tint left in the uniform.
            Matrix4x4 mvp = s_ViewProj;
            gl.UniformMatrix4(s_LocMvp, 1, false, (float*)&mvp);
            int start = 0;
            for (int i = 1; i <= n; i++)
            {
                // Only neighbours of equal colour share a call, keeping the queued order. With
                // colours A, A, B, i = 2 draws 4 vertices from 0, then i = 3 draws 2 from 4.
                // Testing i == n first flushes the last run without reading past the list.
                if (i == n || s_Lines[i].Color != s_Lines[start].Color)
                {
                    Vector4 c = s_Lines[start].Color;
                    gl.Uniform4(s_LocColor, c.X, c.Y, c.Z, c.W);
                    gl.DrawArrays(PrimitiveType.Lines, start * 2, (uint)((i - start) * 2));
                    start = i;
                }
            }
            gl.BindVertexArray(0);
            s_Lines.Clear();
        }
        gl.UseProgram(0);
    }

    private static void Release()
    {
        // Begin subscribes each time it builds the program, so leaving the event here keeps it to
        // one subscription across runs.
        GameLoop.ShuttingDown -= Release;
        if (Graphics.Gl is GL gl && s_Program != 0)
        {
            gl.DeleteProgram(s_Program);
            gl.DeleteBuffer(s_Vbo);
            gl.DeleteVertexArray(s_Vao);
        }
        s_Program = s_Vao = s_Vbo = 0;
        s_Active = false;
        s_Lines.Clear();
    }
}
