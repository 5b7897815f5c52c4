using System.Text.Json;

namespace Qmx.Bundler.Build;

/// <summary>
/// What the previous build produced, kept in the output folder so that a build only redoes
/// bundles whose inputs changed. A missing or unreadable state just means a full build.
/// </summary>
public sealed class BuildState
{
    public const string FileName = ".qmx-bundler-state.json";

    public string Settings { get; set; } = "";
    public Dictionary<string, BundleState> Bundles { get; set; } = new(StringComparer.Ordinal);
    public List<string> OtherFiles { get; set; } = [];

    public sealed class BundleState
    {
        public string Fingerprint { get; set; } = "";
        public string File { get; set; } = "";
        public List<string[]> Assets { get; set; } = [];
        public List<string[]> Mentions { get; set; } = [];
    }

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public static BuildState Load(string outDir)
    {
        string path = Path.Combine(outDir, FileName);
        try
        {
            return File.Exists(path) ? JsonSerializer.Deserialize<BuildState>(File.ReadAllBytes(path), Options) ?? new() : new();
        }
        catch (JsonException)
        {
            return new();
        }
    }

    public void Save(string outDir) =>
        AtomicFile.Write(Path.Combine(outDir, FileName), JsonSerializer.SerializeToUtf8Bytes(this, Options));
}
