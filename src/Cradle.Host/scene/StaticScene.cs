using System.Numerics;
using Cradle.Engine.Physics;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;

namespace Cradle.Host;

/// <summary>Scene-wide services for the static world: the picking ray cast, fog, and the lightmap list.</summary>
public static unsafe class StaticScene
{
    /// <summary>How far along its ray a scene ray cast looks, in world units.</summary>
    public const float IntersectDistance = 10000.0f;

    /// <summary>Counts above this are refused: a module's bad count must not allocate without bound.</summary>
    public const int MaxLightmapCount = 4096;

    /// <summary>The lightmap list being filled; applied as the scene's list when its last entry is set.</summary>
    internal static LightmapData[]? m_Lightmap;

    /// <summary>The last scene ray cast, kept for tools: origin, direction, layer mask, whether and where it hit.</summary>
    internal static SceneRay m_LastRay;

    /// <summary>
    /// Casts a ray against the scene's colliders on the layers in the mask <paramref name="nLayer"/>. −1 when
    /// nothing is hit (the outputs are left alone); else writes the hit point and normal and returns the
    /// click identifier on the hit collider's node, or 0 without one.
    /// </summary>
    public static int SceneIntersect(float sx, float sy, float sz, float dx, float dy, float dz, int nLayer, float* px, float* py, float* pz, float* nx, float* ny, float* nz)
    {
        bool bHit = PhysicsWorld.Raycast(new Vector3(sx, sy, sz), new Vector3(dx, dy, dz), IntersectDistance, (uint)nLayer, out RaycastHit hit);
        int nClickID = bHit ? hit.Node.GetComponent<ObjectClickID>()?.m_nClickID ?? 0 : -1;
        m_LastRay = new SceneRay(new Vector3(sx, sy, sz), new Vector3(dx, dy, dz), nLayer, bHit, hit.Point, hit.Normal, nClickID, ++m_nRayCount);
        if (!bHit)
        {
            return -1;
        }
        Write(px, hit.Point.X);
        Write(py, hit.Point.Y);
        Write(pz, hit.Point.Z);
        Write(nx, hit.Normal.X);
        Write(ny, hit.Normal.Y);
        Write(nz, hit.Normal.Z);
        return nClickID;
    }

    /// <summary>Fog on when <paramref name="bEnable"/> &gt; 0, off otherwise; mode, distances, density and colour are set either way.</summary>
    public static void SceneFog(int bEnable, int nMode, float fFogStartDistance, float fFogEndDistance, float fFogDensity, float fR, float fG, float fB, float fA)
    {
        RenderSettings.Fog = bEnable > 0;
        RenderSettings.FogMode = (FogMode)nMode;
        RenderSettings.FogStartDistance = fFogStartDistance;
        RenderSettings.FogEndDistance = fFogEndDistance;
        RenderSettings.FogDensity = fFogDensity;
        RenderSettings.FogColor = new Vector4(fR, fG, fB, fA);
    }

    /// <summary>
    /// Sets the lightmap mode and readies a list of <paramref name="nTextureCount"/> entries: a count of 0 or
    /// less clears the list and the scene's lightmaps; a list of that length already there is kept.
    /// </summary>
    public static void SceneLightmapMode(int nMode, int nTextureCount)
    {
        RenderSettings.LightmapsMode = (LightmapsMode)nMode;
        if (nTextureCount <= 0)
        {
            m_Lightmap = null;
            RenderSettings.Lightmaps = [];
            return;
        }
        if (nTextureCount > MaxLightmapCount || (m_Lightmap != null && m_Lightmap.Length == nTextureCount))
        {
            return;
        }
        m_Lightmap = new LightmapData[nTextureCount];
        for (int i = 0; i < m_Lightmap.Length; i++)
        {
            m_Lightmap[i] = new LightmapData();
        }
    }

    /// <summary>
    /// Puts the texture of a loaded texture instance into entry <paramref name="nTextureIndex"/>; setting
    /// the last entry applies the list to the scene.
    /// </summary>
    public static void SceneLightmapTexture(int nTextureIndex, ulong* uID)
    {
        if (m_Lightmap == null || nTextureIndex < 0 || nTextureIndex >= m_Lightmap.Length)
        {
            return;
        }
        SetLightmapTexture(nTextureIndex, ResolveHandle(uID));
    }

    /// <summary>
    /// The list work of <see cref="SceneLightmapTexture"/> once the handle has resolved to <paramref name="obj"/>.
    /// A handle that names nothing leaves its entry as it was; the last index still applies the list.
    /// </summary>
    internal static void SetLightmapTexture(int nTextureIndex, PrefabObject? obj)
    {
        if (m_Lightmap == null || nTextureIndex < 0 || nTextureIndex >= m_Lightmap.Length)
        {
            return;
        }
        PrefabAsset? asset = obj?.m_Asset;
        if (asset != null && asset.m_Type == PrefabType.Texture && asset.m_AllAssets is { Length: 1 } all)
        {
            m_Lightmap[nTextureIndex].LightmapColor = all[0] as Texture2D;
        }
        if (nTextureIndex + 1 == m_Lightmap.Length)
        {
            RenderSettings.Lightmaps = m_Lightmap;
        }
    }

    /// <summary>Back to no lightmap list (tests).</summary>
    internal static void Reset()
    {
        m_Lightmap = null;
        m_LastRay = default;
        m_nRayCount = 0;
    }

    /// <summary>Scene ray casts made so far.</summary>
    internal static long m_nRayCount;

    private static PrefabObject? ResolveHandle(ulong* uID) => AssetAdapter.GetGameDllObject(uID);

    private static void Write(float* p, float value)
    {
        if (p != null)
        {
            *p = value;
        }
    }
}
