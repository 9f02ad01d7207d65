using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Rendering;

namespace Cradle.Host.Debugging.Reload;

/// <summary>What the host's start-up leaves that a module may change later: the scene camera and the loop's pace.</summary>
public sealed record HostStartState(
    Vector3 CameraPosition, Quaternion CameraRotation, Vector3 CameraScale, float FieldOfView, uint CullingMask,
    int TargetFrameRate, int VSyncCount)
{
    /// <summary>Taken before the module's first call.</summary>
    public static HostStartState Take()
    {
        Camera? c = Camera.Main;
        return new HostStartState(
            c?.Node.LocalPosition ?? Vector3.Zero, c?.Node.LocalRotation ?? Quaternion.Identity, c?.Node.LocalScale ?? Vector3.One,
            c?.FieldOfView ?? 60f, c?.CullingMask ?? uint.MaxValue, Application.TargetFrameRate, Application.VSyncCount);
    }
}
