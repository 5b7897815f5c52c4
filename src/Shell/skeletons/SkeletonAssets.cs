using System.Runtime.CompilerServices;
using Qmx.Engine.Assets;
using Qmx.Engine.Skeleton;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.Skeletons;

/// <summary>
/// Teaches the bundles to make skeleton data out of "skeleton" assets: the JSON is read when the asset
/// is first loaded, its sprites resolved by object path among the loaded bundles.
/// </summary>
internal static class SkeletonAssets
{
#pragma warning disable CA2255 // the decoder must be in place before any bundle is read
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() =>
        BundleAssetDecoders.Register(AssetKinds.Skeleton, new BundleAssetDecoders.Decoder(typeof(SkeletonData), Decode));

    private static Asset Decode(AssetDecodeContext context)
    {
        try
        {
            return SkeletonJson.Read(context.AssetName, context.Bytes, path => context.Resolve<Sprite>(path));
        }
        catch (SkeletonFormatException e)
        {
            // The bundle layer reports damaged assets it is told about as invalid data.
            throw new InvalidDataException(e.Message, e);
        }
    }
}
