/*
 * Checks that camera and light uniforms gathered in one shared block give the same picture as
 * separate ones, and that the block is uploaded only when its content changes. The first theory
 * works on shader text alone. The others render into a 32×32 target, interleaving camera renders,
 * GUI passes and immediate draws, because each of those wants different matrices in the same
 * block. They judge the result from pixels read back and from the renderer's upload counter.
 * Ambient light is static state, set to full for these tests and put back in Cleanup.
 */
using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Rendering;

/// <summary>The pass's shared uniforms in one block: rewritten sources, one upload per change, the right matrices after a switch.</summary>
public sealed class FrameBlockTests : HostTest
{
    /// <summary>
    /// With ambient at one and no light in the scene, material colours reach the target unchanged,
    /// so the tests can ask for exactly 255.
    /// </summary>
    public FrameBlockTests()
    {
        Graphics.AmbientLight = Vector3.One;
    }

    protected override void Cleanup()
    {
        Graphics.AmbientLight = new Vector3(0.35f);
    }

    /// <summary>
    /// The third argument picks the outcome. Null means nothing to move, "fails" means no usable
    /// rewrite, and other text is a declaration that must survive. Here cr_Model stays a plain
    /// uniform while cr_View and cr_Proj, named in the same statement, leave it. The failing rows
    /// declare cr_LightDir as vec4 where the accepted row has vec3, and declare cr_View twice.
    /// </summary>
    [Theory]
    [InlineData("uniform mat4 cr_Model, cr_View, cr_Proj;\nvoid main() { gl_Position = cr_Proj * cr_View * cr_Model * vec4(0.0); }", "uniform mat4 cr_Model;")]
    [InlineData("uniform vec3 cr_LightDir, cr_Ambient;\nout vec4 o;\nvoid main() { o = vec4(cr_LightDir + cr_Ambient, 1.0); }", "")]
    [InlineData("uniform vec4 cr_Color;\nout vec4 o;\nvoid main() { o = cr_Color; }", null)]
    [InlineData("uniform vec4 cr_LightDir;\nout vec4 o;\nvoid main() { o = cr_LightDir; }", "fails")]
    [InlineData("uniform mat4 cr_View;\nuniform mat4 cr_View;\nvoid main() { gl_Position = cr_View * vec4(0.0); }", "fails")]
    public void Stages_move_their_shared_uniforms_into_the_block_or_stay_as_written(string body, string? kept)
    {
        string source = "#version 330 core\n" + body + "\n";
        string? result = FrameUniformSource.Rewrite(source);
        switch (kept)
        {
            case null:
                // Same, not Equal: a source with nothing to move must come back as the very same
                // string instance.
                Assert.Same(source, result);
                break;
            case "fails":
                Assert.Null(result);
                break;
            default:
                Assert.NotNull(result);
                // The block has to follow the #version line, since GLSL allows only comments and
                // white space before that directive.
                Assert.StartsWith("#version 330 core\n" + FrameUniformSource.Block, result);
                Assert.DoesNotContain("uniform mat4 cr_View", result);
                Assert.DoesNotContain("uniform vec3", result);
                if (kept.Length > 0)
                {
                    Assert.Contains(kept, result);
                }
                break;
        }
    }

    [Fact]
    public void One_upload_serves_a_pass_of_many_materials_and_a_gui_draw_after_a_camera_gets_pixel_matrices()
    {
        using var target = new GlTarget(32, 32);
        var camNode = new Node("cam") { LocalPosition = new Vector3(0, 0, -5) };
        Camera cam = camNode.AddComponent(new Camera { BackgroundColor = new Vector4(0, 0, 0, 1) });
        // Three quads with a material each, so a block sent once per material would show up in the
        // upload count.
        for (int i = 0; i < 3; i++)
        {
            var n = new Node("q" + i) { LocalPosition = new Vector3(i - 1, 0, i) };
            n.AddComponent(new MeshRenderer { SharedMesh = GlRendererTests.Quad(0.6f), SharedMaterial = new Material(null) { Color = new Vector4(1, 0, 0, 1) } });
        }
        cam.Render();
        int uploads = target.Renderer.FrameBlockUploads;
        cam.Render();
        // The second render has the same camera and light values, so it must add no upload at all.
        Assert.Equal(uploads, target.Renderer.FrameBlockUploads);
        Assert.True(target.Read().Chunk(4).Count(p => p[0] > 200) > 20);

        // The UI pass's order: a camera renders inside the GUI pass (the block holds its matrices), then a
        // pass is set and a mesh drawn in GUI pixels (the top-left quarter).
        var gui = new Mesh();
        gui.SetVertices([new(0, 0, 0), new(16, 0, 0), new(16, 16, 0), new(0, 16, 0)]);
        gui.SetColors([Vector4.One, Vector4.One, Vector4.One, Vector4.One]);
        gui.SetTriangles([0, 1, 2, 0, 2, 3]);
        // The lit shader draws a mesh without normals unlit: white × vertex colour.
        var material = new Material(null);
        target.Renderer.BeginFrame(32, 32);
        target.Renderer.BeginGui(32, 32);
        cam.ClearFlags = CameraClearFlags.DepthOnly;
        // Leaves the camera's view and projection in the block in the middle of the GUI pass. The
        // draw below must bring the pixel matrices back, or its 16-unit square would be placed as
        // world geometry and miss the rectangle.
        cam.Render();
        Assert.True(material.SetPass(0));
        Graphics.DrawMeshNow(gui, Matrix4x4.Identity);
        target.Renderer.EndGui();
        target.Read();
        Assert.Equal((255, 255, 255), (target.Pixel(4, 4).R, target.Pixel(4, 4).G, target.Pixel(4, 4).B));
        // Pixel (28, 28) lies outside the 16×16 square, so white here would mean the mesh was
        // drawn at the wrong scale.
        Assert.NotEqual(255, target.Pixel(28, 28).G);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pass_set_before_a_camera_render_draws_with_its_own_material_after_it(bool inGui)
    {
        // The camera draws red quads with the same lit program the pass uses; the pass's material is white.
        using var target = new GlTarget(32, 32);
        var camNode = new Node("cam") { LocalPosition = new Vector3(0, 0, -5) };
        Camera cam = camNode.AddComponent(new Camera { BackgroundColor = new Vector4(0, 0, 0, 1), ClearFlags = CameraClearFlags.DepthOnly });
        // At distance 5 a world unit is about 5.5 pixels, so (1, -1) lands near pixel (21.5, 21.5)
        // and the quad of half side 0.6 covers (22, 22). The white quad at (-1, 1) covers (10, 10)
        // in the same way.
        var red = new Node("red") { LocalPosition = new Vector3(1, -1, 0) };
        red.AddComponent(new MeshRenderer { SharedMesh = GlRendererTests.Quad(0.6f), SharedMaterial = new Material(null) { Color = new Vector4(1, 0, 0, 1) } });
        var white = new Material(null) { Color = Vector4.One };
        // In GUI pixels the top-left quarter; in the world the camera's own quad mesh, up and to the left.
        Mesh mesh = GlRendererTests.Quad(0.6f);
        Matrix4x4 model = Matrix4x4.CreateTranslation(-1, 1, 0);
        if (inGui)
        {
            mesh = new Mesh();
            mesh.SetVertices([new(0, 0, 0), new(16, 0, 0), new(16, 16, 0), new(0, 16, 0)]);
            mesh.SetColors([Vector4.One, Vector4.One, Vector4.One, Vector4.One]);
            mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
            model = Matrix4x4.Identity;
        }

        target.Renderer.BeginFrame(32, 32);
        if (inGui)
        {
            target.Renderer.BeginGui(32, 32);
        }
        else
        {
            // Outside the GUI pass, this first render gives the world draw its camera matrices.
            cam.Render();
        }
        Assert.True(white.SetPass(0));
        // Comes between SetPass and the draw on purpose: it puts red into the program that the
        // white pass also uses, so the draw must apply the pass's own colour again.
        cam.Render();
        Graphics.DrawMeshNow(mesh, model);
        if (inGui)
        {
            target.Renderer.EndGui();
        }
        target.Read();
        Assert.Equal((255, 255, 255), (target.Pixel(10, 10).R, target.Pixel(10, 10).G, target.Pixel(10, 10).B));
        Assert.True(target.Pixel(22, 22).R > 150 && target.Pixel(22, 22).G < 50, $"the camera's quad {target.Pixel(22, 22)}");
    }
}
