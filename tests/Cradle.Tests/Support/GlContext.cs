using Cradle.Engine.Platform;
using Cradle.Engine.Rendering;
using Silk.NET.OpenGL;

namespace Cradle.Tests.Support;

/// <summary>
/// The process's one OpenGL 3.3 core context on SDL's offscreen driver (Mesa's software rasteriser), shared
/// with in-process runs of the loop. Tests draw into a <see cref="GlTarget"/> and read its pixels back.
/// </summary>
public static class GlContext
{
    private static readonly object s_Lock = new();
    private static string? s_Failure;

    /// <summary>The context's GL, made current and installed as <see cref="Graphics.Gl"/>; throws when none can be made.</summary>
    public static GL Get()
    {
        lock (s_Lock)
        {
            if (s_Failure != null)
            {
                throw new InvalidOperationException("No OpenGL context for rendering tests: " + s_Failure);
            }
            try
            {
                return GameLoop.EnsureContext(headless: true);
            }
            catch (InvalidOperationException e)
            {
                s_Failure = e.Message;
                throw;
            }
        }
    }
}
