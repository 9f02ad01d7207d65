using System.Globalization;
using System.Runtime.InteropServices;

namespace Cradle.Engine.Device;

/// <summary>
/// Device facts from the files Linux exposes under /proc, /sys and /etc. <paramref name="root"/> is where
/// those trees are found ("/" on the machine; a prepared folder in tests). The fixed facts are read once.
/// </summary>
public sealed class LinuxDeviceFacts(string root) : IDeviceFacts
{
    private string? m_Os, m_Model, m_Cpu;
    private int m_MemoryMb = -1;

    public string OperatingSystem => m_Os ??= ReadOperatingSystem();

    public string DeviceModel => m_Model ??= ReadDeviceModel();

    public string ProcessorType => m_Cpu ??= ReadProcessor();

    public int SystemMemorySize => m_MemoryMb >= 0 ? m_MemoryMb : m_MemoryMb = ReadMemoryMb();

    public NetworkReachability InternetReachability => LinuxNetwork.Reachability(root);

    private string ReadOperatingSystem()
    {
        string? kernel = ReadLine("proc/sys/kernel/osrelease");
        string? pretty = OsReleaseValue(Read("etc/os-release") ?? Read("usr/lib/os-release"), "PRETTY_NAME");
        if (kernel == null)
        {
            return pretty ?? "Linux";
        }
        return pretty == null ? "Linux " + kernel : $"{pretty} (Linux {kernel})";
    }

    private string ReadDeviceModel()
    {
        // Firmware product name on PCs; the device tree names boards that have no firmware tables.
        string? model = ReadLine("sys/class/dmi/id/product_name") ?? ReadLine("proc/device-tree/model");
        return model ?? SystemInfo.Unknown;
    }

    private string ReadProcessor()
    {
        string? cpuinfo = Read("proc/cpuinfo");
        if (cpuinfo != null)
        {
            // x86 names the processor in "model name"; older ARM kernels in "Processor" or "Hardware".
            foreach (string key in new[] { "model name", "Processor", "Hardware" })
            {
                if (CpuInfoValue(cpuinfo, key) is string value)
                {
                    return value;
                }
            }
        }
        return RuntimeInformation.ProcessArchitecture.ToString();
    }

    private int ReadMemoryMb()
    {
        string? meminfo = Read("proc/meminfo");
        if (meminfo != null && CpuInfoValue(meminfo, "MemTotal") is string total)
        {
            string kb = total.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
            if (long.TryParse(kb, NumberStyles.None, CultureInfo.InvariantCulture, out long n))
            {
                return (int)Math.Min(int.MaxValue, n / 1024);
            }
        }
        return (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    /// <summary>The value of <paramref name="key"/> in an os-release file, unquoted; null when absent or empty.</summary>
    internal static string? OsReleaseValue(string? text, string key)
    {
        if (text == null)
        {
            return null;
        }
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.StartsWith(key + "=", StringComparison.Ordinal))
            {
                string v = line[(key.Length + 1)..].Trim();
                if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
                {
                    v = v[1..^1];
                }
                return v.Length > 0 ? v : null;
            }
        }
        return null;
    }

    /// <summary>The first "key : value" line of /proc/cpuinfo or /proc/meminfo with this key.</summary>
    internal static string? CpuInfoValue(string text, string key)
    {
        foreach (string line in text.Split('\n'))
        {
            int colon = line.IndexOf(':');
            if (colon > 0 && line.AsSpan(0, colon).Trim().SequenceEqual(key))
            {
                string v = line[(colon + 1)..].Trim();
                if (v.Length > 0)
                {
                    return v;
                }
            }
        }
        return null;
    }

    private string? Read(string relative) => ReadFile(root, relative);

    private string? ReadLine(string relative)
    {
        string? text = Read(relative);
        if (text == null)
        {
            return null;
        }
        // Device-tree strings end with a NUL; firmware strings with a newline.
        string line = text.Split('\0', '\n')[0].Trim();
        return line.Length > 0 ? line : null;
    }

    internal static string? ReadFile(string root, string relative)
    {
        try
        {
            return File.ReadAllText(Path.Combine(root, relative));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
