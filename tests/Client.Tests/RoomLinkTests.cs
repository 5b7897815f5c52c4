/*
 * Boots the demo hall inside the test process against its own demo server, gives it a start-up
 * command and reads the lobby's status line to see where the guest ended up. Boot returns the hall
 * already booted together with the running server. StatusAfterLogin then drives the hall's world
 * frame by frame until the guest's name shows and the status can be read. Each test owns both
 * objects: the server goes as soon as the status is read, the hall at the end of the method, so
 * its log can still be checked.
 */
using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Client.Tests;

/// <summary>A client started from a qmx-hall:// room link lands in that room once logged in.</summary>
public class RoomLinkTests
{
    /// <summary>
    /// Leading zeros, a trailing slash, a query and the letter case make no difference: ROOM/12 and
    /// room/000012?channel=share both give room 12. A refusal naming the number also proves that
    /// the link was acted on.
    /// </summary>
    [Theory]
    [InlineData("qmx-hall://room/000012", "Joined room 12")]
    [InlineData("qmx-hall://room/999999/", "There is no room 999999")]
    [InlineData("qmx-hall://room/000012?channel=share&inviter=7", "Joined room 12")]
    [InlineData("QMX-HALL://ROOM/12", "Joined room 12")]
    [InlineData("Qmx-Hall://Room/000012?Channel=Share", "Joined room 12")]
    [InlineData("qmx-hall://room/123456789", "There is no room 123456789")]
    public void A_room_link_enters_its_room_after_the_guest_login(string link, string status)
    {
        using var hall = Boot(link, out var server);
        using (server)
            Assert.Equal(status, StatusAfterLogin(hall, changes: true));
    }

    [Theory]
    [InlineData("")]
    [InlineData("qmx-hall://shop/000012")]
    [InlineData("qmx-hall://room/12x")]
    [InlineData("qmx-hall://room/000012x?channel=share")]
    [InlineData("https://example.com/room/000012")]
    public void Other_start_up_commands_leave_the_player_in_the_lobby(string command)
    {
        using var hall = Boot(command, out var server);
        using (server)
            Assert.Equal("Online", StatusAfterLogin(hall, changes: false));
    }

    // A room link whose number is no room: logged once and ignored, never an error of the scripts.
    [Theory]
    [InlineData(400)]
    [InlineData(10)]
    [InlineData(0)]
    public void A_room_link_whose_number_is_too_long_or_missing_is_logged_once_and_ignored(int digits)
    {
        // Zero digits leave the link ending in "room/". Ten give 7777777777, past the int maximum
        // of 2147483647, while the nine digits of 123456789 are still taken as a room number.
        string link = "qmx-hall://room/" + new string('7', digits);
        using var hall = Boot(link, out var server);
        using (server)
            Assert.Equal("Online", StatusAfterLogin(hall, changes: false));
        Assert.Single(hall.Logged, l => l == $"hall: start-up link {link} names no room, ignored");
        Assert.Empty(hall.Errors);
    }

    [Fact]
    public void A_room_link_with_a_line_break_or_an_escape_is_ignored_and_logged_on_one_line()
    {
        // The text after the line break is shaped like a log entry of its own. The check below
        // compares one whole entry with the full link, break and escape included.
        string link = "qmx-hall://room/12\n2027-01-01 00:00:00.000 [Info] hall: forged\u001b[2J";
        using var hall = Boot(link, out var server);
        using (server)
            Assert.Equal("Online", StatusAfterLogin(hall, changes: false));
        Assert.Single(hall.Logged, l => l == $"hall: start-up link {link} names no room, ignored");
        Assert.Empty(hall.Errors);
    }

    /// <summary>
    /// The server must be running before its port can be given to the hall, and the command is set
    /// before Boot.
    /// </summary>
    private static BootFixture Boot(string command, out DemoServer server)
    {
        server = DemoServer.Start();
        var hall = BootFixture.DemoHall().PlayingOn(server.Port);
        hall.StartupCommand = command;
        hall.Boot();
        return hall;
    }

    // Steps until the guest is logged in, then (when a change is expected) until the status line moves
    // on from "Online", else for a second more; returns the status line.
    private static string StatusAfterLogin(BootFixture hall, bool changes)
    {
        // Until the lobby and its name text exist the chain gives null, and the comparison with
        // true turns that into "not yet".
        StepUntil(hall, () => hall.Find("lobby/Top/Name")?.GetComponent<Text>()?.Content.StartsWith("Guest ", StringComparison.Ordinal) == true);
        var status = hall.Find("lobby/Status")!.GetComponent<Text>()!;
        // With a change expected, the first text other than "Online" is the result, even if
        // another would follow. Without one, 60 steps of 1/60 s give a late change one second of
        // game time to show up.
        if (changes)
            StepUntil(hall, () => status.Content != "Online");
        else
            for (int i = 0; i < 60; i++) { hall.World!.Step(1.0 / 60); Thread.Sleep(2); }
        return status.Content;
    }

    /// <summary>
    /// Each step adds 1/60 s of game time after only about 2 ms of sleep, so game time can run
    /// ahead of the real clock. The deadline counts real milliseconds.
    /// </summary>
    private static void StepUntil(BootFixture hall, Func<bool> done)
    {
        var deadline = Environment.TickCount64 + 60000; // a generous bound for a loaded machine
        while (!done())
        {
            Assert.True(Environment.TickCount64 < deadline, "the hall did not get there in time");
            hall.World!.Step(1.0 / 60);
            Thread.Sleep(2);
        }
    }
}
