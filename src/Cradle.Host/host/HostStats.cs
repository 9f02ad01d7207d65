/*
 * Registers four named counters with the engine's statistics. Each walks the prefab or handle
 * tables when called, so no running total has to be kept in step with loads, releases and resets.
 */
using Cradle.Engine;

namespace Cradle.Host;

/// <summary>The host's counters for soak runs (--stats-every): catalogued assets, open archives, instances, live handles.</summary>
internal static class HostStats
{
    /// <summary>
    /// Not cleared by the resets in HostState, so a later Launcher.Start in the same process does
    /// not register the names twice.
    /// </summary>
    private static bool s_Registered;

    public static void Register()
    {
        if (s_Registered)
        {
            return;
        }
        s_Registered = true;
        EngineStats.Register("assets", () => CountAssets(_ => true));
        EngineStats.Register("archives", () => CountAssets(a => a.m_Archive != null));
        EngineStats.Register("instances", CountInstances);
        EngineStats.Register("handles", CountHandles);
    }

    private static long CountAssets(Func<PrefabAsset, bool> which)
    {
        long n = 0;
        foreach (var list in PrefabManager.m_Asset)
        {
            // An entry without a list adds nothing.
            if (list == null)
            {
                continue;
            }
            foreach (PrefabAsset a in list)
            {
                n += which(a) ? 1 : 0;
            }
        }
        return n;
    }

    private static long CountInstances()
    {
        long n = 0;
        foreach (var list in PrefabManager.m_Asset)
        {
            if (list == null)
            {
                continue;
            }
            foreach (PrefabAsset a in list)
            {
                // An asset with three entries in m_ListObject adds 3.
                n += a.m_ListObject.Count;
            }
        }
        return n;
    }

    /// <summary>Live handles in the table.</summary>
    public static long CountHandles()
    {
        long n = 0;
        foreach (var slot in AssetAdapter.m_GameDllObject)
        {
            // Null slots and slots with id 0 are skipped: null, 0 and 7 count as 1.
            n += slot != null && slot.m_uID != 0 ? 1 : 0;
        }
        return n;
    }
}
