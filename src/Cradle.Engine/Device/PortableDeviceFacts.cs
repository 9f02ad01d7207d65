/*
 * Supplies the device facts that SystemInfo hands out when the machine is not Linux. Model and
 * processor names come from the registry helper and are kept after the first read, while memory
 * size and reachability are asked again on each access. Off Windows the helper gives null, so the
 * fallbacks after ?? answer instead.
 */
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using Microsoft.Win32;

namespace Cradle.Engine.Device;

/// <summary>Device facts where no /proc exists (Windows, macOS): what .NET and, on Windows, the registry tell.</summary>
public sealed class PortableDeviceFacts : IDeviceFacts
{
    private string? m_Model, m_Cpu;

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string DeviceModel => m_Model ??= Registry("HARDWARE\\DESCRIPTION\\System\\BIOS", "SystemProductName") ?? SystemInfo.Unknown;

    public string ProcessorType => m_Cpu ??=
        Registry("HARDWARE\\DESCRIPTION\\System\\CentralProcessor\\0", "ProcessorNameString")
        ?? RuntimeInformation.ProcessArchitecture.ToString();

    /// <summary>
    /// The cap is applied while the number is still a long, so the cast cannot overflow;
    /// 17179869184 bytes give 16384. The figure is what the garbage collector may use, which a
    /// container limit can lower.
    /// </summary>
    public int SystemMemorySize => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>An Ethernet or Wi-Fi interface that is up and has a gateway (a default route).</summary>
    public NetworkReachability InternetReachability
    {
        get
        {
            try
            {
                foreach (NetworkInterface ni in NetworkInterface.GetAllNetworkInterfaces())
                {
                    bool lan = ni.NetworkInterfaceType is NetworkInterfaceType.Ethernet or NetworkInterfaceType.GigabitEthernet
                        or NetworkInterfaceType.FastEthernetT or NetworkInterfaceType.FastEthernetFx or NetworkInterfaceType.Wireless80211;
                    if (lan && ni.OperationalStatus == OperationalStatus.Up && ni.GetIPProperties().GatewayAddresses.Count > 0)
                    {
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                    }
                }
            }
            catch (NetworkInformationException)
            {
            }
            // Reached when no interface qualifies and also when the query throws, so a failed
            // query reads as no connection.
            return NetworkReachability.NotReachable;
        }
    }

    private static string? Registry(string key, string name)
    {
        if (!System.OperatingSystem.IsWindows())
        {
            return null;
        }
        string? v = Microsoft.Win32.Registry.LocalMachine.OpenSubKey(key)?.GetValue(name) as string;
        // A missing key, a value that is not a string and a blank one all become null, which lets
        // the callers' ?? move on.
        return string.IsNullOrWhiteSpace(v) ? null : v.Trim();
    }
}
