using Qmx.Engine;
using Qmx.Shell.Components;

namespace Qmx.Shell.ScriptApi.UI;

// The number keypad and the test-server chooser of the screens.
public static partial class Qmx_UIAPI
{
    /// <summary>Empties the number keypad on <paramref name="t"/>, if it has one.</summary>
    public static void Qmx_ClearInput(Transform? t)
    {
        if (Alive(t) && t!.SceneObject.GetComponent<InputNumber>() is { } keypad)
            keypad.Clear();
    }

    /// <summary>
    /// The chosen option of the test-server chooser on <paramref name="t"/> while its current-address
    /// text is one of the options; -1 otherwise, and when there is no node or no chooser.
    /// </summary>
    public static int Qmx_SetDropDown(Transform? t) =>
        Alive(t) && t!.SceneObject.GetComponent<ReDropdown>() is { } chooser ? chooser.GetCurrentIndex() : -1;
}
