/*
 * Drives the camera, picking-ray, shadow-light and path calls of RenderManager and checks the
 * engine state or the float buffers they leave behind. The constructor installs a null renderer,
 * an 800 by 600 screen and one main camera, and the expected numbers rest on those values.
 * Camera.Main and the screen size are static, so Cleanup puts them back after a test. Ray and
 * Matrix wrap the pointer-taking calls in pinned arrays, and Clip applies the returned matrix so
 * that a test can judge it by where points land.
 */
using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Host;
using Cradle.Host.Abi;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Rendering;

public sealed unsafe class RenderManagerTests : HostTest
{
    private readonly Camera m_Camera;

    public RenderManagerTests()
    {
        Graphics.Renderer = new NullRenderer();
        Screen.SetSizeForTests(800, 600);
        var node = new Node("Main Camera");
        // The near distance of 0.5 returns below as the gap between the eye and the start of a
        // picking ray.
        m_Camera = node.AddComponent(new Camera { IsMain = true, NearClip = 0.5f, FarClip = 100 });
        Camera.Main = m_Camera;
    }

    protected override void Cleanup()
    {
        Camera.Main = null;
        Screen.SetSizeForTests(1280, 720);
    }

    /// <summary>
    /// Elements 0 to 2 hold the ray's start and 3 to 5 its direction. The array begins zeroed, so a
    /// call that writes nothing yields six zeros.
    /// </summary>
    private static float[] Ray(float x, float y)
    {
        var r = new float[6];
        fixed (float* p = r)
        {
            RenderManager.GetRayFromScreen(x, y, (nint)p);
        }
        return r;
    }

    private static float[] Matrix()
    {
        var m = new float[16];
        // Pinning keeps the collector from moving the array while only its raw address is in use.
        fixed (float* p = m)
        {
            RenderManager.GetCameraMatrix((nint)p);
        }
        return m;
    }

    /// <summary>Column-major M × (x, y, z, 1).</summary>
    private static Vector4 Clip(float[] m, Vector3 p)
    {
        var r = new float[4];
        for (int row = 0; row < 4; row++)
        {
            // Column-major order puts row r of column c at m[4 * c + r]. The point's fourth
            // coordinate is 1, so the last column is added unscaled.
            r[row] = m[row] * p.X + m[4 + row] * p.Y + m[8 + row] * p.Z + m[12 + row];
        }
        return new Vector4(r[0], r[1], r[2], r[3]);
    }

    private static void Close(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    public static TheoryData<float, float, float, float> Poses => new()
    {
        { 0, 0, 0, 0 },
        { 3, -2, 7, 0 },
        { 1, 2, 3, 90 },
        { -4, 0.5f, 2, -135 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Centre_ray_runs_along_the_camera_forward_axis_and_the_matrix_maps_ahead_to_the_centre(float x, float y, float z, float yaw)
    {
        // The right-hand factor applies first: a pitch of 0.3 radians about X, then the yaw about
        // Y. The pitch keeps the forward axis out of the horizontal plane in every pose.
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        RenderManager.SetCamera(x, y, z, q.X, q.Y, q.Z, q.W);
        Vector3 eye = new(x, y, z);
        Assert.Equal(eye, RenderManager.m_vCamera);
        Vector3 forward = m_Camera.Node.Forward;

        // (400, 300) is the middle of the 800 by 600 screen.
        float[] r = Ray(400, 300);
        Close(forward, new Vector3(r[3], r[4], r[5]));
        // The ray starts on the near plane, 0.5 ahead of the eye, and not at the eye itself.
        Close(eye + forward * 0.5f, new Vector3(r[0], r[1], r[2]));
        Assert.Equal(1f, new Vector3(r[3], r[4], r[5]).Length(), 4);

        float[] m = Matrix();
        Vector4 ahead = Clip(m, eye + forward * 10);
        Assert.Equal(0, ahead.X, 3);
        Assert.Equal(0, ahead.Y, 3);
        Assert.True(ahead.W > 0);
        Assert.InRange(ahead.Z / ahead.W, -1, 1);
        // A mirrored matrix would still map the centre to the centre, so points one unit to the
        // right and one unit up are checked for their sign as well.
        Vector3 right = Vector3.Transform(Vector3.UnitX, m_Camera.Node.WorldRotation);
        Vector4 toRight = Clip(m, eye + forward * 10 + right);
        Assert.True(toRight.X > 0, $"clip x {toRight.X}");
        Vector3 up = Vector3.Transform(Vector3.UnitY, m_Camera.Node.WorldRotation);
        Assert.True(Clip(m, eye + forward * 10 + up).Y > 0);
    }

    [Fact]
    public void Top_left_ray_goes_up_and_left_and_the_field_of_view_sets_its_angle()
    {
        RenderManager.SetCameraProperty(90);
        float[] r = Ray(0, 0);
        var d = new Vector3(r[3], r[4], r[5]);
        // Screen y grows downwards from the top left, so pixel (0, 0) looks left and up. The
        // camera is unrotated and faces +Z.
        Assert.True(d.X < 0 && d.Y > 0 && d.Z > 0, $"{d}");
        // With 90° vertically the top edge is 45° up: y equals z.
        Assert.Equal(d.Z, d.Y, 4);
        // At 90° the vertical half-extent equals the depth, so the horizontal one is the aspect
        // ratio, 800 / 600 = 1.333.
        Assert.Equal(800f / 600f, -d.X / d.Z, 3);

        RenderManager.SetCameraCullMask(0x10);
        Assert.Equal(0x10u, m_Camera.CullingMask);
        // The signed argument is reinterpreted bit for bit, so -1 selects all 32 layers.
        RenderManager.SetCameraCullMask(-1);
        Assert.Equal(0xFFFFFFFFu, m_Camera.CullingMask);
    }

    [Fact]
    public void Without_a_main_camera_nothing_is_changed_or_written()
    {
        Camera.Main = null;
        RenderManager.SetCamera(1, 2, 3, 0, 0, 0, 1);
        Assert.Equal(Vector3.Zero, RenderManager.m_vCamera);
        float[] r = Ray(1, 1);
        Assert.All(r, f => Assert.Equal(0, f));
        Assert.All(Matrix(), f => Assert.Equal(0, f));
        RenderManager.GetRayFromScreen(0, 0, 0);  // null buffers are not written
    }

    [Fact]
    public void Shadow_light_follows_enable_and_the_quality_switch()
    {
        RenderManager.SetShadow(0, 1, 2, 3);
        Assert.Null(RenderManager.m_ShadowLight);

        // With the quality switch off, enabling still creates the light but leaves its node
        // inactive, so that switching quality on later only has to activate it.
        RenderManager.SetShadowAllowed(false);
        RenderManager.SetShadow(1, 50, 30, 0);
        Node light = RenderManager.m_ShadowLight!;
        Assert.Equal("light", light.Name);
        Assert.Null(light.Parent);
        Light l = light.GetComponent<Light>()!;
        Assert.Equal(LightType.Directional, l.Type);
        Assert.True(l.SoftShadows);
        Assert.False(light.ActiveSelf);
        Quaternion expected = MathUtil.FromEulerDegrees(new Vector3(50, 30, 0));
        Assert.True(Quaternion.Dot(expected, light.WorldRotation) > 0.9999f);

        RenderManager.SetShadowAllowed(true);
        Assert.True(light.ActiveSelf);
        // Enabling again must reuse the node and its Light instead of stacking a second light.
        RenderManager.SetShadow(1, 10, 0, 0);
        Assert.Same(light, RenderManager.m_ShadowLight);
        Assert.Same(l, light.GetComponent<Light>());

        RenderManager.SetShadow(0, 0, 0, 0);
        Assert.True(light.IsDestroyed);
        Assert.Null(RenderManager.m_ShadowLight);
    }

    [Fact]
    public void Cull_mask_zero_draws_no_model()
    {
        using var target = new GlTarget(16, 16);
        m_Camera.BackgroundColor = new Vector4(0, 0, 0, 1);
        m_Camera.Node.LocalPosition = new Vector3(0, 0, -5);
        var quad = new Node("quad") { Layer = 5 };
        quad.AddComponent(new MeshRenderer { SharedMesh = GlRendererTests.Quad(2), SharedMaterial = new Material(null) });
        m_Camera.Render();
        // The quad has to show up first, or the black pixel after masking would prove nothing.
        Assert.True(target.Pixel(8, 8).R > 50);
        RenderManager.SetCameraCullMask(0);
        m_Camera.Render();
        target.Read();
        Assert.Equal(0, target.Pixel(8, 8).R);
    }

    [Fact]
    public void Set_path_stores_the_prefix()
    {
        // Setting the path starts the catalogue, which asks the module about the shader package.
        var module = new Support.RecordingModule();
        // The module is static, so the finally block clears it even when an assertion fails.
        Platform.Module = module;
        try
        {
            RenderManager.SetPath("data/");
            Assert.Equal("data/", RenderManager.m_strPath);
            Assert.Contains("FixFileError texture/shaderpackage.shader", module.Calls);
        }
        finally
        {
            Platform.Module = null!;
        }
    }
}
