/*
 * Takes the demo server away from a running lobby, by disposing or freezing it, and checks what
 * the player sees until it is back. A test picks its port first with FreePort, because the
 * LobbyDriver keeps the one port while servers come and go behind it. Steps are ordered by waiting
 * on status texts and on the server's session list, where a "guest" item marks a finished login. A
 * second Server starts with a hall of its own, so the player has to log in again before rooms or
 * tables work.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Qmx.Client.Tests.Support;
using Qmx.GameServer;
using Qmx.GameServer.Demo;
using Qmx.Shell.Net;

namespace Qmx.Client.Tests;

/// <summary>
/// The demo server goes away while the lobby is open and comes back on the same port: the status
/// line says what is happening, the lobby's buttons stay safe meanwhile, and after the reconnect the
/// hall logs in again and its buttons reach the server.
/// </summary>
public sealed class LobbyReconnectTests
{
    [Fact]
    public void The_lobby_says_the_server_is_gone_keeps_trying_and_works_again_once_it_is_back()
    {
        int port = FreePort();
        var first = Server.Start(port);
        using var lobby = new LobbyDriver(port);
        lobby.WaitForRooms();
        Assert.Equal("Online", lobby.Text("lobby/Status"));

        // Dispose blocks until the server is down, so the texts awaited next come from a real
        // loss: first the drop itself, then a retry that found nobody listening.
        first.Dispose();
        lobby.StepUntil(() => lobby.Text("lobby/Status") == "Connection lost, reconnecting...", "the lobby saw the server go");
        // Retries while it is away say so too; nothing answers the lobby meanwhile, and nothing breaks.
        lobby.StepUntil(() => lobby.Text("lobby/Status") == "Cannot reach the server, retrying soon...", "a retry failed");
        lobby.Click("lobby/Rooms/Viewport/Content/Scroll03"); // a Bull Fight room
        // Thirty steps give a wrongly opened table time to show up before it is ruled out, and the
        // unchanged status shows that the click left no message of its own.
        lobby.Step(30);
        Assert.False(lobby.Active("table"));
        Assert.Equal("Cannot reach the server, retrying soon...", lobby.Text("lobby/Status"));

        using var second = Server.Start(port);
        lobby.StepUntil(() => lobby.Text("lobby/Status") == "Online", "the lobby reconnected");
        // "Online" may show before the login is finished, so the server's own record is awaited
        // too. The next wait depends on this one: its Single throws while no session carries a
        // guest.
        lobby.StepUntil(() => second.Host.Sessions.Any(s => s.Items.ContainsKey("guest")), "the guest logged in again");
        lobby.StepUntil(() => lobby.Text("lobby/Top/Name") == (string)second.Host.Sessions.Single(s => s.Items.ContainsKey("guest")).Items["name"]!,
            "the lobby showed the player the new server knows");
        Assert.StartsWith("Dou Dizhu", lobby.Text("lobby/Rooms/Viewport/Content/Scroll00/Title"), StringComparison.Ordinal);

        // The keypad reaches the new server: room 12 seats the player at its table.
        lobby.Click("lobby/Join");
        lobby.StepUntil(() => lobby.Active("join"), "the keypad opened");
        // The numbers are key positions, not digits: Key0 types 1, Key1 types 2 and Key10 types 0.
        // The six presses enter 000012, which is room 12, and no confirming press follows the
        // sixth.
        foreach (int key in new[] { 10, 10, 10, 10, 0, 1 }) // 0 0 0 0 1 2
            lobby.Click($"join/Panel/Keys/Key{key}");
        lobby.StepUntil(() => lobby.Text("lobby/Status") == "Joined room 12", "the room was joined");
        lobby.StepUntil(() => lobby.Active("table"), "the table opened");
        // Read from the server's side: exactly one table is open, and it is the room that was
        // typed.
        Assert.Equal(12, Assert.Single(second.Hall.Tables.Open).Table.Room);
        lobby.AssertNoErrors();
    }

    [Fact]
    public void A_player_seated_when_the_server_goes_away_is_back_in_the_lobby_and_sits_down_again_once_it_is_back()
    {
        int port = FreePort();
        var first = Server.Start(port);
        using var lobby = new LobbyDriver(port);
        lobby.WaitForRooms();
        lobby.Click("lobby/Rooms/Viewport/Content/Scroll03"); // room 4, Bull Fight
        // The reveal button marks a dealt round, so the server is lost in the middle of play and
        // not while the table is still opening.
        lobby.StepUntil(() => lobby.Active("table/Reveal"), "the first round was dealt");

        first.Dispose();
        lobby.StepUntil(() => !lobby.Active("table") && lobby.Active("lobby"), "the player was back in the lobby");
        lobby.StepUntil(() => lobby.Text("lobby/Status") == "Cannot reach the server, retrying soon...", "a retry failed");
        // The card panel is separate from the table, so it is checked on its own: left open, it
        // would lie over the lobby.
        Assert.False(lobby.Active("reveal"));

        using var second = Server.Start(port);
        lobby.StepUntil(() => lobby.Text("lobby/Status") == "Online" && second.Host.Sessions.Any(s => s.Items.ContainsKey("guest")), "the guest logged in again");
        // The rows are waited for again because the next click needs one to land on.
        lobby.WaitForRooms();
        lobby.Click("lobby/Rooms/Viewport/Content/Scroll03");
        lobby.StepUntil(() => lobby.Active("table/Reveal"), "a round was dealt at the new server's table");
        Assert.Equal(4, Assert.Single(second.Hall.Tables.Open).Table.Room);
        // Seat 0 is the player's own. Its name must match the one in the top bar after the new
        // login, not one left from the first server's table.
        Assert.Equal(lobby.Text("lobby/Top/Name"), lobby.Text("table/Seat0/Info/Name"));
        lobby.AssertNoErrors();
    }

    [Fact]
    public void A_wheel_spin_asked_while_the_server_is_away_can_be_asked_again_once_it_is_back()
    {
        int port = FreePort();
        var first = Server.Start(port);
        using var lobby = new LobbyDriver(port);
        lobby.WaitForRooms();
        lobby.Click("lobby/Wheel");
        lobby.StepUntil(() => lobby.Active("wheel"), "the wheel opened");

        first.Dispose();
        lobby.StepUntil(() => lobby.Text("lobby/Status") == "Connection lost, reconnecting...", "the lobby saw the server go");
        // Pressed with the wheel already open and the connection gone. The refusal has to appear
        // on the wheel's own result line, where the player is looking.
        lobby.Click("wheel/Panel/Spin");
        lobby.StepUntil(() => lobby.Text("wheel/Panel/Result") == "Connection lost, reconnecting...", "the wheel said the spin went nowhere");

        using var second = Server.Start(port);
        lobby.StepUntil(() => second.Host.Sessions.Any(s => s.Items.ContainsKey("guest")), "the guest logged in again");
        // The result line going back to its invitation is the sign that the wheel is ready. A
        // press before that could be lost, and the wait for "You won" would then run out.
        lobby.StepUntil(() => lobby.Text("wheel/Panel/Result") == "One free spin every day", "the wheel took presses again");
        lobby.Click("wheel/Panel/Spin");
        lobby.StepUntil(() => lobby.Text("wheel/Panel/Result").StartsWith("You won", StringComparison.Ordinal), "the spin was answered");
        lobby.AssertNoErrors();
    }

    [Fact]
    public void Before_the_first_login_the_lobby_shows_no_blank_avatar_and_a_plain_zero_then_the_players_own_once_the_server_is_up()
    {
        int port = FreePort();
        // No server has been started on this port yet, so the lobby is seen with nothing but its
        // own defaults.
        using var lobby = new LobbyDriver(port);
        lobby.StepUntil(() => lobby.Text("lobby/Status") == "Cannot reach the server, retrying soon...", "the first connect failed");
        Assert.Equal("Guest", lobby.Text("lobby/Top/Name"));
        Assert.Equal("0", lobby.DigitsShown("lobby/Top/Gold"));
        // The picture is hidden while its frame stays, so the bar keeps its shape without showing
        // an untextured image.
        Assert.False(lobby.Active("lobby/Top/Avatar"));
        Assert.True(lobby.Active("lobby/Top/Frame"));

        using var server = Server.Start(port);
        lobby.WaitForRooms();
        var guest = server.Host.Sessions.Single(s => s.Items.ContainsKey("guest"));
        // The expected gold comes from the session itself, not from a fixed number. It is
        // formatted invariantly so that the machine's culture cannot alter the digits.
        Assert.Equal(((long)guest.Items["gold"]!).ToString(CultureInfo.InvariantCulture), lobby.DigitsShown("lobby/Top/Gold"));
        Assert.True(lobby.Active("lobby/Top/Avatar"));
        Assert.NotNull(lobby.Find("lobby/Top/Avatar")!.GetComponent<Qmx.Engine.UI.RawImage>()!.Texture);
        lobby.AssertNoErrors();
    }

    [Fact]
    public void A_server_that_freezes_is_dropped_after_the_idle_time_and_the_lobby_reconnects_within_one_retry()
    {
        int port = FreePort();
        using var server = Server.Start(port);
        using var lobby = new LobbyDriver(port);
        lobby.WaitForRooms();
        // Kept so that the later checks can tell the new connection from this one, which may still
        // be listed with its guest item after the client has given it up.
        var frozen = server.Host.Sessions.Single(s => s.Items.ContainsKey("guest"));

        // The session stops answering and reading, as a stopped process or a half-open link does:
        // the client's socket stays open and only the silence tells.
        frozen.Behaviour = SessionBehaviour.Mute | SessionBehaviour.Deaf;
        // Taken right after the freeze, in the game's own time, so a slow machine does not stretch
        // the measured span.
        double frozenAt = lobby.World.Time.GameTime;
        lobby.StepUntil(() => lobby.Text("lobby/Status") != "Online", "the lobby noticed the silence");
        Assert.Contains(lobby.Logged, line => line.Contains("no answer from the server for 15 s, reconnecting", StringComparison.Ordinal));

        lobby.StepUntil(() => lobby.Text("lobby/Status") == "Online"
            && server.Host.Sessions.Any(s => s != frozen && s.Items.ContainsKey("guest")), "the lobby logged in on a new connection");
        // Game time, stepped by hand: the idle time-out (15 s), the retry's pause (2 s), and room for the connect.
        Assert.InRange(lobby.World.Time.GameTime - frozenAt, 15, 15 + 2 + 5);
        lobby.StepUntil(() => lobby.Text("lobby/Top/Name") == (string)server.Host.Sessions.Single(s => s != frozen && s.Items.ContainsKey("guest")).Items["name"]!,
            "the lobby showed the player again");
        Assert.True(lobby.Active("lobby"));
        lobby.AssertNoErrors();
    }

    /// <summary>A demo hall on a given port, stopped for good when disposed.</summary>
    private sealed class Server : IDisposable
    {
        public GameServerHost Host { get; }
        public DemoHall Hall { get; }

        private Server(GameServerHost host, DemoHall hall)
        {
            Host = host;
            Hall = hall;
        }

        /// <summary>
        /// The hall is attached before the host starts, so a client that connects at once finds its
        /// commands in place. The private constructor leaves this as the way in, so a Server in a
        /// test's hands is already listening.
        /// </summary>
        public static Server Start(int port)
        {
            var host = new GameServerHost(new GameServerOptions { Port = port, HeartbeatCommand = DemoCommands.Heartbeat });
            var hall = new DemoHall(host);
            host.Start();
            return new Server(host, hall);
        }

        /// <summary>
        /// Hall first, then host, and the caller is held until both have finished. The tests rely
        /// on that to start another server on the same port straight away.
        /// </summary>
        public void Dispose()
        {
            Task.Run(async () =>
            {
                await Hall.DisposeAsync();
                await Host.DisposeAsync();
            }).GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port. The number has to be read while the
    /// listener is running, and the listener is then stopped so that a server can take the port, or
    /// so that connects to it fail until one does.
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
