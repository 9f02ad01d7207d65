/*
 * Lays out a small copy of the Linux system files under a temporary root and checks what
 * LinuxDeviceFacts reads from it. Write and Interface create the files, while DefaultRoute and
 * LocalRoute build rows for the IPv4 route table. Each test prepares its tree first and only then
 * creates a LinuxDeviceFacts on m_Root. The network tests combine interface state with routes,
 * since reachability depends on both.
 */
using Cradle.Engine.Device;
using Xunit;

namespace Cradle.Tests.SystemServices;

/// <summary>Device facts read from a prepared /proc, /sys and /etc tree.</summary>
public sealed class LinuxDeviceFactsTests : IDisposable
{
    private const string RouteHeader = "Iface\tDestination\tGateway \tFlags\tRefCnt\tUse\tMetric\tMask\t\tMTU\tWindow\tIRTT\n";
    /// <summary>
    /// The GUID gives each test its own tree, so tests running side by side do not mix files.
    /// </summary>
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "cradle-facts-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Delete throws if the root does not exist, so each test has to create it, even one that needs
    /// no files.
    /// </summary>
    public void Dispose() => Directory.Delete(m_Root, recursive: true);

    /// <summary>
    /// The path must not begin with a slash: Path.Combine would then drop m_Root and the write
    /// would go to the real system path.
    /// </summary>
    private void Write(string relative, string text)
    {
        string path = Path.Combine(m_Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Describes one interface as files under sys/class/net. An empty devType leaves the DEVTYPE
    /// line out altogether, and wireless is shown only by an empty directory being there.
    /// </summary>
    private void Interface(string name, int type, string oper, string devType = "", bool wireless = false)
    {
        Write($"sys/class/net/{name}/type", type + "\n");
        Write($"sys/class/net/{name}/operstate", oper + "\n");
        Write($"sys/class/net/{name}/uevent", $"INTERFACE={name}\nIFINDEX=3\n" + (devType.Length > 0 ? $"DEVTYPE={devType}\n" : ""));
        if (wireless)
        {
            Directory.CreateDirectory(Path.Combine(m_Root, $"sys/class/net/{name}/wireless"));
        }
    }

    /// <summary>
    /// A destination and mask of all zeros make this a default route. Flags are hexadecimal: 0003
    /// is up plus gateway, and 0203 adds the reject bit.
    /// </summary>
    private static string DefaultRoute(string iface, string flags = "0003") => $"{iface}\t00000000\t010200C0\t{flags}\t0\t0\t0\t00000000\t0\t0\t0\n";

    /// <summary>
    /// A subnet route: the destination is not zero, the mask 00FFFFFF is a /24 with its bytes
    /// reversed, and flags 0001 say up without a gateway.
    /// </summary>
    private static string LocalRoute(string iface) => $"{iface}\t000200C0\t00000000\t0001\t0\t0\t0\t00FFFFFF\t0\t0\t0\n";

    [Fact]
    public void Names_come_from_os_release_firmware_cpuinfo_and_meminfo()
    {
        Write("etc/os-release", "NAME=\"Debian GNU/Linux\"\nPRETTY_NAME=\"Debian GNU/Linux 12 (bookworm)\"\n");
        Write("proc/sys/kernel/osrelease", "6.1.0-18-amd64\n");
        Write("sys/class/dmi/id/product_name", "ThinkPad X1\n");
        // The second processor has another model name to show that the first one is taken.
        Write("proc/cpuinfo", "processor\t: 0\nvendor_id\t: GenuineIntel\nmodel name\t: Intel(R) Core(TM) i7-8650U CPU @ 1.90GHz\n\nprocessor\t: 1\nmodel name\t: other\n");
        Write("proc/meminfo", "MemTotal:       16314256 kB\nMemFree:         1234 kB\n");
        var facts = new LinuxDeviceFacts(m_Root);
        // The pretty name loses its quotes and is followed by the kernel release in brackets.
        Assert.Equal("Debian GNU/Linux 12 (bookworm) (Linux 6.1.0-18-amd64)", facts.OperatingSystem);
        Assert.Equal("ThinkPad X1", facts.DeviceModel);
        Assert.Equal("Intel(R) Core(TM) i7-8650U CPU @ 1.90GHz", facts.ProcessorType);
        // The kB figure is divided by 1024 and rounded down: 16314256 / 1024 is about 15931.9,
        // giving 15931.
        Assert.Equal(15931, facts.SystemMemorySize);
    }

    [Fact]
    public void Boards_without_firmware_tables_use_the_device_tree()
    {
        // Device tree strings end with a NUL, which must not show up in the model name.
        Write("proc/device-tree/model", "Raspberry Pi 4 Model B Rev 1.4\0");
        // There is no "model name" line here, so the processor comes from "Hardware". With no
        // os-release either, the system name is just "Linux" and the kernel release.
        Write("proc/cpuinfo", "processor\t: 0\nBogoMIPS\t: 108.00\n\nHardware\t: BCM2835\n");
        Write("proc/sys/kernel/osrelease", "6.6.20\n");
        var facts = new LinuxDeviceFacts(m_Root);
        Assert.Equal("Raspberry Pi 4 Model B Rev 1.4", facts.DeviceModel);
        Assert.Equal("BCM2835", facts.ProcessorType);
        Assert.Equal("Linux 6.6.20", facts.OperatingSystem);
    }

    [Fact]
    public void Missing_files_give_neutral_answers()
    {
        // The root stays empty; it is created so that Dispose has something to delete.
        Directory.CreateDirectory(m_Root);
        var facts = new LinuxDeviceFacts(m_Root);
        Assert.Equal(SystemInfo.Unknown, facts.DeviceModel);
        Assert.Equal("Linux", facts.OperatingSystem);
        // Processor and memory are only checked for being filled in, so the exact fallback values
        // are left open.
        Assert.False(string.IsNullOrEmpty(facts.ProcessorType));
        Assert.True(facts.SystemMemorySize > 0);
        Assert.Equal(NetworkReachability.NotReachable, facts.InternetReachability);
    }

    /// <summary>
    /// Each row holds interfaces, route rows and the expected answer. An interface is written as
    /// name, type, operstate, then optionally a device type and a wireless mark, with semicolons
    /// between interfaces.
    /// </summary>
    public static TheoryData<string, string, NetworkReachability> Networks => new()
    {
        // Wired, default route, up.
        { "eth0 1 up", DefaultRoute("eth0") + LocalRoute("eth0"), NetworkReachability.ReachableViaLocalAreaNetwork },
        { "wlan0 1 up wlan", DefaultRoute("wlan0"), NetworkReachability.ReachableViaLocalAreaNetwork },
        { "wlp2s0 1 up - wireless", DefaultRoute("wlp2s0"), NetworkReachability.ReachableViaLocalAreaNetwork },
        // Up but no default route: only the local subnet.
        { "eth0 1 up", LocalRoute("eth0"), NetworkReachability.NotReachable },
        // Default route over an interface that is down, or a rejected route.
        { "eth0 1 down", DefaultRoute("eth0"), NetworkReachability.NotReachable },
        { "eth0 1 up", DefaultRoute("eth0", flags: "0203"), NetworkReachability.NotReachable },
        // Mobile data only.
        { "wwan0 1 up wwan", DefaultRoute("wwan0"), NetworkReachability.ReachableViaCarrierDataNetwork },
        { "rmnet0 519 up", DefaultRoute("rmnet0"), NetworkReachability.ReachableViaCarrierDataNetwork },
        // Mobile data and Wi-Fi: the local network wins.
        { "wwan0 1 up wwan;wlan0 1 up wlan", DefaultRoute("wwan0") + DefaultRoute("wlan0"), NetworkReachability.ReachableViaLocalAreaNetwork },
        // Tunnels and loopback are no local network.
        { "tun0 65534 unknown", DefaultRoute("tun0"), NetworkReachability.NotReachable },
        { "lo 772 unknown", DefaultRoute("lo"), NetworkReachability.NotReachable },
        // A damaged table makes no route.
        { "eth0 1 up", "garbage\neth0 zz 00 xx\n", NetworkReachability.NotReachable },
    };

    [Theory]
    [MemberData(nameof(Networks))]
    public void Network_follows_default_routes_over_up_lan_interfaces(string interfaces, string routes, NetworkReachability expected)
    {
        foreach (string spec in interfaces.Split(';'))
        {
            string[] f = spec.Split(' ');
            // A "-" holds the device type's place so a fifth word can follow: "wlp2s0 1 up -
            // wireless" gets no DEVTYPE but does get the wireless directory.
            Interface(f[0], int.Parse(f[1]), f[2], f.Length > 3 && f[3] != "-" ? f[3] : "", wireless: f.Length > 4);
        }
        Write("proc/net/route", RouteHeader + routes);
        Assert.Equal(expected, new LinuxDeviceFacts(m_Root).InternetReachability);
    }

    /// <summary>
    /// The second field is the prefix length in hexadecimal, so 00 with a zero destination is a
    /// default route and 40 is a /64.
    /// </summary>
    [Theory]
    [InlineData("00000000000000000000000000000000 00 00000000000000000000000000000000 00 fd000000000000000000000000000001 00000400 00000002 00000000 00000003     eth0\n",
        NetworkReachability.ReachableViaLocalAreaNetwork)]
    // The kernel's unreachable default on loopback, and a /64 that is no default.
    [InlineData("00000000000000000000000000000000 00 00000000000000000000000000000000 00 00000000000000000000000000000000 ffffffff 00000001 00000000 00200200       lo\n" +
                "fd000000000000000000000000000000 40 00000000000000000000000000000000 00 00000000000000000000000000000000 00000100 00000001 00000000 00000001     eth0\n",
        NetworkReachability.NotReachable)]
    public void IPv6_default_routes_count_too(string routes, NetworkReachability expected)
    {
        // eth0 is up in both cases, so the routes alone decide the answer.
        Interface("eth0", 1, "up");
        // The IPv4 table holds only its header, so a reachable answer can only come from the IPv6
        // routes.
        Write("proc/net/route", RouteHeader);
        Write("proc/net/ipv6_route", routes);
        Assert.Equal(expected, new LinuxDeviceFacts(m_Root).InternetReachability);
    }
}
