namespace Cradle.Engine.Rendering;

/// <summary>
/// The drawing backend. The OpenGL one draws; the null one draws nothing, so scene, animation and asset
/// logic run in tests without a GPU. Every call is made on the main (GL) thread.
/// </summary>
public interface IRenderer
{
    /// <summary>Start of a frame: the back buffer is <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    void BeginFrame(int width, int height);

    void RenderCamera(Camera camera);

    /// <summary>End of the frame, before the GUI pass's own drawing and the swap.</summary>
    void EndFrame();
}
