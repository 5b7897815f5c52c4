namespace Qmx.Shell.Bundles;

/// <summary>
/// Joins a relative path that came from outside (an upgrade guide, a script argument, the native
/// side) onto the folder it belongs to, refusing any path that would leave that folder.
/// </summary>
public static class ConfinedPath
{
    /// <summary>The full path of <paramref name="relative"/> under <paramref name="root"/>, or null when it escapes.</summary>
    public static string? TryResolve(string root, string relative)
    {
        if (relative.IndexOf('\0') >= 0)
            return null;
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string trimmed = relative.Replace('\\', '/').TrimStart('/');
        string full = Path.GetFullPath(Path.Combine(fullRoot, trimmed));
        if (full == fullRoot || full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return full;
        return null;
    }

    /// <summary>As <see cref="TryResolve"/>, throwing <see cref="UnauthorizedAccessException"/> for a path that escapes.</summary>
    public static string Resolve(string root, string relative) =>
        TryResolve(root, relative) ?? throw new UnauthorizedAccessException($"path \"{relative}\" leaves the folder {root}");
}
