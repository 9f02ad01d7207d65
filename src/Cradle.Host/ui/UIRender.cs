namespace Cradle.Host;

// Not built yet: every entry accepts its arguments and does nothing (neutral result).
public static unsafe class UIRender
{
    /// <summary>GUI pass, repaint event: the highlight, the overlays and the render list.</summary>
    public static void Render() { }

    /// <summary>After the scene camera has rendered: the scene-UI mesh in world space.</summary>
    public static void RenderSceneUI() { }

    public static void UIInitialize(float fCameraSize, int nCameraLayer) {}
    public static void UIHighlightLayer(int nCameraLayer) {}
    public static uint UILoadTexture(int nID, int nChannel, int nWidth, int nHeight, nint hBuffer, int nBufferSize) { return 0; }
    public static void UIFillTexture(int nID, nint hBuffer, int nBufferSize) {}
    public static void UIReleaseTexture(uint uID) {}
    public static uint UICreateMesh() { return 0; }
    public static void UIFillMesh(uint uID, uint uShader, uint uTexture, uint uMask, nint hVertex, uint uVertexSize, nint hIndex, uint uIndexSize) {}
    public static void UIFillSceneUI(uint uTexture, nint hVertex, uint uVertexSize, nint hIndex, uint uIndexSize) {}
    public static void UIRenderClear() {}
    public static void UIRenderMesh2D(int nID) {}
    public static void UIRenderMesh3D(ulong* uID, float fClipLeft, float fClipTop, float fClipRight, float fClipBottom, int nNextLayer) {}
    public static void UIRenderOverlay(int nCount, nint hOverlay) {}
}
