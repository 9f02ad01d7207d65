using Cradle.Engine.Scene;

namespace Cradle.Host;

/// <summary>The click identifier of a model, on the node that carries its box collider; the scene ray cast reports it.</summary>
public sealed class ObjectClickID : Component
{
    public int m_nClickID;
}
