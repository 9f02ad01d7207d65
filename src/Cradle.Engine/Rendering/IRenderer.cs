using System.Drawing;
using System.Numerics;

namespace Cradle.Engine.Rendering;

/// <summary>
/// The drawing backend. The OpenGL one draws; the null one draws nothing, so scene, animation and asset
/// logic run in tests without a GPU. Every call is made on the main (GL) thread.
/// </summary>
public interface IRenderer
{
    /// <summary>Start of a frame: the back buffer is <paramref name="width"/> × <paramref name="height"/> pixels; clears it to black.</summary>
    void BeginFrame(int width, int height);

    /// <summary>Draws the scene through <paramref name="camera"/> now, into the current target.</summary>
    void RenderCamera(Camera camera);

    /// <summary>End of the frame, before the GUI pass's own drawing and the swap.</summary>
    void EndFrame();

    /// <summary>
    /// The GUI pass begins: the matrices in force become GUI pixels (origin top-left, y down), depth is
    /// ignored and blending is on. Cameras rendered inside the pass restore this state when they finish.
    /// </summary>
    void BeginGui(int width, int height);

    void EndGui();

    /// <summary>Activates a material's pass for <see cref="DrawMeshNow"/>; false when nothing can draw.</summary>
    bool SetPass(Material material, int pass);

    /// <summary>Draws a mesh now with the pass last set, <paramref name="model"/> × the matrices in force.</summary>
    void DrawMeshNow(Mesh mesh, Matrix4x4 model);

    /// <summary>
    /// GUI pass: draws the part <paramref name="source"/> of a texture (uv, v up: source.Y lies along the
    /// rectangle's bottom edge) over <paramref name="screen"/> (GUI pixels), times 2 × <paramref name="tint"/>
    /// (0.5 per channel leaves the texture as it is).
    /// </summary>
    void DrawTexture(RectangleF screen, Texture2D texture, RectangleF source, Vector4 tint);

    /// <summary>The device's name of one vertex stream's buffer of a mesh, uploading it first; 0 when there is none.</summary>
    nint GetNativeVertexBuffer(Mesh mesh, int stream);

    /// <summary>The device's name of a mesh's index buffer, uploading it first; 0 when there is none.</summary>
    nint GetNativeIndexBuffer(Mesh mesh);
}
