/*
 * Drives the demo hall in a real window and checks which inputs close its dialogs. LobbyHall
 * starts a hall with its own server and waits for a filled lobby, Open calls the script handler of
 * a dialog, and PressKey and XPointer send keys and clicks through the X server. Input arrives
 * asynchronously, so expected changes are awaited with StepUntil, while a dialog that must stay
 * open is checked directly after the click. The window is found by Title, so the name given to the
 * hall and to the helpers has to be the same.
 */
using Qmx.Client.Tests.Support;
using Qmx.Engine.Raylib.Tests.Support;
using Qmx.GameServer.Demo;
using Qmx.Scripting;

namespace Qmx.Client.Tests;

/// <summary>
/// The desktop's habits in the demo hall, with the X server's own keyboard and mouse on the real
/// window: Escape closes the dialog on top, a click beside a dialog closes it, and at the table
/// Escape asks whether to leave, a question a click beside it does not dismiss.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EscapeAndBackdropWindowTests
{
    private const string Title = "Qmx desktop habits";
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// Each case pairs the script handler that opens a dialog with the name of the object it shows.
    /// </summary>
    [Theory]
    [InlineData("OnClickSettings", "settings")]
    [InlineData("OnClickJoin", "join")]
    [InlineData("OnClickWheel", "wheel")]
    public void Escape_or_a_click_beside_a_dialog_closes_it_and_a_click_on_it_does_not(string open, string dialog)
    {
        using var hall = LobbyHall(DemoServer.Start);
        var mouse = new XPointer(hall, Title, Height);

        Open(hall, open, dialog);
        PressKey(hall, "Escape");
        hall.StepUntil(() => !hall.Active(dialog), $"Escape closed {dialog}");
        Assert.True(hall.Active("lobby"));

        // Opened again because Escape has just closed it; the two clicks need a fresh dialog.
        Open(hall, open, dialog);
        var (left, top, width, height) = mouse.Box(dialog + "/Panel");
        mouse.Move(left + 12, top + height / 2); // on the panel, clear of its buttons
        mouse.Down();
        mouse.Up();
        Assert.True(hall.Active(dialog), $"a click on {dialog}'s panel closed it");
        // Sixty pixels left of the panel, but never less than 10 from the window's edge: a left
        // side of 200 gives 140, one of 40 gives 10.
        mouse.Move(Math.Max(10, left - 60), top + 20); // the dimmed lobby beside the panel
        mouse.Down();
        mouse.Up();
        hall.StepUntil(() => !hall.Active(dialog), $"a click beside {dialog} closed it");
        Assert.True(hall.Active("lobby"));
        hall.AssertNoErrors();
    }

    [Fact]
    public void At_the_table_Escape_asks_to_leave_and_the_question_stays_until_answered()
    {
        // The long reveal limit keeps the round waiting at the reveal while the question is opened
        // and answered several times.
        using var hall = LobbyHall(() => DemoServer.Start(new DemoHallOptions { Seed = 21, RevealLimit = TimeSpan.FromMinutes(10) }));
        var mouse = new XPointer(hall, Title, Height);
        ScriptCallbacks.Call("OnClickRoom", "Scroll03");
        hall.StepUntil(() => hall.Active("table/Reveal"), "the round was dealt");

        PressKey(hall, "Escape");
        hall.StepUntil(() => hall.Active("leave"), "Escape asked whether to leave");
        Assert.Equal("Leave the table?", hall.Text("leave/Panel/Question"));
        // Lets the picture settle before it is compared with the reference.
        hall.Frames(5);
        PictureAssert.MatchesReference(hall.Capture(), "bullfight-leave-question-en");
        var (left, top, _, height) = mouse.Box("leave/Panel");
        mouse.Move(Math.Max(10, left - 60), top + height / 2); // beside the question
        mouse.Down();
        mouse.Up();
        Assert.True(hall.Active("leave"), "a click beside the question dismissed it");

        // The question is answered in three ways, with Stay, a second Escape and Leave. Leave has
        // to come last, as the first two need the player still at the table.
        mouse.Click("leave/Panel/Stay");
        hall.StepUntil(() => !hall.Active("leave"), "Stay closed the question");
        Assert.True(hall.Active("table"), "Stay left the table");
        PressKey(hall, "Escape");
        hall.StepUntil(() => hall.Active("leave"), "Escape asked again");
        PressKey(hall, "Escape");
        hall.StepUntil(() => !hall.Active("leave"), "a second Escape kept the player seated");
        Assert.True(hall.Active("table"));

        PressKey(hall, "Escape");
        hall.StepUntil(() => hall.Active("leave"), "Escape asked a third time");
        mouse.Click("leave/Panel/Leave");
        // Waits for all three conditions in one frame, since table, lobby and question need not
        // change together.
        hall.StepUntil(() => !hall.Active("table") && hall.Active("lobby") && !hall.Active("leave"), "the player left the table");
        hall.AssertNoErrors();
    }

    /// <summary>
    /// Takes a factory so that each test can choose its server options. Rooms and guest name are
    /// both awaited, because the tests use the room list straight away. The caller disposes the
    /// hall.
    /// </summary>
    private static WindowedHall LobbyHall(Func<DemoServer> server)
    {
        var hall = new WindowedHall(Title, Width, Height, server: server);
        hall.StepUntil(() => hall.Find("lobby/Rooms/Viewport/Content/Scroll03") is not null
                             && hall.Text("lobby/Top/Name").StartsWith("Guest ", StringComparison.Ordinal), "the lobby filled");
        return hall;
    }

    /// <summary>
    /// Waits for the panel and not just the dialog's root, because the tests measure the panel's
    /// box next.
    /// </summary>
    private static void Open(WindowedHall hall, string handler, string dialog)
    {
        ScriptCallbacks.Call(handler);
        hall.StepUntil(() => hall.Active(dialog + "/Panel"), $"{dialog} opened");
        hall.Frames(5);
    }

    // A real key press on the focused window, as the player's keyboard sends it.
    private static void PressKey(WindowedHall hall, string key)
    {
        // Keys go to the focused window, so focus is set first and the hall runs two frames to
        // take notice. The sleeping frames after the key give the X server time to deliver it.
        Xdo.Run("windowfocus", "--sync", Xdo.WindowId(Title));
        hall.Frames(2);
        Xdo.Run("key", key);
        hall.Frames(3, sleepMilliseconds: 10);
    }
}
