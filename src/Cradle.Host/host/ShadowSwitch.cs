using Cradle.Engine.Scene;

namespace Cradle.Host;

/// <summary>
/// The shadow switch the quality setting writes and the shadow light it acts on. Kept here until the camera
/// and shadow light code carries these two fields itself; then the quality callback uses those.
/// </summary>
public static class ShadowSwitch
{
    /// <summary>Whether the quality setting allows shadows; true at start.</summary>
    public static bool m_bEnableShadow = true;

    /// <summary>The "light" node of the shadow light while it exists.</summary>
    public static Node? m_ShadowLight;

    /// <summary>Back to the state at start-up (tests).</summary>
    public static void Reset()
    {
        m_bEnableShadow = true;
        m_ShadowLight = null;
    }
}
