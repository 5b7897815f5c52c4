/*
 * Plays the lobby and a Bull Fight table against the demo server and compares the texts on screen
 * with the server's own records. xUnit makes a new instance for each test, so the server, the
 * driver and the filled room list are fresh every time. The tests reach into the server's open
 * table for hands, gold and banker, and build the expected sentence from them in Chinese or
 * English. Language switches go through the Language helper, or through the settings panel where
 * closing that panel is part of the test.
 */
using System.Globalization;
using Qmx.Client.Tests.Support;
using Qmx.Engine.UI;
using Qmx.GameServer.Demo;
using Qmx.GameServer.Demo.BullFight;
using Qmx.Scripting;
using Qmx.Shell.Net;
using Qmx.Shell.Platform;

namespace Qmx.Client.Tests;

/// <summary>
/// What the lobby's status line, the room rows and the players' names say to a player, in both
/// languages, played through the event system against the demo server: how a round left midway
/// ended, messages said again after a language switch and let go when a panel closes, guests' names
/// and the banker's badge, the row's seat count against the table, and the clipboard left alone.
/// </summary>
public sealed class LobbyStatusAndNamesTests : IDisposable
{
    private const string BullFightRow = "lobby/Rooms/Viewport/Content/Scroll03"; // room 4
    /// <summary>
    /// Indexed by a hand's value: 0 is no bull, 1 to 9 are the numbered bulls and 10 is the double
    /// bull.
    /// </summary>
    private static readonly string[] ZhBulls = ["没牛", "牛一", "牛二", "牛三", "牛四", "牛五", "牛六", "牛七", "牛八", "牛九", "牛牛"];
    /// <summary>
    /// The reveal limit of ten minutes keeps a round waiting for the player, so it ends by what the
    /// test does and not by the clock.
    /// </summary>
    private readonly DemoServer _server = DemoServer.Start(new DemoHallOptions { Seed = 21, RevealLimit = TimeSpan.FromMinutes(10) });
    private readonly LobbyDriver _hall;

    public LobbyStatusAndNamesTests()
    {
        _hall = new LobbyDriver(_server.Port);
        _hall.WaitForRooms();
    }

    /// <summary>
    /// The driver goes first, so the lobby never runs against a server that has already been taken
    /// down.
    /// </summary>
    public void Dispose()
    {
        _hall.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void Leaving_mid_round_asks_first_and_the_lobby_says_the_hand_and_the_gold_in_either_language()
    {
        Language("zh");
        _hall.Click(BullFightRow);
        _hall.StepUntil(() => _hall.Active("table/Reveal"), "the round was dealt");
        // The table is held from here on, because its rounds and seats are read after the player
        // has left.
        var table = Assert.Single(_server.Hall.Tables.Open).Table;

        _hall.Click("table/Top/Leave");
        _hall.StepUntil(() => _hall.Active("leave"), "Leave asked to confirm");
        Assert.Equal("确定离开牌桌吗？", _hall.Text("leave/Panel/Question"));
        Assert.Equal("本局正在进行：离开后本局按发牌结算，你的底注照常输赢。", _hall.Text("leave/Panel/Detail"));
        // Asking must not act yet: the table stays open until the panel's own Leave is pressed.
        Assert.False(table.Closed);
        _hall.Click("leave/Panel/Leave");
        _hall.StepUntil(() => !_hall.Active("table"), "the player was back in the lobby");

        // Leaving settled the round that was running, so exactly one is recorded. Index 0 is the
        // player's seat in both hands and deltas.
        var round = Assert.Single(table.Rounds);
        var hand = round.Hands[0]!;
        long delta = round.Deltas[0];
        // A multiplier of 1 is not mentioned. Value 8 with multiplier 2 gives "牛八 ×2".
        string zhHand = ZhBulls[hand.Value] + (hand.Multiplier > 1 ? $" ×{hand.Multiplier}" : "");
        // The sign picks the wording and the amount is written without it: a delta of -200 reads
        // "输 200 金币".
        string zhGold = delta > 0 ? $"赢 {delta} 金币" : delta < 0 ? $"输 {-delta} 金币" : "金币未变";
        Assert.Equal($"你已离开牌桌：第 1 局按发牌结算，你的{zhHand}，{zhGold}", _hall.Text("lobby/Status"));
        Assert.Equal(table.Seats[0].Gold.ToString(CultureInfo.InvariantCulture), _hall.DigitsShown("lobby/Top/Gold"));

        // Nothing new is asked of the server. The lobby has to word the same result again from
        // what it kept.
        Language("en");
        string enHand = (hand.Value switch { 0 => "No bull", 10 => "Bull-bull", _ => "Bull " + hand.Value.ToString(CultureInfo.InvariantCulture) })
                        + (hand.Multiplier > 1 ? $" ×{hand.Multiplier}" : "");
        string enGold = delta > 0 ? $"you won {delta} gold" : delta < 0 ? $"you lost {-delta} gold" : "no gold moved";
        Assert.Equal($"You left the table: round 1 was settled with your {enHand}, {enGold}", _hall.Text("lobby/Status"));
        _hall.AssertNoErrors();
    }

    [Fact]
    public void Leave_between_rounds_needs_no_question()
    {
        _hall.Click(BullFightRow);
        _hall.StepUntil(() => _hall.Active("table/Reveal"), "the round was dealt");
        // With the long reveal limit the round waits for this card. Squeeze brings it up and Open
        // shows it, after which the round can be paid.
        _hall.Click("table/Reveal/Squeeze");
        _hall.StepUntil(() => _hall.Active("reveal"), "the card came up");
        _hall.Click("reveal/Open");
        // This hint marks the pause between rounds. Leave has to be pressed within it, or the
        // question would rightly appear.
        _hall.StepUntil(() => _hall.Text("table/Hint") == "Next round soon...", "the round was paid");
        _hall.Click("table/Top/Leave");
        _hall.StepUntil(() => !_hall.Active("table"), "the player was back in the lobby");
        Assert.False(_hall.Active("leave"));
        Assert.Equal("You left the table", _hall.Text("lobby/Status"));
        _hall.AssertNoErrors();
    }

    [Fact]
    public void A_message_is_said_again_in_the_new_language_and_let_go_when_a_panel_closes()
    {
        _hall.Click("lobby/Rooms/Viewport/Content/Scroll01");
        _hall.StepUntil(() => _hall.Text("lobby/Status").Contains("not in the demo", StringComparison.Ordinal), "the lobby answered the click");

        _hall.Click("lobby/Top/Settings");
        _hall.StepUntil(() => _hall.Active("settings"), "the settings opened");
        _hall.Click("settings/Panel/Language/Zh");
        Assert.Equal("演示版只开放牛牛，麻将暂未开放", _hall.Text("lobby/Status"));
        _hall.Click("settings/Panel/Language/En");
        Assert.Equal("Mahjong is not in the demo: only Bull Fight tables are open", _hall.Text("lobby/Status"));
        _hall.Click("settings/Panel/Close");
        _hall.StepUntil(() => !_hall.Active("settings"), "the settings closed");
        // Closing the panel drops the message about Mahjong, and the line falls back to the state
        // of the connection.
        Assert.Equal("Online", _hall.Text("lobby/Status"));

        // So with the keypad: its answer stays until the next panel is closed.
        _hall.Click("lobby/Join");
        _hall.StepUntil(() => _hall.Active("join"), "the keypad opened");
        // Key positions start at 0 for the digit 1, so '9' - '1' gives Key8. The formula holds for
        // 1 to 9, as zero sits on Key10.
        foreach (char digit in "999999")
            _hall.Click("join/Panel/Keys/Key" + (digit - '1').ToString(CultureInfo.InvariantCulture));
        _hall.StepUntil(() => _hall.Text("lobby/Status") == "There is no room 999999", "the keypad's answer");
        _hall.Click("lobby/Join");
        _hall.StepUntil(() => _hall.Active("join"), "the keypad opened again");
        // Escape is sent as the script callback, and the two steps let the panel close before it
        // is checked.
        ScriptCallbacks.Call("OnKeyEscape");
        _hall.Step(2);
        Assert.False(_hall.Active("join"));
        Assert.Equal("Online", _hall.Text("lobby/Status"));
        _hall.AssertNoErrors();
    }

    [Fact]
    public void A_guests_name_and_the_bankers_badge_follow_the_language()
    {
        string name = _hall.Text("lobby/Top/Name");
        // Drops the six characters of "Guest ", so "Guest 123" leaves "123". The digits are then
        // expected behind the Chinese word too.
        string number = name["Guest ".Length..];
        Assert.Matches("^[0-9]+$", number);
        Language("zh");
        Assert.Equal("游客 " + number, _hall.Text("lobby/Top/Name"));

        _hall.Click(BullFightRow);
        _hall.StepUntil(() => _hall.Active("table/Reveal"), "the round was dealt");
        // The banker is read from the running round, since the seat is the server's choice. It
        // then selects which seat's badge to look at.
        int banker = Assert.Single(_server.Hall.Tables.Open).Table.Current!.Banker;
        Assert.Equal("游客 " + number, _hall.Text("table/Seat0/Info/Name"));
        Assert.True(_hall.Active($"table/Seat{banker}/Info/Banker"));
        Assert.Equal("庄", _hall.Text($"table/Seat{banker}/Info/Banker/Label"));

        // Switched with the table still open, so the labels must change in place, on the table and
        // in the lobby behind it.
        Language("en");
        Assert.Equal("Guest " + number, _hall.Text("table/Seat0/Info/Name"));
        Assert.Equal("Banker", _hall.Text($"table/Seat{banker}/Info/Banker/Label"));
        Assert.Equal("Guest " + number, _hall.Text("lobby/Top/Name"));
        _hall.AssertNoErrors();
    }

    [Fact]
    public void A_bull_fight_rows_seat_count_is_the_table_the_player_finds_and_entering_leaves_the_clipboard_alone()
    {
        var clipboard = ((DesktopNativeActivity)NativeActivity.Current).Options.Clipboard;
        // Set before the table is entered, so anything that entering copies would overwrite it.
        clipboard.SetText("the player's own words");
        Assert.Equal($"{BullFightTable.OthersSeated}/4 seated", _hall.Text(BullFightRow + "/Seats"));

        _hall.Click(BullFightRow);
        _hall.StepUntil(() => _hall.Active("table/Reveal"), "the round was dealt");
        // Seat 0 is the player, so seats 1 to 3 are counted, and a seat counts when it has a name
        // and is not marked away.
        int others = Enumerable.Range(1, 3).Count(seat => _hall.Text($"table/Seat{seat}/Info/Name") != "" && !_hall.Active($"table/Seat{seat}/Info/Away"));
        Assert.Equal(BullFightTable.OthersSeated, others);
        Assert.Equal("Joined room 4", _hall.Text("lobby/Status"));
        Assert.Equal("the player's own words", clipboard.GetText());
        _hall.AssertNoErrors();
    }

    /// <summary>
    /// Calls the script's handlers directly and opens no settings panel, because closing one would
    /// clear the status message under test. Any code other than "zh" selects English.
    /// </summary>
    private void Language(string code)
    {
        ScriptCallbacks.Call(code == "zh" ? "OnClickLanguageZh" : "OnClickLanguageEn");
        _hall.Step(2);
    }
}
