using System.Globalization;
using System.Text;

namespace Cradle.Engine.Movie;

/// <summary>Chroma layout of a YUV4MPEG2 stream; only 8-bit samples are read.</summary>
internal enum Y4mChroma
{
    C420,
    C422,
    C444,
    Mono,
}

/// <summary>
/// The stream header of a YUV4MPEG2 file (uncompressed pictures, no sound): size, rate, chroma layout and
/// range. Read on the engine's own, so the common uncompressed format needs no external decoder.
/// </summary>
internal sealed record Y4mHeader(int Width, int Height, double FrameRate, Y4mChroma Chroma, bool FullRange)
{
    public const string Magic = "YUV4MPEG2";

    // Larger pictures are refused rather than allocated: four of them wait in the queue.
    public const int MaxSide = 4096, MaxPixels = 3840 * 2160;
    private const int MaxHeaderBytes = 1024;

    public int ChromaWidth => Chroma switch { Y4mChroma.C444 => Width, Y4mChroma.Mono => 0, _ => (Width + 1) / 2 };

    public int ChromaHeight => Chroma switch { Y4mChroma.C420 => (Height + 1) / 2, Y4mChroma.C444 or Y4mChroma.C422 => Height, _ => 0 };

    /// <summary>Bytes of one picture's planes, after its FRAME line.</summary>
    public int PlaneBytes => Width * Height + 2 * ChromaWidth * ChromaHeight;

    /// <summary>True when the stream starts like a YUV4MPEG2 file.</summary>
    public static bool Sniff(Stream input)
    {
        Span<byte> head = stackalloc byte[Magic.Length + 1];
        int n = input.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        input.Seek(0, SeekOrigin.Begin);
        return n == head.Length && Encoding.ASCII.GetString(head[..Magic.Length]) == Magic && head[Magic.Length] == ' ';
    }

    /// <summary>Reads the header line; a malformed or unsupported one throws <see cref="InvalidDataException"/>.</summary>
    public static Y4mHeader Read(Stream input)
    {
        string line = ReadLine(input, MaxHeaderBytes) ?? throw new InvalidDataException("the file is empty");
        string[] fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length == 0 || fields[0] != Magic)
        {
            throw new InvalidDataException("not a YUV4MPEG2 stream");
        }
        int width = 0, height = 0;
        double rate = 25;
        var chroma = Y4mChroma.C420;
        bool full = false;
        foreach (string f in fields.AsSpan(1))
        {
            string value = f[1..];
            switch (f[0])
            {
                case 'W':
                    width = Number(value, "width");
                    break;
                case 'H':
                    height = Number(value, "height");
                    break;
                case 'F':
                    rate = Rate(value);
                    break;
                case 'I' when value is not ("p" or "?"):
                    throw new InvalidDataException($"interlaced pictures ('I{value}') are not supported");
                case 'C':
                    chroma = Colour(value);
                    break;
                case 'X' when value.Equals("COLORRANGE=FULL", StringComparison.OrdinalIgnoreCase):
                    full = true;
                    break;
            }
        }
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide || (long)width * height > MaxPixels)
        {
            throw new InvalidDataException($"a {width}x{height} picture is outside what is played (up to {MaxSide} a side, 3840x2160 in all)");
        }
        return new Y4mHeader(width, height, rate, chroma, full);
    }

    /// <summary>One line without its '\n'; null at a clean end; a longer line than <paramref name="max"/> throws.</summary>
    public static string? ReadLine(Stream input, int max)
    {
        var text = new StringBuilder();
        while (true)
        {
            int b = input.ReadByte();
            if (b < 0)
            {
                return text.Length == 0 ? null : throw new InvalidDataException("the file ends inside a header line");
            }
            if (b == '\n')
            {
                return text.ToString();
            }
            if (text.Length >= max)
            {
                throw new InvalidDataException("a header line is too long");
            }
            text.Append((char)b);
        }
    }

    private static int Number(string s, string what) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : throw new InvalidDataException($"unreadable {what} '{s}'");

    private static double Rate(string s)
    {
        string[] p = s.Split(':');
        if (p.Length == 2 && int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int num) &&
            int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out int den) && num > 0 && den > 0)
        {
            double rate = (double)num / den;
            if (rate is >= 0.5 and <= 240)
            {
                return rate;
            }
        }
        throw new InvalidDataException($"unplayable frame rate 'F{s}'");
    }

    private static Y4mChroma Colour(string s) => s switch
    {
        "420" or "420jpeg" or "420paldv" or "420mpeg2" => Y4mChroma.C420,
        "422" => Y4mChroma.C422,
        "444" => Y4mChroma.C444,
        "mono" => Y4mChroma.Mono,
        _ => throw new InvalidDataException($"the colour space 'C{s}' is not read here (8-bit 420, 422, 444 and mono are)"),
    };
}
