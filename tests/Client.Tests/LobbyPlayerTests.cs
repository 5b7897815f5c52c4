/*
 * Runs the lobby against an in-process server whose guest login answers with a name and picture
 * chosen by the test. The nested Server builds a DemoHall on a host and maps its own login answer
 * before the host starts. A LobbyDriver then connects to its port and is stepped until the
 * expected text appears, after which the test reads the top bar. The driver is declared after the
 * server, so it is disposed first.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Qmx.Client.Tests.Support;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.GameServer;
using Qmx.GameServer.Demo;
using Qmx.Shell.Net;

namespace Qmx.Client.Tests;

/// <summary>
/// The lobby's top bar with login answers the demo server does not give but another server may:
/// no picture named, a name far too long for the bar.
/// </summary>
public sealed class LobbyPlayerTests
{
    [Fact]
    public void A_login_answer_without_a_picture_shows_the_placeholder_with_one_warning()
    {
        using var server = new Server(name: "Ann", avatar: null);
        using var lobby = new LobbyDriver(server.Port);
        // Waits for the name and the first room row together, so the checks below don't run on a
        // half-filled lobby.
        lobby.StepUntil(() => lobby.Text("lobby/Top/Name") == "Ann" && lobby.Find("lobby/Rooms/Viewport/Content/Scroll00") is not null, "the lobby filled");

        Assert.True(lobby.Active("lobby/Top/Avatar"));
        Assert.NotNull(lobby.Find("lobby/Top/Avatar")!.GetComponent<RawImage>()!.Texture);
        // The wheel's answer shows the player again: still one warning.
        lobby.Click("lobby/Wheel");
        lobby.StepUntil(() => lobby.Active("wheel"), "the wheel opened");
        lobby.Click("wheel/Panel/Spin");
        lobby.StepUntil(() => lobby.Text("wheel/Panel/Result").StartsWith("You won", StringComparison.Ordinal), "the spin was answered");
        // Counted after the wheel's answer has been shown, so a warning repeated on the second
        // showing would fail here.
        Assert.Single(lobby.Logged, l => l.Contains("showing the placeholder", StringComparison.Ordinal));
        lobby.AssertNoErrors();
    }

    [Theory]
    [InlineData('W', 60 * 1024)]
    [InlineData('玩', 8 * 1024)] // the server writes it as \u escapes: six bytes a character
    public void A_name_too_long_for_the_bar_is_cut_with_an_ellipsis_and_the_bar_s_buttons_still_answer(char letter, int length)
    {
        string name = new(letter, length);
        using var server = new Server(name, avatar: "avatar_guest");
        using var lobby = new LobbyDriver(server.Port);
        // The ellipsis is the sign that the login was shown, since the whole name is not expected
        // to appear.
        lobby.StepUntil(() => lobby.Text("lobby/Top/Name").EndsWith('…') && lobby.Find("lobby/Rooms/Viewport/Content/Scroll00") is not null, "the lobby filled");

        var shown = lobby.Find("lobby/Top/Name")!;
        string text = lobby.Text("lobby/Top/Name");
        // Three leading letters rule out a bar reduced to the bare ellipsis.
        Assert.StartsWith(new string(letter, 3), text);
        Assert.True(text.Length < 60, $"{text.Length} characters shown");
        Assert.InRange(shown.GetComponent<Text>()!.PreferredWidth, 1, ((RectTransform)shown).Width);
        // Nothing of the name lies over the buttons beside it.
        lobby.Click("lobby/Wheel");
        lobby.StepUntil(() => lobby.Active("wheel"), "the wheel opened");
        lobby.AssertNoErrors();
    }

    [Fact]
    public void A_name_that_fits_is_shown_whole()
    {
        using var server = new Server("Guest 7 的牌桌", avatar: "avatar_guest");
        using var lobby = new LobbyDriver(server.Port);
        lobby.StepUntil(() => lobby.Text("lobby/Top/Name") == "Guest 7 的牌桌", "the name was shown");
        lobby.AssertNoErrors();
    }

    /// <summary>The demo hall, with a login that answers the given name and picture (none when null).</summary>
    private sealed class Server : IDisposable
    {
        private readonly GameServerHost _host;
        private readonly DemoHall _hall;

        public int Port => _host.Port;

        public Server(string name, string? avatar)
        {
            _host = new GameServerHost(new GameServerOptions { HeartbeatCommand = DemoCommands.Heartbeat });
            _hall = new DemoHall(_host);
            _host.Map(DemoCommands.GuestLogin, async (session, _, cancellation) =>
            {
                var reply = new JsonObject { ["code"] = 0, ["uid"] = 100001, ["name"] = name, ["gold"] = 5000, ["wheel"] = true };
                // Without a picture the member is left out of the answer, not written as null.
                if (avatar is not null)
                    reply["avatar"] = avatar;
                // The session is filled before the reply goes out, so a request sent on receiving
                // it finds the guest known. Gold is boxed as a long, and unboxing it as another
                // number type would throw.
                session.Items["guest"] = 1;
                session.Items["device"] = "lobby-player-test";
                session.Items["name"] = name;
                session.Items["gold"] = 5000L;
                await session.SendJsonAsync(DemoCommands.GuestLogin, reply.ToJsonString(), cancellation);
            });
            _host.Start();
        }

        /// <summary>
        /// The hall goes before the host it was built on. Task.Run keeps the awaits off the
        /// caller's synchronization context, so blocking here cannot deadlock on it.
        /// </summary>
        public void Dispose() => Task.Run(async () =>
        {
            await _hall.DisposeAsync();
            await _host.DisposeAsync();
        }).GetAwaiter().GetResult();
    }
}
