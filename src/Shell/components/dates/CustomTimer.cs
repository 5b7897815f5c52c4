using System.Globalization;
using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>
/// A strip of the coming days: the first text says "今天" (today), the i-th after it the date i days on,
/// as year-month-day. Dates in this month keep today's two-digit month; later ones are written unpadded
/// ("2024-04-30", then "2024-5-1"). Read once, before the first frame, from <see cref="LocalClock"/>.
/// </summary>
public sealed class CustomTimer : Component
{
    private LocalClock.InUse? _clock;
    // The clock of this widget's world, found once.
    private LocalClock Clock => (_clock ??= LocalClock.Of(World)).Clock;

    public const string TodayLabel = "今天";

    public Text?[] dayItems = [];

    [NotCopied] public string year = "";
    [NotCopied] public string month = "";
    [NotCopied] public string day = "";

    /// <summary>The number of days in this month.</summary>
    [NotCopied] public int dayNum;

    protected override void Start()
    {
        var today = Clock.Today;
        year = today.ToString("yyyy", CultureInfo.InvariantCulture);
        month = today.ToString("MM", CultureInfo.InvariantCulture);
        day = today.ToString("dd", CultureInfo.InvariantCulture);
        dayNum = DateTime.DaysInMonth(today.Year, today.Month);
        for (int i = 0; i < dayItems.Length; i++)
        {
            if (dayItems[i] is { } item && SceneObject.IsAlive(item))
                item.Content = i == 0 ? TodayLabel : Label(today, i);
        }
    }

    /// <summary>The label of the day <paramref name="ahead"/> days after <paramref name="today"/>.</summary>
    public static string Label(DateTime today, int ahead)
    {
        var date = today.AddDays(ahead);
        var monthText = date.Year == today.Year && date.Month == today.Month
            ? date.ToString("MM", CultureInfo.InvariantCulture)
            : date.Month.ToString(CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture, $"{date.Year}-{monthText}-{date.Day}");
    }
}
