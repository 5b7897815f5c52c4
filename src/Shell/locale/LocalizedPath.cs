namespace Qmx.Shell.Locale;

/// <summary>Localized object paths: the language code inside a path and its replacement by the current one.</summary>
public static class LocalizedPath
{
    /// <summary>
    /// The code part: after the first "locale/" or, without one, after the first "preload/", up to the
    /// next "/". Null when the path has neither marker or no "/" after the code.
    /// </summary>
    public static string? CodeOf(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        int start = path.IndexOf("locale/", StringComparison.Ordinal);
        if (start >= 0)
            start += "locale/".Length;
        else
        {
            start = path.IndexOf("preload/", StringComparison.Ordinal);
            if (start < 0)
                return null;
            start += "preload/".Length;
        }
        int end = path.IndexOf('/', start);
        return end < 0 ? null : path[start..end];
    }

    /// <summary>The path in the current language with <paramref name="extension"/> removed; null when it has no code.</summary>
    public static string? Localize(string? path, string currentCode, string extension)
    {
        if (CodeOf(path) is not { } code)
            return null;
        return path!.Replace("/" + code + "/", "/" + currentCode + "/", StringComparison.Ordinal)
                   .Replace(extension, "", StringComparison.Ordinal);
    }
}
