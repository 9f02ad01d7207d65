namespace Cradle.Engine.Device;

/// <summary>How the internet can be reached from this machine, as far as its own interfaces tell.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
