/*
 * Records what the module wants drawn and draws it in Render. UIRenderClear starts a list, and
 * UIRenderMesh2D and UIRenderMesh3D add to it in drawing order, reusing the item objects. 2D items
 * are drawn directly, while 3D models are put on engine layers that the UI camera renders one at a
 * time, so m_nLayerCurrent must move on whenever a later model has to be drawn separately. Render
 * leaves the list in place, so it is drawn again until the next clear, but it uses up the
 * highlight and the overlays. Misuse goes through Report, which remembers in s_Reported what it
 * has logged.
 */
using System.Drawing;
using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Rendering;
using Microsoft.Extensions.Logging;

namespace Cradle.Host;

// The render list and its per-frame replay. Every reaction to input outside what the module sends is
// safe (nothing is written out of bounds, nothing throws) and logged once per kind; docs/ui-render-pass.md
// lists them. Replay allocates nothing.
public static unsafe partial class UIRender
{
    /// <summary>
    /// Each kind has its own bit, so that s_Reported can hold several at once; None makes Report
    /// stay silent.
    /// </summary>
    [Flags]
    private enum Misuse
    {
        None = 0,
        NotInitialized = 1,
        ListFull = 2,
        LayerPast31 = 4,
        BadMeshId = 8,
        UnfilledMesh = 16,
        BadOverlayCount = 32,
        BadOverlayTexture = 64,
    }

    private static Misuse s_Reported;

    /// <summary>
    /// Only the count goes back; the item objects stay in the array for reuse. A current layer of
    /// -1 means the list has no 3D item yet.
    /// </summary>
    public static void UIRenderClear()
    {
        m_RenderObjectCount = 0;
        m_nLayerCurrent = -1;
        m_bCurrentLayerUsed = false;
        m_ClipRect = Vector4.Zero;
    }

    public static void UIRenderMesh2D(int nID)
    {
        // The cast turns a negative id into a huge one, so one comparison covers both ends of the
        // range.
        if ((uint)nID >= MaxMeshes)
        {
            Report(Misuse.BadMeshId, "UIRenderMesh2D: mesh id outside 0-1023; such items are skipped");
            return;
        }
        if (m_Mesh[nID] is not GameDllMesh2D mesh || !Append(-1, mesh))
        {
            return;
        }
        // A 2D item closes the layer in use, so a model added later is drawn over it. With
        // m_nLayerStart at 10 and room below m_nLayerEnd, the calls model, mesh, model use layer
        // 10, no layer, layer 11. Clearing m_bCurrentLayerUsed makes a run of 2D items advance
        // only once.
        if (m_bCurrentLayerUsed && m_nLayerCurrent != -1 && m_nLayerCurrent < m_nLayerEnd - 1)
        {
            m_bCurrentLayerUsed = false;
            m_nLayerCurrent++;
            m_ClipRect = Vector4.Zero;
        }
    }

    public static void UIRenderMesh3D(ulong* uID, float fClipLeft, float fClipTop, float fClipRight, float fClipBottom, int nNextLayer)
    {
        // A null handle pointer is not passed on to Resolve.
        PrefabObject? obj = uID == null ? null : UIModelBinding.Resolve(uID);
        if (obj?.m_Asset == null || obj.m_Asset.m_Type != PrefabType.Prefab)
        {
            return;
        }
        // Tested before any layer state changes, so a call made too early does not use up a layer.
        if (!Initialized())
        {
            return;
        }
        var clip = new Vector4(fClipLeft, fClipTop, fClipRight, fClipBottom);
        bool clipGiven = fClipLeft > 0 || fClipTop > 0 || fClipRight > 0 || fClipBottom > 0;
        if (m_nLayerCurrent == -1)
        {
            m_nLayerCurrent = m_nLayerStart;
            m_ClipRect = clip;
        }
        else if (nNextLayer > 0)
        {
            // A requested new layer is taken even if the current one is still unused. The limit
            // here is layer 31, not m_nLayerEnd.
            AdvanceLayer();
            m_ClipRect = clip;
        }
        else if (clipGiven)
        {
            Vector4 c = m_ClipRect;
            bool current = c.X > 0 || c.Y > 0 || c.Z > 0 || c.W > 0;
            // The layer is kept only if the new clip covers the current one on all four sides.
            // From (0, 0, 100, 100), a clip of (10, 0, 100, 100) moves to a new layer, while (0,
            // 0, 200, 100) stays and widens the clip to 200.
            if (current && (c.X < fClipLeft || c.Y < fClipTop || c.Z > fClipRight || c.W > fClipBottom))
            {
                AdvanceLayer();
            }
            m_ClipRect = clip;
        }
        m_bCurrentLayerUsed = true;
        UIModelBinding.PlaceOnLayer(obj, m_nLayerCurrent);
        // One camera render draws all models of a layer, so a model joining the last item's layer
        // needs no item of its own, only the updated clip.
        if (m_RenderObjectCount > 0 && m_RenderObject[m_RenderObjectCount - 1]! is { } last && last.m_nLayer == m_nLayerCurrent)
        {
            last.m_ClipRect = m_ClipRect;
            return;
        }
        if (Append(m_nLayerCurrent, null))
        {
            m_RenderObject[m_RenderObjectCount - 1]!.m_ClipRect = m_ClipRect;
        }
    }

    public static void UIRenderOverlay(int nCount, nint hOverlay)
    {
        // The upper bound, 214748364, keeps nCount * 10 within an int.
        if (nCount < 0 || nCount > int.MaxValue / 10 || (nCount > 0 && hOverlay == 0))
        {
            Report(Misuse.BadOverlayCount, "UIRenderOverlay: a negative or oversized count, or a null buffer; no overlays that frame");
            m_nOverlayCount = 0;
            return;
        }
        m_nOverlayCount = nCount;
        int floats = nCount * 10;
        // The array only grows, so floats past nCount * 10 may be left from an earlier call. The
        // copy is needed because drawing happens later, in Render.
        if (m_fOverlay == null || m_fOverlay.Length < floats)
        {
            m_fOverlay = new float[floats];
        }
        new ReadOnlySpan<float>((void*)hOverlay, floats).CopyTo(m_fOverlay);
    }

    /// <summary>
    /// Holds for one Render, which sets it back to -1; values below 1 highlight nothing.
    /// </summary>
    public static void UIHighlightLayer(int nCameraLayer) => m_nHightLightLayer = nCameraLayer;

    /// <summary>GUI pass, repaint: the highlighted layer over a dimmed frame, the overlays, then the render list.</summary>
    public static void Render()
    {
        // These two keep what this pass draws, because the requests themselves are reset further
        // down.
        m_nHightLightLayerDrawn = m_nHightLightLayer >= 1 ? m_nHightLightLayer : -1;
        m_nOverlayDrawn = Math.Max(0, m_nOverlayCount);
        FollowScreenHeight();
        if (m_nHightLightLayer >= 1)
        {
            Highlight();
            m_nHightLightLayer = -1;
        }
        if (m_nOverlayCount >= 1)
        {
            DrawOverlays();
            m_nOverlayCount = 0;
        }
        for (int i = 0; i < m_RenderObjectCount; i++)
        {
            GameDllObject item = m_RenderObject[i]!;
            if (item.m_nLayer >= 0)
            {
                if (m_uiCamera != null)
                {
                    m_uiCamera.ClearFlags = CameraClearFlags.DepthOnly;
                    // One bit per layer: layer 5 gives mask 0x20.
                    m_uiCamera.CullingMask = 1u << (item.m_nLayer & 31);
                    Vector4 c = item.m_ClipRect;
                    // The models of a clipped layer stay inside their frame.
                    m_uiCamera.ScissorRect = c.X > 0 || c.Y > 0 || c.Z > 0 || c.W > 0 ? RectangleF.FromLTRB(c.X, c.Y, c.Z, c.W) : null;
                    m_uiCamera.Render();
                    m_uiCamera.ScissorRect = null;
                }
            }
            else if (item.m_Object is GameDllMesh2D mesh)
            {
                DrawMesh(mesh, Misuse.UnfilledMesh);
            }
        }
    }

    /// <summary>
    /// The module sizes the UI camera once, for the screen it started on; keeping the same scene units per
    /// pixel after a resize keeps its 3D models where its 2D items are, which follow the screen in pixels.
    /// </summary>
    private static void FollowScreenHeight()
    {
        // With 0.5 units per pixel, a height of 1080 gives a size of 540. Without a known ratio
        // the camera's size is left alone.
        if (m_uiCamera != null && s_fCameraSizePerPixel > 0 && Screen.Height > 0)
        {
            m_uiCamera.OrthographicSize = s_fCameraSizePerPixel * Screen.Height;
        }
    }

    /// <summary>Right after the scene camera: the scene-UI mesh, its positions in world space.</summary>
    public static void RenderSceneUI()
    {
        if (m_bRenderSceneUI && m_SceneUI != null)
        {
            DrawMesh(m_SceneUI, Misuse.None);
        }
    }

    /// <summary>
    /// The caller picks the kind to report for an unfilled mesh; RenderSceneUI passes None and so
    /// logs nothing.
    /// </summary>
    private static void DrawMesh(GameDllMesh2D mesh, Misuse unfilled)
    {
        if (mesh.m_Material == null || mesh.m_Mesh == null)
        {
            Report(unfilled, "UIRenderMesh2D: a mesh that was never filled is in the render list; it draws nothing");
            return;
        }
        if (mesh.m_Material.SetPass(0))
        {
            Graphics.DrawMeshNow(mesh.m_Mesh, Matrix4x4.Identity);
        }
    }

    private static void Highlight()
    {
        if (m_TextureMask == null)
        {
            Report(Misuse.NotInitialized, "UI render pass used before UIInitialize; it is ignored until then");
            return;
        }
        Graphics.DrawTexture(new RectangleF(0, 0, Screen.Width, Screen.Height), m_TextureMask);
        if (Camera.Main is not Camera scene)
        {
            return;
        }
        // The scene's main camera is borrowed for a second render of one layer, so its mask and
        // clear flags are saved here and put back afterwards.
        uint mask = scene.CullingMask;
        CameraClearFlags clear = scene.ClearFlags;
        scene.CullingMask = 1u << (m_nHightLightLayer & 31);
        scene.ClearFlags = CameraClearFlags.Nothing;
        scene.Render();
        scene.CullingMask = mask;
        scene.ClearFlags = clear;
    }

    private static void DrawOverlays()
    {
        // Not null here: a count of 1 or more is set only by UIRenderOverlay, which then fills the
        // array. Each overlay is ten floats: texture id, alpha, four screen edges, four texture
        // coordinates.
        float[] o = m_fOverlay!;
        for (int k = 0; k < m_nOverlayCount; k++)
        {
            int b = k * 10;
            int id = (int)o[b];
            if ((uint)id >= MaxTextures || m_Texture[id] is not Texture2D texture)
            {
                Report(Misuse.BadOverlayTexture, "UIRenderOverlay: an overlay names a texture id outside 0-1023 or an empty slot; it is skipped");
                continue;
            }
            var screen = RectangleF.FromLTRB(o[b + 2], o[b + 3], o[b + 4], o[b + 5]);
            // v of float 9 lies along the bottom edge, v of float 7 along the top.
            var source = new RectangleF(o[b + 6], o[b + 9], o[b + 8] - o[b + 6], o[b + 7] - o[b + 9]);
            // The alpha is halved like the colour: a module alpha of 1 is passed as 0.5.
            Graphics.DrawTexture(screen, texture, source, new Vector4(0.5f, 0.5f, 0.5f, 0.5f * o[b + 1]));
        }
    }

    private static void AdvanceLayer()
    {
        if (m_nLayerCurrent >= 31)
        {
            Report(Misuse.LayerPast31, "UIRenderMesh3D: the UI layers run past 31; further models share layer 31");
            return;
        }
        m_nLayerCurrent++;
    }

    /// <summary>
    /// Returns true only when an item was added; callers rely on that before touching the last item
    /// or the layer.
    /// </summary>
    private static bool Append(int nLayer, object? obj)
    {
        if (!Initialized())
        {
            return false;
        }
        if (m_RenderObjectCount >= MaxRenderObjects)
        {
            Report(Misuse.ListFull, "UI render list holds 1024 items; further items are dropped until UIRenderClear");
            return false;
        }
        GameDllObject item = m_RenderObject[m_RenderObjectCount++]!;
        item.m_nLayer = nLayer;
        item.m_Object = obj;
        item.m_ClipRect = nLayer >= 0 ? m_ClipRect : Vector4.Zero;
        return true;
    }

    /// <summary>
    /// Slot 0 stands for the whole list: if it holds an item object, the list counts as set up.
    /// </summary>
    private static bool Initialized()
    {
        if (m_RenderObject[0] != null)
        {
            return true;
        }
        Report(Misuse.NotInitialized, "UI render pass used before UIInitialize; it is ignored until then");
        return false;
    }

    private static void Report(Misuse what, string message)
    {
        if (what == Misuse.None || (s_Reported & what) != 0)
        {
            return;
        }
        // The bit is set at the first report, so a mistake repeated each frame gives a single log
        // line until ResetPass.
        s_Reported |= what;
        s_Log.LogWarning("{Message}", message);
    }

    private static void ResetPass()
    {
        s_Reported = Misuse.None;
    }
}
