using Qmx.Engine;

namespace Qmx.Shell.Components;

/// <summary>Assigns a new value and tells whether it differed from the old one (so the caller knows to redraw).</summary>
public static class SetPropertyUtilityExt
{
    /// <summary>Exact comparison of the four channels.</summary>
    public static bool SetColor(ref Color currentValue, Color newValue)
    {
        if (currentValue.R == newValue.R && currentValue.G == newValue.G && currentValue.B == newValue.B && currentValue.A == newValue.A)
            return false;
        currentValue = newValue;
        return true;
    }

    /// <summary>Two missing values are equal; otherwise the value's own equality decides.</summary>
    public static bool SetClass<T>(ref T? currentValue, T? newValue) where T : class
    {
        if ((currentValue is null && newValue is null) || (currentValue is not null && currentValue.Equals(newValue)))
            return false;
        currentValue = newValue;
        return true;
    }
}
