namespace Cradle.Host;

// Not built yet: the per-frame pass comes next.
public static unsafe partial class UIRender
{
    public static void Render() { }

    public static void RenderSceneUI() { }

    public static void UIHighlightLayer(int nCameraLayer) { }

    public static void UIRenderClear() { }

    public static void UIRenderMesh2D(int nID) { }

    public static void UIRenderMesh3D(ulong* uID, float fClipLeft, float fClipTop, float fClipRight, float fClipBottom, int nNextLayer) { }

    public static void UIRenderOverlay(int nCount, nint hOverlay) { }

    private static void ResetPass() { }
}
