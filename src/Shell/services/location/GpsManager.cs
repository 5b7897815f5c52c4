using System.Collections;
using System.Text;
using System.Text.Json;
using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Boot;
using Qmx.Shell.Platform;

namespace Qmx.Shell.Services;

/// <summary>
/// Location for the scripts: starts and stops the location service on the same scene object,
/// says whether location is available, sends the next fix to "game_handle_getlocation" as
/// {"name":"","errcode":0,"Latitude":..,"Longitude":..}, and measures distances. The privacy
/// agreement is declared to the service only when the player's "agree" preference is 1.
/// </summary>
public sealed class GpsManager : Component
{
    public const string LocationCallback = "game_handle_getlocation";
    public const string AgreePreference = "agree";
    private const double StartSendWindow = 2.0;
    private const double SendDelay = 0.1;
    private const double EarthDiameterMetres = 12756274;

    /// <summary>The current world's location manager, if its boot scene made one.</summary>
    public static GpsManager? instance
    {
        get => WorldServices.Current.Get<GpsManager>();
        set => WorldServices.Current.Set<GpsManager>(value);
    }

    public LocationService? location;
    public bool isinited;
    public bool cansend;
    public double latitude;
    public double longitude;

    protected override void Awake()
    {
        DeclarePrivacyIfAgreed();
        World.Services.Set<GpsManager>(this);
        location = GetComponent<LocationService>();
        if (location is null)
        {
            Log.Error("[ProductBuild] GpsManager needs the LocationService component on the same scene object.");
            return;
        }
        string key = TrelProductRuntime.LocationApiKey;
        if (key.Length > 0)
            location.ApiKey = key;
        else if (location.ApiKey.Length == 0)
            Log.Error("[ProductBuild] No location API key is configured for this product.");
        else
            Log.Warning("[ProductBuild] Using the older location API key stored with the service outside a formal build.");
    }

    protected override void OnDestroy()
    {
        World.Services.Clear<GpsManager>(this);
    }

    /// <summary>Declares the privacy agreement when the player has given it (the "agree" preference is 1).</summary>
    private void DeclarePrivacyIfAgreed()
    {
        if (World.Prefs.GetInt(AgreePreference, 0) != 1)
            return;
        LocationService.UpdatePrivacyAgree(World, true);
        if (location is { State: LocationServiceState.Failed, ErrorCode: LocationErrorCodes.PrivacyNotAgreed })
            location.Prepare();
    }

    // ---- the scripts' operations ----

    public void StarGps()
    {
        if (location is null)
            return;
        StartRoutine(StartGps());
    }

    private IEnumerator StartGps()
    {
        if (!ScriptCallbacks.StartFlag)
            yield break;
        DeclarePrivacyIfAgreed(); // the player may have agreed since the client started
        if (!isinited)
            _ = IsOpenLacation(); // asks the native side for the permission; the answer is not needed here
        if (location!.State is LocationServiceState.Ready or LocationServiceState.Stopped)
        {
            location.StartUpdates(-1, -1);
            isinited = true;
            cansend = true;
            yield return new WaitSeconds(StartSendWindow);
            cansend = true;
            yield break;
        }
        if (location.State == LocationServiceState.Running)
        {
            latitude = location.Latitude;
            longitude = location.Longitude;
        }
        cansend = true;
    }

    public void StopGPS()
    {
        isinited = false;
        location?.StopUpdates();
    }

    public bool IsOpenLacation()
    {
        if (!NativeActivity.Of(World.Services).HasLocationPermissionAndCheck())
            return false;
        if (location is null)
            return false;
        if (location.State != LocationServiceState.Failed)
            return true;
        return location.ErrorCode is LocationErrorCodes.Initialising or LocationErrorCodes.None;
    }

    public bool IsOpenAndInitLacation() => isinited && IsOpenLacation();

    public void SetCanSend(bool bl) => cansend = bl;

    /// <summary>A position fix, from the location service's object: stored, and sent once when armed.</summary>
    public void OnLocationUpdate(string locInfo)
    {
        if (!LocationService.TryParseUpdate(locInfo, out double lat, out double lng))
        {
            Log.Warning($"{LocationService.LogTag} an update that is not a position was ignored");
            return;
        }
        latitude = lat;
        longitude = lng;
        if (!cansend)
            return;
        cansend = false;
        string message = PositionMessage(latitude, longitude);
        StartRoutine(SendLater(message));
    }

    private static IEnumerator SendLater(string message)
    {
        yield return new WaitSeconds(SendDelay);
        ScriptCallbacks.Call(LocationCallback, message);
    }

    /// <summary>The text the scripts get: name, errcode, Latitude, Longitude, in that order.</summary>
    public static string PositionMessage(double latitude, double longitude)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("name", "");
            json.WriteNumber("errcode", 0);
            json.WriteNumber("Latitude", latitude);
            json.WriteNumber("Longitude", longitude);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Great-circle distance in kilometres (haversine, on a sphere of diameter 12 756 274 m).</summary>
    public static double GetDistance(double lat1, double lng1, double lat2, double lng2)
    {
        const double toRadians = Math.PI / 180;
        lat1 *= toRadians;
        lng1 *= toRadians;
        lat2 *= toRadians;
        lng2 *= toRadians;
        double a = Math.Sin(Math.Abs(lat1 - lat2) / 2);
        double b = Math.Sin(Math.Abs(lng1 - lng2) / 2);
        double s = Math.Sqrt(a * a + Math.Cos(lat1) * Math.Cos(lat2) * b * b);
        return Math.Asin(s) * EarthDiameterMetres / 1000;
    }
}
