using System.Globalization;
using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>
/// A date range picker: two texts hold the chosen start and end dates ("2024-04-28"); the start and end
/// buttons open a month grid on which a day is chosen for one of them. The grid shows the month named by
/// the year and month texts, Sunday first, and marks the chosen day (at first today) blue and unpressable.
/// It starts at today before its first frame and whenever <see cref="ClearRecordInputValue"/> is called.
/// </summary>
public sealed class CalendarUgui : Component
{
    private LocalClock.InUse? _clock;
    // The clock of this widget's world, found once.
    private LocalClock Clock => (_clock ??= LocalClock.Of(World)).Clock;

    /// <summary>Children of the grid with these names are the cell templates and survive every rebuild.</summary>
    public static readonly string[] TemplateNames = ["Panel", "PanelCube"];

    public const string DayPrefix = "Day";

    /// <summary>The name of the blank cells before a month's first day (copies must not keep a template's name).</summary>
    public const string BlankName = "Blank";

    /// <summary>The colour of the chosen day's cell; other cells are white.</summary>
    public static Color ChosenColor => Color.Blue;

    /// <summary>Template cells: a blank before the month's first day, and a day.</summary>
    public SceneObject? nothingToggle;
    public SceneObject? dayToggle;

    /// <summary>The day the picker was last reset to.</summary>
    [NotCopied] public DateTime year;

    public Text? startDateOver;
    public Text? endDateOver;

    /// <summary>The shown year and month; the month buttons read them back.</summary>
    public Text? yearNextPreValue;
    public Text? monthNextPreValue;

    public SceneObject? dateSelectPanel;

    /// <summary>The day grid (with a layout that places its active children Sunday to Saturday).</summary>
    public Transform? childContainer;

    /// <summary>An optional field where the player types a month number of the shown year.</summary>
    public InputField? monthTextInput;

    [NotCopied] public int monthValue;
    [NotCopied] public int dayPublicValue;
    [NotCopied] public bool datePanelIsOn;

    /// <summary>Whether the next chosen day is the start date (else the end date).</summary>
    [NotCopied] public bool isStart = true;

    // The template's buttons for the operations below; any of them may be left out.
    public Button? startDateButton;
    public Button? endDateButton;
    public Button? preMonthButton;
    public Button? nextMonthButton;
    public Button? preYearButton;
    public Button? nextYearButton;
    public Button? clearButton;

    private readonly List<Action> _unbind = [];

    protected override void Awake()
    {
        Bind(startDateButton, SetStartDateState);
        Bind(endDateButton, SetEndDateState);
        Bind(preMonthButton, preMonthBtn);
        Bind(nextMonthButton, nextMonthBtn);
        Bind(preYearButton, preYearBtn);
        Bind(nextYearButton, nextYearBtn);
        Bind(clearButton, ClearRecordInputValue);
        if (monthTextInput is { } input)
        {
            input.OnEndEdit.AddListener(OnMonthTyped);
            _unbind.Add(() => input.OnEndEdit.RemoveListener(OnMonthTyped));
        }
        // The panel may start shown in a template: the toggle follows what is on screen.
        datePanelIsOn = dateSelectPanel is { ActiveSelf: true };
    }

    protected override void Start() => ClearRecordInputValue();

    protected override void OnDestroy()
    {
        foreach (var unbind in _unbind)
            unbind();
        _unbind.Clear();
    }

    /// <summary>Back to today: both dates read today and the grid shows this month.</summary>
    public void ClearRecordInputValue()
    {
        year = Clock.Today;
        ShowTexts(year.Year, year.Month);
        MonthTextInputCheck(year.Year, year.Month);
        var today = DateText(year.Year, year.Month, year.Day);
        SetContent(startDateOver, today);
        SetContent(endDateOver, today);
    }

    /// <summary>The next chosen day is the start date; opens or closes the grid.</summary>
    public void SetStartDateState()
    {
        isStart = true;
        ToggleDatePanel();
    }

    /// <summary>The next chosen day is the end date; opens or closes the grid.</summary>
    public void SetEndDateState()
    {
        isStart = false;
        ToggleDatePanel();
    }

    public void preMonthBtn() => MoveShown(-1);

    public void nextMonthBtn() => MoveShown(1);

    public void preYearBtn() => MoveShown(-12);

    public void nextYearBtn() => MoveShown(12);

    /// <summary>
    /// Every rebuild of the grid passes here: the month is logged, checked and built for <paramref name="y"/>.
    /// </summary>
    public void MonthTextInputCheck(int y, int m)
    {
        monthValue = m;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"CalendarUgui: month {m}"));
        if (m is < 1 or > 12)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"CalendarUgui: there is no month {m}"));
            ShowShownMonthInInput();
            return;
        }
        BuildMonth(y, m);
    }

    /// <summary>
    /// Rebuilds the grid for month <paramref name="m"/> of <paramref name="y"/>: one blank per weekday before the
    /// first (Sunday first), then a cell "Day1".."DayN" per day; today's cell starts chosen.
    /// </summary>
    public void BuildMonth(int y, int m)
    {
        ClearGrid();
        ShowTexts(y, m);
        ShowShownMonthInInput();

        int blanks = (int)new DateTime(y, m, 1).DayOfWeek;
        for (int i = 0; i < blanks; i++)
        {
            if (AddCell(nothingToggle, "") is not { } blank)
                break;
            blank.Name = BlankName;
            blank.SetActive(true);
        }

        var today = Clock.Today;
        int days = DateTime.DaysInMonth(y, m);
        for (int d = 1; d <= days; d++)
        {
            if (AddCell(dayToggle, d.ToString(CultureInfo.InvariantCulture)) is not { } cell)
                break;
            cell.Name = DayPrefix + d.ToString(CultureInfo.InvariantCulture);
            if (y == today.Year && m == today.Month && d == today.Day)
                Mark(cell, chosen: true);
            int day = d;
            if (cell.GetComponent<Button>() is { } button)
                button.OnClick.AddListener(() => ChooseDay(day));
            cell.SetActive(true);
        }
    }

    /// <summary>
    /// Day <paramref name="d"/> of the shown month becomes the start or end date; its cell alone is marked
    /// and the grid closes.
    /// </summary>
    public void ChooseDay(int d)
    {
        dayPublicValue = d;
        var (y, m) = Shown();
        SetContent(isStart ? startDateOver : endDateOver, DateText(y, m, d));
        if (childContainer is { } grid && SceneObject.IsAlive(grid))
        {
            var chosen = DayPrefix + dayPublicValue.ToString(CultureInfo.InvariantCulture);
            for (int i = 0; i < grid.ChildCount; i++)
            {
                var child = grid.GetChild(i).SceneObject;
                Mark(child, child.Name == chosen);
            }
        }
        datePanelIsOn = false;
        dateSelectPanel?.SetActive(false);
    }

    /// <summary>"2024-04-08": the month and the day with two digits each.</summary>
    public static string DateText(int y, int m, int d) => string.Create(CultureInfo.InvariantCulture, $"{y}-{m:D2}-{d:D2}");

    private void ToggleDatePanel()
    {
        datePanelIsOn = !datePanelIsOn;
        if (SceneObject.IsAlive(dateSelectPanel))
            dateSelectPanel!.SetActive(datePanelIsOn);
    }

    private void MoveShown(int months)
    {
        var (y, m) = Shown();
        var target = new DateTime(y, m, 1).AddMonths(months);
        MonthTextInputCheck(target.Year, target.Month);
    }

    private void OnMonthTyped(string typed)
    {
        if (!int.TryParse(typed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m))
        {
            Log.Warning($"CalendarUgui: \"{typed}\" is not a month");
            ShowShownMonthInInput();
            return;
        }
        MonthTextInputCheck(Shown().Year, m);
    }

    /// <summary>The year and month the texts show. Templates keep them numeric; anything else is an error of the caller.</summary>
    private (int Year, int Month) Shown() => (Number(yearNextPreValue, "year"), Number(monthNextPreValue, "month"));

    private static int Number(Text? text, string what)
    {
        if (!SceneObject.IsAlive(text))
            throw new InvalidOperationException($"CalendarUgui: no {what} text");
        return int.Parse(text!.Content, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    // The month field always ends up showing the month on screen, also after a rejected entry.
    private void ShowShownMonthInInput()
    {
        if (SceneObject.IsAlive(monthTextInput) && SceneObject.IsAlive(monthNextPreValue))
            monthTextInput!.SetTextWithoutNotify(monthNextPreValue!.Content);
    }

    private void ShowTexts(int y, int m)
    {
        SetContent(yearNextPreValue, y.ToString(CultureInfo.InvariantCulture));
        SetContent(monthNextPreValue, m.ToString(CultureInfo.InvariantCulture));
    }

    // Old cells leave the layout at once and the scene at the end of the frame.
    private void ClearGrid()
    {
        if (!SceneObject.IsAlive(childContainer))
            return;
        for (int i = childContainer!.ChildCount - 1; i >= 0; i--)
        {
            var child = childContainer.GetChild(i).SceneObject;
            if (Array.IndexOf(TemplateNames, child.Name) >= 0)
                continue;
            child.SetActive(false);
            SceneObject.Destroy(child);
        }
    }

    /// <summary>A copy of <paramref name="template"/> beside it, its "Text" showing <paramref name="label"/>; still inactive.</summary>
    private static SceneObject? AddCell(SceneObject? template, string label)
    {
        if (!SceneObject.IsAlive(template))
            return null;
        var cell = SceneObject.Instantiate(template!, template!.Transform.Parent);
        cell.SetActive(false);
        if (cell.Transform.Find("Text")?.SceneObject.GetComponent<Text>() is { } text)
            text.Content = label;
        return cell;
    }

    private static void Mark(SceneObject cell, bool chosen)
    {
        if (cell.GetComponent<Button>() is { } button)
            button.Interactable = !chosen;
        if (cell.GetComponent<Image>() is { } image)
            image.Color = chosen ? ChosenColor : Color.White;
    }

    private static void SetContent(Text? text, string content)
    {
        if (SceneObject.IsAlive(text))
            text!.Content = content;
    }

    private void Bind(Button? button, Action operation)
    {
        if (!SceneObject.IsAlive(button))
            return;
        button!.OnClick.AddListener(operation);
        _unbind.Add(() => button.OnClick.RemoveListener(operation));
    }
}
