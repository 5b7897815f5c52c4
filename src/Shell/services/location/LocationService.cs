using Qmx.Engine;

namespace Qmx.Shell.Services;

/// <summary>
/// The desktop's location service component. Started, it asks its sources in order (the desktop's
/// location service, then the settings) and sends each fix to its own scene object as an
/// "OnLocationUpdate" message, as a phone's location service would; receiving one, it records the
/// fix and is running. No source at all leaves it failed with <see cref="LocationErrorCodes.NoPositionSource"/>.
/// Nothing is located before the player has agreed to the privacy terms.
/// </summary>
public sealed class LocationService : Component
{
    public const string UpdateMessage = "OnLocationUpdate";
    public const string LogTag = "Location:";

    // Each world's player agrees for that world; an agreement given with no world current stays with its flow of work.
    private sealed class Agreement
    {
        public volatile bool Given;
    }

    private CancellationTokenSource? _run;

    private static Agreement PrivacyAgreement => WorldServices.Current.GetOrAdd<Agreement>();
    private Agreement? _agreement;
    private Agreement OwnAgreement => _agreement ??= World.Services.GetOrAdd<Agreement>();

    /// <summary>Declares that the player of the current world agreed to the privacy terms (or withdrew).</summary>
    public static void UpdatePrivacyAgree(bool agreed) => PrivacyAgreement.Given = agreed;

    /// <summary>Declares that the player of <paramref name="world"/> agreed to the privacy terms (or withdrew).</summary>
    public static void UpdatePrivacyAgree(World world, bool agreed) => world.Services.GetOrAdd<Agreement>().Given = agreed;

    public static bool PrivacyAgreed => PrivacyAgreement.Given;

    /// <summary>The service's API key; the desktop's sources need none, the product build still names one.</summary>
    public string ApiKey { get; set; } = "";

    public LocationServiceState State { get; private set; } = LocationServiceState.Initialising;

    public int ErrorCode { get; private set; } = LocationErrorCodes.Initialising;

    public double Latitude { get; private set; }
    public double Longitude { get; private set; }

    protected override void Start()
    {
        if (State == LocationServiceState.Initialising)
            Prepare();
    }

    /// <summary>Gets ready when it can: at start, and again once the privacy terms are agreed.</summary>
    public bool Prepare()
    {
        if (!OwnAgreement.Given)
        {
            Fail(LocationErrorCodes.PrivacyNotAgreed, "the player has not agreed to the privacy terms");
            return false;
        }
        if (State is LocationServiceState.Initialising or LocationServiceState.Failed)
        {
            State = LocationServiceState.Ready;
            ErrorCode = LocationErrorCodes.None;
        }
        return true;
    }

    /// <summary>Starts taking positions (accuracy and distance in metres; -1 leaves them to the service).</summary>
    public void StartUpdates(double accuracy, double distance)
    {
        StopRun();
        if (!Prepare())
            return;
        if (State == LocationServiceState.Stopped)
            State = LocationServiceState.Ready;
        var run = _run = new CancellationTokenSource();
        var world = World;
        string target = SceneObject.Name;
        var sources = LocationSettings.Of(world.Services).SourcesInOrder();
        _ = Task.Run(async () =>
        {
            foreach (var source in sources)
            {
                bool answered;
                try
                {
                    answered = await source.RunAsync(fix =>
                    {
                        if (!run.IsCancellationRequested)
                            world.MainThread.Post(() => Platform.NativeMessages.Deliver(target, UpdateMessage, fix.ToMessage()));
                    }, run.Token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Warning($"{LogTag} the {source.Name} position source failed: {e.Message}");
                    answered = false;
                }
                if (answered || run.IsCancellationRequested)
                    return;
            }
            world.MainThread.Post(() =>
            {
                if (_run == run)
                    Fail(LocationErrorCodes.NoPositionSource, "neither the desktop's location service nor the settings give a position");
            });
        });
    }

    public void StopUpdates()
    {
        StopRun();
        State = LocationServiceState.Stopped;
    }

    /// <summary>A fix from the native side (or the service's own sources): recorded, and the service is running.</summary>
    public void OnLocationUpdate(string locInfo)
    {
        if (!TryParseUpdate(locInfo, out double lat, out double lng))
            return;
        Latitude = lat;
        Longitude = lng;
        State = LocationServiceState.Running;
        ErrorCode = LocationErrorCodes.None;
    }

    /// <summary>Reads the latitude and longitude of an update message text.</summary>
    public static bool TryParseUpdate(string? locInfo, out double latitude, out double longitude)
    {
        bool ok = PositionFix.TryParse(locInfo, out var fix);
        latitude = fix.Latitude;
        longitude = fix.Longitude;
        return ok;
    }

    private void Fail(int code, string reason)
    {
        State = LocationServiceState.Failed;
        ErrorCode = code;
        Log.Info($"{LogTag} unavailable: {reason}");
    }

    private void StopRun()
    {
        _run?.Cancel(); // not disposed: the run may still read its token
        _run = null;
    }

    protected override void OnDestroy() => StopRun();
}
