/*
 * Computes each frame's pixels from the frame number alone, so no frame depends on an earlier one.
 * Write puts out one text header, then for each frame a tag and the Y, U and V planes, reusing
 * three buffers that each pass overwrites in full. A chroma sample covers 2×2 pixels, so width and
 * height must stay even.
 */
namespace Cradle.DemoData;

/// <summary>
/// The demo's short movie: two seconds of moving colour bands with a rising sun, as YUV4MPEG2 (uncompressed
/// 4:2:0), which any decoder reads without a codec. It carries no sound: the format has none.
/// </summary>
public static class IntroMovie
{
    public const string FileName = "intro.y4m";

    private const int Width = 320, Height = 180, Fps = 15, Frames = 30;

    public static void Write(string path)
    {
        using var file = File.Create(path);
        var header = System.Text.Encoding.ASCII.GetBytes($"YUV4MPEG2 W{Width} H{Height} F{Fps}:1 Ip A1:1 C420jpeg\n");
        file.Write(header);
        var y = new byte[Width * Height];
        var u = new byte[Width * Height / 4];
        var v = new byte[Width * Height / 4];
        var frameTag = "FRAME\n"u8.ToArray();
        for (int f = 0; f < Frames; f++)
        {
            float t = f / (float)Frames;
            // Rows count downwards, so a falling sunY lifts the sun: row 144 at frame 0, row 57 at
            // frame 29.
            float sunY = Height * (0.8f - 0.5f * t), sunR = Height * 0.18f;
            for (int py = 0; py < Height; py++)
            {
                for (int px = 0; px < Width; px++)
                {
                    float dx = px - Width / 2f, dy = py - sunY;
                    bool sun = dx * dx + dy * dy < sunR * sunR;
                    // Bands are 12 rows tall and climb 3 rows a frame, so the pattern repeats
                    // after 8 frames.
                    int band = (int)((py + f * 3) / 12f) % 2;
                    y[py * Width + px] = (byte)(sun ? 225 : 60 + band * 25 + py * 80 / Height);
                }
            }
            for (int py = 0; py < Height / 2; py++)
            {
                for (int px = 0; px < Width / 2; px++)
                {
                    // Doubling px and py returns to full-size pixels, which keeps the sun's colour
                    // aligned with its brightness.
                    float dx = px * 2 - Width / 2f, dy = py * 2 - sunY;
                    bool sun = dx * dx + dy * dy < sunR * sunR;
                    u[py * (Width / 2) + px] = (byte)(sun ? 40 : 150 - py * 40 / (Height / 2));
                    v[py * (Width / 2) + px] = (byte)(sun ? 190 : 110 + py * 50 / (Height / 2));
                }
            }
            file.Write(frameTag);
            file.Write(y);
            file.Write(u);
            file.Write(v);
        }
    }
}
