using System.Runtime.InteropServices;

namespace Cradle.Tests.Ui;

/// <summary>Builds module-style UI buffers (48-byte vertices, 16-bit indices) and pins them for a call.</summary>
internal static unsafe class UiBuffers
{
    /// <summary>One vertex: position, then floats 4–7 (uv / normal / uv2), then colour.</summary>
    public static float[] Vertex(float x, float y, float z, float f4, float f5, float f6, float f7, float r, float g, float b, float a) =>
        [x, y, z, 0, f4, f5, f6, f7, r, g, b, a];

    /// <summary>A screen quad (pixels) from (l, t) to (r, b), uv 0–1, uv2 = uv, one colour.</summary>
    public static float[] Quad(float l, float t, float r, float b, float cr, float cg, float cb, float ca) =>
    [
        .. Vertex(l, t, 0, 0, 1, 0, 1, cr, cg, cb, ca),
        .. Vertex(r, t, 0, 1, 1, 1, 1, cr, cg, cb, ca),
        .. Vertex(r, b, 0, 1, 0, 1, 0, cr, cg, cb, ca),
        .. Vertex(l, b, 0, 0, 0, 0, 0, cr, cg, cb, ca),
    ];

    public static readonly short[] QuadIndices = [0, 1, 2, 0, 2, 3];

    public static void FillMesh(uint id, uint shader, uint texture, uint mask, float[] vertices, short[] indices, uint? vertexBytes = null)
    {
        fixed (float* v = vertices)
        fixed (short* i = indices)
        {
            Cradle.Host.UIRender.UIFillMesh(id, shader, texture, mask, (nint)v, vertexBytes ?? (uint)(vertices.Length * 4), (nint)i, (uint)(indices.Length * 2));
        }
    }

    public static uint LoadTexture(int id, int channel, int width, int height, byte[] pixels)
    {
        fixed (byte* p = pixels)
        {
            return Cradle.Host.UIRender.UILoadTexture(id, channel, width, height, (nint)p, pixels.Length);
        }
    }

    /// <summary>A texture of one colour (RGBA), for tests that only need distinct ids.</summary>
    public static uint Solid(int id, byte r, byte g, byte b, byte a = 255)
    {
        var px = new byte[4 * 4];
        for (int k = 0; k < 4; k++)
        {
            px[k * 4] = r;
            px[k * 4 + 1] = g;
            px[k * 4 + 2] = b;
            px[k * 4 + 3] = a;
        }
        return LoadTexture(id, 4, 2, 2, px);
    }

    public static nint Pin(Array a, out GCHandle handle)
    {
        handle = GCHandle.Alloc(a, GCHandleType.Pinned);
        return handle.AddrOfPinnedObject();
    }
}
