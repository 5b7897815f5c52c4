using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Components;

namespace Qmx.Shell.Widgets;

/// <summary>
/// Values of the screens' widgets: toggles, sliders, sprite-digit numbers, grid padding, script-bound
/// buttons, the number keypad, the test-server chooser and the date range picker.
/// </summary>
public static class WidgetOperations
{
    public static void SetToggle(Transform? t, bool on)
    {
        if (SceneObject.IsAlive(t) && t!.SceneObject.GetComponent<Toggle>() is { } toggle)
            toggle.IsOn = on;
    }

    public static bool GetToggle(Transform? t) =>
        SceneObject.IsAlive(t) && t!.SceneObject.GetComponent<Toggle>() is { IsOn: true };

    /// <summary>Sets the slider's value; its <c>OnSliderChange</c> knows the change came from the program.</summary>
    public static void SetSliderValue(Transform? t, float m)
    {
        if (!SceneObject.IsAlive(t) || t!.SceneObject.GetComponent<Slider>() is not { } slider)
            return;
        using (ProgramSetsValue(t.SceneObject))
            slider.Value = m;
    }

    /// <summary>Sets the slider's maximum; a value the new maximum lowers notifies nobody.</summary>
    public static void SetSliderMax(Transform? t, float count)
    {
        if (!SceneObject.IsAlive(t) || t!.SceneObject.GetComponent<Slider>() is not { } slider)
            return;
        var listeners = slider.OnValueChanged;
        slider.OnValueChanged = new UIEvent<float>();
        try
        {
            slider.MaxValue = count;
        }
        finally
        {
            slider.OnValueChanged = listeners;
        }
    }

    public static void SetArtNumber(Transform? t, int n)
    {
        if (SceneObject.IsAlive(t) && t!.SceneObject.GetComponent<ArtNumber>() is { } number)
            number.SetNumber(n);
    }

    public static void SetArtNumber2(Transform? t, int n)
    {
        if (SceneObject.IsAlive(t) && t!.SceneObject.GetComponent<ArtNumber>() is { } number)
            number.SetNumber2(n);
    }

    public static void SetGridPadding(object? obj, int left, int right, int top, int bottom)
    {
        if (ScriptObjects.ObjectOf(obj)?.GetComponent<GridLayoutGroup>() is { } grid)
            grid.Padding = new RectOffset(left, right, top, bottom);
    }

    /// <summary>Makes every click on <paramref name="t"/> call <paramref name="fun"/> (replacing an earlier binding).</summary>
    public static void SetOnClick(Transform? t, ScriptFunction? fun)
    {
        if (!SceneObject.IsAlive(t))
            return;
        var handler = t!.SceneObject.GetComponent<OnClickLua>() ?? t.SceneObject.AddComponent<OnClickLua>();
        handler.fun = fun;
    }

    /// <summary>Empties the number keypad on <paramref name="t"/>, if it has one.</summary>
    public static void ClearKeypad(Transform? t)
    {
        if (SceneObject.IsAlive(t) && t!.SceneObject.GetComponent<InputNumber>() is { } keypad)
            keypad.Clear();
    }

    /// <summary>
    /// The chosen option of the test-server chooser on <paramref name="t"/> while its current-address
    /// text is one of the options; -1 otherwise, and when there is no node or no chooser.
    /// </summary>
    public static int ServerChoice(Transform? t) =>
        SceneObject.IsAlive(t) && t!.SceneObject.GetComponent<ReDropdown>() is { } chooser ? chooser.GetCurrentIndex() : -1;

    /// <summary>Resets the date range picker on <paramref name="obj"/>, if it has one, to today.</summary>
    public static void ClearCalendar(SceneObject? obj)
    {
        if (SceneObject.IsAlive(obj) && obj!.GetComponent<CalendarUgui>() is { } calendar)
            calendar.ClearRecordInputValue();
    }

    /// <summary>
    /// Raises the <c>setValue</c> flag of the object's <c>OnSliderChange</c> handler until disposed, so that
    /// the handler knows the change comes from the program; null when there is no such handler.
    /// </summary>
    private static IDisposable? ProgramSetsValue(SceneObject obj)
    {
        if (obj.GetComponent("OnSliderChange") is not { } handler
            || MemberAccess.Find(handler.GetType(), "setValue") is not { } flag || flag.Type != typeof(bool))
            return null;
        flag.Set(handler, true);
        return new FlagLowering(handler, flag);
    }

    private sealed class FlagLowering(Component handler, MemberAccess flag) : IDisposable
    {
        public void Dispose() => flag.Set(handler, false);
    }
}
