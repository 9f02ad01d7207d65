namespace Cradle.Host;

/// <summary>
/// How the UI pass reaches 3D models: the handle table's lookup and a model instance's layer setter. The
/// handle table and the mesh instances connect themselves here at start-up; until they do no handle
/// resolves and <see cref="UIRender.UIRenderMesh3D"/> does nothing. Function pointers, so a call allocates
/// nothing and no delegate is kept.
/// </summary>
public static unsafe class UIModelBinding
{
    /// <summary>Handle pointer to instance, or null (GetGameDllObject of the handle table).</summary>
    internal static delegate*<ulong*, PrefabObject?> Resolve = &None;

    /// <summary>
    /// Puts a 3D model instance (an asset of kind <see cref="PrefabType.Prefab"/>) on an engine layer: its
    /// stored layer becomes <c>nLayer</c> and, if its scene node exists, the node and its subtree move there.
    /// </summary>
    internal static delegate*<PrefabObject, int, void> PlaceOnLayer = &Ignore;

    private static PrefabObject? None(ulong* uID) => null;

    private static void Ignore(PrefabObject obj, int nLayer)
    {
    }

    /// <summary>Disconnects both (tests).</summary>
    internal static void Reset()
    {
        Resolve = &None;
        PlaceOnLayer = &Ignore;
    }
}
