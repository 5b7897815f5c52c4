/*
 * Checks CalendarUgui from the outside: clicks and typed keys go in, and the shown texts, grid
 * cells, a few public fields and log lines come out. A test first calls Open, which sets the fixed
 * clock and creates the screen; the node helpers need that screen. Start or End then opens the
 * picker before anything inside it is clicked, because clicks land on screen pixels. Cells and
 * MarkedDays read the grid by the cells' own active flags, so they also work while the picker is
 * closed. Dispose hands the clock back and takes down the stage after each test.
 */
using Qmx.Engine;
using Qmx.Engine.Input;
using Qmx.Engine.UI;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Components.Dates;

/// <summary>A date range picker in a screen template, driven by clicks through the event system on a fixed local clock.</summary>
public sealed class CalendarTests : IDisposable
{
    // Start and end buttons above a panel holding the year and month texts, the four move buttons,
    // a month field and a seven-column grid whose two inactive cell templates are "Panel" and "PanelCube".
    private const string Screen = """
        { "name": "Dates", "rect": { "sizeDelta": [1280, 720] },
          "components": [ { "type": "CalendarUgui",
              "nothingToggle": "Picker/Grid/Panel", "dayToggle": "Picker/Grid/PanelCube",
              "startDateOver": "Start/Text", "endDateOver": "End/Text",
              "yearNextPreValue": "Picker/Year", "monthNextPreValue": "Picker/Month",
              "dateSelectPanel": "Picker", "childContainer": "Picker/Grid", "monthTextInput": "Picker/MonthInput",
              "startDateButton": "Start", "endDateButton": "End",
              "preMonthButton": "Picker/PreMonth", "nextMonthButton": "Picker/NextMonth",
              "preYearButton": "Picker/PreYear", "nextYearButton": "Picker/NextYear", "clearButton": "Clear" } ],
          "children": [
            { "name": "Start", "rect": { "anchoredPosition": [-500, 320], "sizeDelta": [160, 50] },
              "components": [ { "type": "Image" }, { "type": "Button" } ],
              "children": [ { "name": "Text", "rect": { "sizeDelta": [160, 50] }, "components": [ { "type": "Text", "content": "-" } ] } ] },
            { "name": "End", "rect": { "anchoredPosition": [-300, 320], "sizeDelta": [160, 50] },
              "components": [ { "type": "Image" }, { "type": "Button" } ],
              "children": [ { "name": "Text", "rect": { "sizeDelta": [160, 50] }, "components": [ { "type": "Text", "content": "-" } ] } ] },
            { "name": "Clear", "rect": { "anchoredPosition": [-100, 320], "sizeDelta": [100, 50] },
              "components": [ { "type": "Image" }, { "type": "Button" } ] },
            { "name": "Picker", "active": false, "rect": { "anchoredPosition": [200, -40], "sizeDelta": [760, 620] },
              "components": [ { "type": "Image" } ],
              "children": [
                { "name": "PreYear", "rect": { "anchoredPosition": [-330, 270], "sizeDelta": [60, 40] }, "components": [ { "type": "Image" }, { "type": "Button" } ] },
                { "name": "PreMonth", "rect": { "anchoredPosition": [-250, 270], "sizeDelta": [60, 40] }, "components": [ { "type": "Image" }, { "type": "Button" } ] },
                { "name": "Year", "rect": { "anchoredPosition": [-120, 270], "sizeDelta": [100, 40] }, "components": [ { "type": "Text", "content": "0" } ] },
                { "name": "Month", "rect": { "anchoredPosition": [0, 270], "sizeDelta": [60, 40] }, "components": [ { "type": "Text", "content": "0" } ] },
                { "name": "MonthInput", "rect": { "anchoredPosition": [110, 270], "sizeDelta": [80, 40] }, "components": [ { "type": "Image" }, { "type": "InputField" } ] },
                { "name": "NextMonth", "rect": { "anchoredPosition": [250, 270], "sizeDelta": [60, 40] }, "components": [ { "type": "Image" }, { "type": "Button" } ] },
                { "name": "NextYear", "rect": { "anchoredPosition": [330, 270], "sizeDelta": [60, 40] }, "components": [ { "type": "Image" }, { "type": "Button" } ] },
                { "name": "Grid", "rect": { "anchoredPosition": [0, -40], "sizeDelta": [700, 480] },
                  "components": [ { "type": "GridLayoutGroup", "cellSize": [100, 80], "constraint": "FixedColumnCount", "constraintCount": 7 } ],
                  "children": [
                    { "name": "Panel", "active": false, "rect": { "sizeDelta": [100, 80] },
                      "components": [ { "type": "Image" }, { "type": "Button" } ],
                      "children": [ { "name": "Text", "rect": { "sizeDelta": [100, 80] }, "components": [ { "type": "Text", "content": "x" } ] } ] },
                    { "name": "PanelCube", "active": false, "rect": { "sizeDelta": [100, 80] },
                      "components": [ { "type": "Image" }, { "type": "Button" } ],
                      "children": [ { "name": "Text", "rect": { "sizeDelta": [100, 80] }, "components": [ { "type": "Text", "content": "x" } ] } ] } ] } ] } ] }
        """;

    /// <summary>
    /// The template is written into the "hall" bundle before the stage builds it, which is why Open
    /// can create it as "hall/ui/Dates".
    /// </summary>
    private readonly ComponentStage _stage = new(kit => kit.Write("hall/ui/Dates.json", Screen));
    private readonly LocalClock _clock = LocalClock.Fixed(new DateTime(2024, 4, 28, 10, 30, 0));
    private readonly IDisposable _clockInUse;
    private readonly LogLines _log = new();
    private Transform? _screen;

    /// <summary>
    /// Field initializers have already run here, so the stage is up and _clock exists. The clock is
    /// put in use before Open creates a picker that asks for today.
    /// </summary>
    public CalendarTests() => _clockInUse = LocalClock.Use(_clock);

    public void Dispose()
    {
        // The stage was made first and goes last, after the log and the clock have been released.
        _log.Dispose();
        _clockInUse.Dispose();
        _stage.Dispose();
    }

    /// <summary>Opens the screen with "today" at <paramref name="today"/>; it resets before its first frame.</summary>
    private void Open(DateTime today)
    {
        // The clock must be set before the screen is created, since the new picker takes its dates
        // from the clock at that point. Setting it afterwards would leave the earlier day in the
        // texts.
        _clock.Set(today);
        _screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Dates");
        _stage.Step(2);
    }

    /// <summary>
    /// The time of day is 10:30 rather than midnight, so comparing with a bare date also shows that
    /// the picker drops the time.
    /// </summary>
    private void Open(int y, int m, int d) => Open(new DateTime(y, m, d, 10, 30, 0));

    /// <summary>
    /// A missing node throws with its path as the message, so a failed test names the node instead
    /// of ending in a null reference. Inactive nodes are found too, which PickerShown relies on.
    /// </summary>
    private Transform Node(string path) => _screen!.Find(path) ?? throw new InvalidOperationException(path);
    private string TextOf(string path) => Node(path).SceneObject.GetComponent<Text>()!.Content;
    private CalendarUgui Calendar => _screen!.SceneObject.GetComponent<CalendarUgui>()!;
    /// <summary>
    /// The press goes to the pixel at the node's centre and two frames follow. The node must
    /// therefore be showing: a grid cell can only answer after Start or End has opened the picker.
    /// </summary>
    private void Click(string path) => _stage.Click(Node(path));
    private bool PickerShown => Node("Picker").SceneObject.ActiveSelf;

    /// <summary>
    /// Joins the two texts as they stand, so the month has no leading zero: "2024-4", unlike the
    /// padded "2024-04-08" of the date buttons.
    /// </summary>
    private string Shown => TextOf("Picker/Year") + "-" + TextOf("Picker/Month");

    /// <summary>The grid's live cells in order, as "" for a blank and the day number for a day.</summary>
    private string[] Cells
    {
        get
        {
            var grid = Node("Picker/Grid");
            var cells = new List<string>();
            for (int i = 0; i < grid.ChildCount; i++)
            {
                var cell = grid.GetChild(i).SceneObject;
                // Skips the two inactive templates and cells already destroyed but still listed.
                // ActiveSelf ignores the parents, so the cells can be read while the picker is
                // hidden.
                if (cell.IsDestroyed || !cell.ActiveSelf)
                    continue;
                cells.Add(cell.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Content);
            }
            return cells.ToArray();
        }
    }

    /// <summary>
    /// Builds the list to compare with Cells: Month(1, 30) is one "" followed by "1" to "30", 31
    /// entries in all.
    /// </summary>
    private static string[] Month(int blanks, int days) =>
        [.. Enumerable.Repeat("", blanks), .. Enumerable.Range(1, days).Select(d => d.ToString())];

    /// <summary>The days whose cells wear the chosen look (unpressable and blue); every other cell must be pressable and white.</summary>
    private int[] MarkedDays()
    {
        var grid = Node("Picker/Grid");
        var marked = new List<int>();
        for (int i = 0; i < grid.ChildCount; i++)
        {
            var cell = grid.GetChild(i).SceneObject;
            if (cell.IsDestroyed || !cell.ActiveSelf)
                continue;
            var button = cell.GetComponent<Button>()!;
            var color = cell.GetComponent<Image>()!.Color;
            // An unpressable cell must be a day: "Day28" gives 28, whereas a "Blank" would fail at
            // the number parse. Blanks are thus held to the same white, pressable look as unchosen
            // days.
            if (!button.Interactable)
            {
                Assert.Equal(Color.Blue, color);
                marked.Add(int.Parse(cell.Name["Day".Length..]));
            }
            else
                Assert.Equal(Color.White, color);
        }
        return marked.ToArray();
    }

    [Fact]
    public void Before_its_first_frame_it_shows_today_in_both_dates_and_this_month_with_today_chosen()
    {
        Open(2024, 4, 8);
        Assert.Equal("2024-04-08", TextOf("Start/Text"));
        Assert.Equal("2024-04-08", TextOf("End/Text"));
        Assert.Equal("2024-4", Shown);
        Assert.Equal("4", Node("Picker/MonthInput").SceneObject.GetComponent<InputField>()!.Text);
        Assert.Equal(Month(blanks: 1, days: 30), Cells);   // 1 April 2024 is a Monday
        Assert.Equal([8], MarkedDays());
        Assert.Contains("CalendarUgui: month 4", _log.Messages);
        Assert.True(Calendar.isStart);
        // Equality with a date at midnight holds only because the picker keeps the day without the
        // clock's 10:30.
        Assert.Equal(new DateTime(2024, 4, 8), Calendar.year);
    }

    /// <summary>
    /// The blank count equals the weekday number of the first day with Sunday as 0, so it runs from
    /// 0 to 6. June 2024 starts on a Saturday and gets 6.
    /// </summary>
    [Theory]
    [InlineData(2024, 9, 0, 30)]   // 1 September 2024: a Sunday
    [InlineData(2024, 6, 6, 30)]   // a Saturday
    [InlineData(2024, 5, 3, 31)]   // a Wednesday
    [InlineData(2024, 2, 4, 29)]   // a Thursday, in a leap year
    [InlineData(2023, 2, 3, 28)]
    public void A_month_gets_one_blank_per_weekday_before_its_first_day_Sunday_first(int y, int m, int blanks, int days)
    {
        Open(y, m, 15);
        Assert.Equal(Month(blanks, days), Cells);
        var grid = Node("Picker/Grid");
        // ChildCount includes the two templates, which stay first in the grid. For June 2024 that
        // is 2 + 6 + 30 = 38, and any leftover cell would raise it.
        Assert.Equal(2 + blanks + days, grid.ChildCount);
        Assert.Equal(["Panel", "PanelCube"], new[] { grid.GetChild(0).SceneObject.Name, grid.GetChild(1).SceneObject.Name });
        // Day 1 sits at index 2 + blanks, straight after the templates and blanks: for June 2024,
        // Day1 is child 8 and Day30 is child 37.
        Assert.Equal(Enumerable.Range(1, days).Select(d => "Day" + d), Enumerable.Range(2 + blanks, days).Select(i => grid.GetChild(i).SceneObject.Name));
        Assert.All(Enumerable.Range(2, blanks), i => Assert.Equal("Blank", grid.GetChild(i).SceneObject.Name));
    }

    [Fact]
    public void The_start_and_end_buttons_open_and_close_the_grid_and_say_which_date_the_next_day_sets()
    {
        Open(2024, 4, 28);
        Assert.False(PickerShown);
        Click("End");
        Assert.True(PickerShown);
        Assert.False(Calendar.isStart);
        // With the grid open, the other button closes it instead of switching over, yet isStart
        // already turns true. A further click is needed to open it for the start date.
        Click("Start");
        Assert.False(PickerShown);
        Assert.True(Calendar.isStart);
        Click("Start");
        Assert.True(PickerShown);
    }

    /// <summary>
    /// The cases cover both directions over a year end, plain moves within a year, and February
    /// leaving a leap year, where 29 days become 28.
    /// </summary>
    [Theory]
    [InlineData(2024, 12, "NextMonth", "2025-1", 3, 31)]   // 1 January 2025: a Wednesday
    [InlineData(2025, 1, "PreMonth", "2024-12", 0, 31)]    // 1 December 2024: a Sunday
    [InlineData(2024, 4, "NextMonth", "2024-5", 3, 31)]
    [InlineData(2024, 4, "PreMonth", "2024-3", 5, 31)]
    [InlineData(2024, 2, "NextYear", "2025-2", 6, 28)]
    [InlineData(2024, 2, "PreYear", "2023-2", 3, 28)]
    public void The_move_buttons_show_the_neighbouring_month_or_year_across_year_ends(int y, int m, string button, string shown, int blanks, int days)
    {
        Open(y, m, 10);
        Click("Start");
        Click("Picker/" + button);
        Assert.Equal(shown, Shown);
        Assert.Equal(Month(blanks, days), Cells);
        Assert.Equal(2 + blanks + days, Node("Picker/Grid").ChildCount);   // the old month's cells are gone
        // The log line carries only the month, so the part after the dash is taken: "2025-1"
        // expects "month 1".
        Assert.Contains($"CalendarUgui: month {shown.Split('-')[1]}", _log.Messages);
        // The dates are not changed by looking around.
        Assert.Equal(CalendarUgui.DateText(y, m, 10), TextOf("Start/Text"));
    }

    [Fact]
    public void Moving_a_month_at_a_time_walks_through_the_year_end_and_back()
    {
        Open(2024, 11, 3);
        Click("Start");
        var seen = new List<string>();
        foreach (var button in new[] { "NextMonth", "NextMonth", "NextMonth", "PreMonth", "PreMonth", "PreMonth" })
        {
            Click("Picker/" + button);
            seen.Add(Shown);
        }
        // Each step starts from the month shown by the one before, so three moves forward and
        // three back must end where they began, in November 2024.
        Assert.Equal(["2024-12", "2025-1", "2025-2", "2025-1", "2024-12", "2024-11"], seen);
        Assert.Equal([3], MarkedDays());   // back in this month, today is chosen again
    }

    [Fact]
    public void Today_is_chosen_only_in_its_own_month_of_its_own_year()
    {
        Open(2024, 4, 28);
        Click("Start");
        Click("Picker/NextYear");
        Assert.Equal("2025-4", Shown);
        // April 2025 shares today's month number but not its year, so this fails if only the month
        // is compared.
        Assert.Empty(MarkedDays());   // 28 April 2025 is an ordinary day
        Click("Picker/PreMonth");
        Assert.Empty(MarkedDays());
    }

    /// <summary>
    /// The first case sets an end date before the start date, and it is accepted as it is. In the
    /// last, nine moves from April 2024 reach January 2025.
    /// </summary>
    [Theory]
    [InlineData("End", new string[0], "Day5", "2024-04-28", "2024-04-05")]
    [InlineData("Start", new[] { "NextMonth" }, "Day9", "2024-05-09", "2024-04-28")]
    [InlineData("Start", new[] { "PreYear", "PreMonth" }, "Day31", "2023-03-31", "2024-04-28")]
    [InlineData("End", new[] { "NextMonth", "NextMonth", "NextMonth", "NextMonth", "NextMonth", "NextMonth", "NextMonth", "NextMonth", "NextMonth" }, "Day1", "2024-04-28", "2025-01-01")]
    public void Choosing_a_day_writes_its_date_marks_only_its_cell_and_closes_the_grid(string opener, string[] moves, string cell, string start, string end)
    {
        Open(2024, 4, 28);
        Click(opener);
        foreach (var move in moves)
            Click("Picker/" + move);
        Click("Picker/Grid/" + cell);
        Assert.Equal(start, TextOf("Start/Text"));
        Assert.Equal(end, TextOf("End/Text"));
        int day = int.Parse(cell["Day".Length..]);
        Assert.Equal(day, Calendar.dayPublicValue);
        Assert.False(PickerShown);
        Assert.False(Calendar.datePanelIsOn);
        // Choosing a day takes the mark from today: in the first case both 5 and 28 are in the
        // shown month, and only 5 remains marked.
        Assert.Equal([day], MarkedDays());
    }

    [Fact]
    public void The_chosen_day_cannot_be_pressed_again_but_another_can()
    {
        Open(2024, 4, 28);
        Click("End");
        Click("Picker/Grid/Day28");   // today is already chosen: its cell does not answer
        Assert.True(PickerShown);
        Click("Picker/Grid/Day30");
        Assert.Equal("2024-04-30", TextOf("End/Text"));
        // Choosing 30 moved the mark there and closed the grid, so after reopening, day 28 is
        // pressable again although it is today.
        Click("End");
        Click("Picker/Grid/Day28");
        Assert.Equal("2024-04-28", TextOf("End/Text"));
        Assert.Equal([28], MarkedDays());
    }

    /// <summary>Clicks the month field, replaces its text with <paramref name="typed"/> and presses return.</summary>
    private void TypeMonth(string typed)
    {
        // The click gives the field the focus, and SelectAll makes the typed text replace the
        // shown number instead of joining it. A frame passes before return, so the text is in the
        // field when it is submitted.
        Click("Picker/MonthInput");
        var input = _stage.World.ScriptedInput;
        input.Key(KeyCode.SelectAll);
        input.Type(typed);
        _stage.Step();
        input.Key(KeyCode.Return);
        _stage.Step(2);
    }

    [Fact]
    public void A_month_typed_into_the_field_is_shown_for_the_shown_year()
    {
        Open(2024, 4, 28);
        Click("Start");
        Click("Picker/NextYear");
        TypeMonth("9");
        Assert.Equal("2025-9", Shown);
        // The blank count tells the years apart: September 2025 needs one blank, while September
        // 2024 starts on a Sunday and needs none.
        Assert.Equal(Month(blanks: 1, days: 30), Cells);   // 1 September 2025: a Monday
        Assert.Contains("CalendarUgui: month 9", _log.Messages);
    }

    /// <summary>
    /// One value above the range, one below it and one that is no number; all three must end in the
    /// same warning.
    /// </summary>
    [Theory]
    [InlineData("13")]
    [InlineData("0")]
    [InlineData("May")]
    public void A_typed_month_that_is_no_month_is_reported_and_changes_nothing(string typed)
    {
        Open(2024, 4, 28);
        Click("Start");
        TypeMonth(typed);
        Assert.Equal("2024-4", Shown);
        Assert.Equal(Month(blanks: 1, days: 30), Cells);
        Assert.Single(_log.At(LogLevel.Warning), w => w.StartsWith("CalendarUgui:"));
        // The rejected text does not stay in the field, which goes back to the number of the shown
        // month.
        Assert.Equal("4", Node("Picker/MonthInput").SceneObject.GetComponent<InputField>()!.Text);
    }

    [Fact]
    public void A_shown_month_that_is_not_a_number_is_an_error_of_the_button_and_the_grid_stays()
    {
        Open(2024, 4, 28);
        Click("Start");
        // The button works out the next month from this shown text, so a word in it makes the
        // number parse fail. The exception ends up in the log rather than in the test, and year
        // and grid keep their state.
        Node("Picker/Month").SceneObject.GetComponent<Text>()!.Content = "four";
        Click("Picker/NextMonth");
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("FormatException"));
        Assert.Equal(Month(blanks: 1, days: 30), Cells);
        Assert.Equal("2024", TextOf("Picker/Year"));
    }

    [Fact]
    public void The_clear_button_and_the_ui_operation_from_a_script_go_back_to_today()
    {
        Open(2024, 4, 28);
        Click("Start");
        Click("Picker/NextMonth");
        Click("Picker/Grid/Day3");
        // The grid still shows May after the first choice, so Day20 becomes 20 May without another
        // move.
        Click("End");
        Click("Picker/Grid/Day20");
        Assert.Equal(("2024-05-03", "2024-05-20"), (TextOf("Start/Text"), TextOf("End/Text")));

        // A day later the scripts reset the picker.
        _clock.Advance(TimeSpan.FromDays(1));
        using var lua = new RecordingLua();
        lua.Host.SetGlobal("calendar", _screen!.SceneObject);
        lua.Host.DoString("""
            Qmx_UIAPI.Qmx_ClearCalender(calendar)
            Qmx_UIAPI.Qmx_ClearCalender(nil)
            """);
        // Texts are compared straight after the script, with no frame in between; the grid is read
        // only after one more step. Both dates follow the advanced clock to 29 April.
        Assert.Equal(("2024-04-29", "2024-04-29"), (TextOf("Start/Text"), TextOf("End/Text")));
        Assert.Equal("2024-4", Shown);
        _stage.Step();
        Assert.Equal(Month(blanks: 1, days: 30), Cells);
        Assert.Equal([29], MarkedDays());

        Click("End");
        Click("Picker/Grid/Day30");
        // Day30 has just closed the picker, and Clear lies outside it, so the button can be
        // clicked with the grid hidden.
        Click("Clear");
        Assert.Equal(("2024-04-29", "2024-04-29"), (TextOf("Start/Text"), TextOf("End/Text")));
        Assert.Equal([29], MarkedDays());
    }

    [Fact]
    public void The_ui_operation_leaves_objects_without_a_picker_alone()
    {
        Open(2024, 4, 28);
        // The Start button has no CalendarUgui on it, and the next call passes null. Both must
        // return quietly, since an exception from either would fail the test.
        Qmx_UIAPI.Qmx_ClearCalender(Node("Start").SceneObject);
        Qmx_UIAPI.Qmx_ClearCalender(null);
        Assert.Equal("2024-04-28", TextOf("Start/Text"));
    }
}
