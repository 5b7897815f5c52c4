using Qmx.Engine;
using Tmds.DBus.Protocol;

namespace Qmx.Shell.Platform;

/// <summary>
/// The desktop portal's file chooser over the session bus: FileChooser.OpenFile, then the
/// answer arrives as the Response signal of the request object (0 chosen, 1 cancelled, 2 failed)
/// with the chosen files as file URIs. The portal draws the dialog of the user's own desktop.
/// </summary>
public sealed class PortalFileChooser : IFileChooser
{
    public const string Service = "org.freedesktop.portal.Desktop";
    public const string ObjectPath = "/org/freedesktop/portal/desktop";
    public const string Interface = "org.freedesktop.portal.FileChooser";
    public const string RequestInterface = "org.freedesktop.portal.Request";

    private readonly string? _address;

    /// <param name="address">The bus address; the session bus when null.</param>
    public PortalFileChooser(string? address = null) => _address = address ?? (OperatingSystem.IsLinux() ? DBusAddress.Session : null); // a Linux desktop's portal

    /// <summary>Whether there is a session bus to ask (the portal itself may still be missing).</summary>
    public bool IsAvailable => !string.IsNullOrEmpty(_address);

    public async Task<string[]> PickAsync(PickKind kind, bool multiple)
    {
        using var connection = new DBusConnection(_address!);
        await connection.ConnectAsync().ConfigureAwait(false);

        string token = "qmx" + Guid.NewGuid().ToString("N")[..16];
        string sender = connection.UniqueName!.TrimStart(':').Replace('.', '_');
        string expected = $"{ObjectPath}/request/{sender}/{token}";
        var answer = new TaskCompletionSource<(uint Code, string[] Uris)>(TaskCreationOptions.RunContinuationsAsynchronously);

        // Listen before asking, so a quick answer is not missed.
        using var watch = await Watch(connection, expected, answer).ConfigureAwait(false);
        string handle = await connection.CallMethodAsync(OpenFile(connection, kind, multiple, token),
            static (Message m, object? _) => m.GetBodyReader().ReadObjectPathAsString()).ConfigureAwait(false);
        // Older portals choose the request path themselves.
        using var other = handle != expected ? await Watch(connection, handle, answer).ConfigureAwait(false) : null;

        var (code, uris) = await answer.Task.ConfigureAwait(false);
        if (code != 0)
            return [];
        return uris.Select(ToPath).Where(p => p is not null).Select(p => p!).ToArray();
    }

    /// <summary>A local file path from a file URI; null for anything else.</summary>
    public static string? ToPath(string uri) =>
        Uri.TryCreate(uri, UriKind.Absolute, out var u) && u.IsFile ? u.LocalPath : null;

    private static Task<IDisposable> Watch(DBusConnection connection, string path, TaskCompletionSource<(uint, string[])> answer) =>
        connection.WatchSignalAsync(Service, path, RequestInterface, "Response",
            static (Message m, object? _) => ReadResponse(m),
            (Notification<(uint Code, string[] Uris)> n) =>
            {
                if (n.HasValue)
                    answer.TrySetResult(n.Value);
                else if (n.IsCompletion)
                    answer.TrySetException(n.CompletionReason ?? new InvalidOperationException("the session bus closed before the portal answered"));
            }, ObserverFlags.EmitOnConnectionClosed | ObserverFlags.EmitOnReaderFailed, false, null).AsTask();

    private static (uint Code, string[] Uris) ReadResponse(Message message)
    {
        var reader = message.GetBodyReader();
        uint code = reader.ReadUInt32();
        string[] uris = [];
        var end = reader.ReadDictionaryStart();
        while (reader.HasNext(end))
        {
            string key = reader.ReadString();
            var value = reader.ReadVariantValue();
            if (key == "uris")
                uris = value.GetArray<string>();
        }
        return (code, uris);
    }

    // OpenFile(s parent_window, s title, a{sv} options) with handle_token, multiple, modal and one filter.
    private static MessageBuffer OpenFile(DBusConnection connection, PickKind kind, bool multiple, string token)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Interface, "OpenFile", "ssa{sv}", MessageFlags.None);
        writer.WriteString("");
        writer.WriteString(kind == PickKind.Image ? "Choose a picture" : "Choose a video");
        var options = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("handle_token");
        writer.WriteVariantString(token);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("multiple");
        writer.WriteVariantBool(multiple);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("modal");
        writer.WriteVariantBool(true);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("filters");
        writer.WriteSignature("a(sa(us))");
        var filters = writer.WriteArrayStart(DBusType.Struct);
        writer.WriteStructureStart();
        writer.WriteString(kind == PickKind.Image ? "Pictures" : "Videos");
        var patterns = writer.WriteArrayStart(DBusType.Struct);
        writer.WriteStructureStart();
        writer.WriteUInt32(1); // 1: a MIME type
        writer.WriteString(kind == PickKind.Image ? "image/*" : "video/*");
        writer.WriteArrayEnd(patterns);
        writer.WriteArrayEnd(filters);
        writer.WriteDictionaryEnd(options);
        return writer.CreateMessage();
    }
}
