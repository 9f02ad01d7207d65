namespace Cradle.Host;

// Not built yet.
public static class PrefabManager
{
    /// <summary>Frame step: polls downloads and background loads, completes waiting instances, unloads unused assets.</summary>
    public static void Update() { }
}
