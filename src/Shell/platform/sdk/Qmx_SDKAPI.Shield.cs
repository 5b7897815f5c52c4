using Qmx.Shell.Services;

namespace Qmx.Shell.Platform;

// The network shield start.
public sealed partial class Qmx_SDKAPI
{
    /// <summary>Starts the network shield with the key and returns its start code unchanged.</summary>
    public static int Qmx_StartShieldSDK(string? key) => NetworkShield.Start(key);
}
