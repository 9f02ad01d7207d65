using System.Globalization;

namespace Cradle.Engine.Device;

/// <summary>
/// Internet reachability from the kernel's own tables, without sending anything: the internet counts as
/// reachable through an interface that carries a default route (IPv4 or IPv6) and is up. Ethernet and
/// Wi-Fi interfaces make a local-area network; mobile-broadband modems make carrier data; tunnels, PPP and
/// loopback make neither. Details and limits: docs/system-services.md.
/// </summary>
internal static class LinuxNetwork
{
    private const uint RouteUp = 0x0001;
    private const uint RouteReject = 0x0200;
    private const int ArpEther = 1;
    private const int ArpRawIp = 519;

    internal enum Link
    {
        Other,
        Carrier,
        Lan,
    }

    public static NetworkReachability Reachability(string root)
    {
        Link best = Link.Other;
        foreach (string iface in DefaultRouteInterfaces(root))
        {
            Link link = Classify(root, iface);
            if (link > best)
            {
                best = link;
            }
        }
        return best switch
        {
            Link.Lan => NetworkReachability.ReachableViaLocalAreaNetwork,
            Link.Carrier => NetworkReachability.ReachableViaCarrierDataNetwork,
            _ => NetworkReachability.NotReachable,
        };
    }

    /// <summary>Interfaces that carry a usable default route, from /proc/net/route and /proc/net/ipv6_route.</summary>
    internal static HashSet<string> DefaultRouteInterfaces(string root)
    {
        var found = new HashSet<string>(StringComparer.Ordinal);
        string? v4 = LinuxDeviceFacts.ReadFile(root, "proc/net/route");
        if (v4 != null)
        {
            foreach (string line in v4.Split('\n').Skip(1))
            {
                // Iface Destination Gateway Flags RefCnt Use Metric Mask ...
                string[] f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (f.Length >= 8 && Hex(f[1]) == 0 && Hex(f[7]) == 0 && Usable(Hex(f[3])))
                {
                    found.Add(f[0]);
                }
            }
        }
        string? v6 = LinuxDeviceFacts.ReadFile(root, "proc/net/ipv6_route");
        if (v6 != null)
        {
            foreach (string line in v6.Split('\n'))
            {
                // Destination PrefixLength Source SourcePrefixLength NextHop Metric RefCnt Use Flags Iface
                string[] f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (f.Length >= 10 && f[0].All(c => c == '0') && Hex(f[1]) == 0 && Usable(Hex(f[8])))
                {
                    found.Add(f[9]);
                }
            }
        }
        found.Remove("lo");
        return found;
    }

    internal static Link Classify(string root, string iface)
    {
        if (iface.Length == 0 || iface.Contains('/') || iface.StartsWith('.'))
        {
            return Link.Other;
        }
        string dir = "sys/class/net/" + iface + "/";
        string oper = (LinuxDeviceFacts.ReadFile(root, dir + "operstate") ?? "").Trim();
        // Some drivers never report an operational state; their carrier flag still tells.
        bool up = oper == "up" || (oper == "unknown" && (LinuxDeviceFacts.ReadFile(root, dir + "carrier") ?? "").Trim() == "1");
        if (!up)
        {
            return Link.Other;
        }
        string devType = LinuxDeviceFacts.CpuInfoValue((LinuxDeviceFacts.ReadFile(root, dir + "uevent") ?? "").Replace('=', ':'), "DEVTYPE") ?? "";
        if (devType == "wwan")
        {
            return Link.Carrier;
        }
        if (devType == "wlan" || Directory.Exists(Path.Combine(root, dir + "wireless")) || Directory.Exists(Path.Combine(root, dir + "phy80211")))
        {
            return Link.Lan;
        }
        int type = (int)Hex((LinuxDeviceFacts.ReadFile(root, dir + "type") ?? "").Trim(), decimalText: true);
        return type switch
        {
            ArpEther => Link.Lan,
            ArpRawIp => Link.Carrier,
            _ => Link.Other,
        };
    }

    private static bool Usable(uint flags) => (flags & RouteUp) != 0 && (flags & RouteReject) == 0;

    // Unparsable fields count as "not zero" / "no flags", so a damaged line never makes a default route.
    private static uint Hex(string text, bool decimalText = false)
    {
        NumberStyles style = decimalText ? NumberStyles.None : NumberStyles.AllowHexSpecifier;
        return uint.TryParse(text, style, CultureInfo.InvariantCulture, out uint v) ? v : uint.MaxValue;
    }
}
