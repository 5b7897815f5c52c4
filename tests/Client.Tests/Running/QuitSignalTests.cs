/*
 * Sends a real signal to a connected client process and checks the traces of an orderly quit: exit
 * code 0, a log line naming the signal, a session closed on the server and a saved prefs.json.
 */
using Qmx.Client.Tests.Support;
using Qmx.GameServer;
using Qmx.GameServer.Demo;

namespace Qmx.Client.Tests.Running;

/// <summary>SIGTERM and SIGINT end the client through its normal quit.</summary>
public sealed class QuitSignalTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("qmx-client-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_quit_signal_closes_the_connection_saves_the_preferences_and_exits_cleanly(string signal)
    {
        await using var host = new GameServerHost(new GameServerOptions { Port = 0, HeartbeatCommand = DemoCommands.Heartbeat });
        await using var hall = new DemoHall(host);
        // The handler is attached before the host starts so that no close is missed, and
        // TrySetResult tolerates more than one closed session.
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        host.SessionClosed += _ => closed.TrySetResult();
        host.Start();
        string prefs = Path.Combine(_data, "prefs.json");

        using var client = ClientProcess.Start(_data, "--headless", "--seconds", "300", "--server", $"127.0.0.1:{host.Port}");
        Assert.True(client.WaitForLine("连接成功"), $"no connection:\n{client.Output}");
        // With no file here, the one found after the exit must come from the quit.
        Assert.False(File.Exists(prefs), "nothing saved the preferences before the quit");

        client.Signal(signal);
        // The 30 seconds are far below the client's own limit of 300, so running out of time
        // cannot pass for a reaction to the signal.
        int exit = client.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.True(exit == 0, $"exit code {exit}:\n{client.Output}");
        Assert.Contains(client.Lines, l => l.Contains($"SIG{signal} received, quitting", StringComparison.Ordinal));
        await closed.Task.WaitAsync(ClientProcess.Patience); // the client closed its end before it went
        Assert.True(File.Exists(prefs), $"no last preferences save:\n{client.Output}");
    }
}
