using Qmx.Client.Tests.Support;
using Qmx.GameServer.Demo;

namespace Qmx.Client.Tests;

/// <summary>
/// A Bull Fight round in a real window, played with the X server's own mouse (xdotool) as a player
/// plays it: the lobby's row, the table's Squeeze button, a drag up the fifth card, the payout and
/// the way back to the lobby.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BullFightMouseWindowTests
{
    private const string Title = "Qmx Bull Fight by mouse";
    private const int Width = 1280;
    private const int Height = 720;

    [Fact]
    public void A_round_is_played_with_the_mouse_from_the_lobby_row_to_the_payout_and_back()
    {
        using var hall = new WindowedHall(Title, Width, Height,
            server: () => DemoServer.Start(new DemoHallOptions { Seed = 21, RevealLimit = TimeSpan.FromMinutes(10) }));
        const string row = "lobby/Rooms/Viewport/Content/Scroll03"; // room 4, Bull Fight
        hall.StepUntil(() => hall.Find(row) is not null && hall.Text("lobby/Top/Name").StartsWith("Guest ", StringComparison.Ordinal), "the lobby filled");
        var mouse = new XPointer(hall, Title, Height);

        mouse.Click(row);
        hall.StepUntil(() => hall.Active("table/Reveal"), "the table opened and the round was dealt");
        var (_, table) = Assert.Single(hall.Server!.Hall.Tables.Open);
        mouse.Frames(30); // the own four cards turn
        mouse.Click("table/Reveal/Squeeze");
        hall.StepUntil(() => hall.Active("reveal/SqueezeCard"), "the fifth card came up to squeeze");
        mouse.Frames(10);

        // From just inside its lower edge, four fifths of the way up.
        var (left, top, width, height) = mouse.Box("reveal/SqueezeCard");
        int x = left + width / 2, from = top + height - 20;
        mouse.Move(x, from);
        mouse.Down();
        mouse.Move(x, from - height * 4 / 5);
        mouse.Up();
        hall.StepUntil(() => hall.Text("table/Hint") == "Next round soon...", "the round was paid");
        Assert.True(table.Rounds[0].Settled);
        Assert.NotEqual("", hall.Text("table/Seat0/Result/Text"));

        mouse.Click("table/Top/Leave");
        hall.StepUntil(() => !hall.Active("table") && hall.Active("lobby"), "the player was back in the lobby");
        Assert.True(table.Closed);
        hall.AssertNoErrors();
    }
}
