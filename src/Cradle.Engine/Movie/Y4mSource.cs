/*
 * Decodes an uncompressed video file on a background thread and hands finished RGBA pictures to
 * the caller through a frame queue. Opening parses the header and starts the reader, which repeats
 * one cycle: read a FRAME line, fill the plane buffer, take an output buffer, convert, enqueue.
 * The caller pulls frames with TryTake and gives them back with Recycle. The queue also carries
 * the stop request, the error text and the end mark between the two threads.
 */
namespace Cradle.Engine.Movie;

/// <summary>
/// Plays a YUV4MPEG2 file in-process: a thread reads each picture's planes and converts them to RGBA
/// (BT.601; limited range unless the header says full). The format carries no sound.
/// </summary>
internal sealed class Y4mSource : IMovieSource
{
    private readonly FrameQueue m_Queue = new();
    private readonly Stream m_File;
    private readonly Y4mHeader m_Header;
    private readonly Thread m_Reader;

    private Y4mSource(Stream file, Y4mHeader header)
    {
        m_File = file;
        m_Header = header;
        m_Reader = new Thread(ReadPictures) { IsBackground = true, Name = "movie pictures" };
        // Started last, because the new thread reads the file and header fields at once.
        m_Reader.Start();
    }

    public double FrameRate => m_Header.FrameRate;

    public bool Ended => m_Queue.Ended;

    public string? Error => m_Queue.Error;

    /// <summary>Opens a file already known to be YUV4MPEG2; a bad header throws <see cref="InvalidDataException"/>.</summary>
    public static Y4mSource Open(string path)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        try
        {
            return new Y4mSource(file, Y4mHeader.Read(file));
        }
        catch
        {
            // Until the constructor returns, nobody else owns the stream, so a bad header must
            // close it here.
            file.Dispose();
            throw;
        }
    }

    public bool TryTake(TimeSpan wait, out MovieFrame frame) => m_Queue.TryTake(wait, out frame);

    public void Recycle(MovieFrame frame) => m_Queue.Recycle(frame);

    public void StartSound()
    {
    }

    public void Dispose()
    {
        // Stop comes before the join so the reader can leave its loop. The join gives up after two
        // seconds; a reader still busy then hits the closed file, and its exception is dropped
        // because the queue is stopping.
        m_Queue.Stop();
        m_Reader.Join(2000);
        m_File.Dispose();
    }

    private void ReadPictures()
    {
        Y4mHeader h = m_Header;
        byte[] planes = new byte[h.PlaneBytes];
        try
        {
            while (!m_Queue.Stopping)
            {
                string? tag = Y4mHeader.ReadLine(m_File, 1024);
                if (tag == null)
                {
                    break;
                }
                if (tag != "FRAME" && !tag.StartsWith("FRAME ", StringComparison.Ordinal))
                {
                    throw new InvalidDataException("a picture does not start with FRAME");
                }
                int got = m_File.ReadAtLeast(planes, planes.Length, throwOnEndOfStream: false);
                if (got < planes.Length)
                {
                    // A cut-off last picture is dropped; what came before plays.
                    m_Queue.Fail("the file ends inside a picture");
                    break;
                }
                byte[]? rgba = m_Queue.TakeBuffer(h.Width * h.Height * 4);
                if (rgba == null)
                {
                    break;
                }
                YuvToRgba(h, planes, rgba);
                m_Queue.Add(new MovieFrame(rgba, h.Width, h.Height));
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ObjectDisposedException)
        {
            if (!m_Queue.Stopping)
            {
                m_Queue.Fail(e.Message);
            }
        }
        // Reached after a normal end, a stop or a caught failure alike, so Ended does not depend
        // on how reading finished.
        m_Queue.End();
    }

    /// <summary>Converts one picture's planes (Y, then U and V at the chroma size) to RGBA, top row first.</summary>
    internal static void YuvToRgba(Y4mHeader h, ReadOnlySpan<byte> planes, Span<byte> rgba)
    {
        int w = h.Width, cw = h.ChromaWidth, ch = h.ChromaHeight;
        ReadOnlySpan<byte> y = planes[..(w * h.Height)];
        ReadOnlySpan<byte> u = planes.Slice(w * h.Height, cw * ch), v = planes.Slice(w * h.Height + cw * ch, cw * ch);
        // Shifts map a pixel to its chroma sample: in 4:2:0, pixel x 5, row 3 uses chroma column
        // 2, row 1.
        int xShift = h.Chroma is Y4mChroma.C420 or Y4mChroma.C422 ? 1 : 0, yShift = h.Chroma == Y4mChroma.C420 ? 1 : 0;
        // Fixed point, 16 fractional bits.
        int yScale = h.FullRange ? 65536 : 76309, yOffset = h.FullRange ? 0 : 16;
        int rv = h.FullRange ? 91881 : 104597, gu = h.FullRange ? 22554 : 25675, gv = h.FullRange ? 46802 : 53279, bu = h.FullRange ? 116130 : 132201;
        for (int row = 0; row < h.Height; row++)
        {
            int crow = (row >> yShift) * cw, o = row * w * 4;
            for (int x = 0; x < w; x++, o += 4)
            {
                int l = (y[row * w + x] - yOffset) * yScale;
                int du = 0, dv = 0;
                // Mono leaves both differences at zero, giving grey without indexing the chroma
                // planes.
                if (h.Chroma != Y4mChroma.Mono)
                {
                    int c = crow + (x >> xShift);
                    du = u[c] - 128;
                    dv = v[c] - 128;
                }
                rgba[o] = Clamp((l + rv * dv + Half) >> 16);
                rgba[o + 1] = Clamp((l - gu * du - gv * dv + Half) >> 16);
                rgba[o + 2] = Clamp((l + bu * du + Half) >> 16);
                rgba[o + 3] = 255;
            }
        }
    }

    /// <summary>
    /// Half of one unit in 16-bit fixed point; added before the shift, it rounds to nearest.
    /// </summary>
    private const int Half = 1 << 15;

    /// <summary>
    /// Strong chroma can leave the byte range: limited-range luma 235 with V 255 gives red 458,
    /// stored as 255.
    /// </summary>
    private static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);
}
