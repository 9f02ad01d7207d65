/*
 * Numbers each pixel format by its bytes per pixel, which Texture2D casts to size buffers.
 */
namespace Cradle.Engine.Rendering;

public enum TextureFormat
{
    Alpha8 = 1,
    Rgb24 = 3,
    Rgba32 = 4,
}
