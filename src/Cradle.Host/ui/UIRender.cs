using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Logging;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Microsoft.Extensions.Logging;

namespace Cradle.Host;

/// <summary>
/// The module's UI objects: texture and mesh slots it refers to by id (0–1023), the scene-UI mesh, the UI
/// camera, and the render list with its layer cursor, overlays and highlight request, replayed each frame
/// by <see cref="Render"/>. All state is static and touched on the main thread only.
/// </summary>
public static unsafe partial class UIRender
{
    public const int MaxTextures = 1024;
    public const int MaxMeshes = 1024;
    public const int MaxRenderObjects = 1024;

    private static readonly ILogger s_Log = EngineLog.For("UIRender");

    internal static Texture2D? m_TextureMask;
    public static readonly Texture2D?[] m_Texture = new Texture2D?[MaxTextures];
    public static readonly GameDllMesh2D?[] m_Mesh = new GameDllMesh2D?[MaxMeshes];
    public static readonly GameDllObject?[] m_RenderObject = new GameDllObject?[MaxRenderObjects];
    internal static GameDllMesh2D? m_SceneUI;
    internal static float[]? m_fOverlay;
    internal static int m_nOverlayCount;
    internal static int m_RenderObjectCount;
    internal static bool m_bRenderSceneUI;
    internal static Camera? m_uiCamera;
    internal static Vector4 m_ClipRect;
    internal static bool m_bCurrentLayerUsed;
    internal static int m_nLayerCurrent;
    internal static int m_nLayerStart;
    internal static int m_nLayerEnd = 31;
    internal static int m_nHightLightLayer = -1;

    /// <summary>What the last repaint drew, kept for tools (the requests are spent by drawing): overlays, highlighted layer or −1.</summary>
    internal static int m_nOverlayDrawn;
    internal static int m_nHightLightLayerDrawn = -1;
    // The UI camera's size over the screen height at UIInitialize.
    private static float s_fCameraSizePerPixel;

    static UIRender() => UIShaders.Register();

    /// <summary>Builds the render items, the dimming texture and the UI camera; the UI layers start at <paramref name="nCameraLayer"/>.</summary>
    public static void UIInitialize(float fCameraSize, int nCameraLayer)
    {
        for (int i = 0; i < m_RenderObject.Length; i++)
        {
            m_RenderObject[i] = new GameDllObject();
        }
        m_RenderObjectCount = 0;

        // A second call replaces the first camera node and dimming texture instead of leaking them.
        m_TextureMask?.Destroy();
        m_TextureMask = new Texture2D(2, 2, TextureFormat.Rgba32) { Name = "UI dimming" };
        Span<Vector4> dim = [new(0, 0, 0, 0.65f), new(0, 0, 0, 0.65f), new(0, 0, 0, 0.65f), new(0, 0, 0, 0.65f)];
        m_TextureMask.SetPixels(dim);
        m_TextureMask.Apply();

        if (m_uiCamera != null && !m_uiCamera.Node.IsDestroyed)
        {
            m_uiCamera.Node.Destroy();
        }
        var node = new Node("UI3DCamera");
        m_uiCamera = node.AddComponent(new Camera
        {
            ClearFlags = CameraClearFlags.DepthOnly,
            BackgroundColor = new Vector4(0, 0, 0, 1),
            Enabled = false,
            Orthographic = true,
            OrthographicSize = fCameraSize,
            NearClip = 0,
            FarClip = 5000,
        });
        node.LocalPosition = new Vector3(0, 0, -2000);
        node.ActiveSelf = false;

        m_nLayerCurrent = nCameraLayer;
        m_nLayerStart = nCameraLayer;
        s_fCameraSizePerPixel = Screen.Height > 0 && float.IsFinite(fCameraSize) ? fCameraSize / Screen.Height : 0;
    }

    /// <summary>Back to the state before any callback (tests): destroys every texture, mesh and the camera node.</summary>
    internal static void Reset()
    {
        for (int i = 0; i < m_Texture.Length; i++)
        {
            m_Texture[i]?.Destroy();
            m_Texture[i] = null;
        }
        for (int i = 0; i < m_Mesh.Length; i++)
        {
            m_Mesh[i]?.m_Mesh?.Destroy();
            m_Mesh[i] = null;
        }
        Array.Clear(m_RenderObject);
        m_TextureMask?.Destroy();
        m_TextureMask = null;
        m_SceneUI?.m_Mesh?.Destroy();
        m_SceneUI = null;
        m_fOverlay = null;
        m_nOverlayCount = 0;
        m_RenderObjectCount = 0;
        m_bRenderSceneUI = false;
        if (m_uiCamera != null && !m_uiCamera.Node.IsDestroyed)
        {
            m_uiCamera.Node.Destroy();
        }
        m_uiCamera = null;
        m_ClipRect = Vector4.Zero;
        m_bCurrentLayerUsed = false;
        m_nLayerCurrent = 0;
        m_nLayerStart = 0;
        m_nLayerEnd = 31;
        m_nHightLightLayer = -1;
        m_nOverlayDrawn = 0;
        m_nHightLightLayerDrawn = -1;
        s_fCameraSizePerPixel = 0;
        ResetPass();
        UIShaders.Register();
    }
}
