using System.Numerics;
using Cradle.Engine.Scene;

namespace Cradle.Engine.Physics;

/// <summary>The nearest hit of a ray cast: world point and normal, distance along the ray, the collider and its node.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Node Node => Collider.Node;
}
