using Qmx.Shell.Bundles;

namespace Qmx.Bundler.Build;

/// <summary>What one bundle's files compile to, before references are checked across bundles.</summary>
public sealed class CompiledBundle
{
    public required string Name { get; init; }
    public List<BundleAssetEntry> Assets { get; } = [];
    public List<BundleArchiveWriter.Payload> Payloads { get; } = [];

    /// <summary>Object paths the bundle's templates and materials mention, with the file that mentions them.</summary>
    public List<(string Path, string File)> Mentions { get; } = [];
}
