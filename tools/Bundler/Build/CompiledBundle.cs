using Qmx.Shell.Bundles;

namespace Qmx.Bundler.Build;

/// <summary>What one bundle's files compile to, before references are checked across bundles.</summary>
public sealed class CompiledBundle
{
    public required string Name { get; init; }
    public List<BundleAssetEntry> Assets { get; } = [];
    public List<BundleArchiveWriter.Payload> Payloads { get; } = [];

    /// <summary>Object paths the bundle's templates and materials mention, with the file that mentions them.</summary>
    public List<Mention> Mentions { get; } = [];

    /// <summary>Faults the client would meet at run time that do not stop the build.</summary>
    public List<string> Warnings { get; } = [];
}

/// <summary>
/// An object path a file mentions. An exact mention is known to be an asset reference (a template
/// field of an asset type, a material texture) and must resolve, as <see cref="TypeName"/> when given;
/// a loose one is any text with a "/" and counts only when it starts with a bundle key.
/// </summary>
public sealed record Mention(string Path, string File, bool Exact, string? TypeName)
{
    public string[] ToState() => [Path, File, Exact ? "exact" : "loose", TypeName ?? ""];

    public static Mention FromState(string[] s) =>
        new(s[0], s[1], s.Length > 2 && s[2] == "exact", s.Length > 3 && s[3].Length > 0 ? s[3] : null);
}
