/*
 * Plays a card table and a prize wheel end to end: a headless client is driven by simulated clicks
 * and drags, and what its screen shows is compared with the records of an in-process server. The
 * constructor connects a booted client to the server's port and waits for the lobby, so a test
 * starts with the rooms on screen. Tests then alternate between an action and StepUntil, which
 * advances the client frame by frame until the screen or the server reaches a state. The helpers
 * at the end read nodes by path and turn sprites back into card names and gold amounts. Tests can
 * read server objects directly because both sides share one process.
 */
using System.Globalization;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.GameServer.Demo;
using Qmx.GameServer.Demo.BullFight;
using Qmx.Scripting;

namespace Qmx.Client.Tests;

/// <summary>
/// The demo hall's Bull Fight table, booted headless from content/ against the embedded demo
/// server with a seeded deck, played through the event system (clicks on the screen's buttons).
/// What the table shows is checked against what the server's table recorded.
/// </summary>
public sealed class BullFightTableTests : IDisposable
{
    private const string BullFightRow = "lobby/Rooms/Viewport/Content/Scroll03"; // room 4, the first Bull Fight room
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no gold, round or used spin
    /// carries over from one test to another. The ten-minute limit is far longer than the 60
    /// seconds StepUntil allows for one wait.
    /// </summary>
    private readonly DemoServer _server = DemoServer.Start(new DemoHallOptions { Seed = 21, RevealLimit = TimeSpan.FromMinutes(10) });
    private readonly BootFixture _hall;

    /// <summary>
    /// Field initialisers run before this body, so the server is already started and its port known
    /// when the client is pointed at it. Waiting for both the guest name and the room row matters
    /// because Click throws if its node does not exist yet.
    /// </summary>
    public BullFightTableTests()
    {
        _hall = BootFixture.DemoHall().PlayingOn(_server.Port);
        _hall.Boot();
        StepUntil(() => Text("lobby/Top/Name").StartsWith("Guest ", StringComparison.Ordinal) && Find(BullFightRow) is not null, "the lobby filled");
    }

    /// <summary>
    /// The client goes first, so it is not left running against a server that has been disposed.
    /// </summary>
    public void Dispose()
    {
        _hall.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void Three_rounds_show_the_servers_cards_values_banker_payouts_and_gold_and_a_bot_leaving_mid_round_ends_its_round_cleanly()
    {
        Click(BullFightRow);
        StepUntil(() => Active("table"), "the table opened");
        // The session is kept along with the table: it names the player's connection when a bot is
        // told to leave, and holds the gold checked at the end.
        var (session, table) = Assert.Single(_server.Hall.Tables.Open);
        Assert.Equal(4, table.Room);

        for (int n = 1; n <= 3; n++)
        {
            // The order of the two conditions matters: CardShown throws when the card's node is
            // missing, and && keeps it from running until the reveal buttons are up. Index 3 is
            // the last of the four cards that turn by themselves.
            StepUntil(() => Active("table/Reveal") && CardShown(0, 3) != "back", $"round {n} was dealt and the player's cards turned");
            var round = table.Rounds[n - 1];
            Assert.Equal($"Room 4 · Base {table.BaseStake} · Round {n}", Text("table/Top/Info"));
            for (int seat = 0; seat < 4; seat++)
                Assert.Equal(seat == round.Banker, Active($"table/Seat{seat}/Info/Banker"));
            // The player's first four cards are face up, the fifth still face down.
            var own = round.Hands[0]!.Cards;
            // Compares in order, so the right cards in the wrong places would fail too.
            Assert.Equal(own.Take(4).Select(Face), Enumerable.Range(0, 4).Select(k => CardShown(0, k)));
            Assert.Equal("back", CardShown(0, 4));
            Assert.All(Enumerable.Range(1, 3), seat => Assert.Equal("back", CardShown(seat, 0)));

            // Stays -1 when nobody leaves, which matches no seat, so the "Left" check below
            // applies in round 2 only.
            int leaving = -1;
            if (n == 2)
            {
                // A bot that is not the banker gets up while the player holds the last card.
                leaving = round.Banker == 1 ? 2 : 1;
                // The task is started but not awaited: the client's frames run on this thread, so
                // blocking here would stop the screen from showing the empty seat. StepUntil keeps
                // the frames going until the task has ended. IsCompleted is also true for a failed
                // task, hence the separate success check.
                var gettingUp = _server.Hall.Tables.BotLeavesAsync(session, leaving).AsTask();
                StepUntil(() => gettingUp.IsCompleted && Active($"table/Seat{leaving}/Info/Away"), "the seat showed its bot gone");
                Assert.True(gettingUp.IsCompletedSuccessfully);
            }

            // The fifth card: squeezed from its bottom edge, peeled from its right edge, or simply turned over.
            var fifth = Face(own[4]);
            if (n == 1)
            {
                Click("table/Reveal/Squeeze");
                StepUntil(() => Active("reveal/SqueezeCard"), "the card to squeeze came up");
                var (x, bottom, _, height) = Box("reveal/SqueezeCard");
                // Starts 20 pixels above the bottom edge so that the press lands on the card, then
                // moves up by 80% of its height. With the bottom at 100 and a height of 500, the
                // finger goes from y 120 to y 520.
                Drag(x, bottom + 20, x, bottom + 20 + height * 0.8f);
                Assert.Equal(fifth, Shown("reveal/SqueezeCard/EndBottom"));
                Assert.True(Active("reveal/SqueezeCard/EndBottom"));
            }
            else if (n == 2)
            {
                Click("table/Reveal/Peel");
                StepUntil(() => Active("reveal/PeelCard"), "the card to peel came up");
                var (x, bottom, width, height) = Box("reveal/PeelCard");
                // Goes right to left at mid-height, from 20 pixels inside the right edge to 10
                // pixels inside the left. For a card 300 wide centred at x 640, that is from 770
                // to 500.
                Drag(x + width / 2 - 20, bottom + height / 2, x - width / 2 + 10, bottom + height / 2);
            }
            else
            {
                Click("table/Reveal/Squeeze");
                StepUntil(() => Active("reveal"), "the card came up");
                Click("reveal/Open");
            }
            StepUntil(() => !Active("reveal") && CardShown(0, 4) == fifth, $"round {n}: the fifth card was turned");
            if (n == 1)
            {
                // The gold flies: a coin under a seat's landing node ends its flight on that seat.
                int to = -1;
                // The fallback is -1 because 0 is a real seat; the default for int would make "no
                // coin yet" look like a coin for seat 0. The lambda stores the seat it found for
                // the lines below.
                StepUntil(() => (to = Enumerable.Range(0, 4).FirstOrDefault(k => Find($"table/Sinks/Sink{k}")!.ChildCount > 0, -1)) >= 0, "a coin took off");
                // The coin is held by reference before the frames run, so its position can be read
                // without looking it up again. The 32 frames are about 0.53 seconds of world time,
                // stepped directly to get an exact count.
                var coin = Find($"table/Sinks/Sink{to}")!.GetChild(0);
                for (int f = 0; f < 32; f++)
                    _hall.World!.Step(1.0 / 60);
                var landed = coin.Position;
                var seat = Find($"table/Seat{to}/Info")!.Position;
                Assert.True(Math.Abs(landed.X - seat.X) < 2 && Math.Abs(landed.Y - seat.Y) < 2, $"the coin landed at {landed}, the seat is at {seat}");
            }
            StepUntil(() => Text("table/Hint") == "Next round soon...", $"round {n} was paid");
            Assert.True(round.Settled);
            // Gold only moves between seats, so what some win the others must have lost.
            Assert.Equal(0, round.Deltas.Sum());

            for (int seat = 0; seat < 4; seat++)
            {
                // BullCards holds positions in the hand, not cards. With positions 0, 2 and 4, the
                // expected order is cards 0, 2, 4, then 1 and 3. When it is empty, the hand stays
                // as dealt.
                var hand = round.Hands[seat]!;
                // The hand as dealt, with the three cards of its bull first.
                var expected = hand.BullCards.Select(i => hand.Cards[i])
                    .Concat(hand.Cards.Where((_, i) => !hand.BullCards.Contains(i))).Select(Face);
                Assert.Equal(expected, Enumerable.Range(0, 5).Select(k => CardShown(seat, k)));
                Assert.Equal(seat == leaving ? "Left" : ValueText(hand), Text($"table/Seat{seat}/Result/Text"));
                long delta = round.Deltas[seat];
                Assert.Equal(delta != 0, Active($"table/Seat{seat}/Delta"));
                // ToString writes a minus sign but no plus, so the plus is added here: 200 is
                // expected as "+200" and -200 as "-200". A zero change has no text to compare, as
                // its node must be hidden.
                if (delta != 0)
                    Assert.Equal((delta > 0 ? "+" : "") + delta.ToString(CultureInfo.InvariantCulture), Text($"table/Seat{seat}/Delta"));
                Assert.Equal(table.Seats[seat].Gold, GoldShown($"table/Seat{seat}/Info/Gold"));
            }
            if (n == 2)
                Assert.Equal(-round.Stake, round.Deltas[leaving]);
        }

        // A new bot took the empty seat for round 4; then the player gets up with their gold.
        StepUntil(() => table.Rounds.Count == 4 && !Active("table/Seat1/Info/Away") && !Active("table/Seat2/Info/Away"), "a new bot sat down");
        // Round 4 is under way: Leave asks first and says the stake is settled all the same.
        Click("table/Top/Leave");
        StepUntil(() => Active("leave"), "Leave asked to confirm");
        Assert.Equal("Leave the table?", Text("leave/Panel/Question"));
        Assert.StartsWith("A round is under way", Text("leave/Panel/Detail"), StringComparison.Ordinal);
        Assert.True(Active("table"));
        Click("leave/Panel/Leave");
        StepUntil(() => !Active("table"), "the player was back in the lobby");
        Assert.True(table.Closed);
        // The player's gold must agree in three places: the server's seat, the lobby's digits and
        // the session. The cast on the next line unboxes, so it throws if the entry is missing or
        // is not a long.
        Assert.Equal(table.Seats[0].Gold, GoldShown("lobby/Top/Gold"));
        Assert.Equal(table.Seats[0].Gold, (long)session.Items["gold"]!);
        var last = table.Rounds[3];
        Assert.True(last.Settled);
        long ownDelta = last.Deltas[0];
        // A loss is worded with a positive number, so -300 reads "you lost 300 gold". The
        // assertion below follows whichever outcome the server recorded, called off or settled.
        string moved = ownDelta > 0 ? $"you won {ownDelta} gold" : ownDelta < 0 ? $"you lost {-ownDelta} gold" : "no gold moved";
        Assert.Equal(last.CalledOff ? "You left the table: round 4 was called off, no gold moved" : $"You left the table: round 4 was settled with your {ValueText(last.Hands[0]!)}, {moved}", Text("lobby/Status"));
        AssertNoErrors();
    }

    [Fact]
    public void A_player_who_loses_the_connection_mid_round_is_back_in_the_lobby_and_the_server_settles_the_round()
    {
        Click(BullFightRow);
        StepUntil(() => Active("table/Reveal"), "the first round was dealt");
        var (session, table) = Assert.Single(_server.Hall.Tables.Open);
        // Taken as a total over the seats, since the round may move gold between them but must not
        // create or destroy it.
        long before = table.Seats.Sum(s => s.Gold);

        // Drops the connection from the server's side, without any action by the player on the
        // screen.
        session.Close();
        StepUntil(() => !Active("table"), "the table closed");
        // StepUntil returns without another frame once its condition holds, so this reads the
        // status as it stood when the table was first seen closed.
        Assert.Equal("Connection lost, reconnecting...", Text("lobby/Status"));
        StepUntil(() => table.Closed, "the server closed the table");
        var round = Assert.Single(table.Rounds);
        Assert.True(round.Settled);
        Assert.Equal(0, round.Deltas.Sum());
        Assert.Equal(before, table.Seats.Sum(s => s.Gold));
        Assert.Equal(table.Seats[0].Gold, (long)session.Items["gold"]!);
        Assert.Empty(_server.Hall.Tables.Open);
        AssertNoErrors();
    }

    [Fact]
    public void A_banker_bot_leaving_mid_round_calls_the_round_off_and_the_next_round_follows()
    {
        Click(BullFightRow);
        StepUntil(() => Active("table"), "the table opened");
        var (session, table) = Assert.Single(_server.Hall.Tables.Open);
        // Play on until a bot holds the bank (the dice decide), then it gets up while the player holds the last card.
        while (true)
        {
            StepUntil(() => Active("table/Reveal"), "a round was dealt");
            // Seat 0 is the player. Breaking out here leaves the round open, with the fifth card
            // unturned; a round the player banks is played to its payout before the next try.
            if (table.Current!.Banker != 0)
                break;
            Click("table/Reveal/Squeeze");
            StepUntil(() => Active("reveal"), "the card came up");
            Click("reveal/Open");
            StepUntil(() => Text("table/Hint") == "Next round soon...", "the round was paid");
        }
        var round = table.Current!;
        // Copied before the banker leaves, because the seats' gold is live. The loop below
        // compares the screen with these amounts to show that the called-off round cost nobody
        // anything.
        var gold = table.Seats.Select(s => s.Gold).ToArray();
        var gettingUp = _server.Hall.Tables.BotLeavesAsync(session, round.Banker).AsTask();

        StepUntil(() => gettingUp.IsCompleted && Text("table/Hint") == "Next round soon...", "the round was called off");
        Assert.True(gettingUp.IsCompletedSuccessfully);
        Assert.True(round.CalledOff);
        Assert.Equal("The banker left: this round is called off", Text("table/Banner/Text"));
        Assert.False(Active("table/Reveal"));
        for (int seat = 0; seat < 4; seat++)
        {
            Assert.False(Active($"table/Seat{seat}/Delta"));
            Assert.Equal(gold[seat], GoldShown($"table/Seat{seat}/Info/Gold"));
        }
        Assert.True(Active($"table/Seat{round.Banker}/Info/Away"));

        // The next round seats a new bot in the banker's chair and deals again.
        StepUntil(() => Active("table/Reveal") && table.Current is { } next && next != round, "the next round was dealt");
        Assert.False(Active($"table/Seat{round.Banker}/Info/Away"));
        Assert.False(Active("table/Banner"));
        AssertNoErrors();
    }

    [Theory]
    [InlineData("Scroll00", "Dou Dizhu")]
    [InlineData("Scroll01", "Mahjong")]
    [InlineData("Scroll02", "Run Fast")]
    public void A_room_of_another_game_says_it_is_not_in_the_demo(string row, string game)
    {
        Click("lobby/Rooms/Viewport/Content/" + row);
        // Waits for a fragment only, then checks the full sentence, so a wrong game name fails
        // with a readable difference instead of a timeout.
        StepUntil(() => Text("lobby/Status").Contains("not in the demo", StringComparison.Ordinal), "the lobby answered the click");
        Assert.Equal($"{game} is not in the demo: only Bull Fight tables are open", Text("lobby/Status"));
        // Stricter than checking that the table is inactive: its node must not exist at all.
        Assert.Null(Find("table"));
        Assert.Empty(_server.Hall.Tables.Open);
        AssertNoErrors();
    }

    [Fact]
    public void The_prize_wheel_lands_on_the_servers_sector_and_credits_the_gold_once_a_day()
    {
        long gold = GoldShown("lobby/Top/Gold");
        Assert.Equal("Free spin!", Text("lobby/Wheel/Label"));
        Click("lobby/Wheel");
        StepUntil(() => Active("wheel"), "the wheel opened");
        Click("wheel/Panel/Spin");
        StepUntil(() => Text("wheel/Panel/Result").StartsWith("You won", StringComparison.Ordinal), "the wheel came to rest");

        // The prize is the third word: "You won 500" splits into "You", "won", "500".
        long prize = long.Parse(Text("wheel/Panel/Result").Split(' ')[2], CultureInfo.InvariantCulture);
        // FindIndex counts from 0 and sectors from 1. A prize found in no sector gives -1 + 1 = 0,
        // which the range check rejects.
        int sector = Array.FindIndex(PrizeWheel.Sectors, s => s.Prize == prize) + 1;
        Assert.InRange(sector, 1, 12);
        Assert.Equal(gold + prize, GoldShown("lobby/Top/Gold"));
        Assert.Equal("Prize wheel", Text("lobby/Wheel/Label"));
        // The light that is on sits under the pointer: the picture's sector of that prize.
        var lit = Enumerable.Range(0, 12).Where(k => Active($"wheel/Panel/Wheel/Lights/L{k}")).ToArray();
        // Comparing whole lists also proves that exactly one light is on. Sector 1 sits at index 3
        // of the picture's order, so only L3 may be lit; sector 10 would light L0.
        Assert.Equal([PictureSectorOf(sector)], lit);

        Click("wheel/Panel/Spin");
        StepUntil(() => Text("wheel/Panel/Result") == "Today's free spin is used: come back tomorrow", "the second spin was refused");
        Assert.Equal(gold + prize, GoldShown("lobby/Top/Gold"));
        AssertNoErrors();
    }

    [Fact]
    public void The_round_result_comes_as_a_schema_frame_that_the_scripts_decode_with_the_schema_they_loaded()
    {
        // The wrapper has to be in place before the table opens, or the first result could pass
        // unrecorded. It forwards each packet to the saved callback, without which the hall would
        // not play the round.
        var host = _hall.Entry!.Host!;
        // Watches what the socket hands the hall's schema callback, decoding it with the schema the hall
        // loaded from the "pb" bundle at start, then lets the hall have it.
        host.DoString("""
            schema_packets = {}
            local hall_callback = OnRemotePBPackage
            function OnRemotePBPackage(cmd, bytes)
              schema_packets[#schema_packets + 1] = { cmd = cmd, message = pb.decode("bullfight.RoundResult", bytes) }
              hall_callback(cmd, bytes)
            end
            """);
        Click(BullFightRow);
        StepUntil(() => Active("table/Reveal") && CardShown(0, 3) != "back", "the round was dealt");
        Click("table/Reveal/Squeeze");
        StepUntil(() => Active("reveal"), "the card came up");
        Click("reveal/Open");
        StepUntil(() => host.Evaluate<long>("return #schema_packets") > 0, "a schema packet came");
        var round = Assert.Single(_server.Hall.Tables.Open).Table.Rounds[0];

        Assert.Equal(DemoCommands.RoundResult, (uint)host.Evaluate<long>("return schema_packets[1].cmd"));
        Assert.Equal(round.Number, host.Evaluate<long>("return schema_packets[1].message.round"));
        Assert.Equal(round.Banker, host.Evaluate<long>("return schema_packets[1].message.banker"));
        Assert.False(host.Evaluate<bool>("return schema_packets[1].message.void"));
        Assert.Equal(round.Deltas, Longs(host, "schema_packets[1].message.delta"));
        for (int seat = 0; seat < 4; seat++)
        {
            // Lua lists start at 1 while seats start at 0, so seat 0 is read from hands[1].
            string hand = $"schema_packets[1].message.hands[{seat + 1}]";
            Assert.Equal(seat, host.Evaluate<long>($"return {hand}.seat"));
            Assert.Equal(round.Hands[seat]!.Cards.Select(c => (long)c.Code), Longs(host, $"{hand}.cards"));
            Assert.Equal(round.Hands[seat]!.BullCards.Select(p => (long)p), Longs(host, $"{hand}.bull"));
            Assert.Equal(round.Hands[seat]!.Multiplier, host.Evaluate<long>($"return {hand}.multiple"));
        }
        // The hall played the result it decoded: the gold was paid.
        StepUntil(() => Text("table/Hint") == "Next round soon...", "the round was paid");
        AssertNoErrors();
        // The log is searched as well as the error list, so a message the hall reported there as
        // bad does not go unnoticed.
        Assert.DoesNotContain(_hall.Logged, line => line.Contains("hall: bad message", StringComparison.Ordinal) || line.Contains("not loaded", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reads the length and then the items one by one, as numbers cross from Lua singly here. An
    /// empty list gives an empty array.
    /// </summary>
    private static long[] Longs(LuaHost host, string list) =>
        Enumerable.Range(1, (int)host.Evaluate<long>($"return #{list}")).Select(i => host.Evaluate<long>($"return {list}[{i}]")).ToArray();

    // The wheel's picture shows server sector ORDER[k] at picture sector k (clockwise from the top).
    private static int PictureSectorOf(int sector) => Array.IndexOf([10, 11, 4, 1, 9, 12, 2, 7, 5, 6, 8, 3], sector);

    /// <summary>
    /// Builds the sprite's name without folder or extension, which is the form CardShown returns:
    /// code 12 becomes "c12".
    /// </summary>
    private static string Face(PlayingCard card) => "c" + card.Code.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Rebuilds the label the table should show. Value 7 with multiplier 2 gives "Bull 7 ×2"; a
    /// multiplier of 1 adds nothing.
    /// </summary>
    private static string ValueText(BullHand hand)
    {
        string name = hand.Value switch { 0 => "No bull", 10 => "Bull-bull", _ => "Bull " + hand.Value.ToString(CultureInfo.InvariantCulture) };
        return hand.Multiplier > 1 ? $"{name} ×{hand.Multiplier}" : name;
    }

    private string CardShown(int seat, int k) =>
        Path.GetFileNameWithoutExtension(Find($"table/Seat{seat}/Hand/Card{k}")!.SceneObject.GetComponent<Image>()!.Sprite!.Name);

    // The number the digit sprites spell, leading digit first.
    private long GoldShown(string path)
    {
        // D0 is the units digit, so the loop runs from the highest index down: D2, D1 and D0
        // showing 1, 2 and 5 give 125. The digit is the last character of the sprite's name, and
        // disabled images are skipped as unused places. If no digit is shown, the parse throws.
        var node = Find(path)!;
        string digits = "";
        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            var image = node.Find("D" + i.ToString(CultureInfo.InvariantCulture))!.SceneObject.GetComponent<Image>()!;
            if (image.Enabled && image.Sprite is { } sprite)
                digits += Path.GetFileNameWithoutExtension(sprite.Name)[^1];
        }
        return long.Parse(digits, CultureInfo.InvariantCulture);
    }

    private Transform? Find(string path) => _hall.Find(path);

    private string Shown(string path) =>
        Path.GetFileNameWithoutExtension(Find(path)!.SceneObject.GetComponent<Image>()!.Sprite!.Name);

    // A node's centre x, bottom y, width and height in screen pixels (y up).
    private (float X, float Bottom, float Width, float Height) Box(string path)
    {
        // Corner 0 is the bottom left and corner 2 the top right. Corners (500, 100) and (780,
        // 500) give centre x 640, bottom 100, width 280 and height 400.
        var c = ((RectTransform)Find(path)!).GetWorldCorners();
        return ((c[0].X + c[2].X) / 2, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    // A press, a move in twelve steps a frame apart, and a release: a finger's drag.
    private void Drag(float x0, float y0, float x1, float y1)
    {
        // A frame runs after the press, each move and the release, so the scripts see a path and
        // not a jump. A drag of 120 pixels moves 10 per frame, and step 12 lands exactly on the
        // end point.
        var input = _hall.World!.ScriptedInput;
        input.Press(x0, y0);
        _hall.World.Step(1.0 / 60);
        for (int i = 1; i <= 12; i++)
        {
            input.MoveTo(x0 + (x1 - x0) * i / 12, y0 + (y1 - y0) * i / 12);
            _hall.World.Step(1.0 / 60);
        }
        input.Release();
        _hall.World.Step(1.0 / 60);
        _hall.World.Step(1.0 / 60);
    }

    /// <summary>
    /// False for a missing node as well as a hidden one, including one hidden by its parent, so
    /// waiting for !Active accepts either.
    /// </summary>
    private bool Active(string path) => Find(path) is { SceneObject.ActiveInHierarchy: true };

    /// <summary>
    /// Gives an empty string when the node or its text is missing, so conditions can poll for it
    /// before the screen exists.
    /// </summary>
    private string Text(string path) => Find(path)?.SceneObject.GetComponent<Text>()?.Content ?? "";

    /// <summary>
    /// Clicks the centre of the node's box on the screen, so whatever lies on top there receives
    /// it. The node is not checked for being visible, which is why callers wait for Active first
    /// when a screen is still opening.
    /// </summary>
    private void Click(string path)
    {
        var target = Find(path) ?? throw new InvalidOperationException($"no {path} to click");
        var corners = ((RectTransform)target).GetWorldCorners();
        _hall.World!.ScriptedInput.Click((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        _hall.World.Step(1.0 / 60);
        _hall.World.Step(1.0 / 60);
    }

    /// <summary>
    /// The condition is tested before the first frame, so a state already reached costs no step.
    /// The deadline is in real time because the server works outside the client's frames; the short
    /// sleep gives it time to answer. The description is used only in the failure message.
    /// </summary>
    private void StepUntil(Func<bool> done, string what)
    {
        var deadline = Environment.TickCount64 + 60000; // a generous bound for a loaded machine
        while (!done())
        {
            Assert.True(Environment.TickCount64 < deadline, $"the hall did not get there in time: {what}");
            _hall.World!.Step(1.0 / 60);
            Thread.Sleep(1);
        }
    }

    private void AssertNoErrors()
    {
        Assert.Empty(_hall.Errors);
    }
}
