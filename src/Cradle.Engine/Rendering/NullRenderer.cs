namespace Cradle.Engine.Rendering;

/// <summary>Draws nothing; counts what it was asked to do.</summary>
public sealed class NullRenderer : IRenderer
{
    public int CamerasRendered { get; private set; }

    public void BeginFrame(int width, int height)
    {
    }

    public void RenderCamera(Camera camera) => CamerasRendered++;

    public void EndFrame()
    {
    }
}
