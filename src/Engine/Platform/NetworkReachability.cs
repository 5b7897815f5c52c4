namespace Qmx.Engine.Platform;

/// <summary>How the device reaches the network; the numbers are what scripts see.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
