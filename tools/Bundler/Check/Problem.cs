namespace Qmx.Bundler.Check;

/// <summary>One mistake in a content folder: the file (relative to the folder, "/"-separated), its line and what is wrong.</summary>
public sealed record Problem(string File, int Line, string Message)
{
    public override string ToString() => $"{File}:{Line}: {Message}";
}

/// <summary>Collects the problems of one check, with files named relative to the content folder.</summary>
public sealed class ProblemList(string contentDir, bool buildFaults = true)
{
    private readonly List<Problem> _all = [];

    public IReadOnlyList<Problem> All => _all;

    public void Add(string file, int line, string message) =>
        _all.Add(new Problem(Relative(file), Math.Max(1, line), message));

    /// <summary>
    /// A fault the build raises as one line "PATH: message" becomes a problem on line 1 of that file
    /// (left out when the build itself is about to say it).
    /// </summary>
    public void Add(Build.BuildException e)
    {
        if (!buildFaults) return;
        string text = e.Message;
        int colon = text.IndexOf(": ", StringComparison.Ordinal);
        if (colon > 0 && Path.IsPathRooted(text[..colon]))
            Add(text[..colon], 1, text[(colon + 2)..]);
        else
            _all.Add(new Problem(".", 1, text));
    }

    public string Relative(string file) =>
        Path.IsPathRooted(file) ? Path.GetRelativePath(contentDir, file).Replace('\\', '/') : file.Replace('\\', '/');

    public List<Problem> Sorted() =>
        _all.Distinct().OrderBy(p => p.File, StringComparer.Ordinal).ThenBy(p => p.Line).ToList();
}
