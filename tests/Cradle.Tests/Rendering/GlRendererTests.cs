/*
 * Renders small scenes and GUI textures through the real GL renderer and compares single pixels
 * with values worked out by hand. The camera tests share one set-up: a camera five units in front
 * of quads that face it, over a blue background, so blue at a pixel means nothing was drawn there.
 * They then vary layers, light, mesh data or draw order and render again. The GUI tests draw
 * textures straight in pixel coordinates between BeginGui and EndGui. Camera.Main and the ambient
 * light are static and are therefore reset around each test.
 */
using System.Drawing;
using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Rendering;

public sealed class GlRendererTests : HostTest
{
    public GlRendererTests()
    {
        Camera.Main = null;
    }

    protected override void Cleanup()
    {
        Graphics.AmbientLight = new Vector3(0.35f);
    }

    /// <summary>
    /// Here size is half the side, so Quad(1) is 2×2 units. The normals point along −z, towards a
    /// camera at negative z, and v grows upwards with y. The triangles share the diagonal from
    /// corner 0 to corner 2, so dropping the second one leaves the lower right half.
    /// </summary>
    internal static Mesh Quad(float size, float z = 0)
    {
        var m = new Mesh();
        m.SetVertices([new(-size, -size, z), new(size, -size, z), new(size, size, z), new(-size, size, z)]);
        m.SetUV([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        m.SetNormals([new(0, 0, -1), new(0, 0, -1), new(0, 0, -1), new(0, 0, -1)]);
        m.SetTriangles([0, 1, 2, 0, 2, 3]);
        return m;
    }

    private static Camera MakeCamera()
    {
        var node = new Node("cam");
        node.LocalPosition = new Vector3(0, 0, -5);
        return node.AddComponent(new Camera { BackgroundColor = new Vector4(0, 0, 1, 1) });
    }

    /// <summary>
    /// Builds a new mesh and material per call, so a test can change one quad without touching
    /// another.
    /// </summary>
    private static MeshRenderer MakeQuad(string name, Vector4 color, int layer, float z = 0, Shader? shader = null)
    {
        var node = new Node(name) { Layer = layer };
        node.LocalPosition = new Vector3(0, 0, z);
        return node.AddComponent(new MeshRenderer { SharedMesh = Quad(1), SharedMaterial = new Material(shader) { Color = color } });
    }

    [Fact]
    public void Camera_clears_and_draws_layers_in_its_mask_lit_by_the_directional_light()
    {
        using var target = new GlTarget(32, 32);
        Camera cam = MakeCamera();
        MakeQuad("red", new Vector4(1, 0, 0, 1), layer: 3);
        var lightNode = new Node("light");
        lightNode.AddComponent(new Light { Type = LightType.Directional });  // shines along +z, onto the quad's −z face
        // Without ambient light the quad's brightness comes from the directional light alone,
        // which is what makes the turned-away case below go black.
        Graphics.AmbientLight = Vector3.Zero;

        cam.Render();
        target.Read();
        Assert.True(target.Pixel(16, 16).R > 240, $"centre {target.Pixel(16, 16)}");
        // The quad reaches about 5.5 pixels either side of the centre, so the corner shows the
        // background.
        Assert.Equal((0, 0, 255, 255), (target.Pixel(0, 0).R, target.Pixel(0, 0).G, target.Pixel(0, 0).B, target.Pixel(0, 0).A));

        // Light turned away: only ambient (zero) remains.
        lightNode.SetLocalEulerAngles(new Vector3(0, 180, 0));
        cam.Render();
        target.Read();
        Assert.True(target.Pixel(16, 16).R < 10, $"unlit centre {target.Pixel(16, 16)}");

        // Masked out layer and inactive node are not drawn.
        lightNode.SetLocalEulerAngles(Vector3.Zero);
        // Clears bit 3 alone, the red quad's layer, and leaves the other 31 layers visible.
        cam.CullingMask = ~(1u << 3);
        cam.Render();
        target.Read();
        Assert.Equal(255, target.Pixel(16, 16).B);
        Assert.Equal(0, target.Pixel(16, 16).R);
    }

    [Fact]
    public void Vertices_moved_in_place_upload_alone_and_any_other_change_uploads_all()
    {
        using var target = new GlTarget(32, 32);
        Camera cam = MakeCamera();
        MeshRenderer quad = MakeQuad("red", new Vector4(1, 0, 0, 1), layer: 0);
        Mesh mesh = quad.SharedMesh!;
        Graphics.AmbientLight = Vector3.One;
        // Draws before it looks, so each call also triggers whatever upload the mesh is waiting
        // for.
        bool RedAt(int x)
        {
            cam.Render();
            target.Read();
            return target.Pixel(x, 16).R > 200;
        }
        void Slide(float dx, int times = 1)
        {
            for (int t = 0; t < times; t++)
            {
                // Writes into the mesh's own position array, so the mesh can't notice the change.
                // MarkMoved is what announces it.
                Span<Vector3> p = mesh.Positions.AsSpan(0, 4);
                for (int i = 0; i < 4; i++)
                {
                    p[i].X += dx;
                }
                mesh.MarkMoved();
            }
        }
        Assert.True(RedAt(16));
        // Taken after the first draw, which needs the mesh on the GPU. MovedUploads counts the
        // uploads that sent only the moving channels.
        var gpu = (GlMesh)mesh.Gpu!;

        // Moved twice between draws: still only the moving channels.
        Slide(0.3f, times: 2);
        // A unit is about 5.5 pixels: the quad's left edge passes pixel 12, its right edge reaches 23.
        Assert.True(RedAt(23) && !RedAt(12));
        Assert.Equal(1, gpu.MovedUploads);

        // Indices rewritten, then a move before the next draw: everything goes again (one triangle left).
        mesh.SetTriangles([0, 1, 2]);
        Slide(-0.6f);
        // The quad is back at the centre with only its lower right triangle, which covers row 16
        // from about the middle rightwards: 20 is red and 12 is not. An unchanged counter shows
        // the full upload was taken.
        Assert.True(RedAt(20) && !RedAt(12));
        Assert.Equal(1, gpu.MovedUploads);
        Slide(0.3f);
        cam.Render();
        Assert.Equal(2, gpu.MovedUploads);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        // Both triangles are back on a quad shifted by 0.3, spanning about 12.1 to 23.2, so both
        // halves of the row are red.
        Assert.True(RedAt(13) && RedAt(22));

        // A vertex count changed behind a move (misuse) still uploads in full.
        mesh.WritePositions(3);
        mesh.MarkMoved();
        cam.Render();
        Assert.Equal(2, gpu.MovedUploads);
    }

    [Fact]
    public void Inactive_nodes_are_skipped_and_transparent_draws_after_opaque()
    {
        using var target = new GlTarget(32, 32);
        Camera cam = MakeCamera();
        Graphics.AmbientLight = Vector3.One;  // no light: ambient alone shows the colours as they are
        var blend = new Shader("test/transparent", BuiltinShaders.Lit.VertexSource, BuiltinShaders.Lit.FragmentSource) { Transparent = true };
        // Transparent quad nearer the camera, listed first: it must still blend over the opaque one.
        MakeQuad("glass", new Vector4(0, 1, 0, 0.5f), layer: 0, z: -1, shader: blend);
        MakeQuad("red", new Vector4(1, 0, 0, 1), layer: 0);
        var hidden = MakeQuad("hidden", new Vector4(1, 1, 1, 1), layer: 0, z: -2);
        hidden.Node.ActiveSelf = false;

        cam.Render();
        var p = target.Pixel(16, 16);
        // Half green over full red gives about 127 in both channels. Red near zero would mean the
        // glass hid the quad behind it.
        Assert.InRange(p.R, 100, 150);
        Assert.InRange(p.G, 100, 150);
        // The hidden white quad is the nearest of the three, so any blue here would come from it.
        Assert.Equal(0, p.B);
    }

    [Theory]
    [InlineData(TextureFormat.Alpha8, new byte[] { 128 }, 255, 255, 255, 128)]
    [InlineData(TextureFormat.Rgb24, new byte[] { 200, 100, 50 }, 200, 100, 50, 255)]
    [InlineData(TextureFormat.Rgba32, new byte[] { 10, 20, 30, 255 }, 10, 20, 30, 255)]
    public void Texture_formats_read_back_in_the_gui_pass(TextureFormat format, byte[] pixel, int r, int g, int b, int a)
    {
        using var target = new GlTarget(16, 16);
        var tex = new Texture2D(2, 2, format);
        for (int i = 0; i < 4; i++)
        {
            // Texels are packed without padding. Rows are 2 bytes long for Alpha8 and 6 for Rgb24,
            // neither a multiple of GL's default unpack alignment of 4, so the upload has to allow
            // for that.
            pixel.CopyTo(tex.Pixels, i * pixel.Length);
        }
        tex.Apply();
        target.Renderer.BeginGui(16, 16);
        Graphics.DrawTexture(new RectangleF(0, 0, 16, 16), tex);
        target.Renderer.EndGui();
        var p = target.Pixel(8, 8);
        // Blended over black: colour × alpha.
        Assert.InRange(p.R, r * a / 255 - 2, r * a / 255 + 2);
        Assert.InRange(p.G, g * a / 255 - 2, g * a / 255 + 2);
        Assert.InRange(p.B, b * a / 255 - 2, b * a / 255 + 2);
        tex.Destroy();
    }

    [Fact]
    public void Gui_texture_sub_rect_puts_source_bottom_on_the_rect_bottom_and_tint_half_is_neutral()
    {
        using var target = new GlTarget(16, 16);
        // Row 0 (v = 0) red, row 1 (v = 1) green.
        var tex = new Texture2D(1, 2, TextureFormat.Rgba32);
        tex.Pixels.AsSpan().Clear();
        // Four bytes per texel: bytes 0 and 3 are red and alpha of row 0, bytes 5 and 7 are green
        // and alpha of row 1.
        tex.Pixels[0] = 255; tex.Pixels[3] = 255;
        tex.Pixels[5] = 255; tex.Pixels[7] = 255;
        tex.Apply();
        target.Renderer.BeginGui(16, 16);
        // The tint is doubled when applied, so 0.5 keeps the texture's own colours. That is why
        // the checks below can ask for more than 200.
        Graphics.DrawTexture(new RectangleF(0, 0, 16, 16), tex, new RectangleF(0, 0, 1, 1), new Vector4(0.5f));
        target.Read();
        Assert.True(target.Pixel(8, 15).R > 200 && target.Pixel(8, 15).G < 60, $"bottom {target.Pixel(8, 15)}");
        Assert.True(target.Pixel(8, 0).G > 200 && target.Pixel(8, 0).R < 60, $"top {target.Pixel(8, 0)}");

        // Only the green row, at a quarter alpha (tint alpha 0.125 × 2).
        target.Renderer.BeginFrame(16, 16);
        target.Renderer.BeginGui(16, 16);
        // The source starts at v = 0.75, the centre of the green row, so filtering towards the red
        // row can't mix red in. The expected green is 255 × 0.25, about 64.
        Graphics.DrawTexture(new RectangleF(0, 0, 16, 16), tex, new RectangleF(0, 0.75f, 1, 0.25f), new Vector4(0.5f, 0.5f, 0.5f, 0.125f));
        target.Read();
        Assert.InRange(target.Pixel(8, 8).G, 58, 70);
        Assert.InRange(target.Pixel(8, 8).R, 0, 2);
        target.Renderer.EndGui();
    }

    [Fact]
    public void Mesh_with_an_index_past_its_vertices_is_not_drawn()
    {
        using var target = new GlTarget(16, 16);
        Camera cam = MakeCamera();
        MeshRenderer r = MakeQuad("bad", new Vector4(1, 1, 1, 1), 0);
        // 0xFFFFFFFF is the largest uint: cast to int it is −1, and adding one wraps it to 0, so a
        // careless range check would let it pass.
        r.SharedMesh!.SetTriangles([0, 1, 2, 0, 2, 0xFFFFFFFF]);
        cam.Render();
        // This pixel lies in the first triangle, whose indices are valid. A red of 0 therefore
        // shows that the whole mesh is skipped, not just the bad triangle.
        Assert.Equal(0, target.Pixel(8, 8).R);
    }
}
