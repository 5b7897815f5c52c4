/*
 * Starts the client against a port where nothing listens yet and brings servers up and down on it,
 * to see that the client keeps connecting by itself. FreePort picks the number first, because the
 * client needs the address before there is a server. Progress is read from the client's output,
 * and for the login also from the server's sessions.
 */
using System.Net;
using System.Net.Sockets;
using Qmx.Client.Tests.Support;
using Qmx.GameServer;
using Qmx.GameServer.Demo;

namespace Qmx.Client.Tests.Running;

/// <summary>The hall keeps trying a server that is not there yet, and gets in once it comes up.</summary>
public sealed class ReconnectTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("qmx-client-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public async Task A_server_that_comes_up_after_a_refused_connect_is_reached_and_logged_in_to()
    {
        int port = FreePort();
        using var client = ClientProcess.Start(_data, "--headless", "--seconds", "120", "--server", $"127.0.0.1:{port}");
        // Waiting for this line makes sure the client has tried the port before any server exists.
        Assert.True(client.WaitForLine("Socket:ConnectCallBack"), $"no connect attempt:\n{client.Output}");

        // Some failed attempts later the server comes up on that port.
        Thread.Sleep(TimeSpan.FromSeconds(5));
        await using var host = new GameServerHost(new GameServerOptions { Port = port, HeartbeatCommand = DemoCommands.Heartbeat });
        await using var hall = new DemoHall(host);
        host.Start();

        Assert.True(client.WaitForLine("连接成功"), $"the client never connected:\n{client.Output}");
        var deadline = DateTime.UtcNow + ClientProcess.Patience;
        // A connection alone is not enough: a session must carry the "guest" item. The sessions
        // are polled every 50 ms until the client's usual patience runs out.
        while (!host.Sessions.Any(s => s.Items.ContainsKey("guest")))
        {
            Assert.True(DateTime.UtcNow < deadline, $"no guest login:\n{client.Output}");
            await Task.Delay(50);
        }
    }

    [Fact]
    public async Task A_dropped_connection_is_made_again_when_the_server_returns()
    {
        int port = FreePort();
        using var client = ClientProcess.Start(_data, "--headless", "--seconds", "120", "--server", $"127.0.0.1:{port}");
        // The block disposes the hall and the first host at its end, so the second host can bind
        // the same port.
        await using (var first = new GameServerHost(new GameServerOptions { Port = port, HeartbeatCommand = DemoCommands.Heartbeat }))
        {
            await using var hall = new DemoHall(first);
            first.Start();
            Assert.True(client.WaitForLine("连接成功"), $"the client never connected:\n{client.Output}");
            await first.StopAsync();
        }
        // Taken once the first server is gone, as the baseline for the reconnect.
        int connects = client.Lines.Count(l => l.Contains("连接成功", StringComparison.Ordinal));

        Thread.Sleep(TimeSpan.FromSeconds(3));
        await using var second = new GameServerHost(new GameServerOptions { Port = port, HeartbeatCommand = DemoCommands.Heartbeat });
        await using var again = new DemoHall(second);
        second.Start();
        // The line of the first connection is still in the output, so a plain search would succeed
        // at once. The predicate ignores the line it is given and recounts them all: with a
        // baseline of 1 it needs 2.
        Assert.True(client.WaitForLine(_ => client.Lines.Count(l => l.Contains("连接成功", StringComparison.Ordinal)) > connects),
            $"the client did not connect again:\n{client.Output}");
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free port. After Stop nothing listens there,
    /// which is why the client's first attempts are refused.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
