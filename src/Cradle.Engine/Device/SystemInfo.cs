namespace Cradle.Engine.Device;

/// <summary>The device facts of this machine. Tests swap <see cref="Facts"/> for fixed values.</summary>
public static class SystemInfo
{
    /// <summary>What no source could tell.</summary>
    public const string Unknown = "Unknown";

    private static IDeviceFacts? s_Facts;

    public static IDeviceFacts Facts
    {
        get => s_Facts ??= ForThisMachine();
        set => s_Facts = value;
    }

    public static string OperatingSystem => Facts.OperatingSystem;

    public static string DeviceModel => Facts.DeviceModel;

    public static string ProcessorType => Facts.ProcessorType;

    public static int SystemMemorySize => Facts.SystemMemorySize;

    public static NetworkReachability InternetReachability => Facts.InternetReachability;

    /// <summary>Back to the real machine (tests).</summary>
    public static void Reset() => s_Facts = null;

    private static IDeviceFacts ForThisMachine() =>
        System.OperatingSystem.IsLinux() ? new LinuxDeviceFacts("/") : new PortableDeviceFacts();
}
