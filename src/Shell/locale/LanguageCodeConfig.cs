namespace Qmx.Shell.Locale;

/// <summary>The language table of the locale configuration bundle ("LanguageCodeConfig").</summary>
public sealed class LanguageCodeConfig
{
    public List<LanguageCodeItem>? items { get; set; }
}

public sealed class LanguageCodeItem
{
    public int id { get; set; }
    public string? code { get; set; }
    /// <summary>0 disables the language.</summary>
    public int state { get; set; }
    /// <summary>Display text for the scripts; the shell does not read it.</summary>
    public string? show { get; set; }
}

/// <summary>One text table: key to text.</summary>
public sealed class LanguageConfig
{
    public List<LanguageItem?>? items { get; set; }
}

public sealed class LanguageItem
{
    public string? key { get; set; }
    public string? val { get; set; }
}
