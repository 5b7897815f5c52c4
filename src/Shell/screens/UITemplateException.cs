namespace Qmx.Shell.Screens;

/// <summary>A screen template that cannot be loaded by key; it reaches the calling script as an error.</summary>
public sealed class UITemplateException(string res, string? reason = null)
    : Exception(reason is null ? $"can't load UI template '{res}'" : $"UI template '{res}': {reason}")
{
    public string Res { get; } = res;
}
