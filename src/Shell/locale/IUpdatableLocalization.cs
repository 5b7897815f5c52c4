namespace Qmx.Shell.Locale;

/// <summary>A component refreshed directly when the language number changes.</summary>
public interface IUpdatableLocalization
{
    void UpdateLocalization();
}
