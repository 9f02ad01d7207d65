using Cradle.Engine;
using Cradle.Engine.Archives;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;

namespace Cradle.Host.Debugging.Reload;

/// <summary>The one reset a reload makes: every host manager back to its state after start-up.</summary>
public static class ReloadReset
{
    /// <summary>
    /// Puts the scene, handles, catalogue, UI, audio, camera, device settings and loop time back as they
    /// were before the module's first call. Decoded archives are not freed: they go to
    /// <paramref name="keep"/>, so a re-run does not read them from disk again. The audio sources and the
    /// callback table stay, as start-up made them; game time goes on (the module's clock is its input).
    /// </summary>
    public static void ResetHost(HostStartState start, LoadGate keep)
    {
        // Opens in flight finish first, so that what they decode is kept rather than lost.
        foreach (PrefabAsset a in PrefabManager.m_Update)
        {
            a.m_Loading?.Wait();
        }
        string? path = RenderManager.m_strPath;
        foreach (AssetArchive archive in ArchiveRegistry.All())
        {
            if (path != null)
            {
                keep.Keep(archive, path + archive.Name);
            }
            else
            {
                archive.Unload();
            }
        }
        foreach (List<PrefabAsset>? list in PrefabManager.m_Asset)
        {
            foreach (PrefabAsset a in list ?? [])
            {
                // Detached, so that releasing instances below cannot unload what is kept.
                a.m_Archive = null;
                a.m_Loading = null;
            }
        }

        HostState.ResetGame();
        // The new build counts its frames from 0 again, as its re-run does.
        ModuleWatch.Reset();

        if (Camera.Main is Camera camera)
        {
            camera.Node.LocalPosition = start.CameraPosition;
            camera.Node.LocalRotation = start.CameraRotation;
            camera.Node.LocalScale = start.CameraScale;
            camera.FieldOfView = start.FieldOfView;
            camera.CullingMask = start.CullingMask;
        }
        Application.TargetFrameRate = start.TargetFrameRate;
        Application.VSyncCount = start.VSyncCount;
        Time.TimeScale = 1f;
    }
}
