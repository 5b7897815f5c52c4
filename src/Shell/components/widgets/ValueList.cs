using System.Globalization;
using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>A stepper over fixed values, showing the current one in the text on its own object.</summary>
public sealed class ValueList : Component
{
    public int[] values = [];
    public int valueIndex;

    protected override void Start()
    {
        valueIndex = 0;
        Show();
    }

    /// <summary>The current value (0 for an empty list).</summary>
    public int GetValue() => (uint)valueIndex < (uint)values.Length ? values[valueIndex] : 0;

    /// <summary>One step up, stopping at the last value.</summary>
    public void AddValue()
    {
        if (valueIndex < values.Length - 1)
            valueIndex++;
        Show();
    }

    /// <summary>One step down, stopping at the first value.</summary>
    public void SubValue()
    {
        if (valueIndex > 0)
            valueIndex--;
        Show();
    }

    private void Show()
    {
        if (GetComponent<Text>() is { } text)
            text.Content = GetValue().ToString(CultureInfo.InvariantCulture);
    }
}
