using Qmx.Scripting;

namespace Qmx.Shell.Services;

/// <summary>The scripts' door to location; without a manager every call does nothing and answers false.</summary>
[ScriptFacing]
public static class GpsManagerApi
{
    public static void StarGps() => GpsManager.instance?.StarGps();

    public static void UpdateGps() => GpsManager.instance?.StarGps();

    public static void StopGPS() => GpsManager.instance?.StopGPS();

    public static bool IsOpenLacation() => GpsManager.instance?.IsOpenLacation() ?? false;

    public static bool IsOpenAndInitLacation() => GpsManager.instance?.IsOpenAndInitLacation() ?? false;

    public static void SetCanSend(bool bl)
    {
        if (GpsManager.instance is { } manager)
            manager.SetCanSend(bl);
    }

    /// <summary>Distance in kilometres; needs no manager.</summary>
    public static double GetDistance(double lat1, double lng1, double lat2, double lng2) => GpsManager.GetDistance(lat1, lng1, lat2, lng2);
}
