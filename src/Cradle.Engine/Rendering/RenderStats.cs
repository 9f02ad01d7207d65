namespace Cradle.Engine.Rendering;

/// <summary>
/// Draw calls and triangles per pass since the renderer's last <c>BeginFrame</c>: once the frame is drawn,
/// the whole frame's counts (a paused loop keeps those of the frame it shows). Two additions per draw.
/// </summary>
public static class RenderStats
{
    public const int PassCount = (int)RenderPass.Gui + 1;

    private static readonly int[] s_Draws = new int[PassCount];
    private static readonly long[] s_Triangles = new long[PassCount];

    public static int DrawCalls(RenderPass pass) => s_Draws[(int)pass];

    public static long Triangles(RenderPass pass) => s_Triangles[(int)pass];

    /// <summary>Draw calls of every pass together.</summary>
    public static int TotalDrawCalls
    {
        get
        {
            int n = 0;
            foreach (int d in s_Draws)
            {
                n += d;
            }
            return n;
        }
    }

    internal static void BeginFrame()
    {
        Array.Clear(s_Draws);
        Array.Clear(s_Triangles);
    }

    internal static void Count(RenderPass pass, int indexCount)
    {
        s_Draws[(int)pass]++;
        s_Triangles[(int)pass] += indexCount / 3;
    }
}
