using Qmx.Engine;
using Qmx.Shell.Widgets;

namespace Qmx.Shell.ScriptApi.UI;

// The number keypad, the test-server chooser and the date range picker of the screens.
public static partial class Qmx_UIAPI
{
    /// <summary>Empties the number keypad on <paramref name="t"/>, if it has one.</summary>
    public static void Qmx_ClearInput(Transform? t) => WidgetOperations.ClearKeypad(t);

    /// <summary>
    /// The chosen option of the test-server chooser on <paramref name="t"/> while its current-address
    /// text is one of the options; -1 otherwise, and when there is no node or no chooser.
    /// </summary>
    public static int Qmx_SetDropDown(Transform? t) => WidgetOperations.ServerChoice(t);

    /// <summary>Resets the date range picker on <paramref name="obj"/>, if it has one, to today.</summary>
    public static void Qmx_ClearCalender(SceneObject? obj) => WidgetOperations.ClearCalendar(obj);
}
