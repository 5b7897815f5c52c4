namespace Qmx.Shell.Game;

/// <summary>A table template that cannot be loaded by key; it reaches the calling script as an error.</summary>
public sealed class GameTemplateException(string key)
    : Exception($"can't load table template '{key}'")
{
    public string Key { get; } = key;
}
