using Cradle.Engine.Device;

namespace Cradle.Tests.SystemServices;

/// <summary>Fixed device facts, so answers can be checked byte for byte.</summary>
public sealed class FakeDeviceFacts : IDeviceFacts
{
    public string OperatingSystem { get; set; } = "TestOS 1.0";

    public string DeviceModel { get; set; } = "Cradle Box";

    public string ProcessorType { get; set; } = "Test CPU @ 1.00GHz";

    public int SystemMemorySize { get; set; } = 2048;

    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
}
