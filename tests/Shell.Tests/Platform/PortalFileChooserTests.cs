/*
 * Runs PortalFileChooser against a dbus-daemon process started for each test. StartPortal connects
 * a FakePortal to that bus under the portal's service name; the test that leaves it out has a bus
 * without a portal and checks that DesktopFileChooser turns to its other chooser. The fake notes
 * what it was asked and answers with the code and addresses a test has set, so these must be in
 * place before the pick.
 */
using System.Diagnostics;
using Qmx.Shell.Platform;
using Tmds.DBus.Protocol;

namespace Qmx.Shell.Tests.Platform;

/// <summary>
/// The desktop portal's chooser over a real, private D-Bus daemon. The portal service itself does
/// not exist on a test machine, so a small one answers on the bus the way the desktop's does.
/// </summary>
public sealed class PortalFileChooserTests : IAsyncLifetime
{
    private Process? _daemon;
    private string _address = "";
    private DBusConnection? _portalConnection;
    private readonly FakePortal _portal = new();

    public async Task InitializeAsync()
    {
        var start = new ProcessStartInfo("dbus-daemon") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // With --nofork the daemon stays the process started here, so DisposeAsync can kill it;
        // --print-address=1 writes its address to the redirected standard output.
        foreach (var arg in new[] { "--session", "--nofork", "--print-address=1" })
            start.ArgumentList.Add(arg);
        _daemon = Process.Start(start)!;
        // Waits for the daemon to print its address, so no test connects before there is one.
        _address = (await _daemon.StandardOutput.ReadLineAsync())!.Trim();
    }

    public async Task DisposeAsync()
    {
        _portalConnection?.Dispose();
        // The pattern skips a daemon that was never started as well as one that has already ended.
        if (_daemon is { HasExited: false })
        {
            _daemon.Kill();
            await _daemon.WaitForExitAsync();
        }
        _daemon?.Dispose();
    }

    private async Task StartPortal()
    {
        _portalConnection = new DBusConnection(_address);
        await _portalConnection.ConnectAsync();
        _portal.Connection = _portalConnection;
        _portalConnection.AddMethodHandler(_portal);
        // The name is requested last, so whoever finds the service by its name also finds OpenFile
        // being handled.
        await _portalConnection.RequestNameAsync(PortalFileChooser.Service);
    }

    [Fact]
    public async Task The_chosen_files_come_back_as_paths()
    {
        // Escapes must be undone, %20 to a space and %E5%9B%BE to 图, and the https address must be
        // dropped because it names no local file.
        _portal.Uris = ["file:///home/u/Pictures/a%20b.png", "file:///home/u/%E5%9B%BE.jpg", "https://not.a/file"];
        await StartPortal();

        var paths = await new PortalFileChooser(_address).PickAsync(PickKind.Image, multiple: true);

        Assert.Equal(["/home/u/Pictures/a b.png", "/home/u/图.jpg"], paths);
        Assert.Equal("Choose a picture", _portal.Title);
        Assert.True(_portal.Multiple);
        Assert.True(_portal.HadFilters);
    }

    [Theory]
    [InlineData(1u)]
    [InlineData(2u)]
    public async Task A_cancelled_or_failed_request_is_an_empty_answer(uint code)
    {
        _portal.Code = code;
        // A file is sent along with the failing code, so an empty answer shows that the code
        // decides and not the list.
        _portal.Uris = ["file:///home/u/x.png"];
        await StartPortal();
        Assert.Empty(await new PortalFileChooser(_address).PickAsync(PickKind.Video, multiple: false));
        Assert.Equal("Choose a video", _portal.Title);
        Assert.False(_portal.Multiple);
    }

    [Fact]
    public async Task Without_a_portal_on_the_bus_the_chooser_program_is_asked()
    {
        // No portal was started, so nobody on the bus owns the service name and the pick has to
        // come from this program.
        var program = new Answering(["/home/u/from-zenity.png"]);
        var chooser = new DesktopFileChooser(new PortalFileChooser(_address), program);

        var paths = await chooser.PickAsync(PickKind.Image, multiple: false);

        Assert.Equal(["/home/u/from-zenity.png"], paths);
        Assert.Equal(1, program.Asked);
    }

    private sealed class Answering(string[] paths) : IFileChooser
    {
        public int Asked;
        public bool IsAvailable => true;
        public Task<string[]> PickAsync(PickKind kind, bool multiple)
        {
            Asked++;
            return Task.FromResult(paths);
        }
    }

    /// <summary>FileChooser.OpenFile as the desktop portal answers it: the request path, then its Response signal.</summary>
    private sealed class FakePortal : IPathMethodHandler
    {
        /// <summary>
        /// Set by StartPortal before the handler is added; the Response signal is sent through it,
        /// apart from the reply to the call.
        /// </summary>
        public DBusConnection Connection = null!;
        public uint Code;
        public string[] Uris = [];
        public string? Title;
        public bool Multiple;
        public bool HadFilters;

        public string Path => PortalFileChooser.ObjectPath;
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != PortalFileChooser.Interface || request.MemberAsString != "OpenFile")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }
            var reader = request.GetBodyReader();
            // The body is read strictly in order: the parent window, which is not needed here,
            // then the title, then the options.
            reader.ReadString();
            Title = reader.ReadString();
            string token = "";
            var end = reader.ReadDictionaryStart();
            while (reader.HasNext(end))
            {
                string key = reader.ReadString();
                // The value is read before the key is looked at, because the reader only moves
                // forward and an unknown option must be passed over too.
                var value = reader.ReadVariantValue();
                switch (key)
                {
                    case "handle_token": token = value.GetString(); break;
                    case "multiple": Multiple = value.GetBool(); break;
                    // Count is the number of filters in the array, so exactly one is expected.
                    case "filters": HadFilters = value.Count == 1; break;
                }
            }
            // The request path holds the caller's bus name in a form allowed in paths: :1.42
            // becomes 1_42, and with the token t the path ends in /request/1_42/t. The caller can
            // work out the same path and listen there before the answer comes.
            string sender = request.SenderAsString!.TrimStart(':').Replace('.', '_');
            string handle = $"{PortalFileChooser.ObjectPath}/request/{sender}/{token}";
            // The reply carrying the request path goes out before the signal, which is the order
            // the portal's callers expect.
            using (var reply = context.CreateReplyWriter("o"))
            {
                reply.WriteObjectPath(handle);
                context.Reply(reply.CreateMessage());
            }
            using var signal = Connection.GetMessageWriter();
            // Without a destination the signal is broadcast, and listeners match it by its path.
            // The body is the response code followed by a dictionary of results.
            signal.WriteSignalHeader(null, handle, PortalFileChooser.RequestInterface, "Response", "ua{sv}");
            signal.WriteUInt32(Code);
            var results = signal.WriteDictionaryStart();
            signal.WriteDictionaryEntryStart();
            signal.WriteString("uris");
            // A variant states its type ahead of its value; "as" is an array of strings.
            signal.WriteSignature("as");
            signal.WriteArray(Uris);
            signal.WriteDictionaryEnd(results);
            Connection.TrySendMessage(signal.CreateMessage());
            return ValueTask.CompletedTask;
        }
    }
}
