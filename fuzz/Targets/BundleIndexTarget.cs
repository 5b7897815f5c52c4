using Qmx.Shell.Bundles;

namespace Qmx.Fuzz;

/// <summary>
/// The JSON inside a bundle: its index and, in the manifest bundle, the manifest. Inside the archive
/// they are deflated, where changed bytes seldom stay JSON, so they are fuzzed here as text. Either
/// reader refuses what it cannot take with an <see cref="InvalidDataException"/>.
/// </summary>
internal sealed class BundleIndexTarget : IFuzzTarget
{
    public void Run(byte[] input)
    {
        try
        {
            var index = BundleIndex.Parse(input);
            foreach (var asset in index.Assets)
                _ = asset.ShortName;
            BundleIndex.Parse(index.ToJsonBytes());
        }
        catch (InvalidDataException)
        {
        }
        try
        {
            var manifest = ManifestData.Parse(input);
            foreach (var bundle in manifest.Dependencies.Keys)
                manifest.AllDependencies(bundle);
        }
        catch (InvalidDataException)
        {
        }
    }
}
