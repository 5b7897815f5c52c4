/*
 * Gets positions from the desktop's location service over D-Bus, polling instead of subscribing to
 * signals. RunAsync holds the whole sequence: connect, obtain a client object, set its properties,
 * start it, then poll its location path and read the coordinates whenever that path changes. Call
 * and SetProperty only build messages for RunAsync to send, while GetProperty also sends its
 * message and awaits the reply. The connection and the client path belong to a single run, and
 * Stop is sent before the connection is disposed.
 */
using Tmds.DBus.Protocol;

namespace Qmx.Shell.Services;

/// <summary>
/// The desktop's location service, GeoClue, on the system bus: asks the manager for a client,
/// names this program and the accuracy wanted, starts it, and reads the client's current
/// location whenever it changes. A bus without GeoClue, a refusal (no permission) or no fix
/// within the time limit ends the run with false, so the next source can answer.
/// </summary>
public sealed class GeoCluePositionSource(string? busAddress = null, string desktopId = GeoCluePositionSource.DefaultDesktopId) : IPositionSource
{
    public const string DefaultDesktopId = "qmx-hall";
    private const string Service = "org.freedesktop.GeoClue2";
    private const string ManagerPath = "/org/freedesktop/GeoClue2/Manager";
    private const string ManagerInterface = "org.freedesktop.GeoClue2.Manager";
    private const string ClientInterface = "org.freedesktop.GeoClue2.Client";
    private const string LocationInterface = "org.freedesktop.GeoClue2.Location";
    private const string PropertiesInterface = "org.freedesktop.DBus.Properties";
    /// <summary>
    /// Unsigned because the service declares the accuracy property as an unsigned integer, and the
    /// variant takes its type from this constant.
    /// </summary>
    private const uint StreetLevelAccuracy = 6;

    /// <summary>How long the first fix may take before the desktop counts as not answering.</summary>
    public TimeSpan FirstFixTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How often the client is asked whether its location moved.</summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromSeconds(2);

    public string Name => "geoclue";

    /// <summary>
    /// Awaits do not return to the caller's context, so onFix may run on a pool thread and must not
    /// assume the main one. Each valid new location calls it once, in order.
    /// </summary>
    public async Task<bool> RunAsync(Action<PositionFix> onFix, CancellationToken cancellation)
    {
        // A given address is used on any system; without one, only Linux has a bus to try and
        // other systems end with false at once.
        string? address = busAddress ?? (OperatingSystem.IsLinux() ? DBusAddress.System : null); // a Linux desktop's service
        if (string.IsNullOrEmpty(address))
            return false;
        using var connection = new DBusConnection(address);
        string client;
        try
        {
            // Joins the caller's cancellation with the time limit, so either one ends the waits
            // that use this token.
            using var connecting = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
            connecting.CancelAfter(FirstFixTimeout);
            await connection.ConnectAsync().AsTask().WaitAsync(connecting.Token).ConfigureAwait(false);
            client = await connection.CallMethodAsync(Call(connection, ManagerPath, ManagerInterface, "GetClient"),
                static (m, _) => m.GetBodyReader().ReadObjectPathAsString(), null).WaitAsync(connecting.Token).ConfigureAwait(false);
            // GeoClue identifies the program by its desktop id, so this must be set before Start
            // or the start is refused.
            await connection.CallMethodAsync(SetProperty(connection, client, "DesktopId", desktopId)).ConfigureAwait(false);
            await connection.CallMethodAsync(SetProperty(connection, client, "RequestedAccuracyLevel", StreetLevelAccuracy)).ConfigureAwait(false);
            await connection.CallMethodAsync(Call(connection, client, ClientInterface, "Start")).WaitAsync(connecting.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusExceptionBase or OperationCanceledException or IOException or TimeoutException)
        {
            // A timeout and a cancellation arrive as the same exception type; the caller's own
            // token tells them apart. A cancelled run returns true so that it does not count as a
            // failed source.
            if (cancellation.IsCancellationRequested)
                return true;
            Engine.Log.Info($"Location: the desktop's location service does not answer ({e.Message})");
            return false;
        }

        // Counted from the end of the setup, so with the default 10 seconds the first fix gets its
        // own 10 on top of what the setup took.
        var firstFixDue = DateTime.UtcNow + FirstFixTimeout;
        string lastLocation = "/";
        bool any = false;
        try
        {
            while (!cancellation.IsCancellationRequested)
            {
                string location = (await GetProperty(connection, client, ClientInterface, "Location").ConfigureAwait(false)).GetObjectPathAsString();
                // The path "/" means no location yet, and a new location comes under a new path.
                // Polls giving "/", A, A, B therefore read coordinates twice, for A and for B.
                if (location != "/" && location != lastLocation)
                {
                    lastLocation = location;
                    double lat = (await GetProperty(connection, location, LocationInterface, "Latitude").ConfigureAwait(false)).GetDouble();
                    double lng = (await GetProperty(connection, location, LocationInterface, "Longitude").ConfigureAwait(false)).GetDouble();
                    double accuracy = (await GetProperty(connection, location, LocationInterface, "Accuracy").ConfigureAwait(false)).GetDouble();
                    var fix = new PositionFix(lat, lng, accuracy, Name);
                    // An invalid fix is dropped but its path stays remembered, so it is not read
                    // again, and the first-fix limit keeps running.
                    if (fix.IsValid)
                    {
                        any = true;
                        onFix(fix);
                    }
                }
                // Checked after the read, so a fix found in a late round still counts. Once any
                // fix was passed on, the limit no longer applies.
                if (!any && DateTime.UtcNow > firstFixDue)
                {
                    Engine.Log.Info("Location: the desktop's location service gave no position in time");
                    break;
                }
                // Polls four times a second until the first fix, to deliver it quickly, then slows
                // to PollInterval. Cancellation ends the delay at once.
                await Task.Delay(any ? PollInterval : TimeSpan.FromMilliseconds(250), cancellation).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or InvalidOperationException)
        {
            Engine.Log.Info($"Location: the desktop's location service stopped answering ({e.Message})");
        }
        try
        {
            // Reached after a timeout, a cancellation or a failure alike. No reply is awaited, so
            // a dead service cannot hold up the return.
            connection.TrySendMessage(Call(connection, client, ClientInterface, "Stop"));
        }
        catch (Exception e) when (e is DBusExceptionBase or ObjectDisposedException)
        {
        }
        // True once one valid fix was delivered, even if the service failed later.
        return any;
    }

    /// <summary>
    /// For methods without arguments: the null signature means that no body is written.
    /// </summary>
    private static MessageBuffer Call(DBusConnection connection, string path, string @interface, string member)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, path, @interface, member, null, MessageFlags.None);
        return writer.CreateMessage();
    }

    /// <summary>
    /// The signature "ssv" fixes the order of the writes: interface, property name, value. The
    /// interface is always the client's, so this cannot set properties of other objects.
    /// </summary>
    private static MessageBuffer SetProperty(DBusConnection connection, string path, string name, VariantValue value)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, path, PropertiesInterface, "Set", "ssv", MessageFlags.None);
        writer.WriteString(ClientInterface);
        writer.WriteString(name);
        writer.WriteVariant(value);
        return writer.CreateMessage();
    }

    private static async Task<VariantValue> GetProperty(DBusConnection connection, string path, string @interface, string name)
    {
        MessageBuffer message;
        // The writer is a ref struct and cannot live across an await, so the message is finished
        // in this block before the call.
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(Service, path, PropertiesInterface, "Get", "ss", MessageFlags.None);
            writer.WriteString(@interface);
            writer.WriteString(name);
            message = writer.CreateMessage();
        }
        var value = await connection.CallMethodAsync(message, static (m, _) => m.GetBodyReader().ReadVariantValue(), null).ConfigureAwait(false);
        // Takes off one variant layer if the value is still wrapped, so that callers can use
        // GetDouble or GetObjectPathAsString directly.
        return value.Type == VariantValueType.Variant ? value.GetVariantValue() : value;
    }
}
