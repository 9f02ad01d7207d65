namespace Cradle.Host;

// Not built yet: every entry accepts its arguments and does nothing (neutral result).
public static unsafe class StaticScene
{
    public static int SceneIntersect(float sx, float sy, float sz, float dx, float dy, float dz, int nLayer, float* px, float* py, float* pz, float* nx, float* ny, float* nz) { return 0; }
    public static void SceneFog(int bEnable, int nMode, float fFogStartDistance, float fFogEndDistance, float fFogDensity, float fR, float fG, float fB, float fA) {}
    public static void SceneLightmapMode(int nMode, int nTextureCount) {}
    public static void SceneLightmapTexture(int nTextureIndex, ulong* uID) {}
}
