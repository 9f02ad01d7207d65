namespace Cradle.Engine.Device;

/// <summary>
/// The density a display reports about itself: its physical width from its EDID block. SDL reports only a
/// content scale, so this is read where the OS exposes the EDID (Linux: /sys/class/drm/*/edid).
/// </summary>
public static class DisplayDensity
{
    private static readonly byte[] s_Header = [0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x00];

    /// <summary>Pixels per inch of a display <paramref name="widthPixels"/> wide, from its EDID; null when it gives no size.</summary>
    public static float? FromEdid(ReadOnlySpan<byte> edid, int widthPixels)
    {
        if (edid.Length < 128 || !edid[..8].SequenceEqual(s_Header) || widthPixels < 1)
        {
            return null;
        }
        // The first detailed timing gives millimetres; the basic block only whole centimetres.
        int mm = 0;
        if (edid[54] != 0 || edid[55] != 0)
        {
            mm = edid[66] | ((edid[68] & 0xF0) << 4);
        }
        if (mm == 0)
        {
            mm = edid[21] * 10;
        }
        // Projectors and some TVs give no size, and a few give nonsense.
        if (mm is < 50 or > 5000)
        {
            return null;
        }
        return widthPixels / (mm / 25.4f);
    }

    /// <summary>The density of the one connected display under <paramref name="root"/>/sys/class/drm; null with none or several.</summary>
    public static float? FromLinuxConnectors(string root, int widthPixels)
    {
        string drm = Path.Combine(root, "sys/class/drm");
        if (!Directory.Exists(drm))
        {
            return null;
        }
        byte[]? found = null;
        try
        {
            foreach (string dir in Directory.GetDirectories(drm))
            {
                if ((LinuxDeviceFacts.ReadFile(dir, "status") ?? "").Trim() != "connected")
                {
                    continue;
                }
                if (found != null)
                {
                    // Which of several displays shows the window is not known here.
                    return null;
                }
                string edid = Path.Combine(dir, "edid");
                found = File.Exists(edid) ? File.ReadAllBytes(edid) : [];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return found == null ? null : FromEdid(found, widthPixels);
    }
}
