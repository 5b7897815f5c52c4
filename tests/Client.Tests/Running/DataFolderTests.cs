/*
 * Starts client processes on a data folder that is read-only or already held, and checks what they
 * print and what is left on disk. The read-only test waits for the guest login to reach the
 * server, then quits the client and counts its complaints. The shared-folder test depends on its
 * order: the first client connects before the second starts, the second quits before the first,
 * and a third starts once both are gone.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Qmx.Client.Tests.Support;
using Qmx.GameServer;
using Qmx.GameServer.Demo;

namespace Qmx.Client.Tests.Running;

/// <summary>What the client does with a data folder it cannot write to, or that another client holds.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("qmx-client-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public async Task A_read_only_data_folder_gives_one_warning_and_a_session_that_still_logs_in()
    {
        string data = Path.Combine(_root, "data");
        await using var server = StartServer(out var logins);
        using (new ReadOnlyFolder(data))
        {
            using var client = ClientProcess.Start(data, "--headless", "--seconds", "120", "--server", $"127.0.0.1:{server.Port}");
            // The login reaching the server proves that the session works without a writable
            // folder; a client that never logs in ends here with a timeout.
            string device = await logins.Task.WaitAsync(ClientProcess.Patience);
            Assert.Equal(32, device.Length);
            // The client goes through its quit before the lines are counted, so a complaint about
            // a failed save at that point would count as well.
            client.Signal("TERM");
            client.WaitForExit();

            // Errors are counted together with warnings, so one warning plus one error fails the
            // test.
            var warnings = client.Lines.Where(l => l.Contains("[Warning]", StringComparison.Ordinal) || l.Contains("[Error]", StringComparison.Ordinal)).ToArray();
            Assert.True(warnings.Length == 1, $"expected one warning:\n{client.Output}");
            Assert.Contains("cannot be written", warnings[0]);
            Assert.Contains(data, warnings[0]);
        }
        // Checked after the read-only guard is disposed: the session must have left no file or
        // folder behind.
        Assert.Empty(Directory.EnumerateFileSystemEntries(data));
    }

    [Fact]
    public async Task A_second_client_on_the_same_folder_is_told_it_is_in_use_and_saves_nothing_over_the_first()
    {
        string data = Path.Combine(_root, "shared");
        await using var host = new GameServerHost(new GameServerOptions { Port = 0, HeartbeatCommand = DemoCommands.Heartbeat });
        await using var hall = new DemoHall(host);
        host.Start();
        string[] args = ["--headless", "--seconds", "300", "--server", $"127.0.0.1:{host.Port}"];

        // The first client must be connected before the second starts, or it would be open which
        // of them holds the folder.
        using var first = ClientProcess.Start(data, args);
        Assert.True(first.WaitForLine("连接成功"), $"the first client did not connect:\n{first.Output}");
        using var second = ClientProcess.Start(data, args);
        Assert.True(second.WaitForLine("连接成功"), $"the second client did not connect:\n{second.Output}");
        // If the first had already ended, the folder would be free and the missing warning would
        // look like a fault of the second.
        Assert.False(first.HasExited, $"the first client ended before the second one looked at the folder:\n{first.Output}");

        var warning = Assert.Single(second.Lines, l => l.Contains("[Warning]", StringComparison.Ordinal));
        Assert.True(warning.Contains($"the data folder {data} is in use by another client (process {first.Id})", StringComparison.Ordinal), warning);
        Assert.DoesNotContain(first.Lines, l => l.Contains("[Warning]", StringComparison.Ordinal));

        // The second one quits first: it leaves the folder as the first one keeps it.
        second.Signal("TERM");
        Assert.Equal(0, second.WaitForExit());
        // This tells the two apart only while the first client has not saved yet; prefs.json is
        // expected after its own quit below.
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")), "the second client saved preferences into a folder it does not hold");
        first.Signal("TERM");
        Assert.Equal(0, first.WaitForExit());
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));

        // One client's log: the second one never wrote into it.
        string log = File.ReadAllText(Path.Combine(data, LogSinks.LogFileName));
        // Both clients ran their scripts, so a shared log would hold this line twice.
        Assert.Single(log.Split('\n'), l => l.Contains("Client: scripts started", StringComparison.Ordinal));

        // With the first one gone, the folder is free again.
        using var third = ClientProcess.Start(data, args);
        Assert.True(third.WaitForLine("连接成功"), $"the third client did not connect:\n{third.Output}");
        Assert.DoesNotContain(third.Lines, l => l.Contains("[Warning]", StringComparison.Ordinal));
    }

    /// <summary>
    /// The handler is mapped before the host starts, so no login can arrive unheard.
    /// </summary>
    private static GameServerHost StartServer(out TaskCompletionSource<string> logins)
    {
        var host = new GameServerHost(new GameServerOptions { Port = 0, HeartbeatCommand = DemoCommands.Heartbeat });
        var hall = new DemoHall(host);
        // A lambda cannot capture an out parameter, hence the local. Asynchronous continuations
        // keep the waiting test from resuming inside the server's handler.
        var seen = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        logins = seen;
        // The demo hall answers; the test hears the device identifier the client sent first.
        host.Map(DemoCommands.GuestLogin, (session, frame, cancel) =>
        {
            // TrySetResult keeps the first identifier and ignores later logins without throwing. A
            // login without a device gives an empty text, which fails the length check of 32.
            seen.TrySetResult(JsonNode.Parse(frame.AsData().Text())?["device"]?.GetValue<string>() ?? "");
            return ValueTask.CompletedTask;
        });
        host.Start();
        return host;
    }
}
