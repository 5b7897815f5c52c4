using System.Globalization;
using System.Text.RegularExpressions;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Client.Tests.Support;

namespace Qmx.Client.Tests;

/// <summary>
/// The lobby's buttons as a new player meets them, pressed through the event system against the
/// embedded demo server: the settings panel, the join keypad's own keys, the wheel's close and the
/// room list scrolled to rooms further down.
/// </summary>
public sealed partial class LobbyButtonTests : IDisposable
{
    private readonly DemoServer _server = DemoServer.Start();
    private readonly LobbyDriver _lobby;

    public LobbyButtonTests()
    {
        _lobby = new LobbyDriver(_server.Port);
        _lobby.WaitForRooms();
    }

    public void Dispose()
    {
        _lobby.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void The_settings_sliders_keep_the_volumes_where_the_player_puts_them_and_close_shuts_the_panel()
    {
        _lobby.Click("lobby/Top/Settings");
        _lobby.StepUntil(() => _lobby.Active("settings"), "the settings opened");
        var music = _lobby.Find("settings/Panel/Music/Slider")!.GetComponent<Slider>()!;
        var sound = _lobby.Find("settings/Panel/Sound/Slider")!.GetComponent<Slider>()!;
        Assert.Equal(60, music.Value);
        Assert.Equal(100, sound.Value);

        // A press a quarter of the way along the music bar, then a drag of the sound bar's handle down to near its start.
        _lobby.ClickAt("settings/Panel/Music/Slider", 0.25f);
        var (left, y, width) = _lobby.Bar("settings/Panel/Sound/Slider");
        _lobby.Drag(left + width * 0.9f, y, left + width * 0.1f, y);

        Assert.InRange(music.Value, 20, 30);
        Assert.InRange(sound.Value, 5, 15);
        var prefs = _lobby.World.Prefs;
        Assert.Equal((int)MathF.Round(music.Value), prefs.GetInt("s_music", -1));
        Assert.Equal((int)MathF.Round(sound.Value), prefs.GetInt("s_effect", -1));

        _lobby.Click("settings/Panel/Close");
        _lobby.StepUntil(() => !_lobby.Active("settings"), "the settings closed");

        // Opened again, the panel shows the saved volumes.
        _lobby.Click("lobby/Top/Settings");
        _lobby.StepUntil(() => _lobby.Active("settings"), "the settings opened again");
        Assert.Equal(prefs.GetInt("s_music", -1), (int)_lobby.Find("settings/Panel/Music/Slider")!.GetComponent<Slider>()!.Value);
        Assert.Equal(prefs.GetInt("s_effect", -1), (int)_lobby.Find("settings/Panel/Sound/Slider")!.GetComponent<Slider>()!.Value);
        _lobby.AssertNoErrors();
    }

    [Theory]
    [InlineData("Zh", "Qmx 棋牌大厅", "设置", "已连接", "斗地主 · 1号房")]
    [InlineData("En", "Qmx Game Hall", "Settings", "Online", "Dou Dizhu · Room 1")]
    public void Each_language_button_puts_the_whole_lobby_in_its_language(string button, string title, string settings, string status, string firstRoom)
    {
        // From the other language first, so the button has something to change.
        _lobby.Click("lobby/Top/Settings");
        _lobby.StepUntil(() => _lobby.Active("settings"), "the settings opened");
        _lobby.Click("settings/Panel/Language/" + (button == "Zh" ? "En" : "Zh"));
        _lobby.Click("settings/Panel/Language/" + button);

        Assert.Equal(title, _lobby.Text("lobby/Top/Title"));
        Assert.Equal(settings, _lobby.Text("lobby/Top/Settings/Label"));
        Assert.Equal(settings, _lobby.Text("settings/Panel/Title"));
        Assert.Equal(status, _lobby.Text("lobby/Status"));
        Assert.Equal(firstRoom, _lobby.Text("lobby/Rooms/Viewport/Content/Scroll00/Title"));
        Assert.Equal(button == "Zh" ? 1 : 2, _lobby.World.Prefs.GetInt("LanguageSetting", -1));

        // The language shown is the one whose button is lit; the other one is dimmed.
        Assert.Equal(1f, _lobby.Find("settings/Panel/Language/" + button)!.GetComponent<Image>()!.Color.R);
        Assert.True(_lobby.Find("settings/Panel/Language/" + (button == "Zh" ? "En" : "Zh"))!.GetComponent<Image>()!.Color.R < 0.7f);

        _lobby.Click("settings/Panel/Close");
        _lobby.StepUntil(() => !_lobby.Active("settings"), "the settings closed");
        _lobby.AssertNoErrors();
    }

    // Keypad keys by position: 0..8 the digits 1..9, 9 clear, 10 the digit 0, 11 delete.
    [Theory]
    [InlineData(new[] { 0, 1, 2, 11 }, "12")]        // 1 2 3, delete: the 3 goes
    [InlineData(new[] { 0, 1, 9, 3 }, "4")]          // 1 2, clear, 4: a fresh start
    [InlineData(new[] { 11, 9, 10, 4 }, "05")]       // delete and clear on an empty entry do nothing
    [InlineData(new[] { 0, 11, 11, 1 }, "2")]        // deleting past the first digit stays empty
    public void The_keypads_clear_and_delete_keys_edit_the_entry(int[] keys, string shown)
    {
        OpenJoin();
        foreach (int key in keys)
            _lobby.Click($"join/Panel/Keys/Key{key}");
        Assert.Equal(shown, EntryShown());
        Assert.True(_lobby.Active("join"));
        _lobby.AssertNoErrors();
    }

    [Fact]
    public void The_keypads_close_button_and_the_delete_key_leave_no_entry_behind()
    {
        string status = _lobby.Text("lobby/Status");
        OpenJoin();
        _lobby.Click("join/Panel/Keys/Key0");
        _lobby.Click("join/Panel/Close");
        _lobby.StepUntil(() => !_lobby.Active("join"), "the keypad closed");
        Assert.Equal(status, _lobby.Text("lobby/Status"));

        // Typed digits, the Delete key clears them all; Enter on a partial entry enters nothing.
        OpenJoin();
        Assert.Equal("", EntryShown());
        var input = _lobby.World.ScriptedInput;
        input.Type("1234");
        _lobby.Step();
        input.Key(Qmx.Engine.Input.KeyCode.Delete);
        _lobby.Step();
        Assert.Equal("", EntryShown());
        input.Type("12");
        _lobby.Step();
        input.Key(Qmx.Engine.Input.KeyCode.Return);
        _lobby.Step(30);
        Assert.Equal("12", EntryShown());
        Assert.True(_lobby.Active("join"));
        Assert.Equal(status, _lobby.Text("lobby/Status"));
        _lobby.AssertNoErrors();
    }

    [Fact]
    public void The_wheels_close_button_shuts_it_without_spending_the_days_spin()
    {
        _lobby.Click("lobby/Wheel");
        _lobby.StepUntil(() => _lobby.Active("wheel"), "the wheel opened");
        Assert.Equal("One free spin every day", _lobby.Text("wheel/Panel/Result"));
        _lobby.Click("wheel/Panel/Close");
        _lobby.StepUntil(() => !_lobby.Active("wheel"), "the wheel closed");
        Assert.True(_lobby.Active("lobby"));

        _lobby.Click("lobby/Wheel");
        _lobby.StepUntil(() => _lobby.Active("wheel"), "the wheel opened again");
        Assert.Equal("One free spin every day", _lobby.Text("wheel/Panel/Result"));
        _lobby.AssertNoErrors();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_room_list_scrolls_down_to_later_rooms_and_their_rows_answer_clicks(bool bullFight)
    {
        var (x, y) = _lobby.Centre("lobby/Rooms");
        var input = _lobby.World.ScriptedInput;
        input.MoveTo(x, y);
        _lobby.Step();
        // A wheel notch moves the list by more than half a row: twenty notches go ten rows down.
        for (int i = 0; i < 20 && LowestRoomShown() < 14; i++)
        {
            input.Scroll(0, -1);
            _lobby.Step(2);
        }
        Assert.True(LowestRoomShown() >= 14, $"the list did not scroll far enough: room {LowestRoomShown()} is the lowest shown");

        // A fully visible row further down: the recycled row shows its own room.
        var row = VisibleRows().First(r => IsBullFight(r) == bullFight && RoomOf(r) > 8);
        int room = RoomOf(row);
        string before = _lobby.Text("lobby/Status");
        _lobby.Click(row);
        if (bullFight)
        {
            _lobby.StepUntil(() => _lobby.Active("table"), "the table opened");
            Assert.Equal(room, Assert.Single(_server.Hall.Tables.Open).Table.Room);
        }
        else
        {
            _lobby.StepUntil(() => _lobby.Text("lobby/Status") != before, "the lobby answered the click");
            Assert.EndsWith("is not in the demo: only Bull Fight tables are open", _lobby.Text("lobby/Status"));
            Assert.Empty(_server.Hall.Tables.Open);
        }
        _lobby.AssertNoErrors();
    }

    private void OpenJoin()
    {
        _lobby.Click("lobby/Join");
        _lobby.StepUntil(() => _lobby.Active("join"), "the keypad opened");
    }

    // The digits the six slots show, in order (an empty slot shows nothing).
    private string EntryShown()
    {
        var slots = _lobby.Find("join/Panel/Slots")!;
        return string.Concat(Enumerable.Range(0, slots.ChildCount)
            .Select(i => slots.GetChild(i).Find("Text")!)
            .Where(t => t.SceneObject.ActiveSelf)
            .Select(t => t.GetComponent<Text>()!.Content));
    }

    private IEnumerable<Transform> VisibleRows()
    {
        var viewport = ((RectTransform)_lobby.Find("lobby/Rooms/Viewport")!).GetWorldCorners();
        var content = _lobby.Find("lobby/Rooms/Viewport/Content")!;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var row = content.GetChild(i);
            if (!row.SceneObject.ActiveSelf || !row.Name.StartsWith("Scroll", StringComparison.Ordinal))
                continue;
            var c = ((RectTransform)row).GetWorldCorners();
            if (c[0].Y >= viewport[0].Y && c[2].Y <= viewport[2].Y)
                yield return row;
        }
    }

    private int LowestRoomShown() => VisibleRows().Select(RoomOf).DefaultIfEmpty(0).Max();

    private static int RoomOf(Transform row) =>
        int.Parse(RoomNumber().Match(row.Find("Title")!.GetComponent<Text>()!.Content).Groups[1].Value, CultureInfo.InvariantCulture);

    private static bool IsBullFight(Transform row) => row.Find("Title")!.GetComponent<Text>()!.Content.StartsWith("Bull Fight", StringComparison.Ordinal);

    [GeneratedRegex(@"Room (\d+)$")]
    private static partial Regex RoomNumber();
}
