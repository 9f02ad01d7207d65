/*
 * Decodes many PNG images in parallel and compares each texture with its source bytes, so that
 * state shared between decodes or a wrong row order shows up as differing pixels.
 */
using Cradle.Engine.Assets;
using Cradle.Engine.Rendering;
using Xunit;

namespace Cradle.Tests.Assets;

public sealed class TextureReaderTests
{
    [Fact]
    public void Textures_decoded_side_by_side_each_hold_their_own_pixels_bottom_row_first()
    {
        // Sizes with odd heights (a middle row that stays) and different contents per image.
        var images = Enumerable.Range(0, 24).Select(k =>
        {
            int w = 3 + k % 5, h = 1 + k % 4 * 2;
            var rgba = new byte[w * h * 4];
            for (int i = 0; i < rgba.Length; i++)
            {
                // The OR applies to the whole sum, so each byte is odd and never zero, alpha
                // included.
                rgba[i] = (byte)(i * 7 + k * 31 | 1);
            }
            return (W: w, H: h, Rgba: rgba, Png: Fixtures.Png(w, h, rgba));
        }).ToArray();

        var textures = new Texture2D[images.Length * 4];
        // Each of the 24 images is decoded four times.
        Parallel.For(0, textures.Length, i => textures[i] = TextureReader.Read(images[i % images.Length].Png, "t" + i));

        for (int i = 0; i < textures.Length; i++)
        {
            var (w, h, rgba, _) = images[i % images.Length];
            Texture2D t = textures[i];
            Assert.Equal((w, h, TextureFormat.Rgba32), (t.Width, t.Height, t.Format));
            for (int y = 0; y < h; y++)
            {
                // Rows are mirrored: with h = 5, source row 0 lands in row 4 and row 2 stays.
                Assert.Equal(rgba.AsSpan(y * w * 4, w * 4), t.Pixels.AsSpan((h - 1 - y) * w * 4, w * 4));
            }
            t.Destroy();
        }
    }
}
