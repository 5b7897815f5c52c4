using Qmx.Client.Tests.Support;
using Qmx.GameServer.Demo;
using Qmx.Scripting;

namespace Qmx.Client.Tests;

/// <summary>
/// The table's texts (its hint and the reveal clock) and the card screen's, for a squeeze and for a
/// peel, in a region of their own: at every window shape and in both languages no hint's box meets
/// a seat plate, a hand or the card, and every hint is drawn whole.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BullFightTextRegionWindowTests
{
    private static readonly (int Width, int Height)[] Sizes = [(800, 600), (1024, 768), (1280, 720), (1920, 1080), (2560, 1080)];

    private static readonly string[] Seats =
    [
        "table/Seat0/Info", "table/Seat1/Info", "table/Seat2/Info", "table/Seat3/Info",
        "table/Seat0/Hand", "table/Seat1/Hand", "table/Seat2/Hand", "table/Seat3/Hand",
    ];

    [Fact]
    public void No_hint_meets_a_seat_plate_or_a_card_at_any_size_in_either_language_for_squeeze_and_peel()
    {
        using var hall = new WindowedHall("Qmx table texts", 1280, 720,
            server: () => DemoServer.Start(new DemoHallOptions { Seed = 21, RevealLimit = TimeSpan.FromMinutes(10) }));
        hall.StepUntil(() => hall.Find("lobby/Rooms/Viewport/Content/Scroll03") is not null
                             && hall.Text("lobby/Top/Name").StartsWith("Guest ", StringComparison.Ordinal), "the lobby filled");
        ScriptCallbacks.Call("OnClickRoom", "Scroll03");
        hall.StepUntil(() => hall.Active("table/Reveal") && hall.Active("table/Clock"), "the round was dealt and its clock shown");
        hall.Frames(30);
        EverySize(hall, "table", ["table/Texts", "table/Hint", "table/Clock"], []);

        foreach (var how in new[] { "Squeeze", "Peel" })
        {
            hall.StepUntil(() => hall.Active("table/Reveal"), "a round was dealt");
            ScriptCallbacks.Call("OnTable" + how);
            string card = how == "Peel" ? "reveal/PeelCard" : "reveal/SqueezeCard";
            hall.StepUntil(() => hall.Active(card) && hall.Active("reveal/Clock"), $"the card to {how} came up");
            hall.Frames(5);
            EverySize(hall, "reveal", ["reveal/Hint", "reveal/Clock"], [card, "reveal/Open"]);
            ScriptCallbacks.Call("OnTableOpenCard");
            hall.StepUntil(() => !hall.Active("reveal"), "the card was turned");
        }
        hall.AssertNoErrors();
    }

    private static void EverySize(WindowedHall hall, string screen, string[] texts, string[] cards)
    {
        foreach (var language in new[] { "en", "zh" })
        {
            ScriptCallbacks.Call(language == "zh" ? "OnClickLanguageZh" : "OnClickLanguageEn");
            hall.Frames(3);
            foreach (var (width, height) in Sizes)
            {
                string size = $"{screen} {language} {width}x{height}";
                hall.Resize(width, height);
                foreach (var text in texts)
                    foreach (var other in Seats.Concat(cards))
                        LayoutAssert.Disjoint(hall, size, text, other);
                LayoutAssert.Inside(hall, size, texts);
                LayoutAssert.TextsWhole(hall, size, screen, fewest: 3); // the card screen: its hint, the seconds and "Open"
                hall.AssertNoErrors();
            }
        }
        ScriptCallbacks.Call("OnClickLanguageEn");
        hall.Frames(3);
    }
}
