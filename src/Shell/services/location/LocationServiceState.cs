namespace Qmx.Shell.Services;

/// <summary>States of the location service, with the numbers the location manager tests.</summary>
public enum LocationServiceState
{
    Initialising = 0,
    Ready = 1,
    Running = 2,
    Failed = 3,
    Stopped = 4,
}

/// <summary>Error codes of the location service: 0 while starting, 1 for no error, above 1 a real failure.</summary>
public static class LocationErrorCodes
{
    public const int Initialising = 0;
    public const int None = 1;
    /// <summary>Neither the desktop's location service nor the settings give a position.</summary>
    public const int NoPositionSource = 12;
    /// <summary>The player has not agreed to the privacy terms, so no position is taken.</summary>
    public const int PrivacyNotAgreed = 20;
}
