namespace Qmx.Shell.Components;

/// <summary>The direction a list scrolls in.</summary>
public enum Arrangement
{
    Horizontal = 0,
    Vertical = 1,
}
