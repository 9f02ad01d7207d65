/*
 * Renders UIRender meshes into a small GlTarget and compares chosen pixels with colours worked out
 * by hand. Each test loads textures, creates and fills a mesh through UiBuffers, then passes its
 * id to Draw, which looks up the record and issues the draw with that record's material. Near does
 * the comparison, with a small tolerance.
 */
using System.Numerics;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Host;
using Cradle.Tests.Support;
using Xunit;
using static Cradle.Tests.Ui.UiBuffers;

namespace Cradle.Tests.Ui;

public sealed class UIShaderRenderTests : HostTest
{
    /// <summary>
    /// The mesh must have been filled first, as its material is null until then. SetPass has to
    /// precede DrawMeshNow, which draws with the pass last set, and the identity matrix leaves
    /// vertex positions in the pixel units of BeginGui.
    /// </summary>
    private static void Draw(GlTarget target, uint mesh)
    {
        var rec = UIRender.m_Mesh[mesh]!;
        target.Renderer.BeginGui(target.Width, target.Height);
        Assert.True(rec.m_Material!.SetPass(0));
        Graphics.DrawMeshNow(rec.m_Mesh!, Matrix4x4.Identity);
        target.Renderer.EndGui();
    }

    /// <summary>
    /// Allows 3 levels per channel for rounding; alpha appears in the message but is not compared.
    /// </summary>
    private static void Near((byte R, byte G, byte B, byte A) p, int r, int g, int b)
    {
        Assert.True(Math.Abs(p.R - r) <= 3 && Math.Abs(p.G - g) <= 3 && Math.Abs(p.B - b) <= 3, $"pixel {p}, expected ({r}, {g}, {b})");
    }

    // Texture 0 is RGB (200, 100, 50) or red for the tone shaders; texture 1 is an alpha-only mask / glyph of 128.
    [Theory]
    [InlineData(0u, 200, 100, 50, 1f, 0.5f, 1f, 200, 50, 50)]
    [InlineData(1u, 200, 100, 50, 1f, 1f, 1f, 100, 50, 25)]
    [InlineData(2u, 255, 0, 0, 1f, 1f, 0.5f, 76, 76, 38)]
    [InlineData(3u, 255, 0, 0, 1f, 1f, 1f, 38, 38, 38)]
    [InlineData(4u, 0, 0, 0, 0f, 1f, 0f, 0, 128, 0)]
    public void Each_uv_shader_draws_its_colours_where_the_mesh_is(uint shader, byte tr, byte tg, byte tb, float cr, float cg, float cb, int r, int g, int b)
    {
        using var target = new GlTarget(32, 32);
        LoadTexture(0, 3, 1, 1, [tr, tg, tb]);
        LoadTexture(1, 1, 1, 1, [128]);
        uint id = UIRender.UICreateMesh();
        // Shader 4 takes its shape from the alpha-only texture, so that is bound as the main one:
        // green at 128 alpha over black gives (0, 128, 0).
        uint texture = shader == 4 ? 1u : 0u;
        // Shader 0 multiplies texture by vertex colour: 100 × 0.5 = 50. Shader 1 also applies the
        // mask, 128/255, halving 200 to 100. Shaders 2 and 3 reduce red to its luminance, 0.299 ×
        // 255 ≈ 76, before tinting, and shader 3 halves that to 38.
        FillMesh(id, shader, texture, 1, Quad(0, 0, 16, 16, cr, cg, cb, 1), QuadIndices);
        Draw(target, id);
        target.Read();
        Near(target.Pixel(4, 4), r, g, b);
        Near(target.Pixel(28, 28), 0, 0, 0);
    }

    [Fact]
    public void Name_shader_reads_the_glyph_at_the_normal_and_outlines_it_by_normal_z()
    {
        using var target = new GlTarget(32, 8);
        Solid(0, 255, 255, 255);
        // Eight texels stretch over 32 pixels, four pixels each, so the glyph ends at x = 16. An
        // outline of 2 texels adds 8 pixels, so x = 20 falls inside it and x = 30 beyond.
        LoadTexture(1, 1, 8, 1, [255, 255, 255, 255, 0, 0, 0, 0]);
        uint back = UIRender.UICreateMesh();
        FillMesh(back, 0, 0, 0, Quad(0, 0, 32, 8, 1, 1, 1, 1), QuadIndices);
        uint name = UIRender.UICreateMesh();
        // Floats 4–6 are the normal: (u, v, outline width in texels).
        float[] v =
        [
            .. Vertex(0, 0, 0, 0, 1, 2, 0, 0, 0, 1, 1),
            .. Vertex(32, 0, 0, 1, 1, 2, 0, 0, 0, 1, 1),
            .. Vertex(32, 8, 0, 1, 0, 2, 0, 0, 0, 1, 1),
            .. Vertex(0, 8, 0, 0, 0, 2, 0, 0, 0, 1, 1),
        ];
        FillMesh(name, 5, 1, 0, v, QuadIndices);
        // The white panel goes first so that it shows wherever the name shader leaves pixels
        // transparent.
        Draw(target, back);
        Draw(target, name);
        target.Read();
        Near(target.Pixel(4, 4), 0, 0, 255);      // glyph: vertex colour
        Near(target.Pixel(20, 4), 0, 0, 0);       // just past the glyph: outline
        Near(target.Pixel(30, 4), 255, 255, 255); // beyond the outline: the white panel
    }

    [Fact]
    public void Refill_with_another_shader_and_texture_draws_the_new_ones()
    {
        using var target = new GlTarget(16, 16);
        Solid(0, 255, 0, 0);
        Solid(1, 0, 255, 0);
        uint id = UIRender.UICreateMesh();
        FillMesh(id, 0, 0, 0, Quad(0, 0, 16, 16, 1, 1, 1, 1), QuadIndices);
        Draw(target, id);
        Near(target.Pixel(8, 8), 255, 0, 0);

        FillMesh(id, 2, 1, 0, Quad(0, 0, 16, 16, 1, 1, 1, 1), QuadIndices);
        target.Renderer.BeginFrame(16, 16);
        Draw(target, id);
        target.Read();
        // 0.587 × 255 ≈ 150 in every channel. Keeping the old red texture would give 76, and
        // keeping the old shader would give plain green.
        Near(target.Pixel(8, 8), 150, 150, 150);  // luminance of pure green
    }
}
