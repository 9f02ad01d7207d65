using System.Numerics;
using Cradle.Engine.Scene;

namespace Cradle.Engine.Templates;

/// <summary>
/// A box collider as a model declares it (node extras "collider": { "center": [x,y,z], "size": [x,y,z] }, or
/// true to fit the node's renderers). Plain data: the physics world turns it into its collider.
/// </summary>
public sealed class BoxColliderSettings : Component
{
    public Vector3 Center { get; set; }

    /// <summary>Null: fit the node's renderers.</summary>
    public Vector3? Size { get; set; }
}
