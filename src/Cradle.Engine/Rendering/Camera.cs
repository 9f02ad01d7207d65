using System.Numerics;
using Cradle.Engine.Scene;

namespace Cradle.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Clear colour and depth.</summary>
    ColorAndDepth,
    DepthOnly,
    Nothing,
}

/// <summary>
/// A camera on a node, looking along the node's +z. Rendered on demand with <see cref="Render"/>; the scene
/// camera (<see cref="Main"/>) is also rendered once per frame by the loop.
/// </summary>
public sealed partial class Camera : Component
{
    /// <summary>The scene camera: the first camera made with <see cref="IsMain"/> set.</summary>
    public static Camera? Main { get; set; }

    public bool IsMain { get; set; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in scene units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Draws only inside this screen rectangle (pixels, origin top-left, y down); null draws everywhere.</summary>
    public System.Drawing.RectangleF? ScissorRect { get; set; }

    /// <summary>Bit i renders layer i.</summary>
    public uint CullingMask { get; set; } = 0xFFFFFFFFu;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.ColorAndDepth;

    /// <summary>Linear RGBA, 0–1.</summary>
    public Vector4 BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Renders the scene through this camera now, into the current target.</summary>
    public void Render() => Graphics.Renderer.RenderCamera(this);

    protected internal override void OnDestroy()
    {
        if (Main == this)
        {
            Main = null;
        }
    }
}
