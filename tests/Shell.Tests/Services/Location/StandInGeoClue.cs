/*
 * Answers GeoClue's D-Bus calls from one handler, so the real client code can be run against
 * positions a test chooses. StartAsync connects and claims the service name; a client then calls
 * GetClient, sets properties on the path it gets, calls Start and reads Location, Latitude and
 * Longitude. MoveTo changes the position from the test's side while HandleMethodAsync answers the
 * bus, so both take the same lock for it. No change signal is sent: a client sees a move only by
 * reading Location again.
 */
using Tmds.DBus.Protocol;

namespace Qmx.Shell.Tests.Services.Location;

/// <summary>
/// A stand-in for the desktop's location service on a private bus: the manager hands out one
/// client, which records what it is told and, once started, shows the position the test sets.
/// </summary>
public sealed class StandInGeoClue : IPathMethodHandler, IDisposable
{
    private const string ClientPath = "/org/freedesktop/GeoClue2/Client/1";
    private readonly DBusConnection _connection;
    private readonly object _gate = new();
    private (double Lat, double Lng)? _position;
    /// <summary>
    /// Goes into the location's object path, so each move gives a new path and a client comparing
    /// paths can tell that the position changed.
    /// </summary>
    private int _locationNumber;

    private StandInGeoClue(DBusConnection connection) => _connection = connection;

    public static async Task<StandInGeoClue> StartAsync(string busAddress)
    {
        var connection = new DBusConnection(busAddress);
        await connection.ConnectAsync();
        var service = new StandInGeoClue(connection);
        // The handler is added before the name is requested, so whoever finds the name on the bus
        // already gets answers.
        connection.AddMethodHandler(service);
        await connection.RequestNameAsync("org.freedesktop.GeoClue2");
        return service;
    }

    /// <summary>Refuse every client, as a desktop that does not allow this program does.</summary>
    public bool Refuse { get; set; }

    /// <summary>
    /// Filled by the client's Set calls, under the lock, with the last value for each name; values
    /// are boxed strings or uints, which matters when a test compares them.
    /// </summary>
    public Dictionary<string, object> ClientProperties { get; } = new(StringComparer.Ordinal);
    public bool Started { get; private set; }

    public void MoveTo(double latitude, double longitude)
    {
        lock (_gate)
        {
            _position = (latitude, longitude);
            _locationNumber++;
        }
    }

    public string Path => "/org/freedesktop/GeoClue2";

    /// <summary>
    /// Needed because the client and location objects lie below Path; without it, calls to them
    /// would not reach this handler.
    /// </summary>
    public bool HandlesChildPaths => true;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        string member = request.MemberAsString ?? "";
        string @interface = request.InterfaceAsString ?? "";
        string path = request.PathAsString ?? "";
        // Checked before the call is looked at, so a refusing service denies Start and property
        // reads as well as GetClient.
        if (Refuse)
        {
            context.ReplyError("org.freedesktop.DBus.Error.AccessDenied", "not allowed here");
            return default;
        }
        switch (@interface, member)
        {
            case ("org.freedesktop.GeoClue2.Manager", "GetClient"):
                {
                    using var writer = context.CreateReplyWriter("o");
                    writer.WriteObjectPath(ClientPath);
                    context.Reply(writer.CreateMessage());
                    break;
                }
            case ("org.freedesktop.GeoClue2.Client", "Start"):
                Started = true;
                ReplyEmpty(context);
                break;
            case ("org.freedesktop.GeoClue2.Client", "Stop"):
                Started = false;
                ReplyEmpty(context);
                break;
            case ("org.freedesktop.DBus.Properties", "Set"):
                {
                    var reader = request.GetBodyReader();
                    // The body holds interface name, property name and value, in that order. The
                    // interface name is read only to move past it.
                    reader.ReadString();
                    string name = reader.ReadString();
                    var value = reader.ReadVariantValue();
                    lock (_gate)
                        ClientProperties[name] = value.Type == VariantValueType.String ? value.GetString() : value.GetUInt32();
                    ReplyEmpty(context);
                    break;
                }
            case ("org.freedesktop.DBus.Properties", "Get"):
                {
                    var reader = request.GetBodyReader();
                    reader.ReadString();
                    string name = reader.ReadString();
                    using var writer = context.CreateReplyWriter("v");
                    lock (_gate)
                    {
                        // "/" stands for no location yet, until the client has started and a
                        // position is set. After Start and two moves the answer ends in
                        // Location/2. Coordinates are answered whatever the path, always from the
                        // newest position, and other names get 15.
                        if (path == ClientPath && name == "Location")
                            writer.WriteVariantObjectPath(Started && _position is not null ? $"/org/freedesktop/GeoClue2/Location/{_locationNumber}" : "/");
                        else if (name == "Latitude")
                            writer.WriteVariantDouble(_position?.Lat ?? 0);
                        else if (name == "Longitude")
                            writer.WriteVariantDouble(_position?.Lng ?? 0);
                        else
                            writer.WriteVariantDouble(15);
                    }
                    context.Reply(writer.CreateMessage());
                    break;
                }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return default;
    }

    private static void ReplyEmpty(MethodContext context)
    {
        // A null signature makes a reply without a body; it must still be sent, since the caller
        // waits for it.
        using var writer = context.CreateReplyWriter(null);
        context.Reply(writer.CreateMessage());
    }

    /// <summary>
    /// Closing the connection also gives up the service name on the bus.
    /// </summary>
    public void Dispose() => _connection.Dispose();
}
