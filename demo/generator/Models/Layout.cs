using System.Numerics;

namespace Cradle.DemoData.Models;

/// <summary>
/// Where the demo module puts things, in the engine's space (y up, left-handed). The lightmap is baked
/// for these spots, so demo/gamedll/layout.h must hold the same numbers.
/// </summary>
public static class Layout
{
    public const float GroundSize = 40f;

    public static readonly Vector3 Crate = new(-3.5f, 0, 2.5f);
    public const float CrateYaw = 20f;
    public static readonly Vector3 Barrel = new(3.0f, 0, 3.5f);
    public static readonly Vector3 Lamp = new(1.5f, 0, -2.5f);
    public const float LampHeight = 3.2f;

    /// <summary>glTF is right-handed; the packer turns it into the engine's left-handed space by negating z.</summary>
    public static Vector3 ToGltf(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);
}
