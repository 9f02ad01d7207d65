using Cradle.Engine.Scene;

namespace Cradle.Host;

/// <summary>The identifier a scene ray cast reports when it hits this node's collider; values below 1 mean none.</summary>
public sealed class ObjectClickID : Component
{
    public int m_nClickID;
}
