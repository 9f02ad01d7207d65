/*
 * Checks the pixel density computed from a display's EDID block and from a Linux tree of display
 * connectors. Edid builds the blocks by hand and Connector writes them below a temporary root, so
 * the machine's own displays play no part. Expected values are the pixel width divided by the
 * glass width in inches.
 */
using Cradle.Engine.Device;
using Xunit;

namespace Cradle.Tests.SystemServices;

public sealed class DisplayDensityTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "cradle-drm-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only if the case called Connector, and deleting a missing one would
        // throw.
        if (Directory.Exists(m_Root))
        {
            Directory.Delete(m_Root, recursive: true);
        }
    }

    /// <summary>An EDID block of a 527 mm (53 cm) wide display; <paramref name="timing"/> adds the detailed timing's millimetres.</summary>
    private static byte[] Edid(bool timing = true, int cm = 53, int mm = 527)
    {
        byte[] e = new byte[128];
        byte[] header = [0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x00];
        header.CopyTo(e, 0);
        e[21] = (byte)cm;
        if (timing)
        {
            // A non-zero pixel clock marks this descriptor as a detailed timing; left at zero, it
            // would be another kind.
            e[54] = 0x02;
            e[55] = 0x3A;
            // The width is split into its low 8 bits and, in the upper half of byte 68, its high 4
            // bits: 527 is 0x20F, giving 0x0F and 0x20.
            e[66] = (byte)(mm & 0xFF);
            e[68] = (byte)((mm >> 8) << 4);
        }
        return e;
    }

    [Fact]
    public void The_detailed_timing_gives_millimetres_and_the_basic_block_centimetres()
    {
        // About 92.54 from 527 mm against 92.02 from 53 cm, so three decimals show which source
        // was used.
        Assert.Equal(1920 / (527 / 25.4f), DisplayDensity.FromEdid(Edid(), 1920)!.Value, 3);
        Assert.Equal(1920 / (530 / 25.4f), DisplayDensity.FromEdid(Edid(timing: false), 1920)!.Value, 3);
        // A scaled mode shows fewer pixels on the same glass.
        Assert.Equal(1280 / (527 / 25.4f), DisplayDensity.FromEdid(Edid(), 1280)!.Value, 3);
    }

    [Fact]
    public void No_size_a_damaged_block_or_no_width_gives_nothing()
    {
        Assert.Null(DisplayDensity.FromEdid(Edid(timing: false, cm: 0), 1920));
        // Here the timing is present but states a width of zero, and the centimetres offer no
        // fallback.
        Assert.Null(DisplayDensity.FromEdid(Edid(mm: 0, cm: 0), 1920));
        Assert.Null(DisplayDensity.FromEdid(Edid().AsSpan(..100), 1920));
        byte[] bad = Edid();
        bad[0] = 1;
        Assert.Null(DisplayDensity.FromEdid(bad, 1920));
        Assert.Null(DisplayDensity.FromEdid(Edid(), 0));
    }

    private void Connector(string name, string status, byte[]? edid)
    {
        string dir = Path.Combine(m_Root, "sys/class/drm", name);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "status"), status + "\n");
        if (edid != null)
        {
            File.WriteAllBytes(Path.Combine(dir, "edid"), edid);
        }
    }

    [Fact]
    public void Only_a_single_connected_display_is_trusted()
    {
        // No connector folder exists yet, which must give null and not an exception.
        Assert.Null(DisplayDensity.FromLinuxConnectors(m_Root, 1920));
        Connector("card0-HDMI-A-1", "disconnected", []);
        Connector("card0-eDP-1", "connected", Edid());
        Assert.Equal(1920 / (527 / 25.4f), DisplayDensity.FromLinuxConnectors(m_Root, 1920)!.Value, 3);
        // With a second connected display the result is null, not the density of either one; the
        // disconnected connector above did not count.
        Connector("card0-DP-2", "connected", Edid(mm: 600));
        Assert.Null(DisplayDensity.FromLinuxConnectors(m_Root, 1920));
    }
}
