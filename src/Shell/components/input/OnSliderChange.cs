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

    // Listen as early as the slider is there: at creation when it came first, else before the first frame.
    protected override void Awake() => Listen();

    protected override void Start() => Listen();

    private void Listen()
    {
        if (_slider is not null || GetComponent<Slider>() is not { } slider)
            return;
        _slider = slider;
        slider.OnValueChanged.AddListener(OnValueChanged);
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
