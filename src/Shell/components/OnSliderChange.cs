using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// Tells the scripts when the player moves the slider on the same object: the script function
/// <see cref="fun"/> gets the new value. Changes the program makes itself raise <see cref="setValue"/>
/// around the assignment and call nobody.
/// </summary>
public sealed class OnSliderChange : Component
{
    public string fun = "";

    /// <summary>Raised by the program while it sets the slider's value.</summary>
    public bool setValue;

    private Slider? _slider;

    protected override void Start()
    {
        _slider = GetComponent<Slider>();
        _slider?.OnValueChanged.AddListener(OnValueChanged);
    }

    protected override void OnDestroy()
    {
        _slider?.OnValueChanged.RemoveListener(OnValueChanged);
        _slider = null;
    }

    private void OnValueChanged(float value)
    {
        if (setValue)
            return;
        ScriptCallbacks.Call(fun, value);
    }

    /// <summary>Sets the slider's value as the program, so the scripts are not told.</summary>
    public static void SetAsProgram(Slider slider, float value)
    {
        var handler = slider.GetComponent<OnSliderChange>();
        if (handler is null)
        {
            slider.Value = value;
            return;
        }
        bool previous = handler.setValue;
        handler.setValue = true;
        try
        {
            slider.Value = value;
        }
        finally
        {
            handler.setValue = previous;
        }
    }
}
