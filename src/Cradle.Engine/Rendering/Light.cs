using System.Numerics;
using Cradle.Engine.Scene;

namespace Cradle.Engine.Rendering;

public enum LightType
{
    Directional,
    Point,
    Spot,
}

/// <summary>A light on a node; a directional light shines along the node's +z.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    /// <summary>Linear RGB.</summary>
    public Vector3 Color { get; set; } = Vector3.One;

    public float Intensity { get; set; } = 1f;

    /// <summary>Point and spot lights.</summary>
    public float Range { get; set; } = 10f;

    public float SpotAngle { get; set; } = 30f;

    /// <summary>Soft (filtered) shadows when set; no shadows when false.</summary>
    public bool SoftShadows { get; set; }

    /// <summary>Bit i lights layer i.</summary>
    public uint CullingMask { get; set; } = 0xFFFFFFFFu;

    protected internal override void OnAttached() => RenderRegistry.Add(this);

    protected internal override void OnDestroy() => RenderRegistry.Remove(this);
}
