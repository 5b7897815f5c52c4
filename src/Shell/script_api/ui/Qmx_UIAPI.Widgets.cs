using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Engine.UI;
using Qmx.Shell.Components;

namespace Qmx.Shell.ScriptApi.UI;

// Texts, toggles, sliders, sprite-digit numbers and grid padding.
public static partial class Qmx_UIAPI
{
    public static void Qmx_SetText(Transform? t, string? text)
    {
        if (!Alive(t) || t!.SceneObject.GetComponent<Text>() is not { } label)
            return;
        label.Content = text ?? "";
        Qmx_ApplyIOSLegacyTextFix(label, "SetText");
        Qmx_AdjustIOSLegacyTextFit(label, "SetText");
    }

    public static void Qmx_SetTextMesh(Transform? t, string? text)
    {
        if (Alive(t) && t!.SceneObject.GetComponent<TextMesh>() is { } mesh)
            mesh.Content = text ?? "";
    }

    public static void Qmx_SetTextColor(Transform? t, int r, int g, int b)
    {
        if (Alive(t) && t!.SceneObject.GetComponent<Text>() is { } label)
            label.Color = ByteColor(r, g, b);
    }

    public static void Qmx_SetToggle(Transform? t, int n) => SetToggle(t, n != 0);

    public static void Qmx_SetToggle(Transform? t, bool n) => SetToggle(t, n);

    public static bool Qmx_GetToggle(Transform? t) =>
        Alive(t) && t!.SceneObject.GetComponent<Toggle>() is { IsOn: true };

    private static void SetToggle(Transform? t, bool on)
    {
        if (Alive(t) && t!.SceneObject.GetComponent<Toggle>() is { } toggle)
            toggle.IsOn = on;
    }

    /// <summary>Sets the slider's value; its <c>OnSliderChange</c> knows the change came from the program.</summary>
    public static void Qmx_SliderValue(Transform? t, float m)
    {
        if (!Alive(t) || t!.SceneObject.GetComponent<Slider>() is not { } slider)
            return;
        using (ProgramSetsValue(t.SceneObject))
            slider.Value = m;
    }

    /// <summary>Sets the slider's maximum; a value the new maximum lowers notifies nobody.</summary>
    public static void Qmx_SliderCount(Transform? t, float count)
    {
        if (!Alive(t) || t!.SceneObject.GetComponent<Slider>() is not { } slider)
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

    public static void Qmx_SetArtNumber(Transform? t, int n)
    {
        if (Alive(t) && t!.SceneObject.GetComponent<ArtNumber>() is { } number)
            number.SetNumber(n);
    }

    public static void Qmx_SetArtNumber2(Transform? t, int n)
    {
        if (Alive(t) && t!.SceneObject.GetComponent<ArtNumber>() is { } number)
            number.SetNumber2(n);
    }

    public static void Qmx_SetGridLayoutGroup(object? obj, int left, int right, int top, int bottom)
    {
        if (ObjectOf(obj)?.GetComponent<GridLayoutGroup>() is { } grid)
            grid.Padding = new RectOffset(left, right, top, bottom);
    }

    public static void Qmx_OpenInlineUrl(string? res, string? url)
    {
    }

    public static void Qmx_DeleteInlineUrl()
    {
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

    /// <summary>The scene object a script handed over as a scene object or as one of its components (a transform).</summary>
    private static SceneObject? ObjectOf(object? obj) => obj switch
    {
        SceneObject o when SceneObject.IsAlive(o) => o,
        Component c when SceneObject.IsAlive(c) && SceneObject.IsAlive(c.SceneObject) => c.SceneObject,
        _ => null,
    };
}
