using System.Runtime.CompilerServices;
using Qmx.Engine.Assets;
using Qmx.Engine.Templates;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.ScriptApi.UI;

/// <summary>
/// Teaches the bundles to make templates out of "template" assets: parsed once per loaded bundle,
/// their asset references resolved by object path among the loaded bundles.
/// </summary>
internal static class TemplateAssets
{
#pragma warning disable CA2255 // the decoder must be in place before any bundle is read
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() =>
        BundleAssetDecoders.Register(AssetKinds.Template, new BundleAssetDecoders.Decoder(typeof(TemplateAsset), Decode));

    private static Asset Decode(AssetDecodeContext context)
    {
        try
        {
            return new TemplateAsset(Template.Parse(context.Bytes, context.AssetName, BundleAssetResolver.Instance));
        }
        catch (TemplateException e)
        {
            // The bundle layer reports damaged assets it is told about as invalid data.
            throw new InvalidDataException(e.Message, e);
        }
    }
}
