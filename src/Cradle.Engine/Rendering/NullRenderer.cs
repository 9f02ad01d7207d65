/*
 * Meets the renderer interface without a graphics device: draw calls only add to counters, and
 * frame and GUI calls do nothing.
 */
using System.Drawing;
using System.Numerics;

namespace Cradle.Engine.Rendering;

/// <summary>Draws nothing; counts what it was asked to do.</summary>
public sealed class NullRenderer : IRenderer
{
    public int CamerasRendered { get; private set; }

    public int MeshesDrawn { get; private set; }

    public int TexturesDrawn { get; private set; }

    /// <summary>
    /// Leaves the counters alone, so they add up over frames.
    /// </summary>
    public void BeginFrame(int width, int height)
    {
    }

    public void RenderCamera(Camera camera) => CamerasRendered++;

    public void EndFrame()
    {
    }

    public void BeginGui(int width, int height)
    {
    }

    public void EndGui()
    {
    }

    /// <summary>
    /// Accepts pass 0 without checking the shader; pass 1 gives false.
    /// </summary>
    public bool SetPass(Material material, int pass) => pass == 0;

    public void DrawMeshNow(Mesh mesh, Matrix4x4 model) => MeshesDrawn++;

    public void DrawTexture(RectangleF screen, Texture2D texture, RectangleF source, Vector4 tint) => TexturesDrawn++;

    /// <summary>
    /// 0 is what Mesh documents for no device, whatever the stream.
    /// </summary>
    public nint GetNativeVertexBuffer(Mesh mesh, int stream) => 0;

    public nint GetNativeIndexBuffer(Mesh mesh) => 0;
}
