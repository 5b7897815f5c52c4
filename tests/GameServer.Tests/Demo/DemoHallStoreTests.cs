/*
 * Starts a demo hall on a data file, stops it and starts another on the same file, to check what
 * is remembered about each device. StartHall builds the server and hall together, and the end of
 * each await using block acts as the shutdown. Clients log in and spin the prize wheel through
 * LoginAsync and AskAsync, and the replies from before and after the restart are compared. Other
 * tests cover a damaged file, a path that cannot be opened, a hostile-looking device name and no
 * file at all. Warnings from every hall of a test collect in one list.
 */
using System.Net;
using System.Text.Json.Nodes;
using Qmx.GameServer.Demo;
using Qmx.GameServer.Protocol;

namespace Qmx.GameServer.Tests.Demo;

/// <summary>The demo hall's memory of its guests across restarts, in a real SQLite file, spoken to over loopback.</summary>
public sealed class DemoHallStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own folder and
    /// warning list.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("qmx-demo-store-").FullName;
    private readonly List<string> _warnings = [];

    private string DataFile => Path.Combine(_folder, DemoStore.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A hall on its own loopback server; disposing it stops both, as a restart does.</summary>
    private sealed class RunningHall(GameServerHost host, DemoHall hall) : IAsyncDisposable
    {
        public IPEndPoint EndPoint => host.EndPoint;

        /// <summary>
        /// Clients are declared inside the hall's block, so they are disposed before this runs.
        /// Once it has finished, the next hall can be started on the same file.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            await host.StopAsync();
            await hall.DisposeAsync();
        }
    }

    /// <summary>
    /// Port 0 lets the system choose a free port, so clients must take the address from EndPoint
    /// after Start. A null dataFile gives a hall that keeps its guests in memory only. The log
    /// callback takes a lock because the hall may call it from another thread than the test's.
    /// </summary>
    private RunningHall StartHall(string? dataFile)
    {
        var host = new GameServerHost(new GameServerOptions { Port = 0, HeartbeatCommand = DemoCommands.Heartbeat });
        var hall = new DemoHall(host, TimeSpan.FromHours(1), new DemoHallOptions
        {
            Seed = 11,
            DataFile = dataFile,
            Log = line => { lock (_warnings) _warnings.Add(line); },
        });
        host.Start();
        return new RunningHall(host, hall);
    }

    [Fact]
    public async Task Gold_name_and_the_days_spin_survive_a_restart_of_client_and_server()
    {
        // Declared outside the block because these replies must outlive the first hall.
        JsonNode first, spin;
        await using (var hall = StartHall(DataFile))
        {
            using var client = await WireClient.ConnectAsync(hall.EndPoint);
            first = await LoginAsync(client, "phone-a");
            Assert.True(first["wheel"]!.GetValue<bool>());
            spin = await AskAsync(client, DemoCommands.PrizeWheel, DemoCommands.PrizeWheel);
            Assert.Equal(0, spin["code"]!.GetValue<int>());
        }

        await using (var hall = StartHall(DataFile))
        {
            using var client = await WireClient.ConnectAsync(hall.EndPoint);
            var again = await LoginAsync(client, "phone-a");
            Assert.Equal(first["name"]!.GetValue<string>(), again["name"]!.GetValue<string>());
            Assert.Equal(first["uid"]!.GetValue<int>(), again["uid"]!.GetValue<int>());
            // The gold must be the balance after the spin. The next check rules out a return to
            // the first login's balance, which would mean that the guest was stored but the prize
            // was not.
            Assert.Equal(spin["gold"]!.GetValue<long>(), again["gold"]!.GetValue<long>());
            Assert.NotEqual(first["gold"]!.GetValue<long>(), again["gold"]!.GetValue<long>());
            Assert.False(again["wheel"]!.GetValue<bool>());
            // The day's spin was used before the restart, so asking again gives code 1, where the
            // first spin gave 0.
            var refused = await AskAsync(client, DemoCommands.PrizeWheel, DemoCommands.PrizeWheel);
            Assert.Equal(1, refused["code"]!.GetValue<int>());
        }
        Assert.Empty(_warnings);
    }

    [Fact]
    public async Task Two_devices_keep_their_own_rows_across_a_restart()
    {
        JsonNode a, b, spinA;
        await using (var hall = StartHall(DataFile))
        {
            using var phoneA = await WireClient.ConnectAsync(hall.EndPoint);
            using var phoneB = await WireClient.ConnectAsync(hall.EndPoint);
            a = await LoginAsync(phoneA, "phone-a");
            b = await LoginAsync(phoneB, "phone-b");
            spinA = await AskAsync(phoneA, DemoCommands.PrizeWheel, DemoCommands.PrizeWheel);
        }
        Assert.NotEqual(a["name"]!.GetValue<string>(), b["name"]!.GetValue<string>());

        await using (var hall = StartHall(DataFile))
        {
            // The phones log in here in the opposite order to the first time, so a row handed out
            // by order of arrival instead of by device would fail the checks below.
            using var phoneB = await WireClient.ConnectAsync(hall.EndPoint);
            using var phoneA = await WireClient.ConnectAsync(hall.EndPoint);
            var b2 = await LoginAsync(phoneB, "phone-b");
            var a2 = await LoginAsync(phoneA, "phone-a");
            // Phone B never spun, so its gold is unchanged and its wheel is still open. Phone A
            // must show the gold from its spin and a closed wheel.
            Assert.Equal((b["name"]!.GetValue<string>(), b["gold"]!.GetValue<long>(), true),
                (b2["name"]!.GetValue<string>(), b2["gold"]!.GetValue<long>(), b2["wheel"]!.GetValue<bool>()));
            Assert.Equal((a["name"]!.GetValue<string>(), spinA["gold"]!.GetValue<long>(), false),
                (a2["name"]!.GetValue<string>(), a2["gold"]!.GetValue<long>(), a2["wheel"]!.GetValue<bool>()));
            // A new device after the restart gets a number of its own, not one already given.
            using var phoneC = await WireClient.ConnectAsync(hall.EndPoint);
            var c = await LoginAsync(phoneC, "phone-c");
            Assert.DoesNotContain(c["name"]!.GetValue<string>(), new[] { a["name"]!.GetValue<string>(), b["name"]!.GetValue<string>() });
        }
    }

    [Fact]
    public async Task A_damaged_file_is_moved_aside_with_a_warning_and_a_new_one_kept()
    {
        // A fixed pattern (0, 31, 62 and so on, modulo 251) gives the same bytes on each run, so
        // the file moved aside can be compared byte for byte.
        byte[] garbage = Enumerable.Range(0, 4096).Select(i => (byte)(i * 31 % 251)).ToArray();
        await File.WriteAllBytesAsync(DataFile, garbage);

        JsonNode spin;
        await using (var hall = StartHall(DataFile))
        {
            using var client = await WireClient.ConnectAsync(hall.EndPoint);
            await LoginAsync(client, "phone-a");
            spin = await AskAsync(client, DemoCommands.PrizeWheel, DemoCommands.PrizeWheel);
        }

        // The list is read after the hall is disposed, so a warning logged during shutdown would
        // be counted too.
        string warning = Assert.Single(_warnings);
        Assert.Contains("damaged", warning);
        // The damaged file must be renamed with its bytes untouched, not deleted or overwritten,
        // so its contents can still be examined.
        string aside = Assert.Single(Directory.GetFiles(_folder, DemoStore.FileName + ".damaged-*"));
        Assert.Equal(garbage, await File.ReadAllBytesAsync(aside));
        // The replacement file must be a working store: the gold survives one more restart, and
        // the warning count stays at one because this start finds nothing wrong.
        await using (var hall = StartHall(DataFile))
        {
            using var client = await WireClient.ConnectAsync(hall.EndPoint);
            Assert.Equal(spin["gold"]!.GetValue<long>(), (await LoginAsync(client, "phone-a"))["gold"]!.GetValue<long>());
        }
        Assert.Single(_warnings);
    }

    [Fact]
    public async Task A_file_that_cannot_be_opened_gives_a_warning_and_a_hall_that_keeps_its_guests_in_memory()
    {
        Directory.CreateDirectory(DataFile); // a folder where the file should be: nothing SQLite can open
        await using (var hall = StartHall(DataFile))
        {
            using var client = await WireClient.ConnectAsync(hall.EndPoint);
            await LoginAsync(client, "phone-a");
            Assert.Equal(0, (await AskAsync(client, DemoCommands.PrizeWheel, DemoCommands.PrizeWheel))["code"]!.GetValue<int>());
        }
        Assert.Contains("in memory", Assert.Single(_warnings));
        // The folder in the file's place must stay empty, and nothing may appear beside it: an
        // unopenable path is left alone, not moved aside like a damaged file.
        Assert.Empty(Directory.GetFileSystemEntries(DataFile));
        Assert.Single(Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public async Task A_device_name_that_looks_like_sql_is_only_a_name()
    {
        // Pasted into SQL text, the quote and bracket would end the value and the rest would run
        // as a statement that drops a table. Passed as a value, it is an ordinary key that finds
        // the same guest after the restart.
        const string device = "x'); DROP TABLE guests; --";
        JsonNode first;
        await using (var hall = StartHall(DataFile))
        {
            using var client = await WireClient.ConnectAsync(hall.EndPoint);
            first = await LoginAsync(client, device);
        }
        await using (var hall = StartHall(DataFile))
        {
            using var client = await WireClient.ConnectAsync(hall.EndPoint);
            Assert.Equal(first["name"]!.GetValue<string>(), (await LoginAsync(client, device))["name"]!.GetValue<string>());
        }
    }

    [Fact]
    public async Task Without_a_file_the_hall_remembers_nothing_past_its_life_and_writes_nothing()
    {
        JsonNode spin;
        await using (var hall = StartHall(null))
        {
            using var client = await WireClient.ConnectAsync(hall.EndPoint);
            await LoginAsync(client, "phone-a");
            spin = await AskAsync(client, DemoCommands.PrizeWheel, DemoCommands.PrizeWheel);
            Assert.Equal(0, spin["code"]!.GetValue<int>());
        }
        await using (var hall = StartHall(null))
        {
            using var client = await WireClient.ConnectAsync(hall.EndPoint);
            // The spin was accepted in the first hall, so an open wheel here shows that its use
            // was forgotten with that hall.
            Assert.True((await LoginAsync(client, "phone-a"))["wheel"]!.GetValue<bool>());
        }
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
    }

    internal static async Task<JsonNode> LoginAsync(WireClient client, string device)
    {
        // JsonObject escapes the device name, so names with quotes or brackets arrive intact. The
        // announcement that follows a login is read here as well, which leaves the connection at
        // the next reply.
        var login = await AskAsync(client, DemoCommands.GuestLogin, DemoCommands.GuestLogin, new JsonObject { ["device"] = device }.ToJsonString());
        await ReadAsync(client, DemoCommands.Announcement);
        return login;
    }

    /// <summary>
    /// The command sent and the command awaited are separate arguments, because some requests are
    /// answered under another command.
    /// </summary>
    internal static async Task<JsonNode> AskAsync(WireClient client, uint command, uint answer, string json = "{}")
    {
        await client.SendAsync(ClientFrameWriter.Json(command, json));
        return await ReadAsync(client, answer);
    }

    /// <summary>
    /// Packets of other commands are dropped, not kept, so a caller must ask for messages in the
    /// order they arrive. The time bound applies to each packet: a silent server ends the test with
    /// a TimeoutException instead of hanging it.
    /// </summary>
    private static async Task<JsonNode> ReadAsync(WireClient client, uint command)
    {
        while (true)
        {
            var packet = await client.ReadPacketAsync().WaitAsync(WireClient.Bound);
            if (packet.Command == command)
                return JsonNode.Parse(packet.Text)!;
        }
    }
}
