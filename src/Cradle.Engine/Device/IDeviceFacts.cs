namespace Cradle.Engine.Device;

/// <summary>Facts about the machine that do not come from the window. Main thread only.</summary>
public interface IDeviceFacts
{
    /// <summary>Operating system name and version, for example "Debian GNU/Linux 12 (bookworm) (Linux 6.1.0-18-amd64)".</summary>
    string OperatingSystem { get; }

    /// <summary>The product name the firmware gives the machine.</summary>
    string DeviceModel { get; }

    string ProcessorType { get; }

    /// <summary>Physical memory in megabytes.</summary>
    int SystemMemorySize { get; }

    /// <summary>Read anew on every call: interfaces come and go.</summary>
    NetworkReachability InternetReachability { get; }
}
