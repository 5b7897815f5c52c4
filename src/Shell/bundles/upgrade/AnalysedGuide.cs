namespace Qmx.Shell.Bundles;

/// <summary>
/// What the last analysed (and, with an update key, verified) guide says the content must become:
/// each file with its size and SHA-1, and the files to delete, for the folder it was compared with.
/// Downloads and the activation of an update are checked against it.
/// </summary>
public sealed class AnalysedGuide(string folder, IReadOnlyDictionary<string, GuideFile> files, IReadOnlyList<string> deletes)
{
    /// <summary>The compared folder under the writable content directory (full path).</summary>
    public string Folder { get; } = folder;

    /// <summary>Guide files by their "/"-separated path relative to <see cref="Folder"/>.</summary>
    public IReadOnlyDictionary<string, GuideFile> Files { get; } = files;

    public IReadOnlyList<string> Deletes { get; } = deletes;

    /// <summary>The guide's version (its root's "version"), null when it gives none.</summary>
    public string? Version { get; init; }

    /// <summary>Whether an update already landed in this start of the client: a second one waits for the next start.</summary>
    public bool LandedThisStart { get; init; }

    /// <summary>This guide, its update landed.</summary>
    public AnalysedGuide Landed() => new(Folder, Files, Deletes) { Version = Version, LandedThisStart = true };

    /// <summary>No guide to check against, after an update of this start landed.</summary>
    public static AnalysedGuide AfterLanding() => new("", new Dictionary<string, GuideFile>(), []) { LandedThisStart = true };

    /// <summary>The guide file a download target stands for: the one whose path the target ends with.</summary>
    public GuideFile? ForDownload(string targetPath)
    {
        string target = targetPath.Replace('\\', '/');
        GuideFile? best = null;
        foreach (var (path, file) in Files)
            if ((target.EndsWith("/" + path, StringComparison.Ordinal) || target == path) && (best is null || path.Length > best.Path.Length))
                best = file;
        return best;
    }
}

/// <summary>One file of a guide: its path, size and lowercase SHA-1.</summary>
public sealed record GuideFile(string Path, long Size, string Sha1);
