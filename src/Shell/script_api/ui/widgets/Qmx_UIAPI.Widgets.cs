using Qmx.Engine;
using Qmx.Shell.Widgets;

namespace Qmx.Shell.ScriptApi.UI;

// Texts, toggles, sliders, sprite-digit numbers and grid padding.
public static partial class Qmx_UIAPI
{
    public static void Qmx_SetText(Transform? t, string? text) => UI.Texts.SetText(t, text);

    public static void Qmx_SetTextMesh(Transform? t, string? text) => TextWidgets.SetTextMesh(t, text);

    public static void Qmx_SetTextColor(Transform? t, int r, int g, int b) => TextWidgets.SetTextColor(t, r, g, b);

    public static void Qmx_SetToggle(Transform? t, int n) => WidgetOperations.SetToggle(t, n != 0);

    public static void Qmx_SetToggle(Transform? t, bool n) => WidgetOperations.SetToggle(t, n);

    public static bool Qmx_GetToggle(Transform? t) => WidgetOperations.GetToggle(t);

    /// <summary>Sets the slider's value; its <c>OnSliderChange</c> knows the change came from the program.</summary>
    public static void Qmx_SliderValue(Transform? t, float m) => WidgetOperations.SetSliderValue(t, m);

    /// <summary>Sets the slider's maximum; a value the new maximum lowers notifies nobody.</summary>
    public static void Qmx_SliderCount(Transform? t, float count) => WidgetOperations.SetSliderMax(t, count);

    public static void Qmx_SetArtNumber(Transform? t, int n) => WidgetOperations.SetArtNumber(t, n);

    public static void Qmx_SetArtNumber2(Transform? t, int n) => WidgetOperations.SetArtNumber2(t, n);

    public static void Qmx_SetGridLayoutGroup(object? obj, int left, int right, int top, int bottom) =>
        WidgetOperations.SetGridPadding(obj, left, right, top, bottom);

    public static void Qmx_OpenInlineUrl(string? res, string? url)
    {
    }

    public static void Qmx_DeleteInlineUrl()
    {
    }
}
