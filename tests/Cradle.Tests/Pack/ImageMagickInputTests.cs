/*
 * Feeds the pack tool with images made on the spot by ImageMagick and checks the pixels after
 * loading. Each case writes a small raw picture, has it encoded, and confirms from the file's own
 * header that the encoder produced the wanted variant. The image is then packed twice, once as a
 * UI texture and once through a glTF that refers to it, and both textures are compared with the
 * source. A last test cuts a PNG short and checks the error. Files are made in the scratch
 * directory, and warnings gather in a list that PackScratch provides.
 */
using System.Text.Json.Nodes;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Pack;
using Cradle.Tests.Assets;
using Cradle.Tests.Support;

namespace Cradle.Tests.Pack;

/// <summary>
/// PNGs and JPEGs as ImageMagick writes them, packed as UI textures and as a model's colour texture (an
/// image file beside the glTF) and loaded as the host loads them.
/// </summary>
public sealed class ImageMagickInputTests : PackScratch
{
    // 2x2 pictures, top row first, as ImageMagick reads them raw; RGBA of what each must look like.
    private static readonly (string Format, byte[] Raw, byte[] Rgba) s_Grey = ("gray", [0x10, 0x60, 0xA0, 0xF0], Greys(0x10, 0x60, 0xA0, 0xF0));
    /// <summary>
    /// With only the two extremes present, the encoder can go down to 1 bit per pixel without being
    /// told to; the loaded values must still be 0 and 255.
    /// </summary>
    private static readonly (string Format, byte[] Raw, byte[] Rgba) s_BlackWhite = ("gray", [0, 255, 255, 0], Greys(0, 255, 255, 0));
    /// <summary>
    /// The raw bytes are grey and alpha pairs, so 60 80 is expected as 60 60 60 80.
    /// </summary>
    private static readonly (string, byte[], byte[]) s_GreyAlpha = ("graya", [0x10, 0xFF, 0x60, 0x80, 0xA0, 0x40, 0xF0, 0x10],
        [0x10, 0x10, 0x10, 0xFF, 0x60, 0x60, 0x60, 0x80, 0xA0, 0xA0, 0xA0, 0x40, 0xF0, 0xF0, 0xF0, 0x10]);
    /// <summary>
    /// One fully transparent pixel whose grey occurs nowhere else, which lets a PNG express the
    /// transparency as a single tRNS value with no alpha channel.
    /// </summary>
    private static readonly (string, byte[], byte[]) s_GreyHole = ("graya", [0x10, 0xFF, 0x60, 0xFF, 0xA0, 0xFF, 0x00, 0x00],
        [0x10, 0x10, 0x10, 0xFF, 0x60, 0x60, 0x60, 0xFF, 0xA0, 0xA0, 0xA0, 0xFF, 0, 0, 0, 0]);
    /// <summary>
    /// Four opaque colours as RGBA. The JPEG test also takes its quadrants from here.
    /// </summary>
    private static readonly byte[] s_Colours = [0xC8, 0x1E, 0x3C, 0xFF, 0x10, 0xA0, 0x20, 0xFF, 0x20, 0x30, 0xF0, 0xFF, 0xF0, 0xE0, 0xD0, 0xFF];
    /// <summary>
    /// Drops each fourth byte, so the encoder gets 12 bytes without alpha while the expected pixels
    /// keep their FF.
    /// </summary>
    private static readonly (string, byte[], byte[]) s_Rgb = ("rgb", s_Colours.Where((_, i) => i % 4 != 3).ToArray(), s_Colours);
    /// <summary>
    /// Raw and expected bytes are equal because colours must not be scaled by alpha: 10 A0 20 at
    /// alpha 80 comes back as it went in.
    /// </summary>
    private static readonly (string, byte[], byte[]) s_RgbaHalf = ("rgba", [.. s_Colours[..4], 0x10, 0xA0, 0x20, 0x80, 0x20, 0x30, 0xF0, 0x40, 0xF0, 0xE0, 0xD0, 0x10],
        [.. s_Colours[..4], 0x10, 0xA0, 0x20, 0x80, 0x20, 0x30, 0xF0, 0x40, 0xF0, 0xE0, 0xD0, 0x10]);
    private static readonly (string, byte[], byte[]) s_RgbaHole = ("rgba", [.. s_Colours[..12], 0, 0, 0, 0], [.. s_Colours[..12], 0, 0, 0, 0]);

    /// <summary>
    /// Source, Args and Target make the file; Depth, ColourType and Trns are what its header must
    /// then show; Ui and Model are the formats expected after loading. The last two differ for
    /// opaque grey, which is Alpha8 in the UI but Rgb24 on a model.
    /// </summary>
    private sealed record PngCase((string Format, byte[] Raw, byte[] Rgba) Source, string[] Args, string Target, int Depth, int ColourType, bool Trns,
        TextureFormat Ui, TextureFormat Model);

    /// <summary>
    /// PNG colour types are 0 grey, 2 RGB, 3 palette, 4 grey with alpha and 6 RGBA. Transparency of
    /// either sort, an alpha channel or tRNS, is expected as Rgba32 in both uses, and opaque colour
    /// as Rgb24.
    /// </summary>
    private static readonly Dictionary<string, PngCase> s_Pngs = new()
    {
        ["grey"] = new(s_Grey, ["-define", "png:color-type=0"], "png:", 8, 0, false, TextureFormat.Alpha8, TextureFormat.Rgb24),
        ["grey 1-bit"] = new(s_BlackWhite, [], "png:", 1, 0, false, TextureFormat.Alpha8, TextureFormat.Rgb24),
        ["grey+alpha"] = new(s_GreyAlpha, ["-define", "png:color-type=4"], "png:", 8, 4, false, TextureFormat.Rgba32, TextureFormat.Rgba32),
        ["grey with a transparent grey (tRNS)"] = new(s_GreyHole, [], "png:", 8, 0, true, TextureFormat.Rgba32, TextureFormat.Rgba32),
        ["palette (PNG8)"] = new(s_Rgb, [], "PNG8:", 8, 3, false, TextureFormat.Rgb24, TextureFormat.Rgb24),
        ["palette 4-bit"] = new(s_Rgb, ["-define", "png:color-type=3"], "png:", 4, 3, false, TextureFormat.Rgb24, TextureFormat.Rgb24),
        ["palette with transparency (tRNS)"] = new(s_RgbaHole, [], "PNG8:", 8, 3, true, TextureFormat.Rgba32, TextureFormat.Rgba32),
        ["rgb with a transparent colour (tRNS)"] = new(s_RgbaHole, ["-define", "png:color-type=2"], "png:", 8, 2, true, TextureFormat.Rgba32, TextureFormat.Rgba32),
        ["rgba"] = new(s_RgbaHalf, [], "PNG32:", 8, 6, false, TextureFormat.Rgba32, TextureFormat.Rgba32),
        ["rgba interlaced (Adam7)"] = new(s_RgbaHalf, ["-interlace", "PNG"], "PNG32:", 8, 6, false, TextureFormat.Rgba32, TextureFormat.Rgba32),
        ["16-bit rgb"] = new(s_Rgb, [], "PNG48:", 16, 2, false, TextureFormat.Rgb24, TextureFormat.Rgb24),
        ["16-bit grey"] = new(s_Grey, ["-depth", "16", "-define", "png:color-type=0", "-define", "png:bit-depth=16"], "png:", 16, 0, false, TextureFormat.Alpha8, TextureFormat.Rgb24),
        ["16-bit grey with a transparent grey (tRNS)"] = new(s_GreyHole, ["-depth", "16", "-define", "png:bit-depth=16"], "png:", 16, 0, true, TextureFormat.Rgba32, TextureFormat.Rgba32),
        ["16-bit rgba"] = new(s_RgbaHalf, [], "PNG64:", 16, 6, false, TextureFormat.Rgba32, TextureFormat.Rgba32),
    };

    /// <summary>
    /// Passes only the keys, and the test looks the case up again: PngCase is private, so it cannot
    /// stand in a public method's signature.
    /// </summary>
    public static TheoryData<string> Pngs() => [.. s_Pngs.Keys];

    [Theory]
    [MemberData(nameof(Pngs))]
    public void Pngs_look_the_same_in_the_ui_and_on_a_model(string name)
    {
        PngCase c = s_Pngs[name];
        string png = In("picture.png");
        File.WriteAllBytes(In("picture.raw"), c.Source.Raw);
        // A raw file has no header, so size, depth and channel layout have to be given. The prefix
        // in Target picks the PNG variant.
        MachineTools.ImageMagick(["-size", "2x2", "-depth", "8", $"{c.Source.Format}:{In("picture.raw")}", .. c.Args, c.Target + png]);
        // The header fields sit at fixed places: 8 bytes of signature, 4 of length, 4 of type and
        // 8 of width and height put the bit depth at 24 and the colour type at 25. Byte 28 is the
        // interlace method, 1 for Adam7.
        byte[] file = File.ReadAllBytes(png);
        // The encoder chose what the case is about.
        Assert.Equal((c.Depth, c.ColourType, c.Trns, name.Contains("interlaced")), (file[24], file[25], HasChunk(file, "tRNS"), file[28] == 1));

        var ui = Assert.IsType<Texture2D>(Assert.Single(PackAndLoad("ui/picture.tex", png)));
        AssertPixels(c.Source.Rgba, c.Ui, ui, name + " in the UI");

        var model = Assert.IsType<Node>(Assert.Single(PackAndLoad("prefab/picture", ModelWith("picture.png"))));
        Texture2D colour = model.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTex!;
        AssertPixels(c.Source.Rgba, c.Model, colour, name + " on a model");

        // Once as a texture, once inside the glTF.
        Assert.Equal(c.Depth == 16 ? 2 : 0, Warnings.Count(w => w.Contains("16 bits per channel; packed with 8")));
        // The total equals the 16-bit count, so no case may raise a warning of another kind, and
        // 8-bit cases none at all.
        Assert.Equal(c.Depth == 16 ? 2 : 0, Warnings.Count);
    }

    /// <summary>
    /// Components is the count the file's frame header must show: 1 for grey, 3 for colour and 4
    /// for CMYK. CMYK is still expected to load as Rgb24.
    /// </summary>
    private sealed record JpegCase(string[] Args, int Components, TextureFormat Ui, TextureFormat Model);

    private static readonly Dictionary<string, JpegCase> s_Jpegs = new()
    {
        ["baseline"] = new([], 3, TextureFormat.Rgb24, TextureFormat.Rgb24),
        ["progressive"] = new(["-interlace", "Plane"], 3, TextureFormat.Rgb24, TextureFormat.Rgb24),
        ["4:4:4"] = new(["-sampling-factor", "1x1"], 3, TextureFormat.Rgb24, TextureFormat.Rgb24),
        ["grey"] = new(["-colorspace", "Gray"], 1, TextureFormat.Alpha8, TextureFormat.Rgb24),
        ["CMYK"] = new(["-colorspace", "CMYK"], 4, TextureFormat.Rgb24, TextureFormat.Rgb24),
    };

    public static TheoryData<string> Jpegs() => [.. s_Jpegs.Keys];

    [Theory]
    [MemberData(nameof(Jpegs))]
    public void Jpegs_are_textures_in_the_ui_and_on_a_model(string name)
    {
        JpegCase c = s_Jpegs[name];
        // 16x16 in four flat quadrants, so the lossy coding keeps each centre close to its colour.
        var raw = new byte[16 * 16 * 3];
        // The pixel x 9, y 3 lies in quadrant 0 * 2 + 1 = 1, so the three bytes from s_Colours[4]
        // go to raw[(3 * 16 + 9) * 3], which is raw[171].
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                int q = (y / 8) * 2 + x / 8;
                Array.Copy(s_Colours, q * 4, raw, (y * 16 + x) * 3, 3);
            }
        }
        File.WriteAllBytes(In("photo.raw"), raw);
        string jpg = In("photo.jpg");
        MachineTools.ImageMagick(["-size", "16x16", "-depth", "8", $"rgb:{In("photo.raw")}", .. c.Args, "-quality", "95", jpg]);
        // Confirms the encoder's choice before any loading, so a file of the wrong kind cannot
        // pass for the case.
        Assert.Equal(c.Components, JpegComponents(File.ReadAllBytes(jpg)));

        var ui = Assert.IsType<Texture2D>(Assert.Single(PackAndLoad("ui/photo.tex", jpg)));
        var model = Assert.IsType<Node>(Assert.Single(PackAndLoad("prefab/photo", ModelWith("photo.jpg"))));
        Texture2D colour = model.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTex!;
        foreach (var (texture, format, where) in new[] { (ui, c.Ui, "UI"), (colour, c.Model, "model") })
        {
            Assert.Equal((16, 16, format), (texture.Width, texture.Height, texture.Format));
            for (int q = 0; q < 4; q++)
            {
                // Quadrant centres; rows are stored bottom-up.
                int x = 4 + 8 * (q % 2), y = 4 + 8 * (q / 2);
                // A grey file keeps only brightness, so its expected value is one luma byte. Zip
                // stops at the shorter side, which sets that byte against the first channel read.
                byte[] want = c.Components == 1 ? Luma(s_Colours.AsSpan(q * 4, 3)) : s_Colours[(q * 4)..(q * 4 + 3)];
                int bpp = texture.BytesPerPixel;
                // Quadrant 3 has its centre at x 12, y 12, stored in row 15 - 12 = 3, so pixel 3 *
                // 16 + 12 = 60 is read, at byte 180 in Rgb24. At most three bytes are taken,
                // leaving alpha out.
                byte[] got = texture.Pixels.AsSpan(((15 - y) * 16 + x) * bpp, Math.Min(bpp, 3)).ToArray();
                if (format == TextureFormat.Alpha8)
                {
                    want = want[..1];
                }
                Assert.True(want.Zip(got).All(p => Math.Abs(p.First - p.Second) <= 12), $"{name} {where} quadrant {q}: {Convert.ToHexString(got)}, want {Convert.ToHexString(want)}");
            }
        }
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData("PNG24:", false)]
    [InlineData("PNG48:", false)]
    [InlineData("PNG48:", true)]
    public void A_png_cut_short_fails_the_pack_in_one_line_with_a_reason(string format, bool inModel)
    {
        string whole = In("whole.png");
        MachineTools.ImageMagick(["-size", "64x64", "gradient:red-blue", format + whole]);
        string cut = In("cut.png");
        // 200 bytes hold the signature and the whole header chunk, which end at byte 33, so the
        // file still looks like a PNG and fails only when its pixels are decoded.
        File.WriteAllBytes(cut, File.ReadAllBytes(whole)[..200]);
        string input = inModel ? ModelWith("cut.png") : cut;

        string archive = inModel ? "prefab/cut" : "ui/cut.tex";
        var e = Assert.Throws<PackException>(() => PackAndLoad(archive, input));
        // The message names the file given to the packer, which is the glTF when the broken
        // picture hangs off a model.
        Assert.StartsWith(input + ": ", e.Message);
        Assert.Contains("does not decode (", e.Message);
        // No control character means no line break. Spaces are removed before looking for '()', so
        // brackets holding only blanks count as a missing reason too.
        Assert.DoesNotContain(e.Message, char.IsControl);
        Assert.DoesNotContain("()", e.Message.Replace(" ", ""));
        // A failed pack must leave no archive behind under the wanted name.
        Assert.False(File.Exists(Out(archive)));
    }

    // A textured quad whose image is a file beside the glTF, as exporters write it.
    private string ModelWith(string image)
    {
        var b = new GltfBuilder();
        // The glTF holds only the image's name, so the picture has to lie in the same directory
        // when the model is packed.
        int material = b.Material(new JsonObject { ["pbrMetallicRoughness"] = new JsonObject { ["baseColorTexture"] = new JsonObject { ["index"] = b.TextureFile(image) } } });
        b.Root(b.Node(new JsonObject { ["name"] = "quad", ["mesh"] = b.Mesh(b.Quad(material)) }));
        // The name is fixed, so a second call in one test would overwrite the first model.
        string path = In("model.gltf");
        File.WriteAllBytes(path, b.Bytes());
        return path;
    }

    private static void AssertPixels(byte[] rgba, TextureFormat format, Texture2D texture, string what)
    {
        Assert.Equal((2, 2, format), (texture.Width, texture.Height, texture.Format));
        int bpp = texture.BytesPerPixel;
        // Pixel 1, the top right, is stored at (1 - 0) * 2 + 1 = 3, the last of the four, which is
        // byte 12 in Rgba32.
        for (int i = 0; i < 4; i++)
        {
            // Stored bottom-up: source row y is texture row 1 - y.
            int at = ((1 - i / 2) * 2 + i % 2) * bpp;
            byte[] got = texture.Pixels[at..(at + bpp)];
            // Alpha8 keeps one byte per pixel; the sources expected in that format are grey, so
            // red stands for all three channels. Other formats compare the first bpp bytes of
            // RGBA.
            byte[] want = format == TextureFormat.Alpha8 ? [rgba[i * 4]] : rgba[(i * 4)..(i * 4 + bpp)];
            // A fully transparent pixel's colour is nobody's business; 16-bit sources may round by one.
            int n = bpp == 4 && want[3] == 0 ? 3 : 0;
            // With n at 3 the colour bytes are skipped and only the alpha is compared.
            bool same = want.Zip(got).Skip(n).All(p => Math.Abs(p.First - p.Second) <= 1);
            Assert.True(same, $"{what}: pixel {i} is {Convert.ToHexString(got)}, want {Convert.ToHexString(want)}");
        }
    }

    /// <summary>
    /// Repeats each value as red, green and blue and adds full alpha: 0x60 becomes 60 60 60 FF.
    /// </summary>
    private static byte[] Greys(params byte[] g) => g.SelectMany(v => new byte[] { v, v, v, 0xFF }).ToArray();

    // ImageMagick's Gray is Rec. 709 luma.
    private static byte[] Luma(ReadOnlySpan<byte> rgb) => [(byte)Math.Round(0.2126 * rgb[0] + 0.7152 * rgb[1] + 0.0722 * rgb[2])];

    /// <summary>
    /// Walks the chunks from behind the 8-byte signature. Each has 4 bytes of length, 4 of type,
    /// its data and 4 of checksum, hence the step of 12 + length: the 13-byte header chunk at 8
    /// leads to 33. The search ends when fewer than 8 bytes are left.
    /// </summary>
    private static bool HasChunk(byte[] png, string type)
    {
        for (int at = 8; at + 8 <= png.Length;)
        {
            int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (System.Text.Encoding.ASCII.GetString(png, at + 4, 4) == type)
            {
                return true;
            }
            at += 12 + length;
        }
        return false;
    }

    // The component count of the first start-of-frame marker.
    private static int JpegComponents(byte[] jpg)
    {
        // Starts behind the two-byte start marker. A segment's length counts its own two bytes but
        // not the marker's, so the next one lies 2 + length further on.
        for (int at = 2; at + 4 <= jpg.Length;)
        {
            byte marker = jpg[at + 1];
            int length = jpg[at + 2] << 8 | jpg[at + 3];
            // C0 is baseline, C1 extended and C2 progressive; their frame headers share one
            // layout.
            if (marker is >= 0xC0 and <= 0xC2)
            {
                // Two bytes each of marker and length, one of precision and two each of height and
                // width come before the component count, which puts it at 9.
                return jpg[at + 9];
            }
            at += 2 + length;
        }
        // Zero matches no case, so a file without such a marker fails the caller's assertion.
        return 0;
    }
}
