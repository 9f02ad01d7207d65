namespace Cradle.Host;

// Not built yet: every entry accepts its arguments and does nothing (neutral result).
public static unsafe class NativeMesh
{
    public static void FillNativeMesh(uint uID, uint uVertexCount, uint uIndexCount, nint pVertexBuffer, nint pIndexBuffer, int bUV, int bUV2, int bNormal, int bColor) {}
}
