namespace Cradle.Engine;

/// <summary>An engine system advanced once per frame after the frame step (animation, particles).</summary>
public interface IFrameSystem
{
    void Advance(float deltaTime);
}
