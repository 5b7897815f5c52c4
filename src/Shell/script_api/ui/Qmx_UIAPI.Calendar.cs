using Qmx.Engine;
using Qmx.Shell.Components;

namespace Qmx.Shell.ScriptApi.UI;

/// <summary>Operations on the date range picker of a screen.</summary>
public static partial class Qmx_UIAPI
{
    /// <summary>Resets the date range picker on <paramref name="obj"/>, if it has one, to today.</summary>
    public static void Qmx_ClearCalender(SceneObject? obj)
    {
        if (SceneObject.IsAlive(obj) && obj!.GetComponent<CalendarUgui>() is { } calendar)
            calendar.ClearRecordInputValue();
    }
}
