namespace Qmx.Bundler.Build;

/// <summary>The outcome of a build: which bundles were made, which were already current, and where each lives.</summary>
public sealed class BuildResult
{
    public List<string> Built { get; } = [];
    public List<string> UpToDate { get; } = [];
    public List<string> Removed { get; } = [];

    /// <summary>Bundle name to its file, "/"-separated, relative to the output folder.</summary>
    public SortedDictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>Bundle name to its direct dependencies (bundle names, without suffix).</summary>
    public SortedDictionary<string, List<string>> Dependencies { get; } = new(StringComparer.Ordinal);

    public string ManifestFile { get; set; } = "";

    /// <summary>Faults found in bundles built this time that do not stop the build (templates the client cannot load).</summary>
    public List<string> Warnings { get; } = [];
}
