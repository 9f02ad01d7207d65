using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Host;
using Cradle.Tests.Support;
using Xunit;
using static Cradle.Tests.Ui.FakeModels;
using static Cradle.Tests.Ui.UiBuffers;

namespace Cradle.Tests.Ui;

public sealed unsafe class UIRenderPassTests : HostTest
{
    public UIRenderPassTests()
    {
        Camera.Main = null;
        Connect();
        Graphics.AmbientLight = Vector3.One;
    }

    protected override void Cleanup()
    {
        Graphics.AmbientLight = new Vector3(0.35f);
        Camera.Main = null;
    }

    /// <summary>A square of half-size <paramref name="half"/> at <paramref name="centre"/>, in the colour of an unlit default material.</summary>
    private static Node Square(string name, Vector3 centre, float half, Vector4 color, int layer)
    {
        var mesh = new Mesh();
        mesh.SetVertices([new(-half, -half, 0), new(half, -half, 0), new(half, half, 0), new(-half, half, 0)]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        var node = new Node(name) { Layer = layer };
        node.LocalPosition = centre;
        node.AddComponent(new MeshRenderer { SharedMesh = mesh, SharedMaterial = new Material(null) { Color = color } });
        return node;
    }

    private static void Frame(GlTarget target, bool scene = false)
    {
        target.Renderer.BeginFrame(target.Width, target.Height);
        if (scene)
        {
            Camera.Main!.Render();
            UIRender.RenderSceneUI();
        }
        target.Renderer.BeginGui(target.Width, target.Height);
        UIRender.Render();
        target.Renderer.EndGui();
        target.Read();
    }

    private static void Near((byte R, byte G, byte B, byte A) p, int r, int g, int b, int tolerance = 3)
    {
        Assert.True(Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance,
            $"pixel {p}, expected ({r}, {g}, {b})");
    }

    [Fact]
    public void List_draws_2d_then_3d_model_then_2d_in_order_every_frame()
    {
        using var target = new GlTarget(32, 32);
        // UI camera: orthographic, half-height 16 units over 32 pixels, so a unit is a pixel, centred.
        UIRender.UIInitialize(16, 20);
        Solid(0, 255, 255, 255);
        uint back = UIRender.UICreateMesh();
        FillMesh(back, 0, 0, 0, Quad(0, 0, 32, 32, 1, 0, 0, 1), QuadIndices);       // red screen
        uint front = UIRender.UICreateMesh();
        FillMesh(front, 0, 0, 0, Quad(0, 0, 12, 12, 0, 0, 1, 1), QuadIndices);      // blue top-left corner
        Node model = Square("model", Vector3.Zero, 8, new Vector4(0, 1, 0, 1), layer: 0); // green centre, 16 px

        UIRender.UIRenderClear();
        UIRender.UIRenderMesh2D((int)back);
        Mesh3D(Add(PrefabType.Prefab, model));
        UIRender.UIRenderMesh2D((int)front);
        Assert.Equal(20, model.Layer);

        for (int frame = 0; frame < 2; frame++)
        {
            Frame(target);
            Near(target.Pixel(30, 30), 255, 0, 0);
            Near(target.Pixel(16, 16), 0, 255, 0);
            Near(target.Pixel(10, 10), 0, 0, 255);  // the later 2D mesh covers the model
            Near(target.Pixel(2, 2), 0, 0, 255);
        }
    }

    [Fact]
    public void Overlay_draws_its_texture_window_at_its_opacity_for_one_frame()
    {
        using var target = new GlTarget(32, 16);
        UIRender.UIInitialize(8, 20);
        // 2×2 texture: bottom row (v = 0) red | green, top row blue | white.
        LoadTexture(3, 4, 2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]);
        float[] overlays =
        [
            3.7f, 1f, 0, 0, 16, 16, 0.5f, 0.5f, 1, 0,     // right column, v top 0.5, bottom 0: green
            3f, 0.5f, 16, 0, 32, 16, 0, 1, 0.5f, 0.5f,    // left column, upper half: blue at half opacity
        ];
        fixed (float* p = overlays)
        {
            UIRender.UIRenderOverlay(2, (nint)p);
        }
        Frame(target);
        Near(target.Pixel(8, 8), 0, 255, 0);
        Near(target.Pixel(24, 8), 0, 0, 128, tolerance: 10);  // linear filtering blends a little of the next texel
        Assert.Equal(0, UIRender.m_nOverlayCount);

        Frame(target);
        Near(target.Pixel(8, 8), 0, 0, 0);
    }

    [Fact]
    public void Highlighted_layer_is_drawn_undimmed_over_the_dimmed_frame_once()
    {
        using var target = new GlTarget(32, 16);
        var cam = new Node("Main Camera");
        cam.LocalPosition = new Vector3(0, 0, -10);
        Camera.Main = cam.AddComponent(new Camera { IsMain = true, Orthographic = true, OrthographicSize = 8, BackgroundColor = new Vector4(0, 0, 0, 1) });
        Square("plain", new Vector3(-8, 0, 0), 4, Vector4.One, layer: 0);
        Square("lit", new Vector3(8, 0, 0), 4, Vector4.One, layer: 3);
        UIRender.UIInitialize(8, 20);

        UIRender.UIHighlightLayer(3);
        Frame(target, scene: true);
        Near(target.Pixel(8, 8), 89, 89, 89);     // 255 × (1 − 0.65)
        Near(target.Pixel(24, 8), 255, 255, 255);
        Assert.Equal(-1, UIRender.m_nHightLightLayer);
        Assert.Equal((0xFFFFFFFFu, CameraClearFlags.ColorAndDepth), (Camera.Main.CullingMask, Camera.Main.ClearFlags));

        Frame(target, scene: true);
        Near(target.Pixel(8, 8), 255, 255, 255);

        UIRender.UIHighlightLayer(0);
        Frame(target, scene: true);
        Near(target.Pixel(8, 8), 255, 255, 255);
        Assert.Equal(0, UIRender.m_nHightLightLayer);
    }

    [Fact]
    public void Scene_ui_mesh_is_drawn_in_world_space_after_the_scene_camera()
    {
        using var target = new GlTarget(32, 32);
        var cam = new Node("Main Camera");
        cam.LocalPosition = new Vector3(0, 0, -10);
        Camera.Main = cam.AddComponent(new Camera { IsMain = true, FieldOfView = 60, BackgroundColor = new Vector4(0, 0, 0, 1) });
        LoadTexture(0, 1, 1, 1, [255]);
        // A world-space square 2 units wide at the origin; floats 4–6 (uv / normal) pick the glyph texel.
        float[] v =
        [
            .. Vertex(-1, -1, 0, 0.5f, 0.5f, 0, 0, 1, 1, 0, 1),
            .. Vertex(1, -1, 0, 0.5f, 0.5f, 0, 0, 1, 1, 0, 1),
            .. Vertex(1, 1, 0, 0.5f, 0.5f, 0, 0, 1, 1, 0, 1),
            .. Vertex(-1, 1, 0, 0.5f, 0.5f, 0, 0, 1, 1, 0, 1),
        ];
        fixed (float* pv = v)
        fixed (short* pi = QuadIndices)
        {
            UIRender.UIFillSceneUI(0, (nint)pv, (uint)v.Length * 4, (nint)pi, 12);
        }
        Frame(target, scene: true);
        Near(target.Pixel(16, 16), 255, 255, 0);
        // tan(30°) × 10 ≈ 5.77 units to the edge: the square spans about ±2.8 px around the centre.
        Near(target.Pixel(19, 16), 0, 0, 0);
        Near(target.Pixel(2, 2), 0, 0, 0);
    }

    [Fact]
    public void After_a_resize_a_3d_item_stays_on_its_pixels_and_inside_its_clip()
    {
        // Initialised for a 32x32 screen, one unit a pixel; the module then draws on a 64x48 screen.
        Screen.SetSizeForTests(32, 32);
        UIRender.UIInitialize(16, 20);
        using var target = new GlTarget(64, 48);
        // A 20-pixel square 12 pixels right of the centre (x 34-54, y 14-34), clipped to x 40-60.
        Node model = Square("model", new Vector3(12, 0, 0), 10, new Vector4(0, 1, 0, 1), layer: 0);
        UIRender.UIRenderClear();
        Mesh3D(Add(PrefabType.Prefab, model), 40, 1, 60, 47);
        Frame(target);

        Near(target.Pixel(44, 24), 0, 255, 0);
        Near(target.Pixel(52, 24), 0, 255, 0);
        Near(target.Pixel(37, 24), 0, 0, 0);   // the square, but outside the clip
        Near(target.Pixel(57, 24), 0, 0, 0);
        Near(target.Pixel(50, 16), 0, 255, 0);
        Near(target.Pixel(50, 11), 0, 0, 0);
    }
}
