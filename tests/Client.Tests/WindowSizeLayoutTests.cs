using Qmx.Client.Tests.Support;
using Qmx.GameServer.Demo;
using Qmx.Scripting;

namespace Qmx.Client.Tests;

/// <summary>
/// The lobby and the Bull Fight table in one real window resized through the sizes players use,
/// from 800 pixels wide to 2560 and from 4:3 to 21:9: nothing is cut by the window's edge, no text
/// loses letters in either language, and the title, the player, the seat plates and the buttons keep apart.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSizeLayoutTests
{
    // Width, height, and whether a reference picture is kept for a look at that size.
    private static readonly (int Width, int Height, bool Picture)[] Sizes =
    [
        (800, 600, true), (1024, 768, false), (1280, 720, true), (1920, 1080, true), (2560, 1080, false), (1680, 1050, false),
    ];

    // Every size in English (with its picture), then every size again in Chinese, whose texts differ in length.
    private static IEnumerable<(string Language, int Width, int Height, bool Picture)> InBothLanguages() =>
        Sizes.Select(s => ("en", s.Width, s.Height, s.Picture)).Concat(Sizes.Select(s => ("zh", s.Width, s.Height, false)));

    private static void SwitchToChinese(WindowedHall hall)
    {
        ScriptCallbacks.Call("OnClickLanguageZh");
        hall.Frames(5);
        Assert.Equal("房间列表", hall.Text("lobby/RoomsTitle"));
    }

    [Fact]
    public void The_lobby_keeps_its_title_player_and_buttons_apart_and_whole_at_every_size()
    {
        using var hall = new WindowedHall("Qmx lobby sizes", 1280, 720, server: DemoServer.Start);
        hall.StepUntil(() => hall.Find("lobby/Rooms/Viewport/Content/Scroll03") is not null
                             && hall.Text("lobby/Top/Name").StartsWith("Guest ", StringComparison.Ordinal), "the lobby filled");
        foreach (var (language, width, height, picture) in InBothLanguages())
        {
            if (language == "zh" && width == Sizes[0].Width && height == Sizes[0].Height)
                SwitchToChinese(hall);
            string size = $"{language} {width}x{height}";
            hall.Resize(width, height);
            LayoutAssert.Inside(hall, size, "lobby/Top", "lobby/Top/Title", "lobby/Top/Name", "lobby/Top/Gold", "lobby/Top/Settings",
                "lobby/Notice", "lobby/RoomsTitle", "lobby/Join", "lobby/CardTable", "lobby/Wheel", "lobby/Rooms", "lobby/Status");
            LayoutAssert.Disjoint(hall, size, "lobby/Top/Title", "lobby/Top/Name", "lobby/Top/Gold", "lobby/Top/Frame", "lobby/Top/Settings");
            LayoutAssert.Disjoint(hall, size, "lobby/RoomsTitle", "lobby/CardTable", "lobby/Wheel", "lobby/Join");
            LayoutAssert.Disjoint(hall, size, "lobby/Top", "lobby/Notice", "lobby/Join", "lobby/Rooms", "lobby/Status");
            LayoutAssert.TextsWhole(hall, size, "lobby");
            var shot = hall.Capture();
            hall.AssertNoErrors();
            if (picture)
                PictureAssert.MatchesReference(shot, $"lobby-{width}x{height}");
        }
    }

    [Fact]
    public void The_table_shows_every_seat_plate_and_button_whole_and_apart_at_every_size()
    {
        using var hall = new WindowedHall("Qmx table sizes", 1280, 720,
            server: () => DemoServer.Start(new DemoHallOptions { Seed = 21, RevealLimit = TimeSpan.FromMinutes(10) }));
        hall.StepUntil(() => hall.Find("lobby/Rooms/Viewport/Content/Scroll03") is not null
                             && hall.Text("lobby/Top/Name").StartsWith("Guest ", StringComparison.Ordinal), "the lobby filled");
        ScriptCallbacks.Call("OnClickRoom", "Scroll03");
        hall.StepUntil(() => hall.Active("table/Reveal"), "the round was dealt");
        hall.Frames(30); // the four own cards finish turning
        string[] plates = ["table/Seat0/Info", "table/Seat1/Info", "table/Seat2/Info", "table/Seat3/Info"];
        string[] hands = ["table/Seat0/Hand", "table/Seat1/Hand", "table/Seat2/Hand", "table/Seat3/Hand"];
        string[] controls = ["table/Top/Leave", "table/Top/Info", "table/Top/Share", "table/Top/Voice", "table/Reveal/Squeeze", "table/Reveal/Peel"];
        foreach (var (language, width, height, picture) in InBothLanguages())
        {
            if (language == "zh" && width == Sizes[0].Width && height == Sizes[0].Height)
                SwitchToChinese(hall);
            string size = $"{language} {width}x{height}";
            hall.Resize(width, height);
            LayoutAssert.Inside(hall, size, [.. plates, .. hands, .. controls, "table/Hint"]);
            LayoutAssert.Disjoint(hall, size, [.. plates, .. hands, .. controls]);
            LayoutAssert.TextsWhole(hall, size, "table");
            var shot = hall.Capture();
            hall.AssertNoErrors();
            if (picture)
                PictureAssert.MatchesReference(shot, $"bullfight-table-{width}x{height}");
        }
    }
}
