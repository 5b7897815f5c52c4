using System.Globalization;
using System.Text.RegularExpressions;
using Qmx.Client.Tests.Support;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.GameServer.Demo;
using Qmx.GameServer.Demo.BullFight;
using Qmx.Shell.Net;

namespace Qmx.Client.Tests;

/// <summary>
/// The time the server gives for the fifth card, as the player sees it: a clock on the table and on
/// the card's screen, red and pulsing in its last seconds, and a reveal under way when the time runs
/// out finished on screen before the hands are shown. Played through the event system against the
/// demo server.
/// </summary>
public sealed partial class BullFightRevealClockTests : IDisposable
{
    private const string BullFightRow = "lobby/Rooms/Viewport/Content/Scroll03";
    private static readonly Color Red = Color.FromBytes(255, 86, 64, 255);
    private DemoServer? _server;
    private LobbyDriver? _hall;

    private LobbyDriver Sit(TimeSpan revealLimit)
    {
        _server = DemoServer.Start(new DemoHallOptions { Seed = 21, RevealLimit = revealLimit });
        _hall = new LobbyDriver(_server.Port);
        _hall.WaitForRooms();
        _hall.Click(BullFightRow);
        _hall.StepUntil(() => _hall.Active("table/Reveal"), "the round was dealt");
        return _hall;
    }

    public void Dispose()
    {
        _hall?.Dispose();
        _server?.Dispose();
    }

    [Fact]
    public void The_clock_counts_the_servers_seconds_on_the_table_and_the_card_and_warns_in_the_last_five_in_both_languages()
    {
        var hall = Sit(TimeSpan.FromSeconds(9));
        hall.StepUntil(() => hall.Active("table/Clock"), "the clock showed");
        int first = Seconds(hall.Text("table/Clock/Seconds"), "s");
        Assert.InRange(first, 1, 9);
        Assert.NotEqual(Red, hall.Find("table/Clock/Seconds")!.SceneObject.GetComponent<Text>()!.Color);
        float full = hall.Find("table/Clock/Track/Bar")!.LocalScale.X;
        Assert.InRange(full, 0.01f, 1f);

        // The seconds count down, the bar shrinks; the card's own screen shows the same clock.
        hall.Click("table/Reveal/Squeeze");
        hall.StepUntil(() => hall.Active("reveal/SqueezeCard"), "the card came up");
        hall.StepUntil(() => hall.Active("reveal/Clock"), "the card's clock showed");
        hall.StepUntil(() => Seconds(hall.Text("reveal/Clock/Seconds"), "s") <= 5, "the last five seconds");
        Assert.True(hall.Find("reveal/Clock/Track/Bar")!.LocalScale.X < full);
        Assert.Equal(Red, hall.Find("reveal/Clock/Seconds")!.SceneObject.GetComponent<Text>()!.Color);
        Assert.Equal(Red, hall.Find("reveal/Clock/Track/Bar")!.SceneObject.GetComponent<Image>()!.Color);
        // It pulses: the clock grows and shrinks back while it warns.
        var scales = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            scales.Add(hall.Find("reveal/Clock")!.LocalScale.X);
            hall.Step();
        }
        Assert.True(scales.Count > 1, "the warning clock kept still");

        Qmx.Scripting.ScriptCallbacks.Call("OnClickLanguageZh");
        hall.Step(2);
        Assert.InRange(Seconds(hall.Text("reveal/Clock/Seconds"), "秒"), 0, 5);

        // Turned in time: the clock goes away with the card.
        hall.Click("reveal/Open");
        hall.StepUntil(() => !hall.Active("reveal"), "the card was turned");
        Assert.False(hall.Active("table/Clock"));
        hall.AssertNoErrors();
    }

    [Theory]
    [InlineData("squeeze")]
    [InlineData("peel")]
    public void A_reveal_under_way_when_the_time_runs_out_is_finished_on_screen_before_the_hands_show(string how)
    {
        var hall = Sit(TimeSpan.FromSeconds(4));
        var table = Assert.Single(_server!.Hall.Tables.Open).Table;
        var round = table.Current!;
        string fifth = "c" + round.Hands[0]!.Cards[4].Code.ToString(CultureInfo.InvariantCulture);
        string card = how == "peel" ? "reveal/PeelCard" : "reveal/SqueezeCard";
        hall.Click(how == "peel" ? "table/Reveal/Peel" : "table/Reveal/Squeeze");
        hall.StepUntil(() => hall.Active(card), "the card came up");

        // The finger is down and a little way into the gesture when the server's time runs out.
        var (x, y) = hall.Centre(card);
        var input = hall.World.ScriptedInput;
        input.Press(x + 40, y - 100);
        hall.Step();
        input.MoveTo(x + 20, y - 60);
        hall.Step();
        hall.StepAtPaceUntil(() => round.Settled, "the server settled the round at its limit");
        hall.StepUntil(() => hall.Active("reveal/Face"), "the card was shown turned");
        Assert.Equal(fifth, Path.GetFileNameWithoutExtension(hall.Find("reveal/Face")!.SceneObject.GetComponent<Image>()!.Sprite!.Name));
        Assert.Equal("Time is up: the card turns over", hall.Text("reveal/Hint"));
        Assert.False(hall.Active(card));
        input.Release();

        hall.StepUntil(() => !hall.Active("reveal"), "the card screen closed");
        hall.StepUntil(() => hall.Text("table/Hint") == "Next round soon...", "the round was paid");
        Assert.Equal(fifth, Path.GetFileNameWithoutExtension(hall.Find("table/Seat0/Hand/Card4")!.SceneObject.GetComponent<Image>()!.Sprite!.Name));
        Assert.True(hall.Active("table/Seat0/Result"));
        hall.AssertNoErrors();
    }

    private static int Seconds(string text, string unit)
    {
        var match = SecondsPattern().Match(text);
        Assert.True(match.Success && text.EndsWith(unit, StringComparison.Ordinal), $"the clock says \"{text}\"");
        return int.Parse(match.Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"\d+")]
    private static partial Regex SecondsPattern();
}
