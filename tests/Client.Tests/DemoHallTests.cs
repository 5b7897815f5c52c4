using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Client.Tests;

/// <summary>The demo hall from content/, booted headless against the embedded demo server.</summary>
public class DemoHallTests
{
    [Fact]
    public void The_demo_hall_logs_in_as_a_guest_and_fills_the_lobby_from_the_server()
    {
        using var server = DemoServer.Start();
        using var hall = BootFixture.DemoHall().PlayingOn(server.Port);
        hall.Boot();
        Assert.True(ScriptCallbacks.StartFlag);

        Text? name = null;
        var deadline = Environment.TickCount64 + 60000; // a generous bound for a loaded machine
        while (Environment.TickCount64 < deadline)
        {
            hall.World!.Step(1.0 / 60);
            name = hall.Find("lobby/Top/Name")?.GetComponent<Text>();
            if (name?.Content.StartsWith("Guest ", StringComparison.Ordinal) == true && hall.Find("lobby/Rooms/Viewport/Content/Scroll00") is not null)
                break;
            Thread.Sleep(2);
        }

        Assert.StartsWith("Guest ", name?.Content);
        var firstRow = hall.Find("lobby/Rooms/Viewport/Content/Scroll00");
        Assert.NotNull(firstRow);
        Assert.Contains("1", firstRow!.Find("Title")!.GetComponent<Text>()!.Content);
        // The recycling list holds a window of rows, not one object per room.
        Assert.InRange(hall.Find("lobby/Rooms/Viewport/Content")!.ChildCount, 2, 12);
        Assert.Null(hall.Find("Loading"));
        Assert.Empty(hall.Errors);
    }

    [Fact]
    public void A_room_is_joined_by_its_six_digit_number_on_the_keypad()
    {
        using var server = DemoServer.Start();
        using var hall = BootFixture.DemoHall().PlayingOn(server.Port);
        hall.Boot();
        StepUntil(hall, () => hall.Find("lobby/Top/Name")?.GetComponent<Text>()?.Content.StartsWith("Guest ", StringComparison.Ordinal) == true);

        // A number without a room says so.
        Assert.Equal("There is no room 999999", Type(hall, "999999"));
        Assert.False(hall.Find("join")!.SceneObject.ActiveSelf); // the panel closes on the sixth digit

        // Opened again, the keypad starts empty; room 12, a Bull Fight room, seats the player at its table.
        string status = Type(hall, "0000", "1", "2");
        Assert.Equal("Joined room 12", status);
        Assert.False(hall.Find("join")!.SceneObject.ActiveSelf);
        // Entering is no copy action: what the player had on the clipboard stays there.
        Assert.NotEqual("qmx-hall://room/000012", ((Qmx.Shell.Platform.DesktopNativeActivity)Qmx.Shell.Platform.NativeActivity.Current).Options.Clipboard.GetText());
        StepUntil(hall, () => hall.Find("table") is { SceneObject.ActiveInHierarchy: true });
    }

    [Fact]
    public void The_keyboard_types_into_the_join_keypad_and_escape_closes_it()
    {
        using var server = DemoServer.Start();
        using var hall = BootFixture.DemoHall().PlayingOn(server.Port);
        hall.Boot();
        StepUntil(hall, () => hall.Find("lobby/Top/Name")?.GetComponent<Text>()?.Content.StartsWith("Guest ", StringComparison.Ordinal) == true);
        var status = hall.Find("lobby/Status")!.GetComponent<Text>()!;
        var input = hall.World!.ScriptedInput;

        // Escape closes the panel and enters nothing.
        OpenJoin(hall);
        input.Type("12");
        hall.World.Step(1.0 / 60);
        var slots = hall.Find("join/Panel/Slots")!;
        Assert.Equal("1", slots.GetChild(0).Find("Text")!.GetComponent<Text>()!.Content);
        Assert.True(slots.GetChild(1).Find("Text")!.SceneObject.ActiveSelf);
        string before = status.Content;
        input.Key(Qmx.Engine.Input.KeyCode.Escape);
        hall.World.Step(1.0 / 60);
        Assert.False(hall.Find("join")!.SceneObject.ActiveInHierarchy);

        // Digits type, Backspace takes the last one back, the sixth digit enters the room.
        OpenJoin(hall);
        Assert.False(slots.GetChild(0).Find("Text")!.SceneObject.ActiveSelf);
        input.Type("00001");
        hall.World.Step(1.0 / 60);
        input.Key(Qmx.Engine.Input.KeyCode.Backspace);
        hall.World.Step(1.0 / 60);
        Assert.False(slots.GetChild(4).Find("Text")!.SceneObject.ActiveSelf);
        input.Type("12");
        hall.World.Step(1.0 / 60);
        StepUntil(hall, () => status.Content != before);
        Assert.Equal("Joined room 12", status.Content);
    }

    private static void OpenJoin(BootFixture hall)
    {
        Click(hall, hall.Find("lobby/Join")!);
        StepUntil(hall, () => hall.Find("join") is { SceneObject.ActiveInHierarchy: true });
    }

    // Opens the join panel and presses the keys for the digits (key 10 is 0, key k is digit k + 1); returns the status line once it changes.
    private static string Type(BootFixture hall, params string[] digitGroups)
    {
        var statusText = hall.Find("lobby/Status")!.GetComponent<Text>()!;
        string before = statusText.Content;
        Click(hall, hall.Find("lobby/Join")!);
        StepUntil(hall, () => hall.Find("join") is { SceneObject.ActiveInHierarchy: true });
        var slots = hall.Find("join/Panel/Slots")!;
        Assert.All(Enumerable.Range(0, 6), i => Assert.False(slots.GetChild(i).Find("Text")!.SceneObject.ActiveSelf));

        int typed = 0;
        foreach (char digit in string.Concat(digitGroups))
        {
            int key = digit == '0' ? 10 : digit - '1';
            Click(hall, hall.Find($"join/Panel/Keys/Key{key}")!);
            if (++typed < 6)
                Assert.Equal(digit.ToString(), slots.GetChild(typed - 1).Find("Text")!.SceneObject.GetComponent<Text>()!.Content);
        }
        StepUntil(hall, () => statusText.Content != before);
        return statusText.Content;
    }

    private static void Click(BootFixture hall, Transform target)
    {
        var corners = ((RectTransform)target).GetWorldCorners();
        hall.World!.ScriptedInput.Click((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        hall.World.Step(1.0 / 60);
        hall.World.Step(1.0 / 60);
    }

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
