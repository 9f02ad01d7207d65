/*
 * Builds small glTF files in memory, loads each into a ModelView and compares drawn pixels with
 * what the glTF material rules predict. A test usually makes its material from a JSON template,
 * puts it on one quad through OneQuad, sets a light if it needs one, and calls Draw, which renders
 * and returns a pixel. Further pixels of the same image come from view.Target. Colours are mostly
 * judged by dominant channel or by wide ranges, so filtering and rounding don't matter. Where
 * nothing is drawn the blue background shows, which the tests read as 'b'.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Cradle.Engine.Rendering;
using Cradle.Tests.Assets;

namespace Cradle.Tests.Rendering;

/// <summary>glTF materials drawn as a glTF viewer draws them: samplers, alpha modes, sides and the core material.</summary>
public sealed class GltfMaterialRenderTests
{
    /// <summary>
    /// Side of the square target in pixels. The column helpers derive from it: at distance 4 a unit
    /// is about 13.9 pixels, so the quad covers columns 18 to 46 or so.
    /// </summary>
    private const int Size = 64;

    // Column of a fraction 0..1 across the quad (side 2 at distance 4, 60° field of view).
    private static int Across(float f) => (int)MathF.Round(Size / 2f + (2 * f - 1) * (Size / 2f) / (4 * MathF.Tan(MathF.PI / 6)));

    /// <summary>
    /// Red for u below 0.5 and green above, so the colour at a pixel tells which u was sampled.
    /// </summary>
    private static readonly byte[] s_RedGreen = Fixtures.Png(2, 1, [255, 0, 0, 255, 0, 255, 0, 255]);

    /// <summary>
    /// Nearest filtering keeps the border between two texels hard, so a sample on either side shows
    /// one pure colour.
    /// </summary>
    private static JsonObject Nearest(int wrap) => new() { ["magFilter"] = 9728, ["minFilter"] = 9728, ["wrapS"] = wrap, ["wrapT"] = wrap };

    /// <summary>
    /// Parses a complete material object, not only its pbrMetallicRoughness part. JSON that isn't
    /// an object fails at the cast.
    /// </summary>
    private static JsonObject Pbr(string json) => (JsonObject)JsonNode.Parse(json)!;

    // JSON with @0, @1, ... filled in (raw interpolation fights JSON's braces).
    private static string F(string json, params object[] args)
    {
        for (int i = args.Length - 1; i >= 0; i--)
        {
            json = json.Replace("@" + i, Convert.ToString(args[i], System.Globalization.CultureInfo.InvariantCulture));
        }
        return json;
    }

    /// <summary>
    /// The callback runs before the mesh is built, because the quad needs the material's index, and
    /// it can add textures to the same builder. Tests that check plain colours pass normals: false,
    /// which leaves shading out of the result.
    /// </summary>
    private static byte[] OneQuad(Func<GltfBuilder, int> material, float uvScale = 1, bool normals = true, bool tangents = false)
    {
        var b = new GltfBuilder();
        int m = material(b);
        b.Root(b.Node(new JsonObject { ["name"] = "quad", ["mesh"] = b.Mesh(b.Quad(m, uvScale, normals, tangents)) }));
        return b.Bytes();
    }

    /// <summary>
    /// A channel wins only when it is more than twice each of the others. Mixed colours and black
    /// give '?', since 0 &gt; 0 is false, and so match no expected letter.
    /// </summary>
    private static char Dominant((byte R, byte G, byte B, byte A) c) =>
        c.R > 2 * c.G && c.R > 2 * c.B ? 'r' : c.G > 2 * c.R && c.G > 2 * c.B ? 'g' : c.B > 2 * c.R && c.B > 2 * c.G ? 'b' : '?';

    [Theory]
    [InlineData(10497, 'r', 'g')] // repeat: the second tile starts over
    [InlineData(33648, 'g', 'r')] // mirrored repeat: the second tile runs backwards
    [InlineData(33071, 'g', 'g')] // clamp: the edge texel goes on
    public void Samplers_wrap_uvs_outside_0_to_1_as_the_file_says(int wrap, char first, char second)
    {
        // With uvScale 2 the samples at 0.625 and 0.875 read u = 1.25 and 1.75, both in the second
        // tile. Repeat turns them into 0.25 and 0.75 (red, green), mirroring into 0.75 and 0.25
        // (green, red), and clamping holds both at the green edge.
        byte[] gltf = OneQuad(b => b.Material(Pbr(F("""{"pbrMetallicRoughness":{"baseColorTexture":{"index":@0}}}""", b.Texture(s_RedGreen, Nearest(wrap))))), uvScale: 2, normals: false);
        using var view = new ModelView(gltf, Size);
        Assert.Equal(first, Dominant(view.Draw(Across(0.625f), Size / 2)));
        Assert.Equal(second, Dominant(view.Target.Pixel(Across(0.875f), Size / 2)));
    }

    [Fact]
    public void A_texture_without_sampler_repeats_and_is_minified_through_mipmaps()
    {
        // A one-pixel checker seen from far away: mipmaps average it to grey, a single level aliases.
        var checker = new byte[64 * 64 * 4];
        for (int i = 0; i < 64 * 64; i++)
        {
            byte v = ((i % 64) + (i / 64)) % 2 == 0 ? (byte)255 : (byte)0;
            // Fills alpha too, so black texels are fully clear. It makes no difference here,
            // because a material without alphaMode is opaque.
            checker.AsSpan(i * 4, 4).Fill(v);
        }
        byte[] png = Fixtures.Png(64, 64, checker);
        var samples = new List<int>();
        foreach (JsonObject? sampler in new[] { null, Nearest(10497) })
        {
            // Four tiles of 64 texels over about 28 pixels put some nine texels under each pixel,
            // far too many for a single level to average.
            byte[] gltf = OneQuad(b => b.Material(Pbr(F("""{"pbrMetallicRoughness":{"baseColorTexture":{"index":@0}}}""", b.Texture(png, sampler)))), uvScale: 4, normals: false);
            using var view = new ModelView(gltf, Size);
            Texture2D texture = view.Renderer().SharedMaterial!.MainTex!;
            // A missing sampler must load as plain repeat with mipmaps, while the file's nearest
            // filters must also turn mipmaps off.
            Assert.Equal(sampler == null ? TextureSampler.Repeat : TextureSampler.Repeat with { MagFilter = TextureFilter.Nearest, MinFilter = TextureFilter.Nearest, Mipmaps = false, MipFilter = TextureFilter.Nearest }, texture.Sampler);
            samples.Add(view.Draw(Size / 2, Size / 2).G);
        }
        Assert.InRange(samples[0], 70, 185);
        Assert.True(samples[1] < 20 || samples[1] > 235, $"a single level gives black or white, not {samples[1]}");
    }

    [Fact]
    public void A_grey_png_is_a_grey_colour_on_a_model()
    {
        // A one-channel image could also be taken as an alpha mask, which would give white. On a
        // model the value 100 has to arrive in red, green and blue alike.
        byte[] grey = Fixtures.GreyPng(1, 1, [100]);
        byte[] gltf = OneQuad(b => b.Material(Pbr(F("""{"pbrMetallicRoughness":{"baseColorTexture":{"index":@0}}}""", b.Texture(grey)))), normals: false);
        using var view = new ModelView(gltf, Size);
        var c = view.Draw(Size / 2, Size / 2);
        Assert.InRange(c.R, 97, 103);
        Assert.InRange(c.G, 97, 103);
        Assert.InRange(c.B, 97, 103);
    }

    [Theory]
    [InlineData("OPAQUE", 'r', 'r')]
    [InlineData("MASK", 'b', 'r')]
    public void Alpha_mask_drops_what_lies_below_the_cutoff_and_opaque_ignores_alpha(string mode, char left, char right)
    {
        // The alphas are 40 / 255 = 0.16 and 200 / 255 = 0.78, one on each side of the 0.5 cutoff.
        // When masked, the left half disappears and the blue background shows. Opaque shows red in
        // both halves.
        byte[] halfClear = Fixtures.Png(2, 1, [255, 0, 0, 40, 255, 0, 0, 200]);
        byte[] gltf = OneQuad(b => b.Material(Pbr(F("""
            {"alphaMode":"@0","alphaCutoff":0.5,"pbrMetallicRoughness":{"baseColorTexture":{"index":@1}}}
            """, mode, b.Texture(halfClear, Nearest(33071))))), normals: false);
        using var view = new ModelView(gltf, Size);
        Assert.Equal(left, Dominant(view.Draw(Across(0.25f), Size / 2)));
        Assert.Equal(right, Dominant(view.Target.Pixel(Across(0.75f), Size / 2)));
    }

    [Fact]
    public void Masked_casters_cast_no_shadow_through_their_holes()
    {
        var b = new GltfBuilder();
        // The left half is the hole and the right half is solid, both in white, so only alpha
        // tells them apart.
        byte[] halfClear = Fixtures.Png(2, 1, [255, 255, 255, 0, 255, 255, 255, 255]);
        int cut = b.Material(Pbr(F("""{"alphaMode":"MASK","pbrMetallicRoughness":{"baseColorTexture":{"index":@0}}}""", b.Texture(halfClear, Nearest(33071)))));
        int wall = b.Material(Pbr("""{"pbrMetallicRoughness":{"metallicFactor":0,"roughnessFactor":1}}"""));
        int leaf = b.Node(new JsonObject { ["name"] = "leaf", ["mesh"] = b.Mesh(b.Quad(cut, size: 0.5f)) });
        int back = b.Node(new JsonObject { ["name"] = "wall", ["mesh"] = b.Mesh(b.Quad(wall, size: 3)), ["translation"] = new JsonArray(0, 0, -2) });
        b.Root(b.Node(new JsonObject { ["name"] = "root", ["children"] = new JsonArray(leaf, back) }));
        using var view = new ModelView(b.Bytes(), Size, ambient: new Vector3(0.2f));
        // Slanted light: the leaf's shadow lands 2 units to the right on the wall, 6 units from the eye.
        view.Light(new Vector3(1, 0, 1), shadows: true);
        // Like Across, but takes world units on the wall: 6 units away a unit is about 9.2 pixels,
        // so 1.75 gives column 48 and 2.25 gives column 53.
        int Column(float x) => (int)MathF.Round(Size / 2f + x / (6 * MathF.Tan(MathF.PI / 6)) * Size / 2f);
        int throughHole = view.Draw(Column(1.75f), Size / 2).R;
        int behindLeaf = view.Target.Pixel(Column(2.25f), Size / 2).R;
        Assert.True(throughHole > 180, $"light through the hole {throughHole}");
        // Ambient 0.2 alone gives roughly 51, so the limit of 90 leaves room for soft shadow
        // edges.
        Assert.True(behindLeaf < 90, $"shadow of the solid half {behindLeaf}");
    }

    [Fact]
    public void An_unlit_material_shows_its_base_colour_without_light()
    {
        var b = new GltfBuilder();
        // glTF wants each extension a file uses listed at the top level, besides the entry in the
        // material itself.
        b.ExtensionsUsed.Add("KHR_materials_unlit");
        int m = b.Material(Pbr("""{"extensions":{"KHR_materials_unlit":{}},"pbrMetallicRoughness":{"baseColorFactor":[1,0.5,0,1]}}"""));
        b.Root(b.Node(new JsonObject { ["mesh"] = b.Mesh(b.Quad(m)) }));
        using var view = new ModelView(b.Bytes(), Size);
        var c = view.Draw(Size / 2, Size / 2);
        // The factor 0.5 comes out as 128, so it is written as it stands, with no gamma curve
        // applied.
        Assert.Equal((255, 128, 0), (c.R, c.G, c.B));
    }

    [Fact]
    public void Blend_draws_over_the_opaque_geometry_behind_it_without_hiding_it()
    {
        var b = new GltfBuilder();
        int glass = b.Material(Pbr("""{"alphaMode":"BLEND","pbrMetallicRoughness":{"baseColorFactor":[0,1,0,0.5]}}"""));
        int wall = b.Material(Pbr("""{"pbrMetallicRoughness":{"baseColorFactor":[1,0,0,1]}}"""));
        // The glass is first in the file and nearer the viewer; it must still blend over the wall.
        int g = b.Node(new JsonObject { ["name"] = "glass", ["mesh"] = b.Mesh(b.Quad(glass, normals: false)), ["translation"] = new JsonArray(0, 0, 1) });
        int w = b.Node(new JsonObject { ["name"] = "wall", ["mesh"] = b.Mesh(b.Quad(wall, normals: false)) });
        b.Root(b.Node(new JsonObject { ["name"] = "root", ["children"] = new JsonArray(g, w) }));
        using var view = new ModelView(b.Bytes(), Size);
        var c = view.Draw(Size / 2, Size / 2);
        // Half green over red gives about 127 each. The blue check then shows that the wall, not
        // the background, is what lies behind the glass.
        Assert.InRange(c.R, 110, 145);
        Assert.InRange(c.G, 110, 145);
        Assert.True(c.B < 10, $"{c}");
    }

    [Theory]
    [InlineData(false, 'b')]
    [InlineData(true, 'r')]
    public void A_single_sided_material_is_not_drawn_from_behind(bool doubleSided, char seen)
    {
        // Convert.ToString(true) gives "True", which isn't valid JSON, so the bool is spelled out
        // here.
        string sides = doubleSided ? "true" : "false";
        byte[] gltf = OneQuad(b => b.Material(Pbr(F("""{"doubleSided":@0,"pbrMetallicRoughness":{"baseColorFactor":[1,0,0,1]}}""", sides))), normals: false);
        using var view = new ModelView(gltf, Size);
        Assert.Equal('r', Dominant(view.Draw(Size / 2, Size / 2)));
        // Half a turn about the vertical axis shows the back in the same place on screen, so blue
        // can only mean the face was culled.
        view.Model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.Equal(seen, Dominant(view.Draw(Size / 2, Size / 2)));
    }

    [Fact]
    public void A_node_scaled_by_minus_one_keeps_its_single_sided_front_facing_the_same_way()
    {
        // The quad is symmetric in x: mirrored, its front still faces the camera.
        var b = new GltfBuilder();
        int m = b.Material(Pbr("""{"doubleSided":false,"pbrMetallicRoughness":{"baseColorFactor":[1,0,0,1]}}"""));
        // A negative scale on one axis reverses the triangles' winding on screen. The renderer has
        // to swap its idea of the front face for such a node, or the front would be culled and the
        // back drawn.
        b.Root(b.Node(new JsonObject { ["name"] = "quad", ["scale"] = new JsonArray(-1, 1, 1), ["mesh"] = b.Mesh(b.Quad(m, 1, false, false)) }));
        using var view = new ModelView(b.Bytes(), Size);
        Assert.Equal('r', Dominant(view.Draw(Size / 2, Size / 2)));
        view.Model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.Equal('b', Dominant(view.Draw(Size / 2, Size / 2)));
    }

    /// <summary>
    /// Attribute arguments must be constants, so the texture's index is marked TEX and filled in
    /// once the builder has handed one out.
    /// </summary>
    [Theory]
    [InlineData("\"metallicFactor\":0", true)]
    [InlineData("\"metallicFactor\":1", false)]
    [InlineData("\"metallicFactor\":1,\"metallicRoughnessTexture\":{\"index\":TEX}", true)] // the map's blue says 0
    public void Metal_reflects_in_its_own_colour_and_dielectrics_in_white(string metal, bool whiteHighlight)
    {
        // glTF takes metalness from blue and roughness from green, each multiplied by its factor:
        // 1 × 0 makes the surface a dielectric, and 1 × 0.3 leaves the roughness alone.
        byte[] dielectricMap = Fixtures.Png(1, 1, [0, 255, 0, 255]);
        byte[] gltf = OneQuad(b => b.Material(Pbr(F("""
            {"pbrMetallicRoughness":{"baseColorFactor":[1,0,0,1],"roughnessFactor":0.3,@0}}
            """, metal.Replace("TEX", b.Texture(dielectricMap).ToString())))));
        using var view = new ModelView(gltf, Size);
        view.Light(new Vector3(0, 0, 1), intensity: 1);
        var c = view.Draw(Size / 2, Size / 2);
        Assert.True(c.R > 200, $"{c}");
        // The base colour has no green, so green can come only from a white highlight. A metal
        // tints its reflection with the red base colour and stays at 15 or below.
        Assert.Equal(whiteHighlight, c.G > 15);
    }

    [Fact]
    public void A_smooth_surface_has_a_brighter_highlight_than_a_rough_one()
    {
        var centre = new List<int>();
        foreach (float roughness in new[] { 0.2f, 1f })
        {
            // A base of 0.4 leaves headroom below 255, so the smooth highlight can stand out
            // instead of both results clipping at white.
            byte[] gltf = OneQuad(b => b.Material(Pbr(F("""{"pbrMetallicRoughness":{"baseColorFactor":[0.4,0.4,0.4,1],"metallicFactor":0,"roughnessFactor":@0}}""", roughness))));
            using var view = new ModelView(gltf, Size);
            view.Light(new Vector3(0, 0, 1));
            centre.Add(view.Draw(Size / 2, Size / 2).G);
        }
        Assert.True(centre[0] > centre[1] + 40, $"smooth {centre[0]}, rough {centre[1]}");
    }

    /// <summary>
    /// xUnit's MemberData needs this member to be public and static. A texel channel c stands for c
    /// / 255 × 2 − 1, so 255 is +1, 0 is −1 and 128 is almost 0: [255, 128, 128] tips the normal
    /// fully towards +u. Light travelling along −x arrives from +x and therefore hits that surface.
    /// </summary>
    public static TheoryData<byte[], float, float, bool, bool> NormalMaps() => new()
    {
        // map colour, light travelling (x, y), file tangents, lit
        { [255, 128, 128, 255], -1, 0, true, true },   // tilted towards +u, lit from that side
        { [0, 128, 128, 255], -1, 0, true, false },    // tilted away
        { [128, 255, 128, 255], 0, -1, true, true },   // towards +v: up the image
        { [128, 0, 128, 255], 0, -1, true, false },
        { [255, 128, 128, 255], -1, 0, false, true },  // generated tangents agree with the file's
        { [128, 255, 128, 255], 0, -1, false, true },
        { [128, 0, 128, 255], 0, -1, false, false },
    };

    [Theory]
    [MemberData(nameof(NormalMaps))]
    public void Normal_maps_tilt_the_surface_the_way_the_map_says(byte[] texel, float lx, float ly, bool fileTangents, bool lit)
    {
        byte[] map = Fixtures.Png(1, 1, texel);
        // Metalness 0 and roughness 1 keep reflections weak, so the level mostly follows the angle
        // between the mapped normal and the light.
        byte[] gltf = OneQuad(b => b.Material(Pbr(F("""
            {"normalTexture":{"index":@0},"pbrMetallicRoughness":{"baseColorFactor":[1,1,1,1],"metallicFactor":0,"roughnessFactor":1}}
            """, b.Texture(map)))), tangents: fileTangents);
        using var view = new ModelView(gltf, Size);
        // Grazing light: the flat quad would stay dark.
        view.Light(new Vector3(lx, ly, 0));
        int level = view.Draw(Size / 2, Size / 2).R;
        Assert.True(lit ? level > 150 : level < 30, $"level {level}");
    }

    [Fact]
    public void Low_quality_drops_normal_maps()
    {
        byte[] map = Fixtures.Png(1, 1, [255, 128, 128, 255]);
        byte[] gltf = OneQuad(b => b.Material(Pbr(F("""{"normalTexture":{"index":@0},"pbrMetallicRoughness":{"metallicFactor":0}}""", b.Texture(map)))));
        using var view = new ModelView(gltf, Size);
        view.Light(new Vector3(-1, 0, 0));
        // The switch is static, so it is restored even when the assertion throws. Otherwise later
        // tests would draw without normal maps.
        try
        {
            GlRenderer.FullMaterialDetail = false;
            Assert.True(view.Draw(Size / 2, Size / 2).R < 30);
        }
        finally
        {
            GlRenderer.FullMaterialDetail = true;
        }
        // The same view brightens again without reloading the model, so the setting must take
        // effect at draw time.
        Assert.True(view.Draw(Size / 2, Size / 2).R > 150);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0f, true)]
    public void Occlusion_darkens_the_ambient_light_by_its_strength(float strength, bool bright)
    {
        byte[] black = Fixtures.Png(1, 1, [0, 0, 0, 255]);
        // Occlusion scales ambient by 1 + strength × (map − 1). With a black map, strength 1 gives
        // 0 and strength 0 gives 1, which leaves 0.8 × 255 = 204.
        byte[] gltf = OneQuad(b => b.Material(Pbr(F("""
            {"occlusionTexture":{"index":@0,"strength":@1},"pbrMetallicRoughness":{"metallicFactor":0}}
            """, b.Texture(black), strength))));
        using var view = new ModelView(gltf, Size, ambient: new Vector3(0.8f));
        int level = view.Draw(Size / 2, Size / 2).R;
        Assert.True(bright ? level > 180 : level < 15, $"level {level}");
    }

    [Theory]
    [InlineData(false, 1f, 128)]
    [InlineData(true, 2f, 255)]
    public void Emission_adds_its_factor_texture_and_strength(bool strengthExtension, float strength, int green)
    {
        byte[] white = Fixtures.Png(1, 1, [255, 255, 255, 255]);
        string ext = strengthExtension ? F(""","extensions":{"KHR_materials_emissive_strength":{"emissiveStrength":@0}}""", strength) : "";
        var b = new GltfBuilder();
        if (strengthExtension)
        {
            b.ExtensionsUsed.Add("KHR_materials_emissive_strength");
        }
        // The black base colour returns no ambient light, so the green read back is emission
        // alone: 0.5 × 1 × 255 is about 128, and strength 2 doubles it to 255.
        int m = b.Material(Pbr(F("""
            {"emissiveFactor":[0,0.5,0],"emissiveTexture":{"index":@0},"pbrMetallicRoughness":{"baseColorFactor":[0,0,0,1],"metallicFactor":0}@1}
            """, b.Texture(white), ext)));
        b.Root(b.Node(new JsonObject { ["mesh"] = b.Mesh(b.Quad(m)) }));
        using var view = new ModelView(b.Bytes(), Size);
        var c = view.Draw(Size / 2, Size / 2);
        Assert.InRange(c.G, green - 3, Math.Min(255, green + 3));
        Assert.True(c.R < 5 && c.B < 5, $"{c}");
    }

    [Fact]
    public void Texture_transform_moves_the_texture_across_the_surface()
    {
        var b = new GltfBuilder();
        b.ExtensionsUsed.Add("KHR_texture_transform");
        int m = b.Material(Pbr(F("""
            {"pbrMetallicRoughness":{"baseColorTexture":{"index":@0,"extensions":{"KHR_texture_transform":{"offset":[0.5,0]}}}}}
            """, b.Texture(s_RedGreen, Nearest(33071)))));
        b.Root(b.Node(new JsonObject { ["mesh"] = b.Mesh(b.Quad(m, normals: false)) }));
        using var view = new ModelView(b.Bytes(), Size);
        // The left half reads u 0.5..1: green, where it would be red untransformed.
        Assert.Equal('g', Dominant(view.Draw(Across(0.2f), Size / 2)));
    }
}
